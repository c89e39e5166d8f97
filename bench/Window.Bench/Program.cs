using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

// The idle cost of a real window: the built game's main menu, paced (no --uncapped), beside an
// empty window paced the same way, both on the same display, in alternating rounds. Each run's CPU
// is read from /proc over the steady seconds after start-up. Then the start to first frame of the
// built game beside that of the empty window (a .NET process that only opens a window and clears
// it), alternating, with the game's start-up spans. Run it under a display, for example:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Window.Bench
if (args.Contains("--empty-window"))
{
    bool once = args.Contains("--first-frame");
    Engine.Raylib.EmptyWindow.Run(frames: once ? 2 : 60 * 60,
        firstFrame: once ? ms => Console.Error.WriteLine($"start to first frame {ms.ToString("F0", CultureInfo.InvariantCulture)} ms") : null);
    return 0;
}
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("no display: run under xvfb-run (see the first lines of bench/Window.Bench/Program.cs)");
    return 2;
}
int rounds = 3;
double settle = 3, measure = 6;
foreach (var a in args)
{
    if (a.StartsWith("--rounds=")) rounds = int.Parse(a[9..], CultureInfo.InvariantCulture);
    if (a.StartsWith("--seconds=")) measure = double.Parse(a[10..], CultureInfo.InvariantCulture);
}

string root = AppContext.BaseDirectory;
while (!File.Exists(Path.Combine(root, "HouseEscape.slnx"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("repository not found");
Console.WriteLine("building the game (Release)...");
using (var build = Process.Start(new ProcessStartInfo("dotnet", "build src/Game.Desktop -c Release -nologo -v q") { WorkingDirectory = root, RedirectStandardOutput = true })!)
{
    build.StandardOutput.ReadToEnd();
    build.WaitForExit();
    if (build.ExitCode != 0) { Console.Error.WriteLine("the game did not build"); return 1; }
}
string game = Path.Combine(root, "src/Game.Desktop/bin/Release/net10.0/house-escape");
string self = Environment.ProcessPath!;
string data = Path.Combine(Path.GetTempPath(), "he-window-bench");

Console.WriteLine($"load average: {LoadAverage()}");
var menu = new List<double>();
var empty = new List<double>();
for (int r = 0; r < rounds; r++)
{
    menu.Add(Cores(game, $"--scene Main --data {data} --frames {(int)((settle + measure + 2) * 60)}"));
    empty.Add(Cores(self, "--empty-window"));
}
menu.Sort(); empty.Sort();
double m = menu[rounds / 2], e = empty[rounds / 2];
Console.WriteLine($"idle main menu paced at 60 fps: {m * 100:F0} % of a core; empty paced window: {e * 100:F0} %; ratio {m / e:F2} (target at most 1.5); " +
    $"medians of {rounds} alternating rounds of {measure:F0} s; load average {LoadAverage()}");

var starts = new List<double>();
var floors = new List<double>();
var spans = new Dictionary<string, List<double>>();
for (int i = 0; i < 7; i++)
{
    var (gameMs, err) = FirstFrame(game, $"--scene Main --data {data} --frames 2 --stats");
    if (gameMs is double g) starts.Add(g);
    // "(runtime 60 ms, registration 150 ms, ...)": the spans of this start
    foreach (Match span in Regex.Matches(err, @"(?:\(|, )([a-z ]+) (\d+) ms"))
    {
        string key = span.Groups[1].Value.Trim();
        if (!spans.TryGetValue(key, out var list)) spans[key] = list = new List<double>();
        list.Add(double.Parse(span.Groups[2].Value, CultureInfo.InvariantCulture));
    }
    if (FirstFrame(self, "--empty-window --first-frame").ms is double f) floors.Add(f);
}
if (starts.Count > 0 && floors.Count > 0)
{
    double s = Median(starts), fl = Median(floors);
    Console.WriteLine($"start to first frame of the built game (main menu): median {s:F0} ms of {starts.Count}, best {starts.Min():F0} ms (target at most 500 ms); " +
        $"empty window: median {fl:F0} ms, best {floors.Min():F0} ms; ratio {s / fl:F2}; load average {LoadAverage()}");
    Console.WriteLine("  the game's spans, medians: " + string.Join(", ", spans.Select(kv => $"{kv.Key} {Median(kv.Value):F0} ms")));
}
return 0;

static double Median(List<double> xs)
{
    var sorted = xs.OrderBy(x => x).ToList();
    return sorted[sorted.Count / 2];
}

// the start to first frame a run prints on stderr, and all it printed there
static (double? ms, string err) FirstFrame(string exe, string arguments)
{
    var psi = new ProcessStartInfo(exe, arguments) { RedirectStandardError = true, RedirectStandardOutput = true };
    using var p = Process.Start(psi)!;
    var outTask = p.StandardOutput.ReadToEndAsync();
    string err = p.StandardError.ReadToEnd();
    outTask.Wait();
    p.WaitForExit();
    var match = Regex.Match(err, @"start to first frame (\d+) ms");
    return (match.Success ? double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : null, err);
}

// the share of a core a process uses from `settle` seconds after its start for `measure` seconds
double Cores(string exe, string arguments)
{
    using var p = Process.Start(new ProcessStartInfo(exe, arguments) { RedirectStandardError = true, RedirectStandardOutput = true })!;
    p.ErrorDataReceived += (_, _) => { };
    p.OutputDataReceived += (_, _) => { };
    p.BeginErrorReadLine();
    p.BeginOutputReadLine();
    Thread.Sleep(TimeSpan.FromSeconds(settle));
    double c0 = CpuSeconds(p.Id);
    var sw = Stopwatch.StartNew();
    Thread.Sleep(TimeSpan.FromSeconds(measure));
    double c1 = CpuSeconds(p.Id);
    double wall = sw.Elapsed.TotalSeconds;
    if (!p.HasExited) p.Kill();
    p.WaitForExit();
    return (c1 - c0) / wall;
}

// user and system time of a process and all its threads
static double CpuSeconds(int pid)
{
    var stat = File.ReadAllText($"/proc/{pid}/stat");
    var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
    // fields after the name: state is [0], utime [11], stime [12], in clock ticks of 1/100 s
    return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
}

static string LoadAverage()
{
    try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
    catch (IOException) { return "unknown"; }
}
