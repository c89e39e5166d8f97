using Engine;

namespace Game;

/// <summary>
/// A round button of the player's on-screen controls, pressed by a click or by its key. A press is held
/// until the controller takes it; presses closer than a tenth of a second count once.
/// </summary>
public abstract class TapButton : Component
{
    public float _timeInterval;

    protected bool Pressed;

    /// <summary>The key press that stands for a click this frame.</summary>
    protected abstract bool KeyPressed();

    protected abstract void SetInstance();

    protected abstract void ClearInstance();

    protected override void Start()
    {
        SetInstance();
        _timeInterval = Time.Now;
    }

    public void _Click()
    {
        if (Kivamet._GamePause || Time.Now - _timeInterval < 0.1f) return;
        Kivamet._ClickUiTime = Time.Now;
        _timeInterval = Time.Now;
        Pressed = true;
    }

    protected override void Update()
    {
        if (!Kivamet._GamePause && KeyPressed()) _Click();
    }

    protected override void OnDestroy() => ClearInstance();
}
