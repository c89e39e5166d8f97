/*
 * Drives the ADSyandex back-end through its facade, ADSKivamet, against the simulated AdNetwork.
 * BackEnd builds a scene with the chosen ad kinds switched on, steps one frame so the facade
 * creates its back-end, and hands that back; Loaded then runs the clock past the network's load
 * time. The tests compare ad handles and readiness before and after clicking the ads' own buttons.
 * Settings that affect loading or consent have to be in place before BackEnd is called.
 */
using Engine;
using Game.Tests.Road;

namespace Game.Tests.Core;

/// <summary>The back-end on the game's own ad network: loads, shows, dismissals and failures.</summary>
public class AdBackEndTests : RoadGameTest
{
    /// <summary>
    /// All kinds are off by default, so a test loads just the ads it names. The cast also fails the
    /// test if the facade picked another back-end.
    /// </summary>
    private ADSyandex BackEnd(bool banner = false, bool inter = false, bool reward = false, bool more = false)
    {
        ADSKivamet? ads = null;
        // The switches are set while the scene is being built, before any frame runs, because the
        // facade reads them when it starts in the step below.
        LoadScene("AdsScene", _ =>
        {
            ads = new GameObject("Bootstrap", typeof(LoadPromo)).AddComponent<ADSKivamet>();
            ads.showBanner = banner;
            ads.showInterstitial = inter;
            ads.showReward = reward;
            ads.moreInterstitials = more;
        });
        Host.Step();
        return (ADSyandex)ads!._ClassAD!;
    }

    /// <summary>
    /// The extra 0.05 s keeps frame rounding from ending the wait just before the load completes.
    /// </summary>
    private void Loaded() => Host.RunFor(AdNetwork.LoadSeconds + 0.05f);

    private static bool Exists(string name) => GameObject.Find(name) != null;

    /// <summary>
    /// Writes the setting into the test's data folder and reloads it; call it before BackEnd, or
    /// the first requests are made under the old setting.
    /// </summary>
    private void FailLoads()
    {
        File.WriteAllText(Path.Combine(DataDir, GameSettings.FileName), "{\"adsFailLoads\": \"true\"}");
        GameSettings.Reload();
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_kind_that_is_off_is_never_asked_for_and_never_ready(bool inter, bool reward)
    {
        var b = BackEnd(inter: inter, reward: reward);
        Loaded();
        Assert.Equal(inter, b._GetStateInterstitial());
        Assert.Equal(reward, b._GetStateRewardAD());
        // A missing loader shows that the kind was never requested, which a readiness of false
        // alone would not prove.
        Assert.Equal(inter, b.interstitialAdLoader != null);
        Assert.Equal(reward, b.rewardedAdLoader != null);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void The_consent_flag_follows_the_consent_screen_and_ads_are_asked_for_either_way(int policy, bool consent)
    {
        Policy._Policy = policy;
        var b = BackEnd(reward: true);
        Loaded();
        Assert.Equal(consent, AdNetwork.UserConsent);
        Assert.True(b._GetStateRewardAD());
    }

    [Fact]
    public void A_banner_loads_shows_logs_its_events_and_once_removed_does_not_come_back()
    {
        var b = BackEnd(banner: true);
        Loaded();
        Assert.True(Exists("AdBanner"));
        Assert.True(Debug.Contains("AdLoaded event received"));
        Assert.True(Debug.Contains("HandleImpression event received with data: house-ad banner"));
        Ui.Click("Strip");
        Assert.True(Debug.Contains("AdClicked event received"));
        Assert.True(Debug.Contains("LeftApplication event received"));
        Assert.True(Debug.Contains("ReturnedToApplication event received"));
        b._DestroybannerAD();
        // Two seconds is well beyond one load time, so a banner requested again after its removal
        // would have appeared by now.
        Host.RunFor(2f);
        Assert.False(Exists("AdBanner"));
        Assert.Null(b.banner);
    }

    [Fact]
    public void Failed_loads_log_for_the_banner_leave_nothing_ready_and_are_not_retried()
    {
        FailLoads();
        var b = BackEnd(banner: true, inter: true, reward: true);
        Host.RunFor(3f);
        Assert.True(Debug.Contains("AdFailedToLoad event received with message: " + AdNetwork.FailMessage));
        Assert.False(Exists("AdBanner"));
        Assert.False(b._GetStateInterstitial());
        Assert.False(b._GetStateRewardAD());
        // With the internet on but no ad ready, the facade refuses the reward and puts up the
        // RewardNO overlay.
        Assert.False(ADSKivamet.instance!._ShowReward());
        Assert.True(Exists("RewardNO"));
    }

    [Fact]
    public void A_dismissed_interstitial_is_destroyed_and_the_next_is_loaded()
    {
        var b = BackEnd(inter: true);
        Loaded();
        // The handle is kept because the back-end's field later points at the replacement, and the
        // test has to tell the two apart.
        var first = b.interstitial!;
        b._ShowInterstitial();
        Host.Step();
        Assert.True(ADSKivamet._LoadingDestroy);
        Assert.Same(first, b.interstitial); // without more interstitials the shown one stays held
        Host.RunFor(AdNetwork.InterstitialSeconds + 0.1f);
        Ui.Click("ButtonAdClose");
        // No frame is stepped after the click, so the shown ad must be destroyed within the
        // dismissal itself; its replacement still needs a load time before it is ready.
        Assert.True(first.IsDestroyed);
        Assert.False(b._GetStateInterstitial());
        Loaded();
        Assert.True(b._GetStateInterstitial());
        Assert.NotSame(first, b.interstitial);
    }

    [Fact]
    public void An_interstitial_is_closed_only_after_its_countdown()
    {
        var b = BackEnd(inter: true);
        Loaded();
        b._ShowInterstitial();
        Host.Step();
        var card = EngineObject.FindObjectOfType<AdCard>()!;
        Assert.False(card._ButtonClose!.ActiveSelf);
        Host.RunFor(AdNetwork.InterstitialSeconds);
        Assert.True(card._ButtonClose!.ActiveSelf);
    }

    [Fact]
    public void With_more_interstitials_the_next_is_asked_for_when_one_shows_and_the_one_on_screen_stays_until_dismissed()
    {
        var b = BackEnd(inter: true, more: true);
        Loaded();
        var first = b.interstitial!;
        b._ShowInterstitial();
        Host.Step();
        Assert.Null(b.interstitial); // asked for at once, not at the close
        Assert.False(first.IsDestroyed);
        // The back-end's field is already empty here, so this list is what still holds the shown
        // ad until it is dismissed.
        Assert.Same(first, Assert.Single(b.OnScreen));
        Loaded();
        var next = b.interstitial!;
        Assert.NotNull(next);
        Assert.True(first.IsShowing); // still on screen (the held handle was not thrown away)

        Host.RunFor(AdNetwork.InterstitialSeconds);
        Ui.Click("ButtonAdClose");
        Assert.True(first.IsDestroyed);
        Assert.Empty(b.OnScreen);
        Assert.Same(next, b.interstitial); // the ready one is kept, no new request
        Assert.False(next.IsDestroyed);
    }

    [Fact]
    public void A_rewarded_ad_reports_its_reward_to_the_facade_and_after_dismissal_is_not_ready_until_the_next_loads()
    {
        Kivamet._Money = 0;
        var b = BackEnd(reward: true);
        Loaded();
        // The number selects what is granted, so it is set before the ad is shown; 1 stands for
        // 1490 money, added to a balance of 0.
        ADSKivamet.RewardNumber = 1;
        b._ShowRewardAD();
        Host.RunFor(AdNetwork.RewardedSeconds + 0.1f);
        // Checked before the close button is clicked: the reward comes from the countdown ending,
        // not from the dismissal.
        Assert.Equal(1490, Kivamet._Money);
        Ui.Click("ButtonAdClose");
        Assert.False(b._GetStateRewardAD());
        Loaded();
        Assert.True(b._GetStateRewardAD());
    }

    [Fact]
    public void The_facade_going_with_its_scene_releases_every_ad()
    {
        var b = BackEnd(banner: true, inter: true, reward: true);
        Loaded();
        // The handles are taken now because loading the next scene removes the facade, and the ads
        // have to be inspected after that.
        var (banner, inter, reward) = (b.banner!, b.interstitial!, b.rewardedAd!);
        LoadScene("Empty", _ => { });
        Host.Step();
        Assert.True(banner.IsDestroyed && inter.IsDestroyed && reward.IsDestroyed);
        Assert.False(Exists("AdBanner"));
    }
}
