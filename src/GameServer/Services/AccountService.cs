using System.Globalization;
using GameServer.Storage;
using Protocol;

namespace GameServer.Services;

/// <summary>Accounts: login, the account data reply, owned cars, the save sync, the leaderboard and bans.</summary>
public sealed class AccountService(IGameStorage storage, TimeProvider time, ServerOptions options)
{
    public const int MaxAccountLength = 128;
    public const int MaxNickname = 48;
    public const int MaxBackPack = 60 * 1024;
    public const int MaxScore = 100;

    /// <summary>votes per accused account: the voter accounts</summary>
    private readonly Dictionary<string, HashSet<string>> _votes = new(StringComparer.Ordinal);

    private DateTime Now => time.GetUtcNow().UtcDateTime;

    /// <summary>Printable ASCII without spaces or quotes, at most 128 characters.</summary>
    public static bool IsValidAccountId(string id)
    {
        if (id.Length is 0 or > MaxAccountLength) return false;
        foreach (char c in id)
            if (c <= ' ' || c > '~' || c is '"' or '\\') return false;
        return true;
    }

    /// <summary>
    /// The store's key of an account: its SHA-256. The account id is the player's only credential,
    /// so the database never holds it in the clear.
    /// </summary>
    public static string Key(string account) =>
        Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(account)));

    public AccountRecord Login(string account) => storage.Login(Key(account), Now);

    public void SetNickname(string account, string nickname) => storage.SetNickname(Key(account), nickname);

    public byte[] UserStats(string account)
    {
        var a = storage.Find(Key(account)) ?? storage.Login(Key(account), Now);
        var skills = storage.Skills(Key(account));
        long score = 0;
        foreach (var (_, v) in skills) score = Math.Min(int.MaxValue, score + v);
        long age = Math.Max(0, (long)(Now - a.CreatedUtc).TotalHours);
        return ServerMessages.UserStats(new UserStats(skills, score, a.HasSave ? a.Money : null, a.HasSave ? a.BackPack : null,
            BanHoursLeft(a), age, storage.ClanOf(Key(account)) is { } c ? new AccountClan(c.ClanId, c.ClanName, c.Role) : null));
    }

    public byte[] UserCars(string account) => ServerMessages.UserCars(storage.Cars(Key(account)));

    private int BanHoursLeft(AccountRecord a)
    {
        if (a.BanUntilUtc is not { } until || until <= Now) return 0;
        return (int)Math.Ceiling((until - Now).TotalHours);
    }

    /// <summary>The save sync: a bounded backpack text and money as decimal text in 0..int32.</summary>
    public bool SaveSync(string account, SaveSyncRequest sync)
    {
        if (sync.BackPack.Length > MaxBackPack) return false;
        if (!long.TryParse(sync.Money, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long money)) return false;
        if (money < 0 || money > int.MaxValue) return false;
        storage.SaveSync(Key(account), sync.BackPack, money);
        return true;
    }

    /// <summary>One leaderboard entry: a plain skill name, the score cut to 1..100 (the hit entries carry 0 and still count).</summary>
    public bool Leaderboard(string account, LeaderboardScore entry)
    {
        string skill = entry.Skill;
        if (skill.Length is 0 or > 32 || !skill.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        long score = Math.Clamp(entry.Score, 1, MaxScore);
        storage.AddToSkill(Key(account), skill, score);
        return true;
    }

    /// <summary>
    /// Counts one vote per voter account (in memory, on the hub thread); at the threshold the votes are
    /// cleared and the ban's hours returned, for <see cref="Ban"/> to store. Otherwise 0.
    /// </summary>
    public int Vote(string voter, string accused)
    {
        if (voter == accused) return 0;
        if (!_votes.TryGetValue(accused, out var voters)) _votes[accused] = voters = new HashSet<string>(StringComparer.Ordinal);
        if (!voters.Add(voter) || voters.Count < Math.Max(1, options.BanVotesNeeded)) return 0;
        _votes.Remove(accused);
        return options.BanHours;
    }

    /// <summary>Bans the account for that many hours from now; when the ban ends.</summary>
    public DateTime Ban(string account, int hours)
    {
        var until = Now.AddHours(hours);
        storage.SetBan(Key(account), until);
        return until;
    }
}
