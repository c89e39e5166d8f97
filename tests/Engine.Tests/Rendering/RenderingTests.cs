/*
 * Checks what a camera is given to draw and the data behind it: bounds, culling, order, lights,
 * texts, fog, effects and render textures. Most tests build a small scene with Box and MakeCamera,
 * ask SceneView.For for the camera's view, and compare the listed items by name or property; no
 * pixels are drawn. Some state is static, such as RenderSettings, the enabled cameras and the
 * count of live render textures, so tests set what they need first or compare with a count taken
 * beforehand.
 */
using Engine;

namespace Engine.Tests;

public class RenderingTests : EngineTest
{
    /// <summary>
    /// Makes an object with a renderer and no collider. At scale 1 its bounds are a unit cube, so
    /// faces lie 0.5 from the position, which the distance checks depend on.
    /// </summary>
    private static MeshRenderer Box(string name, Vector3 pos, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = pos;
        return go.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// A null position means the origin. Rotation is left alone, so the camera looks along +z
    /// unless a test turns it.
    /// </summary>
    private static Camera MakeCamera(string name, float depth = 0, Vector3? pos = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos ?? Vector3.Zero;
        var c = go.AddComponent<Camera>();
        c.Depth = depth;
        return c;
    }

    [Theory]
    // scale (2,1,4) turned 90° about y: x and z swap
    [InlineData(90f, 2f, 1f, 4f, 2f, 0.5f, 1f)]
    // unturned
    [InlineData(0f, 2f, 1f, 4f, 1f, 0.5f, 2f)]
    // a unit cube turned 45° about y is sqrt(2) wide in x and z
    [InlineData(45f, 1f, 1f, 1f, 0.70710677f, 0.5f, 0.70710677f)]
    public void World_bounds_of_a_turned_scaled_box(float yaw, float sx, float sy, float sz, float ex, float ey, float ez)
    {
        var r = Box("b", new Vector3(1, 2, 3));
        r.Transform.Rotation = Mathx.Euler(0, yaw, 0);
        r.Transform.LocalScale = new Vector3(sx, sy, sz);
        // World bounds stay aligned to the axes and grow to enclose the turned box. For the unit
        // cube at 45 degrees the half width is 0.5 x 0.7071 + 0.5 x 0.7071 = 0.7071. The expected
        // numbers are extents, that is half sizes.
        var b = r.WorldBounds;
        Assert.Equal(new Vector3(1, 2, 3), b.Center);
        Assert.Equal(ex, b.Extents.X, 4);
        Assert.Equal(ey, b.Extents.Y, 4);
        Assert.Equal(ez, b.Extents.Z, 4);
    }

    [Fact]
    public void World_bounds_follow_a_turned_scaled_parent()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Mathx.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = ModelBuilder.Primitive(PrimitiveKind.Box, "c", parent.Transform, new Vector3(0, 0, 1), new Vector3(1, 1, 3), Color.Red);
        var b = child.GetComponent<MeshRenderer>()!.WorldBounds;
        // local +z of the parent is world +x; distance doubled by the scale
        Assert.Equal(12f, b.Center.X, 4);
        Assert.Equal(3f, b.Extents.X, 4);  // 3 long along local z, times 2, half
        Assert.Equal(1f, b.Extents.Z, 4);
        Assert.Equal(1f, b.Extents.Y, 4);
    }

    [Fact]
    public void Culling_mask_far_plane_and_activity_filter_what_a_camera_sees()
    {
        var cam = MakeCamera("cam");
        // The mask takes in every layer except 8, so the default layer 0 passes and "masked" does
        // not.
        cam.CullingMask = ~(1 << 8);
        cam.FarClipPlane = 30f;
        Box("seen", new Vector3(0, 0, 5));
        Box("masked", new Vector3(0, 0, 5), layer: 8);
        Box("far", new Vector3(0, 0, 40));
        Box("edge", new Vector3(0, 0, 30.4f)); // its near face is at 29.9
        Box("inactive", new Vector3(0, 0, 5)).GameObject.SetActive(false);
        Box("disabled", new Vector3(0, 0, 5)).Enabled = false;
        Host.Step();

        // Names are sorted because this test is about which renderers pass, not their order.
        var names = SceneView.For(cam).Renderers.Select(i => i.Renderer.Name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "edge", "seen" }, names);

        // The new mask holds layer 8 alone and applies to the next view asked for, with no step in
        // between.
        cam.CullingMask = 1 << 8;
        Assert.Equal(new[] { "masked" }, SceneView.For(cam).Renderers.Select(i => i.Renderer.Name).ToArray());
    }

    [Fact]
    public void Renderers_are_seen_in_the_order_they_were_enabled_through_removals_and_copies()
    {
        // enough removals to make the list close its holes, interleaved with new renderers and copies
        var cam = MakeCamera("cam");
        var expected = new List<string>();
        var live = new List<MeshRenderer>();
        // A fixed seed repeats the same removals on each run, so a failure can be reproduced.
        var rnd = new Random(5);
        for (int i = 0; i < 400; i++)
        {
            var r = Box("r" + i, new Vector3(0, 0, 5));
            live.Add(r);
            if (i % 50 == 7)
            {
                // a copy carries the original's place in the list until it is added itself
                var copy = EngineObject.Instantiate(r.GameObject);
                copy.Name = "copy" + i;
                live.Add(copy.GetComponent<MeshRenderer>()!);
            }
            if (rnd.Next(3) == 0)
            {
                // List.Remove keeps the rest in order, so live mirrors the order of enabling and
                // serves as the expected result. The pick can be the renderer or the copy that was
                // just added.
                var gone = live[rnd.Next(live.Count)];
                live.Remove(gone);
                // Disabling the component and deactivating its object are two ways out of the
                // list, and both must leave the others in place.
                if (rnd.Next(2) == 0) gone.Enabled = false;
                else gone.GameObject.SetActive(false);
            }
        }
        // one turned off and on again goes to the end
        live[0].Enabled = false;
        live[0].Enabled = true;
        live.Add(live[0]);
        live.RemoveAt(0);
        expected.AddRange(live.Select(r => r.Name));
        Host.Step();

        Assert.Equal(expected, SceneView.For(cam).Renderers.Select(i => i.Renderer.Name).ToArray());
    }

    [Fact]
    public void Shadows_only_renderers_cast_but_are_not_drawn()
    {
        var cam = MakeCamera("cam");
        var r = Box("body", new Vector3(0, 0, 2));
        r.ShadowMode = ShadowMode.ShadowsOnly;
        var off = Box("noshadow", new Vector3(0, 0, 2));
        off.ShadowMode = ShadowMode.Off;
        var view = SceneView.For(cam);
        // The two lists are independent: ShadowsOnly appears only among the casters, Off only
        // among the drawn renderers, and Visible is false for the former.
        Assert.Equal(new[] { "noshadow" }, view.Renderers.Select(i => i.Renderer.Name).ToArray());
        Assert.Equal(new[] { "body" }, view.ShadowCasters.Select(i => i.Renderer.Name).ToArray());
        Assert.False(r.Visible);
    }

    [Fact]
    public void Cameras_are_listed_by_depth_and_a_released_target_stops_drawing()
    {
        var a = MakeCamera("a", depth: 2);
        var b = MakeCamera("b", depth: -1);
        var c = MakeCamera("c", depth: 2);
        // Lower depth comes first, and a and c, both at 2, keep the order in which they were made.
        // Raising a to 5 afterwards has to reorder the list without any camera being re-enabled.
        Assert.Equal(new[] { "b", "a", "c" }, Camera.AllEnabled.Select(x => x.Name).ToArray());
        a.Depth = 5;
        Assert.Equal(new[] { "b", "c", "a" }, Camera.AllEnabled.Select(x => x.Name).ToArray());
        b.Enabled = false;
        Assert.Equal(new[] { "c", "a" }, Camera.AllEnabled.Select(x => x.Name).ToArray());

        // Textures from elsewhere may still be live, so the checks are made relative to this
        // count.
        int before = RenderTexture.LiveCount;
        var rt = new RenderTexture(512, 512, 24, RenderTextureFormat.ARGB32) { Name = "ScreenMemory" };
        c.TargetTexture = rt;
        Assert.Equal(before + 1, RenderTexture.LiveCount);
        Assert.Equal(512, c.PixelWidth);
        Assert.Equal(1f, c.Aspect);
        Assert.Contains(c, SceneView.Cameras());

        rt.Release();
        // The second release must do nothing; if it lowered the count again, the comparison below
        // would be off by one.
        rt.Release();
        Assert.True(rt.IsReleased);
        Assert.Equal(before, RenderTexture.LiveCount);
        // Camera c is still enabled, but its target is gone, so it drops out of the cameras to
        // draw, while a, which has no target, stays.
        Assert.DoesNotContain(c, SceneView.Cameras());
        Assert.Contains(a, SceneView.Cameras());
    }

    [Theory]
    [InlineData(LightType.Point, 12f, 5f, true)]        // reaches the edge of what the camera draws
    [InlineData(LightType.Point, 16f, 5f, false)]       // lights nothing within the far plane
    [InlineData(LightType.Spot, 16f, 5f, false)]
    [InlineData(LightType.Directional, 1000f, 1f, true)] // a sun lights everything wherever it stands
    public void A_camera_leaves_out_the_lights_that_reach_nothing_it_draws(LightType type, float distance, float range, bool seen)
    {
        var cam = MakeCamera("Preview");
        cam.FarClipPlane = 10f;
        var go = new GameObject("Lamp");
        // The lamp stands to the side on the x axis, so its reach is compared with the far
        // distance of 10: at 12 with range 5 it comes as near as 7 and counts, at 16 only 11 and
        // is left out.
        go.Transform.Position = new Vector3(distance, 0, 0);
        var light = go.AddComponent<Light>();
        light.Type = type;
        light.Range = range;
        Assert.Equal(seen, SceneView.For(cam).Lights.Contains(light));
    }

    [Fact]
    public void Render_texture_owned_by_a_window_is_released_when_the_window_goes()
    {
        var window = new GameObject("CanvasContainer");
        var preview = MakeCamera("PreviewCamera");
        preview.Transform.SetParent(window.Transform);
        var rt = new RenderTexture(512, 512, 24, RenderTextureFormat.ARGB32) { Name = "ScreenMemory" }.OwnedBy(window);
        preview.TargetTexture = rt;
        // Copying the window must not copy the ownership, or destroying the copy would release a
        // texture that the original's camera still draws into.
        var copy = EngineObject.Instantiate(window);
        EngineObject.DestroyImmediate(copy);
        Assert.False(rt.IsReleased); // the copy does not own it
        Host.Step();
        Assert.False(rt.IsReleased);
        EngineObject.Destroy(window);
        // Destroy is followed by a step before the check, so the release may come with the
        // deferred removal.
        Host.Step();
        Assert.True(rt.IsReleased);
    }

    [Fact]
    public void Outline_removes_itself_when_its_time_runs_out_unless_refreshed()
    {
        var r = Box("crate", new Vector3(0, 0, 3));
        var o = r.GameObject.AddComponent<Outline>();
        o.Color = Color.Red;
        o.RemainingTime = 0.5f;
        // kept alive while refreshed every frame
        for (int i = 0; i < 60; i++) { o.RemainingTime = 0.1f; Host.Step(); }
        Assert.True(o);
        var cam = MakeCamera("cam");
        Assert.Same(o, SceneView.For(cam).Renderers.Single().Outline);

        Host.RunFor(0.05f);
        Assert.True(o);
        Host.RunFor(0.1f);
        // The variable still holds the reference; the engine's own comparison makes a destroyed
        // object equal to null, which is why Assert.Null is not used on it.
        Assert.True(o == null);
        Assert.Null(r.GameObject.GetComponent<Outline>());
        Assert.True(r); // only the outline goes
        Assert.Null(SceneView.For(cam).Renderers.Single().Outline);
    }

    [Fact]
    public void Outline_without_a_time_stays()
    {
        var o = Box("crate", Vector3.Zero).GameObject.AddComponent<Outline>();
        // RemainingTime is never set here, so its default has to mean no time limit.
        Host.RunFor(5f);
        Assert.True(o);
    }

    [Fact]
    public void Behind_camera_and_in_view_tests()
    {
        var cam = MakeCamera("cam");
        cam.Transform.Rotation = Mathx.Euler(0, 90, 0); // looking along +x
        Assert.False(cam.IsBehind(new Vector3(5, 0, 0)));
        Assert.True(cam.IsBehind(new Vector3(-5, 0, 0)));
        Assert.True(cam.IsBehind(new Vector3(0, 0, 5))); // beside, on the eye plane
        Assert.True(cam.IsInView(new Vector3(5, 0, 0)));
        Assert.False(cam.IsInView(new Vector3(-5, 0, 0)));
        cam.FarClipPlane = 4f;
        Assert.False(cam.IsInView(new Vector3(5, 0, 0)));
        // The point lies on the view axis, so it projects to the middle of the screen, 640 by 360.
        // It is also beyond the far plane of 4, which affects IsInView but not the projection.
        var sp = cam.WorldToScreenPoint(new Vector3(5, 0, 0));
        Assert.Equal(640f, sp.X, 3);
        Assert.Equal(360f, sp.Y, 3);
    }

    [Theory]
    [InlineData(TextAnchor.MiddleCenter, 0f, 0f)]
    [InlineData(TextAnchor.UpperLeft, 1f, -1f)]
    [InlineData(TextAnchor.LowerRight, -1f, 1f)]
    public void Text_bounds_come_from_the_measurer_and_the_anchor(TextAnchor anchor, float sx, float sy)
    {
        var go = new GameObject("label");
        var t = go.AddComponent<TextMesh3D>();
        t.Text = "abcd\nab";
        t.FontSize = 10;
        t.Anchor = anchor;
        // estimate: Latin 0.55 em per character, line 1.2 em; 0.01 m per point by default
        Assert.Equal(4 * 5.5f * 0.01f, t.MeasuredWidth, 4);
        Assert.Equal(2 * 12f * 0.01f, t.MeasuredSize.Y, 4);
        var lb = t.LocalBounds;
        Assert.Equal(sx * 0.11f, lb.Center.X, 4);
        Assert.Equal(sy * 0.12f, lb.Center.Y, 4);

        // turned to face along x, the text's width lies along world z
        go.Transform.Rotation = Mathx.Euler(0, 90, 0);
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        // The width of 0.22 doubles with the scale to 0.44. Text has no thickness, so the size
        // across it is 0 at any scale.
        Assert.Equal(0.44f, t.WorldBounds.Size.Z, 4);
        Assert.Equal(0f, t.WorldBounds.Size.X, 4);
    }

    [Fact]
    public void Texts_are_listed_apart_from_meshes()
    {
        var cam = MakeCamera("cam");
        var go = new GameObject("label");
        go.Transform.Position = new Vector3(0, 0, 2);
        var t = go.AddComponent<TextMesh3D>();
        t.Text = "Hi";
        t.Color = Color.Yellow;
        var view = SceneView.For(cam);
        Assert.Empty(view.Renderers);
        Assert.Equal(Color.Yellow, view.Texts.Single().Color);
    }

    [Theory]
    // the sign stands at z = 2 facing -z, toward an eye at the origin
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 4f, true)]
    // turned round, the same eyes see the other face
    [InlineData(180f, 0f, true)]
    [InlineData(180f, 4f, false)]
    public void A_sign_seen_from_its_back_is_marked_so_the_host_draws_it_unmirrored(float yaw, float eyeZ, bool fromBehind)
    {
        // With the eye at z = 4 the camera looks along +z, away from the sign at 2, and yet the
        // text is still listed. What decides the mark is the side of the sign the eye is on, not
        // the view direction.
        var cam = MakeCamera("cam", pos: new Vector3(0, 0, eyeZ));
        var go = new GameObject("sign");
        go.Transform.Position = new Vector3(0, 0, 2);
        go.Transform.Rotation = Mathx.Euler(0, yaw, 0);
        go.AddComponent<TextMesh3D>().Text = "Bank";
        Assert.Equal(fromBehind, SceneView.For(cam).Texts.Single().FromBehind);
    }

    [Theory]
    [InlineData(false, 50f, 0f)]
    [InlineData(true, 5f, 0f)]
    [InlineData(true, 20f, 0.5f)]
    [InlineData(true, 40f, 1f)]
    public void Linear_fog_factor(bool on, float distance, float expected)
    {
        // Between start and end the factor is linear, (20 - 10) / (30 - 10) = 0.5. It is held at 0
        // before the start and at 1 past the end, and fog that is off gives 0 at any distance.
        RenderSettings.Fog = on;
        RenderSettings.FogStartDistance = 10f;
        RenderSettings.FogEndDistance = 30f;
        Assert.Equal(expected, RenderSettings.FogFactor(distance), 4);
    }

    [Fact]
    public void Render_settings_start_fresh_with_each_world()
    {
        // A value unlike the default is stored first, so the 300 read after the second host is
        // created proves that creating a world resets the static settings.
        RenderSettings.FogEndDistance = 12f;
        using var other = new HeadlessHost(new HostOptions { DataFolder = DataDir, LogToFile = false });
        Assert.Equal(300f, RenderSettings.FogEndDistance);
    }

    [Fact]
    public void Particles_fade_and_the_effect_removes_its_object()
    {
        var go = new GameObject("Smoke");
        var p = go.AddComponent<ParticleEffect>();
        p.Count = 5;
        p.Lifetime = 0.5f;
        p.Speed = 2f;
        p.Color = Color.Gray;
        Host.Step();
        Assert.Equal(5, p.Particles.Count);
        Host.RunFor(0.25f);
        var first = p.Particles[0];
        // Halfway through the 0.5 s life a particle at speed 2 has gone about 0.5 and its alpha
        // has dropped to about a half. The ranges leave room for the step already run. Once the
        // lifetime has passed, the whole object goes.
        Assert.InRange(first.Position.Length(), 0.4f, 0.6f);
        Assert.InRange(p.ColorOf(first).A, 0.4f, 0.6f);
        Host.RunFor(0.3f);
        Assert.True(go == null);
    }

    [Fact]
    public void Renderer_colour_overrides_the_shared_material_until_reset()
    {
        var mat = new Material("Wall", Color.Blue);
        var a = Box("a", Vector3.Zero);
        var b = Box("b", Vector3.Zero);
        a.Material = mat;
        b.Material = mat;
        a.Color = Color.Red;
        Assert.Equal(Color.Red, a.Color);
        Assert.Equal(Color.Blue, b.Color);
        // Only b follows the material at this point, since a has its own colour. After the reset,
        // a shows the material's current green, not the blue it had when the override was set.
        mat.Color = Color.Green;
        Assert.Equal(Color.Green, b.Color);
        a.ResetColor();
        Assert.Equal(Color.Green, a.Color);
    }

    [Fact]
    public void Box_character_has_its_bones_at_the_joints()
    {
        var model = ModelBuilder.BoxCharacter("Maniac", Color.Gray, Color.White, Color.Black);
        foreach (var bone in CharacterBones.All) Assert.NotNull(model.Transform.FindDeep(bone));
        var arm = model.Transform.FindDeep(CharacterBones.ArmR)!;
        var hand = arm.Transform.Find("ArmRMesh")!.GetComponent<MeshRenderer>()!;
        // Taken before the arm turns, as WorldBounds follows the bone and would otherwise give the
        // raised height. The mesh is a child of the arm bone, so turning the bone alone must carry
        // it forward and up.
        float before = hand.WorldBounds.Min.Y;
        arm.LocalRotation = Mathx.Euler(-90, 0, 0); // arm raised forward
        Assert.True(hand.WorldBounds.Center.Z > 0.25f);
        Assert.True(hand.WorldBounds.Min.Y > before);
        var top = model.GetComponentsInChildren<MeshRenderer>().Max(r => r.WorldBounds.Max.Y);
        Assert.InRange(top, 1.7f, 1.9f);
    }

    [Fact]
    public void Color_lerp_clamps()
    {
        // A factor of 3 is treated as 1, so the result stops at the end colour instead of running
        // past it.
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        // The var pattern matches any value and only gives the bytes a name inside the expression,
        // so the default branch is never taken. The casts to int make the tuple types agree, and
        // the last 255 is the alpha that FromBytes fills in when given three values.
        Assert.Equal((255, 0, 128, 255), Color.FromBytes(255, 0, 128).ToBytes() is var t ? ((int)t.R, (int)t.G, (int)t.B, (int)t.A) : default);
    }
}
