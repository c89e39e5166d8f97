using GameServer.Storage;
using Protocol;

namespace GameServer.Services;

/// <summary>
/// The bank of kind 15: balances, deposits, withdrawals, the car purchase. The account is always the
/// connection's own; every request is checked before anything moves, and a transaction id is applied at
/// most once: a repeat gets its first outcome back. Payouts are resent until acknowledged.
/// </summary>
public sealed class BankService(IGameStorage storage, TimeProvider time)
{
    /// <summary>The client keeps the balance in 32 bits.</summary>
    public const long MaxBalance = int.MaxValue;
    public const int MaxUidTail = 64;
    public const string RefundSuffix = "_r";

    /// <summary>The server's own car prices; the price a client sends is never used.</summary>
    public static IReadOnlyDictionary<string, long> CarPrices => global::Protocol.CarPrices.Table;

    private DateTime Now => time.GetUtcNow().UtcDateTime;

    private static string Key(string account) => AccountService.Key(account);

    /// <summary>
    /// A transaction id must be the account's own (its id, "_", then a short tail of letters, digits and
    /// "_"), so one player's ids can never meet another's and the saved record's "#" cannot appear.
    /// </summary>
    public static bool IsOwnUid(string account, string uid)
    {
        if (!uid.StartsWith(account + "_", StringComparison.Ordinal)) return false;
        var tail = uid.AsSpan(account.Length + 1);
        // the refund of a refused deposit takes the deposit's uid and this ending, so no client uid may have it
        if (tail.Length is 0 or > MaxUidTail || tail.EndsWith(RefundSuffix, StringComparison.Ordinal)) return false;
        foreach (char c in tail)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        return true;
    }

    /// <summary>The replies to one bank request of the bound account, for that connection only.</summary>
    public IReadOnlyList<byte[]> Handle(string account, byte sub, BankRequest request) => sub switch
    {
        BankSub.Sync => Sync(account),
        BankSub.Deposit => Deposit(account, request),
        BankSub.Withdraw => Withdraw(account, request),
        BankSub.AckFinished => [],
        BankSub.AckDelivery => Ack(account, request),
        BankSub.Balance => [BankMessages.MoneyCheckReply(storage.BankBalance(Key(account)))],
        BankSub.BuyCar => BuyCar(account, request),
        _ => [],
    };

    /// <summary>
    /// Unacknowledged payouts go again in place of the check (the check's "unfinished withdraw" would make
    /// the client drop its record without the money); with none left, the balance and "nothing pending".
    /// </summary>
    private IReadOnlyList<byte[]> Sync(string account)
    {
        var pending = storage.PendingDeliveries(Key(account));
        if (pending.Count > 0) return pending.Select(d => BankMessages.AddMoneyReply(d.Uid, d.Amount)).ToList();
        return [BankMessages.CheckReply(storage.BankBalance(Key(account)))];
    }

    private IReadOnlyList<byte[]> Deposit(string account, BankRequest request)
    {
        if (!Operation(account, request, "deposit", out string uid, out long money)) return Malformed(request);
        // a uid seen before fails its claim in the store and moves nothing; it is answered from its first outcome
        string refund = uid + RefundSuffix;
        return storage.Deposit(Key(account), uid, money, MaxBalance, refund, Now) switch
        {
            Applied.Done => [BankMessages.SuccessReply(uid)],
            // refused with the wallet already paid: the money goes back as a payout the client acknowledges
            Applied.Refused => [BankMessages.ErrorReply(uid), BankMessages.AddMoneyReply(refund, money)],
            // a repeat, maybe applied meanwhile by another server: its first outcome
            _ => Replay(account, uid, "deposit", money)!,
        };
    }

    private IReadOnlyList<byte[]> Withdraw(string account, BankRequest request)
    {
        if (!Operation(account, request, "withdraw", out string uid, out long money)) return Malformed(request);
        return storage.Withdraw(Key(account), uid, money, Now) switch
        {
            Applied.Done => [BankMessages.AddMoneyReply(uid, money)],
            Applied.Refused => [BankMessages.ErrorReply(uid)],
            _ => Replay(account, uid, "withdraw", money)!,
        };
    }

    private static bool Operation(string account, BankRequest request, string type, out string uid, out long money)
    {
        // a positive whole amount that fits 32 bits; a fraction, a text or a sign is refused
        uid = request.Uid;
        money = request.Money ?? 0;
        return request.Type == type && IsOwnUid(account, uid) && request.Money is >= 1 and <= int.MaxValue;
    }

    // a refused request whose uid is the sender's own is answered, so the client can let go of its record; nothing is kept
    private static IReadOnlyList<byte[]> Malformed(BankRequest request)
    {
        string uid = request.Uid;
        return uid.Length is > 0 and <= 256 ? [BankMessages.ErrorReply(uid)] : [];
    }

    /// <summary>The first outcome of a uid seen before; a uid reused with other fields is refused and nothing moves.</summary>
    private IReadOnlyList<byte[]>? Replay(string account, string uid, string type, long money)
    {
        var known = storage.FindBankTransaction(Key(account), uid);
        if (known == null) return null;
        if (known.Type != type || known.Amount != money || !known.Ok) return [BankMessages.ErrorReply(uid), .. PendingRefund(account, uid)];
        if (type == "withdraw" && storage.PendingDeliveries(Key(account)).Any(d => d.Uid == uid))
            return [BankMessages.AddMoneyReply(uid, money)];
        return [BankMessages.SuccessReply(uid)];
    }

    private IEnumerable<byte[]> PendingRefund(string account, string uid)
    {
        string refund = uid + RefundSuffix;
        foreach (var d in storage.PendingDeliveries(Key(account)))
            if (d.Uid == refund) yield return BankMessages.AddMoneyReply(d.Uid, d.Amount);
    }

    private IReadOnlyList<byte[]> Ack(string account, BankRequest request)
    {
        string uid = request.Uid;
        if (uid.Length > 0) storage.AckDelivery(Key(account), uid);
        return [];
    }

    private IReadOnlyList<byte[]> BuyCar(string account, BankRequest request)
    {
        string car = request.Car;
        if (CarPrices.TryGetValue(car, out long price)) storage.BuyCar(Key(account), car, price, Now);
        return [BankMessages.MoneyCheckReply(storage.BankBalance(Key(account)))];
    }
}
