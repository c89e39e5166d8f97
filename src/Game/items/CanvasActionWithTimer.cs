using Engine;

namespace Game;

/// <summary>
/// The hold-to-act overlay: counts the hold time down while the player stays put, then runs the
/// object's timed action and shows the success mark for a second. Walking away cancels it.
/// </summary>
public class CanvasActionWithTimer : Component
{
    public const string TemplatePath = "Engine/UI/CanvasActionWithTimer";
    /// <summary>How far the player may move from where the hold began.</summary>
    public const float MaxMove = 0.5f;
    // absorbs the float rounding of counting frame times down, so a 2 s hold ends on its 120th frame
    private const float Tolerance = 1e-4f;

    public interactableObject? _interactableObject;

    /// <summary>Seconds left; set by the opener before the start-up runs, then reused for the success mark.</summary>
    public float _Timer;

    /// <summary>Where the player stood when the hold began.</summary>
    public Vector3 _Position;

    public Text? _Text;
    public Image? progress;
    public GameObject? _Good;
    public GameObject? _Progress;

    private float _InitialTimer;
    private bool _StateGood;

    /// <summary>The fill last shown (0..1).</summary>
    public float Fill { get; private set; } = 1f;

    public float InitialTimer => _InitialTimer;
    public bool StateGood => _StateGood;

    protected override void Start()
    {
        _InitialTimer = _Timer;
        if (_Good) _Good!.SetActive(false);
    }

    protected override void Update()
    {
        _Timer -= Time.DeltaTime;
        Fill = _InitialTimer > 0f ? Math.Clamp(_Timer / _InitialTimer, 0f, 1f) : 0f;
        if (progress) progress!.FillAmount = Fill;

        // steps run in order within one frame: a hold that ends in the frame the player is found
        // too far away still completes once
        if (PlayerView.TryGetPlayerPosition(out var player) && Vector3.Distance(_Position, player) > MaxMove + Tolerance)
            _Destroy();

        if (_Timer <= Tolerance && !_StateGood)
        {
            _Timer = 1f;
            _StateGood = true;
            if (_Good) _Good!.SetActive(true);
            if (_Progress) _Progress!.SetActive(false);
            if (_Text) _Text!.GameObject.SetActive(false);
            var target = _interactableObject;
            if (target)
            {
                target!._ActionWithTimer();
                target._CanvasActionWithTimer = null;
            }
        }

        if (_Timer <= Tolerance) _Destroy();
    }

    public void _Destroy()
    {
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    public const string PathClickSound = "Sounds/Standart/clickObject";

    /// <summary>
    /// Opens a hold on the object unless one is already open (then that one is given back untouched),
    /// and plays the click at the object on every call when asked.
    /// </summary>
    public static CanvasActionWithTimer? Open(interactableObject target, float seconds, string? text = null, bool playClick = true)
    {
        var overlay = target._CanvasActionWithTimer;
        if (!overlay)
        {
            overlay = null;
            var go = Resources.Spawn(TemplatePath, Vector3.Zero, Quaternion.Identity);
            var made = go ? go!.GetComponent<CanvasActionWithTimer>() : null;
            if (made)
            {
                overlay = made!;
                target._CanvasActionWithTimer = overlay;
                overlay._interactableObject = target;
                if (PlayerView.TryGetPlayerPosition(out var p)) overlay._Position = p;
                overlay._Timer = seconds;
                if (text != null) overlay.SetText(text);
            }
        }
        if (playClick && PrefabS.instance) PrefabS.instance!._LoadAsync(PathClickSound, target.Transform.Position, Quaternion.Identity);
        return overlay;
    }

    public void SetText(string text)
    {
        if (_Text) _Text!.Value = text;
    }
}
