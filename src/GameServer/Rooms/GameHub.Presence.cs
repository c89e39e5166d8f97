using System.Net.WebSockets;
using GameServer.Services;
using GameServer.Storage;
using Protocol;

namespace GameServer.Rooms;

/// <summary>
/// Second logins across servers: this server records which of its connections holds which account, and
/// its heartbeat hands it the connections whose account a login on another server took.
/// </summary>
public sealed partial class GameHub
{
    private const string PresenceLane = "\u0001presence";
    private long _nextBeat;

    /// <summary>The presence shared with other servers; none in tests of one hub alone.</summary>
    public PresenceService? Presence { get; set; }

    private void Present(Session s)
    {
        if (Presence is not { } presence || s.Account is not { } account || s.SessionId is not { } sessionId) return;
        s.Present = true;
        int id = s.Id;
        Stored(s, () => presence.Announce(id, account, sessionId), ended =>
        {
            if (ended > 0) log.LogInformation("Connection {ConnectionId} took its account from {Count} connection(s) on other servers", id, ended);
        });
    }

    private void Absent(Session s, string account)
    {
        if (!s.Present || Presence is not { } presence) return;
        s.Present = false;
        int id = s.Id;
        Stored(id, account, () => { presence.Leave(id); return true; }, _ => { });
    }

    /// <summary>Called with every tick: the heartbeat, when it is due.</summary>
    private void PresenceTick()
    {
        if (Presence is not { } presence) return;
        long now = time.GetTimestamp();
        if (now < _nextBeat) return;
        _nextBeat = now + (long)(presence.BeatEvery.TotalSeconds * time.TimestampFrequency);
        Lanes.Run(PresenceLane, presence.Beat, EndedElsewhere);
    }

    /// <summary>The server has stopped and its storage work is done: it leaves the presence.</summary>
    public void Stopped()
    {
        try { Presence?.Stop(); }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
        {
            // the entries expire with the heartbeat anyway
            log.LogWarning("Presence not cleared at the stop: {Error}", e.Message);
        }
    }

    private void EndedElsewhere(IReadOnlyList<(int ConnectionId, PresenceEnd End)> ended)
    {
        foreach (var (id, end) in ended)
        {
            if (!_sessions.TryGetValue(id, out var s) || s.Account == null) continue;
            // the store has dropped the entry already
            s.Present = false;
            log.LogInformation("Account of connection {ConnectionId} logged in on another server", id);
            if (end == PresenceEnd.Replaced) s.Peer.Close(WebSocketCloseStatus.NormalClosure, "Replaced");
            else Supersede(s);
        }
    }
}
