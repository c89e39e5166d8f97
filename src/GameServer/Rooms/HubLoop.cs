using System.Threading.Channels;
using GameServer.Transport;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace GameServer.Rooms;

/// <summary>
/// The hub's one thread: connections post their events here and a single consumer applies them to
/// the hub in order, with the player-list tick in between.
/// </summary>
public sealed class HubLoop : BackgroundService, IHubInbox
{
    private enum Kind { Connected, Received, Disconnected, Tick, Shutdown }

    /// <param name="Held">the sender whose relays wait for this event (see <see cref="GameHub.HoldRelays"/>)</param>
    private readonly record struct HubEvent(Kind Kind, IPeer? Peer, byte[]? Data, Session? Held = null);

    private readonly Channel<HubEvent> _inbox = Channel.CreateUnbounded<HubEvent>(new UnboundedChannelOptions { SingleReader = true });
    private int _nextId;
    private readonly HashSet<Task> _connections = new();
    private readonly Lock _connectionsLock = new();
    private readonly GameHub hub;
    private readonly TimeProvider time;
    private readonly ServerOptions options;
    private readonly ILogger<HubLoop> log;

    public HubLoop(GameHub hub, TimeProvider time, ServerOptions options, ILogger<HubLoop> log, IHostApplicationLifetime lifetime)
    {
        this.hub = hub;
        this.time = time;
        this.options = options;
        this.log = log;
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

    /// <summary>A relay goes out from the connection's own thread; everything else waits its turn in the hub.</summary>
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
        var held = hub.HoldRelays(peer.Id, message);
        if (!_inbox.Writer.TryWrite(new HubEvent(Kind.Received, peer, message, held)) && held != null) GameHub.ReleaseRelays(held);
    }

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
                    try { hub.Received(e.Peer!.Id, e.Data!); }
                    finally { if (e.Held != null) GameHub.ReleaseRelays(e.Held); }
                    break;
                case Kind.Disconnected: hub.Disconnected(e.Peer!.Id); break;
                case Kind.Tick: hub.Tick(); break;
                case Kind.Shutdown: hub.CloseAll("Server shutting down"); break;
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
    }
}
