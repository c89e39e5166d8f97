namespace Engine;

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
