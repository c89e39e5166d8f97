using System.Runtime.InteropServices;
using HarfBuzzSharp;
using SkiaSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Engine.Raylib.Text;

/// <summary>Glyphs of one run, positioned left to right in visual order from the run's left edge.</summary>
public sealed class ShapedRun
{
    public required FontFace Face { get; init; }
    public required bool Bold { get; init; }
    public required bool RightToLeft { get; init; }
    public required ushort[] Glyphs { get; init; }
    public required SKPoint[] Points { get; init; }
    /// <summary>Per glyph, the UTF-16 index in the line of the character it came from.</summary>
    public required uint[] Clusters { get; init; }
    public required float Width { get; init; }
    /// <summary>Source text of the run (logical order), for tests and debugging.</summary>
    public required string Text { get; init; }
}

public sealed class ShapedLine
{
    public required IReadOnlyList<ShapedRun> Runs { get; init; }
    public required float Width { get; init; }
    public required bool RightToLeft { get; init; }
}

/// <summary>A shaped block of text: lines of runs, with the metrics drawing and measuring share.</summary>
public sealed class ShapedText
{
    public required IReadOnlyList<ShapedLine> Lines { get; init; }
    public required float FontSize { get; init; }
    public required float Ascent { get; init; }
    public required float Descent { get; init; }
    public float LineHeight => Ascent + Descent;
    public float Width => Lines.Count == 0 ? 0 : Lines.Max(l => l.Width);
    public float Height => LineHeight * Math.Max(1, Lines.Count);
    /// <summary>Pixel size of the bitmap the text rasterises into.</summary>
    public int PixelWidth => Math.Max(1, (int)MathF.Ceiling(Width));
    public int PixelHeight => Math.Max(1, (int)MathF.Ceiling(Height));
    /// <summary>Some glyphs carry their own colours (emoji): the text is drawn in colour, not as a mask to tint.</summary>
    public bool HasColourGlyphs => Lines.Any(l => l.Runs.Any(r => r.Face == FontFace.Emoji && r.Glyphs.Any(g => g != 0)));
}

/// <summary>
/// Shapes text with HarfBuzz and rasterises it with Skia: each line is split into runs by direction and
/// script, each run is shaped with the face that covers it (Arabic joins and runs right to left, Devanagari
/// forms its conjuncts), and the runs are laid out in visual order.
/// </summary>
public sealed class TextShaper : IDisposable
{
    private readonly FontLibrary _fonts;
    private readonly Dictionary<(string, float, bool), ShapedText> _cache = new();
    private readonly object _lock = new();
    private const int CacheLimit = 4096;

    public TextShaper(FontLibrary fonts) => _fonts = fonts;

    public FontLibrary Fonts => _fonts;

    /// <summary>Face for CJK runs with neither kana nor hangul (the game's language may pick Japanese or Korean).</summary>
    public FontFace DefaultCjk { get; set; } = FontFace.CjkSimplified;

    public ShapedText Shape(string text, float fontSize, bool bold = false)
    {
        text ??= "";
        fontSize = Math.Max(1f, fontSize);
        var key = (text, fontSize, bold);
        lock (_lock)
        {
            if (_cache.TryGetValue(key, out var hit)) return hit;
            var shaped = ShapeUncached(text, fontSize, bold);
            if (_cache.Count >= CacheLimit) _cache.Clear();
            _cache[key] = shaped;
            return shaped;
        }
    }

    public Vector2 Measure(string text, float fontSize, bool bold = false)
    {
        var s = Shape(text, fontSize, bold);
        return new Vector2(s.Width, s.Height);
    }

    private ShapedText ShapeUncached(string text, float fontSize, bool bold)
    {
        var lines = new List<ShapedLine>();
        var used = new HashSet<FontFace> { FontFace.Latin };
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            var line = raw.Replace('\t', ' ');
            var runs = TextRuns.Split(line, _fonts.Covers, DefaultCjk);
            var order = TextRuns.VisualOrder(runs.Select(r => r.Level).ToList());
            var shapedRuns = new List<ShapedRun>(runs.Count);
            float width = 0;
            foreach (int idx in order)
            {
                var run = runs[idx];
                var sr = ShapeRun(line, run, fontSize, bold);
                shapedRuns.Add(sr);
                width += sr.Width;
                used.Add(run.Face);
            }
            lines.Add(new ShapedLine { Runs = shapedRuns, Width = width, RightToLeft = TextRuns.IsRightToLeftParagraph(line) });
        }
        float ascent = 0, descent = 0;
        foreach (var face in used)
        {
            using var font = MakeFont(face, bold, fontSize);
            var m = font.Metrics;
            ascent = Math.Max(ascent, -m.Ascent);
            descent = Math.Max(descent, m.Descent);
        }
        return new ShapedText { Lines = lines, FontSize = fontSize, Ascent = MathF.Ceiling(ascent), Descent = MathF.Ceiling(descent) };
    }

    private SKFont MakeFont(FontFace face, bool bold, float size) => new(_fonts.Typeface(face, bold), size)
    {
        Edging = SKFontEdging.Antialias,
        Subpixel = true,
        Hinting = SKFontHinting.Slight,
        Embolden = bold && _fonts.SyntheticBold(face, bold),
    };

    private ShapedRun ShapeRun(string line, TextRun run, float fontSize, bool bold)
    {
        using var buffer = new Buffer();
        // the whole line goes in as context so letters join across run edges
        buffer.AddUtf16(line, run.Start, run.Length);
        buffer.GuessSegmentProperties();
        buffer.Direction = run.RightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        using var font = MakeFont(run.Face, bold, fontSize);
        var result = _fonts.Shaper(run.Face, bold).Shape(buffer, 0, 0, font);
        var glyphs = new ushort[result.Codepoints.Length];
        for (int i = 0; i < glyphs.Length; i++) glyphs[i] = (ushort)result.Codepoints[i];
        return new ShapedRun
        {
            Face = run.Face,
            Bold = bold,
            RightToLeft = run.RightToLeft,
            Glyphs = glyphs,
            Points = result.Points,
            Clusters = result.Clusters,
            Width = result.Width,
            Text = line.Substring(run.Start, run.Length),
        };
    }

    /// <summary>
    /// Coverage mask of the text (white, alpha = ink), one byte per pixel, rows top down.
    /// <paramref name="align"/> places shorter lines: 0 left, 0.5 centre, 1 right.
    /// </summary>
    public byte[] RasteriseAlpha(ShapedText shaped, float align, bool bold, out int width, out int height)
    {
        width = shaped.PixelWidth;
        height = shaped.PixelHeight;
        var pixels = new byte[width * height];
        Rasterise(shaped, align, bold, new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul), pixels, width, SKColors.White);
        return pixels;
    }

    /// <summary>
    /// The text in colour: letters in <paramref name="ink"/> (opaque), emoji in their own colours, as
    /// straight-alpha RGBA bytes, rows top down.
    /// </summary>
    public byte[] RasteriseColour(ShapedText shaped, float align, bool bold, SKColor ink, out int width, out int height)
    {
        width = shaped.PixelWidth;
        height = shaped.PixelHeight;
        var pixels = new byte[width * height * 4];
        Rasterise(shaped, align, bold, new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul), pixels, width * 4, ink.WithAlpha(255));
        // the surface is premultiplied; the drawer blends straight alpha
        for (int i = 0; i < pixels.Length; i += 4)
        {
            int a = pixels[i + 3];
            if (a is 0 or 255) continue;
            for (int k = 0; k < 3; k++) pixels[i + k] = (byte)Math.Min(255, (pixels[i + k] * 255 + a / 2) / a);
        }
        return pixels;
    }

    private void Rasterise(ShapedText shaped, float align, bool bold, SKImageInfo info, byte[] pixels, int rowBytes, SKColor ink)
    {
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var surface = SKSurface.Create(info, handle.AddrOfPinnedObject(), rowBytes);
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { Color = ink, IsAntialias = true };
            float y = shaped.Ascent;
            foreach (var line in shaped.Lines)
            {
                float x = (shaped.Width - line.Width) * Math.Clamp(align, 0f, 1f);
                foreach (var run in line.Runs)
                {
                    if (run.Glyphs.Length > 0)
                    {
                        using var font = MakeFont(run.Face, bold, shaped.FontSize);
                        var points = new SKPoint[run.Points.Length];
                        for (int i = 0; i < points.Length; i++) points[i] = new SKPoint(run.Points[i].X + x, run.Points[i].Y + y);
                        var bytes = MemoryMarshal.AsBytes(run.Glyphs.AsSpan());
                        using var blob = SKTextBlob.CreatePositioned(bytes, SKTextEncoding.GlyphId, font, points);
                        if (blob is not null) canvas.DrawText(blob, 0, 0, paint);
                    }
                    x += run.Width;
                }
                y += shaped.LineHeight;
            }
            canvas.Flush();
        }
        finally
        {
            handle.Free();
        }
    }

    public void Dispose()
    {
        lock (_lock) _cache.Clear();
    }
}

/// <summary>The engine's text measurer backed by the shaper, so layout measures what drawing draws.</summary>
public sealed class ShapedTextMeasurer(TextShaper shaper) : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize) => shaper.Measure(text, fontSize);
}
