namespace Engine;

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
