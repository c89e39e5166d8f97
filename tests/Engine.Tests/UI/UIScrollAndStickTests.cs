/*
 * Checks scrolling, column and grid layout and on-screen sticks by comparing screen rectangles and
 * stick directions with worked numbers. In the scroll tests Build makes a view whose layout group
 * sizes the content from ten row buttons, and clicks on them are logged by index. The stick tests
 * get a stick, its ring and its knob from MakeStick and move them by pointer or touch. Rectangles
 * are given as left, bottom, width and height, with y upwards and the screen centre at (640, 360).
 */
using Engine;

namespace Engine.Tests;

public class ScrollViewTests : UITest
{
    /// <summary>
    /// These fields are filled by Build, so a test that uses them must call it first.
    /// </summary>
    private ScrollRect _scroll = null!;
    private RectTransform _content = null!;
    private readonly List<Button> _rows = new();
    private readonly List<int> _clicked = new();

    /// <summary>A 200 x 200 view at the screen centre (x 540..740, y 260..460) over ten 50-high rows.</summary>
    private void Build()
    {
        var canvas = UI.CreateCanvas("c");
        var view = UI.Create<Image>("Scroll", canvas.Transform, new Vector2(200, 200));
        _scroll = view.GameObject.AddComponent<ScrollRect>();
        _scroll.Horizontal = false;
        _content = UI.CreateObject("Content", view.Transform);
        // Anchored to the top edge with a top left pivot, the content is as wide as the view and
        // grows downwards, so row 0 stays at the top as the height changes.
        _content.AnchorMin = new Vector2(0, 1);
        _content.AnchorMax = new Vector2(1, 1);
        _content.Pivot = new Vector2(0, 1);
        _content.SizeDelta = Vector2.Zero;
        _content.GameObject.AddComponent<LayoutGroup>();
        _scroll.Content = _content;
        for (int i = 0; i < 10; i++)
        {
            // A fresh variable for each turn. The lambda would otherwise share the loop's i, which
            // is 10 by the time a row is clicked.
            int n = i;
            var row = MakeButton(_content.Transform, $"row{i}", new Vector2(200, 50));
            row.OnClick.AddListener(() => _clicked.Add(n));
            _rows.Add(row);
        }
        Host.Step();
    }

    /// <summary>
    /// Read anew on each call, because scrolling moves the rows.
    /// </summary>
    private Rect RowRect(int i) => _rows[i].RectTransform.ScreenRect;

    [Fact]
    public void Content_grows_to_its_rows_and_starts_at_the_top()
    {
        Build();
        Assert.Equal(500f, _content.Size.Y, 3);
        RectLayoutTests.AssertRect(new Rect(540, 410, 200, 50), RowRect(0));
        // The view's top is y 460 and row 2 ends three rows below it: 460 - 150 = 310.
        RectLayoutTests.AssertRect(new Rect(540, 310, 200, 50), RowRect(2));
        // 1 stands for the top and 0 for the bottom. The range between them is 500 - 200 = 300
        // units.
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Rows_outside_the_viewport_are_clipped_for_drawing_and_hits()
    {
        Build();
        var image = _rows[5].GetComponent<Image>()!;
        // The clip rectangle is the view's, not the row's. Row 5 spans y 160 to 210, wholly below
        // it, so neither hit test nor click may find it.
        RectLayoutTests.AssertRect(new Rect(540, 260, 200, 200), image.ClipRect!.Value);
        var centre = RowRect(5).Center; // y 185: below the view
        Assert.False(image.HitTest(centre));
        Assert.Null(UI.Raycast(centre));
        Driver.ClickAt(centre);
        Assert.Empty(_clicked);
        Driver.ClickAt(RowRect(1).Center);
        Assert.Equal(new[] { 1 }, _clicked);
    }

    [Fact]
    public void The_wheel_scrolls_and_stops_at_the_ends()
    {
        Build();
        Driver.ScrollAt(new Vector2(640, 360), -1); // towards the user: further down the list
        RectLayoutTests.AssertRect(new Rect(540, 440, 200, 50), RowRect(0));
        // One notch moved the rows by 30 units, so 100 notches would go far past the range of 300.
        // The content stops with the last row's lower edge on the view's, at y 260.
        Driver.ScrollAt(new Vector2(640, 360), -100);
        RectLayoutTests.AssertRect(new Rect(540, 260, 200, 50), RowRect(9));
        Assert.Equal(0f, _scroll.VerticalNormalizedPosition, 4);
        Driver.ScrollAt(new Vector2(640, 360), 100);
        RectLayoutTests.AssertRect(new Rect(540, 410, 200, 50), RowRect(0));
        Driver.ScrollAt(new Vector2(100, 100), -1); // not over the view
        RectLayoutTests.AssertRect(new Rect(540, 410, 200, 50), RowRect(0));
    }

    [Fact]
    public void A_drag_scrolls_and_takes_the_press_from_the_row_under_it()
    {
        Build();
        var pressed = _rows[2];
        // The content follows the pointer one to one: 100 up takes row 0 from 410 to 510. The
        // release at the end must not count as a click.
        Driver.Drag(new Vector2(640, 300), new Vector2(640, 400));
        RectLayoutTests.AssertRect(new Rect(540, 510, 200, 50), RowRect(0));
        Assert.Empty(_clicked);
        Assert.False(pressed.IsPressed);
        Assert.False(_scroll.IsDragging);
    }

    [Fact]
    public void Locking_the_cursor_during_a_press_does_not_drag_the_view()
    {
        Build();
        // Half way leaves 150 units of travel both ways, so an unwanted drag would show. The move
        // of 200 after the lock must leave row 0 at 560.
        _scroll.VerticalNormalizedPosition = 0.5f;
        Driver.PressAt(new Vector2(640, 300));
        Cursor.LockState = CursorLockMode.Locked;
        Driver.MoveTo(new Vector2(640, 500));
        Driver.Release();
        RectLayoutTests.AssertRect(new Rect(540, 560, 200, 50), RowRect(0));
    }

    [Fact]
    public void Hidden_rows_take_no_place_and_a_short_list_stays_at_the_top()
    {
        Build();
        for (int i = 2; i < 10; i++) _rows[i].GameObject.SetActive(false);
        // The layout needs this step to see the hidden rows. Two rows make 100 units, less than
        // the view's 200, so there is nothing to scroll and the wheel has no effect.
        Host.Step();
        Assert.Equal(100f, _content.Size.Y, 3);
        Driver.ScrollAt(new Vector2(640, 360), -3);
        RectLayoutTests.AssertRect(new Rect(540, 410, 200, 50), RowRect(0));
        RectLayoutTests.AssertRect(new Rect(540, 360, 200, 50), RowRect(1));
    }

    [Fact]
    public void Normalized_position_moves_the_content_by_code()
    {
        Build();
        // Half of the 300 range lifts row 0 by 150, from 410 to 560, and it shows at once without
        // a host step.
        _scroll.VerticalNormalizedPosition = 0.5f;
        RectLayoutTests.AssertRect(new Rect(540, 560, 200, 50), RowRect(0));
        Assert.Equal(0.5f, _scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void A_column_keeps_stretched_rows_stretched_inside_its_padding()
    {
        var canvas = UI.CreateCanvas("c");
        var column = UI.CreateObject("column", canvas.Transform);
        column.Pivot = new Vector2(0, 1);
        column.SizeDelta = new Vector2(300, 0);
        var layout = column.GameObject.AddComponent<LayoutGroup>();
        layout.PaddingLeft = 10;
        layout.PaddingRight = 20;
        layout.PaddingTop = 5;
        layout.PaddingBottom = 5;
        layout.Spacing = new Vector2(0, 4);
        // ToList creates the rows now, before the step. Without it they would be created at each
        // enumeration.
        var rows = Enumerable.Range(0, 2).Select(i =>
        {
            var r = UI.CreateObject($"row{i}", column.Transform);
            // Anchors from 0 to 1 stretch a row over the column's width. The layout only insets it
            // by the padding: 300 - 10 - 20 = 270 wide, starting at 640 + 10.
            r.AnchorMin = new Vector2(0, 0.5f);
            r.AnchorMax = new Vector2(1, 0.5f);
            r.SizeDelta = new Vector2(0, 40);
            return r;
        }).ToList();
        Host.Step();
        Assert.Equal(5 + 40 + 4 + 40 + 5, column.Size.Y, 3);
        // the column's top left is the screen centre
        RectLayoutTests.AssertRect(new Rect(650, 360 - 5 - 40, 270, 40), rows[0].ScreenRect);
        // The 44 is the first row's 40 plus the spacing of 4.
        RectLayoutTests.AssertRect(new Rect(650, 360 - 5 - 44 - 40, 270, 40), rows[1].ScreenRect);
    }

    [Fact]
    public void A_grid_fills_rows_left_to_right()
    {
        var canvas = UI.CreateCanvas("c");
        var grid = UI.CreateObject("grid", canvas.Transform);
        grid.SizeDelta = new Vector2(330, 0);
        var layout = grid.GameObject.AddComponent<LayoutGroup>();
        layout.Axis = LayoutAxis.Grid;
        // Three cells with two gaps take 320 of the 330 units, and a fourth would need 430, so it
        // wraps. Two rows and one gap make the height of 210.
        layout.CellSize = new Vector2(100, 100);
        layout.Spacing = new Vector2(10, 10);
        var cells = Enumerable.Range(0, 4).Select(i => UI.CreateObject($"cell{i}", grid.Transform)).ToList();
        Host.Step();
        Assert.Equal(210f, grid.Size.Y, 3); // 3 per row: two rows
        var g = grid.ScreenRect;
        RectLayoutTests.AssertRect(new Rect(g.XMin + 220, g.YMax - 100, 100, 100), cells[2].ScreenRect);
        RectLayoutTests.AssertRect(new Rect(g.XMin, g.YMax - 210, 100, 100), cells[3].ScreenRect);
    }
}

public class JoystickTests : UITest
{
    /// <summary>
    /// The ring is 200 wide, so its radius is 100 and an offset of 50 reads as 0.5. The image of
    /// 600 x 600 that carries the stick is the area that takes the presses.
    /// </summary>
    private (T stick, RectTransform bg, RectTransform handle) MakeStick<T>() where T : Joystick, new()
    {
        var canvas = UI.CreateCanvas("controls");
        var area = UI.Create<Image>("area", canvas.Transform, new Vector2(600, 600)); // x 340..940
        area.Color = Color.Clear;
        var stick = area.GameObject.AddComponent<T>();
        var bg = UI.Create<Image>("bg", area.Transform, new Vector2(200, 200)).RectTransform;
        // The ring and the knob are left out of hit tests, so that a press on them reaches the
        // area beneath.
        bg.GetComponent<Image>()!.RaycastTarget = false;
        var handle = UI.Create<Image>("knob", bg.Transform, new Vector2(50, 50)).RectTransform;
        handle.GetComponent<Image>()!.RaycastTarget = false;
        stick.Background = bg;
        stick.Handle = handle;
        Host.Step();
        return (stick, bg, handle);
    }

    [Fact]
    public void Fixed_stick_reports_direction_clamped_to_one_and_only_in_frames_it_computed()
    {
        var (stick, _, handle) = MakeStick<FixedJoystick>();
        var centre = new Vector2(640, 360);
        Driver.PressAt(centre + new Vector2(50, 0));
        Assert.Equal(new Vector2(0.5f, 0), stick.Direction);
        Assert.True(stick.DraggedThisFrame);
        Assert.Equal(new Vector2(50, 0), handle.AnchoredPosition);
        // A frame without movement computes no input, so DraggedThisFrame drops, while the stick
        // stays held and keeps its direction.
        Host.Step();
        Assert.False(stick.DraggedThisFrame);
        Assert.True(stick.IsDragged);
        Assert.Equal(0.5f, stick.Horizontal);

        // Three radii down, cut to a length of 1.
        Driver.MoveTo(centre + new Vector2(0, -300));
        Assert.Equal(new Vector2(0, -1), stick.Direction);
        Assert.Equal(-1f, stick.Vertical);
        Driver.Release();
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.IsDragged);
    }

    [Fact]
    public void Release_from_code_zeroes_the_stick_and_the_held_finger_works_it_again_when_it_moves()
    {
        var (stick, _, handle) = MakeStick<FixedJoystick>();
        int released = 0;
        stick.Released.AddListener(() => released++);
        Driver.UseTouch = true;
        Driver.PressAt(new Vector2(640 + 100, 360));
        // The finger is still down. The stick lets go and raises Released, but the next move of
        // that finger takes it up again, so the real release raises the event a second time.
        stick.Release();
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, handle.AnchoredPosition);
        Assert.False(stick.IsDragged);
        Assert.Equal(1, released);
        Driver.MoveTo(new Vector2(640, 360 + 100));
        Assert.Equal(new Vector2(0, 1), stick.Direction);
        Driver.Release();
        Assert.Equal(2, released);
    }

    [Fact]
    public void Dynamic_stick_appears_under_the_finger_follows_it_and_hides_on_release()
    {
        var (stick, bg, _) = MakeStick<DynamicJoystick>();
        var log = new List<string>();
        stick.Pressed.AddListener(() => log.Add("pressed"));
        stick.InputComputed.AddListener(() => log.Add("input"));
        stick.Released.AddListener(() => log.Add("released"));
        Assert.False(bg.GameObject.ActiveSelf);

        var down = new Vector2(500, 300);
        Driver.PressAt(down);
        Assert.True(bg.GameObject.ActiveSelf);
        // The ring is centred under the finger: 500 - 100 and 300 - 100. The finger is thus at its
        // centre and the direction is zero.
        RectLayoutTests.AssertRect(new Rect(400, 200, 200, 200), bg.ScreenRect);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Driver.MoveTo(down + new Vector2(-50, 0));
        Assert.Equal(new Vector2(-0.5f, 0), stick.Direction);
        Driver.MoveTo(down + new Vector2(-250, 0)); // 2.5 radii: the ring is pulled 1.5 radii along
        Assert.Equal(new Vector2(-1, 0), stick.Direction);
        Assert.Equal(down.X - 150, bg.ScreenRect.Center.X, 2);
        Driver.Release();
        Assert.False(bg.GameObject.ActiveSelf);
        // The press itself computes input once, and the two moves once each.
        Assert.Equal(new[] { "pressed", "input", "input", "input", "released" }, log);

        Driver.PressAt(down);
        // Letting go by code must hide the ring as well, though the pointer is still down.
        stick.Release();
        Assert.False(bg.GameObject.ActiveSelf);
        Driver.Release();
    }

    [Fact]
    public void A_second_finger_does_not_take_a_held_stick()
    {
        var (stick, _, _) = MakeStick<FixedJoystick>();
        InputFeed.TouchBegin(0, new Vector2(690, 360));
        Host.Step();
        // This finger alone would give (0, 0.5). The stick must keep the 0.5 to the right from
        // finger 0, and lifting finger 1 must not release it.
        InputFeed.TouchBegin(1, new Vector2(640, 410));
        Host.Step();
        Assert.Equal(new Vector2(0.5f, 0), stick.Direction);
        InputFeed.TouchEnd(1);
        Host.Step();
        Assert.True(stick.IsDragged);
        InputFeed.TouchEnd(0);
        Host.Step();
        Assert.False(stick.IsDragged);
    }
}
