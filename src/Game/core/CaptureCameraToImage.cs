using Engine;

namespace Game;

/// <summary>Takes one picture from a camera into a UI picture at start.</summary>
public class CaptureCameraToImage : Component
{
    public Camera? captureCamera;
    public RawImage? targetImage;
    private RenderTexture? renderTexture;

    protected override void Start()
    {
        if (!captureCamera) return;
        renderTexture = new RenderTexture(512, 512, 24);
        captureCamera!.TargetTexture = renderTexture;
        var picture = new PixelTexture(512, 512, TextureFormat.RGB24, false);
        captureCamera.Render();
        RenderTexture.Active = renderTexture;
        picture.ReadPixels(new Rect(0, 0, 512, 512), 0, 0);
        picture.Apply();
        if (targetImage) targetImage!.Texture = picture;
        captureCamera.TargetTexture = null;
        RenderTexture.Active = null;
        // the target's pixels are given back as soon as the picture is taken
        renderTexture.Release();
        renderTexture = null;
    }
}

