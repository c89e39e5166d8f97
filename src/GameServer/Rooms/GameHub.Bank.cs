using GameServer.Services;
using Protocol;

namespace GameServer.Rooms;

public sealed partial class GameHub
{
    /// <summary>The bank; kind 15 is dropped while none is set.</summary>
    public BankService? Bank { get; set; }
    /// <summary>The warehouse (sub-commands from 101); dropped while none is set.</summary>
    public WarehouseService? Warehouse { get; set; }

    /// <summary>
    /// Kind 15: a request naming an account must name the connection's own; the acknowledgements name
    /// none and need one bound already. Replies go to the requester only, once the store has committed.
    /// </summary>
    private void OnBank(Session s, byte[] data)
    {
        if (data.Length < 2 || !Body(data, true, out var body)) return;
        byte sub = data[1];
        if (sub >= BankSub.WarehouseSync ? Warehouse == null : Bank == null) return;
        bool named = sub is not (BankSub.AckFinished or BankSub.AckDelivery or BankSub.WarehouseAckFinished or BankSub.WarehouseAckDelivery);
        if (named ? !Bind(s, WireJson.Text(body, "user_id")) : s.Account == null) return;
        string account = s.Account!;
        var bank = Bank;
        var warehouse = Warehouse;
        Stored(s, () => sub >= BankSub.WarehouseSync ? warehouse!.Handle(account, sub, body) : bank!.Handle(account, sub, body), replies =>
        {
            foreach (var reply in replies) s.Send(reply);
        });
    }
}
