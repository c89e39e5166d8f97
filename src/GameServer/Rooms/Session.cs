using GameServer.Transport;
using Protocol;

namespace GameServer.Rooms;

/// <summary>What the hub knows of one connection. Identity is set here by the server, never read from a message.</summary>
public sealed class Session(IPeer peer)
{
    public IPeer Peer { get; } = peer;
    public int Id => Peer.Id;

    /// <summary>The account bound at the first hello, session answer or account request; null before, and after a second login elsewhere.</summary>
    public string? Account { get; set; }
    /// <summary>Set once another device took the account: the connection may not bind again.</summary>
    public bool Superseded { get; set; }
    public string? SessionId { get; set; }
    /// <summary>The account's presence was recorded for this connection in the store shared with other servers.</summary>
    public bool Present { get; set; }
    public string Nickname { get; set; } = "";
    public string Build { get; set; } = "";
    public bool SaidHello { get; set; }

    // ticks of the ban's end, 0 for none: a DateTime? could be read half-written by a relay on the connection's thread
    private long _bannedUntilTicks;

    /// <summary>Until when chat from this account is refused; kept here so a chat relay needs no storage. Written by the hub.</summary>
    public DateTime? BannedUntilUtc
    {
        get => Interlocked.Read(ref _bannedUntilTicks) is var t and > 0 ? new DateTime(t, DateTimeKind.Utc) : null;
        set => Interlocked.Exchange(ref _bannedUntilTicks, value?.Ticks ?? 0);
    }

    private volatile Room? _room;
    /// <summary>Written by the hub; read by the relays on the connection's own thread too.</summary>
    public Room? Room { get => _room; set => _room = value; }

    /// <summary>
    /// Messages of this connection queued for the hub that a relay must not overtake (a room change,
    /// and the relays queued behind it); relays go straight out only while this is 0.
    /// </summary>
    internal int HubBarrier;
    public bool HasFrame { get; set; }
    public PlayerFrame Frame { get; set; }

    public bool Send(byte[] message) => Peer.Send(message);
}
