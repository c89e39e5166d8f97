using System.Globalization;
using System.Security.Cryptography;
using GameServer.Storage;
using Protocol;

namespace GameServer.Services;

/// <summary>The outcome of a create or rename: the clan as it is now, or the reason it was refused.</summary>
public sealed record ClanResult(bool Ok, string Reason, int ClanId = -1, string Name = "");

/// <summary>A member whose role changed or who was removed: the new role, or null when removed.</summary>
public sealed record ClanMemberChange(int ClanId, string MemberKey, string Nickname, string? NewRole);

/// <summary>
/// The clans: who may do what, decided here on the server's own record of the requester's clan and role.
/// Accounts are the raw ids the connections are bound to; the store sees only their keys, and other
/// players only the members' public ids.
/// </summary>
public sealed class ClanService(IGameStorage storage, TimeProvider time) : IClanDirectory
{
    public const long CreateCost = 100000;
    public const long RenameCost = 10000;
    public const int MinName = 3;
    public const int MaxName = 16;
    public const int MaxInvitesPerPlayer = 16;
    public static readonly TimeSpan InviteLifetime = TimeSpan.FromMinutes(10);

    public const string ReasonName = "The clan name must be 3 to 16 letters, digits, spaces, _ or -";
    public const string ReasonTaken = "This clan name is taken";
    public const string ReasonMoney = "Not enough coins";
    public const string ReasonInClan = "You are in a clan already";
    public const string ReasonNotOwner = "Only the owner can rename the clan";

    private DateTime Now => time.GetUtcNow().UtcDateTime;

    private static string Key(string account) => AccountService.Key(account);

    /// <summary>The account (a raw id, as a connection is bound to it) and its clan and role.</summary>
    public ClanMembership? MembershipOf(string accountId) =>
        storage.ClanOf(Key(accountId)) is { } seat ? new ClanMembership(seat.ClanId, seat.Role) : null;

    public ClanSeat? SeatOf(string account) => storage.ClanOf(Key(account));

    /// <summary>The clan of a store key (the form in which other members are known).</summary>
    public ClanSeat? SeatOfKey(string accountKey) => storage.ClanOf(accountKey);

    /// <summary>
    /// A trimmed name of 3 to 16 letters, digits, spaces, "_" or "-", or null. A letter may carry combining
    /// marks, which scripts such as Devanagari need to spell a word at all.
    /// </summary>
    public static string? CleanName(string raw)
    {
        string name = raw.Trim();
        if (name.Length is < MinName or > MaxName) return null;
        bool afterLetter = false;
        foreach (char c in name)
        {
            var kind = char.GetUnicodeCategory(c);
            bool mark = kind is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark;
            if (mark ? !afterLetter : !char.IsLetterOrDigit(c) && c is not (' ' or '_' or '-')) return null;
            afterLetter = mark || char.IsLetter(c);
        }
        return name;
    }

    private static string NameKey(string name) => name.ToLowerInvariant();

    private static string NewPublicId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();

    public ClanResult Create(string account, string rawName)
    {
        if (CleanName(rawName) is not { } name) return new ClanResult(false, ReasonName);
        return storage.CreateClan(Key(account), name, NameKey(name), CreateCost, NewPublicId(), Now, out int id) switch
        {
            ClanWrite.Done => new ClanResult(true, "", id, name),
            ClanWrite.NameTaken => new ClanResult(false, ReasonTaken),
            ClanWrite.NoMoney => new ClanResult(false, ReasonMoney),
            _ => new ClanResult(false, ReasonInClan),
        };
    }

    public ClanResult Rename(string account, string rawName)
    {
        if (SeatOf(account) is not { Role: ClanRoles.Owner } seat) return new ClanResult(false, ReasonNotOwner);
        if (CleanName(rawName) is not { } name) return new ClanResult(false, ReasonName);
        return storage.RenameClan(Key(account), seat.ClanId, name, NameKey(name), RenameCost) switch
        {
            ClanWrite.Done => new ClanResult(true, "", seat.ClanId, name),
            ClanWrite.NameTaken => new ClanResult(false, ReasonTaken),
            ClanWrite.NoMoney => new ClanResult(false, ReasonMoney),
            _ => new ClanResult(false, ReasonNotOwner),
        };
    }

    /// <summary>Remove a member of a lower role; a member removes nobody.</summary>
    public static bool MayRemove(string actor, string member) => ClanRoles.Rank(actor) >= 1 && ClanRoles.Rank(actor) > ClanRoles.Rank(member);

    /// <summary>Raise a member one role, to a role still below the actor's own (no one becomes owner).</summary>
    public static bool MayPromote(string actor, string member) =>
        ClanRoles.Rank(member) >= 0 && ClanRoles.Rank(member) + 1 < ClanRoles.Rank(actor);

    /// <summary>Lower a member of a lower role than the actor's by one; a member cannot go lower.</summary>
    public static bool MayDemote(string actor, string member) =>
        ClanRoles.Rank(member) >= 1 && ClanRoles.Rank(member) < ClanRoles.Rank(actor);

    /// <summary>
    /// Remembers that the account was invited into the clan; only an invited player can join. Kept in the
    /// store, so the invitation can be taken on any server that shares it.
    /// </summary>
    public void Invited(string account, int clanId) =>
        storage.Invite(Key(account), clanId, Now, Now + InviteLifetime, MaxInvitesPerPlayer);

    /// <summary>Joins the clan of an open invitation, which it uses up. The clan, or null when refused.</summary>
    public ClanSeat? Accept(string account, long clanId)
    {
        if (clanId is < 0 or > int.MaxValue) return null;
        string key = Key(account);
        return storage.AcceptInvitation(key, (int)clanId, NewPublicId(), Now) ? storage.ClanOf(key) : null;
    }

    /// <summary>The members as they go out: public ids, the last login in UTC to the minute.</summary>
    public IReadOnlyList<ClanMemberEntry> Members(int clanId) =>
        storage.ClanMembers(clanId).Select(m => new ClanMemberEntry(m.Nickname, m.Role,
            m.LastLoginUtc.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), m.PublicId)).ToList();

    /// <summary>The store keys of the clan's members.</summary>
    public IReadOnlyList<string> MemberKeys(int clanId) => storage.ClanMembers(clanId).Select(m => m.AccountId).ToList();

    /// <summary>Leaves the clan; the owner cannot (it deletes the clan instead).</summary>
    public bool Quit(string account) => storage.LeaveClan(Key(account));

    /// <summary>Deletes the owner's clan: the store keys of those who were in it, or null when refused.</summary>
    public (int ClanId, IReadOnlyList<string> Members)? Delete(string account)
    {
        if (SeatOf(account) is not { Role: ClanRoles.Owner } seat) return null;
        return storage.DeleteClan(Key(account), seat.ClanId) is { } members ? (seat.ClanId, members) : null;
    }

    public ClanMemberChange? Remove(string account, string publicId) =>
        Change(account, publicId, MayRemove, (seat, m) =>
            storage.RemoveClanMember(seat.ClanId, Key(account), seat.Role, m.AccountId, m.Role) ? new ClanMemberChange(seat.ClanId, m.AccountId, m.Nickname, null) : null);

    public ClanMemberChange? Promote(string account, string publicId) => Step(account, publicId, MayPromote, +1);

    public ClanMemberChange? Demote(string account, string publicId) => Step(account, publicId, MayDemote, -1);

    private ClanMemberChange? Step(string account, string publicId, Func<string, string, bool> may, int by) =>
        Change(account, publicId, may, (seat, m) =>
        {
            string to = ClanRoles.OfRank(ClanRoles.Rank(m.Role) + by);
            return storage.SetClanRole(seat.ClanId, Key(account), seat.Role, m.AccountId, m.Role, to) ? new ClanMemberChange(seat.ClanId, m.AccountId, m.Nickname, to) : null;
        });

    // the member is looked up in the requester's own clan only: a public id of another clan finds nobody
    private ClanMemberChange? Change(string account, string publicId, Func<string, string, bool> may, Func<ClanSeat, ClanMemberRow, ClanMemberChange?> apply)
    {
        if (publicId.Length is 0 or > 64 || SeatOf(account) is not { } seat) return null;
        if (storage.ClanMemberByPublicId(seat.ClanId, publicId) is not { } member || member.AccountId == Key(account)) return null;
        return may(seat.Role, member.Role) ? apply(seat, member) : null;
    }
}
