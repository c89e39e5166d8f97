/*
 * Checks that opening and closing the container window over and over leaves no GPU targets or
 * textures behind. The test builds a small scene in a real window whose scene callback attaches
 * the cycler component, then lets the host run its frame loop. The cycler does the work from
 * Update: it takes baseline counts, spawns and closes windows, waits a few frames, takes the final
 * counts and quits. The test reads those public fields only after Run has returned.
 */
using Engine.Raylib.Drawing;
using Game;

namespace Engine.Raylib.Tests;

/// <summary>Opens and closes the container window again and again in the real window, counting what it leaves.</summary>
public sealed class ContainerWindowCycler : Component
{
    public const int Cycles = 1000;

    public ObjectToOpen? Container;
    /// <summary>
    /// Counts closed windows up to Cycles, then goes on as the counter of settling frames, so it
    /// ends above Cycles.
    /// </summary>
    public int Done;
    public int MostTargets;
    /// <summary>
    /// The -1 marks a reading that was not taken, so a run that stops before the final readings
    /// cannot pass as equal to its baseline.
    /// </summary>
    public int TargetsBefore = -1, TexturesBefore = -1, TextsBefore = -1;
    public int TargetsAfter = -1, TexturesAfter = -1, TextsAfter = -1;
    public int OpenFrames;
    public WindowHost? Host;

    private int _frame;
    private CanvasObjectToOpen? _open;

    protected override void Update()
    {
        _frame++;
        MostTargets = Math.Max(MostTargets, RenderTargets.LiveCount);
        // The first nine frames let start-up allocations settle. Frame 10 takes the baseline and,
        // in the same Update, goes on to spawn the first window.
        if (_frame < 10) return;
        if (_frame == 10)
        {
            TargetsBefore = RenderTargets.LiveCount;
            TexturesBefore = RenderTexture.LiveCount;
            TextsBefore = Host!.Textures.Count;
        }
        if (Done >= Cycles)
        {
            // The post-increment compares the old value: Done runs 1000, 1001 and so on, and the
            // final readings are taken on the sixth idle frame, when it was 1005.
            if (Done++ == Cycles + 5)
            {
                TargetsAfter = RenderTargets.LiveCount;
                TexturesAfter = RenderTexture.LiveCount;
                TextsAfter = Host!.Textures.Count;
                // counted: the frames the host would still run show nothing new
                Application.Quit();
            }
            return;
        }
        if (_open)
        {
            // drawn at least once (its GPU target exists), then closed
            if (++OpenFrames % 2 == 0)
            {
                _open!._Close();
                _open = null;
                Done++;
            }
            return;
        }
        // Waits while an earlier window is still registered as the instance, so two are not open
        // together.
        if (CanvasObjectToOpen.instance) return;
        var go = Resources.Spawn(ObjectToOpen.PathWindow);
        _open = go!.GetComponent<CanvasObjectToOpen>();
        // The spawned window gets the container's model and contents by hand, because no player
        // interaction opens it here.
        _open!._ObjectRenderData = Container!._parentObject;
        _open._ObjectsInObjectToOpen = Container._ObjectsInObjectToOpen;
    }
}

[Trait("Category", "Window")]
public class ContainerWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "he-container-window", Guid.NewGuid().ToString("N"));

    public ContainerWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [WindowFact]
    public void Opening_and_closing_the_container_window_a_thousand_times_leaves_no_render_texture_or_texture_memory_behind()
    {
        // The native call is needed as well: on Unix, Environment.SetEnvironmentVariable changes
        // only the managed copy, which native windowing code does not read.
        Assert.Equal(0, setenv("DISPLAY", WindowDisplay.Display!, 1));
        Environment.SetEnvironmentVariable("DISPLAY", WindowDisplay.Display);
        Application.ResetForTests();
        GameTestState.ResetAll();
        // every close saves; a quick key derivation keeps a thousand saves short
        SPlayerPrefs.StoreOptions = new SecureStoreOptions { Iterations = 1000 };
        // Frames is the upper limit: 1000 cycles of three frames plus start and settling come to
        // about 3015, which leaves some room below 3400.
        using var host = new WindowHost(new WindowOptions { Width = 320, Height = 180, Frames = 3400, Uncapped = true, DataFolder = Path.Combine(_dir, "data"), Audio = false, LogToFile = false });
        host.AddStandardParts();
        GameBoot.Register();
        ContainerWindowCycler? cycler = null;
        SceneManager.Register("WindowTestContainer", _ =>
        {
            var boot = new GameObject("Boot");
            boot.AddComponent<LoadGame>();
            var cupboard = new GameObject("Cupboard", typeof(BoxCollider));
            var model = ModelBuilder.Primitive(PrimitiveKind.Box, "Model", cupboard.Transform, new Vector3(0, 0.5f, 0), Vector3.One, new Color(0.6f, 0.4f, 0.2f));
            var c = cupboard.AddComponent<UniversalOpenObject>();
            c._parentObject = model;
            cycler = boot.AddComponent<ContainerWindowCycler>();
            cycler.Container = c;
            cycler.Host = host;
        });
        host.LoadScene("WindowTestContainer");
        Assert.Equal(0, host.Run());

        var r = cycler!;
        // Done passes Cycles only in the settling phase, so this also proves that the last window
        // was closed.
        Assert.True(r.Done > ContainerWindowCycler.Cycles, $"only {r.Done} of {ContainerWindowCycler.Cycles} cycles ran");
        // the preview was drawn: its GPU target was made
        Assert.True(r.MostTargets > r.TargetsBefore, "no preview target was ever made");
        Assert.Equal(r.TargetsBefore, r.TargetsAfter);
        Assert.Equal(r.TexturesBefore, r.TexturesAfter);
        // A few cached texts may stay, but a leak of even one per cycle would add about 1000 and
        // break the limit of 8.
        Assert.InRange(r.TextsAfter, 0, r.TextsBefore + 8);
        host.Dispose();
        SPlayerPrefs.StoreOptions = null;
        GameTestState.ResetAll();
        Application.ResetForTests();
    }
}
