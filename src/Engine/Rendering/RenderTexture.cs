namespace Engine;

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

/// <summary>Releases a render texture when its object is destroyed.</summary>
public sealed class RenderTextureOwner : Component
{
    public RenderTexture? Texture { get; set; }

    protected internal override void OnDestroy() => Texture?.Release();

    // a copied window makes its own texture; it must not release the original's
    protected internal override void OnCloned(Component source) => Texture = null;
}
