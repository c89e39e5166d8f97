using Protocol;

namespace GameServer.Rooms;

/// <summary>A bot of a room: its last frame and the member that drives it.</summary>
public sealed class RoomBot(int id, short type)
{
    public int Id { get; } = id;
    public short Type { get; } = type;
    public BotFrame Frame { get; set; }
    public Session? Driver { get; set; }
}

/// <summary>
/// A room: its members in the order they joined, its dropped bags and its bots. The longest present
/// member that plays (has sent a frame) leads, so a silent probe connection never holds the lead.
/// </summary>
public sealed class Room(string name)
{
    public const int MaxDrops = 512;
    public const int MaxBots = 256;

    public string Name { get; } = name;
    /// <summary>The members, changed by the hub only (through <see cref="Add"/> and <see cref="Remove"/>).</summary>
    public List<Session> Members { get; } = new();
    private volatile Session[] _snapshot = [];

    /// <summary>The members as they were at the last change: what the relays fan out to from any thread.</summary>
    public Session[] Snapshot => _snapshot;

    public void Add(Session s)
    {
        Members.Add(s);
        _snapshot = Members.ToArray();
    }

    public void Remove(Session s)
    {
        Members.Remove(s);
        _snapshot = Members.ToArray();
    }
    public Dictionary<string, DropEntry> Drops { get; } = new(StringComparer.Ordinal);
    public Dictionary<int, RoomBot> Bots { get; } = new();

    public Session? Leader
    {
        get
        {
            foreach (var m in Members)
                if (m.HasFrame) return m;
            return null;
        }
    }

    /// <summary>The player list every member gets on the tick, the receiver included.</summary>
    public byte[] PlayerListMessage()
    {
        var leader = Leader;
        var list = new List<PlayerListEntry>(Members.Count);
        foreach (var m in Members)
        {
            if (!m.HasFrame) continue;
            var f = m.Frame;
            list.Add(new PlayerListEntry(m.Id, f.X, f.Y, f.Z, f.Heading, f.Hand, f.Sitting, m == leader));
        }
        return PlayerList.Encode(list);
    }

    public byte[] BotListMessage() =>
        BotMessages.List(Bots.Values.Select(b => new BotListEntry(b.Id, b.Frame.X, b.Frame.Y, b.Frame.Z, b.Frame.Heading, b.Type)));
}
