using Protocol;

namespace GameServer.Rooms;

/// <summary>
/// A room: its members in the order they joined. The longest present member that plays (has sent a
/// frame) leads, so a silent probe connection never holds the lead.
/// </summary>
public sealed class Room(string name)
{
    public string Name { get; } = name;
    public List<Session> Members { get; } = new();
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
}
