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
        if (data.Length < 2) return;
        byte sub = data[1];
        string claimed;
        Func<string, IReadOnlyList<byte[]>> handle;
        if (sub >= BankSub.WarehouseSync)
        {
            if (Warehouse is not { } warehouse || !WarehouseItemRequest.TryDecode(data, out var item)) return;
            (claimed, handle) = (item.Account, account => warehouse.Handle(account, sub, item));
        }
        else
        {
            if (Bank is not { } bank || !BankRequest.TryDecode(data, out var money)) return;
            (claimed, handle) = (money.Account, account => bank.Handle(account, sub, money));
        }
        bool named = sub is not (BankSub.AckFinished or BankSub.AckDelivery or BankSub.WarehouseAckFinished or BankSub.WarehouseAckDelivery);
        if (named ? !Bind(s, claimed) : s.Account == null) return;
        string bound = s.Account!;
        Stored(s, () => handle(bound), replies =>
        {
            foreach (var reply in replies) s.Send(reply);
        });
    }
}
