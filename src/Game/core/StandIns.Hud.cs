using Engine;

namespace Game;

// Stand-ins of two small HUD pieces of the characters subsystem that shop stands use: the gift
// picture window and the floating price label. The characters subsystem replaces them.

/// <summary>The gift picture window: the new item's picture until its close button; it is no open window.</summary>
public class ImageGift : Component
{
    public Camera? _Camera;
    public RawImage? _RawImage;
    public Image? _ImageGift;
    public RawImage? _RawImageGift;
    public bool _showRaw;

    private RenderTexture? _texture;

    protected override void Start()
    {
        if (_Camera)
        {
            _texture = new RenderTexture(1920, 1080, 24, RenderTextureFormat.ARGB32) { Name = "ScreenMemory" };
            _Camera!.TargetTexture = _texture;
            if (_RawImage) _RawImage!.Texture = _texture;
        }
        if (_RawImageGift) _RawImageGift!.Enabled = _showRaw;
        if (_ImageGift) _ImageGift!.Enabled = !_showRaw;
    }

    protected override void Update() => RoadServices.FreeCursor();

    public void _Close()
    {
        if (Kivamet._Device != "mobile") RoadServices.LockCursor();
        GameObject.SetActive(false);
        Destroy(GameObject);
        RoadServices.Click(Transform.Position);
    }

    protected override void OnDestroy()
    {
        if (_Camera) _Camera!.TargetTexture = null;
        if (_RawImage) _RawImage!.Texture = null;
        _texture?.Release();
        _texture = null;
    }
}

/// <summary>A price written in the world above a shop stand.</summary>
public class text3Dprice : Component
{
    public TextMesh3D? _TMP_Text;
}
