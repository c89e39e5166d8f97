using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Protocol;

/// <summary>Byte 1 of the clan requests (kind 9); 8 and 13 are the session's.</summary>
public static class ClanSub
{
    public const byte Create = 3;
    public const byte Check = 4;
    public const byte Invite = 5;
    public const byte Accept = 6;
    public const byte Members = 7;
    public const byte Rename = 9;
    public const byte Quit = 10;
    public const byte Delete = 11;
    public const byte Remove = 12;
    public const byte Promote = 15;
    public const byte Demote = 16;

    public static bool IsClan(byte sub) => sub is Create or Check or Invite or Accept or Members or Rename or Quit or Delete or Remove or Promote or Demote;
}

/// <summary>The roles of a clan, highest first.</summary>
public static class ClanRoles
{
    public const string Owner = "owner";
    public const string Admin = "admin";
    public const string Moderator = "moderator";
    public const string Member = "member";

    /// <summary>3 for the owner down to 0 for a member; -1 for anything else.</summary>
    public static int Rank(string role) => role switch
    {
        Owner => 3,
        Admin => 2,
        Moderator => 1,
        Member => 0,
        _ => -1,
    };

    /// <summary>Owners, admins and moderators invite; a member does not.</summary>
    public static bool MayInvite(string role) => Rank(role) >= 1;

    public static string OfRank(int rank) => rank switch
    {
        3 => Owner,
        2 => Admin,
        1 => Moderator,
        _ => Member,
    };
}

/// <summary>One row of the member list as it goes out: the id is the member's public id, never an account id.</summary>
public sealed record ClanMemberEntry(string Nickname, string Role, string LastLogin, string PublicId);

/// <summary>
/// The clan family: the requests of kind 9 with their keys in the wire's order, and the server's replies,
/// object-sync messages (kind 107) to the clan object "i" whose "d" carries the "action".
/// </summary>
public static class ClanMessages
{
    public static byte[] Create(int objectId, string account, string name) => Named(ClanSub.Create, objectId, account, name);

    public static byte[] Rename(int objectId, string account, string name) => Named(ClanSub.Rename, objectId, account, name);

    public static byte[] Check(int objectId, string account) => Plain(ClanSub.Check, objectId, account);

    public static byte[] Quit(int objectId, string account) => Plain(ClanSub.Quit, objectId, account);

    public static byte[] Delete(int objectId, string account) => Plain(ClanSub.Delete, objectId, account);

    public static byte[] Invite(int objectId, int connection, int clanId, string clanName) =>
        WireJson.Message(MessageTypeByte.Service, ClanSub.Invite, w =>
        {
            w.WriteStartObject();
            w.WriteNumber("i", objectId);
            w.WriteNumber("p", connection);
            w.WriteNumber("c", clanId);
            w.WriteString("n", clanName);
            w.WriteEndObject();
        });

    public static byte[] Accept(int objectId, string account, int clanId) =>
        WireJson.Message(MessageTypeByte.Service, ClanSub.Accept, w =>
        {
            w.WriteStartObject();
            w.WriteNumber("i", objectId);
            w.WriteString("p", account);
            w.WriteNumber("c", clanId);
            w.WriteEndObject();
        });

    public static byte[] Members(int objectId, int clanId) =>
        WireJson.Message(MessageTypeByte.Service, ClanSub.Members, w =>
        {
            w.WriteStartObject();
            w.WriteNumber("i", objectId);
            w.WriteNumber("p", clanId);
            w.WriteEndObject();
        });

    /// <summary>Remove (12), promote (15) or demote (16) the member of that public id.</summary>
    public static byte[] OnMember(byte sub, int objectId, string account, string member) =>
        WireJson.Message(MessageTypeByte.Service, sub, w =>
        {
            w.WriteStartObject();
            w.WriteNumber("i", objectId);
            w.WriteString("p", account);
            w.WriteString("s", member);
            w.WriteEndObject();
        });

    private static byte[] Named(byte sub, int objectId, string account, string name) =>
        WireJson.Message(MessageTypeByte.Service, sub, w =>
        {
            w.WriteStartObject();
            w.WriteString("n", name);
            w.WriteNumber("i", objectId);
            w.WriteString("p", account);
            w.WriteEndObject();
        });

    private static byte[] Plain(byte sub, int objectId, string account) =>
        WireJson.Message(MessageTypeByte.Service, sub, w =>
        {
            w.WriteStartObject();
            w.WriteNumber("i", objectId);
            w.WriteString("p", account);
            w.WriteEndObject();
        });

    // ---- server to client ----

    /// <summary>A reply to the clan object: {"i": object id, "d": {"action", ...} as text}.</summary>
    public static byte[] Reply(int objectId, string action, Action<Utf8JsonWriter>? fields = null) =>
        RoomActionMessages.ObjectSync(objectId, w =>
        {
            w.WriteStartObject();
            w.WriteString("action", action);
            fields?.Invoke(w);
            w.WriteEndObject();
        });

    /// <summary>"clan", "role" and "clan_id" of a clan, or JSON nulls for none.</summary>
    public static void WriteClan(Utf8JsonWriter w, int? clanId, string? name, string? role)
    {
        if (name == null) w.WriteNull("clan"); else w.WriteString("clan", name);
        if (role == null) w.WriteNull("role"); else w.WriteString("role", role);
        if (clanId == null) w.WriteNull("clan_id"); else w.WriteNumber("clan_id", clanId.Value);
    }

    public static byte[] State(int objectId, string action, int? clanId, string? name, string? role) =>
        Reply(objectId, action, w => WriteClan(w, clanId, name, role));

    public static byte[] Fail(int objectId, string action, string reason) =>
        Reply(objectId, action, w => w.WriteString("reason", reason));

    public static byte[] MemberList(int objectId, int? clanId, IEnumerable<ClanMemberEntry> members) =>
        Reply(objectId, "members", w =>
        {
            if (clanId == null) w.WriteNull("clan_id"); else w.WriteNumber("clan_id", clanId.Value);
            w.WriteStartArray("members");
            foreach (var m in members)
            {
                w.WriteStartObject();
                w.WriteString("nickname", m.Nickname);
                w.WriteString("role", m.Role);
                w.WriteString("last_login", m.LastLogin);
                w.WriteString("user_id", m.PublicId);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });

    /// <summary>The room message 'j' "setclan" to one player: its own clan now (nothing granted).</summary>
    public static byte[] SetClan(int? clanId, string? name, string? role) =>
        RoomActionMessages.Action("setclan", w =>
        {
            w.WriteStartObject();
            WriteClan(w, clanId, name, role);
            w.WriteStartArray("objects");
            w.WriteEndArray();
            w.WriteEndObject();
        });

    /// <summary>A system chat line {"i","n":"#","m","t":"a"}: how clan notices reach the members.</summary>
    public static byte[] Notice(string text) => RoomActionMessages.Chat(-1, "#", text, "a", "", "");
}

/// <summary>
/// A kind-9 clan request as the server reads it (sub-commands 3 to 16). "i" the clan object and "c" a clan
/// id, each null unless a JSON integer; "p" the account, or in the invitation the invited connection (null
/// unless a JSON integer); "n" a clan name, "" unless a text (digits are a bad name, not a name); "s" a
/// member's public id.
/// </summary>
public readonly record struct ClanRequest(long? ObjectId, string Account, long? Player, string Name, long? ClanId, string Member)
{
    public static ClanRequest Read(JsonElement body) => new(
        WireJson.Whole(body, "i"), WireJson.Text(body, "p"), WireJson.Whole(body, "p"),
        body.TryGetProperty("n", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "",
        WireJson.Whole(body, "c"), WireJson.Text(body, "s"));

    public static bool TryDecode(ReadOnlySpan<byte> message, out ClanRequest request) => WireJson.TryRead(message, true, Read, out request);
}

/// <summary>
/// A clan reply as the clan object reads it: the "d" of a 107 to that object, named by "action". The
/// clan, role and reason texts read "null" as none and the clan id -1 when there is none; the members are
/// there only when "members" is an array, and its elements that are no objects are left out.
/// </summary>
public sealed record ClanAnswer(string Action, string Clan, string Role, int ClanId, string Reason, IReadOnlyList<ClanMemberEntry>? Members)
{
    public static ClanAnswer Read(JsonElement d)
    {
        IReadOnlyList<ClanMemberEntry>? members = null;
        if (d.TryGetProperty("members", out var list) && list.ValueKind == JsonValueKind.Array)
            members = WireJson.Objects(d, "members")
                .Select(m => new ClanMemberEntry(TextOrNone(m, "nickname"), TextOrNone(m, "role"), TextOrNone(m, "last_login"), TextOrNone(m, "user_id")))
                .ToList();
        return new(WireJson.Text(d, "action"), TextOrNone(d, "clan"), TextOrNone(d, "role"), ClanIdOf(d), TextOrNone(d, "reason"), members);
    }

    /// <summary>The clan object's sync details as text; false unless they are an object with an action.</summary>
    public static bool TryRead(string details, [NotNullWhen(true)] out ClanAnswer? answer)
    {
        answer = null;
        if (!WireJson.TryParseObject(details, out var d) || !WireJson.Has(d, "action")) return false;
        answer = Read(d);
        return true;
    }

    /// <summary>A text of a clan message; a JSON null or the text "null" reads as empty.</summary>
    internal static string TextOrNone(JsonElement d, string key)
    {
        string v = WireJson.Text(d, key);
        return v == "null" ? "" : v;
    }

    /// <summary>"clan_id" as a number; missing, empty, null or "null" read as -1.</summary>
    internal static int ClanIdOf(JsonElement d) => WireJson.Text(d, "clan_id") is "" or "null" ? -1 : WireJson.Int32(d, "clan_id");
}
