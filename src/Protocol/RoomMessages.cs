using System.Text.Json;

namespace Protocol;

/// <summary>A dropped bag as the server keeps it and announces it (kind 8).</summary>
public readonly record struct DropEntry(string DropId, int Dropper, string Item, int Count, int Wear, string Position);

/// <summary>Kind 8 both ways: a drop or a take from a client, and "drop", "take" or "fail" from the server.</summary>
public static class ItemDropMessages
{
    public const int MaxWear = 10000;

    public static byte[] Drop(int self, string dropId, string item, int count, int wear, string position) =>
        WireJson.Message(MessageTypeByte.ItemDrop, null, w =>
        {
            w.WriteStartObject();
            w.WriteNumber("i", self);
            w.WriteString("e", dropId);
            w.WriteString("p", item);
            w.WriteNumber("c", count);
            w.WriteNumber("l", wear);
            w.WriteString("v", position);
            w.WriteString("s", "drop");
            w.WriteEndObject();
        });

    public static byte[] Take(int self, string dropId) =>
        WireJson.Message(MessageTypeByte.ItemDrop, null, w =>
        {
            w.WriteStartObject();
            w.WriteNumber("i", self);
            w.WriteString("e", dropId);
            w.WriteString("s", "take");
            w.WriteEndObject();
        });

    /// <summary>The server's reply: "drop" to the room, "take" with the taker's id to the room.</summary>
    public static byte[] Reply(string state, int who, in DropEntry d)
    {
        var e = d;
        return WireJson.Message(MessageTypeByte.ItemDrop, null, w =>
        {
            w.WriteStartObject();
            w.WriteString("e", e.DropId);
            w.WriteString("s", state);
            w.WriteNumber("i", who);
            w.WriteString("p", e.Item);
            w.WriteNumber("c", e.Count);
            w.WriteNumber("l", e.Wear);
            w.WriteString("v", e.Position);
            w.WriteEndObject();
        });
    }

    public static byte[] Fail(string dropId) =>
        WireJson.Message(MessageTypeByte.ItemDrop, null, w =>
        {
            w.WriteStartObject();
            w.WriteString("e", dropId);
            w.WriteString("s", "fail");
            w.WriteEndObject();
        });

    /// <summary>Item ids as the catalogue keys them: letters, digits and underscores.</summary>
    public static bool IsItemId(string id) =>
        id.Length is > 0 and <= 64 && !id.AsSpan().ContainsAnyExcept("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789_");
}

/// <summary>
/// Kind 8 as read, both ways: "s" the step (drop, take, fail), "e" the bag, "p" the item, "c" the
/// count, "l" the wear, "v" the position, "i" the player. A count or a wear that is no whole number
/// reads as out of any range: long.MaxValue for a positive number past the long range or with a
/// fraction, long.MinValue for anything else; a player that is no 32-bit whole number reads as none.
/// </summary>
public readonly record struct ItemDropMessage(string Step, string DropId, string Item, long Count, long Wear, string Position, int? Player)
{
    public static ItemDropMessage Read(JsonElement b) => new(WireJson.Text(b, "s"), WireJson.Text(b, "e"), WireJson.Text(b, "p"),
        Whole(b, "c"), Whole(b, "l"), WireJson.Text(b, "v"),
        b.TryGetProperty("i", out var i) && i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out int who) ? who : null);

    public static bool TryDecode(ReadOnlySpan<byte> message, out ItemDropMessage drop) => WireJson.TryRead(message, Read, out drop);

    /// <summary>The message's JSON as text.</summary>
    public static bool TryDecode(string body, out ItemDropMessage drop)
    {
        drop = default;
        if (!WireJson.TryParseObject(body, out var root)) return false;
        drop = Read(root);
        return true;
    }

    private static long Whole(JsonElement o, string key)
    {
        if (!o.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Number) return long.MinValue;
        if (v.TryGetInt64(out long n)) return n;
        return v.TryGetDouble(out double d) && d > 0 ? long.MaxValue : long.MinValue;
    }
}

/// <summary>One bot of the room's list (kind 3 from the server).</summary>
public readonly record struct BotListEntry(int Id, short X, short Y, short Z, byte Heading, short Type);

/// <summary>The server's bot list, driver naming (kind 5) and bot animation (kind 6).</summary>
public static class BotMessages
{
    public const short NoType = 32767;

    public static byte[] List(IEnumerable<BotListEntry> bots) =>
        WireJson.Message(MessageTypeByte.BotFrame, null, w =>
        {
            w.WriteStartObject();
            w.WriteStartArray("bots");
            foreach (var b in bots)
            {
                w.WriteStartObject();
                w.WriteNumber("i", b.Id);
                w.WriteNumber("x", b.X);
                w.WriteNumber("y", b.Y);
                w.WriteNumber("z", b.Z);
                w.WriteNumber("r", b.Heading);
                w.WriteNumber("t", b.Type);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        });

    /// <summary>The entries of a list; null without a "bots" array.</summary>
    public static List<BotListEntry>? DecodeList(ReadOnlySpan<byte> message)
    {
        if (!WireJson.TryBodyArray(message, "bots", out var arr)) return null;
        var list = new List<BotListEntry>();
        foreach (var e in arr.EnumerateArray())
            list.Add(new BotListEntry(unchecked((int)WireJson.Int(e, "i")), unchecked((short)WireJson.Int(e, "x")),
                unchecked((short)WireJson.Int(e, "y")), unchecked((short)WireJson.Int(e, "z")),
                unchecked((byte)WireJson.Int(e, "r")), unchecked((short)WireJson.Int(e, "t"))));
        return list;
    }

    public static byte[] Controller(int bot, int driver) =>
        WireJson.Message(MessageTypeByte.BotController, null, w =>
        {
            w.WriteStartObject();
            w.WriteNumber("b", bot);
            w.WriteNumber("p", driver);
            w.WriteEndObject();
        });
}

/// <summary>Kind 5 as read: bot "b" is driven by player "p".</summary>
public readonly record struct BotControllerMessage(int Bot, int Driver)
{
    public static bool TryDecode(ReadOnlySpan<byte> message, out BotControllerMessage controller) =>
        WireJson.TryRead(message, b => new BotControllerMessage(WireJson.Int32(b, "b"), WireJson.Int32(b, "p")), out controller);
}

/// <summary>Kind 6 as read: bot "b" plays animation "a" for "t" hundredths of a second.</summary>
public readonly record struct BotAnimationMessage(int Bot, int Animation, short Duration)
{
    public static bool TryDecode(ReadOnlySpan<byte> message, out BotAnimationMessage anim) =>
        WireJson.TryRead(message, b => new BotAnimationMessage(WireJson.Int32(b, "b"), WireJson.Int32(b, "a"), unchecked((short)WireJson.Int(b, "t"))), out anim);
}
