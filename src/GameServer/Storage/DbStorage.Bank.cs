using System.Data.Common;

namespace GameServer.Storage;

public abstract partial class DbStorage
{
    public long BankBalance(string accountId) =>
        Read(s => s.Long("SELECT balance FROM bank_balances WHERE account_id = @id;", 0, ("@id", accountId)));

    public BankTransaction? FindBankTransaction(string accountId, string uid) => Read(s => s.One(
        "SELECT type, amount, ok FROM bank_transactions WHERE account_id = @id AND uid = @uid;",
        r => new BankTransaction(r.GetString(0), r.GetInt64(1), r.GetInt64(2) != 0), ("@id", accountId), ("@uid", uid)));

    public Applied Deposit(string accountId, string uid, long amount, long maxBalance, string refundUid, DateTime nowUtc) =>
        // refused with the wallet already paid: the money goes back as a payout under the refund's uid
        MoveMoney(accountId, uid, "deposit", amount, amount, "balance + @a <= @max", refundUid, paidWhenOk: false, maxBalance, Stamp(nowUtc));

    public Applied Withdraw(string accountId, string uid, long amount, DateTime nowUtc) =>
        MoveMoney(accountId, uid, "withdraw", amount, -amount, "@a <= balance", uid, paidWhenOk: true, 0, Stamp(nowUtc));

    /// <summary>
    /// A deposit or a withdrawal in one command: the balance locked (its row made when missing), the uid
    /// claimed with its outcome under that lock, then the money moved with its ledger row when it was
    /// allowed, and the payout kept (of a withdrawal, or the refund of a refused deposit). A taken uid, by a
    /// request committed meanwhile on another server (which held the lock first), fails the claim and with it
    /// the whole command: a replay, and nothing moves.
    /// </summary>
    private Applied MoveMoney(string accountId, string uid, string type, long amount, long delta, string allowed,
        string payUid, bool paidWhenOk, long maxBalance, string now)
    {
        const string Claimed = "SELECT 1 FROM bank_transactions t WHERE t.account_id = @id AND t.uid = @uid AND t.ok = 1";
        try
        {
            return Batch(
                LockBalanceSql +
                "INSERT INTO bank_transactions (account_id, uid, type, amount, ok, created_utc) " +
                $"SELECT @id, @uid, @t, @a, CASE WHEN {allowed} THEN 1 ELSE 0 END, @now FROM bank_balances WHERE account_id = @id;" +
                $"UPDATE bank_balances SET balance = balance + @d WHERE account_id = @id AND EXISTS ({Claimed});" +
                "INSERT INTO bank_ledger (account_id, uid, reason, delta, balance_after, created_utc) " +
                $"SELECT @id, @uid, @t, @d, b.balance, @now FROM bank_balances b WHERE b.account_id = @id AND EXISTS ({Claimed});" +
                "INSERT INTO bank_deliveries (account_id, uid, amount, created_utc) " +
                "SELECT @id, @pay, @a, @now FROM bank_transactions WHERE account_id = @id AND uid = @uid AND ok = @paid;" +
                "SELECT ok FROM bank_transactions WHERE account_id = @id AND uid = @uid;",
                [("@id", accountId), ("@uid", uid), ("@t", type), ("@a", amount), ("@d", delta), ("@max", maxBalance),
                    ("@pay", payUid), ("@paid", paidWhenOk ? 1L : 0L), ("@now", now)],
                r => r.Read() && r.GetInt64(0) == 1 ? Applied.Done : Applied.Refused);
        }
        catch (DbException e) when (Dialect.IsDuplicate(e, "bank_transactions"))
        {
            return Applied.Replay;
        }
    }

    public IReadOnlyList<(string Uid, long Amount)> PendingDeliveries(string accountId) => Read(s => s.List(
        "SELECT uid, amount FROM bank_deliveries WHERE account_id = @id AND acked = 0 ORDER BY created_utc, uid;",
        r => (r.GetString(0), r.GetInt64(1)), ("@id", accountId)));

    // synced: the game forgets an applied payout once its server reports none pending, so a lost ack would credit it twice
    public bool AckDelivery(string accountId, string uid) =>
        Commit("UPDATE bank_deliveries SET acked = 1 WHERE account_id = @id AND uid = @uid AND acked = 0;", ("@id", accountId), ("@uid", uid)) > 0;

    public CarPurchase BuyCar(string accountId, string car, long price, DateTime nowUtc)
    {
        string now = Stamp(nowUtc);
        return Attempt(s =>
        {
            // the car row first: of two purchases at once on two servers, the second finds it and pays nothing
            if (s.Run("INSERT INTO cars (account_id, model) VALUES (@id, @m) ON CONFLICT (account_id, model) DO NOTHING;",
                    ("@id", accountId), ("@m", car)) == 0)
                return (CarPurchase.AlreadyOwned, false);
            long balance = LockBalance(s, accountId);
            if (price > balance) return (CarPurchase.NoMoney, false);
            Move(s, accountId, "car:" + car, "car", -price, balance, now);
            return (CarPurchase.Bought, true);
        });
    }

    public IReadOnlyList<string> LedgerMismatches() => Read(s => s.List(
        "SELECT b.account_id FROM bank_balances b LEFT JOIN (SELECT account_id, SUM(delta) AS s FROM bank_ledger GROUP BY account_id) l " +
        "ON l.account_id = b.account_id WHERE b.balance <> COALESCE(l.s, 0) " +
        "UNION SELECT l.account_id FROM bank_ledger l LEFT JOIN bank_balances b ON b.account_id = l.account_id WHERE b.account_id IS NULL;",
        r => r.GetString(0)));

    /// <summary>The balance, its row made when missing and locked until the transaction ends (one statement on both engines).</summary>
    protected static long LockBalance(Sql s, string accountId) =>
        s.Long(LockBalanceSql[..^1] + " RETURNING balance;", 0, ("@id", accountId));

    private const string LockBalanceSql =
        "INSERT INTO bank_balances (account_id, balance) VALUES (@id, 0) ON CONFLICT (account_id) DO UPDATE SET balance = bank_balances.balance;";

    /// <summary>Moves money on a balance locked by <see cref="LockBalance"/> and writes its ledger row.</summary>
    protected static void Move(Sql s, string accountId, string uid, string reason, long delta, long balanceBefore, string now)
    {
        long after = checked(balanceBefore + delta);
        s.Run("UPDATE bank_balances SET balance = @b WHERE account_id = @id;", ("@id", accountId), ("@b", after));
        s.Run("INSERT INTO bank_ledger (account_id, uid, reason, delta, balance_after, created_utc) VALUES (@id, @uid, @r, @d, @b, @now);",
            ("@id", accountId), ("@uid", uid), ("@r", reason), ("@d", delta), ("@b", after), ("@now", now));
    }
}
