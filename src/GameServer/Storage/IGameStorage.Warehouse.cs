using Protocol;

namespace GameServer.Storage;

/// <summary>A store or withdrawal as the warehouse remembers it.</summary>
public sealed record WarehouseTransaction(string Type, long EntryId, string Item, long Count, bool Ok);

public partial interface IGameStorage
{
    IReadOnlyList<WarehouseEntry> WarehouseEntries(string accountId);

    WarehouseTransaction? FindWarehouseTransaction(string accountId, string uid);

    /// <summary>
    /// Stores items as a new entry while the account holds at most <paramref name="maxEntriesBefore"/>;
    /// otherwise remembers the uid as refused and hands the items back under <paramref name="refundUid"/>.
    /// </summary>
    Applied Store(string accountId, string uid, string item, long count, long lifes, int maxEntriesBefore, string refundUid, DateTime nowUtc);

    /// <summary>
    /// Takes a count from the account's own unlisted entry and keeps it as a delivery with the entry's item
    /// and wear; remembers the uid either way.
    /// </summary>
    Applied TakeFromWarehouse(string accountId, string uid, long entryId, long count, DateTime nowUtc);

    IReadOnlyList<(string Uid, string Item, long Count, long Lifes)> PendingItemDeliveries(string accountId);

    bool AckItemDelivery(string accountId, string uid);
}
