using Engine;

namespace Game;

/// <summary>
/// A window's picture of a camera: a texture the camera draws into and an image shows. Its pixels do
/// not go with the window's objects, so the window hands them back when it is destroyed.
/// </summary>
internal static class CameraPreview
{
    internal static RenderTexture Attach(Camera? camera, RawImage? image, int width, int height)
    {
        var texture = new RenderTexture(width, height, 24, RenderTextureFormat.ARGB32) { Name = "ScreenMemory" };
        if (camera) camera!.TargetTexture = texture;
        if (image) image!.Texture = texture;
        return texture;
    }

    internal static void Release(Camera? camera, RawImage? image, ref RenderTexture? texture)
    {
        if (camera) camera!.TargetTexture = null;
        if (image) image!.Texture = null;
        texture?.Release();
        texture = null;
    }
}
