using GameServer.Storage;
using Protocol;

namespace GameServer.Services;

/// <summary>
/// The warehouse of kind 15 (101 to 105): items an account keeps on the server. A store adds an entry of an
/// item the game's catalogue knows (<see cref="KnownItems"/>); a withdrawal takes from the account's own entry, with the item and wear the server holds (the client's
/// are not used). Ids are applied once; handed-out items are resent until acknowledged. There is no error
/// reply: a refused store gets its items back as a delivery, a refused withdrawal moves nothing.
/// </summary>
public sealed class WarehouseService(IGameStorage storage, TimeProvider time)
{
    /// <summary>The client refuses a store while it sees more than 20 entries, so a 21st is accepted.</summary>
    public const int MaxEntriesBeforeStore = 20;
    public const long MaxCount = 1_000_000;

    private DateTime Now => time.GetUtcNow().UtcDateTime;

    private static string Key(string account) => AccountService.Key(account);

    public IReadOnlyList<byte[]> Handle(string account, byte sub, WarehouseItemRequest request) => sub switch
    {
        BankSub.WarehouseSync => Sync(account),
        BankSub.Store => Store(account, request),
        BankSub.WarehouseWithdraw => Withdraw(account, request),
        BankSub.WarehouseAckDelivery => Ack(account, request),
        _ => [],
    };

    private IReadOnlyList<byte[]> Sync(string account)
    {
        var pending = storage.PendingItemDeliveries(Key(account));
        if (pending.Count > 0) return pending.Select(d => WarehouseMessages.AddObjectReply(d.Uid, d.Item, d.Count, d.Lifes)).ToList();
        return [WarehouseMessages.CheckReply(storage.WarehouseEntries(Key(account)))];
    }

    private static bool Common(string account, WarehouseItemRequest request, string type, out string uid, out long count)
    {
        uid = request.Uid;
        count = request.Count ?? 0;
        return request.Type == type && BankService.IsOwnUid(account, uid) && request.Count is >= 1 and <= MaxCount;
    }

    private IReadOnlyList<byte[]> Store(string account, WarehouseItemRequest request)
    {
        string item = request.Item;
        if (!Common(account, request, "store", out string uid, out long count) || !KnownItems.Contains(item)
            || request.Lifes is not { } lifes || lifes is < 0 or > 10000)
            return Refused(request);
        string refund = uid + BankService.RefundSuffix;
        // a uid seen before fails its claim in the store and moves nothing
        return storage.Store(Key(account), uid, item, count, lifes, MaxEntriesBeforeStore, refund, Now) switch
        {
            Applied.Done => [WarehouseMessages.SuccessReply(uid)],
            Applied.Refused => [WarehouseMessages.SuccessReply(uid), WarehouseMessages.AddObjectReply(refund, item, count, lifes)],
            // a repeat, here or applied meanwhile by another server: the refund again while it is unacknowledged
            _ => [WarehouseMessages.SuccessReply(uid), .. Pending(account, refund)],
        };
    }

    private IReadOnlyList<byte[]> Withdraw(string account, WarehouseItemRequest request)
    {
        if (!Common(account, request, "withdraw", out string uid, out long count) || request.EntryId is not { } entry || entry < 1)
            return Refused(request);
        var known = storage.FindWarehouseTransaction(Key(account), uid);
        if (known == null)
        {
            var applied = storage.TakeFromWarehouse(Key(account), uid, entry, count, Now);
            if (applied == Applied.Done) return Pending(account, uid).ToList();
            if (applied == Applied.Refused) return [WarehouseMessages.SuccessReply(uid)];
            // applied meanwhile by another server: answered as a repeat
            known = storage.FindWarehouseTransaction(Key(account), uid)!;
        }
        var again = Pending(account, uid).ToList();
        return again.Count > 0 && known.Type == "withdraw" && known.EntryId == entry && known.Count == count
            ? again : [WarehouseMessages.SuccessReply(uid)];
    }

    private IEnumerable<byte[]> Pending(string account, string uid)
    {
        foreach (var d in storage.PendingItemDeliveries(Key(account)))
            if (d.Uid == uid) yield return WarehouseMessages.AddObjectReply(d.Uid, d.Item, d.Count, d.Lifes);
    }

    // no error reply exists: the success lets the client drop its record; nothing moved
    private static IReadOnlyList<byte[]> Refused(WarehouseItemRequest request)
    {
        string uid = request.Uid;
        return uid.Length is > 0 and <= 256 ? [WarehouseMessages.SuccessReply(uid)] : [];
    }

    private IReadOnlyList<byte[]> Ack(string account, WarehouseItemRequest request)
    {
        string uid = request.Uid;
        if (uid.Length > 0) storage.AckItemDelivery(Key(account), uid);
        return [];
    }
}
