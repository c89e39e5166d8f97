namespace Engine;

/// <summary>
/// A scroll view: <see cref="Content"/> (a child of <see cref="Viewport"/>) moves inside the
/// viewport by dragging and by the mouse wheel, kept so that it covers the viewport (content
/// smaller than the viewport sits at its top left). The viewport clips drawing and hits. Give the
/// viewport a ray-catching image so drags on empty space reach the view.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IUILayout
{
    private RectTransform? _viewport;

    public RectTransform? Content { get; set; }

    /// <summary>The clipping rect; the scroll view's own rect when none is set.</summary>
    public RectTransform Viewport
    {
        get => _viewport is not null && !_viewport.IsDestroyed ? _viewport : RectTransform.Of(GameObject);
        set
        {
            _viewport = value;
            EnsureMask();
        }
    }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 30f;
    public bool IsDragging { get; private set; }
    /// <summary>Raised with the normalised position whenever the content moved.</summary>
    public UIEvent<Vector2> OnValueChanged { get; private set; } = new();

    /// <summary>0 left .. 1 right; 0 when the content is no wider than the viewport.</summary>
    public float HorizontalNormalizedPosition
    {
        get { var (v, c) = Bounds(); return c.Width <= v.Width ? 0f : Mathx.Clamp01((v.XMin - c.XMin) / (c.Width - v.Width)); }
        set
        {
            var (v, c) = Bounds();
            if (c.Width <= v.Width) return;
            float target = v.XMin - Mathx.Clamp01(value) * (c.Width - v.Width);
            MoveContent(new Vector2(target - c.XMin, 0));
        }
    }

    /// <summary>0 bottom .. 1 top; 1 when the content is no taller than the viewport.</summary>
    public float VerticalNormalizedPosition
    {
        get { var (v, c) = Bounds(); return c.Height <= v.Height ? 1f : Mathx.Clamp01((v.YMin - c.YMin) / (c.Height - v.Height)); }
        set
        {
            var (v, c) = Bounds();
            if (c.Height <= v.Height) return;
            float target = v.YMin - Mathx.Clamp01(value) * (c.Height - v.Height);
            MoveContent(new Vector2(0, target - c.YMin));
        }
    }

    protected internal override void Awake()
    {
        RectTransform.Of(GameObject);
        EnsureMask();
    }

    private void EnsureMask()
    {
        var go = Viewport.GameObject;
        if (go.GetComponent<RectMask>() is null) go.AddComponent<RectMask>();
    }

    /// <summary>Viewport rect and content bounds, both in the viewport's local units.</summary>
    private (Rect view, Rect content) Bounds()
    {
        var view = Viewport.Rect;
        var content = Content;
        if (content is null || content.IsDestroyed) return (view, view);
        content.EnsureLayout();
        var r = content.Rect;
        var lp = content.Transform.LocalPosition;
        var s = content.Transform.LocalScale;
        var c = Rect.MinMax(lp.X + r.XMin * s.X, lp.Y + r.YMin * s.Y, lp.X + r.XMax * s.X, lp.Y + r.YMax * s.Y);
        return (view, c);
    }

    private void MoveContent(Vector2 delta)
    {
        var content = Content;
        if (content is null || content.IsDestroyed) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        delta += Clamp(delta);
        if (delta == Vector2.Zero) return;
        content.AnchoredPosition += delta;
        OnValueChanged.Invoke(new Vector2(HorizontalNormalizedPosition, VerticalNormalizedPosition));
    }

    /// <summary>Correction that keeps the content over the viewport after moving it by delta.</summary>
    private Vector2 Clamp(Vector2 delta)
    {
        var (v, c0) = Bounds();
        var c = new Rect(c0.X + delta.X, c0.Y + delta.Y, c0.Width, c0.Height);
        float dx = 0, dy = 0;
        if (Horizontal)
        {
            if (c.Width <= v.Width) dx = v.XMin - c.XMin;
            else if (c.XMin > v.XMin) dx = v.XMin - c.XMin;
            else if (c.XMax < v.XMax) dx = v.XMax - c.XMax;
        }
        if (Vertical)
        {
            if (c.Height <= v.Height) dy = v.YMax - c.YMax;
            else if (c.YMax < v.YMax) dy = v.YMax - c.YMax;
            else if (c.YMin > v.YMin) dy = v.YMin - c.YMin;
        }
        return new Vector2(dx, dy);
    }

    void IUILayout.DoLayout()
    {
        var content = Content;
        if (content is null || content.IsDestroyed) return;
        var layout = content.GetComponent<LayoutGroup>();
        if (layout is not null && layout.Enabled) ((IUILayout)layout).DoLayout();
        MoveContent(Vector2.Zero);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }
    public void OnBeginDrag(PointerEventData e) => IsDragging = true;
    public void OnEndDrag(PointerEventData e) => IsDragging = false;

    public void OnDrag(PointerEventData e)
    {
        float scale = Viewport.ScreenScale;
        if (scale <= 0) return;
        MoveContent(e.Delta / scale);
    }

    public void OnScroll(PointerEventData e)
    {
        var d = e.ScrollDelta;
        // the wheel turned away from the user shows what lies above (or to the left)
        if (Vertical && !Horizontal) MoveContent(new Vector2(0, -(MathF.Abs(d.X) > MathF.Abs(d.Y) ? d.X : d.Y) * ScrollSensitivity));
        else if (Horizontal && !Vertical) MoveContent(new Vector2((MathF.Abs(d.X) > MathF.Abs(d.Y) ? d.X : d.Y) * ScrollSensitivity, 0));
        else MoveContent(new Vector2(d.X, -d.Y) * ScrollSensitivity);
    }

    protected internal override void OnCloned(Component source) => OnValueChanged = OnValueChanged.Copy();
}
