/*
 * Takes units of the entry selected in the backpack window out of the backpack and puts them in
 * the world as a bag. The plus and minus buttons keep _CountDrop, which _UpdateDropCount displays
 * and _DropObject reads. With no player id (-1) the bag is spawned locally; otherwise SendDropData
 * hands a message to the connection. A completed drop closes the window and puts away the held
 * item.
 */
using Protocol;
using System.Globalization;
using Engine;

namespace Game;

// Dropping units of the selected entry from the backpack window.
public partial class BackPack
{
    /// <summary>Accounts this young (hours) may not drop.</summary>
    public const int DropMinAgeHours = 48;

    public void _UpdateDropCount()
    {
        // The money cell can be selected like the others, but "Money" is excluded here, so the
        // drop button stays hidden for it.
        bool shown = SetupWeb.DropObject && _SelectObject && _SelectObject!._Drop && _SelectObject._Name != "Money";
        SetShown(_ButtonDrop, shown);
        if (shown && _DropCount) _DropCount!.Value = _CountDrop.ToString(CultureInfo.InvariantCulture);
    }

    public void _DropObjectPlus()
    {
        // The ceiling is the count the cell had when the grid was drawn; _DropObject checks the
        // real entry again.
        int max = _SelectItemBackPack ? _SelectItemBackPack!._CountInt : 1;
        _CountDrop = Math.Min(_CountDrop + 1, max);
        _UpdateDropCount();
    }

    public void _DropObjectMinus()
    {
        _CountDrop = Math.Max(_CountDrop - 1, 1);
        _UpdateDropCount();
    }

    /// <summary>The wear a dropped bag carries: 500 less, and 200 when that leaves 100 or less.</summary>
    public static int BagWear(int entryWear)
    {
        // The subtraction is done in long, so a very low wear cannot wrap round to a high one.
        // Wear 10000 gives 9500, 601 gives 101, and 600 leaves 100, which becomes 200.
        long w = (long)entryWear - 500;
        return w <= 100 ? 200 : (int)w;
    }

    public void _DropObject()
    {
        if (!WebManager.checkPing(1f, true)) return;
        if (WebManager.playerAgeHours <= DropMinAgeHours)
        {
            string text = GameServices.FrameworkText(199).Replace("{0}",
                (DropMinAgeHours - WebManager.playerAgeHours).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            Kivamet._Message(text, 5f, "");
            return;
        }
        if (!_SelectObject || string.IsNullOrEmpty(_SelectObject!._Name)) return;
        var entry = BackPackService._GetItemById(_Select_IdObject);
        // The entry is looked up afresh by id, because its count may have changed since the cell
        // was drawn.
        if (entry == null || _CountDrop < 1 || _CountDrop > BagWithItem.MaxCount || entry._Count < _CountDrop) return;
        string name = _SelectObject._Name;
        int wear = BagWear(entry._Lifes);
        PlayerView.TryGetPlayerPosition(out var at);

        if (WebManager.playerId == -1)
        {
            BackPackService._DeleteItemById(_Select_IdObject, _CountDrop, false);
            var bag = Resources.Spawn(BagWithItem.PathTemplate, at, Quaternion.Identity)?.GetComponent<BagWithItem>();
            if (bag)
            {
                bag!._Name = name;
                bag._Count = _CountDrop;
                bag._TimerLeft = Time.Now + 5f;
                bag._WebId = "";
                bag._Lifes = wear;
            }
        }
        else
        {
            // The number goes up before sending, so a failed send uses one up and no id repeats
            // until the counter is reset. For player 7 the first drop is "7_1".
            DropID++;
            string dropId = WebManager.playerId.ToString(CultureInfo.InvariantCulture) + "_" + DropID.ToString(CultureInfo.InvariantCulture);
            // the units leave only once the message went out: a frame never sent must not lose them
            if (!SendDropData(dropId, name, _CountDrop, wear, at))
            {
                Kivamet._Message(GameServices.FrameworkText(181), 3f, "");
                return;
            }
            BackPackService._DeleteItemById(_Select_IdObject, _CountDrop, false);
        }
        _Close();
        Objects._PutAwayHeld();
    }

    /// <summary>Sends the drop message; true only when it was handed to an open connection.</summary>
    public bool SendDropData(string _IdDropT, string _NameT, int _CountT, int _LifeT, Vector3 position)
    {
        if (WebManager.playerId == -1 || !WebManager.instance) return false;
        var data = ItemDropMessages.Drop(WebManager.playerId, _IdDropT, _NameT, _CountT, _LifeT, WebManager.PackVectorText(position));
        return WebManager.instance!._SendData(data);
    }
}
