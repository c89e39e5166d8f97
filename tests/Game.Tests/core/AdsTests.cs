/*
 * Follows the ad facade ADSKivamet from start-up to the granted reward. Facade builds a scene with
 * the chosen switches and steps one frame; a test then asks for an interstitial or opens an offer
 * with OfferReward, presses its buttons and watches named overlay and ad objects come and go. The
 * pending reward travels in the static RewardNumber, which GiftKivamet turns into money, water,
 * food or a hint and then resets to -1. Much of the state is static, so tests set the values they
 * depend on before acting.
 */
using Engine;
using Game.Tests.Road;

namespace Game.Tests.Core;

/// <summary>The ad facade, its overlays, the offer window and the rewards.</summary>
public class AdsTests : RoadGameTest
{
    /// <summary>
    /// The three show switches choose ad kinds, admob selects the empty back-end, cheater turns on
    /// the start-up cover, and more requests the next interstitial early.
    /// </summary>
    private ADSKivamet Facade(bool banner = false, bool inter = false, bool reward = false, bool admob = false, bool cheater = false, bool more = false)
    {
        ADSKivamet? ads = null;
        LoadScene("AdsScene", _ =>
        {
            var go = new GameObject("Bootstrap", typeof(LoadPromo));
            ads = go.AddComponent<ADSKivamet>();
            ads.showBanner = banner;
            ads.showInterstitial = inter;
            ads.showReward = reward;
            ads.testAdmob = admob;
            ads.cheaterLoading = cheater;
            ads.moreInterstitials = more;
        });
        // The facade starts during this frame, so its back-end, or the lack of one, is settled
        // when the helper returns.
        Host.Step();
        return ads!;
    }

    private static bool Exists(string name) => GameObject.Find(name) != null;

    /// <summary>Seconds until the named object is gone (at most the limit).</summary>
    private float Lifetime(string name, float limit = 12f)
    {
        // Time counts from this call, not from the object's creation, so callers allow for frames
        // already run. An object that never goes yields about the limit instead of hanging the
        // test.
        float start = Time.Now;
        Host.RunUntil(() => !Exists(name), limit);
        return Time.Now - start;
    }

    [Fact]
    public void A_facade_that_starts_offline_makes_no_back_end_even_when_the_test_then_finds_the_internet()
    {
        // The flag is read as the facade starts, so it has to be false beforehand; the later
        // internet test sets it to true but creates no back-end.
        ADSKivamet._StateInternet = false;
        var ads = Facade(inter: true, reward: true);
        Host.RunFor(1f);
        Assert.True(ADSKivamet._StateInternet);
        Assert.False(ads._ClassAD);
        Assert.False(ads._ShowReward());
        Assert.False(Exists("RewardNO"));
        Assert.NotNull(ads.GetComponent<GiftKivamet>());
        Assert.Same(ads, ADSKivamet.instance);

        // A new facade starts with the flag already true and therefore gets a back-end, which
        // shows that only the start moment matters.
        var next = Facade(inter: true);
        Assert.IsType<ADSyandex>(next._ClassAD);
    }

    [Fact]
    public void The_internet_test_after_a_tenth_of_a_second_switches_every_ad_operation_off()
    {
        Application.InternetReachable = false;
        var ads = Facade(inter: true, reward: true);
        // Long enough for the internet test to run and for the ads to load, so readiness is
        // refused because of the connection and not for want of an ad.
        Host.RunFor(0.6f);
        Assert.False(ADSKivamet._StateInternet);
        Assert.False(ads._GetStateInterstitial());
        ads._ShowInter();
        Assert.False(ads._ShowReward());
        Host.Step();
        // Neither overlay may appear: offline, the facade returns before building any, unlike the
        // online case where a missing rewarded ad shows RewardNO.
        Assert.False(Exists("Load"));
        Assert.False(Exists("RewardNO"));
    }

    [Fact]
    public void An_interstitial_comes_behind_the_loading_overlay_which_goes_just_after_one_second_and_two_calls_build_one_overlay()
    {
        var ads = Facade(banner: true, inter: true);
        Host.RunFor(0.6f);
        Assert.True(Exists("AdBanner"));
        Assert.True(ads._GetStateInterstitial());
        ads._ShowInter();
        ads._ShowInter();
        Host.Step();
        Assert.Single(EngineObject.FindObjectsOfType<DestroyAD>());
        Assert.False(Exists("AdBanner")); // the banner goes at once and does not come back
        Assert.True(Host.RunUntil(() => Exists("AdInterstitial"), 2f), "no interstitial: " + string.Join(" | ", Debug.Recent.Select(l => l.Text).TakeLast(6)));
        // The clock starts when the interstitial appears, not when it was asked for. An overlay of
        // just over 1 s with 0.7 to 0.8 s left means the ad came 0.2 to 0.3 s after the call.
        Assert.InRange(Lifetime("Load"), 0.7f, 0.8f);
    }

    [Fact]
    public void The_overlays_keep_their_minimum_and_maximum_times()
    {
        Facade();
        ADSKivamet.BuildOverlay("Load").AddComponent<DestroyAD>();
        Assert.InRange(Lifetime("Load"), 3.98f, 4.02f); // nothing says the ad came: 4 s

        ADSKivamet.BuildOverlay("Load").AddComponent<DestroyAD>();
        ADSKivamet._LoadingDestroy = true; // the ad came at once: still just over 1 s
        Assert.InRange(Lifetime("Load"), 1f, 1.04f);
        // The overlay clears the flag as it goes; left at true, it would cut the next overlay
        // short.
        Assert.False(ADSKivamet._LoadingDestroy);

        ADSKivamet.BuildOverlay("RewardNO").AddComponent<DestroyADsimple>();
        Assert.InRange(Lifetime("RewardNO"), 2.98f, 3.02f);
    }

    [Theory]
    [InlineData(true, 1f, 1.04f)]
    [InlineData(false, 9.98f, 10.02f)]
    public void The_start_up_cover_waits_for_an_interstitial_at_least_one_second_and_at_most_ten(bool loads, float min, float max)
    {
        // The setting must be written before the facade starts, since the first request goes out
        // then.
        if (!loads) WriteSettings("{\"adsFailLoads\": \"true\"}");
        Facade(inter: true, cheater: true);
        Assert.True(Exists("Load"));
        // Facade has already stepped one frame with the cover up, so that frame is added to what
        // Lifetime measures. With failing loads nothing ever becomes ready and the cover runs to
        // its limit of ten seconds.
        Assert.InRange(Lifetime("Load") + Host.FrameTime, min, max);
        Assert.False(Exists("AdInterstitial")); // the cover shows none
    }

    private void WriteSettings(string json)
    {
        File.WriteAllText(Path.Combine(DataDir, GameSettings.FileName), json);
        GameSettings.Reload();
    }

    [Fact]
    public void With_the_empty_back_end_a_watch_press_shows_only_the_not_ready_overlay_and_grants_nothing()
    {
        var ads = Facade(inter: true, reward: true, admob: true);
        Host.RunFor(1f);
        Assert.IsType<ADSadmob>(ads._ClassAD);
        int money = Kivamet._Money;
        var chest = new GameObject("Chest");
        // The last argument is the object that the offer removes once an ad plays; here it serves
        // as the sign that none did.
        ADSKivamet.OfferReward(1, "+1490 Money", chest);
        Host.Step();
        Ui.Click("ButtonWatch");
        Host.Step();
        Assert.True(Exists("RewardNO"));
        Assert.True(chest); // nothing was shown, so the offer's object stays
        Assert.True(CanvasReward.instance); // the offer stays open
        ads._ShowInter();
        // Outlasts the three seconds of the RewardNO overlay and gives an interstitial, if one had
        // been requested, ample time to show.
        Host.RunFor(3.5f);
        Assert.False(Exists("RewardNO"));
        Assert.False(Exists("AdInterstitial"));
        Assert.Equal(money, Kivamet._Money);
        // The number stays at 1 because only a grant clears it, so the offer is still pending.
        Assert.Equal(1, ADSKivamet.RewardNumber);
    }

    [Fact]
    public void The_offer_window_reads_its_description_pauses_and_removes_its_object_once_the_ad_plays()
    {
        Kivamet._Device = "desktop";
        var ads = Facade(reward: true);
        Host.RunFor(0.6f);
        var hunger = new GameObject("CanvasFoodWant");
        var go = ADSKivamet.OfferReward(4, RoadServices.FrameworkText(79), hunger)!;
        Host.Step();
        var offer = go.GetComponent<CanvasReward>()!;
        Assert.Same(offer, CanvasReward.instance);
        // The window puts text 27 in front of the description handed to OfferReward, with one
        // space between them.
        Assert.Equal(KivametTranslateConts.Get(27) + " " + KivametTranslateConts.Get(79), offer._Description!.Value);
        Assert.Contains(go, Kivamet._openedWindows);
        Assert.True(Kivamet._GamePause);

        Ui.Click("ButtonWatch");
        Host.Step();
        Assert.False(hunger);
        Assert.True(offer); // stays until closed
        Host.RunFor(0.4f);
        Assert.True(Exists("AdRewarded"));
        // The ad is closed before its countdown ends. One frame and 0.4 s of the overlay's 4 s are
        // already used, which leaves about 3.6 s.
        Ui.Click("ButtonAdClose");
        // no reward came, so the loading overlay under the ad stays its full 4 s
        Assert.InRange(Lifetime("Load"), 3.5f, 3.7f);
        Ui.Click("ButtonClose");
        Host.Step();
        Assert.False(CanvasReward.instance);
        Assert.False(Kivamet._GamePause);
        Assert.Empty(Kivamet._openedWindows);
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
    }

    /// <summary>
    /// Each row gives the balances expected from a start of 10 money, 40 water and 40 food. Number
    /// 5 pays twice the winnings of 35, hence 70. Numbers 9 and -1 have no reward, so the balances
    /// stay, the notice is empty and no event is raised.
    /// </summary>
    public static TheoryData<int, int, int, int, string, string?> Rewards => new()
    {
        // number, money, water, food, notice, event
        { 1, 1490 + 10, 40, 40, "+1490 " + "Money", "changeMoney" },
        { 3, 10, 100, 40, "+100 Water", "changeWater" },
        { 4, 10, 40, 100, "+100 Food", "changeFood" },
        { 5, 10 + 70, 40, 40, "+70", "changeMoney" },
        { 9, 10, 40, 40, "", null },
        { -1, 10, 40, 40, "", null },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void Each_reward_grants_its_table_row_then_clears_the_number_and_saves(int number, int money, int water, int food, string notice, string? evt)
    {
        Facade();
        Kivamet._Money = 10;
        Kivamet._Water = Kivamet._Food = 40;
        ControllerSceneWin._moneyWin = 35;
        // Events are collected in one list across all three names, so the comparison below also
        // catches a second or a wrong event.
        var heard = new List<string>();
        foreach (var e in new[] { "changeMoney", "changeWater", "changeFood" })
            EventManager.StartListening(e, _ => heard.Add(e));
        // The notice is static; clearing it ensures that the text checked later was written by
        // this grant.
        CanvasMessageReward._SendText = "";
        ADSKivamet.RewardNumber = number;
        GiftKivamet.instance!._GetReward();
        Assert.Equal((money, water, food), (Kivamet._Money, Kivamet._Water, Kivamet._Food));
        Assert.Equal(notice, CanvasMessageReward._SendText);
        Assert.Equal(evt == null ? Array.Empty<string>() : new[] { evt }, heard);
        Assert.Equal(-1, ADSKivamet.RewardNumber);
        // The default of -5 matches no expected balance, so a save that never happened cannot
        // pass. Saving is expected even for the numbers that grant nothing.
        Assert.Equal(money, SPlayerPrefs.GetInt("_Money", -5));
    }

    [Fact]
    public void The_hint_reward_shows_its_notice_and_calls_the_level_hook()
    {
        Facade();
        int marked = 0;
        // The hook is static and shared with other tests, so the current one is kept and put back
        // in the finally block even if an assertion fails.
        var level = GameServices.MarkHelpfulItems;
        GameServices.MarkHelpfulItems = () => marked++;
        try
        {
            ADSKivamet.RewardNumber = 2;
            GiftKivamet.instance!._GetReward();
            Assert.Equal(KivametTranslateConts.Get(202), CanvasMessageReward._SendText);
            Assert.Equal(1, marked);
        }
        finally { GameServices.MarkHelpfulItems = level; }
    }

    [Fact]
    public void A_reward_reported_in_the_background_is_granted_once_when_the_game_comes_back()
    {
        var ads = Facade();
        Kivamet._Water = 20;
        ADSKivamet.RewardNumber = 3;
        // Stands for the game being in the background. The report is only noted then: the loading
        // overlay may go at once, but water stays at 20 until the flag drops.
        ads._AppPause = true;
        ads._GetReward();
        Host.RunFor(1f);
        Assert.Equal(20, Kivamet._Water);
        Assert.True(ADSKivamet._LoadingDestroy);
        ads._AppPause = false;
        Host.RunFrames(2);
        Assert.Equal(100, Kivamet._Water);
        // The cleared number is what keeps later frames from granting the same reward again.
        Assert.Equal(-1, ADSKivamet.RewardNumber);
    }

    [Fact]
    public void Watching_the_double_offer_to_the_end_pays_twice_the_winnings_and_closing_early_pays_nothing()
    {
        var ads = Facade(reward: true);
        Host.RunFor(0.6f);
        ControllerSceneWin._moneyWin = 35;
        Kivamet._Money = 100;

        ADSKivamet.OfferReward(5, "x2", null);
        Host.Step();
        Ui.Click("ButtonWatch");
        Host.RunFor(1f);
        Ui.Click("ButtonAdClose"); // before the countdown ends
        Host.RunFor(1f);
        Assert.Equal(100, Kivamet._Money);
        Assert.Equal(5, ADSKivamet.RewardNumber); // still pending

        // With no reward the first overlay lasts its full 4 s, of which about 2 s have passed, so
        // a limit of 5 s is enough.
        Host.RunUntil(() => !Exists("Load"), 5f); // the next rewarded ad has loaded meanwhile
        Ui.Click("ButtonWatch");
        // Covers the short wait before the ad appears, its whole countdown and a small margin for
        // the grant.
        Host.RunFor(0.3f + AdNetwork.RewardedSeconds + 0.2f);
        // Twice the winnings of 35 on top of 100; the abandoned first ad added nothing.
        Assert.Equal(170, Kivamet._Money);
        Assert.Equal("+70", CanvasMessageReward._SendText);
        Assert.True(CanvasReward.instance); // open until the reward window closes, which closes it too
        EngineObject.FindObjectOfType<CanvasMessageReward>()!._Close();
        Host.Step();
        Assert.False(CanvasReward.instance);
    }

    [Fact]
    public void The_main_menu_shows_a_banner_that_the_languages_window_removes()
    {
        MainSceneController._LoadOnce = true;
        Host.LoadScene("Main");
        Shown("ButtonLanguages");
        Assert.True(Exists("AdBanner"));
        Ui.Click("ButtonLanguages");
        Host.RunFor(0.2f);
        Assert.False(Exists("AdBanner"));
    }

    [Fact]
    public void The_win_scene_asks_for_a_rating_shows_an_interstitial_2_s_after_its_window_and_offers_double_coins()
    {
        Host.LoadScene("Win");
        Shown("CoinsValue");
        Assert.NotNull(EngineObject.FindObjectOfType<CanvasRate>());
        Assert.False(Exists("AdInterstitial"));
        // The limit of 2.5 s leaves half a second over the expected delay of 2 s.
        Assert.True(Host.RunUntil(() => Exists("AdInterstitial"), 2.5f));
        Host.RunFor(AdNetwork.InterstitialSeconds + 0.1f);
        Ui.Click("ButtonAdClose");
        Host.RunFor(1.1f);

        // the double offer comes with OK, once the interstitial had its turn
        Shown("ButtonDouble");
        Ui.Click("ButtonDouble");
        Host.Step();
        Assert.Equal(5, ADSKivamet.RewardNumber);
        Assert.True(CanvasReward.instance);
        // Making the offer hides the button, so the winnings cannot be offered for doubling twice.
        Assert.False(EngineObject.FindObjectOfType<CanvasWinScene>()!._Buttonx2!.ActiveSelf);
        Assert.Equal(KivametTranslateConts.Get(27) + " " + KivametTranslateConts.Get(106), CanvasReward.instance!._Description!.Value);
    }

    [Theory]
    [InlineData(false, 4, 79)]
    [InlineData(true, 3, 76)]
    public void The_hunger_and_thirst_windows_offer_their_reward_and_go_once_the_ad_plays(bool thirst, int number, int textId)
    {
        Facade(reward: true);
        Host.RunFor(0.6f);
        var go = new GameObject("Need");
        NeedOffer need = thirst ? go.AddComponent<CanvasWaterWant>() : go.AddComponent<CanvasFoodWant>();
        Host.Step();
        // Calls the button's handler directly. It only opens the offer, so the need window must
        // still exist until the ad plays.
        need._showAds();
        Host.Step();
        Assert.Equal(number, ADSKivamet.RewardNumber);
        Assert.Equal(KivametTranslateConts.Get(27) + " " + KivametTranslateConts.Get(textId), CanvasReward.instance!._Description!.Value);
        Assert.True(need);
        CanvasReward.instance._ShowAD();
        Host.Step();
        Assert.False(need);
        // Both balances are set low so that either variant of the test starts at 10 and a value of
        // 100 can come only from the reward.
        Kivamet._Food = Kivamet._Water = 10;
        Host.RunFor(0.3f + AdNetwork.RewardedSeconds + 0.1f);
        Assert.Equal(100, thirst ? Kivamet._Water : Kivamet._Food);
    }
}
