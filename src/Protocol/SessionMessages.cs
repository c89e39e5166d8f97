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
                unchecked((byte)WireJson.Int(e, "r")), unchecked((byte)WireJson.Int(e, "h")),
                unchecked((byte)WireJson.Int(e, "s")), WireJson.Bool(e, "l")));
        return list;
    }
}
