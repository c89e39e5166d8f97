namespace Engine;

public enum ShadowMode
{
    /// <summary>Drawn and casts shadows.</summary>
    On,
    /// <summary>Drawn, casts none.</summary>
    Off,
    /// <summary>Not drawn, only its shadow (a first-person body seen from inside).</summary>
    ShadowsOnly,
}

/// <summary>
/// Base of everything drawn in the world. The colour drawn is <see cref="Color"/> when set on
/// the renderer, else the material's, else white.
/// </summary>
public abstract class Renderer : Component
{
    private Color? _color;

    /// <summary>Shared material; several renderers may use one.</summary>
    public Material? Material { get; set; }

    /// <summary>Colour drawn; setting it affects this renderer only.</summary>
    public Color Color
    {
        get => _color ?? (Material != null ? Material.Color : Color.White);
        set => _color = value;
    }

    /// <summary>Drops the renderer's own colour so the material's shows again.</summary>
    public void ResetColor() => _color = null;

    public ShadowMode ShadowMode { get; set; } = ShadowMode.On;

    /// <summary>Drawn by cameras: active, enabled and not shadows only.</summary>
    public bool Visible => IsActiveAndEnabled && ShadowMode != ShadowMode.ShadowsOnly;

    /// <summary>Box around what is drawn, in the object's own space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>Axis-aligned world box around what is drawn (rotation and scale included).</summary>
    public Bounds WorldBounds => LocalBounds.Transformed(Transform.LocalToWorldMatrix);

    // where this renderer stands in its world's list (a copy's is stale until it is added)
    internal int _renderSlot = -1;

    protected internal override void OnEnable() => RenderRegistry.Current.Renderers.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Current.Renderers.Remove(this);
}
