/*
 * Covers the scenes on either side of a level: the promo, whose five shots or skip button lead to
 * Game, and the win screen, which pays the player and returns to Main. The promo's timing tests
 * load the real scene and compare simulated time with its timetable. The camera and win tests use
 * a bare scene and spawn only the piece they check. Waits come in pairs just before and just after
 * an expected moment, so a changed delay shows up in one of them.
 */
using Engine;

namespace Game.Tests.Escape;

public class PromoAndWinTests : WorldTest
{
    private readonly UITestDriver _ui;

    public PromoAndWinTests()
    {
        _ui = new UITestDriver(Host);
    }

    private static string Active => SceneManager.ActiveScene.Name;

    /// <summary>
    /// Looks the promo up afresh on each call, so it works only while the promo scene is loaded.
    /// </summary>
    private static bool[] Shots()
    {
        var p = MatrelPromo.instance!;
        return new[] { p._Promo1, p._Promo2, p._Promo3, p._Promo4, p._Promo5 }.Select(s => s!.ActiveSelf).ToArray();
    }

    /// <summary>
    /// Gives the number of the first active shot, counted from 1. With none on, IndexOf returns -1
    /// and this gives 0.
    /// </summary>
    private static int ShotOn() => Array.IndexOf(Shots(), true) + 1;

    [Fact]
    public void Unskipped_the_shots_change_at_5_15_and_20_s_the_strike_ends_shot_4_and_the_level_comes_6_46_s_after_shot_5()
    {
        Host.LoadScene("Promo");
        Host.Step();
        // The step above has already moved the clock one frame, so a frame is taken off to get the
        // time the scene began.
        float start = Time.Now - Host.FrameTime;
        Assert.Equal(new[] { true, false, false, false, false }, Shots());
        (float At, int Shot)[] timetable = { (4.9f, 1), (5.1f, 2), (14.9f, 2), (15.1f, 3), (19.9f, 3), (20.1f, 4) };
        foreach (var (at, shot) in timetable)
        {
            // Waits until a moment measured from the start, not for a fixed length, so rounding to
            // whole frames does not add up over the timetable.
            Host.RunFor(start + at - Time.Now);
            Assert.Equal(shot, ShotOn());
        }
        var bot = MatrelPromo.instance!._Bot0!;
        // Shot 4 is on by now, and its bot must be switched on and walking.
        Assert.True(bot.Enabled);
        Assert.True(bot.GetComponent<Animator>()!.GetBool("walk"));

        var hunter = EngineObject.FindObjectOfType<PromoMatrel>()!;
        var camera = hunter._CameraPlayer!.Transform.Position;
        // The hunter starts at -1 and the strike is state 2, which the next wait looks for.
        Assert.Equal(-1, hunter._State);
        Assert.True(Host.RunUntil(() => hunter._State == 2, 30f), "the hunter never struck");
        float struck = Time.Now;
        Assert.True(Time.Now - start > 30f);
        Assert.InRange(Vector3.Distance(hunter.Transform.Position, camera), 0f, 4.6f);
        // the camera is higher than the hunter: she turns about the vertical only
        Assert.Equal(0f, hunter.Transform.Forward.Y, 4);
        Assert.Same(hunter._materialFaceMatrel, hunter._skinnedMeshRenderer!.Material);

        Assert.True(Host.RunUntil(() => ShotOn() == 5, 2f));
        // Shot 5 follows the strike by about 1.05 s; the range is three frames wide at 60 frames a
        // second.
        Assert.InRange(Time.Now - struck, 1.03f, 1.08f);
        Assert.True(Host.RunUntil(() => Active == "Game", 8f));
        // Adds both delays, 1.05 + 6.46 = 7.51 s after the strike, and accepts 7.49 to 7.55.
        Assert.InRange(Time.Now - struck, 1.05f + 6.44f, 1.05f + 6.5f);
    }

    [Fact]
    public void The_skip_button_comes_after_half_a_second_raises_one_skip_and_the_level_loads_1_46_s_later()
    {
        int skips = 0;
        Host.LoadScene("Promo");
        Host.Step();
        EventManager.StartListening("SkipPromo", _ => skips++);
        // No button at 0.45 s, one at 0.55 s, which brackets the half second.
        Host.RunFor(0.45f);
        Assert.Null(UI.Find<RectTransform>("ButtonSkip"));
        Host.RunFor(0.1f);
        Assert.NotNull(UI.Find<RectTransform>("ButtonSkip"));
        _ui.Click("ButtonSkip");
        float skipped = Time.Now;
        Assert.Equal(1, skips);
        // The swap from skip canvas to loading canvas is checked right after the click, before any
        // wait for the level.
        Assert.Null(GameObject.Find("CanvasSkipPromo"));
        Assert.NotNull(GameObject.Find("LoadingCanvas"));
        Assert.True(Host.RunUntil(() => Active == "Game", 3f));
        Assert.InRange(Time.Now - skipped, 1.42f, 1.5f);
    }

    [Fact]
    public void A_glide_moves_fast_while_far_eases_near_and_lands_exactly()
    {
        LoadScene("Glide", _ => { });
        var dest = new GameObject("Dest");
        dest.Transform.Position = new Vector3(0, 0, 10);
        var glide = Make<PromoMoveCameraToObject>("Cam", Vector3.Zero);
        glide.destination = dest;
        Host.Step();
        // One frame at the starting 4 m/s covers 4/60, about 0.067 m.
        Assert.InRange(glide.Transform.Position.Z, 4f / 60f - 1e-4f, 4f / 60f + 1e-4f);
        Assert.True(glide.peakSpeed > 4f);
        Host.RunFor(1.9f);
        float peak = glide.peakSpeed;
        // At z = 9 the camera is 1 m from its end, where easing starts. Its speed must then lie
        // between 1.5 and the peak reached on the way.
        Assert.True(Host.RunUntil(() => glide.Transform.Position.Z >= 9f, 3f));
        Host.Step();
        Assert.InRange(glide.currentSpeed, 1.5f, peak);
        // Compares for exact equality, so creeping ever closer would not pass. The half second
        // after it shows that the camera also stays there.
        Assert.True(Host.RunUntil(() => glide.Transform.Position == dest.Transform.Position, 2f));
        Host.RunFor(0.5f);
        Assert.Equal(dest.Transform.Position, glide.Transform.Position);

        // exactly at the easing distance it eases (the far branch needs strictly more)
        var near = Make<PromoMoveCameraToObject>("Near", new Vector3(0, 0, 9));
        near.destination = dest;
        Host.Step();
        // An unchanged 4 shows the easing branch ran: in the far branch one frame was enough to
        // lift peakSpeed above 4.
        Assert.Equal(4f, near.currentSpeed, 3);
    }

    [Fact]
    public void The_walking_camera_bobs_and_steps_every_metre_by_floor_and_settles_back_when_it_stops()
    {
        LoadScene("Walk", _ => new GameObject("Bootstrap", typeof(LoadPromo)));
        // The object's name is what the walker reports as its floor. The box is 0.1 m thick and
        // centred at -0.05, so its top lies at height 0, right under the walker.
        var floor = ModelBuilder.Primitive(PrimitiveKind.Box, "WoodHome", null, new Vector3(0, -0.05f, 0), new Vector3(20, 0.1f, 20), Color.White);
        floor.AddComponent<BoxCollider>();
        var steps = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // Registers four step sounds, 0 to 3, under the set chosen for this floor, so the
            // steps have templates to spawn.
            string path = PromoMoveCameraUpDown.StepSet("WoodHome") + i;
            Resources.Register(path, () => new GameObject("step"));
        }
        var walker = Make<PromoMoveCameraUpDown>("Walker", Vector3.Zero);
        var child = new GameObject("Cam");
        child.Transform.SetParent(walker.Transform, false);
        // The rest position: after the walk the bob has to bring the camera back to this 1.6 m.
        child.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        walker.childTransform = child.Transform;
        walker._PlaySound = true;
        Host.Step();
        // 150 frames of 0.02 m make 3 m, a walking pace of 1.2 m/s.
        for (int f = 0; f < 150; f++)
        {
            walker.Transform.Position += new Vector3(0, 0, 1.2f / 60f);
            Host.Step();
        }
        Assert.Equal("WoodHome", walker._NameFloor);
        // 3 m walked: a step after each metre, the first of them index 1
        int pooled = EngineObject.FindObjectsOfType<Transform>().Count(t => t.Name.StartsWith("[Pooled] step", StringComparison.Ordinal));
        Assert.Equal(2, pooled);
        Assert.Equal(2, walker._nextStep);
        Host.RunFor(2f);
        Assert.InRange(Vector3.Distance(new Vector3(0, 1.6f, 0), child.Transform.LocalPosition), 0f, 1e-3f);

        var quiet = Make<PromoMoveCameraUpDown>("Quiet", new Vector3(5, 0, 0));
        Host.Step();
        // Ten metres without _PlaySound set: the walker moves but its step index stays at 0.
        for (int f = 0; f < 200; f++) { quiet.Transform.Position += new Vector3(0, 0, 0.05f); Host.Step(); }
        Assert.Equal(0, quiet._nextStep);
    }

    /// <summary>
    /// The prize is the money gained since the start, but at least 1, and is added on top. From 40
    /// to 42 pays 2 and ends at 44; from 40 down to 30 would be -10, so it pays 1 and ends at 31.
    /// </summary>
    [Theory]
    [InlineData(40, 40, 1, 41)]
    [InlineData(40, 30, 1, 31)]
    [InlineData(40, 41, 1, 42)]
    [InlineData(40, 42, 2, 44)]
    [InlineData(0, 50, 50, 100)]
    public void The_win_screen_pays_the_money_won_once_more_at_least_1(int startMoney, int money, int won, int after)
    {
        LoadScene("WinTest", _ => new GameObject("Bootstrap", typeof(LoadPromo)));
        Host.Step();
        // These values must be in place before the screen's first frame, which works out the prize
        // from them.
        LoadGame._StartMoney = startMoney;
        MoneyManager._SetMoney(money);
        LoadGame._TimeGame = 125.4f;
        Kivamet._LevelPlayer = 3;
        var w = Resources.Spawn(WorldTemplates.PathCanvasWinScene)!.GetComponent<CanvasWinScene>()!;
        Host.Step();
        Assert.Equal(won, ControllerSceneWin._moneyWin);
        Assert.Equal(after, MoneyManager._GetMoney());
        // The new sum must reach the saved preferences as well as the running game.
        Assert.Equal(after, SPlayerPrefs.GetInt("_Money", 0));
        Assert.Equal("+" + won, w._CoinsValue!.Value);
        Assert.Equal(FFunc.__TimeFormatter(125.4f, false), w._TimeGameValue!.Value);
        Assert.Equal(4, Kivamet._LevelPlayer);
        // Any of the five texts 129 to 133 is accepted.
        Assert.Contains(w._Text!.Value, Enumerable.Range(129, 5).Select(FrameworkText));
        Assert.True(CanvasControll._showCursorAlways);
    }

    [Fact]
    public void OK_comes_after_the_interstitial_at_4_s_and_goes_to_the_menu_2_s_later()
    {
        LoadScene("WinTest", _ => new GameObject("Bootstrap", typeof(LoadPromo)));
        var ads = Core.AdProbe.Install();
        Host.Step();
        // With this off the win leaves the level at 0, unlike the payment test, where it goes from
        // 3 to 4.
        Kivamet._changeLevelUp = false;
        Resources.Spawn(WorldTemplates.PathCanvasWinScene);
        Host.Step();
        Assert.Equal(0, Kivamet._LevelPlayer);
        // The waits add up to 1.9, 2.1, 3.9 and 4.1 s: the ad is asked for at about 2 s and the
        // buttons come at about 4 s.
        Host.RunFor(1.9f);
        Assert.Equal(0, ads.Asked);
        Host.RunFor(0.2f);
        Assert.True(ads.Asked >= 1);
        Host.RunFor(1.8f);
        Assert.Null(UI.Find<RectTransform>("ButtonOk"));
        Host.RunFor(0.2f);
        Assert.NotNull(UI.Find<RectTransform>("ButtonOk"));
        Assert.NotNull(UI.Find<RectTransform>("ButtonDouble"));
        // the interstitial's loading overlay stands over the window until the ad has shown
        Assert.True(Host.RunUntil(() => GameObject.Find("Load") == null, 11f));
        // Collects the names of active canvases above order 10 that block input, so a failure
        // shows which one would take the click.
        var over = EngineObject.FindObjectsOfType<Canvas>().Where(c => c.BlocksInput && c.SortOrder > 10 && c.GameObject.ActiveInHierarchy).Select(c => c.Name);
        Assert.Empty(over);
        _ui.Click("ButtonOk");
        float clicked = Time.Now;
        Assert.True(Host.RunUntil(() => Active == "Main", 3f));
        Assert.InRange(Time.Now - clicked, 1.95f, 2.05f);
    }

    [Fact]
    public void The_double_offer_names_reward_5_each_press_and_opens_one_offer_window()
    {
        var rewards = new List<(int, string)>();
        // Records the number and text of each call, so both presses can be compared.
        LevelHooks.SetPendingReward = (n, d) => rewards.Add((n, d));
        LoadScene("WinTest", _ => new GameObject("Bootstrap", typeof(LoadPromo)));
        var w = Resources.Spawn(WorldTemplates.PathCanvasWinScene)!.GetComponent<CanvasWinScene>()!;
        // Waits until just past 4 s, when the buttons are up.
        Host.RunFor(4.1f);
        w._x2Coins();
        Assert.False(w._Buttonx2!.ActiveSelf);
        var offer = w._messageReward;
        Assert.True(offer);
        w._x2Coins();
        // The second press announces the reward again but keeps the same window, hence two records
        // and one offer.
        Assert.Same(offer, w._messageReward);
        Assert.Equal(2, rewards.Count);
        Assert.All(rewards, r => Assert.Equal((5, FrameworkText(106)), r));
        Host.Step();
        Assert.Single(EngineObject.FindObjectsOfType<CanvasReward>(), c => !c.GameObject.IsTemplate);
    }
}
