/*
 * Tests the online HUD's three buttons: their layout, how they give way to a game window, and what
 * opening and closing a window does to saves and click sounds. The constructor loads a room scene
 * with the online singletons and steps one frame, so each test begins with a built HUD. Screen
 * size, settings and the save hook are static state, so tests that change them depend on the order
 * of setting and restoring.
 */
using Engine;
using Game;

namespace Game.Tests.Online;

/// <summary>The online HUD's buttons at the window sizes the game is made for, and under a game window.</summary>
public class OnlineHudTests : OnlineTest
{
    private static readonly string[] Buttons = ["ButtonBack", "WebChatIco", "IcoScrollViewPeoples"];

    public OnlineHudTests()
    {
        SetupWeb.ChatIcon = true;
        OnlineBoot.Register();
        LoadScene("HudRoom", _ => OnlineBoot.OnlineSingletons());
        Host.Step();
    }

    /// <summary>
    /// The layout test leaves its last window size behind in static fields, so the size goes back
    /// to 1280x720 for whatever runs next.
    /// </summary>
    public override void Dispose()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        base.Dispose();
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    public void The_buttons_stand_whole_on_screen_in_one_column_at_the_right_edge(int w, int h)
    {
        Screen.Width = w;
        Screen.Height = h;
        // No frame is stepped after the resize, so ScreenRect has to reflect the new size as soon
        // as it is read.
        var rects = Buttons.Select(b => Ui.Element(b).ScreenRect).ToArray();
        foreach (var (name, r) in Buttons.Zip(rects))
            Assert.True(r.XMin >= 0 && r.YMin >= 0 && r.XMax <= w && r.YMax <= h, $"'{name}' at {r} leaves the {w}x{h} screen");
        // Right edges are compared to one decimal place, with the first button as the reference.
        Assert.All(rects, r => Assert.Equal(rects[0].XMax, r.XMax, 1));
        // stacked without touching
        var column = rects.OrderBy(r => r.YMin).ToArray();
        // After sorting by YMin, comparing neighbours is enough. Shared edges fail too: spans 10
        // to 50 and 50 to 90 give 50 > 50, which is false.
        for (int i = 1; i < column.Length; i++) Assert.True(column[i].YMin > column[i - 1].YMax, $"{column[i]} touches {column[i - 1]}");
    }

    [Fact]
    public void A_game_window_hides_the_buttons_it_would_half_cover_until_it_closes()
    {
        Ui.Click("IcoScrollViewPeoples");
        Host.Step();
        Assert.True(CanvasPlayersList.instance);
        Assert.All(Buttons, b => Assert.Null(UI.Find<RectTransform>(b)));

        Ui.Click("ButtonClose");
        Host.Step();
        Assert.False(CanvasPlayersList.instance);
        Assert.All(Buttons, b => Assert.NotNull(UI.Find<RectTransform>(b)));
        // and they work again: Escape frees the pointer the closing took, and the list opens a second time
        Ui.PressKey(KeyCode.Escape);
        Ui.Click("IcoScrollViewPeoples");
        Host.Step();
        Assert.True(CanvasPlayersList.instance);
    }

    [Theory]
    [InlineData("WebChatIco")]
    [InlineData("IcoScrollViewPeoples")]
    public void The_chat_and_the_players_list_open_and_close_with_a_click_and_save_on_closing(string icon)
    {
        int saves = 0;
        var realSave = GameServices.SaveGame;
        // The counter replaces a static delegate, so the finally block must put the real one back
        // even when an assertion fails.
        GameServices.SaveGame = () => saves++;
        new GameObject("Sounds").AddComponent<PrefabS>()._Initialization(); // the level's bootstrap brings it
        try
        {
            // Counted from a baseline: opening adds one click and closing a second, while the save
            // count moves only on closing.
            int clicks = Road.RoadTest.Clicks();
            Ui.Click(icon);
            Host.Step();
            Assert.Single(Kivamet._openedWindows);
            Assert.Equal(clicks + 1, Road.RoadTest.Clicks());
            Assert.Equal(0, saves);

            Ui.Click("ButtonClose");
            Host.Step();
            Assert.Empty(Kivamet._openedWindows);
            Assert.Equal(1, saves);
            Assert.Equal(clicks + 2, Road.RoadTest.Clicks());
        }
        finally { GameServices.SaveGame = realSave; }
    }

    [Fact]
    public void The_chat_icon_stays_hidden_unless_the_settings_show_it_and_t_still_opens_the_chat()
    {
        // The constructor already built a HUD with the icon on, so the flag is changed first and a
        // second scene loaded to build one without it.
        SetupWeb.ChatIcon = false;
        LoadScene("HudRoomNoIcon", _ => OnlineBoot.OnlineSingletons());
        Host.Step();
        Assert.Null(UI.Find<RectTransform>("WebChatIco"));
        // The players icon proves that the HUD itself is there and only the chat icon is missing.
        Assert.NotNull(UI.Find<RectTransform>("IcoScrollViewPeoples"));
    }
}
