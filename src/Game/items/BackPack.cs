/*
 * Draws the backpack as a grid of cells and acts on the one chosen. Opening pauses the game,
 * places the window on a canvas and calls _ShowBackPack, which rebuilds the cells, repairs or
 * removes bad entries and totals the mass. Select stores the chosen cell, its item data and its
 * entry id, and the use and drop actions work on those three fields. Sorting replaces every entry
 * under a new id, so it must clear the selection and redraw; it relies on the stackable flags the
 * drawing collected.
 */
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The backpack window: a grid of the backpack's entries and the money, the chosen item's picture,
/// description, entry id, wear and mass; use, sort, drop; the player-information and ads tabs.
/// </summary>
public partial class BackPack : ModalWindow
{
    public const string PathTemplate = "Engine/Backpack/BackPack";
    public const string PathCell = "Engine/Backpack/ItemBackPack";
    public const string PathMoney = "Objects/Money";
    /// <summary>
    /// Grams, so 100 kg. MassLabel writes the 100 as text of its own, so a change here needs one
    /// there. Passing the limit only brings up a message in this window.
    /// </summary>
    public const int MassLimit = 100000;
    /// <summary>Most single units sorting splits one unstackable entry into.</summary>
    public const int MaxSplit = 1000;

    /// <summary>
    /// Number of the last networked drop. It is static so that it runs on when the window is closed
    /// and opened again.
    /// </summary>
    public static int DropID;
    public static BackPack? instance;
    /// <summary>Grams of the entries drawn by the last grid rebuild.</summary>
    public static int MassBackPack;


    public GameObject? _Content;
    public RawImage? _ImageSelect;
    public GameObject? _ButtonSelect;
    public Text? _InfoItem;
    /// <summary>The selected item's name in the current language, above its description.</summary>
    public Text? _TextNameItem;
    public GameObject? _UpdateButton;
    public Text? _DropCount;
    public GameObject? _ButtonDrop;
    public Text? _IdObject;
    public Text? _ObjectLife;
    public Text? _ObjectMass;
    public Text? _TextAllMassValue;
    /// <summary>
    /// The component on the item's template, shared by all entries of that item: read it, but keep
    /// what belongs to one entry in the entry itself.
    /// </summary>
    public Objects? _SelectObject;
    public ItemBackPack? _SelectItemBackPack;
    /// <summary>
    /// Tells apart entries of the same item; 0 when the selection is cleared.
    /// </summary>
    public int _Select_IdObject;
    public GameObject? _PanelBackPack, _PanelPlayerInfo, _PanelADS;
    public Text? _TextPlayerInfo;
    public GameObject? _ButtonCharacter;
    public GameObject? _ButtonSort;
    public GameObject? _PanelReward;
    /// <summary>
    /// Whether each item id stacks, filled as the grid is drawn and read by _GroupItems. An id
    /// missing here is sorted as unstackable.
    /// </summary>
    public Dictionary<string, bool> stackableCache = new(StringComparer.Ordinal);
    public int _CountDrop = 1;

    protected override bool SavesOnClose => true;
    protected override bool UnpausesOnDestroy => true;
    protected override bool UnpausesOnClose => false;

    protected override void SetInstance()
    {
        instance = this;
        // The pause is lifted when the window is destroyed, not when it starts closing
        // (UnpausesOnDestroy, UnpausesOnClose).
        Kivamet._GamePause = true;
    }

    protected override void ClearInstance()
    {
        // A newer window may have registered itself before this one goes; its reference must stay.
        if (instance == this) instance = null;
    }

    protected override void OnOpened()
    {
        if (_InfoItem) _InfoItem!.Value = "";
        if (_TextNameItem) _TextNameItem!.Value = "";
        SetShown(_ImageSelect ? _ImageSelect!.GameObject : null, false);
        SetShown(_ButtonSelect, false);
        SetShown(_UpdateButton, false);
        PlaceOnCanvas();
        _ShowBackPack();
        SetShown(_ButtonDrop, false);
        _HidePanels();
        SetShown(_PanelBackPack, true);
        SetShown(_ButtonCharacter, SetupWeb.isMultiPlayerGame);
        SetShown(_ButtonSort, SetupMain._BackPackButtonSortShow);
        SetShown(_PanelReward, SetupMain._BackPackButtonRewardShow);
    }

    // under the level's main canvas when there is one; a canvas of its own otherwise
    private void PlaceOnCanvas()
    {
        if (Kivamet._Canvas)
        {
            Transform.SetParent(Kivamet._Canvas!.Transform, false);
            return;
        }
        // A canvas already on the window keeps its own settings.
        if (GameObject.GetComponent<Canvas>()) return;
        var canvas = GameObject.AddComponent<Canvas>();
        canvas.SortOrder = 40;
        canvas.BlocksInput = true;
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.MatchWidthOrHeight = 0.5f;
    }


    protected override void OnOpenFrame()
    {
        if (Input.GetKeyDown(KeyCode.Q)) CloseOnceAfter(0.2f);
    }

    // click, destroy, save, then tell the listeners: what they read is already saved
    protected override void CloseSteps()
    {
        PlayCloseClick();
        HideAndDestroy();
        RoadServices.Save();
        OnClosing();
    }

    protected override void OnClosing()
    {
        EventManager.TriggerEvent(BackPackService.EventUpdateBackPack, null);
        // Skipped on mobile and where no CanvasControll exists.
        if (Kivamet._Device != "mobile" && CanvasControll.instance) CanvasControll.instance!._hideCursor();
    }

    internal static void SetShown(GameObject? go, bool shown)
    {
        if (go) go!.SetActive(shown);
    }

    /// <summary>Item data of an item id: its template's item component (read, never placed in the scene), or none.</summary>
    public static Objects? ItemData(string id)
    {
        var path = Objects._GetPathObject(id);
        // The PrefabS loader is used when there is one, Resources otherwise, so items also resolve
        // without it.
        var template = PrefabS.instance ? PrefabS.instance!._Load(path) : Resources.Load(path);
        return template ? template!.GetComponent<Objects>() : null;
    }

    /// <summary>
    /// Rebuilds the whole grid from the backpack's entries. It also changes them: wear, missing ids
    /// and unusable entries are put right here, so a redraw is more than a display step.
    /// </summary>
    public void _ShowBackPack()
    {
        // The children are copied to an array first, so destroying them cannot disturb the loop.
        if (_Content)
            foreach (var child in _Content!.Transform.Children.ToArray()) Destroy(child.GameObject);
        long mass = 0;
        // Entries to delete are gathered and removed after the loop, since the list must not
        // change while it is walked.
        var removal = new List<BackPacks>();
        var cellTemplate = PrefabS.instance ? PrefabS.instance!._Load(PathCell) : Resources.Load(PathCell);

        foreach (var item in BackPackService._GetAllItems())
        {
            if (item._Count <= 0) continue;
            // With breaking switched off, each draw sets the wear of every entry with units back
            // to 10000, whatever the item. With it on, an entry at 100 or less, which is 1%, is
            // emptied and removed.
            if (!SetupMain._breakWeaponsZeroLifes) item._Lifes = 10000;
            else if (item._Lifes <= 100)
            {
                item._Count = 0;
                removal.Add(item);
                continue;
            }
            // Selecting, using, dropping and deleting all find an entry by its id, so one without
            // a positive id gets the next free number.
            if (item._IdObjects <= 0)
            {
                Debug.Log("ERROR ShowBackPack() item._IdObjects");
                item._IdObjects = ++LoadSaveClass._IdObjects;
            }
            var data = ItemData(item._NameItem);
            if (!data)
            {
                Debug.LogWarning($"backpack entry '{item._NameItem}' (id {item._IdObjects}) removed: no template");
                removal.Add(item);
                continue;
            }
            stackableCache.TryAdd(item._NameItem, data!._Stack);
            var cell = MakeCell(cellTemplate, data);
            // An entry that gets no cell adds nothing to the mass either.
            if (!cell) continue;
            if (data._IcoRemote != "")
            {
                // the window's own routine: it ends with the window, so no icon lands after closing
                var target = cell!;
                // The template's own icon is already showing; the remote one replaces it when
                // loaded. The cell is checked again then, because a redraw may have destroyed it
                // meanwhile.
                StartRoutine(AssetCacheManager.Instance.LoadSpriteWithCache(data._IcoRemote, "BackPack/Ico/" + item._NameItem + ".png", sprite =>
                {
                    if (target && target._Ico && sprite != null) ItemIcons.Show(target._Ico!, sprite.Texture);
                }));
            }
            cell!.SetCount(item._Count);
            cell._CountInt = item._Count;
            cell._Desc = data._GetInfoAboutItem();
            cell._IdObject = item._IdObjects;
            cell._ObjectLife = item._Lifes;
            cell._ObjectMass = data._Mass;
            // Multiplied and summed in long: 2000 g times 2000000 units is 4000000000, more than
            // an int holds. The total is clamped to the int range after the loop.
            mass += (long)data._Mass * item._Count;
            if (data.GetComponent<Weapons>()) cell._TypeObject = "Weapons";
        }
        MassBackPack = (int)Math.Clamp(mass, 0, int.MaxValue);
        if (_TextAllMassValue) _TextAllMassValue!.Value = MassLabel(MassBackPack);
        foreach (var e in removal) BackPackService._DeleteItemById(e._IdObjects, 1, true);

        // Money is not a backpack entry: its cell comes last, is given no entry id and does not
        // count towards the mass.
        if (MoneyManager._GetMoney() > 0)
        {
            var money = ItemData("Money");
            if (money)
            {
                var cell = MakeCell(cellTemplate, money!);
                if (cell)
                {
                    cell!.SetCount(MoneyManager._GetMoney());
                    cell._Desc = money!._GetInfoAboutItem();
                    cell._ObjectLife = 10000;
                }
            }
        }
        if (MassBackPack > MassLimit && SetupMain._considerMassBackPack)
            Kivamet._Message(GameServices.FrameworkText(191), 3f, "");
    }

    private ItemBackPack? MakeCell(GameObject? template, Objects data)
    {
        // Null when the template, the grid or the cell component is missing; callers skip the cell
        // then.
        if (!template || !_Content) return null;
        var go = Instantiate(template!, _Content!.Transform, false);
        var cell = go.GetComponent<ItemBackPack>();
        if (!cell) return null;
        cell!._Object = data;
        cell._BackPack = this;
        if (cell._Ico) ItemIcons.Show(cell._Ico!, data._Ico);
        return cell;
    }

    /// <summary>"750g/100kg", "12.5kg/100kg".</summary>
    public static string MassLabel(int grams) => MassText(grams) + "/100" + GameServices.FrameworkText(169);

    /// <summary>Grams below 1000, kilograms with one decimal from 1000.</summary>
    public static string MassText(long grams) =>
        grams < 1000
            ? grams.ToString(CultureInfo.InvariantCulture) + GameServices.FrameworkText(170)
            : (grams / 1000.0).ToString("0.0", CultureInfo.InvariantCulture) + GameServices.FrameworkText(169);

    /// <summary>Wear as a whole percent, cut toward zero.</summary>
    public static string WearText(int wear) => ((int)(wear / 10000f * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    public void _HidePanels()
    {
        SetShown(_PanelBackPack, false);
        SetShown(_PanelPlayerInfo, false);
        SetShown(_PanelADS, false);
    }

    public void _TabShowBackPack()
    {
        _HidePanels();
        SetShown(_PanelBackPack, true);
    }

    public void _TabShowBackPlayerInfo()
    {
        _HidePanels();
        SetShown(_PanelPlayerInfo, true);
        // The clan line, a rule of 30 dashes, then one line per skill; with no skills loaded the
        // text ends at the rule.
        var sb = new System.Text.StringBuilder();
        sb.Append(GameServices.FrameworkText(159)).Append(": ").Append(Kivamet._ClanNamePlayer).Append('\n');
        sb.Append('-', 30).Append('\n');
        PlayerSkills.SetLang();
        if (PlayerSkills.skills != null)
            foreach (var (key, value) in PlayerSkills.skills)
                sb.Append(PlayerSkills.GetTranslate(key)).Append(": ").Append(value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        if (_TextPlayerInfo) _TextPlayerInfo!.Value = sb.ToString();
    }

    public void _TabShowADS()
    {
        _HidePanels();
        SetShown(_PanelADS, true);
    }

    public void _ADSShowAllItems()
    {
        // Number and description are set before the reward window is spawned, so they are in place
        // when it starts. If one is already open they are still replaced, but no second window
        // appears.
        ADSKivamet.RewardNumber = 2;
        ADSKivamet.RewardDesc = " " + GameServices.FrameworkText(202);
        if (!CanvasReward.instance) Resources.Spawn(CanvasReward.PathTemplate);
    }

    /// <summary>Sorts: single units of unstackable items first, then one entry per stackable id; every entry gets a new id.</summary>
    public void _GroupItems()
    {
        var result = new List<BackPacks>();
        // The list keeps the order in which stackable ids were first met, and the dictionary finds
        // a group quickly. Both hold the same inner list, so adding through one is seen in the
        // other.
        var groups = new List<(string Id, List<BackPacks> Entries)>();
        var groupOf = new Dictionary<string, List<BackPacks>>(StringComparer.Ordinal);
        foreach (var e in BackPackService._GetAllItems())
        {
            if (stackableCache.TryGetValue(e._NameItem, out bool stack) && stack)
            {
                if (!groupOf.TryGetValue(e._NameItem, out var list))
                {
                    list = new List<BackPacks>();
                    groupOf[e._NameItem] = list;
                    groups.Add((e._NameItem, list));
                }
                list.Add(e);
            }
            else if (e._Count >= 1)
            {
                // a forged count of millions must not become millions of entries: the rest stays together
                int singles = Math.Min(e._Count, MaxSplit);
                // A count of 3 becomes three entries of 1 with the same wear; 1500 becomes 1000
                // singles and one entry of 500. Entries with a count below 1 are left out.
                for (int i = 0; i < singles; i++)
                    result.Add(new BackPacks(e._NameItem, 1, ++LoadSaveClass._IdObjects, e._Lifes));
                if (e._Count > singles)
                    result.Add(new BackPacks(e._NameItem, e._Count - singles, ++LoadSaveClass._IdObjects, e._Lifes));
            }
        }
        foreach (var (id, entries) in groups)
        {
            // Summed in long, then clamped, so several large stacks cannot overflow into a
            // negative count.
            long count = 0;
            foreach (var e in entries) count += e._Count;
            result.Add(new BackPacks(id, (int)Math.Clamp(count, int.MinValue, int.MaxValue), ++LoadSaveClass._IdObjects,
                BackPackService._GroupWear(entries)));
        }
        // Replaces the whole content in one step, after the loops have finished reading the old
        // entries.
        BackPackService._SetAllItems(result);
        // every id is new: a selection made before would use or drop nothing (or feed for free)
        ClearSelection();
        // The cells on screen still carry the old ids until they are drawn again.
        _ShowBackPack();
    }

    private void ClearSelection()
    {
        _SelectObject = null;
        _SelectItemBackPack = null;
        // No drawn entry has id 0, because _ShowBackPack renumbers ids that are not positive.
        _Select_IdObject = 0;
        SetShown(_ButtonSelect, false);
        SetShown(_ButtonDrop, false);
        SetShown(_ImageSelect ? _ImageSelect!.GameObject : null, false);
        if (_InfoItem) _InfoItem!.Value = "";
        if (_TextNameItem) _TextNameItem!.Value = "";
        if (_IdObject) _IdObject!.Value = "";
        if (_ObjectLife) _ObjectLife!.Value = "";
        if (_ObjectMass) _ObjectMass!.Value = "";
    }

    /// <summary>Selects a cell (its button).</summary>
    internal void Select(ItemBackPack cell)
    {
        SetShown(_UpdateButton, false);
        // The use button appears only for items whose data allows use from the backpack.
        SetShown(_ButtonSelect, cell._Object && cell._Object!.backPackUse);
        _SelectObject = cell._Object;
        _SelectItemBackPack = cell;
        _Select_IdObject = cell._IdObject;
        if (_IdObject) _IdObject!.Value = cell._IdObject.ToString(CultureInfo.InvariantCulture);
        if (_ObjectLife) _ObjectLife!.Value = WearText(cell._ObjectLife);
        // Mass of the whole stack, not of one unit: 4 units of 250 g are 1000 g and read as 1.0
        // kilograms.
        if (_ObjectMass) _ObjectMass!.Value = MassText((long)cell._ObjectMass * cell._CountInt);
        if (_ImageSelect)
        {
            SetShown(_ImageSelect!.GameObject, true);
            // Takes the picture the cell shows at this moment, so a remote icon that lands later
            // does not reach the preview until the cell is selected again.
            ItemIcons.Show(_ImageSelect, cell._Ico ? cell._Ico!.Texture : null);
        }
        if (_InfoItem) _InfoItem!.Value = cell._Desc;
        if (_TextNameItem) _TextNameItem!.Value = cell._Object ? ItemNames.Get(cell._Object!._Name) : "";
        // Set back before _UpdateDropCount displays it, so an amount chosen for another entry does
        // not carry over.
        _CountDrop = 1;
        _UpdateDropCount();
    }

    public void _SelectUse()
    {
        if (!_SelectObject) return;
        RoadServices.Click(Transform.Position);
        // The entry id goes along because the item data is shared and cannot tell which entry is
        // being used. The number returned is written to the cell as its count, and the window then
        // closes.
        int n = _SelectObject!._ActionInBackpack(_Select_IdObject);
        if (_SelectItemBackPack) _SelectItemBackPack!.SetCount(n);
        _Close();
    }

    internal static void _ResetStatics()
    {
        // The next networked drop is numbered 1 again.
        DropID = 0;
        instance = null;
        MassBackPack = 0;
    }
}
