/*
 * Drives the game's menu, mode window and room trigger through a headless host and checks what a
 * player would see. A test sets static inputs such as links, version or language, loads a scene,
 * presses buttons by name through Ui, then advances frames or time until the next scene is active.
 * Static fields such as Kivamet._GameMode carry state between scenes, so inputs have to be set
 * before the load that reads them. Helpers such as Shown, Reach and FreshProcess are inherited
 * from RoadGameTest.
 */
using Engine;

namespace Game.Tests.Road;

/// <summary>The main menu's handlers, the mode window and the trigger zone that loads a scene.</summary>
public class MenuTests : RoadGameTest
{
    /// <summary>
    /// Returns only once the play button is shown. Version, links and language must be set before
    /// calling this, because the scene is built here.
    /// </summary>
    private void OpenMenu()
    {
        MainSceneController._LoadOnce = true;
        Host.LoadScene("Main");
        Shown("ButtonPlay");
    }

    [Fact]
    public void The_version_label_reads_Ver_and_the_version_and_the_dead_button_is_hidden_from_the_first_frame()
    {
        Application.Version = "1.4";
        OpenMenu();
        Assert.Equal("Ver. 1.4", UI.Find<Text>("TextVersion")!.Value);
        // The button is expected to be inactive, so the search is told to include inactive
        // objects.
        var ours = EngineObject.FindObjectOfType<ButtonOurGames>(true)!;
        Assert.False(ours.GameObject.ActiveSelf);
    }

    [Fact]
    public void Community_links_show_only_for_web_addresses_open_them_and_each_press_clicks()
    {
        SetupMain._linkYotube = "https://video.example/channel";
        // A scheme that is not a web address must hide its button, while both https and http count
        // as web addresses.
        SetupMain._linkTelegram = "javascript:alert(1)";
        SetupMain._linkDiscrod = "http://chat.example/invite";
        OpenMenu();
        Assert.False(UI.Find<RectTransform>("ButtonTelegram")?.GameObject.ActiveInHierarchy ?? false);
        // Clicks are compared as a difference from this count, so sounds made while the menu
        // opened do not matter.
        int clicks = RoadTest.Clicks();
        Ui.Click("ButtonYoutube");
        Ui.Click("ButtonDiscord");
        Host.Step();
        Assert.Equal(new[] { "https://video.example/channel", "http://chat.example/invite" }, Application.OpenedUrls);
        Assert.Equal(clicks + 2, RoadTest.Clicks());
    }

    [Fact]
    public void With_no_link_configured_no_link_button_shows_and_the_policy_button_stays()
    {
        OpenMenu();
        // A missing button and an inactive one both pass: the null fallback turns "not found" into
        // "not shown".
        foreach (var link in new[] { "ButtonYoutube", "ButtonTelegram", "ButtonDiscord" })
            Assert.False(UI.Find<RectTransform>(link)?.GameObject.ActiveInHierarchy ?? false, link + " shown with no page to open");
        // not a link: it withdraws the consent
        Ui.Click("ButtonPolicy");
        Reach("Policy");
    }

    [Fact]
    public void Play_asks_for_an_interstitial_and_goes_to_the_mode_choice_after_1_46_s()
    {
        OpenMenu();
        // Taken before the press, so the frames spent waiting for the interstitial count towards
        // the 1.46 s. The accepted range is that figure plus or minus 0.06 s.
        float start = Time.Now;
        Ui.Click("ButtonPlay");
        Assert.True(Host.RunUntil(() => UI.Find<RectTransform>("AdInterstitial") != null, 1f), "no interstitial shown");
        Reach("GameMode");
        Assert.InRange(Time.Now - start, 1.4f, 1.52f);
    }

    [Fact]
    public void The_overlay_takes_the_pointer_and_a_second_press_during_the_wait_still_loads_once()
    {
        OpenMenu();
        // The position is read while the button is still free. After the first press the overlay
        // covers it and a click by name could no longer reach it.
        var at = Ui.ClickPoint("ButtonPlay");
        Ui.Click("ButtonPlay");
        Assert.Contains("covered by 'LoadingCanvas'", Ui.WhyNotClickable("ButtonPlay", out _));
        Ui.ClickAt(at); // pressed again where it was: the overlay takes it
        Assert.Single(EngineObject.FindObjectsOfType<SceneChange>());
        // Calling the handler directly goes round the overlay, which adds a second SceneChange.
        // Two pending changes are the condition the load count below is meant to test.
        EngineObject.FindObjectOfType<CanvasMainScene>()!._Play(); // the handler itself does not guard
        Assert.Equal(2, EngineObject.FindObjectsOfType<SceneChange>().Count);
        int loads = 0;
        void Count(Scene s, LoadSceneMode _) { if (s.Name == "GameMode") loads++; }
        SceneManager.SceneLoaded += Count;
        try
        {
            Reach("GameMode");
            // Keeps running after the scene is reached, so that the second SceneChange has time to
            // cause another load if it were going to.
            Host.RunFor(2f);
        }
        finally { SceneManager.SceneLoaded -= Count; }
        Assert.Equal(1, loads);
    }

    [Fact]
    public void Exit_quits_the_application()
    {
        OpenMenu();
        Ui.Click("ButtonExit");
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void A_chosen_language_lasts_until_the_next_run_which_takes_the_device_language_again()
    {
        // Has to be in place before the menu loads, since the first label is expected in the
        // device language.
        Application.SystemLanguageOverride = "German";
        OpenMenu();
        Assert.Equal(KivametTranslateConts.Get(9), Label("ButtonPlay"));
        // Kept for the end of the test, where the same text must come back after English was
        // chosen in between.
        string german = Label("ButtonPlay");

        Ui.Click("ButtonLanguages");
        Shown("button_English");
        Ui.Click("button_English");
        // Choosing a language clears both flags at once. The reload sets them again, which is how
        // the later check knows that both tables were rebuilt.
        Assert.False(KivametTranslateConts.initialization || Translate.initialization);
        // the reload builds the same scene again, which removes the overlay
        Assert.True(Host.RunUntil(() => GameObject.Find("LoadingCanvas") == null, 2f));
        Assert.Equal("Main", Active);
        Shown("ButtonPlay", 2f);
        Assert.True(KivametTranslateConts.initialization && Translate.initialization);
        Assert.Equal("Play", Label("ButtonPlay"));

        // the language shown already: the menu still reloads
        Ui.Click("ButtonLanguages");
        Shown("button_English");
        Ui.Click("button_English");
        // The text cannot prove a reload here, since it reads "Play" before and after. The overlay
        // is the evidence.
        Assert.NotNull(GameObject.Find("LoadingCanvas"));
        Host.RunUntil(() => GameObject.Find("LoadingCanvas") == null, 2f);
        Shown("ButtonPlay", 2f);
        Assert.Equal("Play", Label("ButtonPlay"));

        // Stands for closing and restarting the game: the English choice must be gone, so the
        // override decides the language again.
        FreshProcess();
        Application.SystemLanguageOverride = "German";
        OpenMenu();
        Assert.Equal(german, Label("ButtonPlay"));
    }

    [Fact]
    public void The_mode_window_starts_at_norm_and_the_last_choice_before_play_is_the_mode()
    {
        // A value other than the default is planted first, so "norm" below can only come from
        // opening the window.
        Kivamet._GameMode = "ghost";
        Host.LoadScene("GameMode");
        Shown("ButtonPlay");
        Assert.Equal("norm", Kivamet._GameMode);
        Assert.Equal(Translate.Get(15), UI.Find<Text>("DescMode")!.Value);
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
        Assert.True(CanvasControll._showCursorAlways);
        int clicks = RoadTest.Clicks();
        Ui.Click("ButtonGhost");
        Ui.Click("ButtonHard");
        Assert.Equal(Translate.Get(16), UI.Find<Text>("DescMode")!.Value);
        Ui.Click("ButtonPlay");
        Host.Step();
        // One click each for ghost, hard and play. The description and the final mode must both
        // follow hard, the later of the two choices.
        Assert.Equal(clicks + 3, RoadTest.Clicks());
        Assert.InRange(Reach("Promo"), 1.95f, 2.05f);
        Assert.Equal("hard", Kivamet._GameMode);
    }

    [Fact]
    public void Mode_descriptions_follow_the_language()
    {
        // Set before the load, so that the window's texts are built in Russian.
        Kivamet._Language = "Russian";
        Host.LoadScene("GameMode");
        Shown("ButtonEasy");
        Ui.Click("ButtonEasy");
        string text = UI.Find<Text>("DescMode")!.Value;
        Assert.Equal(Translate.Get(14), text);
        // Comparing with the table alone would also pass if the table had returned another
        // language, so Cyrillic letters are required as well.
        Assert.Matches("[А-Яа-я]", text);
    }

    [Fact]
    public void A_room_zone_loads_its_scene_once_for_the_player_only_even_when_entered_again()
    {
        // The zone is built inside the load callback and is a trigger box two units wide, so it
        // reaches one unit from its centre. A sphere of radius 0.3 at that centre is well inside.
        LoadScene("Yard", _ =>
        {
            var zone = new GameObject("Zone");
            zone.AddComponent<BoxCollider>().IsTrigger = true;
            zone.GetComponent<BoxCollider>()!.Size = new Vector3(2, 2, 2);
            zone.AddComponent<EnterRoom>()._SceneName = "Win";
        });
        // The cat differs from the player only in its tag, so a state still at 0 shows that the
        // tag decides.
        var cat = new GameObject("Cat") { Tag = "Pet" };
        cat.AddComponent<SphereCollider>().Radius = 0.3f;
        cat.Transform.Position = new Vector3(0, 0, 0);
        Host.RunFrames(3);
        Assert.Equal(0, EngineObject.FindObjectOfType<EnterRoom>()!._State);

        var player = new GameObject("Player") { Tag = "Player" };
        player.AddComponent<SphereCollider>().Radius = 0.3f;
        player.Transform.Position = new Vector3(0, 0, 0);
        Host.RunFrames(2);
        Assert.Equal(1, EngineObject.FindObjectOfType<EnterRoom>()!._State);
        // At 10 units the player is clear of the box, so coming back is a real second entry. It
        // must not add another SceneChange.
        player.Transform.Position = new Vector3(10, 0, 0);
        Host.RunFrames(2);
        player.Transform.Position = new Vector3(0, 0, 0);
        Host.RunFrames(2);
        Assert.Single(EngineObject.FindObjectsOfType<SceneChange>());
        Assert.InRange(Reach("Win"), 0.05f, 0.15f);
    }

    /// <summary>The handler itself, called twice before its window shows (a player's second press would land on the window).</summary>
    [Fact]
    public void The_languages_handler_called_twice_leaves_one_window_and_clicks_twice()
    {
        MainSceneController._LoadOnce = true;
        Host.LoadScene("Main");
        Shown("ButtonPlay");
        Host.Step();
        var menu = EngineObject.FindObjectOfType<CanvasMainScene>()!;
        int clicks = RoadTest.Clicks();
        // No frame runs between the two calls, so the second comes before the first window has had
        // a frame. Both calls click, yet one window remains.
        menu._LanguagesVoid();
        menu._LanguagesVoid();
        Host.RunFrames(3);
        Assert.Single(EngineObject.FindObjectsOfType<CanvasLanguages>());
        Assert.Equal(clicks + 2, RoadTest.Clicks());
    }
}
