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

// The economy's throughput on the server's hub thread over its store: many clients depositing, withdrawing
// and acknowledging payouts, offering warehouse items on the market and buying each other's offers, as the
// hub loop hands their messages over one at a time. SQLite with one server; with a PostgreSQL server in
// HOUSE_ESCAPE_BENCH_PG (a role that may create databases) also PostgreSQL with one server and with two
// (two hubs, each on its own thread with its own store, the clients spread over both, one market).
int clients = Arg("--clients", 200), seconds = Arg("--seconds", 10);
string? pg = Environment.GetEnvironmentVariable("HOUSE_ESCAPE_BENCH_PG") is { Length: > 0 } conn ? conn : null;
Console.WriteLine($"economy bench: {clients} clients, deposits, withdrawals with their acknowledgements, market offers and purchases for {seconds} s a run");
Console.WriteLine($"machine: {Environment.ProcessorCount} logical processors, {Environment.OSVersion}");
if (pg == null) Console.WriteLine("PostgreSQL runs left out: set HOUSE_ESCAPE_BENCH_PG to a connection string (see README)");

var results = new List<(string Label, Result R)>();
string data = Path.Combine(Path.GetTempPath(), "he-economy-bench", Guid.NewGuid().ToString("N"));
results.Add(("SQLite, 1 server", Run(1, () => new SqliteStorage(data))));
try { Directory.Delete(data, true); } catch (IOException) { }
if (pg != null)
{
    foreach (int servers in new[] { 1, 2 })
    {
        string db = CreateDatabase(pg);
        try { results.Add(($"PostgreSQL, {servers} server{(servers > 1 ? "s" : "")}", Run(servers, () => new PostgresStorage(db)))); }
        finally { DropDatabase(pg, db); }
    }
}

Console.WriteLine();
Console.WriteLine("| store | operations/s | p50 ms | p99 ms | purchases/s | purchase p99 ms | ledger |");
Console.WriteLine("|---|---|---|---|---|---|---|");
foreach (var (label, r) in results)
    Console.WriteLine($"| {label} | {r.PerSecond:F0} | {r.P50:F3} | {r.P99:F3} | {r.Bought / r.Seconds:F0} | {r.BuyP99:F3} | " +
        $"{(r.Mismatches == 0 ? "balanced" : r.Mismatches + " accounts off")} |");
return results.All(r => r.R.Mismatches == 0) ? 0 : 1;

Result Run(int servers, Func<IGameStorage> open)
{
    var stores = Enumerable.Range(0, servers).Select(_ => open()).ToList();
    var hubs = stores.Select(s => new GameHub(new AccountService(s, TimeProvider.System, new ServerOptions()), TimeProvider.System, NullLogger<GameHub>.Instance)
    {
        Bank = new BankService(s, TimeProvider.System),
        Warehouse = new WarehouseService(s, TimeProvider.System),
        // the accounts are new: let them sell at once
        Market = new MarketService(s, TimeProvider.System, new ServerOptions { MarketMinAccountHours = -1 }),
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
        Loop(hubs[server], peers.Where(x => x.Server == server).Select(x => (x.Peer, x.Account)).ToList(), server, stop),
        TaskCreationOptions.LongRunning)).ToArray();
    Task.WaitAll(loops);
    double elapsed = clock.Elapsed.TotalSeconds;
    var all = loops.SelectMany(t => t.Result.Latencies).Order().ToList();
    var buys = loops.SelectMany(t => t.Result.Buys).Order().ToList();
    long offered = loops.Sum(t => t.Result.Offered), bought = loops.Sum(t => t.Result.Bought);
    long soldOut = loops.Sum(t => t.Result.SoldOut), noMoney = loops.Sum(t => t.Result.NoMoney);
    int mismatches = stores[0].LedgerMismatches().Count;
    foreach (var s in stores) s.Dispose();
    var r = new Result(all.Count / elapsed, Q(all, 0.5), Q(all, 0.99), all[^1], bought, Q(buys, 0.99), elapsed, mismatches);
    Console.WriteLine($"{servers} server(s) on {stores[0].GetType().Name}: {all.Count} operations in {elapsed:F1} s = {r.PerSecond:F0} per second; " +
        $"per operation (a bank request with its acknowledgement, an offer with its warehouse look-up, a purchase with its page) " +
        $"p50 {r.P50:F3} ms, p99 {r.P99:F3} ms, max {r.Max:F3} ms");
    Console.WriteLine($"  market: {offered} offers made, {bought} purchases ({bought / elapsed:F0} per second), {soldOut} refused as sold or full, " +
        $"{noMoney} for want of money; purchase request p50 {Q(buys, 0.5):F3} ms, p99 {r.BuyP99:F3} ms; ledger {(mismatches == 0 ? "balanced" : mismatches + " accounts off")}");
    return r;
}

static LoopResult Loop(GameHub hub, List<(Peer Peer, string Account)> mine, int server, DateTime stop)
{
    const int Stall = 1;
    var random = new Random(7 + server);
    var result = new LoopResult();
    long n = 0;
    while (DateTime.UtcNow < stop)
    {
        var (peer, account) = mine[random.Next(mine.Count)];
        string uid = $"{account}_{server}x{++n}";
        int op = random.Next(4);
        long start = Stopwatch.GetTimestamp();
        switch (op)
        {
            case 0 or 1:
                hub.Received(peer.Id, op == 0 ? BankMessages.DepositRequest(account, uid, random.Next(1, 500)) : BankMessages.WithdrawRequest(account, uid, random.Next(1, 500)));
                foreach (var ack in peer.TakePayouts()) hub.Received(peer.Id, BankMessages.Ack(BankSub.AckDelivery, ack));
                break;
            case 2:
                // offer what the warehouse holds (bought items go round again), storing something first when it is empty
                hub.Received(peer.Id, MarketMessages.WarehouseRequest(Stall, account));
                if (peer.Entries.Count == 0)
                {
                    hub.Received(peer.Id, WarehouseMessages.StoreRequest(account, uid, "apple", random.Next(1, 5), 10000));
                    hub.Received(peer.Id, MarketMessages.WarehouseRequest(Stall, account));
                }
                if (peer.Entries.Count > 0)
                {
                    hub.Received(peer.Id, MarketMessages.ListRequest(Stall, account, peer.Entries[0], random.Next(1, 300)));
                    if (peer.LastAction == MarketMessages.ProductAdd) result.Offered++;
                }
                break;
            default:
                hub.Received(peer.Id, MarketMessages.PageRequest(Stall, random.Next(1, 4), [], []));
                if (peer.Offers.Count == 0) break;
                long buyStart = Stopwatch.GetTimestamp();
                hub.Received(peer.Id, MarketMessages.BuyRequest(Stall, account, peer.Offers[random.Next(peer.Offers.Count)]));
                result.Buys.Add(Stopwatch.GetElapsedTime(buyStart).TotalMilliseconds);
                switch (peer.LastAction)
                {
                    case MarketMessages.ProductBuy: result.Bought++; break;
                    case MarketMessages.NoMoneyBank: result.NoMoney++; break;
                    default: result.SoldOut++; break;
                }
                break;
        }
        result.Latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }
    return result;
}

static double Q(List<double> sorted, double q) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];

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

readonly record struct Result(double PerSecond, double P50, double P99, double Max, long Bought, double BuyP99, double Seconds, int Mismatches);

sealed class LoopResult
{
    public List<double> Latencies { get; } = new();
    public List<double> Buys { get; } = new();
    public long Offered, Bought, SoldOut, NoMoney;
}

/// <summary>A client that keeps the payouts it is sent, to acknowledge them, and the market's last answers.</summary>
sealed class Peer(int id) : IPeer
{
    private readonly List<string> _payouts = new();
    public int Id { get; } = id;
    public List<long> Entries { get; } = new();
    public List<long> Offers { get; } = new();
    public string LastAction { get; private set; } = "";

    public bool Send(byte[] message)
    {
        if (BankMessages.TryReadReply(message, out var r) && WireJson.Text(r, "a") == BankMessages.AddMoney) _payouts.Add(WireJson.Text(r, "uid"));
        if (!MarketMessages.TryReadAnswer(message, out _, out var answer)) return true;
        LastAction = WireJson.Text(answer, "action");
        var list = LastAction switch { MarketMessages.Products => Offers, MarketMessages.WarehouseProducts => Entries, _ => null };
        if (list == null) return true;
        list.Clear();
        foreach (var e in answer.GetProperty("items").EnumerateArray()) list.Add(WireJson.Int(e, "id"));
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
