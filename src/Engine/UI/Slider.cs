/*
 * Drives a slider's value and the visuals that show it. Code setters, presses and drags all end in
 * Set, which clamps the value, stores it, places the fill and handle, and then raises the event if
 * the value changed. Pointer input gets there through FollowPointer, which turns a screen point
 * into a 0..1 share of the rect and assigns NormalizedValue. Direction is applied both when
 * reading the pointer and when placing visuals, so the two must agree.
 */
namespace Engine;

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
    /// <summary>
    /// Setting a bound clamps the current value again and may notify: with value 0.2 in 0..1, a Min
    /// of 0.5 makes it 0.5.
    /// </summary>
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
        // Equal bounds give 0 rather than dividing by zero.
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Mathx.Clamp01(value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private float Clamp(float v)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        // NaN never equals itself, so once stored it would count as a change on every Set.
        if (float.IsNaN(v)) v = lo;
        v = Mathx.Clamp(v, lo, hi);
        if (!WholeNumbers) return v;
        // rounding may step past a bound that is not whole: take the nearest whole number inside
        float r = MathF.Round(v);
        // In 0.4..2.6, 0.4 rounds to 0 and is raised to 1, while 2.6 rounds to 3 and is lowered to
        // 2.
        if (r < lo) r = MathF.Ceiling(lo);
        if (r > hi) r = MathF.Floor(hi);
        return r < lo || r > hi ? v : r; // no whole number in the range: the range wins
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != _value;
        _value = v;
        // Runs even when the value is unchanged, because a new bound alone moves the handle. The
        // value is stored first, as placement and handlers read it back.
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
            // Reversed fills grow from the far end: at n = 0.25 the anchors span 0.75..1.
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
        // A pointer dragged past the rect holds the end value. With XMin -100 and width 200, local
        // X 50 gives 0.75, or 0.25 when reversed.
        t = Mathx.Clamp01(t);
        if (Reversed) t = 1f - t;
        NormalizedValue = t;
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        // Gives the clone its own handler list, so later additions or removals on one slider don't
        // affect the other.
        OnValueChanged = OnValueChanged.Copy();
    }
}
