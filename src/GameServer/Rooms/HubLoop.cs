using System.Net.WebSockets;
using System.Threading.Channels;
using GameServer.Transport;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace GameServer.Rooms;

/// <summary>
/// The hub's one thread: connections post their events here and a single consumer applies them to
/// the hub in order, with the player-list tick in between, and the outcomes of storage work as they come.
/// Received messages wait in a bounded number: one that finds the inbox full closes its connection.
/// </summary>
public sealed class HubLoop : BackgroundService, IHubInbox
{
    private enum Kind { Connected, Received, Disconnected, Tick, Shutdown, Call }

    /// <param name="Held">the sender whose relays wait for this event (see <see cref="GameHub.HoldRelays"/>)</param>
    /// <param name="Call">work for the hub thread (an outcome of storage work)</param>
    private readonly record struct HubEvent(Kind Kind, IPeer? Peer, byte[]? Data, Session? Held = null, Action? Call = null);

    /// <summary>WebSocket's "try again later": the server is overloaded.</summary>
    public const WebSocketCloseStatus Busy = (WebSocketCloseStatus)1013;

    private readonly Channel<HubEvent> _inbox = Channel.CreateUnbounded<HubEvent>(new UnboundedChannelOptions { SingleReader = true });
    private int _nextId;
    private int _waiting;
    private readonly HashSet<Task> _connections = new();
    private readonly Lock _connectionsLock = new();
    private readonly GameHub hub;
    private readonly MemoryCompactor _compactor;
    private readonly TimeProvider time;
    private readonly ServerOptions options;
    private readonly ILogger<HubLoop> log;

    /// <param name="pool">the web server's buffers, brought back to their floor before each compaction</param>
    public HubLoop(GameHub hub, TimeProvider time, ServerOptions options, ILogger<HubLoop> log, IHostApplicationLifetime lifetime,
        BlockPool? pool = null)
    {
        this.hub = hub;
        this.time = time;
        this.options = options;
        this.log = log;
        _compactor = new MemoryCompactor(time, pool == null ? null : () =>
        {
            pool.LetGo();
            MemoryCompactor.Compact();
        });
        // the web server waits for open connections before the services stop: close them as the stop begins
        lifetime.ApplicationStopping.Register(() => _inbox.Writer.TryWrite(new HubEvent(Kind.Shutdown, null, null)));
    }

    /// <summary>The next connection id: from 1 upwards, never -1 and never reused while the server runs.</summary>
    public int NextConnectionId()
    {
        int id = Interlocked.Increment(ref _nextId);
        if (id <= 0) throw new InvalidOperationException("connection ids are used up");
        return id;
    }

    public void Track(Task connection)
    {
        lock (_connectionsLock) _connections.Add(connection);
        connection.ContinueWith(t => { lock (_connectionsLock) _connections.Remove(t); }, TaskScheduler.Default);
    }

    public void Connected(IPeer peer, string remote)
    {
        log.LogInformation("Connection {ConnectionId} opened from {Remote}", peer.Id, remote);
        _inbox.Writer.TryWrite(new HubEvent(Kind.Connected, peer, null));
    }

    /// <summary>
    /// A relay goes out from the connection's own thread; everything else waits its turn in the hub, in a
    /// bounded number: connection events and storage outcomes are never refused (the connections and the
    /// storage backlog bound them), a received message that finds the inbox full closes its connection.
    /// </summary>
    public void Received(IPeer peer, byte[] message)
    {
        try
        {
            if (hub.TryRelayNow(peer.Id, message)) return;
        }
        catch (Exception ex)
        {
            log.LogError(ex, "Relay of kind {Kind} from connection {ConnectionId} failed", message[0], peer.Id);
            return;
        }
        if (Interlocked.Increment(ref _waiting) > Math.Max(1, options.InboxLength))
        {
            Interlocked.Decrement(ref _waiting);
            log.LogWarning("Connection {ConnectionId} closed: the hub's inbox is full", peer.Id);
            peer.Close(Busy, "Server busy");
            return;
        }
        var held = hub.HoldRelays(peer.Id, message);
        if (!_inbox.Writer.TryWrite(new HubEvent(Kind.Received, peer, message, held)))
        {
            Interlocked.Decrement(ref _waiting);
            if (held != null) GameHub.ReleaseRelays(held);
        }
    }

    /// <summary>Runs the action on the hub thread, after what is queued already.</summary>
    public void Post(Action call) => _inbox.Writer.TryWrite(new HubEvent(Kind.Call, null, null, Call: call));

    public void Disconnected(IPeer peer) => _inbox.Writer.TryWrite(new HubEvent(Kind.Disconnected, peer, null));

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var period = TimeSpan.FromSeconds(Math.Clamp(options.TickSeconds, 0.05, 0.9));
        using var timer = time.CreateTimer(_ => _inbox.Writer.TryWrite(new HubEvent(Kind.Tick, null, null)), null, period, period);
        try
        {
            await foreach (var e in _inbox.Reader.ReadAllAsync(stoppingToken)) Apply(e);
        }
        catch (OperationCanceledException) { }
    }

    private void Apply(HubEvent e)
    {
        try
        {
            switch (e.Kind)
            {
                case Kind.Connected: hub.Connected(e.Peer!); break;
                case Kind.Received:
                    Interlocked.Decrement(ref _waiting);
                    try { hub.Received(e.Peer!.Id, e.Data!); }
                    finally { if (e.Held != null) GameHub.ReleaseRelays(e.Held); }
                    break;
                case Kind.Disconnected: hub.Disconnected(e.Peer!.Id); break;
                case Kind.Tick:
                    hub.Tick();
                    _compactor.Note(hub.ConnectionCount);
                    break;
                case Kind.Shutdown: hub.CloseAll("Server shutting down"); break;
                case Kind.Call: e.Call!(); break;
            }
        }
        catch (Exception ex)
        {
            // one failing event must not stop the hub for everybody
            log.LogError(ex, "Hub event {Kind} of connection {ConnectionId} failed", e.Kind, e.Peer?.Id);
        }
    }

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        await base.StopAsync(cancellationToken);
        // the loop has ended: this thread is now the only one touching the hub
        hub.CloseAll("Server shutting down");
        Task[] open;
        lock (_connectionsLock) open = _connections.ToArray();
        log.LogInformation("Closing {Count} connections", open.Length);
        await Task.WhenAny(Task.WhenAll(open), Task.Delay(TimeSpan.FromSeconds(3), cancellationToken));
        // what was asked of the store before the stop is still written (its answers can no longer go out)
        if (!hub.Lanes.Drain(TimeSpan.FromSeconds(5))) log.LogWarning("Storage work left undone at the stop");
        hub.Stopped();
    }
}
