using Protocol;
using System.Globalization;
using Engine;

namespace Game;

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
