using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Protocol;

/// <summary>One warehouse entry as the server lists it.</summary>
public readonly record struct WarehouseEntry(long Id, string Item, long Count, long Lifes);

/// <summary>The warehouse's kind-15 messages (sub-commands 101 to 105; replies named by "a").</summary>
public static class WarehouseMessages
{
    public const string Check = "w_transaction_check";
    public const string Success = "w_transaction_success";
    public const string AddObject = "add_object";

    private const MessageTypeByte Kind = MessageTypeByte.BankWarehouse;

    public static byte[] SyncRequest(string account) =>
        WireJson.Message(Kind, BankSub.WarehouseSync, w => { w.WriteStartObject(); w.WriteString("user_id", account); w.WriteEndObject(); });

    public static byte[] StoreRequest(string account, string uid, string item, long count, long lifes) =>
        Operation(BankSub.Store, account, uid, 0, item, count, lifes, "store");

    public static byte[] WithdrawRequest(string account, string uid, long id, string item, long count, long lifes) =>
        Operation(BankSub.WarehouseWithdraw, account, uid, id, item, count, lifes, "withdraw");

    private static byte[] Operation(byte sub, string account, string uid, long id, string item, long count, long lifes, string type) =>
        WireJson.Message(Kind, sub, w =>
        {
            w.WriteStartObject();
            w.WriteString("user_id", account);
            w.WriteString("uid", uid);
            w.WriteNumber("id", id);
            w.WriteString("name", item);
            w.WriteNumber("count", count);
            w.WriteNumber("lifes", lifes);
            w.WriteString("type", type);
            w.WriteEndObject();
        });

    /// <summary>The entries as the "items" array, as both the warehouse and the market list them.</summary>
    internal static void WriteItems(Utf8JsonWriter w, IEnumerable<WarehouseEntry> items)
    {
        w.WriteStartArray("items");
        foreach (var e in items)
        {
            w.WriteStartObject();
            w.WriteNumber("id", e.Id);
            w.WriteString("object", e.Item);
            w.WriteNumber("count", e.Count);
            w.WriteNumber("lifes", e.Lifes);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>The entries of an "items" array as <see cref="WriteItems"/> writes them; elements that are no objects are skipped.</summary>
    public static List<WarehouseEntry> ReadItems(JsonElement d) =>
        WireJson.Objects(d, "items").Select(e => new WarehouseEntry(WireJson.Int(e, "id"), WireJson.Text(e, "object"), WireJson.Int(e, "count"), WireJson.Int(e, "lifes"))).ToList();

    public static byte[] CheckReply(IEnumerable<WarehouseEntry> items) =>
        WireJson.Message(Kind, null, w =>
        {
            w.WriteStartObject();
            w.WriteString("a", Check);
            w.WriteBoolean("f", false);
            w.WriteNumber("v", 0);
            w.WriteString("u", "");
            w.WriteString("t", "");
            WriteItems(w, items);
            w.WriteEndObject();
        });

    public static byte[] SuccessReply(string uid) =>
        WireJson.Message(Kind, null, w => { w.WriteStartObject(); w.WriteString("a", Success); w.WriteString("uid", uid); w.WriteEndObject(); });

    public static byte[] AddObjectReply(string uid, string item, long count, long lifes) =>
        WireJson.Message(Kind, null, w =>
        {
            w.WriteStartObject();
            w.WriteString("a", AddObject);
            w.WriteString("uid", uid);
            w.WriteString("o", item);
            w.WriteNumber("c", count);
            w.WriteNumber("l", lifes);
            w.WriteEndObject();
        });
}

/// <summary>
/// A warehouse request of kind 15 (sub-commands 101 to 105) as the server reads it: the entry "id", the
/// count and the wear "lifes" are each null unless a JSON integer; "name" the item.
/// </summary>
public readonly record struct WarehouseItemRequest(string Account, string Uid, string Type, long? EntryId, string Item, long? Count, long? Lifes)
{
    public static WarehouseItemRequest Read(System.Text.Json.JsonElement body) => new(
        WireJson.Text(body, "user_id"), WireJson.Text(body, "uid"), WireJson.Text(body, "type"), WireJson.Whole(body, "id"),
        WireJson.Text(body, "name"), WireJson.Whole(body, "count"), WireJson.Whole(body, "lifes"));

    public static bool TryDecode(ReadOnlySpan<byte> message, out WarehouseItemRequest request) => WireJson.TryRead(message, true, Read, out request);
}

/// <summary>
/// A warehouse reply (kind 15) as the game reads it, named by "a". A check says whether an operation is
/// pending ("f", with its uid "u" and type "t") and lists the entries; a success names its "uid"; a
/// hand-out names its "uid" and the item "o", count "c" and wear "l".
/// </summary>
public sealed record WarehouseReply(string Action, bool Pending, string Uid, string Type, IReadOnlyList<WarehouseEntry> Items, string Item, long Count, long Lifes)
{
    public static WarehouseReply Read(JsonElement r)
    {
        string action = WireJson.Text(r, "a");
        return new(action, WireJson.Bool(r, "f"), WireJson.Text(r, action == WarehouseMessages.Check ? "u" : "uid"), WireJson.Text(r, "t"),
            action == WarehouseMessages.Check ? WarehouseMessages.ReadItems(r) : [], WireJson.Text(r, "o"), WireJson.Int(r, "c"), WireJson.Int(r, "l"));
    }

    /// <summary>False for anything that is not a kind-15 object.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> message, [NotNullWhen(true)] out WarehouseReply? reply)
    {
        reply = null;
        if (!BankMessages.TryReadReply(message, out var r)) return false;
        reply = Read(r);
        return true;
    }
}
