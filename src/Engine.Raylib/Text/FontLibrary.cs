using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Engine.Raylib.Text;

/// <summary>Which shipped font a run of text is drawn with.</summary>
public enum FontFace
{
    Latin,
    Arabic,
    Devanagari,
    CjkSimplified,
    CjkJapanese,
    CjkKorean,
    /// <summary>Colour emoji (pictographs, flags, skin tones and joined sequences).</summary>
    Emoji,
}

/// <summary>
/// The font files the repository ships (assets/fonts), loaded on first use: a typeface and a
/// shaper per face and weight. The CJK collection is large, so its faces load only when a text needs them.
/// The emoji face has colour bitmaps and one weight.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string CjkFile = "NotoSansCJK-Regular.ttc";
    public const string EmojiFile = "NotoColorEmoji.ttf";

    private readonly string _folder;
    private readonly Dictionary<(FontFace, bool), Entry> _entries = new();
    private readonly object _lock = new();

    private sealed class Entry(SKTypeface typeface, bool synthBold)
    {
        public SKTypeface Typeface { get; } = typeface;
        public bool SyntheticBold { get; } = synthBold;
        private SKShaper? _shaper;
        private SKFont? _probe;
        public SKShaper Shaper => _shaper ??= new SKShaper(Typeface);
        public SKFont Probe => _probe ??= new SKFont(Typeface, 16);

        public void Dispose()
        {
            _shaper?.Dispose();
            _probe?.Dispose();
            Typeface.Dispose();
        }
    }

    public FontLibrary(string folder)
    {
        _folder = folder;
        if (!File.Exists(Path.Combine(folder, "NotoSans-Regular.ttf")))
            throw new FileNotFoundException($"font folder '{folder}' has no NotoSans-Regular.ttf");
    }

    public string Folder => _folder;

    /// <summary>The shipped font folder: next to the program ("fonts"), else assets/fonts above it (running from a build tree).</summary>
    public static string? FindFolder()
    {
        var here = Path.Combine(AppContext.BaseDirectory, "fonts");
        if (File.Exists(Path.Combine(here, "NotoSans-Regular.ttf"))) return here;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "fonts");
            if (File.Exists(Path.Combine(candidate, "NotoSans-Regular.ttf"))) return candidate;
        }
        return null;
    }

    public SKTypeface Typeface(FontFace face, bool bold) => Get(face, bold).Typeface;

    internal SKShaper Shaper(FontFace face, bool bold)
    {
        var e = Get(face, bold);
        lock (e) return e.Shaper;
    }

    /// <summary>Loads every face and its shaper (a background warm-up while the window opens).</summary>
    public void Preload()
    {
        foreach (var face in Enum.GetValues<FontFace>())
        {
            Covers(face, 'a');
            Shaper(face, false);
        }
    }

    /// <summary>True when the face has no bold file and bold is drawn by emboldening.</summary>
    public bool SyntheticBold(FontFace face, bool bold) => Get(face, bold).SyntheticBold;

    public bool Covers(FontFace face, int codepoint)
    {
        var e = Get(face, false);
        lock (e) return e.Probe.ContainsGlyph(codepoint);
    }

    private Entry Get(FontFace face, bool bold)
    {
        lock (_lock)
        {
            if (_entries.TryGetValue((face, bold), out var e)) return e;
            e = Load(face, bold);
            _entries[(face, bold)] = e;
            return e;
        }
    }

    private Entry Load(FontFace face, bool bold)
    {
        if (face is FontFace.CjkSimplified or FontFace.CjkJapanese or FontFace.CjkKorean)
        {
            // face order inside the collection: JP 0, KR 1, SC 2, TC 3, HK 4
            int index = face switch { FontFace.CjkJapanese => 0, FontFace.CjkKorean => 1, _ => 2 };
            var tf = SKTypeface.FromFile(Path.Combine(_folder, CjkFile), index)
                ?? throw new FileNotFoundException($"cannot load {CjkFile} face {index} from '{_folder}'");
            return new Entry(tf, bold);
        }
        if (face == FontFace.Emoji)
        {
            // without the emoji file, emoji fall back like any character no face has
            var emoji = Path.Combine(_folder, EmojiFile);
            var tf = File.Exists(emoji) ? SKTypeface.FromFile(emoji) : null;
            return new Entry(tf ?? SKTypeface.FromFile(Path.Combine(_folder, "NotoSans-Regular.ttf")), false);
        }
        string stem = face switch
        {
            FontFace.Arabic => "NotoSansArabic",
            FontFace.Devanagari => "NotoSansDevanagari",
            _ => "NotoSans",
        };
        if (bold)
        {
            var boldPath = Path.Combine(_folder, stem + "-Bold.ttf");
            if (File.Exists(boldPath)) return new Entry(SKTypeface.FromFile(boldPath), false);
        }
        var path = Path.Combine(_folder, stem + "-Regular.ttf");
        var regular = SKTypeface.FromFile(path) ?? throw new FileNotFoundException($"cannot load '{path}'");
        return new Entry(regular, bold);
    }

    public void Dispose()
    {
        lock (_lock)
        {
            foreach (var e in _entries.Values) e.Dispose();
            _entries.Clear();
        }
    }
}
