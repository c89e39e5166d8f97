using GameServer.Services;
using Protocol;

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
        if (data.Length < 2 || !ClanBaseRequest.TryDecode(data, out var request)) return;
        string account = s.Account;
        byte sub = data[1];
        // the room as it is now; who of it is in the clan is asked of the store with the request
        var present = room.Members.Where(m => m.Account != null).Select(m => m.Account!).Distinct(StringComparer.Ordinal).ToList();
        Stored(s, () => bases.Handle(account, sub, request) is { } outcome
            ? (outcome.Reply, Members: present.Where(a => bases.ClanOf(a) == outcome.ClanId).ToHashSet(StringComparer.Ordinal))
            : default, r =>
        {
            if (r.Reply == null) return;
            foreach (var m in room.Members)
                if (m.Account != null && r.Members.Contains(m.Account)) m.Send(r.Reply);
        });
    }
}
