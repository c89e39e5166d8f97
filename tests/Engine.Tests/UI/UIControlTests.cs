/*
 * Drives input fields, sliders, toggles and copied rows with simulated input and checks what they
 * hold, show and report. Tests build a small canvas, usually step the host so that it takes
 * effect, then act through Driver or InputFeed or set properties by code. Listeners collect events
 * in lists, so the number and order of notifications are checked along with the final state.
 * Screen coordinates rest on a centre of (640, 360).
 */
using Engine;

namespace Engine.Tests;

public class InputFieldTests : UITest
{
    /// <summary>
    /// Puts the InputField on an image with two text children and steps the host before handing it
    /// over. The name matters because Driver.Click looks the control up by it. A limit of 0 means
    /// no limit: a field made with the defaults keeps all 36 letters typed in the width test.
    /// </summary>
    private InputField MakeField(string name = "Nick", int limit = 0, InputContentType type = InputContentType.Standard)
    {
        var canvas = UI.CreateCanvas("c");
        var img = UI.Create<Image>(name, canvas.Transform, new Vector2(300, 40));
        var field = img.GameObject.AddComponent<InputField>();
        var text = UI.Create<Text>("Text", img.Transform, new Vector2(280, 30));
        text.RaycastTarget = false;
        var placeholder = UI.Create<Text>("Placeholder", img.Transform, new Vector2(280, 30));
        placeholder.Value = "Enter a name";
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = limit;
        field.ContentType = type;
        Host.Step();
        return field;
    }

    [Fact]
    public void Typed_text_ends_its_edit_on_return_with_the_text_cut_to_the_limit()
    {
        var field = MakeField(limit: 5);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        Driver.Click("Nick");
        Assert.True(field.IsFocused);
        Assert.Same(field, UI.FocusedField);
        Driver.Type("Hello");
        // "Hello" has used up the limit of 5, so this whole word is dropped. The edit stays open,
        // and OnEndEdit is silent until Return.
        Driver.Type("World");
        Assert.Equal("Hello", field.Text);
        Assert.Equal("Hello", field.TextComponent!.Value);
        Assert.False(field.Placeholder!.Enabled);
        Assert.Empty(ended);
        Driver.PressKey(KeyCode.Return);
        Assert.Equal(new[] { "Hello" }, ended);
        Assert.False(field.IsFocused);
        Driver.Type("more"); // no focus: ignored
        Assert.Equal("Hello", field.Text);
    }

    [Fact]
    public void A_text_wider_than_the_field_shows_the_part_round_the_caret_on_one_line()
    {
        var field = MakeField();
        var shown = field.TextComponent!;
        shown.FontSize = 20; // the estimate gives 11 units a letter: 25 of the 280 fit
        float width = shown.RectTransform.Rect.Width;
        // Measures afresh on each call, so it serves after every edit. By the estimate 25 letters
        // take 275 of the 280 units and 26 would take 286. The line count catches text that was
        // wrapped instead of cut.
        bool Fits() => TextMeasure.Measure(shown.Value, 20).X <= width && shown.Lines.Count == 1;
        Driver.Click("Nick");
        var typed = "abcdefghijklmnopqrstuvwxyz0123456789";
        Driver.Type(typed);
        Assert.Equal(typed, field.Text);
        Assert.True(Fits());
        // With the caret at the end, the visible part must be the tail of the text. DrawStart is
        // the index of its first character: with 25 of 36 letters shown it is 11.
        Assert.Equal(typed[^shown.Value.Length..], shown.Value);
        Assert.Equal(typed.Length - shown.Value.Length, field.DrawStart);

        // Home brings the caret to index 0, so the window must move back and show the head of the
        // text.
        Driver.PressKey(KeyCode.Home);
        Assert.Equal(0, field.DrawStart);
        Assert.True(Fits() && typed.StartsWith(shown.Value, StringComparison.Ordinal));
        // moving right inside the window does not scroll it
        for (int i = 0; i < 5; i++) Driver.PressKey(KeyCode.RightArrow);
        Assert.Equal(0, field.DrawStart);

        Driver.PressKey(KeyCode.End);
        // Twenty deletions leave 16 of the 36 letters, about 176 units wide, which fits without
        // scrolling.
        for (int i = 0; i < 20; i++) Driver.PressKey(KeyCode.Backspace);
        // deleting leaves room: the window slides back and all that is left shows
        Assert.Equal(typed[..16], shown.Value);
        Assert.Equal(0, field.DrawStart);

        // Each emoji is two chars, so this adds 12 chars to the 16 left. Return ends the edit and
        // the window goes back to the start, so the cut is now at the right edge, where it must
        // not leave half a pair.
        Driver.Type("ÄÖÜ\U0001F600\U0001F600ÄÖÜ\U0001F600");
        Driver.PressKey(KeyCode.Return);
        Assert.Equal(0, field.DrawStart);
        Assert.True(Fits() && field.Text.StartsWith(shown.Value, StringComparison.Ordinal));
        Assert.False(char.IsHighSurrogate(shown.Value[^1]));
    }

    /// <summary>
    /// Characters are judged against the text so far: in "-12a3-" the minus at the start stays,
    /// while the letter and the later minus are refused, which gives "-123". A refused character
    /// does not stop the ones after it.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, "-12a3-", "-123")]
    [InlineData(InputContentType.IntegerNumber, "1-2", "12")]
    [InlineData(InputContentType.Pin, "12ab34", "1234")]
    [InlineData(InputContentType.Pin, "٣4", "4")] // other scripts' digits are not digits here
    [InlineData(InputContentType.Standard, "a b!", "a b!")]
    public void Content_type_refuses_characters(InputContentType type, string typed, string kept)
    {
        var field = MakeField(type: type);
        Driver.Click("Nick");
        Driver.Type(typed);
        Assert.Equal(kept, field.Text);
    }

    [Fact]
    public void Pin_is_shown_masked()
    {
        var field = MakeField(type: InputContentType.Pin);
        // Set by code, without focus: the mask has one asterisk per digit and must reach the text
        // component without a host step.
        field.Text = "4321";
        Assert.Equal("****", field.DisplayText);
        Assert.Equal("****", field.TextComponent!.Value);
    }

    [Fact]
    public void Caret_keys_edit_in_place()
    {
        var field = MakeField();
        Driver.Click("Nick");
        Driver.Type("abcd");
        Assert.Equal(4, field.CaretPosition);
        // The caret goes from 4 to 3, so Backspace removes the "c" before it and leaves the caret
        // at 2.
        Driver.PressKey(KeyCode.LeftArrow);
        Driver.PressKey(KeyCode.Backspace);
        Assert.Equal("abd", field.Text);
        Assert.Equal(2, field.CaretPosition);
        Driver.PressKey(KeyCode.Home);
        // Typing at the start gives "Xabd" with the caret at 1. Delete then removes the "a" after
        // the caret, where Backspace would have taken the "X".
        Driver.Type("X");
        Driver.PressKey(KeyCode.Delete);
        Assert.Equal("Xbd", field.Text);
        Driver.PressKey(KeyCode.End);
        Assert.Equal(3, field.CaretPosition);
    }

    [Fact]
    public void A_held_backspace_repeats_in_the_field_without_new_down_edges()
    {
        var field = MakeField();
        Driver.Click("Nick");
        Driver.Type("abcd");
        // The key down removes "d" and the two repeats remove "c" and "b", which leaves "a". Each
        // event gets its own step.
        InputFeed.KeyDown(KeyCode.Backspace);
        Host.Step();
        InputFeed.KeyRepeat(KeyCode.Backspace);
        Host.Step();
        // A repeat edits the field but is no new down edge, so code that polls GetKeyDown does not
        // see a held key as several presses.
        Assert.False(Input.GetKeyDown(KeyCode.Backspace));
        InputFeed.KeyRepeat(KeyCode.Backspace);
        Host.Step();
        Assert.Equal("a", field.Text);
        InputFeed.KeyUp(KeyCode.Backspace);
        InputFeed.KeyRepeat(KeyCode.Backspace); // after the release: nothing
        Host.Step();
        Assert.Equal("a", field.Text);
    }

    [Fact]
    public void Escape_puts_the_old_text_back_and_a_press_elsewhere_also_ends_the_edit()
    {
        var field = MakeField();
        field.Text = "Old";
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        Driver.Click("Nick");
        Driver.Type("er");
        // Escape restores the text held when the edit began and still raises OnEndEdit, with "Old"
        // as its value.
        Driver.PressKey(KeyCode.Escape);
        Assert.Equal("Old", field.Text);
        Driver.Click("Nick");
        Driver.Type("!");
        // The point lies far outside the 300 x 40 field at the screen centre, so the press takes
        // the focus away. Unlike Escape, this keeps what was typed.
        Driver.ClickAt(new Vector2(5, 5));
        Assert.Equal(new[] { "Old", "Old!" }, ended);
    }

    [Fact]
    public void Setting_the_text_by_code_obeys_limit_and_type_and_notifies_once_per_change()
    {
        var field = MakeField(limit: 3, type: InputContentType.IntegerNumber);
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        // The type filter works before the limit: "12x345" becomes "12345" and is then cut to
        // "123". Cutting first would have left only "12".
        field.Text = "12x345";
        // Equal to the text already there, so no second event is raised.
        field.Text = "123";
        // Skips the event but still replaces the text and keeps the placeholder in step with it.
        field.SetTextWithoutNotify("9");
        Assert.Equal(new[] { "123" }, changes);
        Assert.Equal("9", field.Text);
        Assert.False(field.Placeholder!.Enabled);
        field.Text = "";
        Assert.True(field.Placeholder!.Enabled);
    }

    [Fact]
    public void Lowering_the_limit_cuts_the_text_already_there()
    {
        var field = MakeField();
        var changed = new List<string>();
        field.OnValueChanged.AddListener(changed.Add);
        // Set silently, so that the list holds only the event raised by the change of limit.
        field.SetTextWithoutNotify("ab\U0001F600cd");
        field.CharacterLimit = 3; // the pair does not fit whole after "ab"
        Assert.Equal("ab", field.Text);
        Assert.Equal(new[] { "ab" }, changed);
        Assert.Equal("ab", field.TextComponent!.Value);
    }

    [Fact]
    public void The_limit_never_splits_a_surrogate_pair()
    {
        var field = MakeField(limit: 2);
        Driver.Click("Nick");
        // The limit counts chars, not visible characters: "a" and the emoji need 3, so the emoji
        // is refused as a whole. In the emptied field below it fills the limit of 2 exactly and
        // the "b" is refused.
        Driver.Type("a\U0001F600");
        Assert.Equal("a", field.Text);
        Driver.PressKey(KeyCode.Backspace);
        Driver.Type("\U0001F600b");
        Assert.Equal("\U0001F600", field.Text);
        // One Backspace must remove both halves of the pair, or a lone surrogate would stay
        // behind.
        Driver.PressKey(KeyCode.Backspace);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void The_caret_steps_over_a_surrogate_pair_so_edits_never_split_it()
    {
        var field = MakeField();
        Driver.Click("Nick");
        Driver.Type("a\U0001F600c");
        // The text is four chars long. The caret goes from 4 to 3 and then to 1, passing over
        // index 2 in the middle of the pair.
        Driver.PressKey(KeyCode.LeftArrow);
        Driver.PressKey(KeyCode.LeftArrow);
        Assert.Equal(1, field.CaretPosition);
        Driver.Type("b");
        Assert.Equal("ab\U0001F600c", field.Text);
        // The typed "b" left the caret at 2, and one step right over the pair takes it to 4.
        // Backspace there removes the whole emoji.
        Driver.PressKey(KeyCode.RightArrow);
        Assert.Equal(4, field.CaretPosition);
        Driver.PressKey(KeyCode.Backspace);
        Assert.Equal("abc", field.Text);
        field.Text = "\U0001F600";
        // Index 1 is inside the pair, so the caret is moved on to the end of it.
        field.CaretPosition = 1;
        Assert.Equal(2, field.CaretPosition);
    }

    [Fact]
    public void A_field_that_is_not_interactable_takes_no_focus()
    {
        var field = MakeField();
        // The press must give no focus, so the letter typed after it has no field to go to.
        field.Interactable = false;
        Driver.ClickAt(Driver.CentreOf("Nick"));
        Driver.Type("x");
        Assert.False(field.IsFocused);
        Assert.Equal("", field.Text);
    }
}

public class SliderAndToggleTests : UITest
{
    /// <summary>
    /// The track is 400 units wide for a range of 0 to 10, so 40 screen units make one unit of
    /// value.
    /// </summary>
    private Slider MakeSlider()
    {
        var canvas = UI.CreateCanvas("c");
        var img = UI.Create<Image>("Volume", canvas.Transform, new Vector2(400, 20)); // x 440..840
        var slider = img.GameObject.AddComponent<Slider>();
        var fill = UI.CreateObject("Fill", img.Transform);
        // With no size of its own the fill is sized by its anchors alone, and the slider shows its
        // value by moving AnchorMax.X.
        fill.SizeDelta = Vector2.Zero;
        slider.FillRect = fill;
        slider.Min = 0;
        slider.Max = 10;
        Host.Step();
        return slider;
    }

    [Fact]
    public void Slider_value_from_code_is_clamped_rounded_and_notified_on_change()
    {
        var slider = MakeSlider();
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        // 12 is clamped to 10, and the repeat changes nothing, so it raises no event. Then -3
        // becomes 0 and 6.6 is rounded to 7. The last, silent set is missing from the list but
        // still moves the fill to 2 / 10.
        slider.Value = 12;
        slider.Value = 12;
        slider.Value = -3;
        slider.WholeNumbers = true;
        slider.Value = 6.6f;
        slider.SetValueWithoutNotify(2);
        Assert.Equal(new[] { 10f, 0f, 7f }, seen);
        Assert.Equal(2f, slider.Value);
        Assert.Equal(0.2f, slider.FillRect!.AnchorMax.X, 5);
        Assert.Equal(0.2f, slider.NormalizedValue, 5);
    }

    /// <summary>
    /// The result is a whole number inside the bounds. In 0.5 to 3.5 those are 1, 2 and 3, so
    /// setting 3.5 reads 3, where plain rounding up to 4 would leave the range.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3.5f, 0.5f, 1f)]
    [InlineData(0.5f, 3.5f, 3.5f, 3f)]
    [InlineData(0.5f, 3.5f, 2.4f, 2f)]
    [InlineData(0.2f, 0.8f, 0.5f, 0.5f)] // no whole number inside: kept in range
    public void Whole_number_slider_stays_within_bounds_that_are_not_whole(float min, float max, float set, float read)
    {
        var slider = MakeSlider();
        slider.WholeNumbers = true;
        slider.Min = min;
        slider.Max = max;
        // Set last, so that the value is judged against the final bounds.
        slider.Value = set;
        Assert.Equal(read, slider.Value);
    }

    [Fact]
    public void Slider_follows_a_press_and_a_drag_and_stops_at_its_ends()
    {
        var slider = MakeSlider();
        // The track starts at x 440, so the value is (740 - 440) / 40 = 7.5. The move to 540 gives
        // 100 / 40 = 2.5.
        Driver.PressAt(new Vector2(740, 360));
        Assert.Equal(7.5f, slider.Value, 3);
        Driver.MoveTo(new Vector2(540, 360));
        Assert.Equal(2.5f, slider.Value, 3);
        Driver.MoveTo(new Vector2(100, 500)); // beyond the left end, off the slider
        Assert.Equal(0f, slider.Value);
        Driver.Release();
        Driver.MoveTo(new Vector2(800, 360)); // not pressed: no change
        Assert.Equal(0f, slider.Value);
        // The click at x 800 would set 9 on a slider that takes input.
        slider.Interactable = false;
        Driver.ClickAt(new Vector2(800, 360));
        Assert.Equal(0f, slider.Value);
    }

    /// <summary>
    /// Builds a toggle whose check mark is a child image, switched on and off through its Enabled
    /// flag. The host is not stepped here; callers do that where they need it.
    /// </summary>
    private (Toggle toggle, Image check) MakeToggle(Transform parent, string name, Vector2 pos)
    {
        var img = UI.Create<Image>(name, parent, new Vector2(50, 50), pos);
        var toggle = img.GameObject.AddComponent<Toggle>();
        var check = UI.Create<Image>("Check", img.Transform, new Vector2(30, 30));
        toggle.Graphic = check;
        return (toggle, check);
    }

    [Fact]
    public void Toggle_flips_on_click_and_by_code_and_its_check_mark_follows()
    {
        var canvas = UI.CreateCanvas("c");
        var (toggle, check) = MakeToggle(canvas.Transform, "AutoShoot", Vector2.Zero);
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        Host.Step();
        Assert.False(check.Enabled);
        Driver.Click("AutoShoot");
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        toggle.IsOn = false;
        // The repeat is no change and raises nothing. The silent set after it raises nothing
        // either, but must still show the check mark.
        toggle.IsOn = false;
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false }, seen);
        Assert.True(check.Enabled);
    }

    [Fact]
    public void A_toggle_group_keeps_one_on()
    {
        var canvas = UI.CreateCanvas("c");
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var (a, _) = MakeToggle(canvas.Transform, "A", new Vector2(-100, 0));
        var (b, _) = MakeToggle(canvas.Transform, "B", new Vector2(100, 0));
        a.Group = group;
        b.Group = group;
        a.IsOn = true;
        Host.Step();
        // Turning B on makes the group turn A off.
        Driver.Click("B");
        Assert.False(a.IsOn);
        Assert.True(b.IsOn);
        Driver.Click("B"); // switching the last one off is refused
        Assert.True(b.IsOn);
        // With this set the group may be left with none on, so the same click that was refused now
        // works.
        group.AllowSwitchOff = true;
        Driver.Click("B");
        Assert.False(b.IsOn);
    }

    [Fact]
    public void A_toggle_that_joins_a_group_while_on_turns_the_others_off()
    {
        var canvas = UI.CreateCanvas("c");
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var (a, _) = MakeToggle(canvas.Transform, "A", new Vector2(-100, 0));
        var (b, _) = MakeToggle(canvas.Transform, "B", new Vector2(100, 0));
        // Both can be on because neither has a group yet. B joins last while on, so it wins and A
        // is turned off.
        a.IsOn = true;
        b.IsOn = true;
        a.Group = group;
        b.Group = group;
        Assert.False(a.IsOn);
        Assert.True(b.IsOn);
    }

    [Fact]
    public void A_copied_panel_keeps_its_group_whatever_the_order_of_group_and_toggles()
    {
        var canvas = UI.CreateCanvas("c");
        var panel = UI.CreateObject("panel", canvas.Transform);
        panel.SizeDelta = new Vector2(400, 200);
        var (a, _) = MakeToggle(panel.Transform, "A", new Vector2(-100, 0));
        var (b, _) = MakeToggle(panel.Transform, "B", new Vector2(100, 0));
        // As the last child, the group comes after the toggles that refer to it, so copying must
        // link them whichever is reached first.
        var group = UI.CreateObject("group", panel.Transform).GameObject.AddComponent<ToggleGroup>(); // after its toggles
        a.Group = group;
        b.Group = group;
        a.IsOn = true;

        var copy = EngineObject.Instantiate(panel.GameObject, canvas.Transform, false);
        var ca = copy.Transform.Find("A")!.GetComponent<Toggle>()!;
        var cb = copy.Transform.Find("B")!.GetComponent<Toggle>()!;
        var cg = copy.Transform.Find("group")!.GetComponent<ToggleGroup>()!;
        // The copied group must list the copied toggles, in the same order, and the first group
        // only its own. A copy still tied to the first group would turn A off when cb goes on.
        Assert.Equal(new[] { ca, cb }, cg.Toggles);
        Assert.Equal(new[] { a, b }, group.Toggles);
        cb.IsOn = true;
        Assert.False(ca.IsOn);
        Assert.True(a.IsOn); // the original group is not touched
    }
}

/// <summary>A row copied from a pattern row: its handlers must act on the copy, not on the pattern.</summary>
public class CopiedHandlerTests : UITest
{
    public sealed class Row : Component
    {
        public readonly List<string> Calls = new();
        public GameObject? Label;
        public void Pressed() => Calls.Add("pressed");
        /// <summary>
        /// Compares the object passed in with this row's own label, so the entry shows whether a
        /// copied lambda holds the copy's label or the pattern's.
        /// </summary>
        public void Saw(GameObject go) => Calls.Add("saw " + go.Name + (go == Label ? " (own)" : " (other)"));
    }

    [Fact]
    public void Handlers_bound_to_the_pattern_call_the_copy_and_what_lies_outside_stays_shared()
    {
        var canvas = UI.CreateCanvas("c");
        var window = new List<string>();
        var pattern = UI.CreateObject("Pattern", canvas.Transform);
        pattern.SizeDelta = new Vector2(300, 60);
        var row = pattern.GameObject.AddComponent<Row>();
        row.Label = UI.CreateObject("Label", pattern.Transform).GameObject;
        // A local, so that the lambda below captures the label object itself instead of reading it
        // through the row.
        var label = row.Label;
        var button = MakeButton(pattern.Transform, "Button", new Vector2(200, 50));
        button.OnClick.AddListener(row.Pressed);                 // a method of a component in the row
        button.OnClick.AddListener(() => row.Saw(label));        // a lambda over row objects
        button.OnClick.AddListener(() => window.Add("window"));  // a lambda over something outside the row
        var toggle = button.GameObject.AddComponent<Toggle>();
        toggle.OnValueChanged.AddListener(on => row.Calls.Add("toggle " + on));

        // Copied after the listeners were added, so the copy has to carry them over. Its captured
        // row and label must become the copy's, while the window list stays the same object.
        var copy = EngineObject.Instantiate(pattern.GameObject, canvas.Transform, false);
        copy.Name = "Copy";
        // Both buttons are named "Button". With the pattern inactive, the click by name reaches
        // the one in the copy.
        pattern.GameObject.SetActive(false);
        Host.Step();
        var copied = copy.GetComponent<Row>()!;
        copy.Transform.Find("Button")!.GetComponent<Toggle>()!.IsOn = true;
        Driver.Click("Button");

        Assert.Empty(row.Calls);
        // Only the first three entries count, since the clicked object also carries the toggle,
        // whose handler writes to the same list.
        Assert.Equal(["toggle True", "pressed", "saw Label (own)"], copied.Calls.Take(3));
        Assert.Equal(["window"], window);
    }
}
