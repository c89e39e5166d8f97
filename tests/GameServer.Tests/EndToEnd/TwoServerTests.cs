/*
 * Runs several server processes against one PostgreSQL database and checks that money, market
 * offers, clans and logins stay consistent between them. Each test starts its servers through
 * Start, which records them and their folders for DisposeAsync, then drives them with bare
 * protocol peers or with whole game clients. Peers send a request and pick the matching reply out
 * of what arrives; game clients have to be stepped while a condition is polled. Results are then
 * checked in the database itself, through Store or the SQL in Count, so a server's answer is not
 * the only evidence.
 */
using System.Text;
using System.Text.Json;
using GameServer.Services;
using GameServer.Storage;
using GameServer.Tests.Storage;
using Npgsql;
using Protocol;

namespace GameServer.Tests.EndToEnd;

/// <summary>Two real server processes on one PostgreSQL database, with clients over TLS on each.</summary>
public sealed class TwoServerTests : IAsyncLifetime
{
    /// <summary>
    /// Connection string of the database made for this test, or null when PostgreSQL tests do not
    /// run. xUnit builds a new instance of the class for each test, so tests share no rows.
    /// </summary>
    private string? _database;
    private readonly List<ServerProcess> _servers = new();
    private readonly List<string> _folders = new();

    public Task InitializeAsync()
    {
        if (TestPostgres.Runs) _database = TestPostgres.CreateDatabase();
        return Task.CompletedTask;
    }

    public Task DisposeAsync()
    {
        // The order matters: the processes go first because they work in the folders and hold
        // database connections, and PostgreSQL refuses a plain drop of a database that still has
        // sessions.
        foreach (var s in _servers) s.Dispose();
        foreach (var f in _folders)
            try { Directory.Delete(f, true); } catch (IOException) { }
        if (_database != null) TestPostgres.Drop(_database);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Starts a server on the shared database with a data folder of its own. The default beat of
    /// 0.5 s fits about four times into the 2 s expiry, so a late beat alone does not make a live
    /// server look gone.
    /// </summary>
    private async Task<ServerProcess> Start(double presenceBeatSeconds = 0.5)
    {
        string data = Path.Combine(Path.GetTempPath(), "he-two-servers", Guid.NewGuid().ToString("N"));
        // Recorded before the start, so the folder is cleaned up even when the server fails to
        // come up.
        _folders.Add(data);
        var s = await ServerProcess.StartAsync(data, _database, new Dictionary<string, string>
        {
            // new accounts may sell at once
            ["GameServer__MarketMinAccountHours"] = "-1",
            // a killed server's presence lapses within a few seconds
            ["GameServer__PresenceBeatSeconds"] = presenceBeatSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["GameServer__PresenceExpirySeconds"] = "2",
        });
        _servers.Add(s);
        return s;
    }

    /// <summary>
    /// The same account and number give the same uid each time, which is what lets a test replay a
    /// request. The number is padded to five digits: 1 ends in _00001, 100 in _00100.
    /// </summary>
    private static string Uid(string account, int n) => $"{account}_20261227120000000_{n:D5}";

    /// <summary>
    /// Byte 0 of a frame is its kind and the rest is UTF-8 JSON, hence the offset of 1. A null
    /// frame, meaning that nothing arrived, fails the assertion.
    /// </summary>
    private static JsonElement Reply(byte[]? m)
    {
        Assert.NotNull(m);
        return JsonDocument.Parse(Encoding.UTF8.GetString(m, 1, m.Length - 1)).RootElement;
    }

    /// <summary>
    /// The "a" property names the answer and is compared with the BankMessages constants.
    /// </summary>
    private static string Name(byte[]? m) => Reply(m).GetProperty("a").GetString()!;

    private static async Task<ProtocolPeer> Player(ServerProcess server, string account, string session = "TWOSERVERSESSION")
    {
        var p = await server.ConnectAsync();
        await p.LoginAsync(account, session);
        return p;
    }

    /// <summary>
    /// Opens the servers' database directly, without going through a server. The caller disposes
    /// it.
    /// </summary>
    private PostgresStorage Store() => new(_database!);

    [PostgresFact]
    public async Task Money_deposited_on_one_server_is_withdrawn_on_the_other_and_its_uid_is_known_there()
    {
        var one = await Start();
        var two = await Start();
        const string account = "and_traveller";
        await using (var p = await Player(one, account))
        {
            await p.SendAsync(BankMessages.DepositRequest(account, Uid(account, 1), 500));
            Assert.Equal(BankMessages.Success, Name(p.NextOfKind(15)));
        }
        await using (var p = await Player(two, account))
        {
            await p.SendAsync(BankMessages.SyncRequest(account));
            // The second server has seen no traffic for this account, so the 500 can only come
            // from the shared database.
            Assert.Equal(500, Reply(p.NextOfKind(15)).GetProperty("v").GetInt64());
            // the deposit's replay on the other server is answered as a repeat and credits nothing
            await p.SendAsync(BankMessages.DepositRequest(account, Uid(account, 1), 500));
            Assert.Equal(BankMessages.Success, Name(p.NextOfKind(15)));
            // A withdrawal is answered with a payout that carries its amount, and it stays pending
            // until the client acknowledges its uid.
            await p.SendAsync(BankMessages.WithdrawRequest(account, Uid(account, 2), 200));
            var payout = Reply(p.NextOfKind(15));
            Assert.Equal((BankMessages.AddMoney, 200L), (payout.GetProperty("a").GetString(), payout.GetProperty("m").GetInt64()));
        }
        // the payout is still unacknowledged: the first server hands it out again, then takes the ack
        await using (var p = await Player(one, account))
        {
            // With a payout pending, the sync is answered by that payout under the withdrawal's
            // uid, not by a balance check.
            await p.SendAsync(BankMessages.SyncRequest(account));
            Assert.Equal(Uid(account, 2), Reply(p.NextOfKind(15)).GetProperty("uid").GetString());
            // No answer to the acknowledgement is read. The next sync proves it was taken: it
            // brings the plain check, with 500 - 200 = 300.
            await p.SendAsync(BankMessages.Ack(BankSub.AckDelivery, Uid(account, 2)));
            await p.SendAsync(BankMessages.SyncRequest(account));
            var check = Reply(p.NextOfKind(15));
            Assert.Equal((BankMessages.Check, 300L), (check.GetProperty("a").GetString(), check.GetProperty("v").GetInt64()));
        }
        using var store = Store();
        Assert.Empty(store.LedgerMismatches());
    }

    [PostgresFact]
    public async Task The_same_uids_sent_to_both_servers_at_once_are_credited_once_and_answered_on_both()
    {
        // an account's connections on two servers overlap only until the presence ends the older (a
        // request resent on the new server while the old one still works on it); slowed here, the
        // overlap lasts the whole burst
        var one = await Start(presenceBeatSeconds: 60);
        var two = await Start(presenceBeatSeconds: 60);
        // Six accounts send 8 uids to 2 servers, which makes 96 answers. Credited once each, the
        // uids leave 8 * 25 = 200 on every account; a double credit would show as more.
        const int Accounts = 6, Uids = 8, Amount = 25;
        // The account tasks add to it in parallel, so it has to be a concurrent collection.
        var answers = new System.Collections.Concurrent.ConcurrentBag<string>();
        var runs = new List<Task>();
        for (int a = 0; a < Accounts; a++)
        {
            // Declared inside the loop so that each task captures its own account. The loop
            // variable a is shared and would have moved on by the time a task reads it.
            string account = $"and_twice_{a}";
            var p1 = await Player(one, account);
            var p2 = await Player(two, account);
            runs.Add(Task.Run(async () =>
            {
                await using (p1)
                await using (p2)
                {
                    // each uid leaves for both servers together; a connection's burst allows the 8
                    for (int n = 0; n < Uids; n++)
                        await Task.WhenAll(p1.SendAsync(BankMessages.DepositRequest(account, Uid(account, n), Amount)),
                            p2.SendAsync(BankMessages.DepositRequest(account, Uid(account, n), Amount)));
                    // Answers are read only after all the sends, so the requests overlap on the
                    // servers instead of being paced by replies. Each connection owes one answer
                    // per uid.
                    for (int n = 0; n < Uids; n++)
                    {
                        answers.Add(Name(p1.NextOfKind(15, 10000)));
                        answers.Add(Name(p2.NextOfKind(15, 10000)));
                    }
                }
            }));
        }
        await Task.WhenAll(runs);
        // The bag has no fixed order, which does no harm here because every expected element is
        // the same. The comparison checks the count of 96 and that no answer was a refusal.
        Assert.Equal(Enumerable.Repeat(BankMessages.Success, Accounts * Uids * 2), answers);
        using var store = Store();
        for (int a = 0; a < Accounts; a++)
            Assert.Equal(Uids * Amount, store.BankBalance(AccountService.Key($"and_twice_{a}")));
        Assert.Empty(store.LedgerMismatches());
    }

    [PostgresFact]
    public async Task A_server_killed_mid_traffic_loses_no_money_and_the_other_hands_out_its_pending_payouts()
    {
        var one = await Start();
        var two = await Start();
        var peers = new List<(ProtocolPeer Peer, string Account)>();
        for (int i = 0; i < 12; i++)
        {
            string account = $"and_killed_{i}";
            // Every account gets its own session. The one for account 0 is used again below, when
            // that player moves to the second server.
            peers.Add((await Player(one, account, $"KILLSESSION{i:D4}"), account));
        }
        // After a deposit of 1000, odd numbers withdraw 5 and even ones deposit 3, so each pair
        // costs 2. At 120 ms a message, the 30 s wait below lets through about 250 messages, which
        // take some 250 off the balance, so withdrawals stay covered until the kill.
        var traffic = peers.Select(x => Task.Run(async () =>
        {
            try
            {
                await x.Peer.SendAsync(BankMessages.DepositRequest(x.Account, Uid(x.Account, 0), 1000));
                for (int n = 1; n < 4000; n++)
                {
                    var m = n % 2 == 0 ? BankMessages.DepositRequest(x.Account, Uid(x.Account, n), 3)
                        : BankMessages.WithdrawRequest(x.Account, Uid(x.Account, n), 5);
                    await x.Peer.SendAsync(m);
                    // Acknowledges only some payouts: n = 3 acknowledges withdrawal 1 and n = 9
                    // withdrawal 7, while n = 6 names deposit 4, which has no payout. Withdrawals
                    // 3, 5, 9 and 11 stay unacknowledged, so there are payouts for the other
                    // server to hand out.
                    if (n % 3 == 0) await x.Peer.SendAsync(BankMessages.Ack(BankSub.AckDelivery, Uid(x.Account, n - 2)));
                    await Task.Delay(120);
                }
            }
            catch (Exception e) when (ChildServer.IsLostConnection(e)) { }
        })).ToList();
        // Waits until 12 withdrawals in total have been applied, for up to 30 s, so the kill lands
        // on a server that has already paid out and is still receiving.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until && Count("SELECT COUNT(*) FROM bank_transactions WHERE type = 'withdraw' AND ok = 1;") < 12)
            await Task.Delay(50);
        one.Kill();
        // Each sender ends when its connection breaks. Any exception that is not a lost connection
        // comes out here and fails the test.
        await Task.WhenAll(traffic);
        foreach (var (p, _) in peers) await p.DisposeAsync();

        using (var store = Store()) Assert.Empty(store.LedgerMismatches());
        // every withdrawal taken from a balance is kept as a payout, handed out or not
        Assert.Equal(0, Count("SELECT COUNT(*) FROM bank_transactions t LEFT JOIN bank_deliveries d ON d.account_id = t.account_id AND d.uid = t.uid " +
            "WHERE t.type = 'withdraw' AND t.ok = 1 AND d.uid IS NULL;"));
        // and a claimed uid is never left half-applied: an applied deposit has its ledger row
        Assert.Equal(0, Count("SELECT COUNT(*) FROM bank_transactions t LEFT JOIN bank_ledger l ON l.account_id = t.account_id AND l.uid = t.uid " +
            "WHERE t.ok = 1 AND l.uid IS NULL;"));

        // the player moves to the other server, which has every unacknowledged payout
        const string moved = "and_killed_0";
        // Read before the login, while no server is serving this account, so the number cannot
        // change under the test.
        long pending = Count($"SELECT COUNT(*) FROM bank_deliveries WHERE account_id = '{AccountService.Key(moved)}' AND acked = 0;");
        await using var again = await Player(two, moved, "KILLSESSION0000");
        await again.SendAsync(BankMessages.SyncRequest(moved));
        // One sync brings every pending payout: with 3 pending, three AddMoney answers are read.
        // With none pending the server sends a single Check, and Math.Max makes the loop read that
        // one.
        for (long i = 0; i < Math.Max(1, pending); i++)
            Assert.Equal(pending > 0 ? BankMessages.AddMoney : BankMessages.Check, Name(again.NextOfKind(15, 5000)));
    }

    [PostgresFact]
    public async Task Two_players_on_two_servers_buying_the_same_offers_at_once_get_one_purchase_each_and_one_sold_notice()
    {
        const int Stall = 7001, Offers = 6, Price = 70;
        var one = await Start();
        var two = await Start();
        // Gives null for a missing frame, one that is no market answer, or one for another stall,
        // so callers can use it as a filter.
        static JsonElement? Answer(byte[]? m) => m != null && MarketMessages.TryReadAnswer(m, out long stall, out var a) && stall == Stall ? a : null;
        // Skips frames until an answer for this stall arrives, for up to 10 s, then parses the
        // matching frame again to return its content.
        static JsonElement NextAnswer(ProtocolPeer p) => Answer(p.Next(m => m[0] == 107 && Answer(m) != null, 10000)) ?? throw new TimeoutException("no market answer");

        await using (var seller = await Player(one, "and_seller"))
        {
            for (int i = 0; i < Offers; i++)
            {
                await seller.SendAsync(WarehouseMessages.StoreRequest("and_seller", Uid("and_seller", 100 + i), "apple", 1 + i, 10000));
                Assert.NotNull(seller.NextOfKind(15));
            }
            await seller.SendAsync(MarketMessages.WarehouseRequest(Stall, "and_seller"));
            // Storing gave the goods their ids, and those ids are needed to put them on offer.
            // Each listing is confirmed before the next is sent.
            foreach (var e in NextAnswer(seller).GetProperty("items").EnumerateArray().ToList())
            {
                await seller.SendAsync(MarketMessages.ListRequest(Stall, "and_seller", e.GetProperty("id").GetInt64(), Price));
                Assert.Equal(MarketMessages.ProductAdd, NextAnswer(seller).GetProperty("action").GetString());
            }
        }
        var buyers = new List<(ProtocolPeer Peer, string Account)>();
        foreach (var (server, account) in new[] { (one, "and_buyer_one"), (two, "and_buyer_two") })
        {
            var p = await Player(server, account);
            // All six offers cost 6 * 70 = 420, so either buyer could afford the lot. A refused
            // purchase therefore means the offer was gone, not that money ran short.
            await p.SendAsync(BankMessages.DepositRequest(account, Uid(account, 1), 10_000));
            Assert.Equal(BankMessages.Success, Name(p.NextOfKind(15)));
            buyers.Add((p, account));
        }
        // the second server lists the offers the first one took
        await buyers[1].Peer.SendAsync(MarketMessages.PageRequest(Stall, 1, [], []));
        var offers = NextAnswer(buyers[1].Peer).GetProperty("items").EnumerateArray().Select(e => e.GetProperty("id").GetInt64()).ToList();
        Assert.Equal(Offers, offers.Count);

        // both send every purchase at once, each to its own server, without waiting for answers
        var answers = await Task.WhenAll(buyers.Select(b => Task.Run(async () =>
        {
            // Sending everything before reading lets both servers work on the same offers at the
            // same time. One answer per offer is then collected.
            foreach (long o in offers) await b.Peer.SendAsync(MarketMessages.BuyRequest(Stall, b.Account, o));
            var got = new List<string>();
            for (int i = 0; i < offers.Count; i++) got.Add(NextAnswer(b.Peer).GetProperty("action").GetString()!);
            return got;
        })));
        foreach (var (p, _) in buyers) await p.DisposeAsync();
        var all = answers.SelectMany(a => a).ToList();
        // The 12 answers must split into 6 purchases and 6 refusals. Which buyer wins which offer
        // is left open, since that depends on timing.
        Assert.Equal(Offers, all.Count(a => a == MarketMessages.ProductBuy));
        Assert.Equal(Offers, all.Count(a => a == MarketMessages.ErrorProduct));

        Assert.Equal(Offers, Count("SELECT COUNT(*) FROM market_offers WHERE state = 'sold';"));
        // Six goods were stored and six remain in all, so a sale moves an item and neither copies
        // nor loses it.
        Assert.Equal(Offers, Count("SELECT COUNT(*) FROM warehouse_items;"));
        // The seller holds 6 * 70 = 420, and the buyers together keep 20,000 - 420 = 19,580, so no
        // purchase was charged twice.
        Assert.Equal(Offers * Price, Count($"SELECT balance FROM bank_balances WHERE account_id = '{AccountService.Key("and_seller")}';"));
        Assert.Equal(20_000 - Offers * Price, Count($"SELECT SUM(balance) FROM bank_balances WHERE account_id <> '{AccountService.Key("and_seller")}';"));
        using var store = Store();
        Assert.Empty(store.LedgerMismatches());
    }

    /// <summary>
    /// Id sent with each clan request. Replies carry it back in "i", which is how Clan tells them
    /// from other frames of the same kind.
    /// </summary>
    private const int Board = 9100;

    /// <summary>The clan reply of that action addressed to the board, or null.</summary>
    private static JsonElement? Clan(byte[] m, string action)
    {
        // The reply is JSON inside JSON: "d" is a string that has to be parsed a second time.
        // Content that is not an object, or that has another action, gives null.
        var root = JsonDocument.Parse(Encoding.UTF8.GetString(m, 1, m.Length - 1)).RootElement;
        if (root.GetProperty("i").GetInt32() != Board) return null;
        var d = JsonDocument.Parse(root.GetProperty("d").GetString()!).RootElement;
        return d.ValueKind == JsonValueKind.Object && d.TryGetProperty("action", out var a) && a.GetString() == action ? d : null;
    }

    /// <summary>
    /// Waits up to 5 s for the wanted action and throws if it does not come, so calling this is an
    /// assertion in itself, even when the result is dropped.
    /// </summary>
    private static JsonElement NextClan(ProtocolPeer p, string action) =>
        Clan(p.Next(m => m[0] == 107 && Clan(m, action) != null, 5000) ?? throw new TimeoutException("no " + action + " reply"), action)!.Value;

    /// <summary>A player logged in on that server with its wallet synced, in the room "City".</summary>
    private static async Task<ProtocolPeer> InCity(ServerProcess server, string account, long money)
    {
        // A new session for each call: "S" and 14 hex digits. An account that enters on both
        // servers therefore does so with different sessions.
        var p = await Player(server, account, "S" + Guid.NewGuid().ToString("N")[..14]);
        await p.SendAsync(SessionMessages.SaveSync(account, "", money.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        await p.SendAsync(RoomRequestFrame.Encode("City"));
        // The peer is handed back only after this frame has come in, so clan requests are not sent
        // ahead of the room entry.
        Assert.NotNull(p.Next(m => m[0] == 103));
        return p;
    }

    [PostgresFact]
    public async Task A_clan_founded_on_one_server_is_known_on_the_other_and_its_name_taken_there()
    {
        var one = await Start();
        var two = await Start();
        int clanId;
        await using (var ann = await InCity(one, "and_founder", 150_000))
        {
            await ann.SendAsync(ClanMessages.Create(Board, "and_founder", "Night Owls"));
            clanId = NextClan(ann, "create").GetProperty("clan_id").GetInt32();
        }
        // the founder on the other server: its clan, as the owner
        await using (var ann = await InCity(two, "and_founder", 50_000))
        {
            // Nothing about the clan was sent to this server, so id, name and role have to come
            // from the database.
            await ann.SendAsync(ClanMessages.Check(Board, "and_founder"));
            var check = NextClan(ann, "check");
            Assert.Equal((clanId, "Night Owls", "owner"),
                (check.GetProperty("clan_id").GetInt32(), check.GetProperty("clan").GetString(), check.GetProperty("role").GetString()));
        }
        // and the name is taken there too, whatever its case, with nothing paid
        await using var bo = await InCity(two, "and_latecomer", 150_000);
        // Differs from the existing name only in case. The refusal is checked by NextClan, which
        // throws when no "create_fail" arrives.
        await bo.SendAsync(ClanMessages.Create(Board, "and_latecomer", "night owls"));
        NextClan(bo, "create_fail");
        using var store = Store();
        // The wallet still holds the 150,000 synced at login, so the refused founding cost
        // nothing.
        Assert.Equal(150_000, store.Find(AccountService.Key("and_latecomer"))!.Money);
        Assert.Null(store.ClanOf(AccountService.Key("and_latecomer")));
    }

    /// <summary>Steps the game clients with short real pauses until the condition holds.</summary>
    private static bool Until(Func<bool> done, params IsolatedGameClient[] clients)
    {
        // Only the clients passed in are stepped; any other client stands still meanwhile. With no
        // clients this is plain polling, as used after a server kill. The condition is tried once
        // more after the 15 s.
        var until = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < until)
        {
            foreach (var c in clients) c.Step();
            if (done()) return true;
            Thread.Sleep(5);
        }
        return done();
    }

    /// <summary>
    /// Counts the account's presence rows over all servers: 0 when it is logged in nowhere, 1 when
    /// one connection holds it.
    /// </summary>
    private long Present(string account) => Count($"SELECT COUNT(*) FROM presence WHERE account_id = '{AccountService.Key(account)}';");

    [PostgresFact]
    public void A_second_login_on_the_other_server_shows_the_first_game_the_notice_and_the_second_plays_on()
    {
        // The test blocks instead of awaiting, so the game clients are created, stepped and
        // disposed on one thread.
        var one = Start().GetAwaiter().GetResult();
        var two = Start().GetAwaiter().GetResult();
        using var first = new IsolatedGameClient(one, "and_roamer");
        // The presence row must exist before the second login, because it is what tells the other
        // server that the account is already in use.
        Assert.True(Until(() => first.Id != -1 && Present("and_roamer") == 1, first), "the first game did not log in");
        using var second = new IsolatedGameClient(two, "and_roamer");
        // Both games are stepped, as the second one's login only advances when its frames run.
        Assert.True(Until(() => first.Notice, first, second), "the first game heard nothing of the login on the other server");
        Assert.False(second.Notice);
        // the first connection lost the account; only the second holds it
        Assert.True(Until(() => Present("and_roamer") == 1, first, second));
        Assert.False(second.Notice);
    }

    /// <summary>From the main menu through the server browser into "Lobby", as the player clicks it.</summary>
    private static void IntoLobby(PlayerClient p, params PlayerClient[] all)
    {
        // Every wait steps all the players, not just the one clicking, so a game already in the
        // lobby keeps running while another finds its way in.
        const int Wait = 20000;
        Assert.True(PlayerClient.Until(() => p.IsShown("ButtonPlayOnline"), Wait, all), "no main menu");
        p.Click("ButtonPlayOnline");
        Assert.True(PlayerClient.Until(() => p.IsShown("ButtonServerPlay"), Wait, all), "the browser listed no server to play on");
        p.Click("ButtonServerPlay");
        // The scene and the id are both required, so the helper does not return on a lobby that
        // has loaded before the server gave an id.
        Assert.True(PlayerClient.Until(() => p.Scene == "Lobby" && p.Id > 0, Wait, all), "not in the lobby");
    }

    [PostgresFact]
    public void A_player_whose_account_comes_in_on_the_other_server_reads_the_second_login_notice_and_is_sent_to_the_main_menu()
    {
        var one = Start().GetAwaiter().GetResult();
        var two = Start().GetAwaiter().GetResult();
        using var first = new PlayerClient(one, "and_wanderer", "Wanda");
        using var second = new PlayerClient(two, "and_wanderer", "Wanda");
        var both = new[] { first, second };
        IntoLobby(first, both);
        Assert.True(PlayerClient.Until(() => Present("and_wanderer") == 1, 15000, both), "the first login was not recorded");
        IntoLobby(second, both);
        // the game's own notice, in the player's language, on the first screen only
        const string Notice = "Login detected from another device. You have been automatically disconnected. Returning to the main menu.";
        // The notice must be visible and match word for word; the failure message shows what was
        // read instead.
        Assert.True(PlayerClient.Until(() => first.IsShown("TextNotice") && first.TextOf("TextNotice") == Notice, 15000, both),
            $"the first player read '{first.TextOf("TextNotice")}'");
        Assert.False(second.IsShown("TextNotice"));
        // its countdown ends in the main menu; the newcomer plays on
        Assert.True(PlayerClient.Until(() => first.Scene == "Main", 20000, both), $"the notice did not end in the main menu: {first.Scene}");
        Assert.Equal("Lobby", second.Scene);
        Assert.False(second.IsShown("TextNotice"));
        Assert.Equal(1, Present("and_wanderer"));
    }

    [PostgresFact]
    public void The_presence_of_a_server_killed_outright_lapses_and_the_other_servers_go_on_telling_second_logins()
    {
        var one = Start().GetAwaiter().GetResult();
        var two = Start().GetAwaiter().GetResult();
        using (var first = new IsolatedGameClient(one, "and_survivor"))
        {
            Assert.True(Until(() => first.Id != -1 && Present("and_survivor") == 1, first), "the first game did not log in");
            // Killed while the client is still connected, so no logout can have removed the
            // presence row.
            one.Kill();
        }
        // the killed server said no goodbye: its heartbeat lapses and the live server drops what it held
        Assert.True(Until(() => Count("SELECT COUNT(*) FROM servers;") == 1 && Present("and_survivor") == 0), "the killed server's presence stayed");
        using var second = new IsolatedGameClient(two, "and_survivor");
        Assert.True(Until(() => second.Id != -1 && Present("and_survivor") == 1, second), "the second game did not log in");
        // A server started after the loss shows that second-login notices also work with one that
        // joined later.
        var three = Start().GetAwaiter().GetResult();
        using var third = new IsolatedGameClient(three, "and_survivor");
        Assert.True(Until(() => second.Notice, second, third), "the login on a new server was not told to the game on the old one");
        Assert.False(third.Notice);
    }

    [PostgresFact]
    public async Task A_clan_invitation_made_on_one_server_is_accepted_on_the_other()
    {
        var one = await Start();
        var two = await Start();
        await using var owner = await InCity(one, "and_inviter", 150_000);
        await owner.SendAsync(ClanMessages.Create(Board, "and_inviter", "Far Riders"));
        int clanId = NextClan(owner, "create").GetProperty("clan_id").GetInt32();
        // The guest's connection closes at the end of this block, so the invitation must outlive
        // it to be accepted later.
        await using (var guest = await InCity(one, "and_invited", 0))
        {
            // The invitation is addressed by the guest's id on this server, so both must be
            // connected to the same one at this point.
            await owner.SendAsync(ClanMessages.Invite(Board, guest.Id, clanId, "ignored"));
            Assert.Equal(clanId, NextClan(guest, "invite").GetProperty("clan_id").GetInt32());
        }
        // the invited player comes back on the other server and accepts there
        await using var back = await InCity(two, "and_invited", 0);
        await back.SendAsync(ClanMessages.Accept(Board, "and_invited", clanId));
        var joined = NextClan(back, "join");
        Assert.Equal((clanId, "Far Riders", "member"),
            (joined.GetProperty("clan_id").GetInt32(), joined.GetProperty("clan").GetString(), joined.GetProperty("role").GetString()));
        // and the owner, still on the first server, lists the new member
        await owner.SendAsync(ClanMessages.Members(Board, clanId));
        // Two members: the founder and the player who accepted on the other server.
        Assert.Equal(2, NextClan(owner, "members").GetProperty("members").GetArrayLength());
    }

    /// <summary>
    /// Runs a query on a connection of its own and returns the first column of the first row.
    /// Convert.ToInt64 accepts the different number types that COUNT, SUM and plain columns yield,
    /// and turns a result without rows, which is null, into 0.
    /// </summary>
    private long Count(string sql)
    {
        using var db = new NpgsqlConnection(_database);
        db.Open();
        using var c = new NpgsqlCommand(sql, db);
        try { return Convert.ToInt64(c.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture); }
        catch (PostgresException e) when (e.SqlState == "42P01") { return 0; }
    }
}
