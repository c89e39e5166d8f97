/*
 * Plays the market protocol against a running server and then reads the server's SQLite data to
 * check that money, offers and items agree. Three tests run a LiveServer inside the test process;
 * the kill test starts a child process instead, because it has to die in mid-work. The helpers
 * stack up: PlayerAsync logs a client in and may fill its bank, SellAsync stores and lists goods,
 * OfferIdsAsync reads a page, and AskAsync sends a request and names the answer. Goods must be on
 * sale before a buyer reads the page, since purchases use the ids found there.
 */
using System.Text;
using System.Text.Json;
using GameServer.Services;
using GameServer.Storage;
using Microsoft.Data.Sqlite;
using Protocol;

namespace GameServer.Tests.EndToEnd;

/// <summary>The market against the real server over TLS, and a server process killed while purchases are made.</summary>
public class MarketEndToEndTests
{
    /// <summary>
    /// Requests go out under this stall number and Answer drops replies that carry another one, so
    /// a stray reply cannot pass for a result.
    /// </summary>
    private const int Stall = 7001;
    /// <summary>
    /// The same setting that Server() changes through its options, spelled as an environment
    /// variable for the child process; .NET configuration reads the double underscore as a section
    /// separator.
    /// </summary>
    private const string NoAge = "GameServer__MarketMinAccountHours";

    /// <summary>
    /// The same account and number give the same id again, so requests meant to be distinct need
    /// their own n. Here 1 is the deposit, 9 the extra axe and 100 upwards the goods for sale; D5
    /// pads 9 to 00009.
    /// </summary>
    private static string Uid(string account, int n) => $"{account}_20261227120000000_{n:D5}";

    /// <summary>
    /// Accounts in these tests are seconds old when they trade, so the minimum account age has to
    /// be out of the way.
    /// </summary>
    private static LiveServer Server() => new() { Configure = o => o.MarketMinAccountHours = -1 };

    /// <summary>
    /// Null covers three cases alike: no message, one that does not parse as a market answer, and
    /// one for another stall.
    /// </summary>
    private static JsonElement? Answer(byte[]? m) =>
        m != null && MarketMessages.TryReadAnswer(m, out long stall, out var a) && stall == Stall ? a : null;

    /// <summary>
    /// Yields an empty string where Answer yields null, so a timeout shows up in an assertion as ""
    /// instead of an exception.
    /// </summary>
    private static string Action(byte[]? m) => Answer(m)?.GetProperty("action").GetString() ?? "";

    /// <summary>
    /// Next throws away whatever does not match, so messages of other kinds that arrived earlier
    /// are gone after this call.
    /// </summary>
    private static byte[]? NextAnswer(ProtocolPeer p, int millis = 3000) => p.Next(m => m[0] == 107 && Answer(m) != null, millis);

    /// <summary>
    /// The reply is not tied to the request: the first market answer to come is taken. Use it only
    /// when no earlier answer is still outstanding, or the result belongs to the wrong request.
    /// </summary>
    private static async Task<string> AskAsync(ProtocolPeer p, byte[] request, int millis = 3000)
    {
        await p.SendAsync(request);
        return Action(NextAnswer(p, millis));
    }

    /// <summary>
    /// Waits for the page with the long default patience and throws TimeoutException when none
    /// comes. The kill test's catch filter names that exception, so changing the type here means
    /// changing it there.
    /// </summary>
    private static async Task<List<long>> OfferIdsAsync(ProtocolPeer p, int page = 1)
    {
        await p.SendAsync(MarketMessages.PageRequest(Stall, page, [], []));
        // a late answer to an earlier request is no page
        var a = Answer(p.Next(m => m[0] == 107 && Action(m) == MarketMessages.Products)) ?? throw new TimeoutException("no page");
        return a.GetProperty("items").EnumerateArray().Select(e => e.GetProperty("id").GetInt64()).ToList();
    }

    /// <summary>A seller's items stored in its warehouse and offered, one kind-15 and one kind-11 request each.</summary>
    private static async Task SellAsync(ProtocolPeer p, string account, int offers, long price)
    {
        // Waiting for each kind-15 reply before going on makes sure the goods are stored when the
        // warehouse is listed below. The counts differ per item: 1, 2, 3 and so on.
        for (int i = 0; i < offers; i++)
        {
            await p.SendAsync(WarehouseMessages.StoreRequest(account, Uid(account, 100 + i), "apple", 1 + i, 10000));
            Assert.NotNull(p.NextOfKind(15));
        }
        await p.SendAsync(MarketMessages.WarehouseRequest(Stall, account));
        // Listing needs the server's own entry ids, which the store replies are not read for, so
        // the warehouse is asked for them.
        var entries = Answer(NextAnswer(p))!.Value.GetProperty("items").EnumerateArray().Select(e => e.GetProperty("id").GetInt64()).ToList();
        // Holds only if the account's warehouse was empty before, so call this once per seller and
        // store other goods afterwards.
        Assert.Equal(offers, entries.Count);
        foreach (long entry in entries)
            Assert.Equal(MarketMessages.ProductAdd, await AskAsync(p, MarketMessages.ListRequest(Stall, account, entry, price)));
    }

    /// <summary>
    /// The session is derived from the account ("and_seller" gives MKTANDSELLER), so a later
    /// connection of the same account presents the same one. With a bank above zero it returns only
    /// after the deposit was answered; with zero it deposits nothing and does not wait after the
    /// login.
    /// </summary>
    private static async Task<ProtocolPeer> PlayerAsync(LiveServer server, string account, long bank = 0)
    {
        var p = await ProtocolPeer.ConnectAsync(server);
        await p.LoginAsync(account, "MKT" + account.Replace("_", "").ToUpperInvariant());
        if (bank > 0)
        {
            await p.SendAsync(BankMessages.DepositRequest(account, Uid(account, 1), bank));
            Assert.NotNull(p.NextOfKind(15));
        }
        return p;
    }

    /// <summary>Everything a market request can move: balances, offers and warehouses, as one text.</summary>
    private static string Holdings(string data) => ChildServer.Text(data,
        "SELECT (SELECT COALESCE(GROUP_CONCAT(account_id || ':' || balance, ','), '') FROM (SELECT * FROM bank_balances ORDER BY account_id)) || '|' || " +
        "(SELECT COALESCE(GROUP_CONCAT(id || ':' || state || ':' || COALESCE(buyer_id, ''), ','), '') FROM (SELECT * FROM market_offers ORDER BY id)) || '|' || " +
        "(SELECT COALESCE(GROUP_CONCAT(account_id || ':' || item || ':' || count, ','), '') FROM (SELECT * FROM warehouse_items ORDER BY id));");

    /// <summary>
    /// Six offers at 70 and twelve purchase requests: each offer can be won once, so six requests
    /// succeed and six are told the product is gone. Either buyer's 10,000 covers all six (420), so
    /// lack of money cannot be the reason for a refusal.
    /// </summary>
    [Fact]
    public async Task Two_buyers_racing_for_each_offer_over_tls_get_one_purchase_and_one_sold_notice()
    {
        await using var server = await Server().StartAsync();
        await using (var seller = await PlayerAsync(server, "and_seller"))
            await SellAsync(seller, "and_seller", 6, 70);
        await using var b1 = await PlayerAsync(server, "and_buyer_one", 10_000);
        await using var b2 = await PlayerAsync(server, "and_buyer_two", 10_000);
        var offers = await OfferIdsAsync(b1);
        Assert.Equal(6, offers.Count);

        // both send every purchase at once, without waiting for answers; each answer is one of the two outcomes
        async Task<List<string>> Buy(ProtocolPeer p, string account)
        {
            // Nothing is read until every request is out, so answers pile up in the peer's inbox.
            // The loop below then takes exactly one per request; a missing one becomes "" and
            // breaks the counts.
            foreach (long o in offers) await p.SendAsync(MarketMessages.BuyRequest(Stall, account, o));
            var got = new List<string>();
            for (int i = 0; i < offers.Count; i++) got.Add(Action(NextAnswer(p)));
            return got;
        }
        var both = await Task.WhenAll(Task.Run(() => Buy(b1, "and_buyer_one")), Task.Run(() => Buy(b2, "and_buyer_two")));
        var all = both.SelectMany(x => x).ToList();
        Assert.Equal(6, all.Count(a => a == MarketMessages.ProductBuy));
        Assert.Equal(6, all.Count(a => a == MarketMessages.ErrorProduct));

        string data = server.DataDir;
        Assert.Equal(6, ChildServer.Count(data, "SELECT COUNT(*) FROM market_offers WHERE state = 'sold';"));
        // Six rows for six sales leave no room for a copy still lying in the seller's warehouse.
        Assert.Equal(6, ChildServer.Count(data, "SELECT COUNT(*) FROM warehouse_items;"));
        // the seller was paid once per offer; the two buyers paid six prices between them
        Assert.Equal(6 * 70, ChildServer.Count(data, $"SELECT balance FROM bank_balances WHERE account_id = '{AccountService.Key("and_seller")}';"));
        // 20,000 deposited less 420 spent is 19,580, however the six wins are split between the
        // buyers.
        Assert.Equal(20_000 - 6 * 70, ChildServer.Count(data, "SELECT SUM(balance) FROM bank_balances WHERE account_id <> '" + AccountService.Key("and_seller") + "';"));
        // The server is stopped before the storage is opened on its folder. Disposal at the end of
        // the test then finds no running app and only deletes the folder.
        await server.StopAsync();
        using var store = new SqliteStorage(data);
        Assert.Empty(store.LedgerMismatches());
    }

    /// <summary>
    /// A repeated purchase is answered as bought each time, yet moves money once. The buyer starts
    /// with 1000 and pays 333, which leaves 667; a second charge would leave 334.
    /// </summary>
    [Fact]
    public async Task One_purchase_sent_again_and_again_over_many_connections_pays_once()
    {
        await using var server = await Server().StartAsync();
        await using (var seller = await PlayerAsync(server, "and_seller"))
            await SellAsync(seller, "and_seller", 1, 333);
        long offer;
        await using (var first = await PlayerAsync(server, "and_replayer", 1000)) offer = (await OfferIdsAsync(first)).Single();
        int bought = 0;
        // the rate limit lets a connection send a burst of 8 market requests
        for (int c = 0; c < 10; c++)
        {
            // Logs in without a deposit, so the balance checked at the end comes from the first
            // connection's 1000 alone.
            await using var p = await PlayerAsync(server, "and_replayer");
            for (int i = 0; i < 8; i++)
                if (await AskAsync(p, MarketMessages.BuyRequest(Stall, "and_replayer", offer)) == MarketMessages.ProductBuy) bought++;
        }
        // Ten connections with eight requests each: the first and the 79 repeats must get the same
        // answer.
        Assert.Equal(80, bought);
        string data = server.DataDir;
        Assert.Equal(333, ChildServer.Count(data, $"SELECT balance FROM bank_balances WHERE account_id = '{AccountService.Key("and_seller")}';"));
        Assert.Equal(667, ChildServer.Count(data, $"SELECT balance FROM bank_balances WHERE account_id = '{AccountService.Key("and_replayer")}';"));
        Assert.Equal(1, ChildServer.Count(data, "SELECT COUNT(*) FROM warehouse_items;"));
        // One row for the buyer's side and one for the seller's; a repeat that was booked again
        // would add to them.
        Assert.Equal(2, ChildServer.Count(data, "SELECT COUNT(*) FROM bank_ledger WHERE reason IN ('market_buy', 'market_sale');"));
    }

    /// <summary>
    /// OFFER and ENTRY are replaced as plain text once the ids are known, so with offer 1 "-OFFER"
    /// becomes -1 and "OFFER.5" becomes 1.5. An empty expectation means the request gets no market
    /// answer at all. The price 2147483648 is one more than an int can hold.
    /// </summary>
    public static TheoryData<string, string, string> Hostile => new()
    {
        // who sends, the request (kind 11, sub-command, JSON), what it must get back
        { "and_thief", "103 {\"i\":7001,\"p\":\"and_rich\",\"b\":OFFER}", "" },
        { "and_thief", "101 {\"i\":7001,\"p\":\"and_seller\"}", "" },
        { "and_thief", "102 {\"i\":7001,\"p\":\"and_seller\",\"n\":ENTRY,\"x\":1}", "" },
        { "and_rich", "103 {\"i\":7001,\"p\":\"and_rich\",\"b\":424242}", MarketMessages.ErrorProduct },
        { "and_rich", "103 {\"i\":7001,\"p\":\"and_rich\",\"b\":-OFFER}", MarketMessages.ErrorProduct },
        { "and_rich", "103 {\"i\":7001,\"p\":\"and_rich\",\"b\":OFFER.5}", MarketMessages.ErrorProduct },
        { "and_seller", "102 {\"i\":7001,\"p\":\"and_seller\",\"n\":ENTRY,\"x\":-50}", "" },
        { "and_seller", "102 {\"i\":7001,\"p\":\"and_seller\",\"n\":ENTRY,\"x\":12.5}", "" },
        { "and_seller", "102 {\"i\":7001,\"p\":\"and_seller\",\"n\":ENTRY,\"x\":\"50\"}", "" },
        { "and_seller", "102 {\"i\":7001,\"p\":\"and_seller\",\"n\":ENTRY,\"x\":2147483648}", "" },
        { "and_thief", "102 {\"i\":7001,\"p\":\"and_thief\",\"n\":ENTRY,\"x\":5}", "" },
        { "and_poor", "103 {\"i\":7001,\"p\":\"and_poor\",\"b\":OFFER}", MarketMessages.NoMoneyBank },
    };

    /// <summary>
    /// The holdings are taken as text before and after a single request and must be equal. Refusals
    /// come in two forms, an error answer or silence, and the page request sent afterwards makes
    /// silence visible without waiting for a timeout.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hostile))]
    public async Task A_hostile_or_unpaid_request_over_tls_moves_nothing(string sender, string request, string expected)
    {
        await using var server = await Server().StartAsync();
        await using (var seller = await PlayerAsync(server, "and_seller"))
        {
            // The apple goes up for sale and the axe, stored afterwards, stays in the warehouse,
            // which gives the rows one offer to buy and one entry to list.
            await SellAsync(seller, "and_seller", 1, 90);
            await seller.SendAsync(WarehouseMessages.StoreRequest("and_seller", Uid("and_seller", 9), "axe", 1, 10000));
            Assert.NotNull(seller.NextOfKind(15));
        }
        // The bodies are empty because the connections serve only to make the accounts and their
        // deposits. 10 is below the price of 90, so that player cannot pay.
        await using (var rich = await PlayerAsync(server, "and_rich", 5000)) { }
        await using (var poor = await PlayerAsync(server, "and_poor", 10)) { }
        string data = server.DataDir;
        // Neither query has a WHERE, so both rely on the setup leaving one offer and one warehouse
        // entry.
        long offer = ChildServer.Count(data, "SELECT id FROM market_offers;");
        long entry = ChildServer.Count(data, "SELECT id FROM warehouse_items;");
        string before = Holdings(data);

        await using var p = await PlayerAsync(server, sender);
        // The part before the first space becomes the second byte and the rest the body: "103
        // {...}" is sent as 11, 103 and the JSON in UTF-8.
        int space = request.IndexOf(' ');
        string json = request[(space + 1)..].Replace("OFFER", offer.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Replace("ENTRY", entry.ToString(System.Globalization.CultureInfo.InvariantCulture));
        await p.SendAsync([11, byte.Parse(request[..space], System.Globalization.CultureInfo.InvariantCulture), .. Encoding.UTF8.GetBytes(json)]);
        // a page asked for after it is answered after it: the request was handled by then
        await p.SendAsync(MarketMessages.PageRequest(Stall, 1, [], []));
        var first = NextAnswer(p);
        // With an empty expectation the page has to be the first market answer; anything the
        // server said about the request itself would come before it and fail here.
        Assert.Equal(expected == "" ? MarketMessages.Products : expected, Action(first));
        Assert.Equal(before, Holdings(data));
    }

    /// <summary>
    /// Six sellers list six offers each, 36 in all, and six buyers purchase until the process is
    /// killed. The data left behind must then show each sale complete or absent, and a new process
    /// on the same folder must carry on from it.
    /// </summary>
    [Fact]
    public async Task A_server_killed_in_the_middle_of_purchases_restarts_with_every_sale_whole_or_not_made()
    {
        string data = Path.Combine(Path.GetTempPath(), "he-market-kill", Guid.NewGuid().ToString("N"));
        var env = new Dictionary<string, string> { [NoAge] = "-1" };
        try
        {
            int port = ChildServer.FreePort();
            string address = $"wss://127.0.0.1:{port}/";
            using (var child = ChildServer.Start(port, data, env))
            {
                string pin = await ChildServer.WaitReady(port, data);
                // Does the work of PlayerAsync from an address and a certificate pin, as there is
                // no LiveServer object here. The session formed here has to match the literal one
                // used after the restart.
                async Task<ProtocolPeer> Player(string account, long bank)
                {
                    var p = await ProtocolPeer.ConnectAsync(address, pin);
                    await p.LoginAsync(account, "KILL" + account.Replace("_", "").ToUpperInvariant());
                    if (bank > 0)
                    {
                        await p.SendAsync(BankMessages.DepositRequest(account, Uid(account, 1), bank));
                        Assert.NotNull(p.NextOfKind(15));
                    }
                    return p;
                }
                for (int s = 0; s < 6; s++)
                    await using (var seller = await Player($"and_ksell_{s}", 0))
                        await SellAsync(seller, $"and_ksell_{s}", 6, 10 + s);
                var buyers = new List<(ProtocolPeer Peer, string Account)>();
                for (int b = 0; b < 6; b++) buyers.Add((await Player($"and_kbuy_{b}", 100_000), $"and_kbuy_{b}"));

                // every buyer takes offers off the first page at the pace the rate limit allows, until the kill
                // a lost connection ends the traffic only once the kill is under way; before it, it is a fault
                int killed = 0;
                // Each buyer has its own seeded random, so its picks follow a fixed sequence while
                // the timing does not. The purchase's answer is ignored, since another buyer may
                // have taken the offer first.
                var traffic = buyers.Select((x, n) => Task.Run(async () =>
                {
                    var random = new Random(n);
                    try
                    {
                        for (int round = 0; round < 200; round++)
                        {
                            var offers = await OfferIdsAsync(x.Peer);
                            if (offers.Count == 0) return;
                            await x.Peer.SendAsync(MarketMessages.BuyRequest(Stall, x.Account, offers[random.Next(offers.Count)]));
                            NextAnswer(x.Peer, 1000);
                            await Task.Delay(550);
                        }
                    }
                    catch (Exception e) when (Volatile.Read(ref killed) == 1 && (ChildServer.IsLostConnection(e) || e is TimeoutException)) { }
                })).ToList();
                // Polls the database from outside until eight offers are sold, with 30 seconds as
                // the limit, so the kill falls while buyers are still at work.
                var until = DateTime.UtcNow.AddSeconds(30);
                while (DateTime.UtcNow < until && Sold(data) < 8) await Task.Delay(20);
                // Set before the kill: a buyer that loses its connection must already see 1 in the
                // catch filter, or its exception would escape and fail the test.
                Volatile.Write(ref killed, 1);
                child.Kill(entireProcessTree: true);
                // The data is read only after the process has gone, so the counts below cannot
                // shift between queries.
                child.WaitForExit();
                await Task.WhenAll(traffic);
                foreach (var (p, _) in buyers) await p.DisposeAsync();
            }

            long sold = Sold(data);
            // At least one sale is needed for the checks to mean something, and at least one of
            // the 36 offers must remain to be bought after the restart.
            Assert.InRange(sold, 1, 35);
            using (var store = new SqliteStorage(data))
                Assert.Empty(store.LedgerMismatches());
            // a sold offer has its buyer's payment, the seller's proceeds and the item in the buyer's warehouse; an open one none of them
            Assert.Equal(0, ChildServer.Count(data,
                "SELECT COUNT(*) FROM market_offers o WHERE (SELECT COUNT(*) FROM bank_ledger l WHERE l.uid = 'market:' || o.id) <> " +
                "CASE o.state WHEN 'sold' THEN 2 ELSE 0 END;"));
            // One item per sale: goods still on offer are not in the table, and a sold one is
            // there once.
            Assert.Equal(sold, ChildServer.Count(data, "SELECT COUNT(*) FROM warehouse_items;"));
            Assert.Equal(0, ChildServer.Count(data, "SELECT COUNT(*) FROM warehouse_items w JOIN market_offers o ON o.entry_id = w.id;"));
            Assert.Equal(sold, ChildServer.Count(data, "SELECT COUNT(*) FROM market_requests WHERE type = 'buy';"));

            // restarted, what is left is still for sale and a purchase made before the kill is answered as made
            using (var child = ChildServer.Start(port, data, env))
            {
                string pin = await ChildServer.WaitReady(port, data);
                await using var p = await ProtocolPeer.ConnectAsync(address, pin);
                await p.LoginAsync("and_kbuy_0", "KILLANDKBUY0");
                var open = await OfferIdsAsync(p);
                // With 8 sold, 28 remain, of which the first page shows no more than PageSize.
                Assert.Equal(Math.Min(36 - sold, MarketService.PageSize), open.Count);
                // Buys an offer that is still open, which shows that the restarted server trades
                // on the old data.
                Assert.Equal(MarketMessages.ProductBuy, await AskAsync(p, MarketMessages.BuyRequest(Stall, "and_kbuy_0", open[0]), 5000));
                // This kill follows straight on the answer, so the ledger check below also covers
                // a purchase confirmed just before the process ended.
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }
            using (var store = new SqliteStorage(data))
                Assert.Empty(store.LedgerMismatches());
        }
        finally
        {
            // Pooled connections keep the database file open after they are disposed, which can
            // stop the folder from being deleted.
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Called while the server is writing, when a query may fail; a failure counts as nothing sold
    /// yet, so the polling loop simply tries again.
    /// </summary>
    private static long Sold(string data)
    {
        try { return ChildServer.Count(data, "SELECT COUNT(*) FROM market_offers WHERE state = 'sold';"); }
        catch (SqliteException) { return 0; }
    }
}
