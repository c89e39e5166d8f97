using System.Reflection;
using System.Text.Json;
using Engine.Raylib.Text;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Engine.Raylib.Tests;

/// <summary>One font library for the whole class: loading the CJK collection is the slow part.</summary>
public sealed class FontFixture : IDisposable
{
    public FontLibrary Fonts { get; } = new(FontLibrary.FindFolder() ?? throw new InvalidOperationException("assets/fonts not found"));
    public TextShaper Shaper { get; }
    public FontFixture() => Shaper = new TextShaper(Fonts);
    public void Dispose()
    {
        Shaper.Dispose();
        Fonts.Dispose();
    }
}

public class TextRunTests
{
    private static readonly Func<FontFace, int, bool> CoversAll = (_, _) => true;

    private static string[] VisualTexts(string line)
    {
        var runs = TextRuns.Split(line, CoversAll);
        var order = TextRuns.VisualOrder(runs.Select(r => r.Level).ToList());
        return order.Select(i => line.Substring(runs[i].Start, runs[i].Length)).ToArray();
    }

    [Theory]
    [InlineData("Return to Game", new[] { "Return to Game" })]
    [InlineData("العودة إلى اللعبة", new[] { "العودة إلى اللعبة" })]
    // a number inside right-to-left text stays on the left of the words before it
    [InlineData("العربية: العودة 123", new[] { "123", "العربية: العودة " })]
    // right-to-left words inside a left-to-right line keep their place
    [InlineData("abc مرحبا def", new[] { "abc ", "مرحبا", " def" })]
    // left-to-right words inside a right-to-left line move to the left as one block
    [InlineData("مرحبا abc def", new[] { "abc def", "مرحبا " })]
    [InlineData("", new string[0])]
    // a decimal point keeps a number whole in right-to-left text
    [InlineData("كغ12.5", new[] { "12.5", "كغ" })]
    [InlineData("الوزن 1,000 كغ", new[] { " كغ", "1,000", "الوزن " })]
    public void Runs_come_out_in_visual_order(string line, string[] expected)
    {
        // runs may split further by face; the order of the pieces is what counts
        Assert.Equal(string.Concat(expected), string.Concat(VisualTexts(line)));
    }

    [Theory]
    [InlineData("Return to Game", 0)]
    [InlineData("123 العربية", 1)]
    [InlineData("  (5) lives", 0)]
    [InlineData("...", 0)]
    public void Paragraph_direction_comes_from_the_first_strong_letter(string line, int expectedLevel)
    {
        TextRuns.ResolveLevels(line, out int level);
        Assert.Equal(expectedLevel, level);
    }

    [Fact]
    public void Visual_order_reverses_nested_levels_highest_first()
    {
        // levels of runs as in "R1 L2 L2 R1" inside a right-to-left paragraph
        Assert.Equal(new[] { 3, 1, 2, 0 }, TextRuns.VisualOrder(new[] { 1, 2, 2, 1 }));
        Assert.Equal(new[] { 0, 1, 2 }, TextRuns.VisualOrder(new[] { 0, 0, 0 }));
        Assert.Equal(new[] { 0, 2, 1, 3 }, TextRuns.VisualOrder(new[] { 0, 1, 1, 0 }));
    }

    [Theory]
    [InlineData("需要斧头", FontFace.CjkSimplified)]
    [InlineData("斧が必要です", FontFace.CjkJapanese)] // kanji next to kana take the Japanese face
    [InlineData("도끼가 필요합니다", FontFace.CjkKorean)]
    [InlineData("कुल्हाड़ी चाहिए", FontFace.Devanagari)]
    [InlineData("تحتاج إلى فأس", FontFace.Arabic)]
    [InlineData("Нужен топор", FontFace.Latin)]
    public void Each_script_gets_its_face(string line, FontFace face)
    {
        var runs = TextRuns.Split(line, CoversAll);
        Assert.All(runs, r => Assert.Equal(face, r.Face));
    }

    [Fact]
    public void Characters_the_preferred_face_lacks_fall_back_to_one_that_has_them()
    {
        // pretend the Latin face has no 'x': it must come from another face, the rest stays Latin
        var runs = TextRuns.Split("axb", (f, cp) => !(f == FontFace.Latin && cp == 'x'));
        Assert.Equal(new[] { FontFace.Latin, FontFace.CjkSimplified, FontFace.Latin }, runs.Select(r => r.Face));
    }

    [Theory]
    [InlineData("a😀b", new[] { "a", "😀", "b" })]
    [InlineData("Ann👨‍👩‍👧‍👦", new[] { "Ann", "👨‍👩‍👧‍👦" })]
    [InlineData("x👋🏿y", new[] { "x", "👋🏿", "y" })]
    [InlineData("☀️ day ☀", new[] { "☀️", " day ☀" })] // only the selector makes the sun an emoji
    [InlineData("😀 ❤️", new[] { "😀", " ", "❤️" })]       // spaces never take the emoji face's wide ones
    public void Emoji_and_their_sequences_make_runs_of_their_own(string line, string[] pieces)
    {
        var runs = TextRuns.Split(line, CoversAll);
        Assert.Equal(pieces, runs.Select(r => line.Substring(r.Start, r.Length)).ToArray());
        Assert.All(runs, r => Assert.Equal(TextRuns.PreferredFace(char.ConvertToUtf32(line, r.Start)) == FontFace.Emoji
            || line.AsSpan(r.Start, r.Length).Contains('\uFE0F'), r.Face == FontFace.Emoji));
    }

    [Fact]
    public void Surrogate_pairs_are_never_split()
    {
        var line = "a\U0001F600b\U00020000c";
        var runs = TextRuns.Split(line, (f, cp) => cp < 0x10000 || f == FontFace.CjkSimplified);
        foreach (var r in runs)
        {
            Assert.False(char.IsLowSurrogate(line[r.Start]));
            Assert.False(char.IsHighSurrogate(line[r.Start + r.Length - 1]));
        }
        Assert.Equal(line.Length, runs.Sum(r => r.Length));
    }
}

public class TextShapingTests(FontFixture fx) : IClassFixture<FontFixture>
{
    private static readonly string[] Languages =
    [
        "English", "German", "Russian", "French", "Chinese", "Japanese", "Hindi", "Polish",
        "Korean", "Spanish", "Turkish", "Indonesian", "Arabic", "Portuguese", "Italian",
    ];

    private static IEnumerable<string> GameTexts(string language)
    {
        var asm = typeof(Game.GameBoot).Assembly;
        foreach (var name in asm.GetManifestResourceNames())
        {
            if (!name.EndsWith("/" + language + ".json", StringComparison.Ordinal) && !name.EndsWith("." + language + ".json", StringComparison.Ordinal)) continue;
            using var s = asm.GetManifestResourceStream(name)!;
            using var doc = JsonDocument.Parse(s);
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) yield return p.Value.GetString()!;
        }
    }

    public static IEnumerable<object[]> AllLanguages => Languages.Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void Every_text_of_the_game_has_a_glyph_for_every_character(string language)
    {
        var texts = GameTexts(language).ToList();
        Assert.NotEmpty(texts);
        var missing = new List<string>();
        foreach (var text in texts)
        {
            var shaped = fx.Shaper.Shape(text, 20);
            foreach (var run in shaped.Lines.SelectMany(l => l.Runs))
                if (run.Glyphs.Contains((ushort)0)) missing.Add($"{run.Face}: '{run.Text}'");
        }
        Assert.True(missing.Count == 0, "no glyph for: " + string.Join("; ", missing.Take(10)));
    }

    [Fact]
    public void Arabic_letters_join_and_run_right_to_left()
    {
        var isolated = fx.Shaper.Shape("ب", 32).Lines[0].Runs[0].Glyphs[0];
        var run = fx.Shaper.Shape("ببب", 32).Lines[0].Runs.Single();
        Assert.True(run.RightToLeft);
        Assert.Equal(3, run.Glyphs.Length);
        // joined forms (initial, medial, final) are other glyphs than the isolated letter
        Assert.DoesNotContain(isolated, run.Glyphs);
        // the first letter in reading order is drawn rightmost
        int first = Array.IndexOf(run.Clusters, 0u);
        Assert.Equal(run.Points.Max(p => p.X), run.Points[first].X);
    }

    [Theory]
    [InlineData("क्ष")] // ka + virama + ssa
    [InlineData("स्त")] // sa + virama + ta
    [InlineData("त्र")] // ta + virama + ra
    public void Devanagari_forms_conjuncts(string conjunct)
    {
        var run = fx.Shaper.Shape(conjunct, 32).Lines[0].Runs.Single();
        Assert.Equal(FontFace.Devanagari, run.Face);
        Assert.True(run.Glyphs.Length < conjunct.Length, $"{run.Glyphs.Length} glyphs for {conjunct.Length} characters");
        Assert.DoesNotContain((ushort)0, run.Glyphs);
    }

    [Fact]
    public void Devanagari_short_i_is_drawn_before_its_consonant()
    {
        // "कि": the vowel sign follows ka in the text but stands left of it
        var run = fx.Shaper.Shape("कि", 32).Lines[0].Runs.Single();
        var alone = fx.Shaper.Shape("क", 32).Lines[0].Runs.Single().Glyphs[0];
        Assert.Equal(2, run.Glyphs.Length);
        Assert.Equal(alone, run.Glyphs[1]);
    }

    [Fact]
    public void Measuring_matches_the_rasterised_size()
    {
        var measurer = new ShapedTextMeasurer(fx.Shaper);
        foreach (var text in new[] { "Return to Game", "العودة إلى اللعبة", "ゲームに戻る", "a\nlonger line" })
        {
            var size = measurer.Measure(text, 24);
            var shaped = fx.Shaper.Shape(text, 24);
            var alpha = fx.Shaper.RasteriseAlpha(shaped, 0, false, out int w, out int h);
            Assert.Equal((int)MathF.Ceiling(size.X), w);
            Assert.Equal((int)MathF.Ceiling(size.Y), h);
            Assert.Contains(alpha, a => a > 128);
        }
    }

    [Fact]
    public void Lines_stack_and_size_scales()
    {
        var one = fx.Shaper.Measure("Language", 20);
        var two = fx.Shaper.Measure("Language\nLanguage", 20);
        var big = fx.Shaper.Measure("Language", 40);
        Assert.Equal(one.X, two.X, 3);
        Assert.Equal(one.Y * 2, two.Y, 3);
        Assert.InRange(big.X / one.X, 1.9f, 2.1f);
    }

    [Theory]
    [InlineData("Bob 😀", "😀", 1)]
    [InlineData("👨‍👩‍👧 family", "👨‍👩‍👧", 1)] // joined into one picture
    [InlineData("👍🏽ok", "👍🏽", 1)]         // a skin tone joins its hand
    [InlineData("I ❤️ it", "❤️", 1)]         // an older symbol asked for as emoji
    [InlineData("🇩🇪", "🇩🇪", 1)]            // two letters make a flag
    public void Emoji_draw_from_the_colour_font_in_colour(string text, string emoji, int glyphs)
    {
        var shaped = fx.Shaper.Shape(text, 32);
        var run = shaped.Lines[0].Runs.Single(r => r.Face == FontFace.Emoji);
        Assert.Equal(emoji, run.Text);
        Assert.Equal(glyphs, run.Glyphs.Length);
        Assert.DoesNotContain((ushort)0, shaped.Lines[0].Runs.SelectMany(r => r.Glyphs));
        Assert.True(shaped.HasColourGlyphs);

        var rgba = fx.Shaper.RasteriseColour(shaped, 0, false, SkiaSharp.SKColors.White, out int w, out int h);
        Assert.Equal(w * h * 4, rgba.Length);
        // the letters are in the white ink; the picture brings colours of its own
        int coloured = 0;
        for (int i = 0; i < rgba.Length; i += 4)
            if (rgba[i + 3] > 200 && 3 * 255 - rgba[i] - rgba[i + 1] - rgba[i + 2] > 120) coloured++;
        Assert.True(coloured > 100, $"{coloured} coloured pixels");
    }

    [Fact]
    public void Plain_text_stays_a_mask_to_tint()
    {
        Assert.False(fx.Shaper.Shape("Return to Game ★ ✓ 12", 24).HasColourGlyphs);
    }

    [Fact]
    public void Ink_of_a_right_aligned_short_line_sits_on_the_right()
    {
        var shaped = fx.Shaper.Shape("i\nmmmmmmmm", 30);
        var alpha = fx.Shaper.RasteriseAlpha(shaped, 1f, false, out int w, out _);
        int firstRowOfLine = (int)(shaped.LineHeight / 2);
        int minX = Enumerable.Range(0, w).Where(x => Enumerable.Range(0, firstRowOfLine).Any(y => alpha[y * w + x] > 0)).DefaultIfEmpty(-1).Min();
        Assert.True(minX > w / 2, $"ink starts at {minX} of {w}");
    }
}
