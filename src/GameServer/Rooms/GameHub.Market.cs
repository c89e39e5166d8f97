using GameServer.Services;
using Protocol;

namespace GameServer.Rooms;

public sealed partial class GameHub
{
    /// <summary>The market; kind 11 is dropped while none is set.</summary>
    public MarketService? Market { get; set; }

    /// <summary>
    /// Kind 11: "p" names the account, and must name the connection's own, except in the page request,
    /// where it is the page number and an account must be bound already. Answers go to the requester only.
    /// </summary>
    private void OnMarket(Session s, byte[] data)
    {
        if (Market == null || data.Length < 2 || !MarketRequest.TryDecode(data, out var request)) return;
        byte sub = data[1];
        if (sub == MarketSub.Page ? s.Account == null : !Bind(s, request.Account)) return;
        string account = s.Account!;
        var market = Market;
        Stored(s, () => market.Handle(account, sub, request), replies =>
        {
            foreach (var reply in replies) s.Send(reply);
        });
    }
}
