using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text.Json;
using GameServer;
using GameServer.Rooms;
using GameServer.Services;
using GameServer.Storage;
using GameServer.Transport;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;
using Protocol;

// The economy's throughput through the server's hub loop and its storage workers, as a server runs them
// (no sockets): many clients, each waiting for its answer before its next request, depositing,
// withdrawing and acknowledging payouts, offering warehouse items on the market and buying each other's
// offers. SQLite with one server; with a PostgreSQL server in HOUSE_ESCAPE_BENCH_PG (a role that may create
// databases) also PostgreSQL with one server and with two (two hubs with their own loops, workers, stores and
// pools, as two server processes hold them; the clients spread over both, one market). Every server gets the
// same clients, so two servers are offered twice the load of one. The runs alternate over several rounds,
// each in a fresh database, and each round's two-server figure is set beside the one-server figure of the
// same round. Then the stall load: every client at its connection's limits with 60 KB saves, and players in
// another room asking the time.
int clients = Arg("--clients", 200), seconds = Arg("--seconds", 10), stallSeconds = Arg("--stall-seconds", 20), rounds = Arg("--rounds", 3);
// storage workers a server (0: the server's own default)
int workers = Arg("--workers", 0);
string? pg = Environment.GetEnvironmentVariable("HOUSE_ESCAPE_BENCH_PG") is { Length: > 0 } conn ? conn : null;
Console.WriteLine($"economy bench: {clients} clients a server, deposits, withdrawals with their acknowledgements, market offers and purchases " +
    $"for {seconds} s a run, {rounds} rounds");
Console.WriteLine($"machine: {Environment.ProcessorCount} logical processors, {Environment.OSVersion}");
if (pg == null) Console.WriteLine("PostgreSQL runs left out: set HOUSE_ESCAPE_BENCH_PG to a connection string (see README)");

var engines = new List<(string Label, int Servers, Func<string, IGameStorage> Open, Func<string, string?> Database, Action Cleanup)>();
string data = Path.Combine(Path.GetTempPath(), "he-economy-bench", Guid.NewGuid().ToString("N"));
engines.Add(("SQLite, 1 server", 1, run => new SqliteStorage(Path.Combine(data, run)), _ => null,
    () => { try { Directory.Delete(data, true); } catch (IOException) { } }));
if (pg != null)
    foreach (int servers in new[] { 1, 2 })
    {
        var made = new ConcurrentDictionary<string, string>();
        engines.Add(($"PostgreSQL, {servers} server{(servers > 1 ? "s" : "")}", servers,
            run => new PostgresStorage(made.GetOrAdd(run, _ => CreateDatabase(pg))),
            run => made.TryGetValue(run, out var c) ? new NpgsqlConnectionStringBuilder(c).Database : null,
            () => { foreach (var db in made.Values) DropDatabase(pg, db); }));
    }

var results = new List<(string Label, int Round, Result R)>();
var stalls = new List<(string Label, Stall S)>();
try
{
    for (int round = 1; round <= rounds; round++)
    {
        // SQLite first, then the PostgreSQL runs in turn, their order swapped every round so neither always runs on a warmer machine
        var order = engines.Skip(1).ToList();
        if (round % 2 == 0) order.Reverse();
        foreach (var (label, servers, open, database, _) in engines.Take(1).Concat(order))
        {
            string run = "economy" + round.ToString(CultureInfo.InvariantCulture);
            results.Add((label, round, await Run($"{label}, round {round}", servers, () => open(run), () => database(run))));
        }
    }
    foreach (var (label, servers, open, _, _) in engines)
        if (servers == 1 && stallSeconds > 0) stalls.Add((label, await StallRun(label, () => open("stall"))));
}
finally
{
    foreach (var e in engines) e.Cleanup();
}

Console.WriteLine();
Console.WriteLine("| store | round | operations/s | ratio | p50 ms | p99 ms | purchases/s | purchase p99 ms | load average | bench process cores (clients and hubs / storage threads) | PostgreSQL backends' cores | ledger |");
Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
foreach (var (label, round, r) in results)
{
    var sqlite = results.First(x => x.Round == round).R;
    var one = results.FirstOrDefault(x => x.Round == round && x.Label.StartsWith("PostgreSQL, 1", StringComparison.Ordinal)).R;
    string ratio = label.StartsWith("PostgreSQL, 2", StringComparison.Ordinal) && one.PerSecond > 0
        ? $"{r.PerSecond / sqlite.PerSecond:F2} of SQLite, {r.PerSecond / one.PerSecond:F2} of one server"
        : label.StartsWith("PostgreSQL", StringComparison.Ordinal) ? $"{r.PerSecond / sqlite.PerSecond:F2} of SQLite" : "1";
    Console.WriteLine($"| {label} | {round} | {r.PerSecond:F0} | {ratio} | {r.P50:F2} | {r.P99:F2} | {r.Bought / r.Seconds:F0} | {r.BuyP99:F2} | " +
        $"{r.Load.Start:F0}-{r.Load.End:F0} | {r.Cpu.Process:F1} ({r.Cpu.Process - r.Cpu.Storage:F1} / {r.Cpu.Storage:F1}) | " +
        $"{(r.Cpu.Database < 0 ? "-" : r.Cpu.Database.ToString("F1", CultureInfo.InvariantCulture))} | " +
        $"{(r.Mismatches == 0 ? "balanced" : r.Mismatches + " accounts off")} |");
}
if (pg != null)
{
    double Median(IEnumerable<double> v) { var l = v.Order().ToList(); return l.Count == 0 ? 0 : l.Count % 2 == 1 ? l[l.Count / 2] : (l[l.Count / 2 - 1] + l[l.Count / 2]) / 2; }
    double Of(string prefix, int round) => results.First(x => x.Round == round && x.Label.StartsWith(prefix, StringComparison.Ordinal)).R.PerSecond;
    var each = Enumerable.Range(1, rounds).ToList();
    Console.WriteLine();
    Console.WriteLine($"medians over {rounds} rounds: SQLite {Median(each.Select(n => Of("SQLite", n))):F0} operations/s, " +
        $"PostgreSQL one server {Median(each.Select(n => Of("PostgreSQL, 1", n))):F0} ({Median(each.Select(n => Of("PostgreSQL, 1", n) / Of("SQLite", n))):F2} of SQLite), " +
        $"two servers {Median(each.Select(n => Of("PostgreSQL, 2", n))):F0} ({Median(each.Select(n => Of("PostgreSQL, 2", n) / Of("PostgreSQL, 1", n))):F2} of one server, " +
        $"rounds {string.Join(", ", each.Select(n => (Of("PostgreSQL, 2", n) / Of("PostgreSQL, 1", n)).ToString("F2", CultureInfo.InvariantCulture)))})");
}
if (stalls.Count > 0)
{
    Console.WriteLine();
    Console.WriteLine("| stall load | time answers | p50 ms | p99 ms | max ms | bank answers/s | saves sent/s | RSS start / end MB | managed start / end MB |");
    Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
    foreach (var (label, s) in stalls)
        Console.WriteLine($"| {label} | {s.Answered} of {s.Asked} | {s.P50:F2} | {s.P99:F2} | {s.Max:F2} | {s.BankPerSecond:F0} | {s.SavesPerSecond:F0} | " +
            $"{s.RssStart:F0} / {s.RssEnd:F0} | {s.HeapStart:F0} / {s.HeapEnd:F0} |");
}
return results.All(r => r.R.Mismatches == 0) ? 0 : 1;

// one server: its hub, hub loop and storage workers over its own store, as the server wires them
static (HubLoop Loop, StorageWorkers Workers, IGameStorage Store) Server(Func<IGameStorage> open, int workers)
{
    var store = open();
    var time = TimeProvider.System;
    var options = new ServerOptions { MarketMinAccountHours = -1, StorageWorkers = workers };
    var hub = new GameHub(new AccountService(store, time, options), time, NullLogger<GameHub>.Instance)
    {
        Bank = new BankService(store, time),
        Warehouse = new WarehouseService(store, time),
        // the accounts are new: let them sell at once
        Market = new MarketService(store, time, options),
    };
    var loop = new HubLoop(hub, time, options, NullLogger<HubLoop>.Instance, new Lifetime());
    var lanes = new StorageWorkers(options.ResolvedStorageWorkers(store), loop.Post, NullLogger.Instance, options.StorageBacklog);
    hub.Lanes = lanes;
    return (loop, lanes, store);
}

static async Task Stop(List<(HubLoop Loop, StorageWorkers Workers, IGameStorage Store)> servers)
{
    foreach (var s in servers)
    {
        await s.Loop.StopAsync(CancellationToken.None);
        s.Workers.Dispose();
    }
}

async Task<Result> Run(string label, int count, Func<IGameStorage> open, Func<string?> database)
{
    var servers = Enumerable.Range(0, count).Select(_ => Server(open, workers)).ToList();
    foreach (var s in servers) await s.Loop.StartAsync(CancellationToken.None);
    // client i is on server i % servers, as a player stays on the server it joined; each server gets as many
    var peers = new List<Client>();
    for (int i = 0; i < clients * count; i++)
    {
        var c = new Client(i + 1, "and_bench_" + i.ToString(CultureInfo.InvariantCulture), servers[i % count].Loop);
        c.Loop.Connected(c, "bench");
        c.Send(SessionMessages.Hello(c.Account, "bench", "bench"));
        await c.Bank(BankMessages.DepositRequest(c.Account, $"{c.Account}_0_start", 1_000_000), $"{c.Account}_0_start");
        peers.Add(c);
    }
    string? db = database();
    var cpuStart = Cpu.Take(pg, db);
    double loadStart = Cpu.LoadAverage();
    var stop = DateTime.UtcNow.AddSeconds(seconds);
    var clock = Stopwatch.StartNew();
    // storage work waiting or running on each server, sampled: what the store has in flight beside the workers
    var backlog = new List<int>();
    using var sampler = new Timer(_ => { lock (backlog) backlog.AddRange(servers.Select(s => s.Workers.Backlog)); }, null, 50, 50);
    var outcomes = await Task.WhenAll(peers.Select((c, i) => Task.Run(() => Play(c, i, stop))));
    double elapsed = clock.Elapsed.TotalSeconds;
    sampler.Dispose();
    double inFlight;
    lock (backlog) inFlight = backlog.Count == 0 ? 0 : backlog.Average();
    var cpu = Cpu.Take(pg, db).Since(cpuStart, elapsed);
    var load = (loadStart, Cpu.LoadAverage());
    await Stop(servers);
    var all = outcomes.SelectMany(o => o.Latencies).Order().ToList();
    var buys = outcomes.SelectMany(o => o.Buys).Order().ToList();
    long offered = outcomes.Sum(o => o.Offered), bought = outcomes.Sum(o => o.Bought);
    long soldOut = outcomes.Sum(o => o.SoldOut), noMoney = outcomes.Sum(o => o.NoMoney);
    int mismatches = servers[0].Store.LedgerMismatches().Count;
    foreach (var s in servers) s.Store.Dispose();
    var r = new Result(all.Count / elapsed, Q(all, 0.5), Q(all, 0.99), all[^1], bought, Q(buys, 0.99), elapsed, mismatches, load, cpu);
    Console.WriteLine($"{label}: {all.Count} operations in {elapsed:F1} s = {r.PerSecond:F0} per second; " +
        $"per operation (a bank request with its acknowledgement, an offer with its warehouse look-up, a purchase with its page) " +
        $"p50 {r.P50:F2} ms, p99 {r.P99:F2} ms, max {r.Max:F2} ms; load average {load.Item1:F0}-{load.Item2:F0}");
    Console.WriteLine($"  market: {offered} offers made, {bought} purchases ({bought / elapsed:F0} per second), {soldOut} refused as sold or full, " +
        $"{noMoney} for want of money; purchase request p50 {Q(buys, 0.5):F2} ms, p99 {r.BuyP99:F2} ms; ledger {(mismatches == 0 ? "balanced" : mismatches + " accounts off")}");
    Console.WriteLine($"  cores busy: this process {cpu.Process:F1} (clients and hubs {cpu.Process - cpu.Storage:F1}, storage threads {cpu.Storage:F1}), " +
        $"PostgreSQL's backends {(cpu.Database < 0 ? "-" : cpu.Database.ToString("F1", CultureInfo.InvariantCulture))}, the machine {cpu.Machine:F1} of {Environment.ProcessorCount}; " +
        $"storage work waiting or running on a server {inFlight:F0} on average, for {new ServerOptions { StorageWorkers = workers }.ResolvedStorageWorkers(servers[0].Store)} workers");
    return r;
}

static async Task<Outcome> Play(Client c, int seed, DateTime stop)
{
    const int Stall = 1;
    var random = new Random(7 + seed);
    var o = new Outcome();
    long n = 0;
    while (DateTime.UtcNow < stop)
    {
        string uid = $"{c.Account}_x{++n}";
        int op = random.Next(4);
        long start = Stopwatch.GetTimestamp();
        switch (op)
        {
            case 0:
                await c.Bank(BankMessages.DepositRequest(c.Account, uid, random.Next(1, 500)), uid);
                break;
            case 1:
                var paid = await c.Bank(BankMessages.WithdrawRequest(c.Account, uid, random.Next(1, 500)), uid);
                if (WireJson.Text(paid, "a") == BankMessages.AddMoney) c.Send(BankMessages.Ack(BankSub.AckDelivery, uid));
                break;
            case 2:
                // offer what the warehouse holds (bought items go round again), storing something first when it is empty
                var entries = Ids(await c.Market(MarketMessages.WarehouseRequest(Stall, c.Account)));
                if (entries.Count == 0)
                {
                    await c.Bank(WarehouseMessages.StoreRequest(c.Account, uid, "apple", random.Next(1, 5), 10000), uid);
                    entries = Ids(await c.Market(MarketMessages.WarehouseRequest(Stall, c.Account)));
                }
                if (entries.Count > 0
                    && WireJson.Text(await c.Market(MarketMessages.ListRequest(Stall, c.Account, entries[0], random.Next(1, 300))), "action") == MarketMessages.ProductAdd)
                    o.Offered++;
                break;
            default:
                var offers = Ids(await c.Market(MarketMessages.PageRequest(Stall, random.Next(1, 4), [], [])));
                if (offers.Count == 0) break;
                long buyStart = Stopwatch.GetTimestamp();
                var answer = await c.Market(MarketMessages.BuyRequest(Stall, c.Account, offers[random.Next(offers.Count)]));
                o.Buys.Add(Stopwatch.GetElapsedTime(buyStart).TotalMilliseconds);
                switch (WireJson.Text(answer, "action"))
                {
                    case MarketMessages.ProductBuy: o.Bought++; break;
                    case MarketMessages.NoMoneyBank: o.NoMoney++; break;
                    default: o.SoldOut++; break;
                }
                break;
        }
        o.Latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }
    return o;
}

// the load that stalled the hub when it waited for the store: every client at its connection's limits
// (bank and save sync), the saves 60 KB each, and five players in another room asking the time once a second
async Task<Stall> StallRun(string label, Func<IGameStorage> open)
{
    var server = Server(open, workers);
    await server.Loop.StartAsync(CancellationToken.None);
    var loop = server.Loop;
    var players = new List<Client>();
    for (int i = 0; i < clients; i++)
    {
        var c = new Client(i + 1, "and_stall_" + i.ToString(CultureInfo.InvariantCulture), loop);
        loop.Connected(c, "bench");
        c.Send(SessionMessages.Hello(c.Account, "bench", "bench"));
        players.Add(c);
    }
    var bystanders = Enumerable.Range(0, 5).Select(i => new Client(10_000 + i, "and_bystander_" + i, loop)).ToList();
    foreach (var b in bystanders)
    {
        loop.Connected(b, "bench");
        b.Send(RoomRequestFrame.Encode("Elsewhere"));
    }
    string save = "apple:1:10000:1;" + new string('x', 60 * 1024 - 40);
    Collect();
    double rssStart = Environment.WorkingSet / 1e6, heapStart = GC.GetTotalMemory(true) / 1e6;
    var stop = DateTime.UtcNow.AddSeconds(stallSeconds);
    long saves = 0;
    // each client: 4 bank requests a second (the limit of kind 15), one 60 KB save a second (kind 14 allows 4)
    var load = players.Select((c, i) => Task.Run(async () =>
    {
        var random = new Random(i);
        await Task.Delay(random.Next(1000));
        long n = 0;
        while (DateTime.UtcNow < stop)
        {
            c.Send(SessionMessages.SaveSync(c.Account, save, "100"));
            Interlocked.Increment(ref saves);
            for (int k = 0; k < 4; k++)
            {
                string uid = $"{c.Account}_s{++n}";
                c.Send(k % 2 == 0 ? BankMessages.DepositRequest(c.Account, uid, 5) : BankMessages.BalanceRequest(c.Account));
                await Task.Delay(250);
            }
        }
    })).ToList();
    var asked = 0;
    var latencies = new ConcurrentBag<double>();
    var ask = bystanders.Select((b, i) => Task.Run(async () =>
    {
        await Task.Delay(200 * i);
        while (DateTime.UtcNow < stop)
        {
            Interlocked.Increment(ref asked);
            long t = Stopwatch.GetTimestamp();
            var answer = b.Expect(m => m[0] == (byte)MessageTypeByte.Time);
            b.Send(ServerTimeFrame.Request());
            if (await Task.WhenAny(answer, Task.Delay(5000)) == answer) latencies.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            await Task.Delay(1000);
        }
    })).ToList();
    await Task.WhenAll(load.Concat(ask));
    double rssEnd = Environment.WorkingSet / 1e6;
    long bank = players.Sum(p => p.BankAnswers);
    await Stop([server]);
    server.Store.Dispose();
    Collect();
    double heapEnd = GC.GetTotalMemory(true) / 1e6;
    var sorted = latencies.Order().ToList();
    var s = new Stall(asked, sorted.Count, Q(sorted, 0.5), Q(sorted, 0.99), sorted.Count > 0 ? sorted[^1] : 0,
        bank / (double)stallSeconds, saves / (double)stallSeconds, rssStart, rssEnd, heapStart, heapEnd);
    Console.WriteLine($"{label}, stall load: {clients} clients with 60 KB saves for {stallSeconds} s; time answers {s.Answered} of {s.Asked}, " +
        $"p50 {s.P50:F2} ms, p99 {s.P99:F2} ms, max {s.Max:F2} ms; RSS {rssStart:F0} -> {rssEnd:F0} MB");
    return s;
}

static void Collect()
{
    GC.Collect(2, GCCollectionMode.Aggressive, true, true);
    GC.WaitForPendingFinalizers();
}

static List<long> Ids(JsonElement answer) =>
    answer.TryGetProperty("items", out var items) ? items.EnumerateArray().Select(e => WireJson.Int(e, "id")).ToList() : [];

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
    for (int attempt = 1; ; attempt++)
    {
        try
        {
            c.ExecuteNonQuery();
            return;
        }
        // an autovacuum worker busy in the database is no session the role may end: it is gone a moment later
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.InsufficientPrivilege && attempt < 20)
        {
            Thread.Sleep(250);
        }
    }
}

int Arg(string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
}

readonly record struct Result(double PerSecond, double P50, double P99, double Max, long Bought, double BuyP99, double Seconds, int Mismatches,
    (double Start, double End) Load, Cores Cpu);

/// <summary>
/// Cores busy over a run: this process and its storage threads (the rest is the clients and the hubs, which share
/// the thread pool), the run's PostgreSQL backends and the whole machine.
/// </summary>
readonly record struct Cores(double Process, double Storage, double Database, double Machine);

/// <summary>CPU time read from /proc: the process and its threads, the backends of one database, the machine.</summary>
sealed class Cpu
{
    private static readonly double Tick = 100.0;
    private double _process, _storage, _machine;
    private readonly Dictionary<int, double> _backends = new();
    private bool _database;

    public static Cpu Take(string? admin, string? database)
    {
        var c = new Cpu { _process = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds };
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            if (Read(Path.Combine(task, "stat")) is { } t && t.Name.StartsWith("storage", StringComparison.Ordinal)) c._storage += t.Seconds;
        if (File.Exists("/proc/stat"))
        {
            var f = File.ReadLines("/proc/stat").First().Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(double.Parse).ToArray();
            // user, nice, system, irq, softirq, steal: busy; idle and iowait are not
            c._machine = (f[0] + f[1] + f[2] + f[5] + f[6] + f[7]) / Tick;
        }
        if (admin != null && database != null)
        {
            c._database = true;
            using var db = new NpgsqlConnection(admin);
            db.Open();
            using var q = new NpgsqlCommand("SELECT pid FROM pg_stat_activity WHERE datname = @d;", db);
            q.Parameters.AddWithValue("d", database);
            using var r = q.ExecuteReader();
            while (r.Read())
                if (Read($"/proc/{r.GetInt32(0)}/stat") is { } t) c._backends[r.GetInt32(0)] = t.Seconds;
        }
        return c;
    }

    public Cores Since(Cpu start, double seconds)
    {
        double process = (_process - start._process) / seconds, storage = (_storage - start._storage) / seconds;
        double database = _database ? _backends.Sum(b => b.Value - start._backends.GetValueOrDefault(b.Key)) / seconds : -1;
        return new Cores(process, storage, database, (_machine - start._machine) / seconds);
    }

    public static double LoadAverage() =>
        File.Exists("/proc/loadavg") ? double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture) : 0;

    // "pid (name) state ... utime stime ...": fields 14 and 15, counted after the name, which may hold spaces
    private static (string Name, double Seconds)? Read(string path)
    {
        try
        {
            string s = File.ReadAllText(path);
            int open = s.IndexOf('('), close = s.LastIndexOf(')');
            var f = s[(close + 2)..].Split(' ');
            return (s[(open + 1)..close], (double.Parse(f[11], CultureInfo.InvariantCulture) + double.Parse(f[12], CultureInfo.InvariantCulture)) / Tick);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return null;
        }
    }
}

readonly record struct Stall(int Asked, int Answered, double P50, double P99, double Max, double BankPerSecond, double SavesPerSecond,
    double RssStart, double RssEnd, double HeapStart, double HeapEnd);

sealed class Outcome
{
    public List<double> Latencies { get; } = new();
    public List<double> Buys { get; } = new();
    public long Offered, Bought, SoldOut, NoMoney;
}

sealed class Lifetime : IHostApplicationLifetime
{
    public CancellationToken ApplicationStarted => CancellationToken.None;
    public CancellationToken ApplicationStopping => CancellationToken.None;
    public CancellationToken ApplicationStopped => CancellationToken.None;
    public void StopApplication() { }
}

/// <summary>A client of one server's hub loop: it sends as its connection would and waits for the answer it asked for.</summary>
sealed class Client(int id, string account, HubLoop loop) : IPeer
{
    private readonly Lock _gate = new();
    private (Func<byte[], bool> Match, TaskCompletionSource<byte[]> Done)? _waiting;
    public int Id { get; } = id;
    public string Account { get; } = account;
    public HubLoop Loop { get; } = loop;
    public long BankAnswers;

    public void Send(byte[] message) => Loop.Received(this, message);

    /// <summary>The next message that matches, from now on.</summary>
    public Task<byte[]> Expect(Func<byte[], bool> match)
    {
        var done = new TaskCompletionSource<byte[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate) _waiting = (match, done);
        return done.Task;
    }

    /// <summary>A bank or warehouse request and its reply of that uid.</summary>
    public async Task<JsonElement> Bank(byte[] request, string uid)
    {
        var reply = Expect(m => BankMessages.TryReadReply(m, out var r) && WireJson.Text(r, "uid") == uid);
        Send(request);
        BankMessages.TryReadReply(await reply, out var body);
        return body;
    }

    /// <summary>A market request and the stall's answer.</summary>
    public async Task<JsonElement> Market(byte[] request)
    {
        var reply = Expect(m => MarketMessages.TryReadAnswer(m, out _, out _));
        Send(request);
        MarketMessages.TryReadAnswer(await reply, out _, out var answer);
        return answer;
    }

    bool IPeer.Send(byte[] message)
    {
        if (message.Length > 0 && message[0] == (byte)MessageTypeByte.BankWarehouse) Interlocked.Increment(ref BankAnswers);
        TaskCompletionSource<byte[]>? done = null;
        lock (_gate)
        {
            if (_waiting is { } w && w.Match(message))
            {
                done = w.Done;
                _waiting = null;
            }
        }
        done?.TrySetResult(message);
        return true;
    }

    public void Close(WebSocketCloseStatus status, string reason) { }
}
