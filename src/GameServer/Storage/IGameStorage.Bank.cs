namespace GameServer.Storage;

/// <summary>A client transaction as the bank remembers it.</summary>
public sealed record BankTransaction(string Type, long Amount, bool Ok);

public enum CarPurchase { Bought, AlreadyOwned, NoMoney }

/// <summary>What became of a request keyed by its uid: applied, refused, or already taken by an earlier or concurrent request.</summary>
public enum Applied { Done, Refused, Replay }

/// <summary>
/// The bank's half of the store. Each money movement is one database transaction that locks the
/// balance, checks it, updates it and writes its ledger row; a transaction id is remembered for good,
/// and of two requests with one id at once (two servers) one is applied and the other reads as a replay.
/// </summary>
public partial interface IGameStorage
{
    long BankBalance(string accountId);

    BankTransaction? FindBankTransaction(string accountId, string uid);

    /// <summary>
    /// Credits a deposit and remembers its uid. A deposit that would take the balance over
    /// <paramref name="maxBalance"/> is refused: the uid is remembered as refused and the amount goes back
    /// as a delivery under <paramref name="refundUid"/>.
    /// </summary>
    Applied Deposit(string accountId, string uid, long amount, long maxBalance, string refundUid, DateTime nowUtc);

    /// <summary>Debits a withdrawal when the balance covers it and keeps the payout as a delivery; remembers the uid either way.</summary>
    Applied Withdraw(string accountId, string uid, long amount, DateTime nowUtc);

    /// <summary>Payouts not yet acknowledged, oldest first.</summary>
    IReadOnlyList<(string Uid, long Amount)> PendingDeliveries(string accountId);

    /// <summary>Marks a payout acknowledged; false when there was none pending under that uid.</summary>
    bool AckDelivery(string accountId, string uid);

    CarPurchase BuyCar(string accountId, string car, long price, DateTime nowUtc);

    /// <summary>Accounts whose balance differs from the sum of their ledger rows (none, in a sound store).</summary>
    IReadOnlyList<string> LedgerMismatches();
}
