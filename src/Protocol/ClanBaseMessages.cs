using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Protocol;

/// <summary>Byte 1 of kind 10.</summary>
public static class ClanBaseSub
{
    public const byte Contents = 1;
    public const byte Build = 2;
    public const byte Remove = 5;
}

/// <summary>One object standing in a slot of a clan base.</summary>
public readonly record struct BaseObject(int SlotId, string Name, string Data);

/// <summary>
/// Kind 10 from the client (the base contents, a build, a removal) and the server's base replies, which
/// go out as object-sync messages (kind 107) addressed to the base object.
/// </summary>
public static class ClanBaseMessages
{
    /// <summary>The clan id's key: the Cyrillic letter U+0441 (bytes D1 81), not the Latin c.</summary>
    public const string ClanKey = "\u0441";

    public const string Objects = "base_objects";
    public const string Built = "base_build";
    public const string Deleted = "base_delete";
    public const string Updated = "update_success";
    public const string OneObject = "base_object";

    /// <summary>True for the replies that place the objects they list.</summary>
    public static bool Places(string action) => action is Objects or Built or Updated or OneObject;

    public static byte[] ContentsRequest(int baseId, int clanId) => Request(ClanBaseSub.Contents, baseId, clanId, null, null);

    public static byte[] BuildRequest(int baseId, int clanId, string item, int slotId) => Request(ClanBaseSub.Build, baseId, clanId, item, slotId);

    public static byte[] RemoveRequest(int baseId, int clanId, int slotId) => Request(ClanBaseSub.Remove, baseId, clanId, null, slotId);

    private static byte[] Request(byte sub, int baseId, int clanId, string? item, int? slotId) =>
        WireJson.Message(MessageTypeByte.ClanBase, sub, w =>
        {
            w.WriteStartObject();
            w.WriteNumber("i", baseId);
            w.WriteNumber(ClanKey, clanId);
            if (item != null) w.WriteString("n", item);
            if (slotId.HasValue) w.WriteNumber("e", slotId.Value);
            w.WriteEndObject();
        });

    /// <summary>A placing reply listing the objects, for the base object <paramref name="baseId"/>.</summary>
    public static byte[] ObjectsReply(int baseId, string action, IEnumerable<BaseObject> objects, DateTime nowUtc) =>
        RoomActionMessages.ObjectSync(baseId, w => WriteObjects(w, action, objects, ServerTimeFrame.Text(nowUtc)));

    /// <summary>The "d" of a placing reply as text, with the server time as given.</summary>
    public static string ObjectsText(string action, IEnumerable<BaseObject> objects, string serverTime) =>
        WireJson.ToText(w => WriteObjects(w, action, objects, serverTime));

    private static void WriteObjects(Utf8JsonWriter w, string action, IEnumerable<BaseObject> objects, string serverTime)
    {
        w.WriteStartObject();
        w.WriteString("action", action);
        w.WriteStartArray("objects");
        foreach (var o in objects)
        {
            w.WriteStartObject();
            w.WriteNumber("objectid", o.SlotId);
            w.WriteString("objectname", o.Name);
            w.WriteString("data", o.Data);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteString("serverTime", serverTime);
        w.WriteEndObject();
    }

    public static byte[] DeleteReply(int baseId, int slotId, DateTime nowUtc) =>
        RoomActionMessages.ObjectSync(baseId, w =>
        {
            w.WriteStartObject();
            w.WriteString("action", Deleted);
            w.WriteNumber("objectid", slotId);
            w.WriteString("serverTime", ServerTimeFrame.Text(nowUtc));
            w.WriteEndObject();
        });

    /// <summary>The objects of a placing reply's "d"; elements that are not objects are skipped.</summary>
    public static List<BaseObject> ReadObjects(JsonElement d) =>
        WireJson.Objects(d, "objects").Select(e => new BaseObject(WireJson.Int32(e, "objectid"), WireJson.Text(e, "objectname"), WireJson.Text(e, "data"))).ToList();
}

/// <summary>
/// A clan base reply as the base object reads it: the "d" of a 107 to the base, named by "action", with
/// the server time. A placing reply lists its objects; a deletion names the emptied slot "objectid".
/// </summary>
public sealed record ClanBaseAnswer(string Action, string ServerTime, IReadOnlyList<BaseObject> Objects, int SlotId)
{
    public static ClanBaseAnswer Read(JsonElement d)
    {
        string action = WireJson.Text(d, "action");
        return new(action, WireJson.Text(d, "serverTime"), ClanBaseMessages.Places(action) ? ClanBaseMessages.ReadObjects(d) : [], WireJson.Int32(d, "objectid"));
    }

    /// <summary>The base object's sync details as text; false unless they are a JSON object.</summary>
    public static bool TryRead(string details, [NotNullWhen(true)] out ClanBaseAnswer? answer)
    {
        answer = null;
        if (!WireJson.TryParseObject(details, out var d)) return false;
        answer = Read(d);
        return true;
    }
}

/// <summary>
/// A kind-10 request as the server reads it: the base object "i", the sender's clan under <see cref="ClanBaseMessages.ClanKey"/>
/// and the slot "e", each null unless a JSON integer; the item "n" to build.
/// </summary>
public readonly record struct ClanBaseRequest(long? BaseId, long? ClanId, string Item, long? Slot)
{
    public static ClanBaseRequest Read(JsonElement body) =>
        new(WireJson.Whole(body, "i"), WireJson.Whole(body, ClanBaseMessages.ClanKey), WireJson.Text(body, "n"), WireJson.Whole(body, "e"));

    public static bool TryDecode(ReadOnlySpan<byte> message, out ClanBaseRequest request) => WireJson.TryRead(message, true, Read, out request);
}
