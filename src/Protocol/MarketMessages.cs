using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Protocol;

/// <summary>Sub-commands of kind 11, the market.</summary>
public static class MarketSub
{
    public const byte Page = 3;
    public const byte WarehouseEntries = 101;
    public const byte List = 102;
    public const byte Buy = 103;
}

/// <summary>One market offer as a page lists it (the seller is never named).</summary>
public readonly record struct MarketOffer(long Id, string Item, long Count, long Price, long Life);

/// <summary>
/// The market: the client's kind-11 requests (each naming the stall's object id in "i") and the server's
/// answers, object-sync messages (kind 107) to that stall whose "d" names its "action".
/// </summary>
public static class MarketMessages
{
    public const string Products = "products";
    public const string WarehouseProducts = "warehouseProducts";
    public const string ProductAdd = "marketProductAdd";
    public const string ErrorProduct = "errorProduct";
    public const string NoMoneyBank = "noMoneyBank";
    public const string ProductBuy = "marketProductBuy";
    /// <summary>A purchase refused because the buyer's warehouse has no room for it.</summary>
    public const string NoSpaceWarehouse = "noSpaceWarehouse";

    /// <summary>The highest asking price; the client's price buttons stop there too.</summary>
    public const int MaxPrice = 1_000_000_000;

    private const MessageTypeByte Kind = MessageTypeByte.Market;

    // requests

    public static byte[] WarehouseRequest(int stall, string account) =>
        WireJson.Message(Kind, MarketSub.WarehouseEntries, w => { w.WriteStartObject(); w.WriteNumber("i", stall); w.WriteString("p", account); w.WriteEndObject(); });

    public static byte[] ListRequest(int stall, string account, long entry, long price) =>
        WireJson.Message(Kind, MarketSub.List, w =>
        {
            w.WriteStartObject();
            w.WriteNumber("i", stall);
            w.WriteString("p", account);
            w.WriteNumber("n", entry);
            w.WriteNumber("x", price);
            w.WriteEndObject();
        });

    public static byte[] PageRequest(int stall, int page, IEnumerable<string> only, IEnumerable<string> ignore) =>
        WireJson.Message(Kind, MarketSub.Page, w =>
        {
            w.WriteStartObject();
            w.WriteNumber("i", stall);
            w.WriteNumber("p", page);
            w.WriteStartArray("f");
            foreach (var id in only) w.WriteStringValue(id);
            w.WriteEndArray();
            w.WriteStartArray("s");
            foreach (var id in ignore) w.WriteStringValue(id);
            w.WriteEndArray();
            w.WriteEndObject();
        });

    public static byte[] BuyRequest(int stall, string account, long offer) =>
        WireJson.Message(Kind, MarketSub.Buy, w => { w.WriteStartObject(); w.WriteNumber("i", stall); w.WriteString("p", account); w.WriteNumber("b", offer); w.WriteEndObject(); });

    // answers: the inner "d" texts, and the 107 that carries one to the stall

    public static string ProductsAnswer(IEnumerable<MarketOffer> offers, long totalPages) =>
        WireJson.ToText(w =>
        {
            w.WriteStartObject();
            w.WriteString("action", Products);
            w.WriteStartArray("items");
            foreach (var o in offers)
            {
                w.WriteStartObject();
                w.WriteNumber("id", o.Id);
                w.WriteString("name", o.Item);
                w.WriteNumber("count", o.Count);
                w.WriteNumber("price", o.Price);
                w.WriteNumber("life", o.Life);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("totalPages", totalPages);
            w.WriteEndObject();
        });

    public static string WarehouseAnswer(IEnumerable<WarehouseEntry> entries) =>
        WireJson.ToText(w =>
        {
            w.WriteStartObject();
            w.WriteString("action", WarehouseProducts);
            WarehouseMessages.WriteItems(w, entries);
            w.WriteEndObject();
        });

    /// <summary>An answer that is its action alone (the four notices).</summary>
    public static string Notice(string action) =>
        WireJson.ToText(w => { w.WriteStartObject(); w.WriteString("action", action); w.WriteEndObject(); });

    public static byte[] ToStall(long stall, string inner) =>
        WireJson.Message(MessageTypeByte.ObjectSync, null, w => { w.WriteStartObject(); w.WriteNumber("i", stall); w.WriteString("d", inner); w.WriteEndObject(); });

    /// <summary>The stall id and the parsed "d" of a market answer; false for anything else.</summary>
    public static bool TryReadAnswer(ReadOnlySpan<byte> message, out long stall, out JsonElement answer)
    {
        stall = 0;
        answer = default;
        if (message.Length < 2 || message[0] != (byte)MessageTypeByte.ObjectSync) return false;
        if (!WireJson.TryParseObject(WireJson.Body(message, false), out var root)) return false;
        stall = WireJson.Int(root, "i");
        return WireJson.TryParseObject(WireJson.Text(root, "d"), out answer) && WireJson.Has(answer, "action");
    }
}

/// <summary>
/// A kind-11 request as the server reads it. The stall "i", the warehouse entry "n", the price "x" and the
/// offer "b" are each null unless a JSON integer. "p" is the account, except in the page request, where it
/// is the page (0 when no number). The page's filters "f" (only these items) and "s" (not these) are empty
/// when missing or null, and null when they are not an array of texts.
/// </summary>
public readonly record struct MarketRequest(long? Stall, string Account, long Page, long? Entry, long? Price, long? Offer,
    IReadOnlyList<string>? Only, IReadOnlyList<string>? Ignore)
{
    public static MarketRequest Read(JsonElement body) => new(
        WireJson.Whole(body, "i"), WireJson.Text(body, "p"), WireJson.Int(body, "p"),
        WireJson.Whole(body, "n"), WireJson.Whole(body, "x"), WireJson.Whole(body, "b"), Texts(body, "f"), Texts(body, "s"));

    public static bool TryDecode(ReadOnlySpan<byte> message, out MarketRequest request) => WireJson.TryRead(message, true, Read, out request);

    private static List<string>? Texts(JsonElement body, string key)
    {
        var texts = new List<string>();
        if (!body.TryGetProperty(key, out var array) || array.ValueKind == JsonValueKind.Null) return texts;
        if (array.ValueKind != JsonValueKind.Array) return null;
        foreach (var v in array.EnumerateArray())
        {
            if (v.ValueKind != JsonValueKind.String) return null;
            texts.Add(v.GetString()!);
        }
        return texts;
    }
}

/// <summary>
/// A market answer as the stall reads it: the "d" of a 107 to the stall, named by "action". A page
/// lists offers and the page count; the warehouse answer lists the buyer's entries; the notices are
/// their action alone. Elements of "items" that are no objects are left out.
/// </summary>
public sealed record MarketAnswer(string Action, IReadOnlyList<MarketOffer> Offers, long TotalPages, IReadOnlyList<WarehouseEntry> Entries)
{
    public static MarketAnswer Read(JsonElement d)
    {
        string action = WireJson.Text(d, "action");
        return action switch
        {
            MarketMessages.Products => new(action, ReadOffers(d), WireJson.Int(d, "totalPages"), []),
            MarketMessages.WarehouseProducts => new(action, [], 0, WarehouseMessages.ReadItems(d)),
            _ => new(action, [], 0, []),
        };
    }

    /// <summary>The stall's object-sync details as text; false unless they are a JSON object.</summary>
    public static bool TryRead(string details, [NotNullWhen(true)] out MarketAnswer? answer)
    {
        answer = null;
        if (!WireJson.TryParseObject(details, out var d)) return false;
        answer = Read(d);
        return true;
    }

    private static List<MarketOffer> ReadOffers(JsonElement d)
    {
        var list = new List<MarketOffer>();
        foreach (var e in WireJson.Objects(d, "items"))
            list.Add(new MarketOffer(WireJson.Int(e, "id"), WireJson.Text(e, "name"), WireJson.Int(e, "count"), WireJson.Int(e, "price"), WireJson.Int(e, "life")));
        return list;
    }
}
