/*
 * Lets a world object ask the player for one backpack item and get the answer through a callback.
 * The opener registers a handler and the allowed item ids; opening the window then builds one cell
 * per matching backpack entry. A click on a cell goes to Choose, which only records the selection,
 * and _UseSelectObject reports it to the handler and closes the window. The ids are read while the
 * cells are built, so one added later appears only after another _ShowBackPack call.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Game;

/// <summary>Receives the item a player chose in the item-use picker.</summary>
public interface BackPackObjectUseSyncData
{
    void BackPackObjectSyncDataV(string _nameObject, int _countObject);
}

/// <summary>
/// The item-use picker: a small modal window through which a world object asks for one item of an
/// allowed set. It changes nothing in the backpack; the handler decides what the use means.
/// </summary>
public class CanvasBackPackObjectUse : ModalWindow
{
    public const string PathTemplate = "Engine/Backpack/CanvasBackPackObjectUse";
    public const string PathCell = "Engine/Backpack/CanvasBackPackObjectUseItem";

    public static CanvasBackPackObjectUse? instance;

    public GameObject? _Content;
    public RawImage? icoSelectObject;
    /// <summary>
    /// Ordinal comparison makes ids case-sensitive, and as a set it absorbs an id added twice.
    /// </summary>
    public HashSet<string> canUseItems = new(StringComparer.Ordinal);
    public BackPackObjectUseSyncData? _BackPackObjectUseSyncData;
    public CanvasBackPackObjectUseItem? _selectItem;

    protected override bool SavesOnClose => true;
    protected override bool UnpausesOnDestroy => true;
    protected override bool UnpausesOnClose => false;


    protected override void SetInstance()
    {
        instance = this;
        Kivamet._GamePause = true;
    }

    protected override void ClearInstance()
    {
        // Clears the reference only if it is still this window, so an older picker going away
        // cannot wipe out a newer one.
        if (instance == this) instance = null;
    }

    protected override void OnOpened()
    {
        if (icoSelectObject) icoSelectObject!.GameObject.SetActive(false);
        _ShowBackPack();
    }

    protected override void OnOpenFrame()
    {
        if ((Input.GetKeyDown(KeyCode.Q) || Input.GetKeyDown(KeyCode.Escape))) CloseOnceAfter(0.2f);
    }

    // click, save, destroy, then tell the listeners
    protected override void CloseSteps()
    {
        PlayCloseClick();
        RoadServices.Save();
        HideAndDestroy();
        OnClosing();
    }

    protected override void OnClosing()
    {
        // The null payload names no particular item; the HUD button pulses without reading it.
        EventManager.TriggerEvent(BackPackService.EventUpdateBackPack, null);
        if (Kivamet._Device != "mobile" && CanvasControll.instance) CanvasControll.instance!._hideCursor();
    }

    public void _SetSyncHandler(BackPackObjectUseSyncData syncHandler) => _BackPackObjectUseSyncData = syncHandler;

    public void _AddUseItems(string str)
    {
        if (!string.IsNullOrEmpty(str)) canUseItems.Add(str);
    }

    public void _ShowBackPack()
    {
        if (!_Content) return;
        // Walks a copy of the children, since destroying them may alter the list being iterated.
        foreach (var child in _Content!.Transform.Children.ToArray()) Destroy(child.GameObject);
        var cellTemplate = PrefabS.instance ? PrefabS.instance!._Load(PathCell) : Resources.Load(PathCell);
        if (!cellTemplate) return;
        foreach (var e in BackPackService._GetAllItems())
        {
            // Entries with no units can exist, because stacking may bring a count to 0 and leave
            // the entry in place. Two entries of one id give two cells.
            if (e._Count < 1 || !canUseItems.Contains(e._NameItem)) continue;
            var data = BackPack.ItemData(e._NameItem);
            if (!data) continue;
            var cell = Instantiate(cellTemplate!, _Content.Transform, false).GetComponent<CanvasBackPackObjectUseItem>();
            if (!cell) continue;
            cell!._nameObject = e._NameItem;
            cell._CanvasBackPackObjectUse = this;
            if (cell._Ico) ItemIcons.Show(cell._Ico!, data!._Ico);
            if (cell._Count) cell._Count!.Value = e._Count.ToString(CultureInfo.InvariantCulture);
        }
    }

    internal void Choose(CanvasBackPackObjectUseItem cell)
    {
        if (icoSelectObject)
        {
            icoSelectObject!.GameObject.SetActive(true);
            ItemIcons.Show(icoSelectObject, cell._Ico ? cell._Ico!.Texture : null);
        }
        _selectItem = cell;
    }

    public void _UseSelectObject()
    {
        if (!_selectItem || _BackPackObjectUseSyncData == null) return;
        // Reports one unit whatever the cell shows: a stack of 7 still sends 1. The handler runs
        // before the window closes, and any removal from the backpack is up to it.
        _BackPackObjectUseSyncData.BackPackObjectSyncDataV(_selectItem!._nameObject, 1);
        _Close();
    }

    internal static void _ResetStatics() => instance = null;
}

/// <summary>One cell of the item-use picker.</summary>
public class CanvasBackPackObjectUseItem : Component
{
    public Text? _Count;
    public RawImage? _Ico;
    public CanvasBackPackObjectUse? _CanvasBackPackObjectUse;
    public string _nameObject = "";

    public void _Click(CanvasBackPackObjectUseItem? _)
    {
        // Passes this cell itself and ignores the argument, so the selection does not depend on
        // what the caller supplies.
        if (_CanvasBackPackObjectUse) _CanvasBackPackObjectUse!.Choose(this);
    }
}
