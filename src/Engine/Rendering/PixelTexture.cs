namespace Engine;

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
