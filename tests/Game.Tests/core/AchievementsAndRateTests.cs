/*
 * Exercises the achievements window and the rating window by spawning each from its resource
 * template or opening it from the main menu, stepping frames and clicking buttons by name. Results
 * are read from the row and star objects, from static game state such as the open-window list and
 * the pause flag, and from the answer kept in SPlayerPrefs. A window gets a frame after spawning
 * before its content is checked, and a closed one is recognised by its object reference turning
 * false.
 */
using Engine;
using Game.Tests.Road;

namespace Game.Tests.Core;

public class AchievementsAndRateTests : RoadGameTest
{
    private void Bootstrapped() => LoadScene("ServicesScene", _ => new GameObject("Bootstrap", typeof(LoadPromo)));

    [Fact]
    public void The_achievements_window_lists_visible_records_with_progress_only_while_open_and_above_one()
    {
        Bootstrapped();
        Host.Step();
        string title = Translate.Get(12);
        // Five records give three rows: both hidden ones drop out, even the completed one. The
        // counter is missing where the maximum is 1 and where the record is completed, so only the
        // 3 of 10 record shows it.
        Kivamet._Achivments = new List<Achivments>
        {
            new() { _IDtranslate = 12, _CountMax = 1, _Count = 0 },
            new() { _IDtranslate = 12, _CountMax = 10, _Count = 3 },
            new() { _IDtranslate = 12, _CountMax = 5, _Count = 5, _Completed = true },
            new() { _IDtranslate = 12, _CountMax = 10, _Count = 1, _Hidden = true },
            new() { _IDtranslate = 12, _CountMax = 2, _Count = 0, _Completed = true, _Hidden = true },
        };
        var window = Resources.Spawn(CanvasAchivements.PathTemplate)!;
        Host.Step();
        var rows = window.GetComponentsInChildren<CanvasAchivementsItem>(true);
        Assert.Equal(new[] { (title, false), (title + " (3/10)", false), (title, true) },
            rows.Select(r => (r._Text!.Value, r._Complete!.ActiveSelf)).ToArray());

        // built once: later progress does not change the open list
        Kivamet._Achivments[1]._Count = 4;
        Host.Step();
        Assert.Equal(title + " (3/10)", rows[1]._Text!.Value);

        int clicks = RoadTest.Clicks();
        Ui.Click("ButtonClose");
        Host.Step();
        Assert.False(window);
        Assert.Equal(clicks + 1, RoadTest.Clicks());
        Assert.Empty(Kivamet._openedWindows);
        Assert.False(Kivamet._GamePause);
    }

    [Fact]
    public void The_main_menu_opens_one_achievements_window_at_a_time()
    {
        MainSceneController._LoadOnce = true;
        Host.LoadScene("Main");
        Shown("ButtonAchivements");
        Ui.Click("ButtonAchivements");
        Host.Step();
        var menu = EngineObject.FindObjectOfType<CanvasMainScene>()!;
        // The second opening calls the handler directly while the first window is still up, so the
        // single window found must come from the menu's own check.
        menu._Achivements();
        Host.Step();
        Assert.Single(EngineObject.FindObjectsOfType<CanvasAchivements>());
    }

    private CanvasRate OpenRate()
    {
        var go = Resources.Spawn(CanvasRate.PathTemplate)!;
        Host.Step();
        return go.GetComponent<CanvasRate>()!;
    }

    [Theory]
    [InlineData(5, 45, true)]
    [InlineData(4, 45, true)]
    [InlineData(3, 123, false)]
    [InlineData(1, 123, false)]
    [InlineData(0, 123, false)]
    public void Rating_stores_the_answer_and_opens_the_store_only_for_four_or_five_stars(int stars, int answer, bool opens)
    {
        SetupMain._linkStore = "https://store.example/app?id=";
        Bootstrapped();
        var rate = OpenRate();
        Assert.All(rate._Stars, s => Assert.Equal(0.1f, s!.Color.A));
        if (stars > 0) rate._Rate(stars);
        // With 3 stars the first three images have alpha 1 and the last two stay at 0.1; with 0
        // stars nothing is lit.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < stars ? 1f : 0.1f), rate._Stars.Select(s => s!.Color.A));
        Ui.Click("ButtonRate");
        Host.Step();
        Assert.False(rate);
        // Four and five stars store 45, anything lower stores 123, including a press with no star
        // chosen.
        Assert.Equal(answer, SPlayerPrefs.GetInt(CanvasRate.Key, 0));
        Assert.Equal(opens ? new[] { "https://store.example/app?id=" + CanvasRate.AppIdentifier } : Array.Empty<string>(), Application.OpenedUrls);
    }

    [Theory]
    [InlineData(45)]
    [InlineData(123)]
    public void A_stored_answer_closes_the_window_at_its_start(int stored)
    {
        Bootstrapped();
        SPlayerPrefs.SetInt(CanvasRate.Key, stored);
        var rate = OpenRate();
        Host.Step();
        Assert.False(rate);
    }

    [Fact]
    public void Later_closes_every_rate_window_of_this_run_stores_nothing_and_the_question_returns_after_a_restart()
    {
        Bootstrapped();
        var rate = OpenRate();
        int clicks = RoadTest.Clicks();
        Ui.Click("ButtonLater");
        Host.Step();
        Assert.False(rate);
        Assert.Equal(clicks + 1, RoadTest.Clicks());
        // Nothing was stored, so this second window can close itself only because the choice is
        // remembered for the running process.
        var again = OpenRate();
        Host.Step();
        Assert.False(again);

        FreshProcess();
        Bootstrapped();
        Assert.Equal(0, SPlayerPrefs.GetInt(CanvasRate.Key, 0));
        var asked = OpenRate();
        Host.Step();
        Assert.True(asked);
    }
}
