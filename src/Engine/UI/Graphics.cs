namespace Engine;

/// <summary>Something drawn on a canvas: a rect with a colour. Ray-catching graphics take the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether the pointer can hit this graphic (events go to it or the first handler above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => RectTransform.Of(GameObject);
    /// <summary>The root canvas this graphic is drawn on, or none.</summary>
    public Canvas? Canvas => RectTransform.Canvas;

    /// <summary>Screen rect in pixels that the graphic is clipped to (scroll viewports), or none.</summary>
    public Rect? ClipRect
    {
        get
        {
            Rect? clip = null;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var mask = t.GetComponent<RectMask>();
                if (mask is null || !mask.Enabled) continue;
                var r = mask.RectTransform.ScreenRect;
                clip = clip is null ? r : Rect.Intersect(clip.Value, r);
            }
            return clip;
        }
    }

    /// <summary>The colour to draw: <see cref="Color"/> times the tint of a control on the same object that targets this graphic.</summary>
    public Color DrawColor
    {
        get
        {
            foreach (var c in GameObject.Components)
                if (c is Selectable s && ReferenceEquals(s.TargetGraphic, this)) return Color * s.CurrentTint;
            return Color;
        }
    }

    /// <summary>The screen point lies on the graphic's rect and inside its clip.</summary>
    public virtual bool HitTest(Vector2 screen)
    {
        if (!RectTransform.ContainsScreenPoint(screen)) return false;
        var clip = ClipRect;
        return clip is null || clip.Value.Contains(screen);
    }

    protected internal override void Awake() => RectTransform.Of(GameObject);
}

/// <summary>Clips the drawing and hit testing of everything below it to its own rect.</summary>
public sealed class RectMask : Component
{
    public RectTransform RectTransform => RectTransform.Of(GameObject);
}

public enum ImageType { Simple, Sliced, Tiled, Filled }
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>A sprite (by resource path) or a plain coloured rect.</summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    /// <summary>Resource path of the sprite; none draws a plain rect in <see cref="Graphic.Color"/>.</summary>
    public string? Sprite { get; set; }
    /// <summary>Only <see cref="ImageType.Filled"/> draws a part of the image by <see cref="FillAmount"/>.</summary>
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial360: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }

    /// <summary>Shown part of a filled image, kept within 0..1 (NaN reads 0).</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = Mathx.Clamp01(value);
    }
}

/// <summary>Shows a texture object as it is (a render texture, a downloaded picture).</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The texture to draw; the window host knows the types it can draw.</summary>
    public object? Texture { get; set; }
    /// <summary>Part of the texture shown, in 0..1 texture coordinates.</summary>
    public Rect UVRect { get; set; } = new(0, 0, 1, 1);
}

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
