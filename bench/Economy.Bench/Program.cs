using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using GameServer;
using GameServer.Rooms;
using GameServer.Services;
using GameServer.Storage;
using GameServer.Transport;
using Microsoft.Extensions.Logging.Abstractions;
using Protocol;

// The bank's throughput on the server's own hub thread over its SQLite store: many clients depositing,
// withdrawing and acknowledging payouts, as the hub loop hands their messages over one at a time.
int clients = Arg("--clients", 200), seconds = Arg("--seconds", 10);
string data = Path.Combine(Path.GetTempPath(), "he-economy-bench", Guid.NewGuid().ToString("N"));
Console.WriteLine($"economy bench: {clients} clients, deposits, withdrawals and their acknowledgements for {seconds} s, one hub thread, SQLite in {data}");
Console.WriteLine($"machine: {Environment.ProcessorCount} logical processors, {Environment.OSVersion}");

var storage = new SqliteStorage(data);
var hub = new GameHub(new AccountService(storage, TimeProvider.System, new ServerOptions()), TimeProvider.System, NullLogger<GameHub>.Instance)
{
    Bank = new BankService(storage, TimeProvider.System),
};
var peers = new List<(Peer Peer, string Account)>();
for (int i = 0; i < clients; i++)
{
    var p = new Peer(i + 1);
    string account = "and_bench_" + i.ToString(CultureInfo.InvariantCulture);
    hub.Connected(p);
    hub.Received(p.Id, SessionMessages.Hello(account, "bench", "bench"));
    hub.Received(p.Id, BankMessages.DepositRequest(account, $"{account}_0_start", 1_000_000));
    peers.Add((p, account));
}

var random = new Random(7);
var latencies = new List<double>();
long transactions = 0, n = 0;
var clock = Stopwatch.StartNew();
while (clock.Elapsed.TotalSeconds < seconds)
{
    var (peer, account) = peers[random.Next(peers.Count)];
    string uid = $"{account}_{++n}";
    byte[] request = random.Next(2) == 0 ? BankMessages.DepositRequest(account, uid, random.Next(1, 500))
        : BankMessages.WithdrawRequest(account, uid, random.Next(1, 500));
    long start = Stopwatch.GetTimestamp();
    hub.Received(peer.Id, request);
    foreach (var ack in peer.TakePayouts()) hub.Received(peer.Id, BankMessages.Ack(BankSub.AckDelivery, ack));
    latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    transactions++;
}
double elapsed = clock.Elapsed.TotalSeconds;
latencies.Sort();
double P(double q) => latencies[Math.Min(latencies.Count - 1, (int)(q * latencies.Count))];
var mismatches = storage.LedgerMismatches();
Console.WriteLine($"transactions: {transactions} in {elapsed:F1} s = {transactions / elapsed:F0} per second");
Console.WriteLine($"latency per request (with its acknowledgement): p50 {P(0.5):F3} ms, p99 {P(0.99):F3} ms, max {latencies[^1]:F3} ms");
Console.WriteLine($"ledger: {(mismatches.Count == 0 ? "balanced" : mismatches.Count + " accounts off")}");
storage.Dispose();
try { Directory.Delete(data, true); } catch (IOException) { }
return mismatches.Count == 0 ? 0 : 1;

int Arg(string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
}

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
