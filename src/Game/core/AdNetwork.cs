using System.Collections;
using Engine;

namespace Game;

// The game's own ad network: it runs on this machine and never goes to a network. Its ads are
// house advertisements for the game's modes, drawn by the game as UI (a banner strip and a full-screen
// card with a countdown and a close button). Loads finish after a short wait, or fail when the
// setting "adsFailLoads" is "true", so every path of the back-end can be seen. Events are raised
// from routines of the component that owns the ad, so they arrive on the main thread and stop with it.

/// <summary>Settings and small helpers of the offline ad network.</summary>
public static class AdNetwork
{
    /// <summary>Seconds from a load request to its loaded or failed event.</summary>
    public const float LoadSeconds = 0.5f;
    /// <summary>Seconds an interstitial runs before it may be closed.</summary>
    public const float InterstitialSeconds = 3f;
    /// <summary>Seconds a rewarded ad runs before the reward is earned.</summary>
    public const float RewardedSeconds = 5f;
    public const string FailMessage = "no ad available (adsFailLoads is on)";

    /// <summary>The setting that makes every load fail.</summary>
    public static bool FailLoads => GameSettings.IsOn("adsFailLoads");

    /// <summary>The consent flag last passed by a back-end.</summary>
    public static bool UserConsent { get; private set; }

    public static void SetUserConsent(bool consent) => UserConsent = consent;

    /// <summary>Screen pixels to density-independent units (the desktop counts 160 dpi).</summary>
    public static int ConvertPixelsToDp(int pixels) => pixels;

    /// <summary>The sticky banner's size for a width: at most 560 wide, centred, so the corners stay the game's.</summary>
    public static (int Width, int Height) StickySize(int widthDp) => (Math.Min(widthDp, 560), 50);

    internal static IEnumerator AfterLoad(Action loaded, Action<string> failed)
    {
        yield return new WaitForSeconds(LoadSeconds);
        if (FailLoads) failed(FailMessage);
        else loaded();
    }

    /// <summary>A house advertisement: one of the game's modes and its description.</summary>
    internal static (string Title, string Text) HouseAd()
    {
        (int Mode, int Desc)[] modes =
        {
            (35, SetupMain._IdTranslateDescGhost), (17, SetupMain._IdTranslateDescEasy),
            (36, SetupMain._IdTranslateDescNorm), (37, SetupMain._IdTranslateDescHard),
        };
        var pick = modes[Rand.Range(0, modes.Length)];
        return (OwnTexts.Format("AdTitle", RoadServices.FrameworkText(pick.Mode)), RoadServices.GameText(pick.Desc));
    }
}

public enum AdPosition { BottomCenter }

/// <summary>A banner strip at the bottom of the screen.</summary>
public sealed class AdBanner
{
    private readonly Component _owner;
    private GameObject? _view;
    private bool _loaded;

    public AdBanner(Component owner, string adUnitId, (int Width, int Height) size, AdPosition position)
    {
        _owner = owner;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }
    public (int Width, int Height) Size { get; }
    public AdPosition Position { get; }
    public bool IsDestroyed { get; private set; }
    /// <summary>The strip on screen, or none.</summary>
    public GameObject? View => _view;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnLeftApplication;
    public event Action? OnReturnedToApplication;
    public event Action? OnAdClicked;
    public event Action<string?>? OnImpression;

    public void LoadAd()
    {
        if (IsDestroyed || !_owner) return;
        _owner.StartRoutine(AdNetwork.AfterLoad(
            () => { if (IsDestroyed) return; _loaded = true; OnAdLoaded?.Invoke(); },
            m => { if (!IsDestroyed) OnAdFailedToLoad?.Invoke(m); }));
    }

    public void Show()
    {
        if (IsDestroyed || !_loaded || _view) return;
        _view = AdViews.Banner(AdNetwork.HouseAd(), Size, Click);
        OnImpression?.Invoke("house-ad banner " + AdUnitId);
    }

    private void Click()
    {
        OnAdClicked?.Invoke();
        OnLeftApplication?.Invoke();
        OnReturnedToApplication?.Invoke();
    }

    public void Destroy()
    {
        IsDestroyed = true;
        if (_view) EngineObject.Destroy(_view);
        _view = null;
    }
}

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
        _view = null;
        OnAdDismissed?.Invoke();
    }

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

/// <summary>The full-screen card's countdown and close button.</summary>
public sealed class AdCard : Component
{
    public Text? _Countdown;
    public GameObject? _ButtonClose;

    private float _left;
    private bool _rewarded;
    private bool _earned;
    private Action? _onEarned;
    private Action? _onClose;

    public float SecondsLeft => _left;

    internal void Begin(float seconds, bool rewarded, Action onEarned, Action onClose)
    {
        _left = seconds;
        _rewarded = rewarded;
        _onEarned = onEarned;
        _onClose = onClose;
        // a rewarded ad may be closed early (and gives nothing); an interstitial only after its countdown
        if (_ButtonClose) _ButtonClose!.SetActive(rewarded);
        Show();
    }

    protected override void Update()
    {
        if (_onClose == null || _left <= 0f) return;
        _left = MathF.Max(0f, _left - Time.DeltaTime);
        if (_left <= 0f)
        {
            if (_ButtonClose) _ButtonClose!.SetActive(true);
            if (_rewarded && !_earned)
            {
                _earned = true;
                _onEarned?.Invoke();
            }
        }
        Show();
    }

    private void Show()
    {
        if (!_Countdown) return;
        int s = (int)MathF.Ceiling(_left);
        _Countdown!.Value = _left > 0f
            ? OwnTexts.Format(_rewarded ? "AdRewardIn" : "AdCloseIn", s)
            : (_rewarded ? OwnTexts.Get("AdRewardEarned") : "");
    }

    /// <summary>The close button.</summary>
    public void _Close()
    {
        var close = _onClose;
        _onClose = null;
        close?.Invoke();
    }
}
