/*
 * Starts the game as its own process on a named scene, has it save a screenshot at a given game
 * time, and checks pixels of that image. Shot produces the bitmap and Bright measures text by
 * counting near-white pixels in a rectangle. The coordinates are absolute, so they depend on the
 * window size the game uses when no size flag is passed.
 */
using SkiaSharp;

namespace Engine.Raylib.Tests;

/// <summary>The drive road in the real window: the car display while driving, and a staged dialog.</summary>
[Trait("Category", "Window")]
public class DriveWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "he-window-tests", Guid.NewGuid().ToString("N"));

    public DriveWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private SKBitmap Shot(string scene, string at)
    {
        var png = Path.Combine(_dir, scene + ".png");
        var (code, stdout, stderr) = WindowDisplay.RunGame("--scene", scene, "--screenshot", png, "--at", at, "--data", Path.Combine(_dir, "data"));
        // Both output streams go into the message, since the process is gone by the time a failure
        // is read. The caller owns the returned bitmap and disposes it.
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        return SKBitmap.Decode(png);
    }

    /// <summary>
    /// The right and bottom edges are exclusive: 590 to 690 by 625 to 685 covers 100 x 60 = 6000
    /// pixels. A channel value of 200 does not count, 201 does.
    /// </summary>
    private static int Bright(SKBitmap bmp, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = bmp.GetPixel(x, y);
                if (c.Red > 200 && c.Green > 200 && c.Blue > 200) n++;
            }
        return n;
    }

    [WindowFact]
    public void Driving_shows_the_speed_figure_at_the_bottom_and_the_car_ahead()
    {
        using var bmp = Shot("DriveTour", "5");
        var panel = bmp.GetPixel(530, 700);
        // The panel must be dark at a point beside the figure, so that the bright pixels counted
        // next stand for the digits and not for a pale background.
        Assert.True(panel.Red < 60 && panel.Green < 60 && panel.Blue < 60, $"display panel pixel is {panel}");
        Assert.True(Bright(bmp, 590, 625, 690, 685) > 100, "the speed figure is drawn");
        var body = bmp.GetPixel(640, 470);
        Assert.True(body.Red > 120 && body.Green < 60, $"the red car from behind: {body}");
    }

    [WindowFact]
    public void A_staged_dialog_shows_its_lines_as_bubbles_on_both_sides()
    {
        using var bmp = Shot("DriveTalk", "4.5");
        Assert.True(Bright(bmp, 70, 540, 570, 615) > 40, "the left bubble's text");
        Assert.True(Bright(bmp, 710, 330, 1210, 405) > 40, "the right bubble's text");
    }
}
