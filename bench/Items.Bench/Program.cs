using System.Diagnostics;
using Engine;
using Game;

// Headless benchmark of the backpack window: a backpack of 500 entries (every catalogue item
// several times), the window opened and its grid drawn in one frame, then closed. Reports the
// time and the bytes allocated of the opening frame, of a redraw of the open grid, and of a frame with
// the window open while its grid scrolls.
// `--entries=N` and `--rounds=N` change the figures.
Engine.Debug.EchoToStderr = false;
int entries = 500, rounds = 60;
foreach (var a in args)
{
    if (a.StartsWith("--entries=")) entries = int.Parse(a[10..]);
    if (a.StartsWith("--rounds=")) rounds = int.Parse(a[9..]);
}

using var host = new HeadlessHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "he-items-bench"), LogToFile = false });
GameBoot.Register();
Application.SystemLanguageOverride = "English";
SceneManager.Register("Bench", _ =>
{
    new GameObject("Bootstrap", typeof(LoadPromo));
    new GameObject("Player", typeof(FPSController));
});
host.LoadScene("Bench");
host.RunFrames(3);

var rows = ItemTable.Rows.Where(r => r.family != "bag").ToList();
BackPackService._DeleteAllItems();
for (int i = 0; i < entries; i++) BackPackService._AddExactItem(rows[i % rows.Count].id, 1 + i % 9, i + 1, 10000);
MoneyManager._SetMoney(1000);

var open = new double[rounds];
var openBytes = new long[rounds];
var redraw = new double[rounds];
var redrawBytes = new long[rounds];
for (int warm = 0; warm < 10; warm++) OpenDrawClose(out _, out _, out _, out _);
for (int r = 0; r < rounds; r++) OpenDrawClose(out open[r], out openBytes[r], out redraw[r], out redrawBytes[r]);

// a frame with the window open and the grid scrolled a little every frame (layout, clipping, hit tests)
Resources.Spawn(BackPack.PathTemplate);
host.RunFrames(3);
var scroll = BackPack.instance!.GameObject.GetComponentInChildren<ScrollRect>()!;
var frame = new double[rounds];
var frameBytes = new long[rounds];
for (int r = 0; r < rounds; r++)
{
    long b0 = GC.GetAllocatedBytesForCurrentThread();
    long t0 = Stopwatch.GetTimestamp();
    for (int f = 0; f < 10; f++)
    {
        scroll.VerticalNormalizedPosition = 1f - ((r * 10 + f) % 100) / 100f;
        host.Step();
    }
    frame[r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / 10;
    frameBytes[r] = (GC.GetAllocatedBytesForCurrentThread() - b0) / 10;
}

Console.WriteLine($"backpack window, {entries} entries, {rounds} rounds (headless, {Environment.ProcessorCount} cores)");
Report("open and draw (one frame)", open, openBytes);
Report("redraw of the open grid", redraw, redrawBytes);
Report("a frame with the window open, scrolling", frame, frameBytes);

void OpenDrawClose(out double openMs, out long openAlloc, out double redrawMs, out long redrawAlloc)
{
    long b0 = GC.GetAllocatedBytesForCurrentThread();
    long t0 = Stopwatch.GetTimestamp();
    Resources.Spawn(BackPack.PathTemplate);
    host.Step(); // the window starts and draws its grid
    openMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    openAlloc = GC.GetAllocatedBytesForCurrentThread() - b0;
    var w = BackPack.instance!;
    b0 = GC.GetAllocatedBytesForCurrentThread();
    t0 = Stopwatch.GetTimestamp();
    w._ShowBackPack();
    host.Step(); // the old cells go at the end of the frame
    redrawMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    redrawAlloc = GC.GetAllocatedBytesForCurrentThread() - b0;
    w._Close();
    host.RunFrames(2);
}

static void Report(string what, double[] ms, long[] bytes)
{
    var sorted = ms.Order().ToArray();
    double median = sorted[sorted.Length / 2], p95 = sorted[(int)(sorted.Length * 0.95)];
    long mb = bytes.Order().ElementAt(bytes.Length / 2);
    string alloc = mb >= 1 << 20 ? $"{mb / 1024.0 / 1024.0:0.00} MB" : $"{mb / 1024.0:0.0} KB";
    Console.WriteLine($"  {what}: median {median:0.00} ms, p95 {p95:0.00} ms, {alloc} allocated (median)");
}
