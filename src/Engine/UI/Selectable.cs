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
