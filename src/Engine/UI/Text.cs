namespace Engine;

// TextAnchor (the nine placements) is shared with 3D text: see Rendering/TextMesh3D.cs
public enum FontStyle { Normal, Bold, Italic, BoldItalic }

/// <summary>
/// A text in a rect. With <see cref="Wrap"/> lines break at spaces to fit the width; with
/// <see cref="BestFit"/> the largest size from <see cref="MaxSize"/> down to <see cref="MinSize"/>
/// whose lines fit the rect is used. Sizes are measured through <see cref="TextMeasure"/>.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";

    /// <summary>The shown string (set to none, it reads empty).</summary>
    public string Value
    {
        get => _text;
        set => _text = value ?? "";
    }

    public int FontSize { get; set; } = 14;
    public FontStyle FontStyle { get; set; } = FontStyle.Normal;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;
    public bool BestFit { get; set; }
    public int MinSize { get; set; } = 10;
    public int MaxSize { get; set; } = 40;
    /// <summary>Outline drawn around the letters, or none.</summary>
    public Color? OutlineColor { get; set; }
    public float OutlineWidth { get; set; } = 1f;

    /// <summary>The font size used for drawing (best fit applied), canvas units.</summary>
    public int ResolvedFontSize => Layout().size;
    /// <summary>The lines as drawn.</summary>
    public IReadOnlyList<string> Lines => Layout().lines;

    /// <summary>Width of the widest line at <see cref="FontSize"/> with no wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            float w = 0;
            foreach (var line in _text.Split('\n')) w = MathF.Max(w, TextMeasure.Measure(line, FontSize).X);
            return w;
        }
    }

    public float LineHeight(int size) => TextMeasure.Measure("X", size).Y * LineSpacing;

    private (string text, Vector2 size, int font, bool wrap, bool fit, int min, int max, float spacing, ITextMeasurer measurer) _cacheKey;
    private (int size, List<string> lines) _cache;

    private (int size, List<string> lines) Layout()
    {
        var rect = RectTransform.Rect;
        var key = (_text, rect.Size, FontSize, Wrap, BestFit, MinSize, MaxSize, LineSpacing, TextMeasure.Current);
        if (_cache.lines is not null && key == _cacheKey) return _cache;
        _cacheKey = key;
        return _cache = Measure(rect);
    }

    private (int size, List<string> lines) Measure(Rect rect)
    {
        if (!BestFit) return (FontSize, WrapLines(_text, FontSize, Wrap ? rect.Width : float.PositiveInfinity));
        int lo = Math.Max(1, Math.Min(MinSize, MaxSize)), hi = Math.Max(MinSize, MaxSize);
        for (int size = hi; size > lo; size--)
        {
            var lines = WrapLines(_text, size, Wrap ? rect.Width : float.PositiveInfinity);
            if (Fits(lines, size, rect)) return (size, lines);
        }
        return (lo, WrapLines(_text, lo, Wrap ? rect.Width : float.PositiveInfinity));
    }

    private bool Fits(List<string> lines, int size, Rect rect)
    {
        if (lines.Count * LineHeight(size) > rect.Height + 0.01f) return false;
        foreach (var l in lines)
            if (TextMeasure.Measure(l, size).X > rect.Width + 0.01f) return false;
        return true;
    }

    /// <summary>Greedy word wrap; a word wider than the line is broken between characters.</summary>
    public static List<string> WrapLines(string text, float fontSize, float width)
    {
        var result = new List<string>();
        foreach (var paragraph in (text ?? "").Split('\n'))
        {
            if (float.IsPositiveInfinity(width)) { result.Add(paragraph); continue; }
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (TextMeasure.Measure(candidate, fontSize).X <= width) { line = candidate; continue; }
                if (line.Length > 0) result.Add(line);
                line = word;
                while (line.Length > 1 && TextMeasure.Measure(line, fontSize).X > width)
                {
                    int n = 1;
                    while (n < line.Length && TextMeasure.Measure(line[..(n + 1)], fontSize).X <= width) n++;
                    if (n < line.Length && char.IsHighSurrogate(line[n - 1])) n = n > 1 ? n - 1 : n + 1;
                    result.Add(line[..n]);
                    line = line[n..];
                }
            }
            result.Add(line);
        }
        return result;
    }
}
