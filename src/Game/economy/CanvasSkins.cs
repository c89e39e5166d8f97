/*
 * Fills the skin shop window and carries out its choices. On opening, OnOpened builds a row and a
 * preview rig per template name, reads ownership, and schedules a click on the first row.
 * SelectRow stores the chosen row's material path in _SelectHero, and _BuySkin and _UseSelectSkin
 * later find the row again by that key. Ownership is held twice, in the row's own SkinData and in
 * Kivamet._SkinDictionary, so a purchase has to update both.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The skin shop: every template of its folder is a body with a live preview; a body may need a player
/// level, is free at price 0, and once bought or free is worn as the player's body.
/// </summary>
public class CanvasSkins : LookShopWindow
{
    public const string PathWindow = "Skins/UI/CanvasSkins";
    public const string PathRig = "Skins/UI/CameraSkin";
    public const string PathRow = "Skins/UI/PanelSkinItem";
    public static CanvasSkins? instance;

    public Text? _TextDesk;
    public string _SelectHero = "";
    public PanelSkinItem? _itemFirstSelect;
    public GameObject? _itemFirstSelectObject;
    public readonly List<PanelSkinItem> _SkinItems = new();

    /// <summary>
    /// Ends in a slash because OnOpened appends the template name directly.
    /// </summary>
    public CanvasSkins() => _path = "Skins/Players/";

    protected override void SetInstance() => instance = this;
    /// <summary>
    /// Clears the static only while it still points here, so a window that took over in the
    /// meantime keeps its reference.
    /// </summary>
    protected override void ClearInstance() { if (instance == this) instance = null; }

    protected override void OnOpened()
    {
        int i = 0;
        foreach (var name in ListNames())
        {
            string path = _path + name;
            // Rigs stand 4 units apart so the bodies do not coincide: x is -1004 for the first,
            // -1008 for the second. The counter advances even when a row fails to spawn.
            var rig = MakeRig<CameraSkin>(PathRig, new Vector3(-1004f - 4f * i, -1000f, -1000f), out var texture);
            var go = Resources.Spawn(PathRow, _content);
            var row = go ? go!.GetComponent<PanelSkinItem>() : null;
            if (row)
            {
                // The trailing underscore separates the material's key from the template's path.
                // This key also identifies the skin in the saved records and in _SelectHero.
                row!._PrefabMaterialPath = path + "_";
                row._SkinData = _GetSkinData(path, go!);
                row._SkinsShop = this;
                if (row._RawImage) row._RawImage!.Texture = texture;
                var material = Resources.LoadAsset<Material>(row._PrefabMaterialPath);
                if (rig && material != null) rig!._SetMaterial(material);
                if (row._SkinData && row._Text) row._Text!.Value = row._SkinData!.moneyToUnlock.ToString(CultureInfo.InvariantCulture);
                _SkinItems.Add(row);
                // A skin with no record gives null here, which counts as not owned.
                bool owned = (Kivamet._SkinDictionary ??= new()).Find(s => s._PrefabMaterialPath == row._PrefabMaterialPath)?.stateUnlock == true;
                // A free skin is unlocked on the row alone; no record is added for it.
                if (owned || (row._SkinData && row._SkinData!.moneyToUnlock == 0)) _unlockSkin(row);
                if (!_itemFirstSelect)
                {
                    _itemFirstSelect = row;
                    _itemFirstSelectObject = go;
                }
            }
            if (rig) Keep(rig!.GameObject);
            i++;
        }
        AddFillers();
        // The test sits inside the callback, so with an empty folder nothing is clicked.
        StartRoutine(SelectFirst(0.3f, () => { if (_itemFirstSelect) _itemFirstSelect!._Click(_itemFirstSelectObject!); }));
    }

    /// <summary>The row's own copy of the skin's record (spawned under the row, inactive), or none.</summary>
    public static SkinData? _GetSkinData(string path, GameObject row)
    {
        var copy = Resources.Exists(path) ? Resources.Spawn(path, row.Transform) : null;
        if (!copy) return null;
        copy!.SetActive(false);
        return copy.GetComponent<SkinData>();
    }

    /// <summary>
    /// Changes only the row and its data: it takes no money and writes no record, so the caller
    /// must already know the skin is owned or free.
    /// </summary>
    public void _unlockSkin(PanelSkinItem row)
    {
        if (row._ImageLock) row._ImageLock!.GameObject.SetActive(false);
        if (row._SkinData) row._SkinData!.stateUnlock = true;
        if (row._Text) row._Text!.GameObject.SetActive(false);
    }

    public void SelectRow(GameObject rowObject)
    {
        var row = rowObject.GetComponent<PanelSkinItem>();
        if (!row) return;
        ShowPreview(row!._RawImage ? row._RawImage!.Texture : null, true);
        // Both buttons are hidden first, so at most one is visible after the choice below.
        Show(_ButtonBuy, false);
        Show(_ButtonUse, false);
        var data = row._SkinData;
        if (data)
        {
            if (data!.moneyToUnlock == 0) data.stateUnlock = true;
            // a row without a record is neither bought nor worn
            Show(data.stateUnlock ? _ButtonUse : _ButtonBuy, true);
        }
        // The dash stays for an owned skin and for a row without data.
        string price = " - ";
        if (data && !data!.stateUnlock)
            price = RoadServices.FrameworkText(0) + ":  " + data.moneyToUnlock.ToString(CultureInfo.InvariantCulture);
        SetPrice(price);
        if (_TextDesk) _TextDesk!.Value = "";
        _SelectHero = row._PrefabMaterialPath;
        RoadServices.Click(row.Transform.Position);
    }

    private PanelSkinItem? SelectedRow() => _SelectHero == "" ? null : _SkinItems.Find(r => r && r._PrefabMaterialPath == _SelectHero);

    /// <summary>Buys the selected body: the level is checked before the money.</summary>
    public void _BuySkin()
    {
        var row = SelectedRow();
        var data = row ? row!._SkinData : null;
        if (!data || data!.stateUnlock) return;
        // Reaching the level exactly is enough: with minLevel 5, level 5 passes and level 4 stops
        // here.
        if (Kivamet._LevelPlayer < data.minLevel)
        {
            Notice(116);
            return;
        }
        // Money equal to the price is enough, leaving 0.
        if (MoneyManager._GetMoney() < data.moneyToUnlock)
        {
            Notice(16);
            ClickHere();
            return;
        }
        MoneyManager._AddMoney(-data.moneyToUnlock);
        data.stateUnlock = true;
        if (row!._ImageLock) row._ImageLock!.GameObject.SetActive(false);
        if (row._Text) row._Text!.GameObject.SetActive(false);
        ShowBuy(false);
        // Updates an existing record before adding one, so the key is not entered twice.
        var skins = Kivamet._SkinDictionary ??= new();
        var record = skins.Find(s => s._PrefabMaterialPath == _SelectHero);
        if (record != null) record.stateUnlock = true;
        else skins.Add(new SkinClasses(_SelectHero, true));
        // Saved only after the money and the record have both changed.
        RoadServices.Save();
        EventManager.TriggerEvent("changeMoney", null);
        Purchased(row._RawImage, coin: true);
    }

    /// <summary>Wears the selected body ("" after "none"); the body lasts until the game ends, as it is not saved.</summary>
    public void _UseSelectSkin()
    {
        if (_SelectHero != "")
        {
            var row = SelectedRow();
            if (!row || !row!._SkinData || !row._SkinData!.stateUnlock) return;
        }
        // Set before the event, so a listener reading it gets the new body.
        MySkin._PrefabPlayerBody = _SelectHero;
        EventManager.TriggerEvent("changeMySkin", null);
        RoadServices.Save();
        _Close();
        ClickHere();
        SendLook();
    }

    /// <summary>
    /// Only clears the selection. The worn body changes when _UseSelectSkin runs, which accepts the
    /// empty key without an ownership check.
    /// </summary>
    public void _SetDefaultSkin()
    {
        SetPrice("");
        HidePreview();
        _SelectHero = "";
        ShowBuy(false);
    }
}

