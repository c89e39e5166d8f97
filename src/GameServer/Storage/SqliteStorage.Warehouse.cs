/*
 * Keeps each account's stored items and the queue of items on their way back to the player.
 * Storing and withdrawing each run in one transaction that records the outcome under the caller's
 * uid and, where an item has to go out, adds a delivery row. Deliveries stay pending until they
 * are acknowledged, so an item leaving the warehouse is not lost between the commit and its
 * receipt. FindWarehouseTransaction gives back a recorded outcome.
 */
using Microsoft.Data.Sqlite;
using Protocol;

namespace GameServer.Storage;

public sealed partial class SqliteStorage
{
    public IReadOnlyList<WarehouseEntry> WarehouseEntries(string accountId)
    {
        using var c = Command("SELECT id, item, count, lifes FROM warehouse_items WHERE account_id = $id AND listed = 0 ORDER BY id;");
        c.Parameters.AddWithValue("$id", accountId);
        using var r = c.ExecuteReader();
        var list = new List<WarehouseEntry>();
        while (r.Read()) list.Add(new WarehouseEntry(r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3)));
        return list;
    }

    /// <summary>
    /// Null means no such request was recorded for this account. Refused requests are found as
    /// well, with ok false. Store and TakeFromWarehouse do not look here themselves, so a caller
    /// that may repeat a uid has to ask first.
    /// </summary>
    public WarehouseTransaction? FindWarehouseTransaction(string accountId, string uid)
    {
        using var c = Command("SELECT type, entry_id, item, count, ok FROM warehouse_transactions WHERE account_id = $id AND uid = $uid;");
        c.Parameters.AddWithValue("$id", accountId);
        c.Parameters.AddWithValue("$uid", uid);
        using var r = c.ExecuteReader();
        return r.Read() ? new WarehouseTransaction(r.GetString(0), r.GetInt64(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4) != 0) : null;
    }

    /// <summary>
    /// The item has already left the player when this runs, so a refusal must hand it back: it is
    /// queued as a delivery under refundUid. The result says only whether it was stored.
    /// </summary>
    public bool Store(string accountId, string uid, string item, long count, long lifes, int maxEntriesBefore, string refundUid, DateTime nowUtc)
    {
        string now = Stamp(nowUtc);
        using var tx = BeginImmediate();
        long entries;
        using (var c = Command("SELECT COUNT(*) FROM warehouse_items WHERE account_id = $id;", tx))
        {
            c.Parameters.AddWithValue("$id", accountId);
            entries = (long)c.ExecuteScalar()!;
        }
        // The limit applies to the count before this item: with 49, a warehouse of 49 entries
        // takes a fiftieth and one of 50 refuses.
        bool ok = entries <= maxEntriesBefore;
        // Recorded for both outcomes and in the same transaction as the item's move, so the record
        // and the move cannot disagree. The entry id is given as 0, as the row is not yet
        // inserted.
        RememberWarehouse(tx, accountId, uid, "store", 0, item, count, ok, now);
        if (ok)
            Run("INSERT INTO warehouse_items (account_id, item, count, lifes) VALUES ($id, $i, $c, $l);", tx,
                ("$id", accountId), ("$i", item), ("$c", count), ("$l", lifes));
        else AddItemDelivery(tx, accountId, refundUid, item, count, lifes, now);
        tx.Commit();
        return ok;
    }

    /// <summary>
    /// A withdrawal may take part of an entry. What is taken goes into the delivery queue under the
    /// withdrawal's own uid; a refusal moves nothing and queues nothing.
    /// </summary>
    public bool TakeFromWarehouse(string accountId, string uid, long entryId, long count, DateTime nowUtc)
    {
        string now = Stamp(nowUtc);
        using var tx = BeginImmediate();
        string item = "";
        // These stay at zero when no row matches, which makes the check below refuse a missing
        // entry, another account's entry or a listed one.
        long held = 0, lifes = 0;
        using (var c = Command("SELECT item, count, lifes FROM warehouse_items WHERE id = $e AND account_id = $id AND listed = 0;", tx))
        {
            c.Parameters.AddWithValue("$e", entryId);
            c.Parameters.AddWithValue("$id", accountId);
            using var r = c.ExecuteReader();
            if (r.Read()) { item = r.GetString(0); held = r.GetInt64(1); lifes = r.GetInt64(2); }
        }
        // With 5 held, a count of 1 to 5 is accepted, while 0, a negative count or 6 is refused.
        bool ok = held > 0 && count >= 1 && count <= held;
        RememberWarehouse(tx, accountId, uid, "withdraw", entryId, item, count, ok, now);
        if (ok)
        {
            // Taking all 5 of 5 deletes the row, so no empty entry remains to use up a place;
            // taking 2 leaves 3. The id alone is enough here, because the owner was checked in the
            // same transaction.
            Run(count == held ? "DELETE FROM warehouse_items WHERE id = $e;" : "UPDATE warehouse_items SET count = count - $c WHERE id = $e;", tx,
                ("$e", entryId), ("$c", count));
            AddItemDelivery(tx, accountId, uid, item, count, lifes, now);
        }
        tx.Commit();
        return ok;
    }

    /// <summary>
    /// A delivery is returned on every call until it is acknowledged, so the receiver can meet the
    /// same uid more than once and must tell by it what it already has.
    /// </summary>
    public IReadOnlyList<(string Uid, string Item, long Count, long Lifes)> PendingItemDeliveries(string accountId)
    {
        using var c = Command("SELECT uid, item, count, lifes FROM warehouse_deliveries WHERE account_id = $id AND acked = 0 ORDER BY rowid;");
        c.Parameters.AddWithValue("$id", accountId);
        using var r = c.ExecuteReader();
        var list = new List<(string, string, long, long)>();
        while (r.Read()) list.Add((r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3)));
        return list;
    }

    /// <summary>
    /// Only the first acknowledgement gives true; a repeat or an unknown uid matches no row and
    /// gives false. The row is kept and merely drops out of the pending list.
    /// </summary>
    public bool AckItemDelivery(string accountId, string uid) =>
        Run("UPDATE warehouse_deliveries SET acked = 1 WHERE account_id = $id AND uid = $uid AND acked = 0;", null,
            ("$id", accountId), ("$uid", uid)) > 0;

    private void RememberWarehouse(SqliteTransaction tx, string accountId, string uid, string type, long entryId, string item, long count, bool ok, string now) =>
        Run("INSERT INTO warehouse_transactions (account_id, uid, type, entry_id, item, count, ok, created_utc) " +
            "VALUES ($id, $uid, $t, $e, $i, $c, $ok, $now);", tx,
            ("$id", accountId), ("$uid", uid), ("$t", type), ("$e", entryId), ("$i", item), ("$c", count), ("$ok", ok ? 1 : 0), ("$now", now));

    private void AddItemDelivery(SqliteTransaction tx, string accountId, string uid, string item, long count, long lifes, string now) =>
        Run("INSERT INTO warehouse_deliveries (account_id, uid, item, count, lifes, created_utc) VALUES ($id, $uid, $i, $c, $l, $now);", tx,
            ("$id", accountId), ("$uid", uid), ("$i", item), ("$c", count), ("$l", lifes), ("$now", now));
}
