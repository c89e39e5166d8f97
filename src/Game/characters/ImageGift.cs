/*
 * Shows a camera's view of an item through a render texture. Start creates the texture and
 * connects camera and image, Update keeps the cursor free, and _Close or any other destruction
 * ends in OnDestroy, which releases the texture.
 */
using Engine;

namespace Game;

/// <summary>The picture window of a newly received item; its render texture goes with it.</summary>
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
        _texture = new RenderTexture(1920, 1080) { Name = "ScreenMemory" };
        if (_Camera) _Camera!.TargetTexture = _texture;
        if (_RawImage) _RawImage!.Texture = _texture;
        // Exactly one of the two gift pictures is enabled, as chosen by _showRaw before Start.
        if (_RawImageGift) _RawImageGift!.Enabled = _showRaw;
        if (_ImageGift) _ImageGift!.Enabled = !_showRaw;
    }

    protected override void Update() => RoadServices.FreeCursor();

    public void _Close()
    {
        if (Kivamet._Device != "mobile") RoadServices.LockCursor();
        var at = Transform.Position;
        GameObject.SetActive(false);
        Destroy(GameObject);
        RoadServices.Click(at);
    }

    protected override void OnDestroy()
    {
        // Detach the camera before the release, or it would still target a released texture.
        if (_Camera) _Camera!.TargetTexture = null;
        _texture?.Release();
        _texture = null;
    }
}

