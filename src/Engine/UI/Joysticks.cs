namespace Engine;

/// <summary>
/// An on-screen stick worked by one pointer. Its own rect is the touch area (give it a ray-catching
/// image, transparent if need be); <see cref="Background"/> is the stick's ring and
/// <see cref="Handle"/> the knob. <see cref="Direction"/> is the knob's offset from the ring's
/// centre over the ring's radius, at most 1 long.
/// </summary>
public abstract class Joystick : Component, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    private Vector2 _input;
    private int _pointerId = int.MinValue;
    private int _computedFrame = -1;

    public RectTransform? Background { get; set; }
    public RectTransform? Handle { get; set; }
    /// <summary>How far the knob travels, in ring radii.</summary>
    public float HandleRange { get; set; } = 1f;
    /// <summary>Input shorter than this reads as zero.</summary>
    public float DeadZone { get; set; }

    public float Horizontal => _input.X;
    public float Vertical => _input.Y;
    public Vector2 Direction => _input;
    /// <summary>A pointer works the stick (cleared by <see cref="Release"/> until that pointer moves again).</summary>
    public bool IsDragged { get; private set; }
    /// <summary>The input was computed in this frame (on the press or a drag).</summary>
    public bool DraggedThisFrame => _computedFrame == Time.FrameCount;

    /// <summary>A pointer went down on the stick (before the first input is computed).</summary>
    public UIEvent Pressed { get; private set; } = new();
    /// <summary>The input was computed (on the press and on every drag).</summary>
    public UIEvent InputComputed { get; private set; } = new();
    /// <summary>The stick was released, by the pointer or by code.</summary>
    public UIEvent Released { get; private set; } = new();

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (_pointerId != int.MinValue && _pointerId != e.PointerId) return; // another finger holds it
        _pointerId = e.PointerId;
        Pressed.Invoke();
        OnPress(e.Position);
        Compute(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId != _pointerId) return;
        Compute(e.Position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId != _pointerId) return;
        _pointerId = int.MinValue;
        Release();
    }

    /// <summary>Lets go as if the finger were lifted: input zero, knob centred; a later drag of the same finger works it again.</summary>
    public virtual void Release()
    {
        _input = Vector2.Zero;
        IsDragged = false;
        var h = Handle;
        if (h is not null && !h.IsDestroyed) h.AnchoredPosition = Vector2.Zero;
        Released.Invoke();
    }

    protected virtual void OnPress(Vector2 screen) { }

    /// <summary>The ring's radius in canvas units and its centre on screen.</summary>
    protected (float radius, Vector2 centre) Ring()
    {
        var bg = Background is not null && !Background.IsDestroyed ? Background : RectTransform;
        var c = bg.GetScreenCorners();
        var size = bg.Size;
        return (MathF.Min(size.X, size.Y) * 0.5f, (c[0] + c[2]) * 0.5f);
    }

    private void Compute(Vector2 screen)
    {
        var bg = Background is not null && !Background.IsDestroyed ? Background : RectTransform;
        var (radius, centre) = Ring();
        float scale = bg.ScreenScale;
        var input = radius <= 0 || scale <= 0 ? Vector2.Zero : (screen - centre) / (radius * scale);
        float len = input.Length();
        AfterInput(input, len, radius);
        if (len > 1f) input /= len;
        if (len < DeadZone) input = Vector2.Zero;
        _input = input;
        IsDragged = true;
        _computedFrame = Time.FrameCount;
        var h = Handle;
        if (h is not null && !h.IsDestroyed) h.AnchoredPosition = input * radius * HandleRange;
        InputComputed.Invoke();
    }

    /// <summary>Called with the raw input before it is limited (the dynamic stick follows the finger).</summary>
    protected virtual void AfterInput(Vector2 raw, float length, float radius) { }

    protected internal override void Awake() => RectTransform.Of(GameObject);

    protected internal override void OnDisable()
    {
        if (_pointerId != int.MinValue || _input != Vector2.Zero) { _pointerId = int.MinValue; Release(); }
    }

    protected internal override void OnCloned(Component source)
    {
        Pressed = Pressed.Copy();
        InputComputed = InputComputed.Copy();
        Released = Released.Copy();
        _pointerId = int.MinValue;
        _input = Vector2.Zero;
        IsDragged = false;
    }
}

/// <summary>A stick whose ring stays where it was placed (the movement stick).</summary>
public sealed class FixedJoystick : Joystick { }

/// <summary>
/// A stick whose ring appears where the finger goes down, follows the finger beyond
/// <see cref="MoveThreshold"/> radii, and hides when released (the look stick).
/// </summary>
public sealed class DynamicJoystick : Joystick
{
    public float MoveThreshold { get; set; } = 1f;

    protected internal override void Start()
    {
        var bg = Background;
        if (bg is not null && !bg.IsDestroyed && !IsDragged) bg.GameObject.SetActive(false);
    }

    protected override void OnPress(Vector2 screen)
    {
        var bg = Background;
        if (bg is null || bg.IsDestroyed) return;
        MoveRingTo(bg, screen);
        bg.GameObject.SetActive(true);
    }

    protected override void AfterInput(Vector2 raw, float length, float radius)
    {
        var bg = Background;
        if (bg is null || bg.IsDestroyed || length <= MoveThreshold) return;
        var (_, centre) = Ring();
        float scale = bg.ScreenScale;
        var shift = raw / length * (length - MoveThreshold) * radius * scale;
        MoveRingTo(bg, centre + shift);
    }

    private static void MoveRingTo(RectTransform bg, Vector2 screen)
    {
        var parent = bg.Transform.Parent;
        var prt = parent is null ? null : parent.GetComponent<RectTransform>();
        if (prt is null) return;
        // put the ring's centre (not its pivot) on the point
        var local = prt.ScreenToLocal(screen);
        var r = bg.Rect;
        var centreOffset = new Vector2(r.XMin + r.Width * 0.5f, r.YMin + r.Height * 0.5f);
        var lp = bg.Transform.LocalPosition;
        bg.Transform.LocalPosition = new Vector3(local - centreOffset, lp.Z);
    }

    public override void Release()
    {
        base.Release();
        var bg = Background;
        if (bg is not null && !bg.IsDestroyed) bg.GameObject.SetActive(false);
    }
}
