/*
 * Opens the menu and the settings window at several window sizes and compares the rectangles of
 * their controls with the screen. Screen.Width and Screen.Height are static, so OpenMenuAt sets
 * them before the scene is loaded and Dispose puts 1280x720 back after each case. AssertOnScreen
 * is the common check, and the menu test adds exact distances for the controls in the corners.
 */
using Engine;

namespace Game.Tests.Road;

/// <summary>The road's screens at the smallest and largest windows the game is made for.</summary>
public class ScreenSizeTests : RoadGameTest
{
    /// <summary>
    /// xUnit calls this after each case, a failed one included, so the next test starts with the
    /// usual size.
    /// </summary>
    public override void Dispose()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        base.Dispose();
    }

    private void OpenMenuAt(int w, int h)
    {
        Screen.Width = w;
        Screen.Height = h;
        MainSceneController._LoadOnce = true;
        Host.LoadScene("Main");
        Shown("ButtonPlay");
    }

    private static void AssertOnScreen(RectTransform rt)
    {
        // Half a pixel of slack on each side lets rounded layout values pass.
        var r = rt.ScreenRect;
        Assert.True(r.XMin >= -0.5f && r.YMin >= -0.5f && r.XMax <= Screen.Width + 0.5f && r.YMax <= Screen.Height + 0.5f,
            $"'{rt.GameObject.Name}' at {r} leaves the {Screen.Width}x{Screen.Height} screen");
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void Every_control_of_the_main_menu_is_on_screen_and_the_corner_ones_keep_to_their_corners(int w, int h)
    {
        SetupMain._linkYotube = "https://video.example/channel"; // a link button shows only with a page to open
        OpenMenuAt(w, h);
        var menu = EngineObject.FindObjectOfType<CanvasMainScene>()!;
        int checkedControls = 0;
        foreach (var g in menu.GetComponent<Canvas>()!.GetDrawList())
        {
            if (g.GameObject.Name == "Backdrop") continue;
            AssertOnScreen(g.RectTransform);
            checkedControls++;
        }
        // Guards the loop: an empty draw list would otherwise pass without anything having been
        // checked.
        Assert.True(checkedControls > 10);

        // The smaller ratio wins, so the layout fits in both directions: 800x600 gives min(0.625,
        // 0.833) = 0.625, and 2560x1080 gives min(2, 1.5) = 1.5.
        float scale = MathF.Min(w / 1280f, h / 720f);
        var setup = Ui.Element("ButtonSetup").ScreenRect;
        // The layout is 1280x720 measured from its centre, hence 640 and 360. The right edge keeps
        // 10 units from the border, which at 800x600 is 6.25 pixels, so XMax is 793.75.
        // Comparisons are to one decimal.
        Assert.Equal(w - (640 - 510 - 120) * scale, setup.XMax, 1);
        Assert.Equal(h - (360 - 300 - 28) * scale, setup.YMax, 1);
        var video = Ui.Element("ButtonYoutube").ScreenRect;
        Assert.Equal((640 - 560 - 55) * scale, video.XMin, 1);
        var policy = Ui.Element("ButtonPolicy").ScreenRect;
        Assert.Equal(w - (640 - 520 - 110) * scale, policy.XMax, 1);
        Assert.Equal((360 - 300 - 22) * scale, policy.YMin, 1);

        // the column in the middle grows with the window instead of floating in it
        var play = Ui.Element("ButtonPlay").ScreenRect;
        Assert.Equal(360 * scale, play.Width, 1);
        Assert.Equal(w / 2f, play.Center.X, 1);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void The_settings_window_opens_whole_on_screen(int w, int h)
    {
        OpenMenuAt(w, h);
        Ui.Click("ButtonSetup");
        Shown("TabCommon");
        AssertOnScreen(Ui.Element("Panel"));
        Ui.Click("ButtonClose");
    }
}
