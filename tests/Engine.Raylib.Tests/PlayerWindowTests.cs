/*
 * Runs the game as a separate process in the WalkAround scene, has it save a screenshot at game
 * time 2 and tests single pixels of that picture. Both tests go through Check, which differs only
 * in passing --mobile, so the pixel positions must hold for both layouts.
 */
using SkiaSharp;

namespace Engine.Raylib.Tests;

/// <summary>The walk-around room in the real window: the HUD on the desktop, the sticks only on phones.</summary>
[Trait("Category", "Window")]
public class PlayerWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so walk.png can never be the picture of the other
    /// test.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "he-window-tests", Guid.NewGuid().ToString("N"));

    public PlayerWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private SKBitmap Shot(params string[] extra)
    {
        var png = Path.Combine(_dir, "walk.png");
        var args = new List<string> { "--scene", "WalkAround", "--screenshot", png, "--at", "2", "--data", Path.Combine(_dir, "data") };
        args.AddRange(extra);
        var (code, stdout, stderr) = WindowDisplay.RunGame(args.ToArray());
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        return SKBitmap.Decode(png);
    }

    [WindowFact]
    public void On_the_desktop_the_view_shows_the_health_bar_and_no_stick() => Check(mobile: false);

    [WindowFact]
    public void In_the_phone_layout_the_move_stick_shows_too() => Check(mobile: true);

    private void Check(bool mobile)
    {
        using var bmp = mobile ? Shot("--mobile") : Shot();
        var health = bmp.GetPixel(120, 28);
        Assert.True(health.Red > 180 && health.Green < 80, $"health bar pixel is {health}");
        // the knob of the move stick, light grey, in the lower left
        var knob = bmp.GetPixel(160, 573);
        bool light = knob.Red > 150 && knob.Green > 150 && knob.Blue > 150;
        // One comparison works both ways: the pixel must be light with --mobile and must not be
        // light without it.
        Assert.True(light == mobile, $"stick knob pixel is {knob} (phone layout: {mobile})");
    }
}
