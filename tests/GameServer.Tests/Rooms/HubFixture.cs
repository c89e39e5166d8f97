using System.Net.WebSockets;
using System.Text;
using GameServer.Rooms;
using GameServer.Services;
using GameServer.Storage;
using GameServer.Tests.Storage;
using GameServer.Transport;
using Microsoft.Extensions.Logging.Abstractions;

namespace GameServer.Tests.Rooms;

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualTime(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;
    private long _ticks;
    public override DateTimeOffset GetUtcNow() => _now;
    public override long GetTimestamp() => _ticks;
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public void Advance(TimeSpan by)
    {
        _now += by;
        _ticks += by.Ticks;
    }
}

/// <summary>A client as the hub sees it, recording what it is sent.</summary>
public sealed class FakePeer(int id) : IPeer
{
    public int Id { get; } = id;
    public List<byte[]> Sent { get; } = new();
    public WebSocketCloseStatus? ClosedWith { get; private set; }

    // the relays send from the connections' threads while the hub loop sends its lists
    public bool Send(byte[] message)
    {
        lock (Sent)
        {
            if (ClosedWith.HasValue) return false;
            Sent.Add(message);
        }
        return true;
    }

    public void Close(WebSocketCloseStatus status, string reason) => ClosedWith ??= status;

    public IEnumerable<byte[]> OfKind(byte kind) => Sent.Where(m => m.Length > 0 && m[0] == kind);
    public IEnumerable<string> JsonOfKind(byte kind) => OfKind(kind).Select(m => Encoding.UTF8.GetString(m, 1, m.Length - 1));
    public void Clear() => Sent.Clear();
}

/// <summary>The hub over a real store (SQLite in its own folder, or a PostgreSQL schema of its own), a hand-moved clock and fake peers; no sockets.</summary>
public sealed class HubFixture : IDisposable
{
    public readonly ManualTime Time = new(new DateTimeOffset(2026, 3, 4, 5, 6, 7, TimeSpan.Zero));
    public readonly ServerOptions Options = new() { BanVotesNeeded = 2, BanHours = 24 };
    public readonly TestStore Store;
    public readonly IGameStorage Storage;
    public readonly GameHub Hub;
    private int _nextId;

    public string DataDir => Store.DataDir;

    public HubFixture() : this(Engines.Sqlite, null) { }

    public HubFixture(string engine, PostgresClassDatabase? database)
    {
        Store = new TestStore(engine, database);
        Storage = Store.Open();
        Hub = new GameHub(new AccountService(Storage, Time, Options), Time, NullLogger<GameHub>.Instance);
        Hub.Bank = new BankService(Storage, Time);
        Hub.Warehouse = new WarehouseService(Storage, Time);
        Hub.Market = new MarketService(Storage, Time, Options);
    }

    public FakePeer Connect()
    {
        var p = new FakePeer(++_nextId);
        Hub.Connected(p);
        return p;
    }

    /// <summary>A connected client that said hello for the account and sent one frame.</summary>
    public FakePeer Player(string account, string session = "SESSION", string nick = "nick")
    {
        var p = Connect();
        Send(p, global::Protocol.SessionMessages.Hello(account, nick, "b1"));
        Send(p, global::Protocol.SessionMessages.SessionAnswer(account, session));
        Send(p, new global::Protocol.PlayerFrame(100, 0, -100, 10, 0, 0).Encode());
        return p;
    }

    public void Send(FakePeer p, byte[] data) => Hub.Received(p.Id, data);

    public void Dispose()
    {
        Storage.Dispose();
        Store.Dispose();
    }
}
