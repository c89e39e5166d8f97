/*
 * Keeps each account's money in SQLite: a balance row, a ledger of changes, the uids of past
 * requests and the payouts still owed. A movement opens its transaction with BeginImmediate, reads
 * the balance with BalanceIn, decides, and hands that same balance to Move, which writes the new
 * balance and its ledger row together. Only the final Commit makes any of it stick; an early
 * return or an exception disposes the transaction and rolls it back. Payouts wait in
 * bank_deliveries until AckDelivery marks them.
 */
using Microsoft.Data.Sqlite;

namespace GameServer.Storage;

public sealed partial class SqliteStorage
{
    public long BankBalance(string accountId)
    {
        using var c = Command("SELECT balance FROM bank_balances WHERE account_id = $id;");
        c.Parameters.AddWithValue("$id", accountId);
        // An account without a row yields null here, which fails the pattern and reads as a
        // balance of 0.
        return c.ExecuteScalar() is long v ? v : 0;
    }

    public BankTransaction? FindBankTransaction(string accountId, string uid)
    {
        using var c = Command("SELECT type, amount, ok FROM bank_transactions WHERE account_id = $id AND uid = $uid;");
        c.Parameters.AddWithValue("$id", accountId);
        c.Parameters.AddWithValue("$uid", uid);
        using var r = c.ExecuteReader();
        // The ok column holds 1 or 0, so a refused request is still found, with Ok false; null
        // means the uid was not recorded for this account.
        return r.Read() ? new BankTransaction(r.GetString(0), r.GetInt64(1), r.GetInt64(2) != 0) : null;
    }

    public bool Deposit(string accountId, string uid, long amount, long maxBalance, string refundUid, DateTime nowUtc)
    {
        string now = Stamp(nowUtc);
        using var tx = BeginImmediate();
        long balance = BalanceIn(tx, accountId);
        // The limit itself is allowed: with 900 held and a maximum of 1000, a deposit of 100 is
        // accepted and one of 101 refused.
        bool ok = balance + amount <= maxBalance;
        RememberTransaction(tx, accountId, uid, "deposit", amount, ok, now);
        // A refused deposit leaves balance and ledger alone and becomes a payout instead,
        // committed together with its remembered uid, so the amount is never dropped.
        if (ok) Move(tx, accountId, uid, "deposit", amount, balance, now);
        else AddDelivery(tx, accountId, refundUid, amount, now);
        tx.Commit();
        return ok;
    }

    public bool Withdraw(string accountId, string uid, long amount, DateTime nowUtc)
    {
        string now = Stamp(nowUtc);
        using var tx = BeginImmediate();
        long balance = BalanceIn(tx, accountId);
        // Emptying the account is allowed: with 50 held, 50 passes and 51 is refused, so the
        // balance cannot go below zero here.
        bool ok = amount <= balance;
        RememberTransaction(tx, accountId, uid, "withdraw", amount, ok, now);
        if (ok)
        {
            Move(tx, accountId, uid, "withdraw", -amount, balance, now);
            // The payout carries the withdrawal's own uid, so that is the uid to acknowledge,
            // whereas a refused deposit pays out under its refundUid.
            AddDelivery(tx, accountId, uid, amount, now);
        }
        tx.Commit();
        return ok;
    }

    public IReadOnlyList<(string Uid, long Amount)> PendingDeliveries(string accountId)
    {
        using var c = Command("SELECT uid, amount FROM bank_deliveries WHERE account_id = $id AND acked = 0 ORDER BY rowid;");
        c.Parameters.AddWithValue("$id", accountId);
        using var r = c.ExecuteReader();
        var list = new List<(string, long)>();
        while (r.Read()) list.Add((r.GetString(0), r.GetInt64(1)));
        return list;
    }

    /// <summary>
    /// The acked = 0 condition makes a repeated acknowledgement touch no row and return false.
    /// </summary>
    public bool AckDelivery(string accountId, string uid) =>
        Run("UPDATE bank_deliveries SET acked = 1 WHERE account_id = $id AND uid = $uid AND acked = 0;", null,
            ("$id", accountId), ("$uid", uid)) > 0;

    public CarPurchase BuyCar(string accountId, string car, long price, DateTime nowUtc)
    {
        string now = Stamp(nowUtc);
        using var tx = BeginImmediate();
        using (var owned = Command("SELECT 1 FROM cars WHERE account_id = $id AND model = $m;", tx))
        {
            owned.Parameters.AddWithValue("$id", accountId);
            owned.Parameters.AddWithValue("$m", car);
            // Nothing has been written at this point, so returning just ends the transaction and
            // releases the lock.
            if (owned.ExecuteScalar() != null) return CarPurchase.AlreadyOwned;
        }
        long balance = BalanceIn(tx, accountId);
        if (price > balance) return CarPurchase.NoMoney;
        // There is no request uid for a car, so the ledger row gets one built from the model. A
        // price of 200 on a balance of 500 is passed as a delta of -200 and leaves 300.
        Move(tx, accountId, "car:" + car, "car", -price, balance, now);
        using (var add = Command("INSERT INTO cars (account_id, model) VALUES ($id, $m);", tx))
        {
            add.Parameters.AddWithValue("$id", accountId);
            add.Parameters.AddWithValue("$m", car);
            add.ExecuteNonQuery();
        }
        tx.Commit();
        return CarPurchase.Bought;
    }

    public IReadOnlyList<string> LedgerMismatches()
    {
        // The first half finds balances that differ from their ledger sum, counting a missing
        // ledger as 0; the second finds ledger rows whose account has no balance row, which the
        // first cannot see. UNION lists an account once.
        using var c = Command(
            "SELECT b.account_id FROM bank_balances b LEFT JOIN (SELECT account_id, SUM(delta) AS s FROM bank_ledger GROUP BY account_id) l " +
            "ON l.account_id = b.account_id WHERE b.balance <> COALESCE(l.s, 0) " +
            "UNION SELECT l.account_id FROM bank_ledger l LEFT JOIN bank_balances b ON b.account_id = l.account_id WHERE b.account_id IS NULL;");
        using var r = c.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    }

    // the write lock is taken before the balance is read, so no other writer sits between check and update
    private SqliteTransaction BeginImmediate() => _db.BeginTransaction(deferred: false);

    private long BalanceIn(SqliteTransaction tx, string accountId)
    {
        using var c = Command("SELECT balance FROM bank_balances WHERE account_id = $id;", tx);
        c.Parameters.AddWithValue("$id", accountId);
        return c.ExecuteScalar() is long v ? v : 0;
    }

    /// <summary>
    /// The balance is overwritten with a computed value rather than adjusted in SQL, so
    /// balanceBefore must have been read inside this same transaction.
    /// </summary>
    private void Move(SqliteTransaction tx, string accountId, string uid, string reason, long delta, long balanceBefore, string now)
    {
        // An overflow throws before either row is written, and the caller's uncommitted
        // transaction then undoes what it wrote earlier.
        long after = checked(balanceBefore + delta);
        Run("INSERT INTO bank_balances (account_id, balance) VALUES ($id, $b) ON CONFLICT(account_id) DO UPDATE SET balance = $b;", tx,
            ("$id", accountId), ("$b", after));
        Run("INSERT INTO bank_ledger (account_id, uid, reason, delta, balance_after, created_utc) VALUES ($id, $uid, $r, $d, $b, $now);", tx,
            ("$id", accountId), ("$uid", uid), ("$r", reason), ("$d", delta), ("$b", after), ("$now", now));
    }

    private void RememberTransaction(SqliteTransaction tx, string accountId, string uid, string type, long amount, bool ok, string now) =>
        Run("INSERT INTO bank_transactions (account_id, uid, type, amount, ok, created_utc) VALUES ($id, $uid, $t, $a, $ok, $now);", tx,
            ("$id", accountId), ("$uid", uid), ("$t", type), ("$a", amount), ("$ok", ok ? 1 : 0), ("$now", now));

    /// <summary>
    /// The insert sets no acked value, so a new payout counts as pending through the column's
    /// default.
    /// </summary>
    private void AddDelivery(SqliteTransaction tx, string accountId, string uid, long amount, string now) =>
        Run("INSERT INTO bank_deliveries (account_id, uid, amount, created_utc) VALUES ($id, $uid, $a, $now);", tx,
            ("$id", accountId), ("$uid", uid), ("$a", amount), ("$now", now));
}
