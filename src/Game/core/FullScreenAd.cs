/*
 * Loads full-screen ads and shows them as cards. A loader runs the network's load routine on its
 * owner component and raises OnAdLoaded with a new ad, or OnAdFailedToLoad with a text. The caller
 * subscribes to that ad's events and then calls Show, which draws a card and hands it the
 * countdown with the Earned and Dismiss callbacks. Dismiss leaves the ad ready to be shown again,
 * while Destroy ends it for good.
 */
using Engine;

namespace Game;

/// <summary>A full-screen ad of the network: an interstitial or a rewarded ad.</summary>
public abstract class FullScreenAd
{
    private readonly Component _owner;
    private GameObject? _view;

    protected FullScreenAd(Component owner, string adUnitId)
    {
        _owner = owner;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }
    public bool IsDestroyed { get; private set; }
    public bool IsShowing => _view;
    /// <summary>The card on screen, or none.</summary>
    public GameObject? View => _view;

    public event Action? OnAdClicked;
    public event Action? OnAdShown;
    public event Action<string>? OnAdFailedToShow;
    public event Action<string?>? OnAdImpression;
    public event Action? OnAdDismissed;

    protected abstract float Countdown { get; }
    protected abstract bool Rewarded { get; }
    /// <summary>Raised when the countdown of a rewarded ad ends.</summary>
    protected virtual void Earned() { }

    /// <summary>
    /// Returns without raising an event when the ad is destroyed, its owner is gone or a card is
    /// still up, so a caller must not wait for OnAdDismissed after such a call.
    /// </summary>
    public void Show()
    {
        // a second show of the ad on screen changes nothing
        if (IsDestroyed || !_owner || _view) return;
        _view = AdViews.Card(AdNetwork.HouseAd(), Rewarded, () => OnAdClicked?.Invoke());
        if (!_view)
        {
            OnAdFailedToShow?.Invoke("the ad card could not be drawn");
            return;
        }
        var card = _view!.GetComponent<AdCard>()!;
        card.Begin(Countdown, Rewarded, Earned, Dismiss);
        OnAdShown?.Invoke();
        OnAdImpression?.Invoke("house-ad " + AdUnitId);
    }

    private void Dismiss()
    {
        if (_view) EngineObject.Destroy(_view);
        // Cleared before the event is raised, so that a handler can call Show again at once
        // without being stopped by the old card.
        _view = null;
        OnAdDismissed?.Invoke();
    }

    /// <summary>
    /// Takes the card down without raising OnAdDismissed; from then on Show returns early.
    /// </summary>
    public void Destroy()
    {
        IsDestroyed = true;
        if (_view) EngineObject.Destroy(_view);
        _view = null;
    }
}

public sealed class Interstitial(Component owner, string adUnitId) : FullScreenAd(owner, adUnitId)
{
    protected override float Countdown => AdNetwork.InterstitialSeconds;
    protected override bool Rewarded => false;
}

public sealed class RewardedAd(Component owner, string adUnitId) : FullScreenAd(owner, adUnitId)
{
    public event Action? OnRewarded;
    protected override float Countdown => AdNetwork.RewardedSeconds;
    protected override bool Rewarded => true;
    protected override void Earned() => OnRewarded?.Invoke();
}

/// <summary>Loads interstitials for one ad unit.</summary>
public sealed class InterstitialAdLoader(Component owner)
{
    public event Action<Interstitial>? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;

    /// <summary>
    /// With the owner gone there is nothing to run the routine on, so neither event is raised.
    /// </summary>
    public void LoadAd(string adUnitId)
    {
        if (!owner) return;
        owner.StartRoutine(AdNetwork.AfterLoad(() => OnAdLoaded?.Invoke(new Interstitial(owner, adUnitId)), m => OnAdFailedToLoad?.Invoke(m)));
    }
}

/// <summary>Loads rewarded ads for one ad unit.</summary>
public sealed class RewardedAdLoader(Component owner)
{
    public event Action<RewardedAd>? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;

    public void LoadAd(string adUnitId)
    {
        if (!owner) return;
        owner.StartRoutine(AdNetwork.AfterLoad(() => OnAdLoaded?.Invoke(new RewardedAd(owner, adUnitId)), m => OnAdFailedToLoad?.Invoke(m)));
    }
}
