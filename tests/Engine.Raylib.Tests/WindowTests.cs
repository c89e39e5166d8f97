using Raylib_cs;
using SkiaSharp;

namespace Engine.Raylib.Tests;

[Trait("Category", "Window")]
public class WindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "he-window-tests", Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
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
        Assert.Equal((1280, 720), (bmp.Width, bmp.Height));
        var colours = new HashSet<uint>();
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
    public void Screenshot_of_the_headless_first_scene_runs_and_bad_flags_fail()
    {
        var (code, _, err) = WindowDisplay.RunGame("--scene", "NoSuchScene");
        Assert.Equal(2, code);
        Assert.Contains("unknown scene", err);
        var png = Path.Combine(_dir, "first.png");
        (code, var stdout, err) = WindowDisplay.RunGame("--screenshot", png, "--frames", "3", "--data", Path.Combine(_dir, "data"), "--stats");
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{err}");
        Assert.True(File.Exists(png));
        Assert.Contains("stats summary:", err);
        Assert.Contains("start to first frame", err);
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [WindowFact]
    public void Closing_raises_the_quit_notice_once_and_keeps_the_screen_size()
    {
        // the window library reads the process environment, which Environment.SetEnvironmentVariable does not change
        Assert.Equal(0, setenv("DISPLAY", WindowDisplay.Display!, 1));
        Environment.SetEnvironmentVariable("DISPLAY", WindowDisplay.Display);
        Application.ResetForTests();
        int quits = 0;
        using var host = new WindowHost(new WindowOptions { Width = 800, Height = 600, Frames = 3, DataFolder = Path.Combine(_dir, "data"), Audio = false, LogToFile = false });
        Application.Quitting += () => quits++;
        host.AddStandardParts();
        SceneManager.Register("WindowTestEmpty", _ => new GameObject("Nothing"));
        host.LoadScene("WindowTestEmpty");
        Assert.Equal(0, host.Run());
        host.Dispose();
        Assert.Equal(1, quits);
        Assert.Equal((800, 600), (Screen.Width, Screen.Height));
        Assert.NotNull(host.StartToFirstFrame);
        Application.ResetForTests();
    }
}

public class NoDisplayTests
{
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":239", "cannot connect to the display ':239'")]
    public void Without_a_display_the_game_says_so_and_exits_instead_of_crashing(string? display, string message)
    {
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
        var missing = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None)
            .Where(k => !Enum.GetValues<KeyboardKey>().Any(r => InputPump.Map(r) == k)).ToList();
        Assert.Empty(missing);
    }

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
