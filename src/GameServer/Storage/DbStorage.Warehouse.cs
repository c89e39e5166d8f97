using System.Data.Common;
using Protocol;

namespace GameServer.Storage;

public abstract partial class DbStorage
{
    public IReadOnlyList<WarehouseEntry> WarehouseEntries(string accountId) => Read(s => s.List(
        "SELECT id, item, count, lifes FROM warehouse_items WHERE account_id = @id AND listed = 0 ORDER BY id;",
        r => new WarehouseEntry(r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3)), ("@id", accountId)));

    public WarehouseTransaction? FindWarehouseTransaction(string accountId, string uid) => Read(s => s.One(
        "SELECT type, entry_id, item, count, ok FROM warehouse_transactions WHERE account_id = @id AND uid = @uid;",
        r => new WarehouseTransaction(r.GetString(0), r.GetInt64(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4) != 0),
        ("@id", accountId), ("@uid", uid)));

    public Applied Store(string accountId, string uid, string item, long count, long lifes, int maxEntriesBefore, string refundUid, DateTime nowUtc)
    {
        try
        {
            // the account's row serialises its stores, so two at once on two servers cannot both take the last
            // place; the uid is claimed with its outcome under that lock (a taken one fails the whole command:
            // a replay), then the entry is stored, or handed back as a refund when the warehouse is full
            return Batch(
                "SELECT id FROM accounts WHERE id = @id" + Dialect.ForNoKeyUpdate + ";" +
                "INSERT INTO warehouse_transactions (account_id, uid, type, entry_id, item, count, ok, created_utc) " +
                "SELECT @id, @uid, 'store', 0, @i, @c, CASE WHEN (SELECT COUNT(*) FROM warehouse_items WHERE account_id = @id) <= @maxe THEN 1 ELSE 0 END, @now;" +
                "INSERT INTO warehouse_items (account_id, item, count, lifes) " +
                "SELECT @id, @i, @c, @l FROM warehouse_transactions WHERE account_id = @id AND uid = @uid AND ok = 1;" +
                "INSERT INTO warehouse_deliveries (account_id, uid, item, count, lifes, created_utc) " +
                "SELECT @id, @ru, @i, @c, @l, @now FROM warehouse_transactions WHERE account_id = @id AND uid = @uid AND ok = 0;" +
                "SELECT ok FROM warehouse_transactions WHERE account_id = @id AND uid = @uid;",
                [("@id", accountId), ("@uid", uid), ("@i", item), ("@c", count), ("@l", lifes), ("@maxe", (long)maxEntriesBefore),
                    ("@ru", refundUid), ("@now", Stamp(nowUtc))],
                r =>
                {
                    r.NextResult();
                    return r.Read() && r.GetInt64(0) == 1 ? Applied.Done : Applied.Refused;
                });
        }
        catch (DbException e) when (Dialect.IsDuplicate(e, "warehouse_transactions"))
        {
            return Applied.Replay;
        }
    }

    public Applied TakeFromWarehouse(string accountId, string uid, long entryId, long count, DateTime nowUtc)
    {
        string now = Stamp(nowUtc);
        return Attempt(s =>
        {
            var entry = s.One("SELECT item, count, lifes FROM warehouse_items WHERE id = @e AND account_id = @id AND listed = 0" + Dialect.ForUpdate + ";",
                r => Tuple.Create(r.GetString(0), r.GetInt64(1), r.GetInt64(2)), ("@e", entryId), ("@id", accountId));
            var (item, held, lifes) = entry ?? Tuple.Create("", 0L, 0L);
            bool ok = held > 0 && count >= 1 && count <= held;
            // under the entry's lock: a replay on another server waits for it, then finds its uid taken
            if (!ClaimWarehouse(s, accountId, uid, "withdraw", entryId, item, count, ok, now)) return (Applied.Replay, false);
            if (ok)
            {
                s.Run(count == held ? "DELETE FROM warehouse_items WHERE id = @e;" : "UPDATE warehouse_items SET count = count - @c WHERE id = @e;",
                    ("@e", entryId), ("@c", count));
                AddItemDelivery(s, accountId, uid, item, count, lifes, now);
            }
            return (ok ? Applied.Done : Applied.Refused, true);
        });
    }

    public IReadOnlyList<(string Uid, string Item, long Count, long Lifes)> PendingItemDeliveries(string accountId) => Read(s => s.List(
        "SELECT uid, item, count, lifes FROM warehouse_deliveries WHERE account_id = @id AND acked = 0 ORDER BY created_utc, uid;",
        r => (r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3)), ("@id", accountId)));

    // synced: the game forgets an applied payout once its server reports none pending, so a lost ack would credit it twice
    public bool AckItemDelivery(string accountId, string uid) =>
        Commit("UPDATE warehouse_deliveries SET acked = 1 WHERE account_id = @id AND uid = @uid AND acked = 0;", ("@id", accountId), ("@uid", uid)) > 0;

    /// <summary>Remembers the uid with its outcome; false when it is taken already (a replay, maybe committed meanwhile on another server).</summary>
    private static bool ClaimWarehouse(Sql s, string accountId, string uid, string type, long entryId, string item, long count, bool ok, string now) =>
        s.Run("INSERT INTO warehouse_transactions (account_id, uid, type, entry_id, item, count, ok, created_utc) " +
              "VALUES (@id, @uid, @t, @e, @i, @c, @ok, @now) ON CONFLICT (account_id, uid) DO NOTHING;",
            ("@id", accountId), ("@uid", uid), ("@t", type), ("@e", entryId), ("@i", item), ("@c", count), ("@ok", ok ? 1L : 0L), ("@now", now)) == 1;

    private static void AddItemDelivery(Sql s, string accountId, string uid, string item, long count, long lifes, string now) =>
        s.Run("INSERT INTO warehouse_deliveries (account_id, uid, item, count, lifes, created_utc) VALUES (@id, @uid, @i, @c, @l, @now);",
            ("@id", accountId), ("@uid", uid), ("@i", item), ("@c", count), ("@l", lifes), ("@now", now));
}
