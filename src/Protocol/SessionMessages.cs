using System.Text.Json;

namespace Protocol;

/// <summary>The session family: hello 9/8, leaderboard 9/13, session answer 13/2, account requests 14/1 to 14/4.</summary>
public static class SessionMessages
{
    public static byte[] Hello(string account, string nickname, string build) =>
        WireJson.Message(MessageTypeByte.Service, SubCommand.Hello, w =>
        {
            w.WriteStartObject();
            w.WriteString("p", account);
            w.WriteString("n", nickname);
            w.WriteString("b", build);
            w.WriteEndObject();
        });

    public static byte[] Leaderboard(string account, string nickname, string skill, int score) =>
        WireJson.Message(MessageTypeByte.Service, SubCommand.Leaderboard, w =>
        {
            w.WriteStartObject();
            w.WriteString("user_id", account);
            w.WriteString("nickname", nickname);
            w.WriteString("skill", skill);
            w.WriteNumber("score", score);
            w.WriteEndObject();
        });

    public static byte[] SessionAnswer(string account, string sessionId) =>
        WireJson.Message(MessageTypeByte.Session, SubCommand.SessionAnswer, w =>
        {
            w.WriteStartObject();
            w.WriteString("p", account);
            w.WriteString("s", sessionId);
            w.WriteEndObject();
        });

    public static byte[] AccountData(string account) => UserIdRequest(SubCommand.AccountData, account);

    public static byte[] OwnedCars(string account) => UserIdRequest(SubCommand.OwnedCars, account);

    public static byte[] SaveSync(string account, string backPack, string money) =>
        WireJson.Message(MessageTypeByte.Account, SubCommand.SaveSync, w =>
        {
            w.WriteStartObject();
            w.WriteString("u", account);
            w.WriteString("b", backPack);
            w.WriteString("m", money);
            w.WriteEndObject();
        });

    public static byte[] BanVote(int accused, string voter) =>
        WireJson.Message(MessageTypeByte.Account, SubCommand.BanVote, w =>
        {
            w.WriteStartObject();
            w.WriteNumber("i", accused);
            w.WriteString("p", voter);
            w.WriteEndObject();
        });

    private static byte[] UserIdRequest(byte sub, string account) =>
        WireJson.Message(MessageTypeByte.Account, sub, w =>
        {
            w.WriteStartObject();
            w.WriteString("user_id", account);
            w.WriteEndObject();
        });
}

// The session's requests as the server reads them. Texts read leniently (a number as its digits,
// anything else as ""); the whole numbers the server insists on read as null unless a JSON integer.

/// <summary>9/8 as read: the account, nickname and build the player says hello with.</summary>
public readonly record struct HelloRequest(string Account, string Nickname, string Build)
{
    public static HelloRequest Read(JsonElement body) => new(WireJson.Text(body, "p"), WireJson.Text(body, "n"), WireJson.Text(body, "b"));

    public static bool TryDecode(ReadOnlySpan<byte> message, out HelloRequest hello) => WireJson.TryRead(message, true, Read, out hello);
}

/// <summary>9/13 as read: a score for one skill; a score that is no number reads 0.</summary>
public readonly record struct LeaderboardScore(string Account, string Nickname, string Skill, long Score)
{
    public static LeaderboardScore Read(JsonElement body) =>
        new(WireJson.Text(body, "user_id"), WireJson.Text(body, "nickname"), WireJson.Text(body, "skill"), WireJson.Int(body, "score"));

    public static bool TryDecode(ReadOnlySpan<byte> message, out LeaderboardScore score) => WireJson.TryRead(message, true, Read, out score);
}

/// <summary>13/2 as read: the account and the session id of the running game.</summary>
public readonly record struct SessionAnswerMessage(string Account, string SessionId)
{
    public static SessionAnswerMessage Read(JsonElement body) => new(WireJson.Text(body, "p"), WireJson.Text(body, "s"));

    public static bool TryDecode(ReadOnlySpan<byte> message, out SessionAnswerMessage answer) => WireJson.TryRead(message, true, Read, out answer);
}

/// <summary>14/1 (account data) and 14/2 (owned cars) as read: the account asked about.</summary>
public readonly record struct AccountRequest(string Account)
{
    public static AccountRequest Read(JsonElement body) => new(WireJson.Text(body, "user_id"));

    public static bool TryDecode(ReadOnlySpan<byte> message, out AccountRequest request) => WireJson.TryRead(message, true, Read, out request);
}

/// <summary>14/3 as read: the backpack text and the money as the decimal text it is sent as.</summary>
public readonly record struct SaveSyncRequest(string Account, string BackPack, string Money)
{
    public static SaveSyncRequest Read(JsonElement body) => new(WireJson.Text(body, "u"), WireJson.Text(body, "b"), WireJson.Text(body, "m"));

    public static bool TryDecode(ReadOnlySpan<byte> message, out SaveSyncRequest sync) => WireJson.TryRead(message, true, Read, out sync);
}

/// <summary>14/4 as read: the accused player's connection (null unless a JSON integer) and the voter's account.</summary>
public readonly record struct BanVoteRequest(long? Accused, string Voter)
{
    public static BanVoteRequest Read(JsonElement body) => new(WireJson.Whole(body, "i"), WireJson.Text(body, "p"));

    public static bool TryDecode(ReadOnlySpan<byte> message, out BanVoteRequest vote) => WireJson.TryRead(message, true, Read, out vote);
}

/// <summary>The server's replies of the session: 103 room, 254 count, 14 account data.</summary>
public static class ServerMessages
{
    public static byte[] RoomConfirm(string room) =>
        WireJson.Message(MessageTypeByte.Room, null, w =>
        {
            w.WriteStartObject();
            w.WriteString("room", room);
            w.WriteEndObject();
        });

    public static byte[] PlayerCount(int count) =>
        WireJson.Message(MessageTypeByte.PlayerCount, null, w =>
        {
            w.WriteStartObject();
            w.WriteNumber("count", count);
            w.WriteEndObject();
        });

    public static byte[] Heartbeat() => [(byte)MessageTypeByte.Heartbeat];

    /// <summary>The account data; money and backpack are left out while the account has no saved state.</summary>
    public static byte[] UserStats(UserStats s) =>
        WireJson.Message(MessageTypeByte.Account, null, w =>
        {
            w.WriteStartObject();
            w.WriteString("action", "user_stats");
            w.WriteStartArray("skills");
            foreach (var (name, value) in s.Skills)
            {
                w.WriteStartObject();
                w.WriteString("name", name);
                w.WriteNumber("value", value);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("score", s.Score);
            if (s.Clan is { } clan)
            {
                w.WriteStartObject("clan");
                w.WriteNumber("id", clan.ClanId);
                w.WriteString("name", clan.Name);
                w.WriteString("role", clan.Role);
                w.WriteEndObject();
            }
            else w.WriteNull("clan");
            if (s.Money.HasValue) w.WriteNumber("money", s.Money.Value);
            if (s.BackPack != null) w.WriteString("backpack", s.BackPack);
            w.WriteNumber("ban_status", s.BanHoursLeft > 0 ? 1 : 0);
            w.WriteNumber("ban_hours_left", s.BanHoursLeft);
            w.WriteNumber("account_age_hours", s.AccountAgeHours);
            w.WriteEndObject();
        });

    public static byte[] UserBan(int hoursLeft) =>
        WireJson.Message(MessageTypeByte.Account, null, w =>
        {
            w.WriteStartObject();
            w.WriteString("action", "user_ban");
            w.WriteNumber("ban_status", hoursLeft > 0 ? 1 : 0);
            w.WriteNumber("ban_hours_left", hoursLeft);
            w.WriteEndObject();
        });

    public static byte[] UserCars(IEnumerable<string> models) =>
        WireJson.Message(MessageTypeByte.Account, null, w =>
        {
            w.WriteStartObject();
            w.WriteString("action", "user_cars");
            w.WriteStartArray("cars");
            foreach (var m in models)
            {
                w.WriteStartObject();
                w.WriteString("model", m);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        });

    /// <summary>A remote swing: {"i","a","t"}.</summary>
    public static byte[] PlayerAnim(int connection, byte animation, short duration) =>
        WireJson.Message(MessageTypeByte.PlayerAnim, null, w =>
        {
            w.WriteStartObject();
            w.WriteNumber("i", connection);
            w.WriteNumber("a", animation);
            w.WriteNumber("t", duration);
            w.WriteEndObject();
        });
}

/// <summary>What the account data reply carries.</summary>
public sealed record UserStats(
    IReadOnlyList<(string Name, long Value)> Skills, long Score, long? Money, string? BackPack, int BanHoursLeft, long AccountAgeHours,
    AccountClan? Clan = null);

/// <summary>The clan of the account data reply.</summary>
public sealed record AccountClan(int ClanId, string Name, string Role);

/// <summary>One element of the room's player list (kind 2 from the server).</summary>
public readonly record struct PlayerListEntry(int Id, short X, short Y, short Z, byte Heading, byte Hand, byte Sitting, bool Leader);

public static class PlayerList
{
    public static byte[] Encode(IEnumerable<PlayerListEntry> players) =>
        WireJson.Message(MessageTypeByte.PlayerFrame, null, w =>
        {
            w.WriteStartObject();
            w.WriteStartArray("players");
            foreach (var p in players) Write(w, p);
            w.WriteEndArray();
            w.WriteEndObject();
        });

    public static void Write(Utf8JsonWriter w, in PlayerListEntry p)
    {
        w.WriteStartObject();
        w.WriteNumber("i", p.Id);
        w.WriteNumber("x", p.X);
        w.WriteNumber("y", p.Y);
        w.WriteNumber("z", p.Z);
        w.WriteNumber("r", p.Heading);
        w.WriteNumber("h", p.Hand);
        w.WriteNumber("s", p.Sitting);
        w.WriteBoolean("l", p.Leader);
        w.WriteEndObject();
    }

    /// <summary>The entries of a list message; null without a "players" array.</summary>
    public static List<PlayerListEntry>? Decode(ReadOnlySpan<byte> message)
    {
        if (!WireJson.TryBodyArray(message, "players", out var arr)) return null;
        var list = new List<PlayerListEntry>();
        foreach (var e in arr.EnumerateArray())
            list.Add(new PlayerListEntry((int)WireJson.Int(e, "i"), unchecked((short)WireJson.Int(e, "x")),
                unchecked((short)WireJson.Int(e, "y")), unchecked((short)WireJson.Int(e, "z")),
                unchecked((byte)WireJson.Int(e, "r")), Clamped(e, "h"), Clamped(e, "s"), WireJson.Bool(e, "l")));
        return list;
    }

    // a heading past a byte turns on round the circle; a hand or a seat out of range is held to its ends
    private static byte Clamped(JsonElement e, string key) => (byte)Math.Clamp(WireJson.Int(e, key), 0, 255);
}

/// <summary>Kind 7 from the server as read: player "i" swings animation "a" for "t" hundredths of a second.</summary>
public readonly record struct PlayerAnimMessage(int Id, int Animation, short Duration)
{
    public static bool TryDecode(ReadOnlySpan<byte> message, out PlayerAnimMessage anim) =>
        WireJson.TryRead(message, b => new PlayerAnimMessage(WireJson.Int32(b, "i"), WireJson.Int32(b, "a"), unchecked((short)WireJson.Int(b, "t"))), out anim);
}

/// <summary>Kind 103 as read: the room the server put this player in.</summary>
public readonly record struct RoomConfirmation(string Room)
{
    public static bool TryDecode(ReadOnlySpan<byte> message, out RoomConfirmation room) =>
        WireJson.TryRead(message, b => new RoomConfirmation(WireJson.Text(b, "room")), out room);
}

/// <summary>Kind 254 as read: how many players the server has.</summary>
public readonly record struct PlayerCountMessage(int Count)
{
    public static bool TryDecode(ReadOnlySpan<byte> message, out PlayerCountMessage count) =>
        WireJson.TryRead(message, b => new PlayerCountMessage(WireJson.Int32(b, "count")), out count);
}

/// <summary>What the account data reply says of the account, each part null when the reply leaves it out.</summary>
public sealed record AccountStats(IReadOnlyList<(string Name, int Value)> Skills, int Score, AccountClan? Clan, int? Money, string? BackPack,
    int? BanHoursLeft, int? AccountAgeHours);

/// <summary>
/// Kind 14 from the server as read: "user_stats", "user_ban" or "user_cars". Money reads as at
/// least 0; a ban holds only where "ban_status" is 1; a car is an object whose "model" is a text.
/// </summary>
public readonly record struct AccountReply(string Action, JsonElement Body)
{
    public static bool TryDecode(ReadOnlySpan<byte> message, out AccountReply reply) =>
        WireJson.TryRead(message, b => new AccountReply(WireJson.Text(b, "action"), b), out reply);

    public AccountStats Stats()
    {
        var skills = new List<(string, int)>();
        if (Body.TryGetProperty("skills", out var list) && list.ValueKind == JsonValueKind.Array)
            foreach (var s in list.EnumerateArray()) skills.Add((WireJson.Text(s, "name"), WireJson.Int32(s, "value")));
        AccountClan? clan = Body.TryGetProperty("clan", out var c) && c.ValueKind == JsonValueKind.Object
            ? new AccountClan(WireJson.Int32(c, "id"), WireJson.Text(c, "name"), WireJson.Text(c, "role"))
            : null;
        return new AccountStats(skills, WireJson.Int32(Body, "score"), clan,
            WireJson.Has(Body, "money") ? Math.Max(0, WireJson.Int32(Body, "money")) : null,
            WireJson.Has(Body, "backpack") ? WireJson.Text(Body, "backpack") : null,
            BanHoursLeft,
            WireJson.Has(Body, "account_age_hours") ? WireJson.Int32(Body, "account_age_hours") : null);
    }

    /// <summary>The hours of a ban, or null when the reply bans no one.</summary>
    public int? BanHoursLeft => WireJson.Int(Body, "ban_status") == 1 ? WireJson.Int32(Body, "ban_hours_left") : null;

    public IReadOnlyList<string> Cars()
    {
        var cars = new List<string>();
        if (Body.TryGetProperty("cars", out var list) && list.ValueKind == JsonValueKind.Array)
            foreach (var car in list.EnumerateArray())
                if (car.ValueKind == JsonValueKind.Object && car.TryGetProperty("model", out var m) && m.ValueKind == JsonValueKind.String)
                    cars.Add(m.GetString()!);
        return cars;
    }
}
