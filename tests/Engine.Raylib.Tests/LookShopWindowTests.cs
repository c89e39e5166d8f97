/*
 * Checks that the look shops release their render targets when closed, by comparing live counts
 * before and after 120 open-and-close cycles. The test builds a scene holding LoadGame and the
 * cycler, then runs a real host. The cycler takes a baseline, spawns and closes windows frame by
 * frame, lets the counts settle, reads them again and quits. The test then reads the cycler's
 * public fields, which stay readable after the run.
 */
using Engine.Raylib.Drawing;
using Game;

namespace Engine.Raylib.Tests;

/// <summary>Opens and closes the four look shops in turn in the real window, counting the render targets they leave.</summary>
public sealed class LookShopCycler : Component
{
    public const int Cycles = 120;
    private static readonly string[] Windows = { CanvasHairs.PathWindow, CanvasHats.PathWindow, CanvasMasks.PathWindow, CanvasSkins.PathWindow };

    public int Done;
    public int MostTargets, MostTextures;
    /// <summary>
    /// The -1 marks a count not yet taken, so a run cut short cannot pass for a match with a real
    /// baseline.
    /// </summary>
    public int TargetsBefore = -1, TexturesBefore = -1, TargetsAfter = -1, TexturesAfter = -1;

    private int _frame, _openFrames;
    private LookShopWindow? _open;

    protected override void Update()
    {
        _frame++;
        MostTargets = Math.Max(MostTargets, RenderTargets.LiveCount);
        MostTextures = Math.Max(MostTextures, RenderTexture.LiveCount);
        if (_frame < 10) return;
        if (_frame == 10)
        {
            TargetsBefore = RenderTargets.LiveCount;
            TexturesBefore = RenderTexture.LiveCount;
        }
        if (Done >= Cycles)
        {
            // The counts are read on the sixth frame after the last close: Done is 120 on the
            // first and 125 on the sixth, which leaves time for late releases. Done ends above
            // Cycles, as the test expects.
            if (Done++ == Cycles + 5)
            {
                TargetsAfter = RenderTargets.LiveCount;
                TexturesAfter = RenderTexture.LiveCount;
                // counted: the frames the host would still run show nothing new
                Application.Quit();
            }
            return;
        }
        if (_open)
        {
            // drawn at least once (its previews' GPU targets exist), then closed
            if (++_openFrames % 2 == 0)
            {
                _open!._Close();
                _open = null;
                Done++;
            }
            return;
        }
        // A new shop waits until no window is listed as open, so two shops never overlap and
        // inflate the peak.
        if (Kivamet._openedWindows.Count > 0) return;
        _open = Resources.Spawn(Windows[Done % Windows.Length])!.GetComponent<LookShopWindow>();
    }
}

[Trait("Category", "Window")]
public class LookShopWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "he-look-window", Guid.NewGuid().ToString("N"));

    public LookShopWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [WindowFact]
    public void Opening_and_closing_the_look_shops_again_and_again_gives_every_preview_target_back()
    {
        Assert.Equal(0, setenv("DISPLAY", WindowDisplay.Display!, 1));
        Environment.SetEnvironmentVariable("DISPLAY", WindowDisplay.Display);
        Application.ResetForTests();
        GameTestState.ResetAll();
        SPlayerPrefs.StoreOptions = new SecureStoreOptions { Iterations = 1000 };
        // A cycle takes at least three updates (spawn, wait, close), so 120 cycles need about 375
        // frames with warm-up and settling. Raising Cycles means raising the 600 as well.
        using var host = new WindowHost(new WindowOptions { Width = 320, Height = 180, Frames = 600, Uncapped = true, DataFolder = Path.Combine(_dir, "data"), Audio = false, LogToFile = false });
        host.AddStandardParts();
        GameBoot.Register();
        LookShopCycler? cycler = null;
        SceneManager.Register("WindowTestLookShops", _ =>
        {
            var boot = new GameObject("Boot");
            boot.AddComponent<LoadGame>();
            cycler = boot.AddComponent<LookShopCycler>();
        });
        host.LoadScene("WindowTestLookShops");
        Assert.Equal(0, host.Run());

        var r = cycler!;
        Assert.True(r.Done > LookShopCycler.Cycles, $"only {r.Done} of {LookShopCycler.Cycles} cycles ran");
        // every row drew: a GPU target per preview was made, several at once
        Assert.True(r.MostTargets >= r.TargetsBefore + 5, $"at most {r.MostTargets} targets against {r.TargetsBefore} before");
        Assert.True(r.MostTextures >= r.TexturesBefore + 5);
        Assert.Equal(r.TargetsBefore, r.TargetsAfter);
        Assert.Equal(r.TexturesBefore, r.TexturesAfter);
        // Disposed by hand so that the host is gone before the static state is reset; the using
        // then disposes it a second time.
        host.Dispose();
        SPlayerPrefs.StoreOptions = null;
        GameTestState.ResetAll();
        Application.ResetForTests();
    }
}
