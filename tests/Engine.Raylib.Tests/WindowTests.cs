/*
 * Tests the window end to end, partly by running the game as a child process and checking its exit
 * code, output and screenshot, partly by running a WindowHost inside the test process. The
 * in-process tests share static state such as Application, SceneManager and Screen, so they keep
 * one order: set DISPLAY, reset, create the host, add its parts, register and load a scene, run,
 * check, dispose, reset. Two further classes cover starting without a display and the mapping from
 * window keys to engine keys.
 */
using Raylib_cs;
using SkiaSharp;

namespace Engine.Raylib.Tests;

[Trait("Category", "Window")]
public class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance per test, so screenshots and saved data from one test never reach
    /// another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "he-window-tests", Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open makes the delete throw an IOException; leaving the folder behind
        // is better than failing a test that passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [WindowFact]
    public void Demo_screenshot_shows_the_room_the_panel_and_left_on_the_left()
    {
        var png = Path.Combine(_dir, "demo.png");
        var (code, stdout, stderr) = WindowDisplay.RunGame("--scene", "Demo", "--screenshot", png, "--frames", "20", "--data", Path.Combine(_dir, "data"));
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        using var bmp = SKBitmap.Decode(png);
        Assert.NotNull(bmp);
        // No size is passed on the command line, so the game must arrive at 1280x720 by itself.
        // The fixed pixel positions below depend on it.
        Assert.Equal((1280, 720), (bmp.Width, bmp.Height));
        var colours = new HashSet<uint>();
        // Every second pixel in both directions gives 640 x 360 samples, enough to tell a shaded
        // scene from a flat fill without reading the whole picture.
        for (int y = 0; y < bmp.Height; y += 2)
            for (int x = 0; x < bmp.Width; x += 2)
                colours.Add((uint)bmp.GetPixel(x, y));
        Assert.True(colours.Count > 500, $"only {colours.Count} colours: the picture is nearly blank");
        // the green wall is built on the engine's left (-x): mirrored drawing would put it on the right
        var left = bmp.GetPixel(12, 360);
        Assert.True(left.Green > left.Red && left.Green > left.Blue, $"left edge is {left}, not the green wall");
        // the UI panel (dark, translucent) covers the right side
        var panel = bmp.GetPixel(1000, 700);
        Assert.True(panel.Red < 90 && panel.Green < 90, $"panel corner is {panel}");
    }

    [WindowFact]
    public void A_screenshot_at_a_game_time_shows_the_main_menu_that_comes_after_its_timer()
    {
        var png = Path.Combine(_dir, "menu.png");
        var (code, stdout, stderr) = WindowDisplay.RunGame("--scene", "Main", "--screenshot", png, "--at", "6", "--data", Path.Combine(_dir, "data"));
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        using var bmp = SKBitmap.Decode(png);
        // the title is drawn in orange at the top middle once the menu is up
        bool title = false;
        // One matching pixel is enough, and both loops stop on it. Orange such as (255, 165, 0)
        // passes, while white fails on blue and a pure red fails on green.
        for (int x = 420; x < 860 && !title; x += 2)
            for (int y = 80; y < 140 && !title; y += 2)
            {
                var p = bmp.GetPixel(x, y);
                title = p.Red > 180 && p.Green > 120 && p.Blue < 100;
            }
        Assert.True(title, "no orange title in the top middle: the menu was not up");
    }

    [WindowFact]
    public void Screenshot_of_the_headless_first_scene_runs_and_bad_flags_fail()
    {
        var (code, _, err) = WindowDisplay.RunGame("--scene", "NoSuchScene");
        // An unknown scene gives 2, apart from the 1 that NoDisplayTests expects when no display
        // can be reached.
        Assert.Equal(2, code);
        Assert.Contains("unknown scene", err);
        // This run names no scene, so it covers the default start. The statistics are looked for
        // in stderr, not stdout.
        var png = Path.Combine(_dir, "first.png");
        (code, var stdout, err) = WindowDisplay.RunGame("--screenshot", png, "--frames", "3", "--data", Path.Combine(_dir, "data"), "--stats");
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{err}");
        Assert.True(File.Exists(png));
        Assert.Contains("stats summary:", err);
        Assert.Contains("start to first frame", err);
    }

    [XvfbFact]
    public void The_window_opens_on_a_server_whose_only_client_was_the_display_check()
    {
        // a server resets when its last client leaves and refuses connections meanwhile; this one ends
        // instead, so a display check that lets go before the window has connected leaves no server at all
        var display = WindowDisplay.StartXvfb("-terminate");
        // XvfbFact only proves that the program is on PATH; a null here means the server did not
        // report a display number in time.
        Assert.NotNull(display);
        // The game must go to this server and not to the shared display, which is started with
        // -noreset and would hide the problem.
        var (code, stdout, stderr) = WindowDisplay.RunGameOn(display, "--frames", "2", "--data", Path.Combine(_dir, "data"));
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
    }

    /// <summary>
    /// Returns 0 on success; an overwrite of 1 replaces a value that is already set.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [WindowFact]
    public void Closing_raises_the_quit_notice_once_and_keeps_the_screen_size()
    {
        // the window library reads the process environment, which Environment.SetEnvironmentVariable does not change
        Assert.Equal(0, setenv("DISPLAY", WindowDisplay.Display!, 1));
        // The managed copy is set too, so that code reading DISPLAY through .NET sees the same
        // display as the native library.
        Environment.SetEnvironmentVariable("DISPLAY", WindowDisplay.Display);
        Application.ResetForTests();
        int quits = 0;
        using var host = new WindowHost(new WindowOptions { Width = 800, Height = 600, Frames = 3, DataFolder = Path.Combine(_dir, "data"), Audio = false, LogToFile = false });
        Application.Quitting += () => quits++;
        host.AddStandardParts();
        SceneManager.Register("WindowTestEmpty", _ => new GameObject("Nothing"));
        host.LoadScene("WindowTestEmpty");
        Assert.Equal(0, host.Run());
        // Disposing before the count is checked means that a second notice, raised by Dispose
        // after the one from the run, would make quits 2 and fail the test.
        host.Dispose();
        Assert.Equal(1, quits);
        // Read after the host is gone: the size must outlive the window.
        Assert.Equal((800, 600), (Screen.Width, Screen.Height));
        Assert.NotNull(host.StartToFirstFrame);
        Application.ResetForTests();
    }

    [WindowFact]
    public void Render_textures_show_this_frame_and_clipped_images_draw_only_inside_their_mask()
    {
        Assert.Equal(0, setenv("DISPLAY", WindowDisplay.Display!, 1));
        Environment.SetEnvironmentVariable("DISPLAY", WindowDisplay.Display);
        Application.ResetForTests();
        var png = Path.Combine(_dir, "clip.png");
        using var host = new WindowHost(new WindowOptions { Width = 400, Height = 300, Frames = 3, ScreenshotPath = png, DataFolder = Path.Combine(_dir, "data"), Audio = false, LogToFile = false });
        host.AddStandardParts();
        RenderTexture? target = null;
        SceneManager.Register("WindowTestClip", _ =>
        {
            // a camera that only clears its texture red: the raw image must show it in the same frame
            target = new RenderTexture(32, 32);
            var cam = new GameObject("Into texture").AddComponent<Camera>();
            cam.TargetTexture = target;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = new Color(1, 0, 0);
            var canvas = UI.CreateCanvas("Canvas", 0);
            // Centred at x 200 - 120 = 80 and 80 wide, it covers x 40..120, clear of the masked
            // strip.
            var raw = UI.Create<RawImage>("Shown", canvas.Transform, new Vector2(80, 80), new Vector2(-120, 0));
            raw.Texture = target;
            // a masked strip: one image straddles its right edge, one lies wholly outside it, one off screen
            var view = UI.Create<Image>("View", canvas.Transform, new Vector2(100, 60), new Vector2(60, 0));
            view.Color = new Color(0, 0, 1);
            view.GameObject.AddComponent<RectMask>();
            // Positions count from the parent's centre. The view is centred at 200 + 60 = 260, so
            // this one is centred at 310, right on the mask's edge, and half of it must be cut
            // away.
            var across = UI.Create<Image>("Across", view.Transform, new Vector2(60, 20), new Vector2(50, 0));
            across.Color = new Color(0, 1, 0);
            // Centred at 260 + 130 = 390, it lies past the mask but still partly on the 400 px
            // screen, so a failure to clip would show as white.
            var outside = UI.Create<Image>("Outside", view.Transform, new Vector2(40, 20), new Vector2(130, 0));
            outside.Color = new Color(1, 1, 1);
            // A child of the canvas, so the mask does not apply. At x 800 it is beyond the screen,
            // and the run must simply get through it.
            var offScreen = UI.Create<Image>("OffScreen", canvas.Transform, new Vector2(40, 40), new Vector2(600, 0));
            offScreen.Color = new Color(1, 1, 1);
        });
        host.LoadScene("WindowTestClip");
        Assert.Equal(0, host.Run());
        using var bmp = SKBitmap.Decode(png);
        Assert.NotNull(bmp);
        // screen centre (200,150); canvas units are pixels at the reference size
        var shown = bmp.GetPixel(80, 150);
        Assert.True(shown.Red > 200 && shown.Green < 40, $"raw image shows {shown}, not this frame's red texture");
        // the mask spans x 210..310; the straddling image 280..340, the outside one 370..410
        var inside = bmp.GetPixel(295, 150);
        // At x 295 the green image overlaps the blue view, so green also proves that the child is
        // drawn over its parent.
        Assert.True(inside.Green > 200 && inside.Red < 40, $"inside the mask {inside}");
        // At x 325 the green image would show if it were not clipped. Blue is tested as well,
        // since the view itself must end at 310.
        var beyond = bmp.GetPixel(325, 150);
        Assert.True(beyond.Green < 40 && beyond.Red < 40 && beyond.Blue < 40, $"past the mask {beyond}");
        var clipped = bmp.GetPixel(385, 150);
        Assert.True(clipped.Red < 40 && clipped.Green < 40, $"outside the mask {clipped}");
        // At x 240 nothing covers the view, because the green image starts at 280. RectMask must
        // not hide the image on its own object.
        var view = bmp.GetPixel(240, 150);
        Assert.True(view.Blue > 200, $"the mask's own image {view}");
        host.Dispose();
        Application.ResetForTests();
    }

    [WindowFact]
    public void A_snapshot_renders_the_camera_once_into_a_picture_the_right_way_up_and_the_ui_shows_it()
    {
        Assert.Equal(0, setenv("DISPLAY", WindowDisplay.Display!, 1));
        Environment.SetEnvironmentVariable("DISPLAY", WindowDisplay.Display);
        Application.ResetForTests();
        var png = Path.Combine(_dir, "snap.png");
        using var host = new WindowHost(new WindowOptions { Width = 400, Height = 300, Frames = 3, ScreenshotPath = png, DataFolder = Path.Combine(_dir, "data"), Audio = false, LogToFile = false });
        host.AddStandardParts();
        // Kept outside the scene builder so that the texture put into it during the run can be
        // examined afterwards.
        RawImage? raw = null;
        SceneManager.Register("WindowTestSnapshot", _ =>
        {
            // a camera that never draws to the screen: the snapshot is its only picture
            var cam = new GameObject("SnapCam").AddComponent<Camera>();
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = new Color(0, 0, 1);
            cam.Enabled = false;
            // an unlit green bar across the upper part of the view only
            var bar = ModelBuilder.Primitive(PrimitiveKind.Box, "Bar", null, new Vector3(0, 1.2f, 5), new Vector3(8, 1.5f, 0.5f), new Color(0, 1, 0));
            // Lighting would darken the green and break the 0.9 and 0.1 limits below.
            bar.GetComponent<MeshRenderer>()!.Material = new Material("Flat", new Color(0, 1, 0)) { Shader = "Unlit" };
            var canvas = UI.CreateCanvas("Canvas", 0);
            raw = UI.Create<RawImage>("Shown", canvas.Transform, new Vector2(200, 200), Vector2.Zero);
            // Both fields are filled in only after AddComponent returns, so the capture has to
            // happen later than that.
            var snap = new GameObject("Snapshot").AddComponent<Game.CaptureCameraToImage>();
            snap.captureCamera = cam;
            snap.targetImage = raw;
        });
        host.LoadScene("WindowTestSnapshot");
        Assert.Equal(0, host.Run());

        // The scene gives the raw image no texture, so finding one proves that the snapshot ran
        // and delivered its result. IsType demands exactly this type, so a live RenderTexture
        // would fail.
        var picture = Assert.IsType<PixelTexture>(raw!.Texture);
        // Rows of this texture count from the bottom, so 400 is above 100. In the decoded
        // screenshot they count from the top, so there the upper sample has the smaller y.
        Color top = picture.GetPixel(256, 400), bottom = picture.GetPixel(256, 100);
        Assert.True(top.G > 0.9f && top.R < 0.1f && top.B < 0.1f, $"upper middle of the picture is {top}, not the green bar");
        Assert.True(bottom.B > 0.9f && bottom.G < 0.1f, $"lower middle of the picture is {bottom}, not the background");

        // the raw image (screen 100..300 x 50..250) shows the picture upright: green above, blue below
        using var bmp = SKBitmap.Decode(png);
        // Both samples lie 30 px inside the image's edges, at 50 + 30 and 250 - 30.
        var shownTop = bmp.GetPixel(200, 80);
        var shownBottom = bmp.GetPixel(200, 220);
        Assert.True(shownTop.Green > 200 && shownTop.Blue < 60, $"top of the shown picture {shownTop}");
        Assert.True(shownBottom.Blue > 200 && shownBottom.Green < 60, $"bottom of the shown picture {shownBottom}");
        host.Dispose();
        Application.ResetForTests();
    }
}

/// <summary>
/// Carries no window trait or skip, since these cases need the display to be missing.
/// </summary>
public class NoDisplayTests
{
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":239", "cannot connect to the display ':239'")]
    public void Without_a_display_the_game_says_so_and_exits_instead_of_crashing(string? display, string message)
    {
        // A null display makes RunGameOn remove DISPLAY from the child's environment.
        // WAYLAND_DISPLAY is removed in both cases, so the game cannot open a window that way
        // instead. The second case relies on no server running at :239.
        var (code, _, err) = WindowDisplay.RunGameOn(display, "--frames", "1", "--data", Path.Combine(Path.GetTempPath(), "he-nodisplay"));
        Assert.Equal(1, code);
        Assert.Contains(message, err);
    }
}

public class KeyMapTests
{
    [Fact]
    public void Every_engine_key_has_a_window_key()
    {
        // Map only goes from window key to engine key, so each engine key is searched for among
        // the results of all window keys. A KeyCode added without a mapping shows up here; None
        // stands for no key and is left out.
        var missing = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None)
            .Where(k => !Enum.GetValues<KeyboardKey>().Any(r => InputPump.Map(r) == k)).ToList();
        Assert.Empty(missing);
    }

    /// <summary>
    /// The test above would still pass if two keys were swapped; these pairs pin the direction,
    /// mostly where the two enums use different names, such as Grave and BackQuote.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.W, KeyCode.W)]
    [InlineData(KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(KeyboardKey.Zero, KeyCode.Alpha0)]
    [InlineData(KeyboardKey.Kp9, KeyCode.Keypad9)]
    [InlineData(KeyboardKey.Enter, KeyCode.Return)]
    [InlineData(KeyboardKey.F12, KeyCode.F12)]
    [InlineData(KeyboardKey.Grave, KeyCode.BackQuote)]
    public void Keys_map_by_the_printed_key(KeyboardKey key, KeyCode expected) => Assert.Equal(expected, InputPump.Map(key));
}
