/*
 * Turns ad requests into held ads and hands their results to the facade. Start reads the show
 * flags once, so they must be set before it runs, and sends the first requests. A loaded event
 * fills interstitial or rewardedAd, and a filled field is what the state queries report as ready.
 * When such an ad is dismissed or fails to show, it is destroyed and the next is requested, so the
 * fields refill without the facade asking. The facade calls _OnDestroyADS when it goes.
 */
using Engine;

namespace Game;

/// <summary>
/// The back-end on the game's own ad network: one banner, one interstitial and one rewarded ad
/// kept loaded, shown on request, the reward reported to the facade.
/// </summary>
public class ADSyandex : ClassAD
{
    public AdBanner? banner;
    public InterstitialAdLoader? interstitialAdLoader;
    public Interstitial? interstitial;
    public RewardedAdLoader? rewardedAdLoader;
    public RewardedAd? rewardedAd;

    // Interstitials shown while the next one was already asked for: they stay alive until dismissed.
    private readonly List<Interstitial> _onScreen = new();
    /// <summary>
    /// True from a load request until its loaded or failed event; UsedUp reads it so that a second
    /// load is not started over a running one.
    /// </summary>
    private bool _interstitialRequested;

    /// <summary>Interstitials on screen that are no longer the held one.</summary>
    public IReadOnlyList<Interstitial> OnScreen => _onScreen;

    protected override void Start()
    {
        AdNetwork.SetUserConsent(Policy._Policy == 0);
        if (showBanner) RequestBanner();
        if (showInterstitial)
        {
            interstitialAdLoader = new InterstitialAdLoader(this);
            interstitialAdLoader.OnAdLoaded += HandleInterstitialLoaded;
            interstitialAdLoader.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
            RequestInterstitial();
        }
        if (showReward)
        {
            rewardedAdLoader = new RewardedAdLoader(this);
            rewardedAdLoader.OnAdLoaded += HandleAdLoadedRewarded;
            rewardedAdLoader.OnAdFailedToLoad += HandleAdFailedToLoadRewarded;
            RequestRewardedAd();
        }
    }

    private void RequestBanner()
    {
        banner?.Destroy();
        banner = null;
        // A 1920 pixel screen gives 1920 units here, which StickySize caps to a strip of 560 by
        // 50.
        int width = AdNetwork.ConvertPixelsToDp(Screen.Width);
        banner = new AdBanner(this, SetupMain._BannerYandex, AdNetwork.StickySize(width), AdPosition.BottomCenter);
        banner.OnAdLoaded += HandleAdLoaded;
        banner.OnAdFailedToLoad += HandleAdFailedToLoad;
        banner.OnLeftApplication += HandleLeftApplication;
        banner.OnReturnedToApplication += HandleReturnedToApplication;
        banner.OnAdClicked += HandleAdClicked;
        banner.OnImpression += HandleImpression;
        // This only starts the wait; the strip appears when HandleAdLoaded calls Show.
        banner.LoadAd();
    }

    /// <summary>
    /// Destroys whatever the field still holds, so an ad that must stay on screen has to be moved
    /// out of the field first. Without a loader nothing is requested and the flag stays false.
    /// </summary>
    private void RequestInterstitial()
    {
        interstitial?.Destroy();
        interstitial = null;
        if (interstitialAdLoader == null) return;
        _interstitialRequested = true;
        interstitialAdLoader.LoadAd(SetupMain._InterYandex);
    }

    /// <summary>
    /// Also disposes of the ad just used, which is why the dismissed and failed-to-show handlers
    /// need no Destroy of their own.
    /// </summary>
    private void RequestRewardedAd()
    {
        rewardedAd?.Destroy();
        rewardedAd = null;
        rewardedAdLoader?.LoadAd(SetupMain._RewadYandex);
    }

    public override void _ShowInterstitial() => interstitial?.Show();
    public override bool _GetStateInterstitial() => interstitial != null;
    public override void _ShowRewardAD() => rewardedAd?.Show();
    public override bool _GetStateRewardAD() => rewardedAd != null;

    public override void _OnDestroyADS()
    {
        banner?.Destroy();
        banner = null;
        interstitial?.Destroy();
        interstitial = null;
        // Ads moved here are no longer reachable through the interstitial field, so they need
        // their own pass.
        foreach (var shown in _onScreen) shown.Destroy();
        _onScreen.Clear();
        rewardedAd?.Destroy();
        rewardedAd = null;
    }

    public override void _DestroybannerAD()
    {
        banner?.Destroy();
        banner = null;
    }

    // banner

    public void HandleAdLoaded()
    {
        Debug.Log("AdLoaded event received");
        banner?.Show();
    }

    public void HandleAdFailedToLoad(string message) => Debug.Log("AdFailedToLoad event received with message: " + message);
    public void HandleLeftApplication() => Debug.Log("LeftApplication event received");
    public void HandleReturnedToApplication() => Debug.Log("ReturnedToApplication event received");
    public void HandleAdClicked() => Debug.Log("AdClicked event received");
    public void HandleImpression(string? data) => Debug.Log("HandleImpression event received with data: " + (data ?? "null"));

    // interstitial

    public void HandleInterstitialLoaded(Interstitial ad)
    {
        // Cleared before the early return, so an ad that is dropped there does not leave the flag
        // stuck and block later requests.
        _interstitialRequested = false;
        // The load can end after this component was destroyed; the ad is then not taken.
        if (!this || ad.IsDestroyed) return;
        interstitial = ad;
        ad.OnAdClicked += HandleAdClickedInterstitial;
        // The lambda captures this ad, so the handler knows which one raised the event even when
        // the field already holds a newer one.
        ad.OnAdShown += () => HandleInterstitialShown(ad);
        ad.OnAdFailedToShow += m => HandleInterstitialFailedToShow(ad);
        ad.OnAdImpression += HandleImpressionInterstitial;
        ad.OnAdDismissed += () => HandleInterstitialDismissed(ad);
    }

    /// <summary>
    /// Asks for nothing itself. If an older ad is still on screen, its dismissal finds nothing held
    /// or requested and starts the next load.
    /// </summary>
    public void HandleInterstitialFailedToLoad(string message) => _interstitialRequested = false;

    public void HandleInterstitialShown(Interstitial ad)
    {
        ADSKivamet._LoadingDestroy = true;
        // Without moreInterstitials the shown ad stays in the field, and the next load waits until
        // it is used up.
        if (!moreInterstitials) return;
        // the one on screen keeps its own handle until it is dismissed; the next loads into a new one
        if (interstitial == ad)
        {
            // Must come before the request below, which would otherwise destroy the ad on screen.
            interstitial = null;
            _onScreen.Add(ad);
        }
        RequestInterstitial();
    }

    public void HandleInterstitialDismissed(Interstitial ad) => UsedUp(ad);

    public void HandleInterstitialFailedToShow(Interstitial ad) => UsedUp(ad);

    /// <summary>
    /// With ad A on screen and B already loaded, A's dismissal removes A from the list, leaves B in
    /// the field and requests nothing. Remove has no effect for an ad that was never moved to the
    /// list.
    /// </summary>
    private void UsedUp(Interstitial ad)
    {
        ad.Destroy();
        _onScreen.Remove(ad);
        if (interstitial == ad) interstitial = null;
        // a newer one held or on its way is not thrown away
        if (interstitial == null && !_interstitialRequested) RequestInterstitial();
    }

    public void HandleAdClickedInterstitial() { }
    public void HandleImpressionInterstitial(string? data) { }

    // rewarded ad

    public void HandleAdLoadedRewarded(RewardedAd ad)
    {
        if (!this || ad.IsDestroyed) return;
        rewardedAd = ad;
        ad.OnAdClicked += HandleAdClickedRewarded;
        ad.OnAdShown += HandleAdShownRewarded;
        ad.OnAdFailedToShow += m => HandleAdFailedToShowRewarded();
        ad.OnAdImpression += HandleImpressionRewarded;
        ad.OnAdDismissed += HandleAdDismissedRewarded;
        ad.OnRewarded += HandleRewarded;
    }

    public void HandleAdFailedToLoadRewarded(string message) { }

    public void HandleRewarded()
    {
        // The facade chooses the reward from its static numbers and waits for the app to be
        // unpaused before granting; without a facade the event is dropped.
        if (ADSKivamet.instance) ADSKivamet.instance!._GetReward();
    }

    public void HandleAdDismissedRewarded() => RequestRewardedAd();
    public void HandleAdFailedToShowRewarded() => RequestRewardedAd();
    public void HandleAdClickedRewarded() { }
    public void HandleAdShownRewarded() { }
    public void HandleImpressionRewarded(string? data) { }
}
