using GameServer.Storage;

namespace GameServer.Services;

/// <summary>
/// This server's part in the presence that the servers sharing one database keep: its own id for the
/// process's life, its heartbeat, and the entries of its connections. Every call is storage work.
/// </summary>
public sealed class PresenceService(IGameStorage storage, TimeProvider time, ServerOptions options)
{
    /// <summary>New at every start, so a restarted server never takes over what its killed self left behind.</summary>
    public string ServerId { get; } = Guid.NewGuid().ToString("N");

    public TimeSpan BeatEvery => TimeSpan.FromSeconds(Math.Clamp(options.PresenceBeatSeconds, 0.1, 60));

    /// <summary>A server whose heartbeat is older than this is taken as gone, with its entries.</summary>
    public TimeSpan Expiry => TimeSpan.FromSeconds(Math.Max(options.PresenceExpirySeconds, 3 * BeatEvery.TotalSeconds));

    private DateTime Now => time.GetUtcNow().UtcDateTime;

    /// <summary>The first heartbeat, before any connection is taken: other servers keep no entry of a server they do not see.</summary>
    public void Start() => storage.Heartbeat(ServerId, Now, Now - Expiry);

    public int Announce(int connectionId, string account, string sessionId) =>
        storage.Announce(ServerId, connectionId, AccountService.Key(account), sessionId, Now - Expiry);

    public void Leave(int connectionId) => storage.Leave(ServerId, connectionId);

    /// <summary>The heartbeat: this server's connections whose account another server took since the last one.</summary>
    public IReadOnlyList<(int ConnectionId, PresenceEnd End)> Beat() => storage.Heartbeat(ServerId, Now, Now - Expiry);

    public void Stop() => storage.ServerGone(ServerId);
}
