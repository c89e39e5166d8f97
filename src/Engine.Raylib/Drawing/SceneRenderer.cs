using System.Runtime.InteropServices;
using Engine.Raylib.Text;
using Raylib_cs;

namespace Engine.Raylib.Drawing;

/// <summary>
/// Draws what every camera sees, lowest depth first: primitives with colours and simple lighting,
/// linear fog, 3D texts, particles and outlines, into the screen or the camera's render texture.
/// The engine is left-handed (x right, y up, z forward) and OpenGL right-handed, so every
/// placement is mirrored in z on the way (S·M·S): left stays left on screen and winding is kept.
/// </summary>
public sealed class SceneRenderer : HostPart
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    private sealed class Lit
    {
        public Shader Shader;
        public int ViewPos, Ambient, Emission, Unlit, FogColor, FogRange, LightCount, LightPos, LightColor, LightDir;

        public Lit()
        {
            Shader = RL.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
            ViewPos = RL.GetShaderLocation(Shader, "viewPos");
            Ambient = RL.GetShaderLocation(Shader, "ambient");
            Emission = RL.GetShaderLocation(Shader, "emission");
            Unlit = RL.GetShaderLocation(Shader, "unlit");
            FogColor = RL.GetShaderLocation(Shader, "fogColor");
            FogRange = RL.GetShaderLocation(Shader, "fogRange");
            LightCount = RL.GetShaderLocation(Shader, "lightCount");
            LightPos = RL.GetShaderLocation(Shader, "lightPos");
            LightColor = RL.GetShaderLocation(Shader, "lightColor");
            LightDir = RL.GetShaderLocation(Shader, "lightDir");
        }
    }

    // one shader for everything: under Mesa's software renderer the cut-out variant measured faster
    // than a plain opaque one, so texts and meshes share it
    private Lit _lit = null!;
    private Vector3 _lastEmission = new(float.NaN);
    private float _lastUnlit = float.NaN;
    private RMaterial _material;
    private readonly List<(float, RenderItem)> _sorted = new();
    private readonly Dictionary<PrimitiveKind, Mesh> _meshes = new();
    private Mesh _capsuleCap, _quad;
    private RTexture _white, _dot;
    private readonly List<RenderTexture> _targets = new();
    private bool _ready;

    /// <summary>Meshes drawn in the last frame (all cameras), for the stats line and tests.</summary>
    public int DrawnMeshes { get; private set; }

    private void Init()
    {
        _ready = true;
        _lit = new Lit();
        _material = RL.LoadMaterialDefault();
        _material.Shader = _lit.Shader;

        _meshes[PrimitiveKind.Box] = RL.GenMeshCube(1, 1, 1);
        _meshes[PrimitiveKind.Sphere] = RL.GenMeshSphere(0.5f, 12, 16);
        _meshes[PrimitiveKind.Cylinder] = RL.GenMeshCylinder(0.5f, 1f, 20);
        _meshes[PrimitiveKind.Plane] = RL.GenMeshPlane(1, 1, 1, 1);
        _capsuleCap = RL.GenMeshSphere(0.5f, 10, 14);
        _quad = MakeQuad();
        _white = Textures.Solid(1, 1, 255);
        _dot = Textures.Disc(32);
    }

    /// <summary>A unit quad facing the engine's -z (OpenGL +z), texture upright when read from there.</summary>
    private static unsafe Mesh MakeQuad()
    {
        var mesh = new Mesh { VertexCount = 4, TriangleCount = 2 };
        mesh.Vertices = (float*)NativeMemory.Alloc(12 * sizeof(float));
        mesh.TexCoords = (float*)NativeMemory.Alloc(8 * sizeof(float));
        mesh.Normals = (float*)NativeMemory.Alloc(12 * sizeof(float));
        mesh.Indices = (ushort*)NativeMemory.Alloc(6 * sizeof(ushort));
        float[] v = [-0.5f, -0.5f, 0, 0.5f, -0.5f, 0, 0.5f, 0.5f, 0, -0.5f, 0.5f, 0];
        float[] t = [0, 1, 1, 1, 1, 0, 0, 0];
        ushort[] idx = [0, 1, 2, 0, 2, 3];
        for (int i = 0; i < 12; i++) mesh.Vertices[i] = v[i];
        for (int i = 0; i < 8; i++) mesh.TexCoords[i] = t[i];
        for (int i = 0; i < 4; i++) { mesh.Normals[i * 3] = 0; mesh.Normals[i * 3 + 1] = 0; mesh.Normals[i * 3 + 2] = 1; }
        for (int i = 0; i < 6; i++) mesh.Indices[i] = idx[i];
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Known only while no camera draws: the window is then just cleared.</summary>
    public override bool Fingerprint(WindowHost host, ref HashCode picture)
    {
        foreach (var _ in SceneView.Cameras()) return false;
        return true;
    }

    /// <summary>Cameras that draw into render textures, lowest depth first.</summary>
    public override void DrawOffscreen(WindowHost host)
    {
        if (!_ready) Init();
        DrawnMeshes = 0;
        foreach (var camera in SceneView.Cameras())
        {
            if (camera.TargetTexture is not RenderTexture target) continue;
            var view = SceneView.For(camera);
            RL.BeginTextureMode(RenderTargets.Of(target));
            DrawCamera(host, view, clearAlways: true);
            RL.EndTextureMode();
        }
    }

    /// <summary>Draws one camera into its target now and reads the pixels back (RGBA, bottom row first).</summary>
    public unsafe byte[] RenderOnce(WindowHost host, Camera camera, RenderTexture target)
    {
        if (!_ready) Init();
        var gpu = RenderTargets.Of(target);
        RL.BeginTextureMode(gpu);
        DrawCamera(host, SceneView.For(camera), clearAlways: true);
        RL.EndTextureMode();
        var image = RL.LoadImageFromTexture(gpu.Texture);
        try
        {
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return pixels;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Cameras that draw to the window, lowest depth first (render textures were drawn before).</summary>
    public override void Draw(WindowHost host)
    {
        if (!_ready) Init();
        bool screenCleared = false;
        foreach (var camera in SceneView.Cameras())
        {
            if (camera.TargetTexture is not null) continue;
            DrawCamera(host, SceneView.For(camera), clearAlways: !screenCleared);
            screenCleared = true;
        }
        if (!screenCleared) RL.ClearBackground(RColor.Black);
    }

    private void DrawCamera(WindowHost host, CameraView view, bool clearAlways)
    {
        var cam = view.Camera;
        int w = cam.PixelWidth, h = cam.PixelHeight;
        var fog = view.Fog;
        switch (view.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                var top = fog.Enabled ? fog.Color : CameraRendering.SkyTop;
                var bottom = fog.Enabled ? fog.Color : CameraRendering.SkyBottom;
                RColor skyTop = ToRl(top), skyBottom = ToRl(bottom);
                RL.ClearBackground(skyBottom);
                // with fog both ends are the fog colour: the clear already is the sky, a full-screen blend would add nothing
                if (skyTop.R != skyBottom.R || skyTop.G != skyBottom.G || skyTop.B != skyBottom.B || skyTop.A != skyBottom.A)
                    RL.DrawRectangleGradientV(0, 0, w, h, skyTop, skyBottom);
                break;
            case CameraClearFlags.SolidColor:
                RL.ClearBackground(ToRl(view.Background));
                break;
            case CameraClearFlags.Depth:
                if (clearAlways && cam.TargetTexture is not null) RL.ClearBackground(ToRl(view.Background));
                ClearDepth();
                break;
            default:
                if (clearAlways && cam.TargetTexture is not null) RL.ClearBackground(RColor.Blank);
                ClearDepth();
                break;
        }

        var eye = cam.Transform.Position;
        var eyeGl = Mirror(eye);
        var rcam = new RCamera(eyeGl, eyeGl + Mirror(cam.Transform.Forward), Mirror(cam.Transform.Up),
            Math.Clamp(cam.FieldOfView, 1f, 179f), CameraProjection.Perspective);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(Math.Max(0.001f, cam.NearClipPlane), Math.Max(cam.NearClipPlane + 0.01f, cam.FarClipPlane));
        RL.BeginMode3D(rcam);
        SetFrameUniforms(_lit, view, eyeGl);
        _lastEmission = new Vector3(float.NaN);
        _lastUnlit = float.NaN;

        // near to far, so hidden surfaces fail the depth test before they are shaded; what lies wholly
        // outside the view is left out (the software renderer transforms and clips every vertex it is given)
        _sorted.Clear();
        var frustum = new ViewFrustum(eye, cam.Transform.Right, cam.Transform.Up, cam.Transform.Forward, cam.FieldOfView, w / (float)Math.Max(1, h));
        foreach (var item in view.Renderers)
            if (item.Mesh is not null && frustum.MayShow(item.WorldBounds))
                _sorted.Add((Vector3.DistanceSquared(item.WorldBounds.ClosestPoint(eye), eye), item));
        _sorted.Sort(static (a, b) => a.Item1.CompareTo(b.Item1));
        foreach (var (_, item) in _sorted)
        {
            var kind = item.Mesh!.Value;
            var color = item.Color;
            var mat = item.Material;
            bool unlit = mat is not null && string.Equals(mat.Shader, "Unlit", StringComparison.OrdinalIgnoreCase);
            DrawPrimitive(kind, item.World, color, mat?.Emission ?? Color.Black, unlit, _white);
        }
        foreach (var text in view.Texts) DrawText3D(host, text);
        if (view.Particles.Count > 0) DrawParticles(view, rcam);
        DrawOutlines(view, cam, h);

        RL.EndMode3D();
    }

    private static void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        if (Gl.Available) Gl.Clear(Gl.DepthBufferBit);
    }

    private static unsafe void SetFrameUniforms(Lit lit, CameraView view, Vector3 eyeGl)
    {
        var shader = lit.Shader;
        var amb = view.Ambient;
        RL.SetShaderValue(shader, lit.ViewPos, eyeGl, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, lit.Ambient, new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);
        var fog = view.Fog;
        RL.SetShaderValue(shader, lit.FogColor, new Vector4(fog.Color.R, fog.Color.G, fog.Color.B, fog.Enabled ? 1f : 0f), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, lit.FogRange, new Vector2(fog.Start, fog.End), ShaderUniformDataType.Vec2);
        int n = Math.Min(Shaders.MaxLights, view.Lights.Count);
        Span<Vector4> pos = stackalloc Vector4[Shaders.MaxLights];
        Span<Vector4> col = stackalloc Vector4[Shaders.MaxLights];
        Span<Vector4> dir = stackalloc Vector4[Shaders.MaxLights];
        for (int i = 0; i < n; i++)
        {
            var l = view.Lights[i];
            var p = Mirror(l.Transform.Position);
            var d = Mirror(l.Transform.Forward);
            float kind = l.Type switch { LightType.Directional => 0f, LightType.Point => 1f, _ => 2f };
            pos[i] = new Vector4(p, kind);
            col[i] = new Vector4(l.Color.R * l.Intensity, l.Color.G * l.Intensity, l.Color.B * l.Intensity, l.Range);
            dir[i] = new Vector4(d, MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * Mathx.Deg2Rad));
        }
        RL.SetShaderValue(shader, lit.LightCount, n, ShaderUniformDataType.Int);
        fixed (Vector4* pp = pos) RL.SetShaderValueV(shader, lit.LightPos, pp, ShaderUniformDataType.Vec4, Shaders.MaxLights);
        fixed (Vector4* pc = col) RL.SetShaderValueV(shader, lit.LightColor, pc, ShaderUniformDataType.Vec4, Shaders.MaxLights);
        fixed (Vector4* pd = dir) RL.SetShaderValueV(shader, lit.LightDir, pd, ShaderUniformDataType.Vec4, Shaders.MaxLights);
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An engine placement (row-vector form) as the matrix raylib takes (OpenGL space, column form).</summary>
    internal static Matrix4x4 ToGl(Matrix4x4 engineWorld) => Matrix4x4.Transpose(MirrorZ * engineWorld * MirrorZ);

    private unsafe void DrawMesh(Mesh mesh, Matrix4x4 local, Matrix4x4 world, Color color, Color emission, bool unlit, RTexture texture)
    {
        var lit = _lit;
        _material.Shader = lit.Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        // uniform uploads cost a driver call each; most draws repeat the last values
        var em = new Vector3(emission.R, emission.G, emission.B);
        if (em != _lastEmission)
        {
            RL.SetShaderValue(lit.Shader, lit.Emission, em, ShaderUniformDataType.Vec3);
            _lastEmission = em;
        }
        float u = unlit ? 1f : 0f;
        if (u != _lastUnlit)
        {
            RL.SetShaderValue(lit.Shader, lit.Unlit, u, ShaderUniformDataType.Float);
            _lastUnlit = u;
        }
        var m = local * world;
        bool flipped = m.GetDeterminant() < 0;
        if (flipped) Rlgl.DisableBackfaceCulling();
        RL.DrawMesh(mesh, _material, ToGl(m));
        if (flipped) Rlgl.EnableBackfaceCulling();
        DrawnMeshes++;
    }

    private void DrawPrimitive(PrimitiveKind kind, Matrix4x4 world, Color color, Color emission, bool unlit, RTexture texture)
    {
        switch (kind)
        {
            case PrimitiveKind.Cylinder:
                // raylib's cylinder stands on its base; the engine's is centred
                DrawMesh(_meshes[PrimitiveKind.Cylinder], Matrix4x4.CreateTranslation(0, -0.5f, 0), world, color, emission, unlit, texture);
                break;
            case PrimitiveKind.Capsule:
                DrawCapsule(world, color, emission, unlit, texture);
                break;
            case PrimitiveKind.Quad:
                Rlgl.DisableBackfaceCulling();
                DrawMesh(_quad, Matrix4x4.Identity, world, color, emission, unlit, texture);
                Rlgl.EnableBackfaceCulling();
                break;
            case PrimitiveKind.Plane:
                DrawMesh(_meshes[PrimitiveKind.Plane], Matrix4x4.Identity, world, color, emission, unlit, texture);
                break;
            default:
                DrawMesh(_meshes[kind], Matrix4x4.Identity, world, color, emission, unlit, texture);
                break;
        }
    }

    /// <summary>A capsule of total height 1 and diameter 1 in its box: round caps that stay round when scaled in y.</summary>
    private void DrawCapsule(Matrix4x4 world, Color color, Color emission, bool unlit, RTexture texture)
    {
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        if (sy < 1e-6f) return;
        float radiusY = 0.5f * MathF.Max(sx, sz) / sy; // the world radius in local y units
        radiusY = MathF.Min(radiusY, 0.5f);
        float half = 0.5f - radiusY;
        if (half > 1e-4f)
            DrawMesh(_meshes[PrimitiveKind.Cylinder], Matrix4x4.CreateTranslation(0, -0.5f, 0) * Matrix4x4.CreateScale(1, half * 2, 1), world, color, emission, unlit, texture);
        var cap = Matrix4x4.CreateScale(1, radiusY * 2, 1);
        DrawMesh(_capsuleCap, cap * Matrix4x4.CreateTranslation(0, half, 0), world, color, emission, unlit, texture);
        DrawMesh(_capsuleCap, cap * Matrix4x4.CreateTranslation(0, -half, 0), world, color, emission, unlit, texture);
    }

    private void DrawText3D(WindowHost host, TextItem item)
    {
        var t = item.Text;
        var size = t.MeasuredSize;
        if (size.X <= 0 || size.Y <= 0) return;
        // rasterise at a size that stays sharp up close, whatever the font size
        float raster = Math.Clamp(t.FontSize, 48f, 96f);
        var entry = host.Textures.Get(t.Text, raster, bold: false, align: AlignOf(t.Anchor), smooth: true);
        var b = t.LocalBounds;
        // from behind, the quad is flipped about its own centre: the block stays, the glyphs read the right way
        var local = Matrix4x4.CreateScale(item.FromBehind ? -size.X : size.X, size.Y, 1) * Matrix4x4.CreateTranslation(b.Center);
        Rlgl.DisableBackfaceCulling();
        DrawMesh(_quad, local, item.World, item.Color, Color.Black, true, entry.Texture);
        Rlgl.EnableBackfaceCulling();
    }

    private static float AlignOf(TextAnchor a) => ((int)a % 3) * 0.5f;

    private void DrawParticles(CameraView view, RCamera rcam)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var p in view.Particles)
        {
            foreach (var particle in p.Particles)
            {
                var c = p.ColorOf(particle);
                RL.DrawBillboard(rcam, _dot, Mirror(particle.Position), p.Size, ToRl(c));
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Outlines: the object's own shape is marked in the stencil, then a slightly larger copy is drawn
    /// in the outline colour only outside the mark. Mode "all" draws the line through what stands in front.
    /// </summary>
    private void DrawOutlines(CameraView view, Camera cam, int pixelHeight)
    {
        bool any = false;
        foreach (var item in view.Renderers) if (item.Outline != null && item.Mesh is not null) { any = true; break; }
        if (!any || !Gl.Available) return;
        Rlgl.DrawRenderBatchActive();
        var eye = cam.Transform.Position;
        float tan = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * 0.5f * Mathx.Deg2Rad);
        Gl.Enable(Gl.StencilTest);
        Gl.StencilMask(0xFF);
        Gl.ClearStencil(0);
        Gl.Clear(Gl.StencilBufferBit);
        foreach (var item in view.Renderers)
        {
            if (item.Outline is not Outline o || item.Mesh is not PrimitiveKind kind) continue;
            bool through = o.Mode == OutlineMode.All;
            // 1: mark the shape
            Gl.StencilFunc(Gl.Always, 1, 0xFF);
            Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Replace);
            Rlgl.ColorMask(false, false, false, false);
            if (through) Rlgl.DisableDepthTest();
            DrawPrimitive(kind, item.World, Color.White, Color.Black, true, _white);
            Rlgl.ColorMask(true, true, true, true);
            // 2: the grown copy outside the mark
            float dist = MathF.Max(0.05f, Vector3.Distance(item.WorldBounds.ClosestPoint(eye), eye));
            float worldPerPixel = 2f * dist * tan / Math.Max(1, pixelHeight);
            float grow = o.Width * worldPerPixel;
            var e = item.WorldBounds.Extents;
            float minExtent = float.MaxValue;
            foreach (var x in new[] { e.X, e.Y, e.Z }) if (x > 1e-3f) minExtent = MathF.Min(minExtent, x);
            float k = minExtent == float.MaxValue ? 1f : 1f + grow / minExtent;
            var c = item.WorldBounds.Center;
            var grown = item.World * Matrix4x4.CreateTranslation(-c) * Matrix4x4.CreateScale(MathF.Min(k, 1.5f)) * Matrix4x4.CreateTranslation(c);
            Gl.StencilFunc(Gl.NotEqual, 1, 0xFF);
            Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Keep);
            DrawPrimitive(kind, grown, o.Color, Color.Black, true, _white);
            if (through) Rlgl.EnableDepthTest();
        }
        Gl.Disable(Gl.StencilTest);
    }

    internal static RColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public override void Dispose()
    {
        if (!_ready) return;
        foreach (var m in _meshes.Values) RL.UnloadMesh(m);
        RL.UnloadMesh(_capsuleCap);
        RL.UnloadMesh(_quad);
        RL.UnloadTexture(_white);
        RL.UnloadTexture(_dot);
        RL.UnloadShader(_lit.Shader);
        _ready = false;
    }
}

/// <summary>GPU targets of the engine's render textures, made on first use and freed when the texture is released.</summary>
public static class RenderTargets
{
    private static int _live;

    /// <summary>GPU targets made and not yet freed (a leak of texture memory shows up here).</summary>
    public static int LiveCount => Volatile.Read(ref _live);

    private sealed class Handle(RRenderTexture target) : IDisposable
    {
        public RRenderTexture Target = target;
        public bool Disposed;

        public void Dispose()
        {
            if (Disposed) return;
            Disposed = true;
            Interlocked.Decrement(ref _live);
            if (RL.IsWindowReady()) RL.UnloadRenderTexture(Target);
        }
    }

    public static RRenderTexture Of(RenderTexture texture)
    {
        if (texture.HostHandle is Handle h && !h.Disposed) return h.Target;
        var rt = RL.LoadRenderTexture(texture.Width, texture.Height);
        RL.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        texture.HostHandle = new Handle(rt);
        Interlocked.Increment(ref _live);
        return rt;
    }

    /// <summary>The colour texture of a render texture that has been drawn into, or none.</summary>
    public static RTexture? ColourOf(RenderTexture texture) =>
        texture.HostHandle is Handle h && !h.Disposed && !texture.IsReleased ? h.Target.Texture : null;
}

/// <summary>
/// The four side planes of a camera's view (through the eye), for leaving out boxes that cannot show.
/// Boxes are tested with a small margin, so a box touching the edge is kept.
/// </summary>
internal readonly struct ViewFrustum
{
    private readonly Vector3 _eye, _left, _right, _bottom, _top;

    public ViewFrustum(Vector3 eye, Vector3 right, Vector3 up, Vector3 forward, float verticalFovDegrees, float aspect)
    {
        float tanY = MathF.Tan(Math.Clamp(verticalFovDegrees, 1f, 179f) * 0.5f * Mathx.Deg2Rad);
        float tanX = tanY * MathF.Max(aspect, 1e-4f);
        _eye = eye;
        // inward normals: a point d from the eye is inside when |d·right| <= tanX (d·forward), the same for up
        _left = Vector3.Normalize(forward * tanX + right);
        _right = Vector3.Normalize(forward * tanX - right);
        _bottom = Vector3.Normalize(forward * tanY + up);
        _top = Vector3.Normalize(forward * tanY - up);
    }

    /// <summary>False only when the box lies wholly outside one of the side planes.</summary>
    public bool MayShow(Bounds box)
    {
        var c = box.Center - _eye;
        var e = box.Extents + new Vector3(0.01f);
        return Reaches(_left, c, e) && Reaches(_right, c, e) && Reaches(_bottom, c, e) && Reaches(_top, c, e);
    }

    private static bool Reaches(Vector3 n, Vector3 c, Vector3 e) =>
        Vector3.Dot(n, c) + MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z >= 0f;
}
