/*
 * Draws a house advertisement strip after a timed load. LoadAd runs the wait on the owner
 * component, success raises OnAdLoaded, and the listener then calls Show to build the view.
 * Destroy is final: later loads and shows do nothing, and a load still running raises no event.
 */
using Engine;

namespace Game;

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
        // Ignored before the load has finished or while a strip is up, so each strip built raises
        // one impression.
        if (IsDestroyed || !_loaded || _view) return;
        _view = AdViews.Banner(AdNetwork.HouseAd(), Size, Click);
        OnImpression?.Invoke("house-ad banner " + AdUnitId);
    }

    /// <summary>
    /// The app is not really left, so the leave and return events follow the click at once.
    /// </summary>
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
