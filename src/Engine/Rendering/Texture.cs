namespace Engine;

/// <summary>Something drawable as an image: a render target or a decoded picture.</summary>
public abstract class Texture
{
    public string Name { get; set; } = "";
    public abstract int Width { get; }
    public abstract int Height { get; }
}

public enum RenderTextureFormat { Default, ARGB32, RGB24 }

/// <summary>
/// An off-screen target a camera draws into (previews, snapshots). Its pixels are a host
/// resource that does not go away with the objects using it: whoever creates one releases it
/// when the window showing it closes.
/// </summary>
public sealed class RenderTexture : Texture
{
    private static int _live;

    public RenderTexture(int width, int height, int depth = 24, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "render texture size must be positive");
        _width = width;
        _height = height;
        Depth = depth;
        Format = format;
        Interlocked.Increment(ref _live);
    }

    private readonly int _width, _height;
    public override int Width => _width;
    public override int Height => _height;
    /// <summary>Bits of the depth buffer (0, 16 or 24).</summary>
    public int Depth { get; }
    public RenderTextureFormat Format { get; }
    public bool IsReleased { get; private set; }

    /// <summary>Set by the window host to its own resource; released with the texture.</summary>
    public object? HostHandle { get; set; }

    /// <summary>The texture reads of pixels come from (<see cref="PixelTexture.ReadPixels"/>); none by default.</summary>
    public static RenderTexture? Active { get; set; }

    /// <summary>The pixels of the last <see cref="Camera.Render"/> into this texture (RGBA, bottom row first), or none.</summary>
    internal byte[]? ReadBack { get; set; }

    /// <summary>Render textures created and not yet released (a leak shows up here).</summary>
    public static int LiveCount => Volatile.Read(ref _live);

    /// <summary>Gives the pixels back; a released texture is drawn by no camera. Calling twice is harmless.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        Interlocked.Decrement(ref _live);
        if (HostHandle is IDisposable d) d.Dispose();
        HostHandle = null;
        ReadBack = null;
        if (Active == this) Active = null;
    }

    /// <summary>Ties the texture to an object: it is released when that object is destroyed (a window closing).</summary>
    public RenderTexture OwnedBy(GameObject owner)
    {
        owner.AddComponent<RenderTextureOwner>().Texture = this;
        return this;
    }

    public override string ToString() => $"RenderTexture '{Name}' {Width}x{Height}{(IsReleased ? " (released)" : "")}";
}

public enum TextureFormat { RGB24, RGBA32 }

/// <summary>
/// A picture whose pixels live in memory, origin at the bottom left. <see cref="ReadPixels"/> copies
/// from the active render texture; <see cref="Apply"/> hands the pixels to the host for drawing.
/// </summary>
public sealed class PixelTexture : Texture
{
    private readonly byte[] _rgba;

    public PixelTexture(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = true)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        _width = width;
        _height = height;
        Format = format;
        MipChain = mipChain;
        _rgba = new byte[width * height * 4];
    }

    private readonly int _width, _height;
    public override int Width => _width;
    public override int Height => _height;
    public TextureFormat Format { get; }
    public bool MipChain { get; }

    /// <summary>Grows with each <see cref="Apply"/>; the host uploads again when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Set by the window host to its uploaded copy.</summary>
    public object? HostHandle { get; set; }

    /// <summary>The applied pixels (RGBA, bottom row first); the host reads them for its upload.</summary>
    public ReadOnlySpan<byte> Pixels => _rgba;

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return new Color(0f, 0f, 0f, 0f);
        int i = (y * _width + x) * 4;
        return new Color(_rgba[i] / 255f, _rgba[i + 1] / 255f, _rgba[i + 2] / 255f, _rgba[i + 3] / 255f);
    }

    /// <summary>
    /// Copies a block of the active render texture's last rendered pixels into this texture at
    /// (destX, destY); the parts of the block outside either texture are skipped. Without an
    /// active render texture, or one that was never rendered, nothing changes (logged).
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        var from = RenderTexture.Active;
        if (from is null || from.IsReleased || from.ReadBack is not byte[] src)
        {
            Debug.LogWarning("ReadPixels: no active render texture with rendered pixels");
            return;
        }
        int sx = (int)source.X, sy = (int)source.Y, w = (int)source.Width, h = (int)source.Height;
        for (int row = 0; row < h; row++)
        {
            int fy = sy + row, ty = destY + row;
            if ((uint)fy >= (uint)from.Height || (uint)ty >= (uint)_height) continue;
            for (int col = 0; col < w; col++)
            {
                int fx = sx + col, tx = destX + col;
                if ((uint)fx >= (uint)from.Width || (uint)tx >= (uint)_width) continue;
                int i = (fy * from.Width + fx) * 4, o = (ty * _width + tx) * 4;
                _rgba[o] = src[i];
                _rgba[o + 1] = src[i + 1];
                _rgba[o + 2] = src[i + 2];
                // a picture without alpha is opaque
                _rgba[o + 3] = Format == TextureFormat.RGB24 ? (byte)255 : src[i + 3];
            }
        }
    }

    public void Apply() => Version++;

    /// <summary>Replaces every pixel (RGBA, bottom row first, width x height x 4 bytes); call <see cref="Apply"/> after.</summary>
    public void SetPixels32(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != _rgba.Length) throw new ArgumentException("pixel data does not match the texture size", nameof(rgba));
        rgba.CopyTo(_rgba);
    }

    public override string ToString() => $"PixelTexture '{Name}' {Width}x{Height} {Format}";
}

/// <summary>Releases a render texture when its object is destroyed.</summary>
public sealed class RenderTextureOwner : Component
{
    public RenderTexture? Texture { get; set; }

    protected internal override void OnDestroy() => Texture?.Release();

    // a copied window makes its own texture; it must not release the original's
    protected internal override void OnCloned(Component source) => Texture = null;
}
