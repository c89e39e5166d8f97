/*
 * Runs a full-screen ad's countdown and reports its two results, earned and closed. Begin stores
 * the time and callbacks, Update counts down and shows the close button at zero, and _Close ends
 * it.
 */
using Engine;

namespace Game;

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
        // _onClose is null before Begin and after _Close, so a rewarded card closed early stops
        // counting and cannot earn.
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
        // Rounded up, so 2.1 seconds reads as 3 and the countdown text does not show 0.
        int s = (int)MathF.Ceiling(_left);
        _Countdown!.Value = _left > 0f
            ? OwnTexts.Format(_rewarded ? "AdRewardIn" : "AdCloseIn", s)
            : (_rewarded ? OwnTexts.Get("AdRewardEarned") : "");
    }

    /// <summary>The close button.</summary>
    public void _Close()
    {
        var close = _onClose;
        // Cleared before the call, so a second click does nothing.
        _onClose = null;
        close?.Invoke();
    }
}
