/*
 * Drives the bank through a real hub connection: a test picks a storage engine with Use, gets a
 * FakePeer bound to an account, sends request frames and reads the JSON replies of kind 15.
 * Balance and Balanced then look past the protocol into storage, so an answer and what was booked
 * are checked apart. Use has to run first, because the helpers share the fixture it creates. Ask
 * empties the peer before sending, so its result belongs to one request, while a bare Send leaves
 * its replies in the peer.
 */
using System.Text;
using System.Text.Json;
using GameServer.Services;
using GameServer.Tests.Rooms;
using GameServer.Tests.Storage;
using Protocol;

namespace GameServer.Tests.Services;

public sealed class BankTests : IClassFixture<PostgresClassDatabase>, IDisposable
{
    private const string A = "and_alice_1";
    private const string B = "and_bob_2";
    private readonly PostgresClassDatabase _db;
    private HubFixture _f = null!;

    public BankTests(PostgresClassDatabase db) => _db = db;

    private void Use(string engine) => _f = new HubFixture(engine, _db);

    public void Dispose() => _f?.Dispose();

    /// <summary>
    /// The uid starts with the account that owns it, which the server checks, and differs by the
    /// three-digit n: n = 12 ends in "012_Ab2Z9". The digit in the tail repeats after ten, so only
    /// the padded part keeps uids apart.
    /// </summary>
    private static string Uid(string account, int n) => $"{account}_20261227120000{n:D3}_Ab{n % 10}Z9";

    /// <summary>
    /// The first byte is the message kind, so the JSON starts at offset 1. Replies stay in arrival
    /// order, and ToList parses them now, so clearing the peer later does not change the result.
    /// </summary>
    private static List<JsonElement> Replies(FakePeer p) =>
        p.OfKind(15).Select(m => JsonDocument.Parse(Encoding.UTF8.GetString(m, 1, m.Length - 1)).RootElement).ToList();

    /// <summary>
    /// One string holds both the number and the order of the replies: a refusal followed by a
    /// refund reads "transaction_error add_money", and no reply reads "".
    /// </summary>
    private static string Names(FakePeer p) => string.Join(" ", Replies(p).Select(r => r.GetProperty("a").GetString()));

    /// <summary>
    /// Clearing first is what lets callers use Assert.Single and r[0]. The replies are read as soon
    /// as Send returns, so the hub must have recorded them in the peer by then.
    /// </summary>
    private List<JsonElement> Ask(FakePeer p, byte[] request)
    {
        p.Clear();
        _f.Send(p, request);
        return Replies(p);
    }

    /// <summary>
    /// Storage is keyed by AccountService.Key(account), not by the raw account the messages carry.
    /// Reading it directly causes no reply and re-sends no pending payout, unlike Synced.
    /// </summary>
    private long Balance(string account) => _f.Storage.BankBalance(AccountService.Key(account));

    private void Balanced() => Assert.Empty(_f.Storage.LedgerMismatches());

    /// <summary>
    /// Passes only if the sync brings a single transaction_check. A withdrawal still waiting for
    /// its ack is answered with add_money instead, so a call to this also shows that no payout is
    /// outstanding.
    /// </summary>
    private long Synced(FakePeer p, string account)
    {
        var r = Ask(p, BankMessages.SyncRequest(account));
        var check = Assert.Single(r);
        Assert.Equal("transaction_check", check.GetProperty("a").GetString());
        Assert.False(check.GetProperty("f").GetBoolean());
        return check.GetProperty("v").GetInt64();
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void A_deposit_replayed_a_thousand_times_is_credited_once_and_answered_each_time(string engine)
    {
        Use(engine);
        var p = _f.Player(A);
        // Made once outside the loop, so all 1000 requests are the same transaction. The balance
        // must end at 250, not 250000.
        string uid = Uid(A, 1);
        for (int i = 0; i < 1000; i++)
        {
            var r = Ask(p, BankMessages.DepositRequest(A, uid, 250));
            Assert.Equal("transaction_succes", Assert.Single(r).GetProperty("a").GetString());
            Assert.Equal(uid, r[0].GetProperty("uid").GetString());
        }
        Assert.Equal(250, Synced(p, A));
        Balanced();
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void A_withdrawal_is_paid_out_again_on_every_sync_until_acknowledged_and_only_once_in_the_ledger(string engine)
    {
        Use(engine);
        var p = _f.Player(A);
        Ask(p, BankMessages.DepositRequest(A, Uid(A, 1), 500));
        string uid = Uid(A, 2);
        var r = Ask(p, BankMessages.WithdrawRequest(A, uid, 120));
        Assert.Equal(("add_money", uid, 120L), (r[0].GetProperty("a").GetString(), r[0].GetProperty("uid").GetString(), r[0].GetProperty("m").GetInt64()));
        // The 120 leaves the balance when the withdrawal is accepted, not when it is acknowledged:
        // 500 - 120 = 380 while the payout is still pending.
        Assert.Equal(380, Balance(A));

        // lost ack: the sync and the replayed request bring the same payout, nothing more is taken
        Assert.Equal("add_money", Names(p.Also(() => Ask(p, BankMessages.SyncRequest(A)))));
        Assert.Equal("add_money", Names(p.Also(() => Ask(p, BankMessages.WithdrawRequest(A, uid, 120)))));
        Assert.Equal(380, Balance(A));

        // two acks, as the client sends them; the second and an unknown one change nothing
        _f.Send(p, BankMessages.Ack(BankSub.AckDelivery, uid));
        _f.Send(p, BankMessages.Ack(BankSub.AckDelivery, uid));
        _f.Send(p, BankMessages.Ack(BankSub.AckDelivery, Uid(A, 99)));
        // Synced fails while a payout is pending, so this shows that the ack closed the delivery
        // as well as that the balance stayed at 380.
        Assert.Equal(380, Synced(p, A));
        // Once acknowledged, the same request is answered with plain success. Another add_money
        // here would hand the client the 120 a second time.
        Assert.Equal("transaction_succes", Names(p.Also(() => Ask(p, BankMessages.WithdrawRequest(A, uid, 120)))));
        Assert.Equal(380, Balance(A));
        Balanced();
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void A_withdrawal_above_the_balance_is_refused_with_nothing_moved_and_stays_refused(string engine)
    {
        Use(engine);
        var p = _f.Player(A);
        Ask(p, BankMessages.DepositRequest(A, Uid(A, 1), 100));
        string uid = Uid(A, 2);
        // 101 is one more than the 100 on the account, the smallest amount that must be refused.
        Assert.Equal("transaction_error", Names(p.Also(() => Ask(p, BankMessages.WithdrawRequest(A, uid, 101)))));
        Assert.Equal(100, Synced(p, A));
        // a later deposit does not turn the refused uid into a payout
        Ask(p, BankMessages.DepositRequest(A, Uid(A, 3), 100));
        // The balance is now 200 and would cover 101, so this refusal can only come from the
        // remembered outcome of the uid.
        Assert.Equal("transaction_error", Names(p.Also(() => Ask(p, BankMessages.WithdrawRequest(A, uid, 101)))));
        Assert.Equal(200, Synced(p, A));
        Balanced();
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void Another_accounts_id_or_uid_moves_nothing_and_acks_need_a_bound_account(string engine)
    {
        Use(engine);
        var bob = _f.Player(B);
        Ask(bob, BankMessages.DepositRequest(B, Uid(B, 1), 300));
        var p = _f.Player(A);
        // the bob id on alice's connection: no answer at all
        Assert.Empty(Ask(p, BankMessages.WithdrawRequest(B, Uid(B, 2), 300)));
        Assert.Empty(Ask(p, BankMessages.SyncRequest(B)));
        // alice's own id with a uid of bob's: refused
        Assert.Equal("transaction_error", Names(p.Also(() => Ask(p, BankMessages.WithdrawRequest(A, Uid(B, 3), 1)))));
        // Bob's 300 is intact after three tries: his id for a withdrawal, his id for a sync, and a
        // uid of his under alice's id.
        Assert.Equal(300, Balance(B));
        Assert.Equal(0, Balance(A));

        // an ack on a connection bound to nothing is dropped
        var stranger = _f.Connect();
        // Leaves a payout of 50 pending for bob. The sync after the stranger's ack must still
        // bring add_money; a transaction_check would mean the ack had counted.
        Ask(bob, BankMessages.WithdrawRequest(B, Uid(B, 4), 50));
        _f.Send(stranger, BankMessages.Ack(BankSub.AckDelivery, Uid(B, 4)));
        Assert.Equal("add_money", Names(bob.Also(() => Ask(bob, BankMessages.SyncRequest(B)))));
        Balanced();
    }

    /// <summary>
    /// Raw JSON fragments, pasted into the body without quotes of their own: "\"100\"" arrives as a
    /// JSON string and "null" as a JSON null. 2147483648 is int.MaxValue + 1, and 1e3 is refused
    /// for its form although its value is a whole 1000.
    /// </summary>
    public static TheoryData<string> BadAmounts => new()
    {
        "-5", "0", "1.5", "\"100\"", "2147483648", "1e3", "null",
    };

    /// <summary>
    /// Engines.Times puts the engine in front of each row, so the engine is the first parameter of
    /// the tests fed this way.
    /// </summary>
    public static IEnumerable<object[]> BadAmountsOnEngines => Engines.Times(BadAmounts);

    [Theory]
    [MemberData(nameof(BadAmountsOnEngines))]
    public void A_negative_fractional_text_or_oversized_amount_is_refused_and_its_uid_stays_free(string engine, string money)
    {
        Use(engine);
        var p = _f.Player(A);
        string uid = Uid(A, 1);
        // Deposit and withdrawal share one uid. Neither refusal may record it, or the proper
        // deposit of 10 at the end, which differs in amount, would be refused as a reused uid.
        foreach (var (sub, type) in new[] { (BankSub.Deposit, "deposit"), (BankSub.Withdraw, "withdraw") })
        {
            string json = $"{{\"user_id\":\"{A}\",\"uid\":\"{uid}\",\"money\":{money},\"type\":\"{type}\"}}";
            var r = Ask(p, Frame(sub, json));
            Assert.Equal("transaction_error", Assert.Single(r).GetProperty("a").GetString());
        }
        Assert.Equal(0, Synced(p, A));
        Assert.Equal("transaction_succes", Names(p.Also(() => Ask(p, BankMessages.DepositRequest(A, uid, 10)))));
        Assert.Equal(10, Balance(A));
        Balanced();
    }

    /// <summary>
    /// Each row pairs a sub-command byte with a type text that does not match it; an empty type
    /// counts as a mismatch too.
    /// </summary>
    public static IEnumerable<object[]> DisagreeingTypes => Engines.Times(
    [
        [BankSub.Deposit, "withdraw"],
        [BankSub.Withdraw, "deposit"],
        [BankSub.Deposit, ""],
    ]);

    [Theory]
    [MemberData(nameof(DisagreeingTypes))]
    public void A_sub_command_and_type_that_disagree_are_refused(string engine, byte sub, string type)
    {
        Use(engine);
        var p = _f.Player(A);
        // Puts 100 on the account so that the withdrawal of 50 could be paid. The refusal is then
        // due to the mismatch and not to a lack of money.
        Ask(p, BankMessages.DepositRequest(A, Uid(A, 1), 100));
        string json = $"{{\"user_id\":\"{A}\",\"uid\":\"{Uid(A, 2)}\",\"money\":50,\"type\":\"{type}\"}}";
        Assert.Equal("transaction_error", Names(p.Also(() => Ask(p, Frame(sub, json)))));
        Assert.Equal(100, Synced(p, A));
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void A_uid_reused_with_another_amount_is_refused_without_effect(string engine)
    {
        Use(engine);
        var p = _f.Player(A);
        // A uid stands for one kind and one amount. After the deposit of 100, neither a deposit of
        // 1000 nor a withdrawal of the same 100 may use it, and the balance stays at 100.
        string uid = Uid(A, 1);
        Ask(p, BankMessages.DepositRequest(A, uid, 100));
        Assert.Equal("transaction_error", Names(p.Also(() => Ask(p, BankMessages.DepositRequest(A, uid, 1000)))));
        Assert.Equal("transaction_error", Names(p.Also(() => Ask(p, BankMessages.WithdrawRequest(A, uid, 100)))));
        Assert.Equal(100, Synced(p, A));
        Balanced();
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void A_deposit_the_balance_cannot_hold_is_refused_and_refunded_once_under_a_derived_uid(string engine)
    {
        Use(engine);
        var p = _f.Player(A);
        // Leaves room for exactly 10 more below int.MaxValue, so the deposit of 11 goes over by
        // one.
        Ask(p, BankMessages.DepositRequest(A, Uid(A, 1), int.MaxValue - 10));
        string uid = Uid(A, 2);
        var r = Ask(p, BankMessages.DepositRequest(A, uid, 11));
        Assert.Equal("transaction_error add_money", Names(p));
        // The client has already given up the 11, so the refusal in r[0] is followed by a payout
        // in r[1] under the deposit's uid plus "_r". That payout needs an ack of its own, like a
        // withdrawal.
        Assert.Equal((uid + "_r", 11L), (r[1].GetProperty("uid").GetString(), r[1].GetProperty("m").GetInt64()));
        // the replay brings the same refund while it is unacknowledged, then the refusal alone
        Assert.Equal("transaction_error add_money", Names(p.Also(() => Ask(p, BankMessages.DepositRequest(A, uid, 11)))));
        _f.Send(p, BankMessages.Ack(BankSub.AckDelivery, uid + "_r"));
        Assert.Equal("transaction_error", Names(p.Also(() => Ask(p, BankMessages.DepositRequest(A, uid, 11)))));
        // The refund does not touch the balance: the 11 never entered it, so paying them out takes
        // nothing off.
        Assert.Equal(int.MaxValue - 10, Synced(p, A));
        // the derived ending is the server's: a client uid with it is refused
        Assert.Equal("transaction_error", Names(p.Also(() => Ask(p, BankMessages.WithdrawRequest(A, Uid(A, 3) + "_r", 5)))));
        Balanced();
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void A_car_costs_the_servers_price_whatever_the_client_says_and_is_bought_once(string engine)
    {
        Use(engine);
        var p = _f.Player(A);
        // Taken from the server's own table, so the sums below hold whatever the car costs.
        long price = BankService.CarPrices["car0"];
        Ask(p, BankMessages.DepositRequest(A, Uid(A, 1), price + 100));

        // The client claims a price of 1. With price + 100 on the account, the server's price
        // leaves 100, while the claimed one would leave price + 99.
        var r = Ask(p, BankMessages.BuyCarRequest(A, "car0", 1));
        Assert.Equal(100, Assert.Single(r).GetProperty("v").GetInt64());
        Assert.Equal(new[] { "car0" }, _f.Storage.Cars(AccountService.Key(A)));
        // owned already: nothing charged; unknown car and too little money: nothing at all
        Ask(p, BankMessages.DepositRequest(A, Uid(A, 2), price));
        Ask(p, BankMessages.BuyCarRequest(A, "car0", price));
        Ask(p, BankMessages.BuyCarRequest(A, "rocket", 1));
        // The account holds price + 100 here, so this line tests a lack of money only as long as
        // car2 costs more than that.
        Ask(p, BankMessages.BuyCarRequest(A, "car2", 1));
        Assert.Equal(price + 100, Balance(A));
        Assert.Equal(new[] { "car0" }, _f.Storage.Cars(AccountService.Key(A)));
        Assert.Equal(price + 100, Ask(p, BankMessages.BalanceRequest(A))[0].GetProperty("v").GetInt64());
        Balanced();
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public void The_ledger_and_the_remembered_uids_outlive_a_restart_of_the_store(string engine)
    {
        Use(engine);
        var p = _f.Player(A);
        string uid = Uid(A, 1);
        Ask(p, BankMessages.DepositRequest(A, uid, 70));
        Ask(p, BankMessages.WithdrawRequest(A, Uid(A, 2), 20));
        // Opens a second store on the same data, so what it returns was persisted and not just
        // held in memory: 70 - 20 = 50, the deposit's uid, and the 20 still pending because no ack
        // was sent.
        using var again = _f.Store.Open();
        Assert.Equal(50, again.BankBalance(AccountService.Key(A)));
        Assert.NotNull(again.FindBankTransaction(AccountService.Key(A), uid));
        Assert.Equal(new[] { (Uid(A, 2), 20L) }, again.PendingDeliveries(AccountService.Key(A)));
        Assert.Empty(again.LedgerMismatches());
    }

    /// <summary>
    /// Builds a request by hand for bodies with a bad amount or a contradicting type. Requests have
    /// two leading bytes, kind 15 and the sub-command, so the JSON starts at offset 2, not 1 as in
    /// the replies.
    /// </summary>
    private static byte[] Frame(byte sub, string json)
    {
        var body = Encoding.UTF8.GetBytes(json);
        var m = new byte[body.Length + 2];
        m[0] = 15;
        m[1] = sub;
        body.CopyTo(m, 2);
        return m;
    }
}

/// <summary>
/// Lets a test write Names(p.Also(() =&gt; Ask(p, request))): the action runs first and fills the
/// peer, then Names reads that same peer. The list Ask returns is dropped on the way.
/// </summary>
internal static class PeerExtensions
{
    /// <summary>Runs the action (which records into the peer) and hands the peer back, for reading what it got.</summary>
    public static FakePeer Also(this FakePeer p, Action act)
    {
        act();
        return p;
    }
}
