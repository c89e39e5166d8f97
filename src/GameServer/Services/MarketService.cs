using GameServer.Storage;
using Protocol;

namespace GameServer.Services;

/// <summary>
/// The market of kind 11. The account is always the connection's own. An offered entry is held by its
/// offer, out of the seller's warehouse; a purchase is one database transaction in which the first buyer
/// wins, the buyer's bank pays the offer's own price, the seller's bank is credited and the item goes into
/// the buyer's warehouse. The same listing or purchase sent again gets its first answer and moves nothing.
/// Answers go to the asking stall of the asking connection only.
/// </summary>
public sealed class MarketService(IGameStorage storage, TimeProvider time, ServerOptions options)
{
    public const int PageSize = 10;
    public const int MaxFilter = 32;

    private DateTime Now => time.GetUtcNow().UtcDateTime;

    private static string Key(string account) => AccountService.Key(account);

    public IReadOnlyList<byte[]> Handle(string account, byte sub, MarketRequest request)
    {
        if (request.Stall is not { } stall || stall is < int.MinValue or > int.MaxValue) return [];
        string? answer = sub switch
        {
            MarketSub.WarehouseEntries => MarketMessages.WarehouseAnswer(storage.WarehouseEntries(Key(account))),
            MarketSub.List => List(account, request),
            MarketSub.Page => Page(request),
            MarketSub.Buy => Buy(account, request),
            _ => null,
        };
        return answer == null ? [] : [MarketMessages.ToStall(stall, answer)];
    }

    /// <summary>Hours since the account was first seen, whole hours cut off, as the client is told them.</summary>
    private long AgeHours(string account) =>
        storage.Find(Key(account)) is { } a ? Math.Max(0, (long)(Now - a.CreatedUtc).TotalHours) : 0;

    // no answer means "refused": there is no refusal the client can show, and nothing left the warehouse
    private string? List(string account, MarketRequest request)
    {
        if (request.Entry is not { } entry || entry < 1) return null;
        if (request.Price is not { } price || price is < 1 or > MarketMessages.MaxPrice) return null;
        if (AgeHours(account) <= options.MarketMinAccountHours) return null;
        return storage.ListOnMarket(Key(account), entry, price, Now) is MarketListing.Listed or MarketListing.AlreadyListed
            ? MarketMessages.Notice(MarketMessages.ProductAdd) : null;
    }

    private string? Page(MarketRequest request)
    {
        if (!Ids(request.Only, out var only) || !Ids(request.Ignore, out var ignore)) return null;
        long page = Math.Clamp(request.Page, 1, int.MaxValue);
        // the page asked for at once; only one past the end (the offers went meanwhile) costs a second look
        var (offers, total) = storage.MarketPage(only, ignore, (page - 1) * PageSize, PageSize);
        long pages = Math.Max(1, (total + PageSize - 1) / PageSize);
        if (page > pages) (offers, _) = storage.MarketPage(only, ignore, (pages - 1) * PageSize, PageSize);
        return MarketMessages.ProductsAnswer(offers, pages);
    }

    /// <summary>A filter: absent, or at most <see cref="MaxFilter"/> ids of the game's catalogue, each kept once.</summary>
    private static bool Ids(IReadOnlyList<string>? filter, out List<string> ids)
    {
        ids = new List<string>();
        if (filter == null || filter.Count > MaxFilter) return false;
        foreach (string id in filter)
        {
            if (!KnownItems.Contains(id)) return false;
            if (!ids.Contains(id)) ids.Add(id);
        }
        return true;
    }

    private string Buy(string account, MarketRequest request)
    {
        // an offer id that is no whole positive number names no offer: sold out, as far as the client can be told
        if (request.Offer is not { } offer || offer < 1) return MarketMessages.Notice(MarketMessages.ErrorProduct);
        var outcome = storage.BuyOnMarket(Key(account), offer, WarehouseService.MaxEntriesBeforeStore, BankService.MaxBalance, Now);
        return MarketMessages.Notice(outcome switch
        {
            MarketPurchase.Bought or MarketPurchase.AlreadyBought => MarketMessages.ProductBuy,
            MarketPurchase.NoMoney => MarketMessages.NoMoneyBank,
            MarketPurchase.WarehouseFull => MarketMessages.NoSpaceWarehouse,
            _ => MarketMessages.ErrorProduct,
        });
    }
}
