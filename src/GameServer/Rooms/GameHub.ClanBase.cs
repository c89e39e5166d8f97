using GameServer.Services;

namespace GameServer.Rooms;

public sealed partial class GameHub
{
    /// <summary>The clan bases; kind 10 is dropped while none is set.</summary>
    public ClanBaseService? ClanBase { get; set; }

    /// <summary>
    /// Kind 10: needs a bound account. A reply goes to every member of that clan in the sender's room,
    /// the sender included, so every client of the base shows the same slots.
    /// </summary>
    private void OnClanBase(Session s, byte[] data)
    {
        if (ClanBase is not { } bases || s.Account == null || s.Room is not { } room) return;
        if (data.Length < 2 || !Body(data, true, out var body)) return;
        if (bases.Handle(s.Account, data[1], body) is not { } outcome) return;
        foreach (var m in room.Members)
            if (m.Account != null && bases.ClanOf(m.Account) == outcome.ClanId) m.Send(outcome.Reply);
    }
}
