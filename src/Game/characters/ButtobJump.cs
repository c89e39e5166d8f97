using Engine;

namespace Game;

/// <summary>The jump button; Space presses it off phones.</summary>
public class ButtobJump : Component
{
    public static ButtobJump? instance;
    public bool _clickJump;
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
        _clickJump = true;
    }

    protected override void Update()
    {
        if (!Kivamet._GamePause && Kivamet._Device != "mobile" && Input.GetKeyDown(KeyCode.Space)) _Click();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}

