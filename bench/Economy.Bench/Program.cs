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

// The economy's throughput on the server's own hub thread over its SQLite store: many clients depositing,
// withdrawing and acknowledging payouts, offering warehouse items on the market and buying each other's
// offers, as the hub loop hands their messages over one at a time.
int clients = Arg("--clients", 200), seconds = Arg("--seconds", 10);
string data = Path.Combine(Path.GetTempPath(), "he-economy-bench", Guid.NewGuid().ToString("N"));
Console.WriteLine($"economy bench: {clients} clients, deposits, withdrawals with their acknowledgements, market offers and purchases for {seconds} s, one hub thread, SQLite in {data}");
Console.WriteLine($"machine: {Environment.ProcessorCount} logical processors, {Environment.OSVersion}");

var storage = new SqliteStorage(data);
var hub = new GameHub(new AccountService(storage, TimeProvider.System, new ServerOptions()), TimeProvider.System, NullLogger<GameHub>.Instance)
{
    Bank = new BankService(storage, TimeProvider.System),
    Warehouse = new WarehouseService(storage, TimeProvider.System),
    // the accounts are new: let them sell at once
    Market = new MarketService(storage, TimeProvider.System, new ServerOptions { MarketMinAccountHours = -1 }),
};
const int Stall = 1;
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
var buyLatencies = new List<double>();
long transactions = 0, n = 0, offered = 0, bought = 0, soldOut = 0, noMoney = 0;
var clock = Stopwatch.StartNew();
while (clock.Elapsed.TotalSeconds < seconds)
{
    var (peer, account) = peers[random.Next(peers.Count)];
    string uid = $"{account}_{++n}";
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
                if (peer.LastAction == MarketMessages.ProductAdd) offered++;
            }
            break;
        default:
            hub.Received(peer.Id, MarketMessages.PageRequest(Stall, random.Next(1, 4), [], []));
            if (peer.Offers.Count == 0) break;
            long buyStart = Stopwatch.GetTimestamp();
            hub.Received(peer.Id, MarketMessages.BuyRequest(Stall, account, peer.Offers[random.Next(peer.Offers.Count)]));
            buyLatencies.Add(Stopwatch.GetElapsedTime(buyStart).TotalMilliseconds);
            switch (peer.LastAction)
            {
                case MarketMessages.ProductBuy: bought++; break;
                case MarketMessages.NoMoneyBank: noMoney++; break;
                default: soldOut++; break;
            }
            break;
    }
    latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    transactions++;
}
double elapsed = clock.Elapsed.TotalSeconds;
latencies.Sort();
buyLatencies.Sort();
double P(double q) => Q(latencies, q);
static double Q(List<double> sorted, double q) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
var mismatches = storage.LedgerMismatches();
Console.WriteLine($"transactions: {transactions} in {elapsed:F1} s = {transactions / elapsed:F0} per second");
Console.WriteLine($"latency per operation (a bank request with its acknowledgement, an offer with its warehouse look-up, a purchase with its page): p50 {P(0.5):F3} ms, p99 {P(0.99):F3} ms, max {latencies[^1]:F3} ms");
Console.WriteLine($"market: {offered} offers made, {bought} purchases ({bought / elapsed:F0} per second), {soldOut} refused as sold or full, {noMoney} for want of money; " +
    $"purchase request p50 {Q(buyLatencies, 0.5):F3} ms, p99 {Q(buyLatencies, 0.99):F3} ms");
Console.WriteLine($"ledger: {(mismatches.Count == 0 ? "balanced" : mismatches.Count + " accounts off")}");
storage.Dispose();
try { Directory.Delete(data, true); } catch (IOException) { }
return mismatches.Count == 0 ? 0 : 1;

int Arg(string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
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
