using Raylib_cs;

namespace Engine.Raylib.Text;

/// <summary>
/// GPU textures of shaped text, cached by text, size, weight and line alignment. The texture is white
/// with the ink in alpha, so any colour (and fading alpha) is a tint at draw time and needs no new texture.
/// Entries not drawn for a while are released.
/// </summary>
public sealed class TextTextures : IDisposable
{
    public sealed class Entry
    {
        public Texture2D Texture;
        public int Width, Height;
        public float Ascent, LineHeight;
        public int LastUsed;
    }

    private readonly TextShaper _shaper;
    private readonly Dictionary<(string, int, bool, int), Entry> _entries = new();
    private int _frame;
    private const int KeepFrames = 600;
    private const int SoftLimit = 1500;

    public TextTextures(TextShaper shaper) => _shaper = shaper;

    public int Count => _entries.Count;

    /// <summary>Size is snapped to half pixels so animated sizes do not make a texture per frame.</summary>
    public Entry Get(string text, float fontSize, bool bold = false, float align = 0f, bool smooth = false)
    {
        int sizeKey = (int)MathF.Round(Math.Clamp(fontSize, 1f, 512f) * 2f);
        int alignKey = (int)MathF.Round(Math.Clamp(align, 0f, 1f) * 2f) + (smooth ? 8 : 0);
        var key = (text ?? "", sizeKey, bold, alignKey);
        if (_entries.TryGetValue(key, out var hit))
        {
            hit.LastUsed = _frame;
            return hit;
        }
        var shaped = _shaper.Shape(key.Item1, sizeKey / 2f, bold);
        var alpha = _shaper.RasteriseAlpha(shaped, alignKey % 8 / 2f, bold, out int w, out int h);
        var entry = new Entry
        {
            Texture = Upload(alpha, w, h, smooth),
            Width = w,
            Height = h,
            Ascent = shaped.Ascent,
            LineHeight = shaped.LineHeight,
            LastUsed = _frame,
        };
        _entries[key] = entry;
        return entry;
    }

    internal static unsafe Texture2D Upload(byte[] alpha, int w, int h, bool smooth)
    {
        var grayAlpha = new byte[w * h * 2];
        for (int i = 0; i < alpha.Length; i++)
        {
            grayAlpha[i * 2] = 255;
            grayAlpha[i * 2 + 1] = alpha[i];
        }
        fixed (byte* p = grayAlpha)
        {
            var image = new RImage { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            var tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.SetTextureFilter(tex, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            return tex;
        }
    }

    /// <summary>Called once a frame: drops textures not drawn for a while (sooner when there are many).</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        int keep = _entries.Count > SoftLimit ? 30 : KeepFrames;
        List<(string, int, bool, int)>? drop = null;
        foreach (var (k, e) in _entries)
            if (_frame - e.LastUsed > keep) (drop ??= new()).Add(k);
        if (drop is null) return;
        foreach (var k in drop)
        {
            Raylib_cs.Raylib.UnloadTexture(_entries[k].Texture);
            _entries.Remove(k);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib_cs.Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }
}
