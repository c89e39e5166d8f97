/*
 * Tests short notices, the line breaking of labels, and the labels and bubbles placed in the
 * world. Notices are made through Kivamet and followed by time and frame count, as they write,
 * slide away and vanish. Label tests swap the static text measurer for one with fixed widths,
 * which makes line counts and font sizes predictable, and restore it afterwards. Components are
 * configured before the first frame, because their start-up reads those fields.
 */
using Engine;

namespace Game.Tests.Core;

/// <summary>
/// Timing here mixes two clocks: letters appear one per frame, while the stay and the slide are
/// measured in seconds.
/// </summary>
public class NoticeTests : GameTest
{
    public NoticeTests()
    {
        LoadScene("Menu", _ => new GameObject("Bootstrap", typeof(LoadPromo)));
        Host.Step();
    }

    /// <summary>
    /// Needs a notice that still exists. After the removal the tests check the handle itself
    /// instead.
    /// </summary>
    private static Message Notice(GameObject? go) => go!.GetComponent<Message>()!;
    private static string Shown(GameObject? go) => Notice(go)._textTmp!.Value;

    /// <summary>
    /// The five letters of "Hello" take five frames: one step gives "H" and four more finish it.
    /// The stay of 0.5 s runs from the start and not from the last letter.
    /// </summary>
    [Fact]
    public void A_notice_writes_one_letter_per_frame_stays_its_time_then_slides_up_and_goes_a_second_later()
    {
        var go = Kivamet._Message("Hello", 0.5f, "");
        Host.Step();
        Assert.Equal("H", Shown(go));
        Host.RunFrames(4);
        Assert.Equal("Hello", Shown(go));

        var panel = RectTransform.Of(Notice(go).panel!);
        float y0 = panel.AnchoredPosition.Y;
        Host.RunFor(0.5f);
        Assert.Equal(1, Notice(go)._State);
        // Half a second of sliding covers 400 x 0.5 = 200 units, the middle of the accepted range.
        // The panel must still exist, since leaving takes a full second.
        Host.RunFor(0.5f);
        Assert.True(go);
        Assert.InRange(panel.AnchoredPosition.Y - y0, 150f, 250f); // 400 units per second

        Host.RunFor(0.6f);
        Assert.False(go); // the handle reads as none once the notice is gone
    }

    /// <summary>
    /// Zero and negative lives act alike: the notice is already leaving after one frame. Checks at
    /// 0.95 s and about 1.05 s bracket the second it takes to go.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void A_notice_with_no_life_starts_leaving_in_its_first_frame_and_goes_a_second_later(float life)
    {
        var go = Kivamet._Message("Gone soon", life, "");
        Host.Step();
        Assert.Equal(1, Notice(go)._State);
        Assert.Equal("G", Shown(go));
        Host.RunFor(0.95f);
        Assert.True(go);
        Host.RunFor(0.1f);
        Assert.False(go);
    }

    [Fact]
    public void A_long_text_keeps_writing_while_it_slides_and_is_removed_unfinished()
    {
        // Two hundred letters need two hundred frames, more than fit into the one second of stay
        // and one second of sliding. The text is therefore cut off.
        string text = new string('x', 200);
        var go = Kivamet._Message(text, 1f, "");
        var msg = Notice(go);
        Host.RunFor(1.5f);
        Assert.Equal(1, msg._State);
        int written = msg._currentText.Length;
        Host.Step();
        Assert.Equal(written + 1, msg._currentText.Length);
        Host.RunFor(0.6f);
        Assert.False(go);
        // The component can still be read after its destruction, because the managed object keeps
        // its last text.
        Assert.InRange(msg._currentText.Length, 100, 199);
    }

    [Fact]
    public void Notices_made_in_one_frame_or_while_another_writes_each_show_their_own_text()
    {
        var a = Kivamet._Message("first", 3f, "");
        var b = Kivamet._Message("second one", 3f, "");
        // The third notice is made while the other two are part-way through their text, so
        // progress kept in common would mix them up.
        Host.RunFrames(3);
        var c = Kivamet._Message("third", 3f, "");
        Host.RunFor(0.5f);
        Assert.Equal("first", Shown(a));
        Assert.Equal("second one", Shown(b));
        Assert.Equal("third", Shown(c));
    }

    [Fact]
    public void A_notice_is_drawn_on_a_canvas_above_the_game_and_lets_the_pointer_through()
    {
        var go = Kivamet._Message("Item bought", 2f, "");
        // Twenty frames are enough for the eleven characters of the text.
        Host.RunFrames(20);
        var canvas = go!.GetComponent<Canvas>()!;
        Assert.Contains(canvas, UI.Canvases);
        Assert.False(canvas.BlocksInput);
        Assert.Equal("Item bought", UI.Find<Text>("Text")!.Value);
        // The ray goes through the middle of the panel. Finding nothing there proves that a click
        // would reach whatever lies below.
        Assert.Null(UI.Raycast(RectTransform.Of(go.GetComponent<Message>()!.panel!).ScreenRect.Center));
    }

    [Fact]
    public void Pause_does_not_stop_notices_and_dialog_bubbles_use_their_templates()
    {
        Kivamet._GamePause = true;
        Kivamet._MessageDialogLeft("left", 0.2f);
        Kivamet._MessageDialogRight("right", 0.2f);
        Host.Step();
        var left = GameObject.Find("DialogLeft");
        var right = GameObject.Find("DialogRight");
        Assert.True(left && right);
        Assert.Null(left!.GetComponent<Message>()!._Ico); // bubbles carry no icon
        // A life of 0.2 s and one second of leaving add up to 1.2 s, so both bubbles must be gone
        // by now even though the game is paused.
        Host.RunFor(1.5f);
        Assert.False(GameObject.Find("DialogLeft"));
        Assert.False(GameObject.Find("DialogRight"));
    }

    [Fact]
    public void An_icon_path_sets_the_icon_and_an_empty_path_keeps_the_templates()
    {
        // Registering any object under the path makes the path known. The icon's sprite is then
        // the path itself, so no image is needed.
        Resources.RegisterAsset("Textures/UI/food", new object());
        var withIcon = Kivamet._Message("Hungry", 2f, "Textures/UI/food");
        Assert.Equal("Textures/UI/food", withIcon!.GetComponent<Message>()!._Ico!.Sprite);

        var plain = Kivamet._Message("Plain", 2f, "");
        Assert.Null(plain!.GetComponent<Message>()!._Ico!.Sprite);

        // An unknown path gives the same result as no path at all and raises no error.
        var missing = Kivamet._Message("Missing", 2f, "Textures/UI/none");
        Assert.Null(missing!.GetComponent<Message>()!._Ico!.Sprite);
    }
}

/// <summary>
/// Two classes have their own copy of this function, and one table is checked against both. A
/// change to either must be made in both.
/// </summary>
public class LineBreakTests
{
    /// <summary>
    /// With spaces, the rows fit a number of words per line equal to pieces divided by lines,
    /// rounded up: five pieces over two lines give three, then two. The last piece is followed by a
    /// space instead of a break. Without spaces the text is cut at half its length, rounded down,
    /// so "abcde" breaks after two letters and "x" before its only one.
    /// </summary>
    [Theory]
    [InlineData("a b c d e", 2, "a b c\nd e ")]
    [InlineData("a b c d e", 3, "a b\nc d\ne ")]
    [InlineData("a b c d e", 1, "a b c d e ")]
    [InlineData("a b c d e", 5, "a\nb\nc\nd\ne ")]
    [InlineData("a b c d e", 9, "a\nb\nc\nd\ne ")]
    [InlineData("a b", 0, "a b ")]            // no line count: no breaks, no divide by zero
    [InlineData("a b c d", -2, "a b c d ")]   // a negative count from template data breaks nothing either
    [InlineData("a  b", 3, "a\n\nb ")]        // empty pieces between two spaces are kept
    [InlineData("abcdef", 3, "abc\ndef")]     // one word is split in the middle, whatever the count
    [InlineData("abcde", 0, "ab\ncde")]
    [InlineData("x", 1, "\nx")]
    [InlineData("", 2, "\n")]
    public void Breaks_text_into_lines_at_spaces(string input, int lines, string expected)
    {
        Assert.Equal(expected, Message3dCorrect.ReplaceSpacesWithNewlines(input, lines));
        Assert.Equal(expected, Message3DV2.ReplaceSpacesWithNewlines(input, lines));
    }
}

/// <summary>A measurer that makes every character one tenth of a unit wide at the default character size.</summary>
internal sealed class FixedMeasure : ITextMeasurer
{
    /// <summary>
    /// The font size is ignored, so the measured width depends on the number of characters alone
    /// and does not shrink when a label's font does.
    /// </summary>
    public Vector2 Measure(string text, float fontSize) => new(text.Length * 10f, 10f);
}

public class Label3DTests : GameTest
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the measurer in use
    /// before it is replaced.
    /// </summary>
    private readonly ITextMeasurer _previous = TextMeasure.Current;

    public Label3DTests()
    {
        // Replaced before the scene loads, so nothing in the scene can measure with the previous
        // one.
        TextMeasure.Current = new FixedMeasure();
        LoadScene("Menu", _ => new GameObject("Bootstrap", typeof(LoadPromo)));
        Host.Step();
    }

    public override void Dispose()
    {
        // The measurer is static, so it has to be put back for the tests that follow.
        TextMeasure.Current = _previous;
        base.Dispose();
    }

    /// <summary>
    /// Builds a label with its fields set but not yet started. Fitting begins in the first frame
    /// the caller runs. By default one unit of width is allowed and each line costs three points of
    /// font size.
    /// </summary>
    private static Message3dCorrect Label(string text, int font, float maxWidth = 1f, int step = 3)
    {
        var go = new GameObject("Label");
        var mesh = go.AddComponent<TextMesh3D>();
        mesh.Text = text;
        mesh.FontSize = font;
        var fit = go.AddComponent<Message3dCorrect>();
        fit._TextMesh = mesh;
        fit._MaxWidth = maxWidth;
        fit._stepFont = step;
        fit._X = true;
        return fit;
    }

    [Fact]
    public void A_label_measuring_two_and_a_half_widths_gets_three_lines_and_nine_points_less()
    {
        // A width of 2.7 against a limit of 1 gives three lines, and the font drops by three
        // points for each: 30 - 3 x 3 = 21. Five words over three lines make two per line.
        var fit = Label("aaaaa bbbbb cccc dddd eeeee", 30); // 27 characters: 2.7 units wide
        Host.RunFor(0.2f);
        Assert.True(fit.IsFitting);
        Host.RunFor(0.2f);
        Assert.False(fit.IsFitting);
        Assert.Equal(3, fit.Stroke);
        Assert.Equal(21f, fit._TextMesh!.FontSize);
        Assert.Equal("aaaaa bbbbb\ncccc dddd\neeeee ", fit._TextMesh.Text);
    }

    [Fact]
    public void A_label_that_fits_still_loses_one_step_and_gets_a_closing_space()
    {
        // Five characters are 0.5 units wide, which is one line, and one line still costs a step:
        // 30 - 3 = 27. The closing space comes from the line breaking.
        var fit = Label("ab cd", 30);
        Host.RunFor(0.4f);
        Assert.Equal(1, fit.Stroke);
        Assert.Equal(27f, fit._TextMesh!.FontSize);
        Assert.Equal("ab cd ", fit._TextMesh.Text);
    }

    [Fact]
    public void A_single_word_is_split_in_the_middle_by_the_fitting()
    {
        // Twelve characters without a space are cut after the sixth, whatever number of lines was
        // measured.
        var fit = Label("abcdefghijkl", 30);
        Host.RunFor(0.4f);
        Assert.Equal("abcdef\nghijkl", fit._TextMesh!.Text);
    }

    /// <summary>
    /// In the first row, 62 characters need at least six lines, and 8 - 6 x 3 is far below zero. In
    /// the second a single step already gives 3 - 5. Both must stop at 1.
    /// </summary>
    [Theory]
    [InlineData(8, 3)]
    [InlineData(3, 5)]
    public void The_fitted_font_size_never_falls_below_one(int font, int step)
    {
        var fit = Label(new string('w', 60) + " x", font, maxWidth: 1f, step: step);
        Host.RunFor(0.4f);
        Assert.Equal(1f, fit._TextMesh!.FontSize);
    }

    /// <summary>
    /// No sensible number of lines follows from such a width, so the label is treated as one line
    /// and still ends up with its closing space.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_width_of_zero_or_less_keeps_one_line(float maxWidth)
    {
        var fit = Label("a b c", 30, maxWidth);
        Host.RunFor(0.4f);
        Assert.Equal(1, fit.Stroke);
        Assert.Equal("a b c ", fit._TextMesh!.Text);
    }

    [Fact]
    public void Set_text_is_dropped_during_a_fitting_and_later_breaks_at_once_then_refits()
    {
        var fit = Label("aaaaa bbbbb cccc dddd eeeee", 30);
        Host.Step(); // started: the first fitting runs
        // The label is still fitting, so this text is discarded and not queued: the result below
        // is that of the first text.
        fit._SetText("ignored");
        Host.RunFor(0.4f);
        Assert.Equal("aaaaa bbbbb\ncccc dddd\neeeee ", fit._TextMesh!.Text);

        fit._SetText("ab cd ef gh ij kl");
        Assert.True(fit.IsFitting);
        // The break is made at once with the three lines left from the previous fitting: six words
        // give two per line.
        Assert.Equal("ab cd\nef gh\nij kl ", fit._TextMesh.Text);
        Host.RunFor(0.4f);
        // measured with its breaks (widest line 0.6 units), counted down from the start size again
        Assert.Equal(1, fit.Stroke);
        Assert.Equal(27f, fit._TextMesh.FontSize);
        // The second fitting breaks text that already ends in a space. That leaves an empty last
        // piece, which gets a space of its own, hence two at the end.
        Assert.Equal("ab cd\nef gh\nij kl  ", fit._TextMesh.Text);
    }

    /// <summary>
    /// A null face is allowed and leaves the bubble to find its own target. The life of one second
    /// can be changed by the caller before the first frame.
    /// </summary>
    private Message3DV2 Bubble(string text, Vector3 at, GameObject? face)
    {
        var go = new GameObject("Bubble");
        go.Transform.Position = at;
        var mesh = go.AddComponent<TextMesh3D>();
        mesh.FontSize = 30;
        var b = go.AddComponent<Message3DV2>();
        b._TextMesh = mesh;
        b._text = text;
        b._LookTarget = face;
        b._TimerDestroy = 1f;
        return b;
    }

    [Fact]
    public void A_bubble_that_is_never_too_deep_keeps_its_size_turns_about_the_vertical_axis_and_goes()
    {
        var viewer = new GameObject("Viewer");
        // The viewer stands higher than the bubble. A forward vector with no vertical part shows
        // that the height difference is left out of the turn.
        viewer.Transform.Position = new Vector3(5f, 3f, 0f);
        var b = Bubble("hi there", Vector3.Zero, viewer);
        Host.RunFor(0.5f);
        Assert.Equal(0, b.Step);
        Assert.Equal(30f, b._TextMesh!.FontSize);
        Assert.Equal("hi there", b._TextMesh.Text);
        var fwd = b.Transform.Forward;
        Assert.Equal(0f, fwd.Y, 3);
        // The viewer is on the positive x side, so a bubble facing away points along negative x. A
        // dot product above 0.99 means nearly the same direction.
        Assert.True(Vector3.Dot(fwd, new Vector3(-1f, 0f, 0f)) > 0.99f, $"faces away from the viewer, got {fwd}");
        Host.RunFor(0.6f);
        Assert.False(b.GameObject);
    }

    [Fact]
    public void A_deep_bubble_shrinks_in_steps_from_its_own_text_and_never_grows_back()
    {
        var viewer = new GameObject("Viewer");
        viewer.Transform.Position = new Vector3(10f, 0f, 0f); // turned side-on: its width lies along z
        var b = Bubble(new string('w', 40) + " " + new string('v', 40), Vector3.Zero, viewer);
        // Replaces the helper's one second, so that the bubble outlasts the shrinking.
        b._TimerDestroy = 5f;
        Host.RunFrames(60);
        Assert.True(b.Step >= 4);
        Assert.Equal(11f, b._TextMesh!.FontSize);
        // One break after several steps shows that each step starts from the stored text. Breaking
        // the displayed text again would have piled up breaks and spaces.
        Assert.Equal(new string('w', 40) + "\n" + new string('v', 40) + " ", b._TextMesh.Text);
    }

    [Fact]
    public void A_bubble_without_a_target_takes_the_players_camera()
    {
        var player = new GameObject("Player").AddComponent<FPSController>();
        // The player gets a frame first, so that its camera exists when the bubble looks for it.
        Host.Step();
        var b = Bubble("hello", new Vector3(0, 2, 0), null);
        Host.Step();
        Assert.True(b._LookTarget == player._cameraR!.GameObject);
    }
}

/// <summary>
/// Covers the bubble as its registered template builds it, whereas Label3DTests puts the components
/// together by hand.
/// </summary>
public class CoreTemplateTests : GameTest
{
    [Fact]
    public void A_bot_bubble_from_its_template_shows_its_text_and_removes_itself()
    {
        LoadScene("Menu", _ => new GameObject("Bootstrap", typeof(LoadPromo)));
        Host.Step();
        var bot = new GameObject("Talker");
        var go = EngineObject.Instantiate(Resources.Load(Message3DV2.PathTemplate)!, bot.Transform);
        go.Transform.LocalPosition = new Vector3(0, 2, 0);
        var bubble = go.GetComponent<Message3DV2>()!;
        // Text and life are set between instantiation and the first frame, so the bubble starts
        // with them. After that frame the whole word is shown, unlike a notice, which writes
        // letter by letter.
        bubble._text = "Hello";
        bubble._TimerDestroy = 0.5f;
        Host.Step();
        Assert.Equal("Hello", bubble._TextMesh!.Text);
        Host.RunFor(0.6f);
        Assert.False(go);
    }
}
