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
        bool shown = SetupWeb.DropObject && _SelectObject && _SelectObject!._Drop && _SelectObject._Name != "Money";
        SetShown(_ButtonDrop, shown);
        if (shown && _DropCount) _DropCount!.Value = _CountDrop.ToString(CultureInfo.InvariantCulture);
    }

    public void _DropObjectPlus()
    {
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

/// <summary>An item bag lying in the world: held long enough (or granted by the server), it gives its content.</summary>
public class BagWithItem : Objects
{
    public const string PathTemplate = "Objects/BagWithItem";
    /// <summary>Most units one bag holds: more than any drop makes, far less than a forged record might claim.</summary>
    public const int MaxCount = 1000000;

    /// <summary>Drop id of a bag the server knows; "" for a local bag.</summary>
    public string _WebId = "";
    /// <summary>Until this moment (engine time) taking the bag needs a longer hold.</summary>
    public float _TimerLeft;
    /// <summary>The bag may be given to this player.</summary>
    public bool _myTake;

    // the bag is removed only at the end of the frame: a second grant in the same frame gives nothing
    private bool _given;

    public override void _Action()
    {
        if (_CanvasActionWithTimer) return;
        if (_WebId == "") _myTake = true;
        _WebAction();
        var template = Resources.Load(CanvasActionWithTimer.TemplatePath);
        if (!template) return;
        var overlay = Instantiate(template!).GetComponent<CanvasActionWithTimer>();
        if (!overlay) return;
        _CanvasActionWithTimer = overlay;
        overlay!._interactableObject = this;
        PlayerView.TryGetPlayerPosition(out var at);
        overlay._Position = at;
        overlay._Timer = MathF.Max(_TimerLeft - Time.Now, 1f);
    }

    public void _WebAction()
    {
        if (WebManager.playerId == -1 || _WebId == "" || !WebManager.instance) return;
        var data = ItemDropMessages.Take(WebManager.playerId, _WebId);
        WebManager.instance!._SendData(data);
    }

    public override void _ActionWithTimer() => _ActionIE();

    public void _ActionIE()
    {
        if (Kivamet._openedWindows.Count > 0 || !_myTake || _given) return;
        if (_CanvasActionWithTimer) _CanvasActionWithTimer!._Destroy();
        var content = BackPack.ItemData(_Name);
        if (!content)
        {
            Debug.LogWarning($"bag content '{_Name}' has no template: nothing given, the bag stays");
            return;
        }
        _given = true;
        if (_Name == "Money")
        {
            MoneyManager._AddMoney(_Count);
            RoadServices.Sound(PathItemSound, Transform.Position);
        }
        else
        {
            BackPackService._AddItem(_Name, _Count, content!._Stack, _Lifes);
        }
        GameObject.SetActive(false);
        Destroy(GameObject);
        ShowToast(content!, _Count);
        EventManager.TriggerEvent(BackPackService.EventUpdateBackPack, _Name);
        GameServices.SaveGame?.Invoke();
    }

    private static void ShowToast(Objects content, int count)
    {
        var toast = Resources.Spawn(ItemFromBag.PathTemplate)?.GetComponent<ItemFromBag>();
        if (!toast) return;
        if (toast!._Text) toast._Text!.Value = "+" + count.ToString(CultureInfo.InvariantCulture);
        if (toast._Ico)
        {
            // item icons are textures: shown over the toast's image
            var holder = UI.CreateObject("ItemIco", toast._Ico!.Transform);
            holder.Stretch();
            var raw = holder.GameObject.AddComponent<RawImage>();
            raw.RaycastTarget = false;
            toast._Ico.Color = new Color(0f, 0f, 0f, 0f);
            ItemIcons.Show(raw, content._Ico);
        }
    }

    /// <summary>
    /// Whether a bag record from the server or a peer may become a bag: a known item id (or "Money"),
    /// at least one unit, wear 0 to 10000. Anything else is refused with one log line.
    /// </summary>
    public static bool AcceptRecord(string? name, long count, long wear)
    {
        string? why = null;
        if (name != "Money" && (!ItemCatalogue.IsKnownItem(name) || name == "BagWithItem")) why = "unknown item";
        else if (count < 1 || count > MaxCount) why = "count out of range";
        else if (wear < 0 || wear > 10000) why = "wear out of range";
        if (why == null) return true;
        string shown = name == null ? "(none)" : name.Length <= 40 ? name : name[..40] + "...";
        Debug.LogWarning($"bag record refused ({why}): item '{shown}', count {count}, wear {wear}");
        return false;
    }

    /// <summary>Makes a bag of a record at a position (queued records are applied one per frame).</summary>
    public static BagWithItem? Make(string webId, string name, int count, int wear, Vector3 position)
    {
        var bag = Resources.Spawn(PathTemplate, position, Quaternion.Identity)?.GetComponent<BagWithItem>();
        if (!bag) return null;
        bag!._WebId = webId;
        bag._Name = name;
        bag._Count = count;
        bag._Lifes = wear;
        return bag;
    }
}
