using Protocol;

namespace GameServer.Storage;

public enum MarketListing { Listed, AlreadyListed, NoSuchEntry }

public enum MarketPurchase { Bought, AlreadyBought, SoldOut, NoMoney, WarehouseFull, SellerFull }

/// <summary>
/// The market's half of the store. A listing moves a warehouse entry into its offer; a purchase marks the
/// offer sold only while it is open (the first buyer wins) and, in the same transaction, debits the buyer's
/// bank, credits the seller's (a ledger row each) and puts the item into the buyer's warehouse.
/// </summary>
public partial interface IGameStorage
{
    MarketListing ListOnMarket(string accountId, long entryId, long price, DateTime nowUtc);

    /// <summary>
    /// Buys an open offer. The buyer's warehouse takes it while it holds at most <paramref name="maxEntriesBefore"/>
    /// entries; a balance may not pass <paramref name="maxBalance"/>. Anything but a purchase moves nothing.
    /// </summary>
    MarketPurchase BuyOnMarket(string accountId, long offerId, int maxEntriesBefore, long maxBalance, DateTime nowUtc);

    /// <summary>Open offers of the items in <paramref name="only"/> (all when empty) and not in <paramref name="ignore"/>, newest first.</summary>
    (IReadOnlyList<MarketOffer> Offers, long Total) MarketPage(IReadOnlyList<string> only, IReadOnlyList<string> ignore, long skip, int take);
}
