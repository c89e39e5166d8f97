using System.Collections;
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The hair, hat and mask shops: one window listing the model templates of its folder with a live
/// preview each, buying them and wearing the chosen one; the family says where the three differ.
/// "None" is a choice of its own: it never changes a row, so a row chosen after it buys and wears that row.
/// </summary>
public abstract class LookFamilyWindow : LookShopWindow
{
    public LookFamilyItem? _itemFirstSelect;
    /// <summary>The row chosen last, or none.</summary>
    public LookFamilyItem? Selection;
    /// <summary>"None" was chosen after the last row.</summary>
    public bool NoneChosen;
    public readonly List<LookFamilyItem> Rows = new();

    public abstract LookFamily Family { get; }

    protected override bool PausesGame => Family.PausesGame;
    protected override bool ReleasesInput => Family.PausesGame;

    protected override void OnOpened()
    {
        var f = Family;
        int k = 0;
        foreach (var name in ListNames())
        {
            if (name.Contains('_')) continue;
            string path = _path + name;
            var recordTemplate = Resources.Exists(path + "_data") ? Resources.Load(path + "_data") : null;
            var record = recordTemplate ? f.ReadRecord(recordTemplate!) : null;
            if (record == null)
            {
                // nothing to sell at no price: the item stays out of the grid
                if (f.MissingRecordError != "") Debug.LogError(f.MissingRecordError);
                continue;
            }
            if (f.ListsBySex && record.Value.isMan != MySkin._PrefabPlayerSex) continue;

            var rig = MakeRig<LookRig>(f.RigTemplate, new Vector3(-1005f - k, -1000f, -1000f), out var texture);
            bool owned = f.IsOwned(path);
            var model = rig ? PlaceModel(path, rig!.AttachPoint, f.Placement) : null;

            var go = Resources.Spawn(f.RowTemplate, _content);
            var row = go ? go!.GetComponent<LookFamilyItem>() : null;
            if (row)
            {
                if (row!._RawImage) row._RawImage!.Texture = texture;
                row._Owner = this;
                if (row._Text) row._Text!.Value = record.Value.moneyToUnlock.ToString(CultureInfo.InvariantCulture);
                row._Record = record.Value;
                row._PrefabPath = path;
                if (owned || (f.UnlockedByRecord && record.Value.stateUnlock))
                {
                    row._Lock = false;
                    row.ShowUnlocked();
                }
                Rows.Add(row);
                _itemFirstSelect ??= row;
            }
            if (rig) Keep(rig!.GameObject);
            if (model && f.Placement != LookPlacement.ChildOfPoint) Keep(model!);
            k += 5;
        }
        AddFillers();
        StartRoutine(SelectFirst(0.1f, () => { if (_itemFirstSelect) _itemFirstSelect!._Click(); }));
    }

    private static GameObject? PlaceModel(string path, Transform? point, LookPlacement placement)
    {
        if (!point) return null;
        switch (placement)
        {
            case LookPlacement.ChildOfPoint:
                var child = Resources.Spawn(path, point);
                if (child)
                {
                    child!.Transform.LocalPosition = Vector3.Zero;
                    child.Transform.LocalRotation = Quaternion.Identity;
                }
                return child;
            case LookPlacement.AtPointUnrotated:
                return Resources.Spawn(path, point!.Position, Quaternion.Identity);
            default:
                return Resources.Spawn(path, point!.Position, point.Rotation);
        }
    }

    /// <summary>A row click: the big preview, and Buy with the price while locked, else Use.</summary>
    public void Select(LookFamilyItem row)
    {
        var f = Family;
        NoneChosen = false;
        ShowPreview(row._RawImage ? row._RawImage!.Texture : null, f.ClickShowsPreview);
        string price = row._Record.moneyToUnlock.ToString(CultureInfo.InvariantCulture);
        ShowBuy(row._Lock);
        SetPrice(row._Lock || f.PriceAlwaysShown ? price : "");
        Selection = row;
        RoadServices.Click(row.Transform.Position);
    }

    /// <summary>Buys the selected row; too little money shows the notice (one at a time) and changes nothing.</summary>
    public void Buy()
    {
        var row = Selection;
        // an owned row or the "none" choice has nothing to buy
        if (!row || NoneChosen || !row!._Lock) return;
        var f = Family;
        int price = row._Record.moneyToUnlock;
        if (MoneyManager._GetMoney() < price)
        {
            Notice(16);
            ClickHere();
            return;
        }
        MoneyManager._AddMoney(-price);
        row._Lock = false;
        row.ShowUnlocked();
        ShowBuy(false);
        f.AddOwned(row._PrefabPath);
        RoadServices.Save();
        EventManager.TriggerEvent("changeMoney", null);
        Purchased(row._RawImage, f.CoinOnPurchase);
    }

    /// <summary>Wears the selection ("" after "none"), saves and closes; hair and masks tell the room.</summary>
    public void _UseSelectSkin()
    {
        string path;
        if (NoneChosen) path = "";
        else if (Selection && !Selection!._Lock) path = Selection._PrefabPath;
        else return;
        var f = Family;
        f.Wear(path);
        EventManager.TriggerEvent("changeMySkin", null);
        RoadServices.Save();
        _Close();
        ClickHere();
        if (f.SendsLook) SendLook();
    }

    /// <summary>"None": no row is changed; Use then takes the look off.</summary>
    public void _SetDefaultSkin()
    {
        if (!Family.HasNone) return;
        SetPrice("");
        HidePreview();
        NoneChosen = true;
        ShowBuy(false);
    }
}


public class CanvasHairs : LookFamilyWindow
{
    public const string PathWindow = "Skins/UI/CanvasHairs";
    public static CanvasHairs? instance;
    public override LookFamily Family => LookFamily.Hair;
    public LookFamilyItem? _SelectHair => Selection;
    public void _BuyHair() => Buy();
    protected override void SetInstance() => instance = this;
    protected override void ClearInstance() { if (instance == this) instance = null; }
}


public class CanvasHats : LookFamilyWindow
{
    public const string PathWindow = "Skins/UI/CanvasHats";
    public static CanvasHats? instance;
    public override LookFamily Family => LookFamily.Hat;
    public LookFamilyItem? _SelectHat => Selection;
    public void _BuyHat() => Buy();
    protected override void SetInstance() => instance = this;
    protected override void ClearInstance() { if (instance == this) instance = null; }
}


public class CanvasMasks : LookFamilyWindow
{
    public const string PathWindow = "Skins/UI/CanvasMasks";
    public static CanvasMasks? instance;
    public override LookFamily Family => LookFamily.Mask;
    public LookFamilyItem? _SelectMask => Selection;
    public void _BuyMask() => Buy();
    protected override void SetInstance() => instance = this;
    protected override void ClearInstance() { if (instance == this) instance = null; }
}

