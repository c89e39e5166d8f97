using System.Collections;
using System.Globalization;
using Engine;

namespace Game;

/// <summary>What a look shop reads of an item's record: its price, whether it comes unlocked, and for hair the model it fits.</summary>
public readonly record struct LookRecord(int moneyToUnlock, bool stateUnlock, bool isMan);

/// <summary>Where a family's model goes on its preview rig.</summary>
public enum LookPlacement
{
    /// <summary>Under the attach point, at its origin, turned as the point.</summary>
    ChildOfPoint,
    /// <summary>At the point's position, unrotated, kept by the window.</summary>
    AtPointUnrotated,
    /// <summary>At the point's position, turned as the point, kept by the window.</summary>
    AtPointTurned,
}

/// <summary>
/// One family of the hair, hat and mask shops: everything in which the three windows differ. The
/// windows themselves are one class (<see cref="LookFamilyWindow"/>) reading one of these.
/// </summary>
public sealed class LookFamily
{
    public string RowTemplate = "";
    public string RigTemplate = "";
    /// <summary>Only records whose isMan matches the worn model get a row.</summary>
    public bool ListsBySex;
    public LookPlacement Placement;
    /// <summary>Logged when an item's record template is missing; "" logs nothing.</summary>
    public string MissingRecordError = "";
    /// <summary>A record marked unlocked opens the row without a purchase (else only an owned record does).</summary>
    public bool UnlockedByRecord;
    /// <summary>The window pauses the game and releases the player's held movement.</summary>
    public bool PausesGame;
    /// <summary>A row click shows the big preview (else it only sets its texture).</summary>
    public bool ClickShowsPreview;
    /// <summary>The price stays shown once the selection is owned.</summary>
    public bool PriceAlwaysShown;
    /// <summary>A purchase plays the coin at the player and sends it to the room (else the window's click).</summary>
    public bool CoinOnPurchase;
    /// <summary>A use sends the look to the room.</summary>
    public bool SendsLook;
    /// <summary>The window offers "none".</summary>
    public bool HasNone;
    public Func<GameObject, LookRecord?> ReadRecord = _ => null;
    public Func<string, bool> IsOwned = _ => false;
    public Action<string> AddOwned = _ => { };
    public Action<string> Wear = _ => { };

    private static LookRecord? Read<T>(GameObject template, Func<T, LookRecord> read) where T : Component
    {
        var data = template.GetComponent<T>();
        return data ? read(data!) : null;
    }

    public static readonly LookFamily Hair = new()
    {
        RowTemplate = "Skins/UI/CanvasHairsItem",
        RigTemplate = "Skins/UI/CameraHair",
        ListsBySex = true,
        Placement = LookPlacement.ChildOfPoint,
        MissingRecordError = "CanvasHairs - нет DATA файла у волос",
        UnlockedByRecord = true,
        PausesGame = true,
        ClickShowsPreview = true,
        CoinOnPurchase = true,
        SendsLook = true,
        HasNone = true,
        ReadRecord = t => Read<HairData>(t, d => new LookRecord(d.moneyToUnlock, d.stateUnlock, d.isMan)),
        IsOwned = p => (Kivamet._HairDictionary ??= new()).Find(r => r._PrefabPath == p)?.stateUnlock == true,
        AddOwned = p => (Kivamet._HairDictionary ??= new()).Add(new HairClasses(p, true)),
        Wear = p => MySkin._PrefabPlayerHair = p,
    };

    public static readonly LookFamily Hat = new()
    {
        RowTemplate = "Skins/UI/CanvasHatsItem",
        RigTemplate = "Skins/UI/CameraHat",
        Placement = LookPlacement.AtPointUnrotated,
        PriceAlwaysShown = true,
        ReadRecord = t => Read<HatData>(t, d => new LookRecord(d.moneyToUnlock, d.stateUnlock, true)),
        IsOwned = p => (Kivamet._HatDictionary ??= new()).Find(r => r._PrefabPath == p)?.stateUnlock == true,
        AddOwned = p => (Kivamet._HatDictionary ??= new()).Add(new HatClasses(p, true)),
        Wear = p => MySkin._PrefabPlayerHat = p,
    };

    public static readonly LookFamily Mask = new()
    {
        RowTemplate = "Skins/UI/CanvasMasksItem",
        RigTemplate = "Skins/UI/CameraMask",
        Placement = LookPlacement.AtPointTurned,
        MissingRecordError = "CanvasMasks - нет DATA файла у маски",
        UnlockedByRecord = true,
        PausesGame = true,
        ClickShowsPreview = true,
        CoinOnPurchase = true,
        SendsLook = true,
        HasNone = true,
        ReadRecord = t => Read<MaskData>(t, d => new LookRecord(d.moneyToUnlock, d.stateUnlock, true)),
        IsOwned = p => (Kivamet._MaskDictionary ??= new()).Find(r => r._PrefabPath == p)?.stateUnlock == true,
        AddOwned = p => (Kivamet._MaskDictionary ??= new()).Add(new MaskClasses(p, true)),
        Wear = p => MySkin._PrefabPlayerMask = p,
    };
}

/// <summary>A preview rig: a camera looking at a bust or a body, far from the world, drawing into one row's texture.</summary>
public class LookRig : Component
{
    public Camera? _Camera;
    /// <summary>Where the family's model goes.</summary>
    public virtual Transform? AttachPoint => null;
}

public class CameraHair : LookRig
{
    public Transform? _pointHair;
    public override Transform? AttachPoint => _pointHair;
}

public class CameraHat : LookRig
{
    public Transform? _pointHat;
    public override Transform? AttachPoint => _pointHat;
}

public class CameraMask : LookRig
{
    public Transform? _pointHat;
    public override Transform? AttachPoint => _pointHat;
}

public class CameraSkin : LookRig
{
    public Renderer? _MeshRendererBody, _MeshRendererBodyWoo;
    /// <summary>The preview's sleeves, which wear the body as a player's hands do.</summary>
    public List<Renderer> _Sleeves = new();

    public void _SetMaterial(Material material)
    {
        foreach (var r in _Sleeves.Prepend(_MeshRendererBodyWoo).Prepend(_MeshRendererBody))
        {
            if (!r) continue;
            r!.Material = material;
            r.ResetColor();
        }
    }
}

/// <summary>A cell of a look shop's grid: price, lock mark and the live preview.</summary>
public class LookShopItem : Component
{
    public Text? _Text;
    public Image? _ImageLock;
    public RawImage? _RawImage;

    /// <summary>The lock mark and the price go: the player owns it (or it is free).</summary>
    public void ShowUnlocked()
    {
        if (_ImageLock) _ImageLock!.GameObject.SetActive(false);
        if (_Text) _Text!.GameObject.SetActive(false);
    }
}

/// <summary>A row of the hair, hat or mask window.</summary>
public class LookFamilyItem : LookShopItem
{
    public LookFamilyWindow? _Owner;
    public LookRecord _Record;
    public bool _Lock = true;
    public string _PrefabPath = "";

    public void _Click()
    {
        if (_Owner) _Owner!.Select(this);
    }
}

public class CanvasHairsItem : LookFamilyItem
{
    public CanvasHairs? _CanvasHairs => _Owner as CanvasHairs;
}

public class CanvasHatsItem : LookFamilyItem
{
    public CanvasHats? _CanvasHats => _Owner as CanvasHats;
}

public class CanvasMasksItem : LookFamilyItem
{
    public CanvasMasks? _CanvasMasks => _Owner as CanvasMasks;
}

/// <summary>A row of the skin window; its record is its own copy, which the window unlocks.</summary>
public class PanelSkinItem : LookShopItem
{
    public string _PrefabMaterialPath = "";
    public CanvasSkins? _SkinsShop;
    public SkinData? _SkinData;

    public void _Click(GameObject row)
    {
        if (_SkinsShop) _SkinsShop!.SelectRow(row);
    }
}

/// <summary>
/// What the four look shops share: the preview rigs, each drawing into a 256 x 256 texture of its own
/// that goes with the window; the big preview, the buy and use buttons; the one notice a window shows
/// at a time; the purchase popup and the sounds.
/// </summary>
public abstract class LookShopWindow : ModalWindow
{
    public const string PathFiller = "Skins/UI/PanelSkinItemNull";
    public const string PathCoin = "Sounds/Standart/coin";
    public const int PreviewSize = 256;

    public string _path = "Hats/Players/";
    public Transform? _content;
    public GameObject? _ButtonBuy, _ButtonUse;
    public RawImage? _ImageHeroSelect;
    public Text? _TextPrice;
    public GameObject? _MessageWindow;

    /// <summary>The name of each template directly in the folder, in the folder's order.</summary>
    protected IEnumerable<string> ListNames()
    {
        foreach (var p in Resources.ListFolder(_path))
        {
            var name = p[_path.Length..];
            if (name.Length > 0 && !name.Contains('/')) yield return name;
        }
    }

    /// <summary>Spawns a rig far from the world with a new texture of its own; the texture is released when the rig goes.</summary>
    protected T? MakeRig<T>(string template, Vector3 at, out RenderTexture? texture) where T : LookRig
    {
        texture = null;
        var go = Resources.Spawn(template, at, Quaternion.Identity);
        if (!go) return null;
        var rig = go!.GetComponent<T>();
        texture = new RenderTexture(PreviewSize, PreviewSize, 24, RenderTextureFormat.ARGB32) { Name = "ScreenMemory" }.OwnedBy(go);
        if (rig && rig!._Camera) rig._Camera!.TargetTexture = texture;
        return rig;
    }

    /// <summary>Hangs an object on the window keeping where it is in the world, so that it goes with the window.</summary>
    protected void Keep(GameObject go) => go.Transform.SetParent(Transform, true);

    protected void AddFillers()
    {
        for (int i = 0; i < 3; i++) Resources.Spawn(PathFiller, _content);
    }

    protected static void Show(GameObject? go, bool on)
    {
        if (go) go!.SetActive(on);
    }

    protected void ShowBuy(bool buy)
    {
        Show(_ButtonBuy, buy);
        Show(_ButtonUse, !buy);
    }

    protected void SetPrice(string text)
    {
        if (_TextPrice) _TextPrice!.Value = text;
    }

    protected void ShowPreview(object? texture, bool enable)
    {
        if (!_ImageHeroSelect) return;
        _ImageHeroSelect!.Texture = texture;
        if (enable) _ImageHeroSelect.Enabled = true;
    }

    protected void HidePreview()
    {
        if (!_ImageHeroSelect) return;
        _ImageHeroSelect!.Enabled = false;
        _ImageHeroSelect.Texture = null;
    }

    /// <summary>The window's notice, unless the last one still shows.</summary>
    protected void Notice(int frameworkTextId)
    {
        if (_MessageWindow) return;
        _MessageWindow = Kivamet._Message(RoadServices.FrameworkText(frameworkTextId), 3f, "");
    }

    protected void ClickHere() => RoadServices.Click(Transform.Position);

    /// <summary>After a purchase: the popup with the bought item's preview, and the coin (or the window's click).</summary>
    protected void Purchased(RawImage? preview, bool coin)
    {
        var go = Resources.Spawn(TradeObjects.PathGift);
        var gift = go ? go!.GetComponent<ImageGift>() : null;
        if (gift)
        {
            gift!._showRaw = true;
            if (gift._RawImageGift) gift._RawImageGift!.Texture = preview ? preview!.Texture : null;
        }
        if (!coin)
        {
            ClickHere();
            return;
        }
        PlayerView.TryGetPlayerPosition(out var at);
        RoadServices.Sound(PathCoin, at);
        WebManager.WebSendSound(PathCoin, at);
    }

    /// <summary>Sends the player's own look to the room, only in a session with a connection id.</summary>
    protected static void SendLook()
    {
        if (WebManager.playerId != -1 && WebManager.instance) WebManager._GetData108(null, true);
    }

    protected IEnumerator SelectFirst(float delay, Action click)
    {
        yield return new WaitForSeconds(delay);
        click();
    }

    protected override void OnClosing()
    {
        if (!_MessageWindow) return;
        _MessageWindow!.SetActive(false);
        Destroy(_MessageWindow);
        _MessageWindow = null;
    }
}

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

    public CanvasSkins() => _path = "Skins/Players/";

    protected override void SetInstance() => instance = this;
    protected override void ClearInstance() { if (instance == this) instance = null; }

    protected override void OnOpened()
    {
        int i = 0;
        foreach (var name in ListNames())
        {
            string path = _path + name;
            var rig = MakeRig<CameraSkin>(PathRig, new Vector3(-1004f - 4f * i, -1000f, -1000f), out var texture);
            var go = Resources.Spawn(PathRow, _content);
            var row = go ? go!.GetComponent<PanelSkinItem>() : null;
            if (row)
            {
                row!._PrefabMaterialPath = path + "_";
                row._SkinData = _GetSkinData(path, go!);
                row._SkinsShop = this;
                if (row._RawImage) row._RawImage!.Texture = texture;
                var material = Resources.LoadAsset<Material>(row._PrefabMaterialPath);
                if (rig && material != null) rig!._SetMaterial(material);
                if (row._SkinData && row._Text) row._Text!.Value = row._SkinData!.moneyToUnlock.ToString(CultureInfo.InvariantCulture);
                _SkinItems.Add(row);
                bool owned = (Kivamet._SkinDictionary ??= new()).Find(s => s._PrefabMaterialPath == row._PrefabMaterialPath)?.stateUnlock == true;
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
        Show(_ButtonBuy, false);
        Show(_ButtonUse, false);
        var data = row._SkinData;
        if (data)
        {
            if (data!.moneyToUnlock == 0) data.stateUnlock = true;
            // a row without a record is neither bought nor worn
            Show(data.stateUnlock ? _ButtonUse : _ButtonBuy, true);
        }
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
        if (Kivamet._LevelPlayer < data.minLevel)
        {
            Notice(116);
            return;
        }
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
        var skins = Kivamet._SkinDictionary ??= new();
        var record = skins.Find(s => s._PrefabMaterialPath == _SelectHero);
        if (record != null) record.stateUnlock = true;
        else skins.Add(new SkinClasses(_SelectHero, true));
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
        MySkin._PrefabPlayerBody = _SelectHero;
        EventManager.TriggerEvent("changeMySkin", null);
        RoadServices.Save();
        _Close();
        ClickHere();
        SendLook();
    }

    public void _SetDefaultSkin()
    {
        SetPrice("");
        HidePreview();
        _SelectHero = "";
        ShowBuy(false);
    }
}
