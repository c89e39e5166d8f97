namespace Engine;

/// <summary>One renderer as a camera sees it this frame.</summary>
public readonly record struct RenderItem(Renderer Renderer, Matrix4x4 World, Color Color, Material? Material, Bounds WorldBounds, Outline? Outline)
{
    /// <summary>The primitive to draw; null for renderers that are not meshes (texts).</summary>
    public PrimitiveKind? Mesh => Renderer is MeshRenderer m ? m.Mesh : null;
    public bool CastsShadows => Renderer.ShadowMode != ShadowMode.Off;
}

/// <summary>
/// A 3D text as a camera sees it. A sign reads from both sides: seen from behind (from its +z side)
/// the host draws the glyphs flipped within the same block, so they never read mirrored.
/// </summary>
public readonly record struct TextItem(TextMesh3D Text, Matrix4x4 World, Color Color, Bounds WorldBounds, Outline? Outline, bool FromBehind = false);

/// <summary>Fog as the host applies it (linear from start to end).</summary>
public readonly record struct FogInfo(bool Enabled, Color Color, float Start, float End);

/// <summary>What one camera draws this frame.</summary>
public sealed class CameraView
{
    internal CameraView(Camera camera) { Camera = camera; }

    public Camera Camera { get; }
    /// <summary>Where it draws: none for the screen.</summary>
    public RenderTexture? Target => Camera.TargetTexture;
    public CameraClearFlags ClearFlags => Camera.ClearFlags;
    public Color Background => Camera.BackgroundColor;
    /// <summary>Meshes drawn in colour (shadows-only ones are in <see cref="ShadowCasters"/> only).</summary>
    public List<RenderItem> Renderers { get; } = new();
    /// <summary>Every mesh that casts a shadow, drawn or not.</summary>
    public List<RenderItem> ShadowCasters { get; } = new();
    public List<TextItem> Texts { get; } = new();
    public List<ParticleEffect> Particles { get; } = new();
    public List<Light> Lights { get; } = new();
    public FogInfo Fog { get; init; }
    public Color Ambient { get; init; }
}

/// <summary>
/// Read-only view of the world for the window host: which cameras draw, in what order, and
/// what each of them sees. A renderer is seen when it is active and enabled, its layer is in the
/// camera's culling mask and the nearest point of its world box is within the far plane.
/// </summary>
public static class SceneView
{
    /// <summary>Cameras that draw this frame, lowest depth first; cameras with a released target are left out.</summary>
    public static List<Camera> Cameras()
    {
        var list = new List<Camera>();
        foreach (var c in Camera.AllEnabled)
            if (c.TargetTexture is not { IsReleased: true }) list.Add(c);
        return list;
    }

    /// <summary>The renderers, texts, particles and lights one camera draws.</summary>
    public static CameraView For(Camera camera)
    {
        var reg = RenderRegistry.Current;
        var view = new CameraView(camera)
        {
            Fog = new FogInfo(reg.Fog, reg.FogColor, reg.FogStart, reg.FogEnd),
            Ambient = reg.AmbientLight,
        };
        var outlined = OutlinedRenderers(reg);
        var eye = camera.Transform.Position;
        float far = camera.FarClipPlane;
        foreach (var r in reg.Renderers)
        {
            if (!r.IsActiveAndEnabled || !camera.DrawsLayer(r.GameObject.Layer)) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var bounds = r.LocalBounds.Transformed(world);
            if (Vector3.Distance(bounds.ClosestPoint(eye), eye) > far) continue;
            outlined.TryGetValue(r, out var outline);
            if (r is TextMesh3D t)
            {
                if (r.ShadowMode != ShadowMode.ShadowsOnly && !string.IsNullOrEmpty(t.Text))
                    view.Texts.Add(new TextItem(t, world, t.Color, bounds, outline, SeenFromBehind(world, eye)));
                continue;
            }
            var item = new RenderItem(r, world, r.Color, r.Material, bounds, outline);
            if (r.ShadowMode != ShadowMode.ShadowsOnly) view.Renderers.Add(item);
            if (r.ShadowMode != ShadowMode.Off) view.ShadowCasters.Add(item);
        }
        foreach (var p in reg.Particles)
        {
            if (!p.IsActiveAndEnabled || p.Particles.Count == 0 || !camera.DrawsLayer(p.GameObject.Layer)) continue;
            if (Vector3.Distance(p.Transform.Position, eye) > far) continue;
            view.Particles.Add(p);
        }
        foreach (var l in reg.Lights)
        {
            if (!l.IsActiveAndEnabled) continue;
            // a light that reaches nothing within the far plane takes no slot of the host's few (far preview rigs)
            if (l.Type != LightType.Directional && Vector3.Distance(l.Transform.Position, eye) > l.Range + far) continue;
            view.Lights.Add(l);
        }
        return view;
    }

    private static Dictionary<Renderer, Outline> OutlinedRenderers(RenderRegistry reg)
    {
        var map = new Dictionary<Renderer, Outline>(ReferenceEqualityComparer.Instance as IEqualityComparer<Renderer>);
        foreach (var o in reg.Outlines)
        {
            if (!o.IsActiveAndEnabled) continue;
            foreach (var r in o.GameObject.GetComponentsInChildren<Renderer>())
                map.TryAdd(r, o);
        }
        return map;
    }

    // the text faces its object's -z: an eye on the +z side of its plane looks at its back
    private static bool SeenFromBehind(Matrix4x4 world, Vector3 eye)
    {
        var back = new Vector3(world.M31, world.M32, world.M33);
        var at = new Vector3(world.M41, world.M42, world.M43);
        return Vector3.Dot(eye - at, back) > 0f;
    }
}
