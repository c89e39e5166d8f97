namespace Engine;

/// <summary>
/// A perspective camera looking along its transform's forward. The rendering module adds the
/// rest (culling mask, render targets, depth order); this holds the projection.
/// </summary>
public class Camera : Component
{
    private static readonly List<Camera> Enabled_ = new();

    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.1f;
    public float FarClipPlane { get; set; } = 1000f;
    public float Depth { get; set; }

    /// <summary>Pixel size of what the camera draws into (the screen unless a target says otherwise).</summary>
    public virtual int PixelWidth => Screen.Width;
    public virtual int PixelHeight => Screen.Height;
    public float Aspect => PixelHeight == 0 ? 1f : (float)PixelWidth / PixelHeight;

    /// <summary>The enabled camera tagged "MainCamera", else the enabled camera of lowest depth.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in Enabled_)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                if (best is null || c.Depth < best.Depth) best = c;
            }
            return best;
        }
    }

    public static IReadOnlyList<Camera> AllEnabled => Enabled_;

    protected internal override void OnEnable() => Enabled_.Add(this);
    protected internal override void OnDisable() => Enabled_.Remove(this);

    /// <summary>Viewport point (0..1 from bottom left, z = distance in front) of a world point.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        float z = local.Z;
        float tan = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        if (MathF.Abs(z) < 1e-6f) z = 1e-6f;
        float x = local.X / (z * tan * Aspect);
        float y = local.Y / (z * tan);
        return new Vector3(0.5f + x * 0.5f, 0.5f + y * 0.5f, local.Z);
    }

    /// <summary>Screen point in pixels (origin bottom left, z = distance in front; negative z is behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float tan = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        var dirLocal = new Vector3((viewport.X * 2f - 1f) * tan * Aspect, (viewport.Y * 2f - 1f) * tan, 1f);
        return new Ray(Transform.Position, Transform.TransformDirection(dirLocal));
    }

    /// <summary>Ray through a screen point in pixels (origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen) =>
        ViewportPointToRay(new Vector2(screen.X / Math.Max(1, PixelWidth), screen.Y / Math.Max(1, PixelHeight)));

    internal static void ResetAll() => Enabled_.Clear();
}
