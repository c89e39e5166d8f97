/*
 * Shows blood splats around the screen's edges and removes itself when its timer runs out. The
 * first overlay becomes the shared instance and fills itself with itemCount splats. A later one
 * passes its hit on in Start, by renewing the first one's timer and adding one splat to it, and
 * then destroys itself, so callers can spawn an overlay per hit without checking for an open one.
 */
using Engine;

namespace Game;

/// <summary>The blood overlay: splats at the screen's edges; one overlay, open 3 s after the last hit.</summary>
public class CanvasBlood : Component
{
    public const string PathItem = "Engine/UI/BloodItem";

    public static CanvasBlood? instance;
    public RectTransform? _Canvas;
    public int itemCount = 6;
    public float _timerLeft = 3f;
    public bool _Init;

    protected override void Start()
    {
        if (instance && instance != this)
        {
            instance!._timerLeft = 3f;
            instance._AddBlood();
            GameObject.SetActive(false);
            Destroy(GameObject);
            return;
        }
        instance = this;
        // Marks the overlay that took the instance; OnDestroy clears the static for that one
        // alone.
        _Init = true;
        for (int i = 0; i < itemCount; i++) _AddBlood();
    }

    public void _AddBlood()
    {
        if (!_Canvas) return;
        var template = PrefabS.instance ? PrefabS.instance!._Load(PathItem) : Resources.Load(PathItem);
        if (!template) return;
        var splat = Instantiate(template!, _Canvas!.Transform, false);
        var size = _Canvas.Rect.Size;
        // Dividing by 1.8 instead of 2 puts the centres a little outside the canvas: a width of
        // 1800 gives 1000, while the edge lies at 900, so a splat reaches in from the border.
        float w = size.X / 1.8f, h = size.Y / 1.8f;
        Vector2 at = Rand.Range(0, 4) switch
        {
            0 => new Vector2(Rand.Range(-w, w), h),
            1 => new Vector2(w, Rand.Range(-h, h)),
            2 => new Vector2(Rand.Range(-w, w), -h),
            _ => new Vector2(-w, Rand.Range(-h, h)),
        };
        var rt = RectTransform.Of(splat);
        // Centred anchors make the position count from the middle of the canvas, as the signed
        // offsets above expect.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = at;
        float s = Rand.Range(0.8f, 1.2f);
        rt.Transform.LocalScale = new Vector3(s, s, 1f);
        rt.Transform.LocalRotation = Mathx.Euler(0f, 0f, Rand.Range(0f, 360f));
    }

    protected override void Update()
    {
        _timerLeft -= Time.DeltaTime;
        if (_timerLeft <= 0f)
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (_Init && instance == this) instance = null;
    }

    internal static void _ResetStatics() => instance = null;
}
