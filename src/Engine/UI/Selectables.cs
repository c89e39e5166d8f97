namespace Engine;

/// <summary>How a control looks now, for drawing.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// Base of the controls the pointer works: hover and press state, <see cref="OnPress"/> and
/// <see cref="OnRelease"/> (held buttons), and a colour tint for drawing its target graphic.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private int _inside;
    private bool _down;

    /// <summary>Off: no press, release or click, drawn disabled; it still hides what lies under it.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) _down = false;
        }
    }

    private Graphic? _target;

    /// <summary>The graphic drawn with <see cref="CurrentTint"/>; the object's own graphic when none is set.</summary>
    public Graphic? TargetGraphic
    {
        get => _target is not null && !_target.IsDestroyed ? _target : GetComponent<Graphic>();
        set => _target = value;
    }
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>A pointer went down on the control (interactable only).</summary>
    public UIEvent OnPress { get; private set; } = new();
    /// <summary>That pointer came up again, wherever it is.</summary>
    public UIEvent OnRelease { get; private set; } = new();

    public bool IsHovered => _inside > 0;
    public bool IsPressed => _down;

    public SelectionState State =>
        !IsInteractableNow ? SelectionState.Disabled
        : _down ? SelectionState.Pressed
        : _inside > 0 ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Multiplier for the target graphic's colour in the current state.</summary>
    public Color CurrentTint => State switch
    {
        SelectionState.Disabled => DisabledColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Highlighted => HighlightedColor,
        _ => NormalColor,
    };

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    protected bool IsInteractableNow => _interactable && IsActiveAndEnabled;

    public virtual void OnPointerEnter(PointerEventData e) => _inside++;
    public virtual void OnPointerExit(PointerEventData e) => _inside = Math.Max(0, _inside - 1);

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractableNow) return;
        _down = true;
        OnPress.Invoke();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (!_down) return;
        _down = false;
        OnRelease.Invoke();
    }

    protected internal override void Awake() => RectTransform.Of(GameObject);

    protected internal override void OnEnable()
    {
        // shown again under a pointer that never left: no new enter comes, so take the count over
        var ui = World.Current.FindSystem<UISystem>();
        _inside = ui is null ? 0 : ui.PointersInside(GameObject);
    }

    protected internal override void OnDisable()
    {
        _inside = 0;
        _down = false;
    }

    protected internal override void OnCloned(Component source)
    {
        OnPress = OnPress.Copy();
        OnRelease = OnRelease.Copy();
        _inside = 0;
        _down = false;
    }
}

/// <summary>A push button: <see cref="OnClick"/> runs when a press that began on it is released on it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractableNow) return;
        OnClick.Invoke();
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        OnClick = OnClick.Copy();
    }
}

/// <summary>
/// An on/off switch. A click flips it; its <see cref="Graphic"/> (the check mark) is shown while on.
/// In a <see cref="ToggleGroup"/> at most one member is on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>The check mark, enabled while on.</summary>
    public Graphic? Graphic { get; set; }
    public UIEvent<bool> OnValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group is not null) _group.Remove(this);
            _group = value;
            if (_group is null) return;
            _group.Add(this);
            // joining while on: the others give way, so at most one stays on
            if (_isOn && !_group.IsDestroyed) _group.TurnOthersOff(this);
        }
    }

    private void Set(bool value, bool notify)
    {
        if (value && _group is not null && !_group.IsDestroyed) _group.TurnOthersOff(this);
        var g = Graphic;
        if (g is not null) g.Enabled = value;
        if (_isOn == value) return;
        _isOn = value;
        if (notify) OnValueChanged.Invoke(value);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractableNow) return;
        if (_isOn && _group is not null && !_group.IsDestroyed && !_group.AllowSwitchOff) return;
        IsOn = !_isOn;
    }

    protected internal override void Start()
    {
        var g = Graphic;
        if (g is not null) g.Enabled = _isOn;
    }

    protected internal override void OnDestroy() => Group = null;

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        OnValueChanged = OnValueChanged.Copy();
        var g = _group;
        _group = null;
        Group = g;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether clicking the toggle that is on may leave none on.</summary>
    public bool AllowSwitchOff { get; set; }
    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Add(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Remove(Toggle t) => _toggles.Remove(t);

    internal void TurnOthersOff(Toggle keep)
    {
        foreach (var t in _toggles.ToArray())
            if (!ReferenceEquals(t, keep) && t.IsOn) t.IsOn = false;
    }

    // the copied list may name toggles of the original tree; copied toggles join in their own
    // OnCloned, which can run before or after this one
    protected internal override void OnCloned(Component source) => _toggles.RemoveAll(t => !ReferenceEquals(t.Group, this));
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> set by code or by pressing and dragging
/// along the slider's rect. <see cref="FillRect"/> and <see cref="HandleRect"/>, when set, are
/// placed to show the value.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _min, _max = 1f, _value;

    public UIEvent<float> OnValueChanged { get; private set; } = new();
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }

    public bool WholeNumbers { get; set; }
    public float Min { get => _min; set { _min = value; Set(_value, true); } }
    public float Max { get => _max; set { _max = value; Set(_value, true); } }

    /// <summary>Kept within Min..Max (and whole when <see cref="WholeNumbers"/>).</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Mathx.Clamp01(value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private float Clamp(float v)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        if (float.IsNaN(v)) v = lo;
        v = Mathx.Clamp(v, lo, hi);
        if (!WholeNumbers) return v;
        // rounding may step past a bound that is not whole: take the nearest whole number inside
        float r = MathF.Round(v);
        if (r < lo) r = MathF.Ceiling(lo);
        if (r > hi) r = MathF.Floor(hi);
        return r < lo || r > hi ? v : r; // no whole number in the range: the range wins
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != _value;
        _value = v;
        PlaceVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void PlaceVisuals()
    {
        float n = Mathx.Clamp01(NormalizedValue);
        int axis = Vertical ? 1 : 0;
        if (FillRect is not null && !FillRect.IsDestroyed)
        {
            var min = FillRect.AnchorMin; var max = FillRect.AnchorMax;
            if (Reversed) { SetAxis(ref min, axis, 1f - n); SetAxis(ref max, axis, 1f); }
            else { SetAxis(ref min, axis, 0f); SetAxis(ref max, axis, n); }
            FillRect.AnchorMin = min; FillRect.AnchorMax = max;
        }
        if (HandleRect is not null && !HandleRect.IsDestroyed)
        {
            var min = HandleRect.AnchorMin; var max = HandleRect.AnchorMax;
            float p = Reversed ? 1f - n : n;
            SetAxis(ref min, axis, p); SetAxis(ref max, axis, p);
            HandleRect.AnchorMin = min; HandleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractableNow) FollowPointer(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractableNow) FollowPointer(e.Position);
    }

    private void FollowPointer(Vector2 screen)
    {
        var rt = RectTransform;
        var r = rt.Rect;
        var local = rt.ScreenToLocal(screen);
        float t = Vertical
            ? (r.Height <= 0 ? 0 : (local.Y - r.YMin) / r.Height)
            : (r.Width <= 0 ? 0 : (local.X - r.XMin) / r.Width);
        t = Mathx.Clamp01(t);
        if (Reversed) t = 1f - t;
        NormalizedValue = t;
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        OnValueChanged = OnValueChanged.Copy();
    }
}
