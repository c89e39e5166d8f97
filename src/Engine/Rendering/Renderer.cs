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

/// <summary>Mesh shapes the host can draw. Each fills the unit box (-0.5..0.5) before scaling.</summary>
public enum PrimitiveKind
{
    Box,
    Sphere,
    /// <summary>Upright along y, diameter 1, height 1.</summary>
    Cylinder,
    /// <summary>Upright along y, diameter 1, total height 1 (scale y to lengthen).</summary>
    Capsule,
    /// <summary>Flat in x and z, facing up.</summary>
    Plane,
    /// <summary>Flat in x and y, facing -z (towards a camera looking along +z).</summary>
    Quad,
}

/// <summary>A primitive shape drawn at its object's placement.</summary>
public sealed class MeshRenderer : Renderer
{
    private Bounds? _bounds;

    public PrimitiveKind Mesh { get; set; } = PrimitiveKind.Box;

    /// <summary>Local box of the shape; by default the unit box (flat for planes and quads).</summary>
    public override Bounds LocalBounds => _bounds ?? DefaultBounds(Mesh);

    /// <summary>Overrides the local box (for a shape the host draws off-centre).</summary>
    public void SetLocalBounds(Bounds bounds) => _bounds = bounds;

    public static Bounds DefaultBounds(PrimitiveKind kind) => kind switch
    {
        PrimitiveKind.Plane => new Bounds(Vector3.Zero, new Vector3(0.5f, 0f, 0.5f)),
        PrimitiveKind.Quad => new Bounds(Vector3.Zero, new Vector3(0.5f, 0.5f, 0f)),
        _ => new Bounds(Vector3.Zero, new Vector3(0.5f)),
    };
}
