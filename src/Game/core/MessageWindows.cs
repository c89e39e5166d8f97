using Engine;
using System.Diagnostics.CodeAnalysis;

namespace Game;

public partial class Kivamet
{
    /// <summary>Opens the book window with a text and, when a path is given, that icon.</summary>
    public static GameObject? _MessageBook(string _textTmp, string _path)
    {
        MessageBook._SendText = _textTmp;
        var go = Resources.Spawn("UI/MessageBook");
        if (go && !string.IsNullOrEmpty(_path))
        {
            var w = go!.GetComponent<MessageBook>();
            if (w && w!._Ico) w._Ico!.Sprite = FFunc.__LoadSprite(_path) != null ? _path : null;
        }
        return go;
    }

    /// <summary>Opens the reward announcement with a text and, when a path is given, that icon.</summary>
    public static GameObject? _MessageGiftReward(string _textTmp, string _path)
    {
        CanvasMessageReward._SendText = _textTmp;
        var go = Resources.Spawn("UI/CanvasMessageReward");
        if (go && !string.IsNullOrEmpty(_path))
        {
            var w = go!.GetComponent<CanvasMessageReward>();
            if (w && w!._Ico) w._Ico!.Sprite = FFunc.__LoadSprite(_path) != null ? _path : null;
        }
        return go;
    }
}

/// <summary>The book window: a longer text with an icon, open until its close button.</summary>
public class MessageBook : ModalWindow
{
    public static MessageBook? instance;
    public static string _SendText;

    // the statics' defaults are written once, in the reset below
    static MessageBook() => _ResetStatics();

    [MemberNotNull(nameof(_SendText))]
    internal static void _ResetStatics()
    {
        instance = null;
        _SendText = "";
    }

    public Text? _textTmp;
    public Image? _Ico;

    // the text is taken when the window is made, so a later hand-over cannot change it
    private string _text = "";

    protected override bool ReleasesInput => false;

    protected override void Awake() => _text = _SendText;
    protected override void SetInstance() => instance = this;
    protected override void ClearInstance() { if (instance == this) instance = null; }
    protected override void OnOpened() { if (_textTmp) _textTmp!.Value = _text; }
}

/// <summary>The reward announcement with a live camera preview; it pauses but is not an open window.</summary>
public class CanvasMessageReward : ModalWindow
{
    public static string _SendText;

    // the statics' defaults are written once, in the reset below
    static CanvasMessageReward() => _ResetStatics();

    [MemberNotNull(nameof(_SendText))]
    internal static void _ResetStatics() => _SendText = "";

    public Text? _textTmp;
    public Image? _Ico;
    public Camera? _Camera;
    public RawImage? _RawImage;
    private RenderTexture? _RenderTexture;
    private string _text = "";

    protected override bool JoinsOpenedWindows => false;
    protected override bool ReleasesInput => false;
    protected override bool StampsClickTime => false;
    protected override bool UnpausesOnClose => false;
    protected override bool UnpausesOnDestroy => true;

    /// <summary>The preview texture while the window lives.</summary>
    public RenderTexture? PreviewTexture => _RenderTexture;

    protected override void Awake() => _text = _SendText;

    protected override void OnOpened()
    {
        if (_textTmp) _textTmp!.Value = _text;
        _RenderTexture = CameraPreview.Attach(_Camera, _RawImage, 1920, 1080);
    }

    public override void _Close()
    {
        if (IsClosed) return;
        RoadServices.CloseRewardOffer();
        base._Close();
    }

    protected override void OnWindowDestroyed()
    {
        if (Kivamet._Device != "mobile") RoadServices.LockCursor();
        CameraPreview.Release(_Camera, _RawImage, ref _RenderTexture);
    }
}

/// <summary>The keypad of a code lock: digits, OK and close; a right code opens the lock.</summary>
public class MessageCodeButtons : ModalWindow
{
    public static MessageCodeButtons? instance;

    /// <summary>The lock that opened the window.</summary>
    public CodeButtons? _CodeButtons;
    public Text? _Text;

    protected override bool ReleasesInput => false;

    protected override void SetInstance() => instance = this;
    protected override void ClearInstance() { if (instance == this) instance = null; }
    protected override void OnOpened() { if (_Text) _Text!.Value = ""; }

    /// <summary>The digits typed so far.</summary>
    public string Entry => _Text ? _Text!.Value ?? "" : "";

    public void _ClickNumber(int _numberT)
    {
        if (_Text) _Text!.Value = Entry + _numberT.ToString(System.Globalization.CultureInfo.InvariantCulture);
        RoadServices.Sound("Sounds/Standart/Tobrin/m", Transform.Position);
    }

    public void _Action()
    {
        if (_CodeButtons && string.Equals(Entry, _CodeButtons!._CODE, StringComparison.Ordinal))
        {
            _CodeButtons._ActivateObjectAction();
            _Close();
        }
        if (_Text) _Text!.Value = "";
        RoadServices.Click(Transform.Position);
    }
}
