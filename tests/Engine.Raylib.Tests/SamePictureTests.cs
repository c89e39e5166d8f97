using SkiaSharp;

namespace Engine.Raylib.Tests;

/// <summary>
/// A frame whose picture equals the one on screen is not drawn again: the idle window costs
/// little. Every change the UI shows (a text, a move, a colour) must still reach the screen in
/// its own frame, and what cannot be told (a render texture shown) is drawn every frame.
/// </summary>
[Trait("Category", "Window")]
public class SamePictureTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "he-window-tests", Guid.NewGuid().ToString("N"));

    public SamePictureTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    /// <summary>Notes the frames in which the window was drawn.</summary>
    private sealed class DrawLog : HostPart
    {
        public readonly List<int> Frames = new();
        public override void Draw(WindowHost host) => Frames.Add(host.World.FrameCount);
        public override bool Fingerprint(WindowHost host, ref HashCode picture) => true;
    }

    /// <summary>Changes the UI at set frames: a text at 10, a move at 20, a colour at 30.</summary>
    private sealed class Changer : Component
    {
        public Engine.Text? Label;
        public Image? Box;
        protected override void Update()
        {
            int f = Time.FrameCount;
            if (f == 10) Label!.Value = "changed";
            if (f == 20) Box!.RectTransform.AnchoredPosition = new Vector2(100, 0);
            if (f == 30) Box!.Color = new Color(0, 1, 0);
        }
    }

    private (WindowHost Host, DrawLog Log) Open(string name, int frames, string? png, Action build)
    {
        Assert.Equal(0, setenv("DISPLAY", WindowDisplay.Display!, 1));
        Environment.SetEnvironmentVariable("DISPLAY", WindowDisplay.Display);
        Application.ResetForTests();
        var host = new WindowHost(new WindowOptions { Width = 400, Height = 300, Frames = frames, ScreenshotPath = png, Uncapped = true, DataFolder = Path.Combine(_dir, "data"), Audio = false, LogToFile = false });
        host.AddStandardParts();
        var log = host.Add(new DrawLog());
        SceneManager.Register(name, _ => build());
        host.LoadScene(name);
        return (host, log);
    }

    [WindowFact]
    public void An_unchanged_ui_is_drawn_again_only_when_something_in_it_changes_and_now_and_then()
    {
        var png = Path.Combine(_dir, "same.png");
        var (host, log) = Open("SamePictureUi", 45, png, () =>
        {
            var canvas = UI.CreateCanvas("Canvas", 0);
            var box = UI.Create<Image>("Box", canvas.Transform, new Vector2(60, 60), new Vector2(-100, 0));
            box.Color = new Color(1, 0, 0);
            var label = UI.Create<Engine.Text>("Label", canvas.Transform, new Vector2(200, 40), new Vector2(0, 100));
            label.Value = "same";
            var changer = canvas.AddComponent<Changer>();
            changer.Label = label;
            changer.Box = box;
        });
        using (host)
        {
            Assert.Equal(0, host.Run());
            int start = log.Frames[0];
            var drawn = log.Frames.Select(f => f - start + 1).ToList();
            // the first frame, each change in its own frame, the last (the screenshot), and one refresh
            foreach (int f in new[] { 1, 10, 20, 30, 45 }) Assert.Contains(f, drawn);
            Assert.DoesNotContain(drawn, f => f is > 1 and < 10 or > 10 and < 20 or > 20 and < 30);
            Assert.True(drawn.Count <= 7, $"drawn in frames {string.Join(",", drawn)}");
            Assert.Equal(drawn.Count, host.DrawnFrames);
        }
        using var bmp = SKBitmap.Decode(png);
        // the box moved 200 px right (anchored 100 from the centre) and turned green
        var moved = bmp.GetPixel(300, 150);
        Assert.True(moved.Green > 200 && moved.Red < 40, $"moved box {moved}");
        var left = bmp.GetPixel(100, 150);
        Assert.True(left.Green < 40 && left.Red < 40, $"old place {left}");
        Application.ResetForTests();
    }

    [WindowFact]
    public void A_render_texture_on_screen_is_drawn_every_frame()
    {
        var (host, log) = Open("SamePictureTexture", 12, null, () =>
        {
            var target = new RenderTexture(16, 16);
            var cam = new GameObject("Into texture").AddComponent<Camera>();
            cam.TargetTexture = target;
            var canvas = UI.CreateCanvas("Canvas", 0);
            UI.Create<RawImage>("Shown", canvas.Transform, new Vector2(80, 80)).Texture = target;
        });
        using (host)
        {
            Assert.Equal(0, host.Run());
            Assert.Equal(12, log.Frames.Count);
        }
        Application.ResetForTests();
    }
}
