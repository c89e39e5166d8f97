/*
 * Races two PostgresStorage instances against each other on a database made for the test, and
 * checks that uids, balances, warehouse limits and offers hold up across servers. Most tests open
 * the pair with TwoServers, prepare accounts through one store, and let AtOnce run the same
 * numbered work on both. Which server wins a given step is left to chance, so the assertions look
 * at totals and at the number of winners. Other tests force one particular interleaving with
 * pauses in SQL, or cover the start of a store on an empty or older database.
 */
using GameServer.Storage;

namespace GameServer.Tests.Storage;

/// <summary>
/// Two stores on one PostgreSQL database, as two servers hold them, hammering the same accounts from
/// two threads at once: the money and items must come out as if the requests had been one after another.
/// </summary>
public sealed class SharedDatabaseTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// xUnit creates the class anew for each test, so each has its own empty database and can reuse
    /// account names and uids. Null where PostgreSQL tests do not run.
    /// </summary>
    private readonly string? _database = TestPostgres.Runs ? TestPostgres.CreateDatabase() : null;
    /// <summary>
    /// Stores a test opens are put here for Dispose to close; one left out could still hold
    /// connections when the database is dropped.
    /// </summary>
    private readonly List<IGameStorage> _stores = new();

    public void Dispose()
    {
        // Stores first, then the database they are connected to.
        foreach (var s in _stores) s.Dispose();
        if (_database != null) TestPostgres.Drop(_database);
    }

    private (IGameStorage One, IGameStorage Two) TwoServers()
    {
        var one = new PostgresStorage(_database!);
        var two = new PostgresStorage(_database!);
        _stores.Add(one);
        _stores.Add(two);
        return (one, two);
    }

    /// <summary>Runs the same work on both stores at once, released together, n times each.</summary>
    private static void AtOnce(IGameStorage one, IGameStorage two, int n, Action<IGameStorage, int> work)
    {
        // Neither loop starts until both tasks have reached the barrier; otherwise the first could
        // be well ahead before the second got a thread.
        using var start = new Barrier(2);
        var a = Task.Run(() => { start.SignalAndWait(); for (int i = 0; i < n; i++) work(one, i); });
        var b = Task.Run(() => { start.SignalAndWait(); for (int i = 0; i < n; i++) work(two, i); });
        // Waits for both and rethrows what either threw, so an exception inside the work fails the
        // test.
        Task.WaitAll(a, b);
    }

    [PostgresFact]
    public void The_same_uids_sent_to_two_servers_at_once_are_each_applied_once()
    {
        var (one, two) = TwoServers();
        one.Login("acc", Now);
        var outcomes = new System.Collections.Concurrent.ConcurrentBag<(int, Applied)>();
        // Both servers send the same 200 deposit and 200 withdrawal uids, so each number i
        // collects four outcomes, two of which must be replays: one deposit and one withdrawal.
        AtOnce(one, two, 200, (s, i) =>
        {
            outcomes.Add((i, s.Deposit("acc", $"acc_d{i}", 10, int.MaxValue, $"acc_d{i}_r", Now)));
            outcomes.Add((i, s.Withdraw("acc", $"acc_w{i}", 7, Now)));
        });
        // per uid one server applied it and the other saw a replay
        foreach (var g in outcomes.GroupBy(o => o.Item1))
            Assert.Equal(2, g.Count(o => o.Item2 == Applied.Replay));
        long paid = one.PendingDeliveries("acc").Sum(d => d.Amount);
        // Money is either in the balance or in a pending payout. With all 200 withdrawals done,
        // 1400 is paid out and 600 of the 2000 remains.
        Assert.Equal(200 * 10 - paid, two.BankBalance("acc"));
        // The deposits account for 200 of the Done outcomes; what is left is the number of
        // withdrawals done, each with one payout.
        Assert.Equal(outcomes.Count(o => o.Item2 == Applied.Done) - 200, one.PendingDeliveries("acc").Count);
        Assert.Empty(one.LedgerMismatches());
    }

    [PostgresFact]
    public void Withdrawals_on_two_servers_never_take_more_than_the_balance()
    {
        var (one, two) = TwoServers();
        one.Login("acc", Now);
        Assert.Equal(Applied.Done, one.Deposit("acc", "acc_start", 1000, int.MaxValue, "acc_start_r", Now));
        int paid = 0;
        AtOnce(one, two, 150, (s, i) =>
        {
            // The a or b in the uid makes these 300 separate requests and not replays, so only the
            // balance can stop them. The counter is shared by both threads, hence Interlocked.
            if (s.Withdraw("acc", $"acc_{(s == one ? "a" : "b")}{i}", 7, Now) == Applied.Done) Interlocked.Increment(ref paid);
        });
        // 1000 / 7 allows 142 withdrawals, which take 994 and leave 6.
        Assert.Equal(1000 / 7, paid);
        Assert.Equal(1000 % 7, two.BankBalance("acc"));
        Assert.Empty(one.LedgerMismatches());
    }

    [PostgresFact]
    public void A_car_bought_on_two_servers_at_once_is_paid_once()
    {
        var (one, two) = TwoServers();
        // One account per purchase, with enough for the car: 25000 less 15000 leaves the 10000
        // checked below.
        for (int i = 0; i < 40; i++)
        {
            string acc = $"acc{i}";
            one.Login(acc, Now);
            one.Deposit(acc, acc + "_start", 25000, int.MaxValue, acc + "_start_r", Now);
        }
        var bought = new System.Collections.Concurrent.ConcurrentBag<string>();
        AtOnce(one, two, 40, (s, i) =>
        {
            if (s.BuyCar($"acc{i}", "car0", 15000, Now) == CarPurchase.Bought) bought.Add($"acc{i}");
        });
        // 40 purchases by 40 different accounts: together the two counts show one success per
        // account, and none bought twice.
        Assert.Equal(40, bought.Count);
        Assert.Equal(40, bought.Distinct().Count());
        for (int i = 0; i < 40; i++) Assert.Equal(10000, one.BankBalance($"acc{i}"));
        Assert.Empty(two.LedgerMismatches());
    }

    [PostgresFact]
    public void Stores_on_two_servers_at_once_fill_the_warehouse_to_its_limit_and_no_further()
    {
        var (one, two) = TwoServers();
        one.Login("acc", Now);
        int kept = 0;
        AtOnce(one, two, 20, (s, i) =>
        {
            string uid = $"acc_{(s == one ? "a" : "b")}{i}";
            if (s.Store("acc", uid, "apple", 1, 10000, 20, uid + "_r", Now) == Applied.Done) Interlocked.Increment(ref kept);
        });
        // 40 stores are sent with a limit of 20. The twenty-first entry is still taken, as a store
        // is turned away only once more than 20 would already be there, and the other 19 come back
        // as deliveries.
        Assert.Equal(21, kept);
        Assert.Equal(21, two.WarehouseEntries("acc").Count);
        Assert.Equal(19, one.PendingItemDeliveries("acc").Count);
    }

    [PostgresFact]
    public void One_entry_taken_on_two_servers_at_once_is_handed_out_once()
    {
        var (one, two) = TwoServers();
        one.Login("acc", Now);
        for (int i = 0; i < 30; i++) one.Store("acc", $"acc_s{i}", "katana", 2, 9000, 100, $"acc_s{i}_r", Now);
        // The ids are read before the race, so both servers go for the same entry at the same
        // step.
        var ids = one.WarehouseEntries("acc").Select(e => e.Id).ToList();
        // Each take asks for the full count of 2, so the winner empties the entry and the loser
        // finds nothing. The uids differ, so the loser is not simply a replay.
        AtOnce(one, two, ids.Count, (s, i) => s.TakeFromWarehouse("acc", $"acc_{(s == one ? "a" : "b")}{i}", ids[i], 2, Now));
        Assert.Empty(two.WarehouseEntries("acc"));
        Assert.Equal(30, one.PendingItemDeliveries("acc").Count);
    }

    [PostgresFact]
    public void Each_offer_bought_on_two_servers_at_once_goes_to_one_buyer_and_is_paid_once()
    {
        var (one, two) = TwoServers();
        foreach (string acc in new[] { "seller", "buyer1", "buyer2" })
        {
            one.Login(acc, Now);
            one.Deposit(acc, acc + "_start", 10_000, int.MaxValue, acc + "_start_r", Now);
        }
        for (int i = 0; i < 20; i++) one.Store("seller", $"seller_s{i}", "apple", 1, 10000, 100, $"seller_s{i}_r", Now);
        foreach (var e in one.WarehouseEntries("seller")) Assert.Equal(MarketListing.Listed, one.ListOnMarket("seller", e.Id, 30, Now));
        // A fixed list of offer ids, taken before any is sold, sends both buyers after the same
        // offer at each step.
        var offers = one.MarketPage([], [], 0, 100).Offers.Select(o => o.Id).ToList();
        var outcomes = new System.Collections.Concurrent.ConcurrentBag<MarketPurchase>();
        AtOnce(one, two, offers.Count, (s, i) => outcomes.Add(s.BuyOnMarket(s == one ? "buyer1" : "buyer2", offers[i], 100, int.MaxValue, Now)));
        // 40 attempts on 20 offers: each offer has one buyer, and the other is told SoldOut.
        Assert.Equal(20, outcomes.Count(o => o == MarketPurchase.Bought));
        Assert.Equal(20, outcomes.Count(o => o == MarketPurchase.SoldOut));
        // The seller ends with 10,600. How the 20 offers fall between the buyers varies from run
        // to run, so their balances and entries are checked as sums: 19,400 and 20.
        Assert.Equal(10_000 + 20 * 30, one.BankBalance("seller"));
        Assert.Equal(20_000 - 20 * 30, two.BankBalance("buyer1") + two.BankBalance("buyer2"));
        Assert.Equal(20, one.WarehouseEntries("buyer1").Count + one.WarehouseEntries("buyer2").Count);
        Assert.Empty(one.MarketPage([], [], 0, 100).Offers);
        Assert.Empty(one.LedgerMismatches());
    }

    [PostgresFact]
    public void A_purchase_whose_buyer_is_paid_meanwhile_keeps_the_sellers_balance_within_its_bound()
    {
        const long max = 1000, price = 50;
        var (one, _) = TwoServers();
        // The application name marks this store's connections, so the trigger below can pause the
        // buyer and leave the other server at full speed.
        var buyerServer = new PostgresStorage(_database + ";Application Name=buyer");
        _stores.Add(buyerServer);
        one.Login("seller", Now);
        one.Login("buyer", Now);
        // 900 plus the price of 50 fits under 1000, but after the extra 90 it would be 1040. The
        // purchase therefore must not rely on a seller's balance read before that payment.
        Assert.Equal(Applied.Done, one.Deposit("seller", "seller_start", 900, max, "seller_start_r", Now));
        one.Store("seller", "seller_s", "apple", 1, 10000, 100, "seller_s_r", Now);
        Assert.Equal(MarketListing.Listed, one.ListOnMarket("seller", one.WarehouseEntries("seller")[0].Id, price, Now));
        long offer = Assert.Single(one.MarketPage([], [], 0, 10).Offers).Id;
        // the buyer's command stops after each of its balance statements, so the others' commits land in between
        Sql("CREATE FUNCTION pause_buyer() RETURNS trigger LANGUAGE plpgsql AS $$ BEGIN " +
            "IF current_setting('application_name') = 'buyer' THEN PERFORM pg_sleep(1); END IF; RETURN NULL; END $$;" +
            "CREATE TRIGGER pause_buyer AFTER INSERT ON bank_balances FOR EACH STATEMENT EXECUTE FUNCTION pause_buyer();");

        // the buyer, with no bank row yet, buys; meanwhile its first deposit lands, and the seller is paid
        // 90 by a transaction that holds the seller's row for a moment
        var buy = Task.Run(() => buyerServer.BuyOnMarket("buyer", offer, 100, max, Now));
        // Gives the purchase time to reach its first one-second pause. The deposit then lands
        // within it, and the payment, begun 100 ms later, keeps the seller's row locked for 1.2
        // seconds.
        Thread.Sleep(300);
        var deposit = Task.Run(() => one.Deposit("buyer", "buyer_d", 100, max, "buyer_d_r", Now));
        Thread.Sleep(100);
        // The ledger row goes in with the balance change, 900 + 90 = 990; without it the
        // LedgerMismatches check would fail because of the test's own payment.
        var paid = Task.Run(() => Sql("BEGIN; UPDATE bank_balances SET balance = balance + 90 WHERE account_id = 'seller';" +
            "INSERT INTO bank_ledger (account_id, uid, reason, delta, balance_after, created_utc) VALUES ('seller', 'x', 'x', 90, 990, 'x');" +
            "SELECT pg_sleep(1.2); COMMIT;"));
        Task.WaitAll(buy, deposit, paid);

        Assert.Equal(Applied.Done, deposit.Result);
        Assert.InRange(one.BankBalance("seller"), 0, max);
        Assert.Empty(one.LedgerMismatches());
        // Either outcome of the purchase is accepted, but money and item must agree with it:
        // bought leaves 50 and one entry, not bought leaves 100 and none.
        long bought = buy.Result == MarketPurchase.Bought ? 1 : 0;
        Assert.Equal(100 - bought * price, one.BankBalance("buyer"));
        Assert.Equal(bought, one.WarehouseEntries("buyer").Count);
    }

    private void Sql(string sql)
    {
        // A connection of its own for each call, as this also runs on a background task while the
        // stores are at work.
        using var db = new Npgsql.NpgsqlConnection(_database);
        db.Open();
        using var c = new Npgsql.NpgsqlCommand(sql, db);
        c.ExecuteNonQuery();
    }

    [PostgresFact]
    public void Listings_on_two_servers_at_once_all_go_through_with_offer_ids_of_their_own()
    {
        var (one, two) = TwoServers();
        foreach (string acc in new[] { "seller1", "seller2" })
        {
            one.Login(acc, Now);
            for (int i = 0; i < 30; i++) one.Store(acc, $"{acc}_s{i}", "apple", 1, 10000, 100, $"{acc}_s{i}_r", Now);
        }
        // Entry ids are collected per seller before the race; both threads then only read the
        // dictionary.
        var entries = new[] { "seller1", "seller2" }.ToDictionary(a => a, a => one.WarehouseEntries(a).Select(e => e.Id).ToList());
        var outcomes = new System.Collections.Concurrent.ConcurrentBag<MarketListing>();
        AtOnce(one, two, 30, (s, i) =>
        {
            // Each server lists for its own seller, so the two share no entries and contend only
            // over handing out offer ids.
            string seller = s == one ? "seller1" : "seller2";
            outcomes.Add(s.ListOnMarket(seller, entries[seller][i], 10 + i, Now));
        });
        Assert.All(outcomes, o => Assert.Equal(MarketListing.Listed, o));
        var ids = one.MarketPage([], [], 0, 100).Offers.Select(o => o.Id).ToList();
        // 60 listings must give 60 different ids; the page size of 100 is large enough to show
        // them all.
        Assert.Equal(60, ids.Distinct().Count());
    }

    [PostgresFact]
    public void Offer_ids_go_on_after_those_a_database_gave_out_before_it_drew_them_from_a_sequence()
    {
        // Opened and closed at once, just to have the schema created before it is partly undone
        // below.
        using (var first = new PostgresStorage(_database!)) { }
        // the database as an older server left it: offer ids from the counter row, up to 41
        using (var db = new Npgsql.NpgsqlConnection(_database))
        {
            db.Open();
            using var c = new Npgsql.NpgsqlCommand(
                "DROP SEQUENCE market_offer_ids; DELETE FROM schema_version WHERE version >= 8; " +
                "UPDATE market_counters SET next_value = 41 WHERE name = 'offer';", db);
            c.ExecuteNonQuery();
        }
        var (one, _) = TwoServers();
        one.Login("seller", Now);
        one.Store("seller", "seller_s", "apple", 1, 10000, 100, "seller_s_r", Now);
        Assert.Equal(MarketListing.Listed, one.ListOnMarket("seller", one.WarehouseEntries("seller")[0].Id, 10, Now));
        // The counter stood at 41, so the first id drawn afterwards is 42; starting again from 1
        // would reuse ids already given out.
        Assert.Equal(42, Assert.Single(one.MarketPage([], [], 0, 10).Offers).Id);
    }

    [PostgresFact]
    public void Two_servers_starting_at_once_on_an_empty_database_apply_the_schema_once()
    {
        // Four stores, not just two, start on the empty database, each on its own task. A start
        // that fails over a schema step another has already applied surfaces in WaitAll.
        var starts = Enumerable.Range(0, 4).Select(_ => Task.Run(() => new PostgresStorage(_database!))).ToArray();
        Task.WaitAll(starts);
        foreach (var t in starts) _stores.Add(t.Result);
        starts[0].Result.Login("acc", Now);
        // Written through the first store and read through the last, which shows that both work on
        // the same finished schema.
        Assert.NotNull(starts[3].Result.Find("acc"));
    }
}
