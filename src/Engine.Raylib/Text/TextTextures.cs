using Raylib_cs;

namespace Engine.Raylib.Text;

/// <summary>
/// GPU textures of shaped text, cached by text, size, weight and line alignment. The texture is white
/// with the ink in alpha, so any colour (and fading alpha) is a tint at draw time and needs no new texture.
/// A text with colour glyphs (emoji) is drawn in colour instead: its letters are baked in the ink's colour
/// (so the ink is part of its key), it is drawn with a white tint, and its mask serves outlines.
/// Entries not drawn for a while are released.
/// </summary>
public sealed class TextTextures : IDisposable
{
    public sealed class Entry
    {
        public Texture2D Texture;
        /// <summary>For a coloured entry, the ink as a mask (white, alpha = ink) for outlines; else the texture itself.</summary>
        public Texture2D Mask;
        /// <summary>The texture carries its colours: draw it with a white tint (alpha only).</summary>
        public bool Coloured;
        /// <summary>The text has colour glyphs; asked for with its ink, it comes back <see cref="Coloured"/>.</summary>
        public bool HasColourGlyphs;
        public int Width, Height;
        public float Ascent, LineHeight;
        public int LastUsed;
    }

    private readonly TextShaper _shaper;
    private readonly Dictionary<(string, int, bool, int, uint), Entry> _entries = new();
    private int _frame;
    private const int KeepFrames = 600;
    private const int SoftLimit = 1500;

    public TextTextures(TextShaper shaper) => _shaper = shaper;

    public int Count => _entries.Count;

    /// <summary>
    /// Size is snapped to half pixels so animated sizes do not make a texture per frame. <paramref name="ink"/>
    /// matters only to a text with colour glyphs (its alpha never: that stays a tint).
    /// </summary>
    public Entry Get(string text, float fontSize, bool bold = false, float align = 0f, bool smooth = false, Color? ink = null)
    {
        int sizeKey = (int)MathF.Round(Math.Clamp(fontSize, 1f, 512f) * 2f);
        int alignKey = (int)MathF.Round(Math.Clamp(align, 0f, 1f) * 2f) + (smooth ? 8 : 0);
        var key = (text ?? "", sizeKey, bold, alignKey, 0u);
        if (!_entries.TryGetValue(key, out var plain))
        {
            var shaped = _shaper.Shape(key.Item1, sizeKey / 2f, bold);
            var alpha = _shaper.RasteriseAlpha(shaped, alignKey % 8 / 2f, bold, out int w, out int h);
            var mask = Upload(alpha, w, h, smooth);
            plain = new Entry
            {
                Texture = mask,
                Mask = mask,
                HasColourGlyphs = shaped.HasColourGlyphs,
                Width = w,
                Height = h,
                Ascent = shaped.Ascent,
                LineHeight = shaped.LineHeight,
            };
            _entries[key] = plain;
        }
        // a coloured entry is never used later than its mask's, so the two are released together
        plain.LastUsed = _frame;
        if (!plain.HasColourGlyphs) return plain;

        var colourKey = key with { Item5 = 0x1000000u | PackRgb(ink ?? Color.White) };
        if (_entries.TryGetValue(colourKey, out var hit))
        {
            hit.LastUsed = _frame;
            return hit;
        }
        var rgba = _shaper.RasteriseColour(_shaper.Shape(key.Item1, sizeKey / 2f, bold), alignKey % 8 / 2f, bold,
            new SkiaSharp.SKColor((byte)(colourKey.Item5 >> 16), (byte)(colourKey.Item5 >> 8), (byte)colourKey.Item5), out _, out _);
        var entry = new Entry
        {
            Texture = UploadRgba(rgba, plain.Width, plain.Height),
            Mask = plain.Mask,
            Coloured = true,
            HasColourGlyphs = true,
            Width = plain.Width,
            Height = plain.Height,
            Ascent = plain.Ascent,
            LineHeight = plain.LineHeight,
            LastUsed = _frame,
        };
        _entries[colourKey] = entry;
        return entry;
    }

    private static uint PackRgb(Color c)
    {
        static uint B(float v) => (uint)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
        return B(c.R) << 16 | B(c.G) << 8 | B(c.B);
    }

    private static unsafe Texture2D UploadRgba(byte[] rgba, int w, int h)
    {
        fixed (byte* p = rgba)
        {
            var image = new RImage { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
            // emoji are bitmaps scaled to the size asked for: smooth them
            Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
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
        List<(string, int, bool, int, uint)>? drop = null;
        foreach (var (k, e) in _entries)
            if (_frame - e.LastUsed > keep) (drop ??= new()).Add(k);
        if (drop is null) return;
        foreach (var k in drop)
        {
            Unload(_entries[k]);
            _entries.Remove(k);
        }
    }

    private static void Unload(Entry e)
    {
        // a coloured entry shares its mask with the plain entry, which releases it
        Raylib_cs.Raylib.UnloadTexture(e.Texture);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Unload(e);
        _entries.Clear();
    }
}
