/*
 * Tests the bank by sending its messages through ProtocolPeer clients and then reading the SQLite
 * store the server leaves behind. One test replays a single deposit against an in-process
 * LiveServer, so the request's uid is what has to keep it from being credited again. The other
 * runs the server as a child process through ChildServer, kills it while twelve accounts are
 * trading, inspects the store, then starts a second process on the same data folder and asks for
 * the open payouts. The data folder is the only state that carries over between the two processes.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json;
using GameServer.Services;
using GameServer.Storage;
using Microsoft.Data.Sqlite;
using Protocol;

namespace GameServer.Tests.EndToEnd;

/// <summary>The bank against the real server over TLS; and a server process killed in the middle of the traffic.</summary>
public class BankEndToEndTests
{
    /// <summary>
    /// The same account and n give the same uid, which is how a test repeats a request or names an
    /// earlier one in an ack. The number is padded to five digits, so n = 1 ends in "_00001".
    /// </summary>
    private static string Uid(string account, int n) => $"{account}_20261227120000000_{n:D5}";

    /// <summary>
    /// The first byte is the message kind, so the JSON is read from index 1. A null message,
    /// meaning none came in time, gives a null name, which then fails the caller's comparison
    /// rather than throwing here.
    /// </summary>
    private static string? ReplyName(byte[]? m) =>
        m == null ? null : JsonDocument.Parse(Encoding.UTF8.GetString(m, 1, m.Length - 1)).RootElement.GetProperty("a").GetString();

    [Fact]
    public async Task The_same_deposit_sent_a_thousand_times_over_tls_is_credited_once()
    {
        await using var server = await new LiveServer().StartAsync();
        const string account = "and_replayer";
        string uid = Uid(account, 1);
        // Counts success replies, not credits: a replay has to be answered like the first request
        // even though it moves no money.
        int answered = 0;
        // the rate limit allows a burst of 8 bank requests a connection: the replays come over many connections
        for (int c = 0; c < 125; c++)
        {
            await using var peer = await ProtocolPeer.ConnectAsync(server);
            await peer.LoginAsync(account, "REPLAYSESSION01");
            for (int i = 0; i < 8; i++)
            {
                await peer.SendAsync(BankMessages.DepositRequest(account, uid, 40));
                // Waiting for the reply before the next send keeps the replays in sequence within
                // a connection.
                if (ReplyName(peer.NextOfKind(15)) == BankMessages.Success) answered++;
            }
        }
        // 125 connections with 8 requests each make 1000, so a single refused or unanswered replay
        // fails here.
        Assert.Equal(1000, answered);
        await using (var last = await ProtocolPeer.ConnectAsync(server))
        {
            await last.LoginAsync(account, "REPLAYSESSION01");
            await last.SendAsync(BankMessages.BalanceRequest(account));
            var m = last.NextOfKind(15)!;
            // One credit of 40 is the whole balance; a second one would show as 80.
            Assert.Equal(40, JsonDocument.Parse(Encoding.UTF8.GetString(m, 1, m.Length - 1)).RootElement.GetProperty("v").GetInt64());
        }
        // The server is stopped before its store is opened directly, so the ledger check reads a
        // finished state.
        await server.StopAsync();
        using var store = new SqliteStorage(server.DataDir);
        Assert.Empty(store.LedgerMismatches());
    }

    [Fact]
    public async Task A_server_killed_mid_traffic_restarts_with_a_balanced_ledger_and_every_payout_kept()
    {
        string data = Path.Combine(Path.GetTempPath(), "he-server-kill", Guid.NewGuid().ToString("N"));
        try
        {
            int port = ChildServer.FreePort();
            using (var child = ChildServer.Start(port, data))
            {
                string pin = await ChildServer.WaitReady(port, data);
                var peers = new List<(ProtocolPeer Peer, string Account)>();
                for (int i = 0; i < 12; i++)
                {
                    string account = $"and_kill_{i}";
                    var p = await ProtocolPeer.ConnectAsync($"wss://127.0.0.1:{port}/", pin);
                    await p.LoginAsync(account, $"KILLSESSION{i:D4}");
                    peers.Add((p, account));
                }
                // deposits and withdrawals in flight from every peer, acknowledged at random; then the kill
                // a lost connection ends the traffic only once the kill is under way; before it, it is a fault
                int killed = 0;
                // ToList starts the tasks at once; without it the lazy Select would run nothing
                // until WhenAll, after the kill.
                var traffic = peers.Select(x => Task.Run(async () =>
                {
                    try
                    {
                        // The opening 1000 keeps withdrawals covered: each later pair of steps
                        // adds 3 and takes 5, so the 250 or so steps that fit into the 30 second
                        // wait cost about 250.
                        await x.Peer.SendAsync(BankMessages.DepositRequest(x.Account, Uid(x.Account, 0), 1000));
                        for (int n = 1; n < 4000; n++)
                        {
                            var m = n % 2 == 0 ? BankMessages.DepositRequest(x.Account, Uid(x.Account, n), 3)
                                : BankMessages.WithdrawRequest(x.Account, Uid(x.Account, n), 5);
                            await x.Peer.SendAsync(m);
                            // Only some payouts are acknowledged: n = 3 acks withdrawal 1, n = 6
                            // acks deposit 4, n = 9 acks withdrawal 7, while withdrawals 3 and 5
                            // stay open for the restart to hand out.
                            if (n % 3 == 0) await x.Peer.SendAsync(BankMessages.Ack(BankSub.AckDelivery, Uid(x.Account, n - 2)));
                            await Task.Delay(120);
                        }
                    }
                    catch (Exception e) when (Volatile.Read(ref killed) == 1 && ChildServer.IsLostConnection(e)) { }
                })).ToList();
                // kill once some payouts are in the store (read beside the running server), the traffic still going
                var until = DateTime.UtcNow.AddSeconds(30);
                while (DateTime.UtcNow < until && PaidOut(data) < 12) await Task.Delay(50);
                // Set before the kill, so that a task losing its connection to it already sees 1
                // in its exception filter. An earlier loss passes the filter and is rethrown by
                // WhenAll.
                Volatile.Write(ref killed, 1);
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
                await Task.WhenAll(traffic);
                foreach (var (p, _) in peers) await p.DisposeAsync();
            }

            // the store as the kill left it
            using (var store = new SqliteStorage(data))
                Assert.Empty(store.LedgerMismatches());
            // Looks for accepted withdrawals without a delivery row; one would be money taken from
            // the balance with no payout left to hand out.
            Assert.Equal(0, ChildServer.Count(data,
                "SELECT COUNT(*) FROM bank_transactions t LEFT JOIN bank_deliveries d ON d.account_id = t.account_id AND d.uid = t.uid " +
                "WHERE t.type = 'withdraw' AND t.ok = 1 AND d.uid IS NULL;"));
            // With no withdrawals in the store the check above would pass without proving
            // anything.
            Assert.True(PaidOut(data) > 0, "no withdrawal reached the store before the kill");

            // restarted, the server hands every unacknowledged payout out again
            using (var child = ChildServer.Start(port, data))
            {
                string pin = await ChildServer.WaitReady(port, data);
                const string account = "and_kill_0";
                // Counted before the peer connects, so the expected number comes from the store
                // and not from what the server sends.
                long pending = ChildServer.Count(data,
                    $"SELECT COUNT(*) FROM bank_deliveries WHERE account_id = '{AccountService.Key(account)}' AND acked = 0;");
                await using var p = await ProtocolPeer.ConnectAsync($"wss://127.0.0.1:{port}/", pin);
                await p.LoginAsync(account, "KILLSESSION0000");
                await p.SendAsync(BankMessages.SyncRequest(account));
                // With 3 open payouts three AddMoney replies are expected; with none, the loop
                // still runs once and expects a single Check.
                for (long i = 0; i < Math.Max(1, pending); i++)
                    Assert.Equal(pending > 0 ? BankMessages.AddMoney : BankMessages.Check, ReplyName(p.NextOfKind(15, 5000)));
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }
        }
        finally
        {
            // Pooled connections can keep the database file open, which would make deleting the
            // folder fail on some systems.
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Until the child has created its database and tables the query throws, which counts as no
    /// payouts yet, so the polling loop simply goes on.
    /// </summary>
    private static long PaidOut(string data)
    {
        try { return ChildServer.Count(data, "SELECT COUNT(*) FROM bank_transactions WHERE type = 'withdraw' AND ok = 1;"); }
        catch (SqliteException) { return 0; }
    }
}
