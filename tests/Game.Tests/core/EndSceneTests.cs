/*
 * Plays the two closing scenes, GameOver and Win, on simulated time and checks when they save,
 * show their windows and return to the Main scene. The constructor wraps the static save hook in a
 * counter and Dispose puts it back, so each test starts counting from zero. Time moves only
 * through the host's steps and runs, which is why the tests can check just before and just after a
 * deadline.
 */
using Engine;

namespace Game.Tests.Road;

public class EndSceneTests : RoadGameTest
{
    private int _saves;
    /// <summary>
    /// Kept so that the wrapper still performs the real save and Dispose can restore it.
    /// </summary>
    private readonly Action? _realSave;

    public EndSceneTests()
    {
        _realSave = GameServices.SaveGame;
        GameServices.SaveGame = () => { _saves++; _realSave?.Invoke(); };
    }

    /// <summary>
    /// The hook is static, so without this a later test would still call this instance's counter.
    /// </summary>
    public override void Dispose()
    {
        GameServices.SaveGame = _realSave;
        base.Dispose();
    }

    [Fact]
    public void Game_over_saves_after_1_s_shows_its_window_1_s_later_and_nothing_before()
    {
        Host.LoadScene("GameOver");
        // The runs stop at 0.95, 1.05, 1.90 and 2.05 s, on either side of the save at 1 s and the
        // window at 2 s.
        Host.RunFor(0.95f);
        Assert.Equal(0, _saves);
        Host.RunFor(0.1f);
        Assert.Equal(1, _saves);
        Host.RunFor(0.85f);
        Assert.Null(EngineObject.FindObjectOfType<ControllerSceneGameOver>());
        Host.RunFor(0.15f);
        Assert.NotNull(EngineObject.FindObjectOfType<ControllerSceneGameOver>());
        Assert.Equal(1, _saves);
    }

    [Fact]
    public void The_closing_line_is_one_of_the_five_in_the_current_language_and_all_five_occur()
    {
        Kivamet._Language = "Russian";
        var seen = new HashSet<string>();
        // The line is picked at random, so the scene is reloaded until five different lines have
        // appeared, at most 60 times.
        for (int i = 0; i < 60 && seen.Count < 5; i++)
        {
            Host.LoadScene("GameOver");
            Shown("ButtonExit", 3f);
            seen.Add(UI.Find<Text>("Text")!.Value);
        }
        // Text ids 124 to 128, looked up in the language set above.
        var lines = Enumerable.Range(124, 5).Select(KivametTranslateConts.Get).ToHashSet();
        Assert.Equal(lines, seen);
        Assert.DoesNotContain("This is the End of Your Adventure.", seen);
    }

    [Fact]
    public void The_exit_shows_the_overlay_at_once_and_loads_the_menu_2_s_later_with_the_cursor_free_meanwhile()
    {
        Host.LoadScene("GameOver");
        Shown("ButtonExit", 3f);
        // Locked on purpose, so that the next step has to free it.
        Cursor.LockState = CursorLockMode.Locked;
        Host.Step();
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
        int clicks = RoadTest.Clicks();
        Ui.Click("ButtonExit");
        Assert.NotNull(GameObject.Find("LoadingCanvas"));
        Host.Step();
        Assert.Equal(clicks + 1, RoadTest.Clicks());
        Assert.InRange(Reach("Main"), 1.9f, 2.02f);
    }

    [Fact]
    public void Win_shows_the_result_window_after_2_s_with_the_cursor_free_throughout_and_grants_at_least_1()
    {
        Host.LoadScene("Win");
        Host.Step(); // the first start-up loads the save
        // Money equal to the start money means nothing was earned, so the 1 granted is the
        // minimum: 40 becomes 41, both in memory and in the stored value.
        MoneyManager._SetMoney(40);
        LoadGame._StartMoney = 40;
        // The loop ends shortly before the window is due and the 0.2 s after it crosses that
        // moment.
        for (int i = 1; i < 110; i++)
        {
            Cursor.LockState = CursorLockMode.Locked;
            Host.Step();
            Assert.Equal(CursorLockMode.None, Cursor.LockState);
            Assert.Null(EngineObject.FindObjectOfType<CanvasWinScene>());
        }
        Host.RunFor(0.2f);
        Assert.NotNull(EngineObject.FindObjectOfType<CanvasWinScene>());
        Host.Step();
        Assert.Equal(1, ControllerSceneWin._moneyWin);
        Assert.Equal(41, MoneyManager._GetMoney());
        Assert.Equal(41, SPlayerPrefs.GetInt("_Money", 0));
        Shown("ButtonOk", 4.1f);
        // the interstitial card and the rating question may stand over the window
        Host.RunFor(6f);
        foreach (var over in new[] { "ButtonAdClose", "ButtonLater" })
            if (UI.Find<RectTransform>(over) != null) { Ui.Click(over); Host.Step(); }
        Ui.Click("ButtonOk");
        Assert.InRange(Reach("Main"), 1.9f, 2.02f);
    }
}
