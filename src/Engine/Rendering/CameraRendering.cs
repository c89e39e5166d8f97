namespace Engine;

/// <summary>
/// What a host does when code asks a camera to render once, now, into its target and keep the
/// pixels for reading back (a snapshot). Pixels are RGBA, 4 bytes each, bottom row first.
/// </summary>
public interface ICameraRenderer
{
    byte[] RenderOnce(Camera camera, RenderTexture target);
}

/// <summary>The host's one-shot camera renderer; the headless host has no rasteriser and fills in the camera's clear.</summary>
public static class CameraRendering
{
    public static ICameraRenderer Current { get; set; } = ClearOnly.Instance;

    /// <summary>The sky a Skybox camera clears to without fog, top and bottom of its vertical blend.</summary>
    public static readonly Color SkyTop = new(0.36f, 0.55f, 0.82f);
    public static readonly Color SkyBottom = new(0.75f, 0.82f, 0.9f);

    /// <summary>What a camera's clear leaves in a target: the sky blend, its background colour, or nothing.</summary>
    public sealed class ClearOnly : ICameraRenderer
    {
        public static readonly ClearOnly Instance = new();

        public byte[] RenderOnce(Camera camera, RenderTexture target)
        {
            int w = target.Width, h = target.Height;
            var pixels = new byte[w * h * 4];
            var fog = RenderRegistry.Current;
            for (int y = 0; y < h; y++)
            {
                Color c = camera.ClearFlags switch
                {
                    CameraClearFlags.Skybox when fog.Fog => fog.FogColor,
                    CameraClearFlags.Skybox => Color.Lerp(SkyBottom, SkyTop, h == 1 ? 0f : y / (float)(h - 1)),
                    CameraClearFlags.Nothing => new Color(0f, 0f, 0f, 0f),
                    _ => camera.BackgroundColor,
                };
                var (r, g, b, a) = c.ToBytes();
                for (int x = 0; x < w; x++)
                {
                    int i = (y * w + x) * 4;
                    pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
                }
            }
            return pixels;
        }
    }
}
