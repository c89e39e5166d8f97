/*
 * Checks the UI system on a simulated 1280 x 720 screen: layout and canvas scaling, pointer
 * routing, graphics and text, and the driver's reasons for refusing a click. UITest holds the
 * shared setup, a Host that runs frames and a Driver that plays the pointer, and the four test
 * classes build small canvases on it. A typical test creates elements, calls Host.Step to run a
 * frame, sends input through Driver or InputFeed, then compares state or a log filled by
 * listeners. Screen and Cursor are static, so what a test sets on them is not tied to its own
 * canvases.
 */
using Engine;

namespace Engine.Tests;

/// <summary>Fresh host, a driver and small UI builders; puts the screen size back afterwards.</summary>
public abstract class UITest : EngineTest
{
    /// <summary>
    /// Bound to this test's Host. Tests assert right after a driver call without stepping the host
    /// themselves, whereas input sent through InputFeed needs an explicit Host.Step before it
    /// shows.
    /// </summary>
    protected readonly UITestDriver Driver;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row starts at this size too.
    /// The expected rects in the tests are worked out from 1280 x 720.
    /// </summary>
    protected UITest()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        Driver = new UITestDriver(Host);
    }

    /// <summary>
    /// Screen is static and several tests resize it, so the size is put back before the base class
    /// tears down the rest.
    /// </summary>
    public override void Dispose()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        base.Dispose();
    }

    /// <summary>
    /// The Image comes first and the Button joins it on the same object, which gives the button a
    /// graphic to be hit and tinted. The name matters: Driver.Click and Driver.CentreOf look
    /// elements up by it.
    /// </summary>
    protected static Button MakeButton(Transform parent, string name, Vector2 size, Vector2 pos = default)
    {
        var image = UI.Create<Image>(name, parent, size, pos);
        return image.GameObject.AddComponent<Button>();
    }

    /// <summary>
    /// The size passed in is zero because the extent comes from the parent through Stretch, so the
    /// image covers its canvas at whatever size that has.
    /// </summary>
    protected static Image FullScreenImage(Transform parent, string name)
    {
        var image = UI.Create<Image>(name, parent, Vector2.Zero);
        image.RectTransform.Stretch();
        return image;
    }
}

public class RectLayoutTests : UITest
{
    /// <summary>
    /// Size is the anchor span plus sizeDelta, and the pivot point sits at the anchor point plus
    /// anchoredPosition. In the last row the anchors span 0.25 to 0.75 of 1280, so the width is 640
    /// from x 320, moved by 30 to 350; the height is 720 - 100 = 620, centred, so y is 50. In the
    /// third row the far corner lies at (1275, 715), and taking off 100 x 40 gives (1175, 675).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> screen rect (1280 x 720)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 100), Vector2.Zero, new Rect(590, 310, 100, 100) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(200, 50), new(10, 20), new Rect(10, 20, 200, 50) },
        { Vector2.One, Vector2.One, Vector2.One, new(100, 40), new(-5, -5), new Rect(1175, 675, 100, 40) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-20, -40), Vector2.Zero, new Rect(10, 20, 1260, 680) },
        { Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 80), new(0, 10), new Rect(0, 10, 1280, 80) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 1), new(100, 100), Vector2.Zero, new Rect(640, 260, 100, 100) },
        { new(0.25f, 0), new(0.75f, 1), new(0.5f, 0.5f), new(0, -100), new(30, 0), new Rect(350, 50, 640, 620) },
    };

    /// <summary>
    /// Reads ScreenRect straight after the setters with no Host.Step between, so layout has to be
    /// worked out on demand and not only once per frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Screen_rect_follows_anchors_pivot_size_and_position(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 size, Vector2 pos, Rect expected)
    {
        var canvas = UI.CreateCanvas("c");
        var rt = UI.CreateObject("e", canvas.Transform);
        rt.AnchorMin = aMin;
        rt.AnchorMax = aMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        AssertRect(expected, rt.ScreenRect);
    }

    /// <summary>
    /// The child is pinned to the panel's (1, 1) corner. With the panel at (100, 100) and 400 x 200
    /// in size that corner is (500, 300), and taking off 50 x 20 gives (450, 280).
    /// </summary>
    [Fact]
    public void Children_are_laid_out_inside_their_parent_rect()
    {
        var canvas = UI.CreateCanvas("c");
        var panel = UI.CreateObject("panel", canvas.Transform);
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = Vector2.Zero;
        panel.SizeDelta = new Vector2(400, 200);
        panel.AnchoredPosition = new Vector2(100, 100);
        var child = UI.CreateObject("child", panel.Transform);
        child.AnchorMin = new Vector2(1, 1);
        child.AnchorMax = new Vector2(1, 1);
        child.Pivot = new Vector2(1, 1);
        child.SizeDelta = new Vector2(50, 20);
        AssertRect(new Rect(450, 280, 50, 20), child.ScreenRect);

        panel.SizeDelta = new Vector2(600, 300); // the child stays in the corner
        AssertRect(new Rect(650, 380, 50, 20), child.ScreenRect);
        // Growing the parent moves the child's rect on screen but must leave its stored offset
        // from the anchor untouched.
        Assert.Equal(Vector2.Zero, child.AnchoredPosition);
    }

    /// <summary>
    /// Offsets and sizes are in canvas units, which the scale factor turns into pixels. The same
    /// element is checked at a scale of 2/3 and again at 1.
    /// </summary>
    [Fact]
    public void Reference_resolution_scales_canvas_units_and_anchors_hold_when_the_screen_changes()
    {
        var canvas = UI.CreateCanvas("c");
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize; // 1920 x 1080 reference, match width
        var e = UI.CreateObject("e", canvas.Transform);
        e.AnchorMin = e.AnchorMax = e.Pivot = Vector2.One;
        e.SizeDelta = new Vector2(300, 150);
        e.AnchoredPosition = new Vector2(-30, -30);
        // Matching the width gives 1280 / 1920 = 2/3, so the 30 unit margin becomes 20 px and the
        // 300 x 150 element becomes 200 x 100 px.
        Assert.Equal(2f / 3f, canvas.ScaleFactor, 5);
        AssertRect(new Rect(1280 - 20 - 200, 720 - 20 - 100, 200, 100), e.ScreenRect);

        Screen.Width = 1920;
        Screen.Height = 1080;
        // Runs a frame at the new size before reading. The screen now equals the reference, so one
        // unit is one pixel.
        Host.Step();
        AssertRect(new Rect(1920 - 30 - 300, 1080 - 30 - 150, 300, 150), e.ScreenRect);
        Assert.Equal(new Vector2(-30, -30), e.AnchoredPosition);
    }

    /// <summary>
    /// Expand takes the smaller of the two axis ratios and Shrink the larger. For 800 x 600 against
    /// 1280 x 720 these are 0.625 and 0.8333, and for 2560 x 1080 they are 2 and 1.5, so Expand
    /// gives 1.5 there.
    /// </summary>
    [Theory]
    [InlineData(ScreenMatchMode.Expand, 800, 600, 0.625f)] // 1280 x 960 units: a 1280 x 720 layout fits
    [InlineData(ScreenMatchMode.Expand, 2560, 1080, 1.5f)] // 1707 x 720 units
    [InlineData(ScreenMatchMode.Shrink, 800, 600, 0.8333333f)]
    [InlineData(ScreenMatchMode.Shrink, 1280, 720, 1f)]
    public void Expand_keeps_the_whole_reference_on_screen_and_shrink_fills_it(ScreenMatchMode mode, int w, int h, float scale)
    {
        var canvas = UI.CreateCanvas("c");
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.ScreenMatchMode = mode;
        Screen.Width = w;
        Screen.Height = h;
        // An element pinned to the far corner shows both scale and canvas extent: at 0.625 it is
        // 62.5 x 31.25 px and starts at (737.5, 568.75).
        var corner = UI.CreateObject("corner", canvas.Transform);
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        corner.SizeDelta = new Vector2(100, 50);
        Host.Step();
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        AssertRect(new Rect(w - 100 * scale, h - 50 * scale, 100 * scale, 50 * scale), corner.ScreenRect);
        // Canvas size in units is the screen divided by the scale, here 800 / 0.625 = 1280 and 600
        // / 0.625 = 960. The 0.1 of slack allows for float rounding.
        if (mode == ScreenMatchMode.Expand) Assert.True(canvas.Size.X >= 1279.9f && canvas.Size.Y >= 719.9f);
    }

    /// <summary>
    /// No ScreenRect is read here, since doing so could bring the layout up to date by itself. The
    /// frame alone has to move the transform from 1280 - 100 = 1180 to 1600 - 100 = 1500.
    /// </summary>
    [Fact]
    public void Transforms_of_anchored_elements_follow_a_screen_change_by_the_next_frame()
    {
        var canvas = UI.CreateCanvas("c");
        var money = UI.CreateObject("money", canvas.Transform);
        money.AnchorMin = money.AnchorMax = Vector2.One;
        money.AnchoredPosition = new Vector2(-100, -50);
        Host.Step();
        Assert.Equal(new Vector3(1180, 670, 0), money.Transform.Position);
        Screen.Width = 1600;
        Screen.Height = 900;
        Host.Step();
        Assert.Equal(new Vector3(1500, 850, 0), money.Transform.Position); // read straight from the transform
    }

    /// <summary>
    /// A 200 x 20 bar centred on (640, 360) becomes 20 x 200 after a quarter turn, starting at
    /// (630, 260). The two probes lie 80 px from the centre: the one along y is inside only because
    /// of the turn, and the one along x would hit only an unturned bar.
    /// </summary>
    [Fact]
    public void Rotation_about_the_view_axis_turns_the_rect_counter_clockwise_and_hits_follow()
    {
        var canvas = UI.CreateCanvas("c");
        var img = UI.Create<Image>("bar", canvas.Transform, new Vector2(200, 20));
        img.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.Equal(90f, img.RectTransform.ScreenRotation, 3);
        AssertRect(new Rect(630, 260, 20, 200), img.RectTransform.ScreenRect);
        Assert.True(img.HitTest(new Vector2(640, 440)));
        Assert.False(img.HitTest(new Vector2(720, 360)));
    }

    /// <summary>
    /// With the pivot at (0, 0) the start corner stays at the screen centre (640, 360) and the
    /// growth goes one way: 100 x 50 times 1.5 is 150 x 75.
    /// </summary>
    [Fact]
    public void Local_scale_grows_the_rect_about_its_pivot()
    {
        var canvas = UI.CreateCanvas("c");
        var e = UI.CreateObject("pulse", canvas.Transform);
        e.Pivot = Vector2.Zero;
        e.SizeDelta = new Vector2(100, 50);
        e.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        AssertRect(new Rect(640, 360, 150, 75), e.ScreenRect);
        Assert.Equal(1.5f, e.ScreenScale, 4);
    }

    /// <summary>
    /// Position is the pivot in pixels: 640 + 100 = 740. Writing (100, 100) is turned back into an
    /// offset from the centre anchor, 100 - 640 = -540 and 100 - 360 = -260, and the 10 x 10 rect
    /// then starts 5 px before the point.
    /// </summary>
    [Fact]
    public void World_positions_of_elements_are_screen_pixels_and_writing_them_moves_the_element()
    {
        var canvas = UI.CreateCanvas("c");
        var e = UI.CreateObject("e", canvas.Transform);
        e.SizeDelta = new Vector2(10, 10);
        e.AnchoredPosition = new Vector2(100, 0);
        Assert.Equal(new Vector3(740, 360, 0), e.Transform.Position);
        e.Transform.Position = new Vector3(100, 100, 0);
        Assert.Equal(new Vector2(-540, -260), e.AnchoredPosition);
        AssertRect(new Rect(95, 95, 10, 10), e.ScreenRect);
    }

    /// <summary>
    /// A canvas with a canvas above it stops being a root: it leaves UI.Canvases, fills its parent
    /// and takes over the parent's scale.
    /// </summary>
    [Fact]
    public void A_screen_canvas_put_under_another_canvas_keeps_its_layout()
    {
        var main = UI.CreateCanvas("main");
        main.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        var window = UI.CreateCanvas("window", 5);
        var close = UI.CreateObject("close", window.Transform);
        close.AnchorMin = close.AnchorMax = close.Pivot = Vector2.One;
        close.SizeDelta = new Vector2(50, 50);
        Host.Step();
        // Taken while the window is still a root with its own scale, for the comparison at the
        // end.
        var before = close.ScreenRect;
        Assert.Equal(2, UI.Canvases.Count);

        window.Transform.SetParent(main.Transform, false);
        Host.Step();
        Assert.Equal(new[] { main }, UI.Canvases);
        RectLayoutTests.AssertRect(new Rect(0, 0, 1280, 720), window.RectTransform.ScreenRect);
        // The button keeps its 50 units, but under the main canvas's 2/3 scale they come to about
        // 33.3 px, measured back from the far corner.
        RectLayoutTests.AssertRect(new Rect(1280 - 50 * 2f / 3f, 720 - 50 * 2f / 3f, 50 * 2f / 3f, 50 * 2f / 3f), close.ScreenRect);
        Assert.NotEqual(before, close.ScreenRect); // now it follows the main canvas's scale
    }

    /// <summary>
    /// Follows a window from registered template to working copy. The listener is added inside the
    /// factory, so the final click also proves that the spawned window's button still reaches it.
    /// </summary>
    [Fact]
    public void A_window_template_spawned_under_the_main_canvas_fills_it_and_its_button_clicks()
    {
        int closed = 0;
        Resources.Register("Tests/UI/Window", () =>
        {
            var window = UI.CreateCanvas("Window", 50);
            var close = UI.Create<Image>("Close", window.Transform, new Vector2(80, 40));
            close.RectTransform.AnchorMin = close.RectTransform.AnchorMax = close.RectTransform.Pivot = Vector2.One;
            close.GameObject.AddComponent<Button>().OnClick.AddListener(() => closed++);
            return window.GameObject;
        });
        Assert.NotNull(Resources.Load("Tests/UI/Window")); // the prototype is no live canvas
        Assert.Empty(UI.Canvases);
        // Created only after the check above, so that the empty canvas list can be put down to the
        // template alone.
        var main = UI.CreateCanvas("main");
        var spawned = Resources.Spawn("Tests/UI/Window", main.Transform)!;
        Host.Step();
        Assert.Equal(new[] { main }, UI.Canvases);
        AssertRect(new Rect(0, 0, 1280, 720), spawned.GetComponent<RectTransform>()!.ScreenRect);
        AssertRect(new Rect(1200, 680, 80, 40), UI.Find<Button>("Close")!.RectTransform.ScreenRect);
        Driver.Click("Close");
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// Compares each component within 0.01 px, which absorbs rounding from scales such as 2/3. A
    /// NaN component fails, since a comparison with NaN is false.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}

public class PointerRoutingTests : UITest
{
    /// <summary>
    /// Takes each pointer event and notes it in one list, so a test can check order as well as
    /// count.
    /// </summary>
    private sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
    }

    /// <summary>
    /// The button is clicked once while enabled and once while disabled, and the count must stay at
    /// 1.
    /// </summary>
    [Fact]
    public void A_click_goes_through_the_routing_to_an_interactable_button_only()
    {
        var canvas = UI.CreateCanvas("c");
        var button = MakeButton(canvas.Transform, "Play", new Vector2(200, 80));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Host.Step();

        Driver.Click("Play");
        Assert.Equal(1, clicks);
        Assert.Equal(Time.Now, UI.LastClickTime, 4); // the release frame

        button.Interactable = false;
        // ClickAt sends the pointer to a position without the checks that Click makes on a name,
        // so here it is the routing that has to hold the click back.
        Driver.ClickAt(Driver.CentreOf("Play")); // the routing itself: the driver would refuse it
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.State);
    }

    /// <summary>
    /// Each value turns off one thing that makes the overlay block, except FullScreenImage, which
    /// leaves it all on, and None, which builds no overlay.
    /// </summary>
    public enum Blocker { None, FullScreenImage, SeeThroughCanvas, NotRayCatching, Hidden, LowerCanvas }

    [Theory]
    [InlineData(Blocker.None, true)]
    [InlineData(Blocker.FullScreenImage, false)]
    [InlineData(Blocker.SeeThroughCanvas, true)]
    [InlineData(Blocker.NotRayCatching, true)]
    [InlineData(Blocker.Hidden, true)]
    [InlineData(Blocker.LowerCanvas, true)]
    public void A_higher_canvas_blocks_the_click_only_where_it_catches_the_pointer(Blocker blocker, bool clicked)
    {
        var hud = UI.CreateCanvas("hud", 0);
        var button = MakeButton(hud.Transform, "Play", new Vector2(200, 80));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        if (blocker != Blocker.None)
        {
            // The button's canvas has order 0, so 99 lies above it and -5 below. The black image
            // covers the whole screen either way, which leaves the order as the only difference in
            // the LowerCanvas case.
            var overlay = UI.CreateCanvas("loading", blocker == Blocker.LowerCanvas ? -5 : 99);
            var black = FullScreenImage(overlay.Transform, "black");
            black.Color = Color.Black;
            if (blocker == Blocker.SeeThroughCanvas) overlay.BlocksInput = false;
            if (blocker == Blocker.NotRayCatching) black.RaycastTarget = false;
            if (blocker == Blocker.Hidden) overlay.GameObject.SetActive(false);
        }
        Host.Step();
        Driver.ClickAt(Driver.CentreOf("Play")); // the routing itself, under the blocker too
        Assert.Equal(clicked ? 1 : 0, clicks);
    }

    /// <summary>
    /// Both buttons are centred on (640, 360). The smaller one reaches 50 px from there and the
    /// larger 150 px, so a click 120 px to the side lands on the larger one only.
    /// </summary>
    [Fact]
    public void Later_siblings_are_on_top_and_events_bubble_to_the_first_handler_above_the_hit()
    {
        var canvas = UI.CreateCanvas("c");
        var under = MakeButton(canvas.Transform, "under", new Vector2(300, 300));
        var over = MakeButton(canvas.Transform, "over", new Vector2(100, 100));
        var label = UI.Create<Text>("label", over.Transform, new Vector2(80, 30)); // a ray-catching child
        label.Value = "OK";
        var hits = new List<string>();
        under.OnClick.AddListener(() => hits.Add("under"));
        over.OnClick.AddListener(() => hits.Add("over"));
        Host.Step();

        Driver.ClickAt(new Vector2(640, 360));
        Driver.ClickAt(new Vector2(640 + 120, 360));
        Assert.Equal(new[] { "over", "under" }, hits);
        // The raycast returns the label itself, the topmost graphic, while the click at that point
        // was handled by the button above it in the hierarchy.
        Assert.Same(label, UI.Raycast(new Vector2(640, 360)));
    }

    /// <summary>
    /// The release comes before the click, and the exit only once the pointer has left.
    /// </summary>
    [Fact]
    public void Hover_press_release_click_and_exit_arrive_in_order()
    {
        var canvas = UI.CreateCanvas("c");
        var img = UI.Create<Image>("target", canvas.Transform, new Vector2(100, 100));
        var rec = img.GameObject.AddComponent<Recorder>();
        Host.Step();

        Driver.Hover("target");
        Driver.Press("target");
        Driver.Release();
        Driver.MoveTo(new Vector2(10, 10));
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, rec.Log);
    }

    /// <summary>
    /// A click needs press and release on the same control. The release event follows the press
    /// wherever the pointer ends up, so code that holds something while pressed can let it go.
    /// </summary>
    [Fact]
    public void A_press_released_elsewhere_is_no_click_but_still_a_release()
    {
        var canvas = UI.CreateCanvas("c");
        var button = MakeButton(canvas.Transform, "Fire", new Vector2(100, 100));
        var log = new List<string>();
        button.OnPress.AddListener(() => log.Add("press"));
        button.OnRelease.AddListener(() => log.Add("release"));
        button.OnClick.AddListener(() => log.Add("click"));
        Host.Step();

        var image = button.GetComponent<Image>()!;
        image.Color = new Color(1, 1, 1, 0.5f);
        Driver.Press("Fire");
        Assert.Equal(SelectionState.Pressed, button.State);
        // The drawn colour is the image's own colour multiplied by the pressed tint: white becomes
        // 0.78 per channel, while the image's alpha of 0.5 is kept.
        Assert.Equal(new Color(0.78f, 0.78f, 0.78f, 0.5f), image.DrawColor);
        Driver.MoveTo(new Vector2(20, 20));
        Driver.Release();
        Assert.Equal(new[] { "press", "release" }, log);
        Assert.Equal(SelectionState.Normal, button.State);
    }

    /// <summary>
    /// Covers two ways for a window to vanish between release and click: another finger's click
    /// destroys it, or the button's own release listener does. In both the pending click on Buy
    /// must be dropped.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_window_closed_in_the_routing_pass_gives_no_further_click(bool byOwnRelease)
    {
        var window = UI.CreateCanvas("window", 5);
        var close = MakeButton(window.Transform, "Close", new Vector2(100, 100), new Vector2(-200, 0));
        var buy = MakeButton(window.Transform, "Buy", new Vector2(100, 100), new Vector2(200, 0));
        var log = new List<string>();
        close.OnClick.AddListener(() => { log.Add("close"); EngineObject.Destroy(window.GameObject); });
        buy.OnRelease.AddListener(() => { if (byOwnRelease) EngineObject.Destroy(window.GameObject); });
        buy.OnClick.AddListener(() => log.Add("buy"));
        Host.Step();

        // two fingers let go in one frame: the close button's click runs first
        if (!byOwnRelease) InputFeed.TouchBegin(0, Driver.CentreOf("Close"));
        InputFeed.TouchBegin(1, Driver.CentreOf("Buy"));
        Host.Step();
        // Both touches end before the single Host.Step, so they are handled in one routing pass.
        // With a step between them the window would be gone before the second release and the case
        // would not be tested.
        if (!byOwnRelease) InputFeed.TouchEnd(0);
        InputFeed.TouchEnd(1);
        Host.Step();
        Assert.Equal(byOwnRelease ? Array.Empty<string>() : new[] { "close" }, log);
    }

    /// <summary>
    /// ReleaseAll stands for the loss of focus. The button gets its release, so it does not stay
    /// held, but no click, for the mouse and for touch alike.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Losing_focus_mid_press_releases_the_button_without_a_click(bool touch)
    {
        var canvas = UI.CreateCanvas("c");
        var button = MakeButton(canvas.Transform, "Play", new Vector2(200, 80));
        var log = new List<string>();
        button.OnRelease.AddListener(() => log.Add("release"));
        button.OnClick.AddListener(() => log.Add("click"));
        Host.Step();
        Driver.UseTouch = touch;
        Driver.Press("Play");
        InputFeed.ReleaseAll();
        Host.Step();
        Assert.Equal(new[] { "release" }, log);
        Driver.Click("Play"); // the next press is an ordinary one
        // The first entry is from the lost press. The second press adds its own release and click,
        // which shows that no state was left behind.
        Assert.Equal(new[] { "release", "release", "click" }, log);
    }

    /// <summary>
    /// Hiding cancels the press for good, whether it is done through a parent object or through the
    /// canvas.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_control_hidden_while_held_gives_no_click_when_shown_again_before_the_release(bool byCanvas)
    {
        var canvas = UI.CreateCanvas("c");
        var panel = UI.CreateObject("panel", canvas.Transform);
        var button = MakeButton(panel.Transform, "Jump", new Vector2(100, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Host.Step();
        Driver.Press("Jump");
        if (byCanvas) canvas.Enabled = false; else panel.GameObject.SetActive(false);
        // This frame runs while the button is hidden, so the routing gets to see it gone. The
        // button is back under the pointer before the release, and still no click may follow.
        Host.Step();
        if (byCanvas) canvas.Enabled = true; else panel.GameObject.SetActive(true);
        Host.Step();
        Driver.Release();
        Assert.Equal(0, clicks);
        Driver.Click("Jump");
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Contrasts two cases: hidden and shown again within one frame, where the hover survives, and
    /// hidden across a frame with the pointer elsewhere, where no hover may remain.
    /// </summary>
    [Fact]
    public void A_control_hidden_and_shown_under_the_pointer_stays_highlighted_and_leaves_normally()
    {
        var canvas = UI.CreateCanvas("c");
        var button = MakeButton(canvas.Transform, "Tab", new Vector2(100, 100));
        Host.Step();
        Driver.Hover("Tab");
        button.GameObject.SetActive(false); // a tab switch hides and shows in one frame
        button.GameObject.SetActive(true);
        Host.Step();
        Assert.Equal(SelectionState.Highlighted, button.State);
        Driver.MoveTo(new Vector2(10, 10));
        Assert.Equal(SelectionState.Normal, button.State);
        button.GameObject.SetActive(false); // hidden over a frame, then shown away from the pointer
        Host.Step();
        button.GameObject.SetActive(true);
        Host.Step();
        Assert.False(button.IsHovered);
    }

    /// <summary>
    /// The Image is added after the Button, so the target graphic cannot be fixed at the moment the
    /// Button is added. The tint has to show at once, as no frame is run.
    /// </summary>
    [Fact]
    public void A_control_tints_its_own_graphic_even_when_the_graphic_came_later()
    {
        var canvas = UI.CreateCanvas("c");
        var rt = UI.CreateObject("b", canvas.Transform);
        var button = rt.GameObject.AddComponent<Button>();
        var image = rt.GameObject.AddComponent<Image>();
        button.Interactable = false;
        Assert.Same(image, button.TargetGraphic);
        Assert.Equal(button.DisabledColor, image.DrawColor);
    }

    /// <summary>
    /// Hovering sets PointerOverUI but consumes nothing. The press on the button sets
    /// ConsumedPointerThisFrame, and by the release frame it is false again.
    /// </summary>
    [Fact]
    public void Ui_takes_the_press_before_the_world_and_says_so_for_that_frame()
    {
        var canvas = UI.CreateCanvas("c");
        MakeButton(canvas.Transform, "Jump", new Vector2(100, 100));
        Host.Step();

        Driver.MoveTo(new Vector2(640, 360));
        Assert.True(UI.PointerOverUI);
        Assert.False(UI.ConsumedPointerThisFrame);
        Driver.PressAt(new Vector2(640, 360));
        Assert.True(UI.ConsumedPointerThisFrame);
        Driver.Release();
        Assert.False(UI.ConsumedPointerThisFrame);

        // The button covers 590 to 690 by 310 to 410, so this press hits no UI and is left to the
        // world.
        Driver.PressAt(new Vector2(50, 50));
        Assert.False(UI.ConsumedPointerThisFrame);
        Assert.False(UI.IsPointerOverUI());
        Driver.Release();
    }

    /// <summary>
    /// The image covers the pixel (0, 0), so a pointer assumed to rest there would count as over
    /// it. Only an actual move to that same point makes the mouse count.
    /// </summary>
    [Fact]
    public void A_mouse_that_never_moved_is_over_nothing()
    {
        var canvas = UI.CreateCanvas("c");
        var corner = UI.Create<Image>("corner", canvas.Transform, new Vector2(100, 100));
        corner.RectTransform.AnchorMin = corner.RectTransform.AnchorMax = corner.RectTransform.Pivot = Vector2.Zero;
        Host.Step();
        Assert.False(UI.PointerOverUI);
        InputFeed.MouseMove(Vector2.Zero);
        Host.Step();
        Assert.True(UI.PointerOverUI);
    }

    /// <summary>
    /// The lock applies to the mouse alone. A finger still presses the button, and is reported as
    /// over the UI under its own id only while it is down.
    /// </summary>
    [Fact]
    public void A_locked_cursor_reaches_no_ui_but_a_touch_press_clicks_like_the_mouse()
    {
        var canvas = UI.CreateCanvas("c");
        var button = MakeButton(canvas.Transform, "Sit", new Vector2(100, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Cursor.LockState = CursorLockMode.Locked;
        Host.Step();

        Driver.ClickAt(Driver.CentreOf("Sit"));
        Assert.Equal(0, clicks);
        Driver.UseTouch = true;
        Driver.FingerId = 4;
        Driver.Press("Sit");
        Assert.True(UI.IsPointerOverUI(4));
        Driver.Release();
        Assert.Equal(1, clicks);
        Assert.False(UI.IsPointerOverUI(4));
    }

    /// <summary>
    /// Each finger holds its own button, at 640 - 300 = 340 and 640 + 300 = 940. Lifting finger 1
    /// must not release the button under finger 0.
    /// </summary>
    [Fact]
    public void Two_fingers_hold_two_buttons_independently()
    {
        var canvas = UI.CreateCanvas("c");
        var left = MakeButton(canvas.Transform, "left", new Vector2(100, 100), new Vector2(-300, 0));
        var right = MakeButton(canvas.Transform, "right", new Vector2(100, 100), new Vector2(300, 0));
        Host.Step();

        InputFeed.TouchBegin(0, new Vector2(340, 360));
        InputFeed.TouchBegin(1, new Vector2(940, 360));
        Host.Step();
        Assert.True(left.IsPressed && right.IsPressed);
        InputFeed.TouchEnd(1);
        Host.Step();
        Assert.True(left.IsPressed);
        Assert.False(right.IsPressed);
    }

    /// <summary>
    /// The throwing listener is added first, so the second runs only if the exception is caught per
    /// listener. It must also show up in the log as an error.
    /// </summary>
    [Fact]
    public void A_handler_that_throws_is_logged_and_the_other_handlers_still_run()
    {
        var canvas = UI.CreateCanvas("c");
        var button = MakeButton(canvas.Transform, "b", new Vector2(100, 100));
        int ran = 0;
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => ran++);
        Host.Step();
        Driver.Click("b");
        Assert.Equal(1, ran);
        Assert.True(Debug.Contains("boom", LogLevel.Error));
    }

    /// <summary>
    /// Canvases are listed by ascending order, not by creation. Within one canvas the draw list
    /// goes parent before child and earlier sibling before later, leaving out disabled graphics, so
    /// whatever is drawn last is on top.
    /// </summary>
    [Fact]
    public void Draw_list_and_canvas_order_are_readable_for_the_drawer()
    {
        var top = UI.CreateCanvas("top", 10);
        var bottom = UI.CreateCanvas("bottom", -1);
        var a = UI.Create<Image>("a", bottom.Transform, new Vector2(10, 10));
        var b = UI.Create<Image>("b", bottom.Transform, new Vector2(10, 10));
        var hidden = UI.Create<Image>("hidden", bottom.Transform, new Vector2(10, 10));
        hidden.Enabled = false;
        var bChild = UI.Create<Text>("bChild", b.Transform, new Vector2(10, 10));
        Assert.Equal(new[] { bottom, top }, UI.Canvases);
        Assert.Equal(new Graphic[] { a, b, bChild }, bottom.GetDrawList());
        top.Enabled = false;
        Assert.Equal(new[] { bottom }, UI.Canvases);
    }
}

public class GraphicTests : UITest
{
    /// <summary>
    /// Out-of-range values are clamped on write. NaN needs its own row because it passes through
    /// ordinary comparisons unordered; it has to read back as 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_kept_within_zero_and_one(float set, float read)
    {
        var canvas = UI.CreateCanvas("c");
        var img = UI.Create<Image>("fill", canvas.Transform, new Vector2(100, 10));
        img.FillAmount = set;
        Assert.Equal(read, img.FillAmount);
    }

    /// <summary>
    /// At 11 px per character, space included, "aaaa bbbb" needs 99 px and breaks at 90 but fits in
    /// 150, while all three words need 154 px and do not. The newline breaks in each case, even
    /// with Wrap off.
    /// </summary>
    [Fact]
    public void Text_wraps_at_spaces_to_the_rect_width()
    {
        var canvas = UI.CreateCanvas("c");
        var t = UI.Create<Text>("t", canvas.Transform, new Vector2(90, 200));
        t.FontSize = 20; // the headless estimate: 11 px per Latin letter
        t.Value = "aaaa bbbb cccc\ndd";
        Assert.Equal(new[] { "aaaa", "bbbb", "cccc", "dd" }, t.Lines);
        t.RectTransform.SizeDelta = new Vector2(150, 200);
        Assert.Equal(new[] { "aaaa bbbb", "cccc", "dd" }, t.Lines);
        t.Wrap = false;
        Assert.Equal(new[] { "aaaa bbbb cccc", "dd" }, t.Lines);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_and_stops_at_the_minimum()
    {
        var canvas = UI.CreateCanvas("c");
        var t = UI.Create<Text>("t", canvas.Transform, new Vector2(110, 30));
        t.BestFit = true;
        t.MinSize = 8;
        t.MaxSize = 40;
        t.Value = "0123456789"; // 10 letters x 0.55 size must fit 110 wide, 1.2 size must fit 30 high
        // The width allows 110 / (10 x 0.55) = 20 and the height 30 / 1.2 = 25, so the smaller
        // limit wins.
        Assert.Equal(20, t.ResolvedFontSize);
        // 200 letters without a space cannot fit at any allowed size, so the result stops at
        // MinSize and the text overflows.
        t.Value = new string('x', 200);
        Assert.Equal(8, t.ResolvedFontSize);
        // With BestFit off the plain font size applies again. This test never sets FontSize, so 14
        // is the default.
        t.BestFit = false;
        Assert.Equal(14, t.ResolvedFontSize);
    }
}

/// <summary>The driver's click by name does only what a player could: it refuses what is hidden, covered or takes no clicks.</summary>
public class DriverRefusalTests : UITest
{
    /// <summary>A window with an OK button, and a second canvas that the cases may lay over it.</summary>
    private (Canvas Window, Button Ok, Canvas Over) Fixture()
    {
        var window = UI.CreateCanvas("Window", 10);
        var ok = MakeButton(window.Transform, "ButtonOk", new Vector2(200, 80));
        UI.Create<Text>("Label", ok.Transform, new Vector2(180, 60)).Value = "OK";
        var over = UI.CreateCanvas("Over", 20);
        return (window, ok, over);
    }

    /// <summary>
    /// Each key picks a case of the switch in the test below, and the second string must appear in
    /// the exception message. A key that matches no case would leave the button clickable, and the
    /// test would fail for lack of an exception.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "inactive", "hidden: inactive" },
        { "parent inactive", "hidden: inactive in the hierarchy ('Window' is off)" },
        { "canvas off", "hidden: canvas 'Window' is switched off" },
        { "off screen", "hidden: off screen" },
        { "transparent", "hidden: nothing of it is drawn" },
        { "scrolled out", "hidden: scrolled out of 'Viewport'" },
        { "disabled button", "not interactable ('ButtonOk' is disabled)" },
        { "raycast target off", "takes no clicks (raycast target off)" },
        { "covered by another canvas", "covered by 'Card' of canvas 'Over'" },
        { "covered in its own window", "covered by 'Panel' of canvas 'Window'" },
        { "cursor locked", "the cursor is locked" },
        { "no such element", "no UI element of that name" },
    };

    /// <summary>
    /// Sets up one obstacle per row, then checks that Click throws with the name and the reason,
    /// that CanClick agrees, and that the button's listener never ran.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_click_by_name_refuses_what_a_player_could_not_click_and_says_why(string situation, string why)
    {
        var (window, ok, over) = Fixture();
        int clicks = 0;
        ok.OnClick.AddListener(() => clicks++);
        string name = "ButtonOk";
        switch (situation)
        {
            case "inactive": ok.GameObject.SetActive(false); break;
            case "parent inactive": window.GameObject.SetActive(false); break;
            case "canvas off": window.Enabled = false; break;
            // The centre moves to 640 + 2000 = 2640, so the 200 px wide button lies wholly beyond
            // the screen edge at 1280.
            case "off screen": ok.RectTransform.AnchoredPosition = new Vector2(2000, 0); break;
            case "transparent":
                // The label is made transparent as well, since it is a child of the button and
                // would otherwise still be drawn.
                ok.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0);
                ok.GetComponentInChildren<Text>()!.Color = new Color(1, 1, 1, 0);
                break;
            case "scrolled out":
                // The viewport spans y 110 to 210. The button is moved to a centre of 160 + 150 =
                // 310 and spans 270 to 350, so the mask hides all of it although it is still on
                // screen.
                var viewport = UI.Create<Image>("Viewport", window.Transform, new Vector2(300, 100), new Vector2(0, -200));
                viewport.GameObject.AddComponent<RectMask>();
                ok.Transform.SetParent(viewport.Transform, false);
                ok.RectTransform.AnchoredPosition = new Vector2(0, 150);
                break;
            case "disabled button": ok.Interactable = false; break;
            case "raycast target off":
                // The label catches the pointer too, and a hit on it counts for the button, so
                // both have to be switched off.
                ok.GetComponent<Image>()!.RaycastTarget = false;
                ok.GetComponentInChildren<Text>()!.RaycastTarget = false;
                break;
            case "covered by another canvas": FullScreenImage(over.Transform, "Card"); break;
            // A later sibling lies on top, so this 400 x 200 panel covers the 200 x 80 button
            // without a second canvas.
            case "covered in its own window": UI.Create<Image>("Panel", window.Transform, new Vector2(400, 200)); break;
            case "cursor locked": Cursor.LockState = CursorLockMode.Locked; break;
            case "no such element": name = "ButtonNone"; break;
        }
        Host.Step();
        try
        {
            var e = Assert.Throws<InvalidOperationException>(() => Driver.Click(name));
            Assert.Contains($"'{name}'", e.Message);
            Assert.Contains(why, e.Message);
            Assert.False(Driver.CanClick(name));
            Assert.Equal(0, clicks);
        }
        finally { Cursor.LockState = CursorLockMode.None; }
    }

    /// <summary>
    /// Shows that partial cover is no reason to refuse: the driver looks for a free point instead
    /// of insisting on the centre.
    /// </summary>
    [Fact]
    public void A_partly_covered_button_is_clicked_on_its_uncovered_part_and_a_hit_on_its_label_counts()
    {
        var (window, ok, over) = Fixture();
        int clicks = 0;
        ok.OnClick.AddListener(() => clicks++);
        // a card over the button's middle and left, its right edge left free
        UI.Create<Image>("Card", over.Transform, new Vector2(180, 200), new Vector2(-20, 0));
        Host.Step();
        var at = Driver.ClickPoint("ButtonOk");
        // The card spans x 530 to 710 and the button 540 to 740, which leaves only 710 to 740
        // free.
        Assert.True(at.X > 640 + 70, "pressed under the card at " + at);
        Driver.Click("ButtonOk");
        Assert.Equal(1, clicks);

        // only the label catches the pointer: the hit is a child of the button, the click reaches it
        foreach (var g in over.GetComponentsInChildren<Image>()) EngineObject.Destroy(g.GameObject);
        // The click now has to go through the label, which spans x 550 to 730, and bubble up to
        // the button.
        ok.GetComponent<Image>()!.RaycastTarget = false;
        Host.Step();
        Driver.Click("ButtonOk");
        Assert.Equal(2, clicks);
    }
}
