using Engine;
using System.Diagnostics.CodeAnalysis;

namespace Game;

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
