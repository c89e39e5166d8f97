/*
 * Drives the scene changes of the game in simulated time and checks how long each takes and what
 * is on screen meanwhile. A test loads a scene through Host, presses buttons through Ui and lets
 * Reach run until a named scene is active, which gives the seconds that passed. The expected times
 * are narrow ranges because time advances in whole frames. Static state such as Policy._Policy and
 * MainSceneController._LoadOnce, together with the stored preferences, decides which path a scene
 * takes, so it has to be set before the scene is loaded.
 */
using Engine;

namespace Game.Tests.Road;

/// <summary>The timed changes of the road and the consent screen.</summary>
public class SceneRoadTests : RoadGameTest
{
    [Fact]
    public void The_overlay_is_a_black_full_screen_canvas_at_99_with_the_centred_loading_picture()
    {
        LoadScene("Empty", _ => new GameObject("Bootstrap", typeof(LoadPromo)));
        // The overlay is created directly, without a scene change, so its parts can be examined
        // with no timer running out.
        var overlay = Kivamet._CreateLoading();
        Assert.Equal("LoadingCanvas", overlay.Name);
        var canvas = overlay.GetComponent<Canvas>()!;
        Assert.Equal(99, canvas.SortOrder);
        Assert.True(canvas.BlocksInput);
        Assert.Equal(Color.Black, overlay.GetComponent<Image>()!.Color);
        var pic = overlay.Transform.Find("LoadingImage")!.GameObject;
        var img = pic.GetComponent<Image>()!;
        Assert.Equal("Textures/UI/loading", img.Sprite);
        Assert.Equal(Color.White, img.Color);
        var rt = pic.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(100, 100), rt.SizeDelta);
        // Anchor and pivot at one half with a zero offset keep the picture centred at whatever
        // size the window has.
        Assert.Equal(new Vector2(0.5f, 0.5f), rt.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 0.5f), rt.Pivot);
        Assert.Equal(Vector2.Zero, rt.AnchoredPosition);
    }

    [Fact]
    public void First_start_waits_on_the_consent_screen_the_next_start_passes_it_after_1_36_s()
    {
        Host.LoadScene("Policy");
        // Ten seconds is far more than the roughly 1.36 s the change takes after consent, so
        // staying here shows that the screen waits for an answer.
        Host.RunFor(10f);
        Assert.Equal("Policy", Active);
        Assert.Equal(-1, Policy._Policy);
        var desc = UI.Find<Text>("Desc")!;
        Assert.Equal("By clicking the 'I Agree' button, you confirm that you have read and agree to our Privacy Policy.", desc.Value);
        // no policy page is configured: no link that would do nothing
        Assert.False(UI.Find<RectTransform>("ButtonLink")?.GameObject.ActiveInHierarchy ?? false);
        Assert.Null(UI.Find<RectTransform>("PanelWebGL"));

        Ui.Click("ButtonYes");
        Assert.Equal(0, Policy._Policy);
        // The overlay must be there right after the click, before the wait for the next scene
        // begins to run.
        Assert.NotNull(GameObject.Find("LoadingCanvas"));
        float t = Reach("Main");
        Assert.InRange(t, 1.3f, 1.42f);
        // The fallback of -1 differs from the expected 0, so a key that was never written fails
        // the check.
        Assert.Equal(0, SPlayerPrefs.GetInt("_Policy", -1));

        // a later start (a fresh process reading the same store) goes on by itself
        FreshProcess();
        Host.LoadScene("Policy");
        float auto = Reach("Main");
        Assert.InRange(auto, 1.3f, 1.45f);
    }

    /// <summary>
    /// An empty link, a file address and a relative page keep the button hidden; the https row
    /// shows it and must hand exactly that string on for opening.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("privacy.html", false)]
    [InlineData("https://example.org/privacy", true)]
    public void The_policy_link_shows_and_opens_only_for_a_web_address(string link, bool shown)
    {
        // Has to be set before the scene is loaded, since the button's visibility is judged a few
        // frames later with no further change.
        SetupMain._linkPolicy = link;
        Host.LoadScene("Policy");
        Host.RunFrames(3);
        Assert.Equal(shown, UI.Find<RectTransform>("ButtonLink")?.GameObject.ActiveInHierarchy ?? false);
        if (!shown) return;
        Assert.Equal("Privacy Policy", Label("ButtonLink"));
        Ui.Click("ButtonLink");
        Assert.Equal(new[] { link }, Application.OpenedUrls);
    }

    [Fact]
    public void The_first_menu_of_a_process_shows_after_5_s_every_later_one_after_0_6_s()
    {
        // _LoadOnce is left alone here, so this load takes the long first wait and leaves the flag
        // set. That flag is what makes the second load below short.
        Host.LoadScene("Main");
        float start = Time.Now;
        Assert.True(Host.RunUntil(() => UI.Find<RectTransform>("ButtonPlay") != null, 10f));
        Assert.InRange(Time.Now - start, 4.95f, 5.1f);
        Assert.True(MainSceneController._LoadOnce);
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
        Assert.True(CanvasControll._showCursorAlways);

        Host.LoadScene("Main");
        // The clock is taken anew after the second load; otherwise the first 5 s would be counted
        // in.
        start = Time.Now;
        Assert.True(Host.RunUntil(() => UI.Find<RectTransform>("ButtonPlay") != null, 10f));
        Assert.InRange(Time.Now - start, 0.55f, 0.7f);
    }

    [Fact]
    public void Returning_to_the_menu_ends_online_play()
    {
        var online = new GameObject("Online", typeof(WebManager));
        // Made to survive scene changes, so its disappearance below is the work of the menu and
        // not of the old scene being unloaded.
        GameObject.DontDestroyOnLoad(online);
        Host.Step();
        Assert.True(WebManager.instance);
        Host.LoadScene("Main");
        Host.RunFor(1f);
        Assert.False(WebManager.instance);
    }

    [Fact]
    public void Withdrawing_consent_stores_minus_one_and_brings_the_consent_screen_back()
    {
        // Selects the short wait of about 0.6 s, so one second of running is enough for the menu's
        // buttons to exist.
        MainSceneController._LoadOnce = true;
        SPlayerPrefs.SetInt("_Policy", 0);
        Host.LoadScene("Main");
        Host.RunFor(1f);
        Ui.Click("ButtonPolicy");
        Assert.Equal(-1, Policy._Policy);
        // The fallback is 0 here, so the -1 must really have been stored.
        Assert.Equal(-1, SPlayerPrefs.GetInt("_Policy", 0));
        Assert.InRange(Reach("Policy"), 1.4f, 1.52f);
        // With consent withdrawn the screen must not move on by itself, as it would with a stored
        // 0.
        Host.RunFor(5f);
        Assert.Equal("Policy", Active);
    }

    [Fact]
    public void A_timer_scene_change_waits_shows_the_overlay_waits_again_and_loads()
    {
        LoadScene("TimerScene", _ =>
        {
            var t = new GameObject("Timer").AddComponent<LoadSceneTimer>();
            t._TimeBefore = 0.5f;
            t._TimeAfter = 1f;
            t._NameScene = "GameOver";
        });
        // At 0.45 s the first wait of 0.5 s is still running; at 0.55 s the overlay is up but the
        // scene is unchanged. The load is due at 1.5 s in total, which leaves about 0.95 s for
        // Reach to measure.
        Host.RunFor(0.45f);
        Assert.Null(GameObject.Find("LoadingCanvas"));
        Host.RunFor(0.1f);
        Assert.NotNull(GameObject.Find("LoadingCanvas"));
        Assert.Equal("TimerScene", Active);
        Assert.InRange(Reach("GameOver"), 0.9f, 1.02f);
    }

    [Fact]
    public void A_started_change_outlives_the_object_that_started_it()
    {
        LoadScene("Starter", _ => new GameObject("Bootstrap", typeof(LoadPromo)));
        var owner = new GameObject("Owner");
        // The call is static and is given just the scene name and the wait, so destroying Owner
        // right after it must neither cancel nor shorten the change.
        SceneRoad.ChangeScene("Win", 1f);
        EngineObject.Destroy(owner);
        Assert.InRange(Reach("Win"), 0.95f, 1.05f);
    }
}
