using Engine.Raylib.Drawing;

namespace Engine.Raylib.Tests;

public class MirrorTests
{
    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Applies a matrix in raylib's layout (column vectors) to a point.</summary>
    private static Vector3 ApplyGl(Matrix4x4 m, Vector3 p) => Vector3.Transform(p, Matrix4x4.Transpose(m));

    public static IEnumerable<object[]> Placements()
    {
        yield return [Vector3.Zero, new Vector3(0, 0, 0), Vector3.One];
        yield return [new Vector3(1, 2, 3), new Vector3(0, 90, 0), Vector3.One];
        yield return [new Vector3(-4, 0.5f, 7), new Vector3(30, -45, 10), new Vector3(2, 1, 0.5f)];
        yield return [new Vector3(0, 1, 0), new Vector3(-80, 170, 0), new Vector3(1, 3, 1)];
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void Placements_carry_over_mirrored_in_z(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Mathx.Euler(euler.X, euler.Y, euler.Z)) * Matrix4x4.CreateTranslation(position);
        var gl = SceneRenderer.ToGl(world);
        foreach (var p in new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(0.3f, -0.2f, 0.9f) })
        {
            var expected = Mirror(Vector3.Transform(p, world));
            var actual = ApplyGl(gl, Mirror(p));
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{p}: {actual} != {expected}");
        }
        // a mirror in, a mirror out: handedness (and so the winding of faces) is kept
        Assert.Equal(MathF.Sign(world.GetDeterminant()), MathF.Sign(gl.GetDeterminant()));
    }

    [Fact]
    public void Engine_right_stays_on_the_right_of_a_camera_looking_forward()
    {
        // camera at the origin looking along the engine's +z: OpenGL looks along -z, so its right is +x
        var forwardGl = Mirror(Vector3.UnitZ);
        var right = Vector3.Cross(forwardGl, Vector3.UnitY);
        var objectGl = ApplyGl(SceneRenderer.ToGl(Matrix4x4.CreateTranslation(1, 0, 5)), Vector3.Zero);
        Assert.True(Vector3.Dot(objectGl, right) > 0);
    }
}

public class AudioOutputTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "he-audio-" + Guid.NewGuid().ToString("N")), LogToFile = false });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Without_a_device_sources_play_silently_and_the_model_runs_on()
    {
        var output = new AudioOutput(enabled: false);
        Assert.False(output.Ready);
        AudioSystem.Current.Sink = output;
        var go = new GameObject("Radio");
        var music = go.AddComponent<AudioSource>();
        music.Clip = AudioClip.MusicLoop("Tune", 120, [60, 62, 64], 0.2f);
        music.Loop = true;
        music.Play();
        var blip = go.AddComponent<AudioSource>();
        blip.PlayOneShot(AudioClip.Click());
        _host.RunFor(2f);
        music.Volume = 0.3f;
        music.Pause();
        _host.RunFrames(3);
        music.Stop();
        _host.RunFrames(3);
        Assert.Equal(0, output.LiveVoices);
        Assert.Contains(AudioLog.Entries, e => e.Clip == "Tune");
        Assert.Contains(AudioLog.Entries, e => e.Clip == "click");
        output.Dispose();
    }
}

public class ViewFrustumTests
{
    // a camera at the origin looking along +z, 60 degrees high
    private static ViewFrustum Frustum(float aspect) => new(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, 60f, aspect);

    [Theory]
    [InlineData(0f, 0f, 5f, 0.5f, 1f, true)]      // straight ahead
    [InlineData(0f, 0f, -5f, 0.5f, 1f, false)]    // behind the eye
    [InlineData(0f, 0f, 0f, 0.5f, 1f, true)]      // around the eye
    [InlineData(8f, 0f, 2f, 0.5f, 1f, false)]     // far out to the right
    [InlineData(-8f, 0f, 2f, 0.5f, 1f, false)]    // far out to the left
    [InlineData(0f, 6f, 2f, 0.5f, 1f, false)]     // above
    [InlineData(1.5f, 0f, 2f, 0.5f, 1f, true)]    // centre outside the right edge, a corner reaches in
    [InlineData(1.5f, 0f, 2f, 0.1f, 1f, false)]   // 37 degrees off axis: outside a square view (30 degrees)
    [InlineData(1.5f, 0f, 2f, 0.1f, 2f, true)]    // ...inside a wide one (49 degrees)
    [InlineData(0f, 1.5f, 2f, 0.1f, 2f, false)]   // a wide view is no taller
    public void Boxes_are_left_out_only_when_wholly_outside(float x, float y, float z, float half, float aspect, bool shows)
    {
        var box = new Bounds(new Vector3(x, y, z), new Vector3(half));
        Assert.Equal(shows, Frustum(aspect).MayShow(box));
    }

    [Fact]
    public void A_long_wall_beside_and_behind_the_camera_still_shows_where_it_passes_in_front()
    {
        // a wall along the left, from behind the camera to far ahead: only its front part is in view
        var wall = Bounds.FromMinMax(new Vector3(-2f, -1f, -10f), new Vector3(-1.9f, 2f, 10f));
        Assert.True(Frustum(16f / 9f).MayShow(wall));
    }
}
