namespace Engine;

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
