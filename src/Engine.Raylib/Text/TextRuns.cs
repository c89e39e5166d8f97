using System.Globalization;
using System.Text;

namespace Engine.Raylib.Text;

/// <summary>A piece of one line drawn with one face in one direction; Start and Length are UTF-16 indices into the line.</summary>
public readonly record struct TextRun(int Start, int Length, int Level, FontFace Face)
{
    public bool RightToLeft => (Level & 1) == 1;
}

/// <summary>
/// Splits a line into runs by embedding level and font, and puts the runs in visual order.
/// The levels follow the bidirectional algorithm's main rules for plain text (no explicit
/// embeddings): strong letters, numbers that stay left to right inside right-to-left text, and
/// neutrals that take the direction of their neighbours when both agree.
/// </summary>
public static class TextRuns
{
    private enum Cls : byte { L, R, EN, AN, N, NSM }

    public static bool IsRtlLetter(int cp) =>
        (cp >= 0x0590 && cp <= 0x08FF) || (cp >= 0xFB1D && cp <= 0xFDFF) || (cp >= 0xFE70 && cp <= 0xFEFF)
        || (cp >= 0x10800 && cp <= 0x10FFF) || (cp >= 0x1E800 && cp <= 0x1EFFF);

    private static Cls Classify(int cp)
    {
        if (cp >= '0' && cp <= '9') return Cls.EN;
        if ((cp >= 0x0660 && cp <= 0x0669) || (cp >= 0x06F0 && cp <= 0x06F9)) return Cls.AN;
        if (cp == 0x200C || cp == 0x200D) return Cls.NSM;
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) return Cls.NSM;
        if (IsRtlLetter(cp)) return cat is UnicodeCategory.SpacingCombiningMark ? Cls.NSM : Cls.R;
        if (cat is UnicodeCategory.SpacingCombiningMark) return Cls.NSM;
        return cat switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.LetterNumber => Cls.L,
            _ => Cls.N,
        };
    }

    /// <summary>True when the line's first strong letter runs right to left.</summary>
    public static bool IsRightToLeftParagraph(string line)
    {
        foreach (var r in line.EnumerateRunes())
        {
            var c = Classify(r.Value);
            if (c == Cls.L) return false;
            if (c == Cls.R) return true;
        }
        return false;
    }

    /// <summary>Embedding level of every UTF-16 unit of a line (0 = left to right paragraph base).</summary>
    public static int[] ResolveLevels(string line, out int paragraphLevel)
    {
        int n = line.Length;
        var cls = new Cls[n];
        paragraphLevel = IsRightToLeftParagraph(line) ? 1 : 0;
        var sos = paragraphLevel == 1 ? Cls.R : Cls.L;

        // classes per unit (the low surrogate copies its pair's class)
        for (int i = 0; i < n; i++)
        {
            if (char.IsHighSurrogate(line[i]) && i + 1 < n && char.IsLowSurrogate(line[i + 1]))
            {
                cls[i] = cls[i + 1] = Classify(char.ConvertToUtf32(line[i], line[i + 1]));
                i++;
            }
            else cls[i] = Classify(line[i]);
        }
        // marks take their base's class
        for (int i = 0; i < n; i++)
            if (cls[i] == Cls.NSM) cls[i] = i == 0 ? Cls.N : cls[i - 1];
        // one separator between two digits of a kind belongs to the number ("12.5", "1,000")
        for (int i = 1; i + 1 < n; i++)
            if (cls[i] == Cls.N && line[i] is '.' or ',' or ':' && cls[i - 1] is Cls.EN or Cls.AN && cls[i + 1] == cls[i - 1])
                cls[i] = cls[i - 1];
        // European digits after right-to-left letters read as Arabic numbers; after left-to-right (or at a
        // left-to-right start) they become left-to-right letters
        var lastStrong = sos;
        for (int i = 0; i < n; i++)
        {
            switch (cls[i])
            {
                case Cls.L: case Cls.R: lastStrong = cls[i]; break;
                case Cls.EN:
                    cls[i] = lastStrong == Cls.L ? Cls.L : Cls.AN;
                    break;
            }
        }
        // neutrals between two equal directions take that direction, else the paragraph's
        for (int i = 0; i < n;)
        {
            if (cls[i] != Cls.N) { i++; continue; }
            int j = i;
            while (j < n && cls[j] == Cls.N) j++;
            var before = i == 0 ? sos : AsStrong(cls[i - 1]);
            var after = j == n ? sos : AsStrong(cls[j]);
            var fill = before == after ? before : sos;
            for (int k = i; k < j; k++) cls[k] = fill;
            i = j;
        }
        var levels = new int[n];
        for (int i = 0; i < n; i++)
        {
            levels[i] = paragraphLevel == 0
                ? cls[i] switch { Cls.L => 0, Cls.R => 1, _ => 2 }
                : cls[i] switch { Cls.R => 1, _ => 2 };
        }
        // trailing spaces sit at the paragraph level
        for (int i = n - 1; i >= 0 && char.IsWhiteSpace(line[i]); i--) levels[i] = paragraphLevel;
        return levels;
    }

    private static Cls AsStrong(Cls c) => c == Cls.L ? Cls.L : Cls.R;

    /// <summary>Visual order of runs from their levels (reverse every stretch at or above each odd level, highest first).</summary>
    public static int[] VisualOrder(IReadOnlyList<int> levels)
    {
        var order = Enumerable.Range(0, levels.Count).ToArray();
        if (levels.Count == 0) return order;
        int max = levels.Max();
        int minOdd = levels.Where(l => (l & 1) == 1).DefaultIfEmpty(int.MaxValue).Min();
        if (minOdd == int.MaxValue) minOdd = max % 2 == 1 ? max : max + 1;
        for (int level = max; level >= minOdd && level >= 1; level--)
        {
            for (int i = 0; i < order.Length;)
            {
                if (levels[order[i]] < level) { i++; continue; }
                int j = i;
                while (j < order.Length && levels[order[j]] >= level) j++;
                Array.Reverse(order, i, j - i);
                i = j;
            }
        }
        return order;
    }

    /// <summary>The face a code point wants, or none for neutrals (spaces, digits, punctuation, marks) that go with their neighbours.</summary>
    public static FontFace? PreferredFace(int cp)
    {
        if ((cp >= 0x0600 && cp <= 0x06FF) || (cp >= 0x0750 && cp <= 0x077F) || (cp >= 0x08A0 && cp <= 0x08FF)
            || (cp >= 0xFB50 && cp <= 0xFDFF) || (cp >= 0xFE70 && cp <= 0xFEFF))
            return cp is >= 0x0660 and <= 0x0669 ? null : FontFace.Arabic;
        if ((cp >= 0x0900 && cp <= 0x097F) || (cp >= 0xA8E0 && cp <= 0xA8FF) || (cp >= 0x1CD0 && cp <= 0x1CFF))
            return FontFace.Devanagari;
        if ((cp >= 0x3040 && cp <= 0x30FF) || (cp >= 0x31F0 && cp <= 0x31FF) || (cp >= 0xFF66 && cp <= 0xFF9F))
            return FontFace.CjkJapanese;
        if ((cp >= 0x1100 && cp <= 0x11FF) || (cp >= 0x3130 && cp <= 0x318F) || (cp >= 0xAC00 && cp <= 0xD7FF) || (cp >= 0xA960 && cp <= 0xA97F))
            return FontFace.CjkKorean;
        if ((cp >= 0x2E80 && cp <= 0x2FFF) || (cp >= 0x3000 && cp <= 0x303F) || (cp >= 0x3100 && cp <= 0x312F) || (cp >= 0x31C0 && cp <= 0x31EF)
            || (cp >= 0x3200 && cp <= 0x4DBF) || (cp >= 0x4E00 && cp <= 0x9FFF) || (cp >= 0xF900 && cp <= 0xFAFF)
            || (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x20000 && cp <= 0x3FFFF))
            return FontFace.CjkSimplified;
        if (IsPictograph(cp)) return FontFace.Emoji;
        var c = Classify(cp);
        return c == Cls.L ? FontFace.Latin : null;
    }

    /// <summary>Code points drawn as emoji whatever follows them (pictographs, emoticons, flags' letters, skin tones).</summary>
    public static bool IsPictograph(int cp) => cp is >= 0x1F000 and <= 0x1FAFF;

    /// <summary>Older symbols (sun, heart, check mark) that the emoji selector U+FE0F asks to draw as emoji.</summary>
    private static bool MayBeEmoji(int cp) => cp is (>= 0x2190 and <= 0x21FF) or (>= 0x2300 and <= 0x23FF) or (>= 0x2460 and <= 0x27BF)
        or (>= 0x2900 and <= 0x297F) or (>= 0x2B00 and <= 0x2BFF) or 0x00A9 or 0x00AE or 0x203C or 0x2049 or 0x2122 or 0x2139
        or 0x3030 or 0x303D or 0x3297 or 0x3299;

    private static bool IsCjk(FontFace f) => f is FontFace.CjkSimplified or FontFace.CjkJapanese or FontFace.CjkKorean;

    /// <summary>
    /// Runs of a line in logical order: a new run starts where the level or the face changes.
    /// <paramref name="covers"/> says whether a face has a glyph; characters its preferred face lacks fall back along
    /// Latin, CJK, Arabic, Devanagari, emoji. Emoji sequences (joiners, selectors, skin tones) stay in one run. All CJK characters of a run share one face: Japanese when it has kana,
    /// Korean when it has hangul, else <paramref name="defaultCjk"/>.
    /// </summary>
    public static List<TextRun> Split(string line, Func<FontFace, int, bool> covers, FontFace defaultCjk = FontFace.CjkSimplified)
    {
        var runs = new List<TextRun>();
        int n = line.Length;
        if (n == 0) return runs;
        var levels = ResolveLevels(line, out _);
        var faces = new FontFace?[n];
        FontFace? previous = null;
        // strong characters first; neutrals follow the face before them (or after them at the start)
        for (int i = 0; i < n; i++)
        {
            int cp = CodePointAt(line, i, out int units);
            var want = PreferredFace(cp);
            if (want is null && i + units < n && line[i + units] == '\uFE0F' && MayBeEmoji(cp)) want = FontFace.Emoji;
            if (want is FontFace w)
            {
                var face = IsCjk(w) ? FontFace.CjkSimplified : w;
                if (!covers(face, cp)) face = Fallback(cp, covers) ?? face;
                previous = face;
                for (int k = 0; k < units; k++) faces[i + k] = face;
            }
            else if (previous is FontFace p && (IsMark(cp) || (p == FontFace.Emoji ? cp is >= 0xE0020 and <= 0xE007F : covers(p, cp))))
            {
                for (int k = 0; k < units; k++) faces[i + k] = p;
            }
            i += units - 1;
        }
        // leading neutrals and neutrals nothing before them covers
        for (int i = 0; i < n; i++)
        {
            if (faces[i] is not null) continue;
            int cp = CodePointAt(line, i, out int units);
            FontFace? next = null;
            for (int k = i + units; k < n; k++) if (faces[k] is FontFace f) { next = f; break; }
            // the emoji face's spaces are as wide as its pictures: neutrals take it only as the last resort
            FontFace face = next is FontFace nf && nf != FontFace.Emoji && covers(nf, cp) ? nf
                : covers(FontFace.Latin, cp) ? FontFace.Latin
                : Fallback(cp, covers) ?? FontFace.Latin;
            for (int k = 0; k < units; k++) faces[i + k] = face;
            i += units - 1;
        }
        int start = 0;
        for (int i = 1; i <= n; i++)
        {
            if (i < n && levels[i] == levels[start] && faces[i] == faces[start]) continue;
            if (i < n && char.IsLowSurrogate(line[i])) continue;
            var face = faces[start]!.Value;
            if (IsCjk(face)) face = PickCjk(line.AsSpan(start, i - start), defaultCjk);
            runs.Add(new TextRun(start, i - start, levels[start], face));
            start = i;
        }
        return runs;
    }

    private static FontFace PickCjk(ReadOnlySpan<char> text, FontFace defaultCjk)
    {
        bool hangul = false;
        foreach (var r in text.EnumerateRunes())
        {
            var f = PreferredFace(r.Value);
            if (f == FontFace.CjkJapanese) return FontFace.CjkJapanese;
            if (f == FontFace.CjkKorean) hangul = true;
        }
        return hangul ? FontFace.CjkKorean : defaultCjk;
    }

    private static readonly FontFace[] FallbackOrder = [FontFace.Latin, FontFace.CjkSimplified, FontFace.Arabic, FontFace.Devanagari, FontFace.Emoji];

    private static FontFace? Fallback(int cp, Func<FontFace, int, bool> covers)
    {
        foreach (var f in FallbackOrder) if (covers(f, cp)) return f;
        return null;
    }

    private static bool IsMark(int cp)
    {
        if (cp == 0x200C || cp == 0x200D) return true;
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
    }

    private static int CodePointAt(string s, int i, out int units)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            units = 2;
            return char.ConvertToUtf32(s[i], s[i + 1]);
        }
        units = 1;
        return char.IsSurrogate(s[i]) ? 0xFFFD : s[i];
    }
}
