using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using GameServer;
using GameServer.Rooms;
using GameServer.Services;
using GameServer.Storage;
using GameServer.Transport;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;
using Protocol;

// The bank's throughput on the server's hub thread over its store: many clients depositing, withdrawing
// and acknowledging payouts, as the hub loop hands their messages over one at a time. SQLite with one
// server; with a PostgreSQL server in HOUSE_ESCAPE_BENCH_PG (a role that may create databases) also
// PostgreSQL with one server and with two (two hubs on their own threads and stores, the clients spread over both).
int clients = Arg("--clients", 200), seconds = Arg("--seconds", 10);
string? pg = Environment.GetEnvironmentVariable("HOUSE_ESCAPE_BENCH_PG") is { Length: > 0 } v ? v : null;
Console.WriteLine($"economy bench: {clients} clients, deposits, withdrawals and their acknowledgements for {seconds} s a run");
Console.WriteLine($"machine: {Environment.ProcessorCount} logical processors, {Environment.OSVersion}");
if (pg == null) Console.WriteLine("PostgreSQL runs left out: set HOUSE_ESCAPE_BENCH_PG to a connection string (see README)");

var results = new List<(string Label, Result R)>();
string data = Path.Combine(Path.GetTempPath(), "he-economy-bench", Guid.NewGuid().ToString("N"));
results.Add(("SQLite, 1 server", Run(1, _ => new SqliteStorage(data))));
try { Directory.Delete(data, true); } catch (IOException) { }
if (pg != null)
{
    foreach (int servers in new[] { 1, 2 })
    {
        string db = CreateDatabase(pg);
        try { results.Add(($"PostgreSQL, {servers} server{(servers > 1 ? "s" : "")}", Run(servers, _ => new PostgresStorage(db)))); }
        finally { DropDatabase(pg, db); }
    }
}

Console.WriteLine();
Console.WriteLine("| store | transactions/s | p50 ms | p99 ms | max ms | ledger |");
Console.WriteLine("|---|---|---|---|---|---|");
foreach (var (label, r) in results)
    Console.WriteLine($"| {label} | {r.PerSecond:F0} | {r.P50:F3} | {r.P99:F3} | {r.Max:F3} | {(r.Mismatches == 0 ? "balanced" : r.Mismatches + " accounts off")} |");
return results.All(r => r.R.Mismatches == 0) ? 0 : 1;

Result Run(int servers, Func<int, IGameStorage> open)
{
    var stores = Enumerable.Range(0, servers).Select(open).ToList();
    var hubs = stores.Select(s => new GameHub(new AccountService(s, TimeProvider.System, new ServerOptions()), TimeProvider.System, NullLogger<GameHub>.Instance)
    {
        Bank = new BankService(s, TimeProvider.System),
    }).ToList();
    // client i is on server i % servers, as a player stays on the server it joined
    var peers = new List<(int Server, Peer Peer, string Account)>();
    for (int i = 0; i < clients; i++)
    {
        var p = new Peer(i + 1);
        string account = "and_bench_" + i.ToString(CultureInfo.InvariantCulture);
        var hub = hubs[i % servers];
        hub.Connected(p);
        hub.Received(p.Id, SessionMessages.Hello(account, "bench", "bench"));
        hub.Received(p.Id, BankMessages.DepositRequest(account, $"{account}_0_start", 1_000_000));
        peers.Add((i % servers, p, account));
    }
    var stop = DateTime.UtcNow.AddSeconds(seconds);
    var clock = Stopwatch.StartNew();
    // each server's hub thread takes its own clients' requests one at a time
    var loops = Enumerable.Range(0, servers).Select(server => Task.Factory.StartNew(() =>
    {
        var mine = peers.Where(x => x.Server == server).ToList();
        var random = new Random(7 + server);
        var latencies = new List<double>();
        long n = 0;
        while (DateTime.UtcNow < stop)
        {
            var (_, peer, account) = mine[random.Next(mine.Count)];
            string uid = $"{account}_{server}x{++n}";
            byte[] request = random.Next(2) == 0 ? BankMessages.DepositRequest(account, uid, random.Next(1, 500))
                : BankMessages.WithdrawRequest(account, uid, random.Next(1, 500));
            long start = Stopwatch.GetTimestamp();
            hubs[server].Received(peer.Id, request);
            foreach (var ack in peer.TakePayouts()) hubs[server].Received(peer.Id, BankMessages.Ack(BankSub.AckDelivery, ack));
            latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return latencies;
    }, TaskCreationOptions.LongRunning)).ToArray();
    Task.WaitAll(loops);
    double elapsed = clock.Elapsed.TotalSeconds;
    var all = loops.SelectMany(t => t.Result).ToList();
    all.Sort();
    double P(double q) => all[Math.Min(all.Count - 1, (int)(q * all.Count))];
    int mismatches = stores[0].LedgerMismatches().Count;
    foreach (var s in stores) s.Dispose();
    var r = new Result(all.Count / elapsed, P(0.5), P(0.99), all[^1], mismatches);
    Console.WriteLine($"{servers} server(s) on {stores[0].GetType().Name}: {all.Count} transactions in {elapsed:F1} s = {r.PerSecond:F0} per second; " +
        $"p50 {r.P50:F3} ms, p99 {r.P99:F3} ms, max {r.Max:F3} ms; ledger {(mismatches == 0 ? "balanced" : mismatches + " accounts off")}");
    return r;
}

static string CreateDatabase(string admin)
{
    string name = "he_bench_" + Guid.NewGuid().ToString("N")[..12];
    using (var db = new NpgsqlConnection(admin))
    {
        db.Open();
        using var c = new NpgsqlCommand($"CREATE DATABASE {name};", db);
        c.ExecuteNonQuery();
    }
    return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString();
}

static void DropDatabase(string admin, string connection)
{
    NpgsqlConnection.ClearAllPools();
    using var db = new NpgsqlConnection(admin);
    db.Open();
    using var c = new NpgsqlCommand($"DROP DATABASE IF EXISTS {new NpgsqlConnectionStringBuilder(connection).Database} WITH (FORCE);", db);
    c.ExecuteNonQuery();
}

int Arg(string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
}

readonly record struct Result(double PerSecond, double P50, double P99, double Max, int Mismatches);

/// <summary>A client that keeps the payouts it is sent, to acknowledge them.</summary>
sealed class Peer(int id) : IPeer
{
    private readonly List<string> _payouts = new();
    public int Id { get; } = id;

    public bool Send(byte[] message)
    {
        if (BankMessages.TryReadReply(message, out var r) && WireJson.Text(r, "a") == BankMessages.AddMoney) _payouts.Add(WireJson.Text(r, "uid"));
        return true;
    }

    public void Close(WebSocketCloseStatus status, string reason) { }

    public List<string> TakePayouts()
    {
        var list = new List<string>(_payouts);
        _payouts.Clear();
        return list;
    }
}
