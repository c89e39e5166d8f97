using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The container window: a preview of the container's model drawn by the window's own camera into
/// a 512 x 512 texture, one row per entry left, and take or buy for the selected row. E closes it
/// 0.2 s later. It changes the very entries the container holds.
/// </summary>
public class CanvasObjectToOpen : ModalWindow
{
    public const int PreviewSize = 512;
    public const float CloseDelay = 0.2f;
    public const string PathRow = "UI/CanvasObjectToOpenItem";
    public const string PathCoin = coin.PathSound;

    public static CanvasObjectToOpen? instance;

    public Camera? _CameraObject;
    public RawImage? _RawImage;
    public GameObject? _PointRender;
    public Transform? _Content;
    public GameObject? _buttonBuy;
    public GameObject? _buttonGive;
    public GameObject? _buttonGiveAll;
    public RawImage? _SelectItemIco;
    public GameObject? _ObjectBuyCount;
    public Text? _CountBuyText;
    /// <summary>How many the next take or buy moves.</summary>
    public int _CountBuy = 1;
    public RenderTexture? _RenderTexture;
    /// <summary>The model copied for the preview (the container's).</summary>
    public GameObject? _ObjectRenderData;
    public Vector3 _parentObjectCorrect;
    public Vector3 _parentObjectCorrectR;
    public List<ObjectsInObjectToOpen> _ObjectsInObjectToOpen = new();
    public GameObject? _ObjectRender;
    /// <summary>At least one shown row has a price.</summary>
    public bool isStore;
    /// <summary>Item id of the selected row; "" when none.</summary>
    public string _SelectObject = "";
    public int _SelectObjectPrice;
    /// <summary>The entry of the selected row: two rows of one id are two entries.</summary>
    public ObjectsInObjectToOpen? _SelectEntry;
    public GameObject? _message;
    public bool _isBuying;

    private bool _closing;

    protected override bool ReleasesInput => false;
    protected override bool UnpausesOnDestroy => true;
    protected override bool CanClose => !_isBuying;

    protected override void SetInstance() => instance = this;
    protected override void ClearInstance() { if (instance == this) instance = null; }

    protected override void OnOpened()
    {
        Show(_buttonBuy, false);
        Show(_buttonGive, false);
        Show(_buttonGiveAll, false);
        Show(_ObjectBuyCount, false);
        _CountBuy = 1;
        isStore = false;

        MakePreview();

        Show(_buttonGive, true);
        _FillContent();

        Kivamet._GamePause = true;
        // the touch fingers go at once; held movement keys are cleared when the window closes
        if (Kivamet._FPSController) Kivamet._FPSController!.ClearKivametFingers();
        PlayAtPlayer(CanvasActionWithTimer.PathClickSound);
        Show(_SelectItemIco ? _SelectItemIco!.GameObject : null, false);
    }

    private void MakePreview()
    {
        if (_ObjectRenderData && _PointRender)
        {
            var anchor = _PointRender!.Transform;
            _ObjectRender = PreviewModel.Copy(_ObjectRenderData!);
            _ObjectRender.Transform.Position = anchor.Position;
            _ObjectRender.Transform.Rotation = Quaternion.Identity;
            _ObjectRender.Transform.SetParent(anchor, true);
            _ObjectRender.Transform.LocalPosition = _parentObjectCorrect;
            _ObjectRender.Transform.LocalEulerAngles = _parentObjectCorrectR;
        }
        _RenderTexture = CameraPreview.Attach(_CameraObject, _RawImage, PreviewSize, PreviewSize);
    }

    protected override void OnOpenFrame()
    {
        if (Input.GetKeyDown(KeyCode.E)) CloseAfter(CloseDelay);
    }

    /// <summary>One row per entry with units left; a priced row makes the window a store.</summary>
    public void _FillContent()
    {
        if (_Content)
            foreach (var child in _Content!.Children.ToArray())
            {
                child.GameObject.SetActive(false);
                Destroy(child.GameObject);
            }

        int made = 0;
        foreach (var entry in _ObjectsInObjectToOpen)
        {
            if (entry._Cols <= 0) continue;
            var go = Resources.Spawn(PathRow, _Content);
            var row = go ? go!.GetComponent<CanvasObjectToOpenItem>() : null;
            if (!row) continue;
            go!.Name = "Row" + made.ToString(CultureInfo.InvariantCulture);
            made++;
            if (row!._Image)
            {
                ItemIcons.Show(row._Image!, entry._Ico);
                // no icon: no placeholder square in its place
                row._Image!.Enabled = entry._Ico != null;
            }
            // the remote icon replaces the item's own once the sprite cache has it
            if (!string.IsNullOrEmpty(entry._IcoRemote)) AssetCacheManager.ShowRemoteIcon(row, entry._IcoRemote, entry._Name, row._Image, null);
            string count = entry._Cols.ToString(CultureInfo.InvariantCulture);
            if (row._Text)
                row._Text!.Value = entry._Price <= 0 ? "x " + count : entry._Price.ToString(CultureInfo.InvariantCulture) + " x " + count;
            row._CanvasObjectToOpen = this;
            row._Name = entry._Name;
            row._Price = entry._Price;
            row._CountMax = entry._Cols;
            row._Entry = entry;
            if (entry._Price > 0)
            {
                Show(_buttonBuy, true);
                Show(_buttonGive, false);
                isStore = true;
            }
        }
        if (made == 0)
        {
            Show(_buttonBuy, false);
            Show(_buttonGive, false);
            Show(_ObjectBuyCount, false);
        }
        Show(_buttonGiveAll, false);
    }

    /// <summary>A row was tapped: select it and set the count.</summary>
    public void Select(CanvasObjectToOpenItem row)
    {
        _SelectObject = row._Name;
        _SelectObjectPrice = row._Price;
        _SelectEntry = row._Entry;
        MarkSelected(row);
        if (_SelectItemIco)
        {
            var icon = row._Image ? row._Image!.Texture : null;
            ItemIcons.Show(_SelectItemIco!, icon);
            _SelectItemIco!.Color = Color.White;
            _SelectItemIco.Enabled = icon != null;
            _SelectItemIco.GameObject.SetActive(true);
        }
        RoadServices.Click(row.Transform.Position);
        if (isStore)
        {
            _CountBuy = 1;
            Show(_ObjectBuyCount, true);
        }
        else
        {
            _CountBuy = row._CountMax;
        }
        WriteCount();
    }

    // without icons the selection picture can be empty: the chosen row itself shows it
    private void MarkSelected(CanvasObjectToOpenItem chosen)
    {
        if (!_Content) return;
        foreach (var child in _Content!.Children)
        {
            var back = child.GameObject.GetComponent<Image>();
            if (back) back!.Color = child == chosen.Transform ? SelectedRow : RowColour;
        }
    }

    public static readonly Color RowColour = new(0.2f, 0.23f, 0.29f, 1f);
    private static readonly Color SelectedRow = new(0.42f, 0.36f, 0.2f, 1f);

    public void _CountBuyPlus()
    {
        _CountBuy++;
        if (_SelectEntry != null && _CountBuy > _SelectEntry._Cols) _CountBuy = _SelectEntry._Cols;
        WriteCount();
    }

    public void _CountBuyMinus()
    {
        _CountBuy = Math.Max(1, _CountBuy - 1);
        WriteCount();
    }

    private void WriteCount()
    {
        if (_CountBuyText) _CountBuyText!.Value = _CountBuy.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Takes the selected row into the backpack, all of it.</summary>
    public void _Give()
    {
        if (_SelectObject == "") { Refuse(94); return; }
        var item = ItemOf(_SelectObject);
        if (!item) return;
        var entry = _SelectEntry;
        if (entry == null || entry._Cols <= 0) return;
        BackPackService._AddItem(_SelectObject, _CountBuy, item!._Stack, 10000);
        entry._Cols = 0;
        _FillContent();
        RoadServices.Save();
        _FillSelectBlack();
        EventManager.TriggerEvent(BackPackService.EventUpdateBackPack, _SelectObject);
        RoadServices.Sound(Objects.PathItemSound, Transform.Position);
    }

    /// <summary>Buys the count shown of the selected row.</summary>
    public void _Buy()
    {
        if (_SelectObject == "") { Refuse(94); return; }
        if (_isBuying) return;
        _isBuying = true;
        try
        {
            var entry = _SelectEntry;
            if (entry == null || entry._Cols < _CountBuy) { Refuse(91); return; }
            // in 64 bits: a large count times a large price must not wrap round to a cheap sale
            long cost = (long)_CountBuy * _SelectObjectPrice;
            if (MoneyManager._GetMoney() < cost) { Refuse(16); return; }
            var item = ItemOf(_SelectObject);
            if (!item) return;
            MoneyManager._AddMoney(-(int)cost);
            EventManager.TriggerEvent("changeMoney", null);
            PlayerView.TryGetPlayerPosition(out var at);
            RoadServices.Sound(PathCoin, at);
            if (WebManager.instance) WebManager.WebSendSound(PathCoin, at);
            BackPackService._AddItem(_SelectObject, _CountBuy, item!._Stack, 10000);
            entry._Cols -= _CountBuy;
            RoadServices.Save();
            _FillContent();
        }
        finally
        {
            _isBuying = false;
        }
    }

    /// <summary>The selection picture after a take: plain black.</summary>
    public void _FillSelectBlack()
    {
        if (!_SelectItemIco) return;
        _SelectItemIco!.Texture = null;
        _SelectItemIco.Color = Color.Black;
        _SelectItemIco.Enabled = true;
    }

    private static Objects? ItemOf(string id)
    {
        var template = Resources.Load(Objects._GetPathObject(id));
        return template ? template!.GetComponent<Objects>() : null;
    }

    private void Refuse(int textId)
    {
        if (_message) return;
        _message = Kivamet._Message(RoadServices.FrameworkText(textId), 2f, "");
    }

    /// <summary>Closes the window; ignored while a purchase is being carried out.</summary>
    public override void _Close()
    {
        if (_closing || !CanClose) return;
        _closing = true;
        Kivamet._GamePause = false;
        if (Kivamet._Device != "mobile")
        {
            if (CanvasControll.instance) CanvasControll.instance!._hideCursor();
            else RoadServices.LockCursor();
        }
        RoadServices.Save();
        GameObject.SetActive(false);
        Destroy(GameObject);
        PlayAtPlayer(CanvasActionWithTimer.PathClickSound);
        if (_message)
        {
            _message!.SetActive(false);
            Destroy(_message);
        }
        // a key released while the window was open may never reach the player: stop any walking now
        RoadServices.ReleasePlayerInput();
    }

    // the preview's pixels do not go with the object
    protected override void OnWindowDestroyed() => CameraPreview.Release(_CameraObject, _RawImage, ref _RenderTexture);

    private static void PlayAtPlayer(string path)
    {
        PlayerView.TryGetPlayerPosition(out var at);
        RoadServices.Sound(path, at);
    }

    private static void Show(GameObject? go, bool shown)
    {
        if (go) go!.SetActive(shown);
    }
}

/// <summary>One row of the container window.</summary>
public class CanvasObjectToOpenItem : Component
{
    /// <summary>The item's icon (a remote icon replaces it once it has arrived).</summary>
    public RawImage? _Image;
    public Text? _Text;
    public CanvasObjectToOpen? _CanvasObjectToOpen;
    public string _Name = "";
    public int _Price;
    /// <summary>The entry's count when the row was made.</summary>
    public int _CountMax;
    /// <summary>The entry this row shows.</summary>
    public ObjectsInObjectToOpen? _Entry;

    public void _Click()
    {
        if (_CanvasObjectToOpen) _CanvasObjectToOpen!.Select(this);
    }
}
