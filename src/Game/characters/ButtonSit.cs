using Engine;

namespace Game;

/// <summary>The sit button; C presses it on every device.</summary>
public class ButtonSit : Component
{
    public static ButtonSit? instance;
    public bool _clickSit;
    public float _timeInterval;

    protected override void Start()
    {
        instance = this;
        _timeInterval = Time.Now;
    }

    public void _Click()
    {
        if (Kivamet._GamePause || Time.Now - _timeInterval < 0.1f) return;
        Kivamet._ClickUiTime = Time.Now;
        _timeInterval = Time.Now;
        _clickSit = true;
    }

    protected override void Update()
    {
        if (!Kivamet._GamePause && Input.GetKeyDown(KeyCode.C)) _Click();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}

