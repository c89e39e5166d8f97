namespace Engine;

public enum CameraClearFlags
{
    /// <summary>The host's sky (a gradient) behind everything.</summary>
    Skybox,
    /// <summary>Filled with <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Keeps the colour of cameras drawn before, clears depth (overlays such as hands).</summary>
    Depth,
    Nothing,
}

/// <summary>
/// A perspective camera looking along its transform's forward. Cameras draw in order of
/// <see cref="Depth"/> (lower first), each only the layers in its <see cref="CullingMask"/>,
/// to the screen or into <see cref="TargetTexture"/>.
/// </summary>
public class Camera : Component
{
    private static readonly List<Camera> Enabled_ = new();
    private static List<Camera>? _sorted;
    private float _depth;

    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.1f;
    public float FarClipPlane { get; set; } = 1000f;

    public float Depth
    {
        get => _depth;
        set { _depth = value; _sorted = null; }
    }

    /// <summary>Layer bits this camera draws (bit n = layer n); all by default.</summary>
    public int CullingMask { get; set; } = -1;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>Off-screen target; none draws to the screen. A released target is not drawn.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Pixel size of what the camera draws into (the screen unless a target says otherwise).</summary>
    public virtual int PixelWidth => TargetTexture is { } t ? t.Width : Screen.Width;
    public virtual int PixelHeight => TargetTexture is { } t ? t.Height : Screen.Height;
    public float Aspect => PixelHeight == 0 ? 1f : (float)PixelWidth / PixelHeight;

    /// <summary>
    /// Renders the camera once, now, into its target texture and keeps the pixels there for
    /// <see cref="PixelTexture.ReadPixels"/>. A camera without a live target renders nothing (logged).
    /// </summary>
    public void Render()
    {
        if (TargetTexture is not { IsReleased: false } target)
        {
            Debug.LogWarning($"camera '{Name}' has no target texture to render into", this);
            return;
        }
        target.ReadBack = CameraRendering.Current.RenderOnce(this, target);
    }

    /// <summary>Whether the camera draws a layer.</summary>
    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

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

    /// <summary>Active and enabled cameras, lowest depth first (equal depths in the order they were enabled).</summary>
    public static IReadOnlyList<Camera> AllEnabled
    {
        get
        {
            if (_sorted == null)
            {
                var list = new List<Camera>(Enabled_);
                // stable: OrderBy keeps the enable order among equal depths
                _sorted = list.OrderBy(c => c._depth).ToList();
            }
            return _sorted;
        }
    }

    protected internal override void OnEnable() { Enabled_.Add(this); _sorted = null; }
    protected internal override void OnDisable() { Enabled_.Remove(this); _sorted = null; }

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

    /// <summary>
    /// True when a point is behind the camera's eye plane (or on it). Projected points behind come
    /// out mirrored, so callers placing markers test this first.
    /// </summary>
    public bool IsBehind(Vector3 world) => Vector3.Dot(world - Transform.Position, Transform.Forward) <= 0f;

    /// <summary>True when a point projects inside the view and lies between the near and far planes.</summary>
    public bool IsInView(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return v.Z >= NearClipPlane && v.Z <= FarClipPlane && v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;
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

    internal static void ResetAll() { Enabled_.Clear(); _sorted = null; }
}
