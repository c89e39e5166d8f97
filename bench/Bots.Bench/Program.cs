using System.Diagnostics;
using Engine;
using Game;

// Armed soldiers (half a side) patrolling a 60 m yard with the shooting manager picking one target a
// frame, and civilians walking on the navigation grid: wanderers, or with --fleeing civilians
// running from the enemy soldiers between run and safe points. The crowd is kept whole (nobody
// dies, so every frame carries all of it) unless --mortal is given.
// Each crowd is timed beside a floor from the same run: as many bare agents walking the same yard
// between random points, with none of the bots' code. By default 100 + 100 and 200 + 200 are run,
// and the larger one is also set beside the smaller (linear growth is a ratio of 2). The runs
// alternate over a few rounds (--rounds=N) and the medians are reported, as the machine's load drifts.
Engine.Debug.EchoToStderr = false;
int frames = 1500, soldiers = 0, civilians = 0, rounds = 3;
bool fleeing = args.Contains("--fleeing"), mortal = args.Contains("--mortal"), phases = args.Contains("--phases");
foreach (var a in args)
{
    if (a.StartsWith("--frames=")) frames = int.Parse(a[9..]);
    if (a.StartsWith("--soldiers=")) soldiers = int.Parse(a[11..]);
    if (a.StartsWith("--civilians=")) civilians = int.Parse(a[12..]);
    if (a.StartsWith("--rounds=")) rounds = int.Parse(a[9..]);
}
var sizes = soldiers > 0 || civilians > 0 ? new[] { (soldiers, civilians) } : fleeing ? new[] { (100, 100) } : new[] { (100, 100), (200, 200) };
Console.WriteLine($"load average: {LoadAverage()}");
var crowdMs = sizes.Select(_ => new List<double>()).ToArray();
var floorMs = sizes.Select(_ => new List<double>()).ToArray();
// the fewest characters seen alive over each crowd's timed frames
var liveMin = sizes.Select(_ => int.MaxValue).ToArray();
for (int r = 0; r < rounds; r++)
    for (int k = 0; k < sizes.Length; k++)
    {
        floorMs[k].Add(Floor(sizes[k].Item1 + sizes[k].Item2, frames));
        var (crowd, alive) = Crowd(sizes[k].Item1, sizes[k].Item2, frames);
        crowdMs[k].Add(crowd);
        liveMin[k] = Math.Min(liveMin[k], alive);
    }
double first = 0;
for (int k = 0; k < sizes.Length; k++)
{
    var (s, c) = sizes[k];
    double ms = Median(crowdMs[k]), floor = Median(floorMs[k]);
    string vs = first > 0 ? $"; against {sizes[0].Item1} + {sizes[0].Item2}: ratio {ms / first:F2} for {(double)(s + c) / (sizes[0].Item1 + sizes[0].Item2):F0} times the crowd (linear growth gives the same number)" : "";
    Console.WriteLine($"=> {s} soldiers + {c} {(fleeing ? "fleeing civilians" : "wanderers")}, at least {liveMin[k]} of {s + c} alive: {ms:F3} ms a frame (median of {rounds}), floor ({s + c} bare agents) {floor:F3} ms, ratio {ms / floor:F2}{vs}; load average {LoadAverage()}");
    if (first == 0) first = ms;
}

static double Median(List<double> xs)
{
    var sorted = xs.OrderBy(x => x).ToList();
    return sorted[sorted.Count / 2];
}

(double ms, int alive) Crowd(int soldierCount, int civilianCount, int frameCount)
{
    using var host = new HeadlessHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "he-bots-bench"), LogToFile = false });
    GameTestState.ResetAll();
    GameBoot.Register();
    Kivamet._Device = "desktop";
    Rand.Seed(1);
    string scene = $"BotsBench{soldierCount}x{civilianCount}";
    SceneManager.Register(scene, _ =>
    {
        Yard();
        var patrol = new List<GameObject>();
        for (int i = 0; i < 12; i++)
        {
            var p = new GameObject("Waypoint" + i);
            p.Transform.Position = new Vector3(-24 + (i % 4) * 16f, 0, -20 + (i / 4) * 20f);
            patrol.Add(p);
        }
        for (int i = 0; i < soldierCount; i++)
        {
            string tag = i % 2 == 0 ? CharacterTags.Bot : CharacterTags.BotEnemy;
            var s = BotBuilder.Soldier(tag, new Vector3(-27 + (i % 10) * 6f, 0, (i % 2 == 0 ? -24 : 24) + (i % 2 == 0 ? 1 : -1) * (i / 20) * 1.2f), i % 2 == 0 ? 0f : 180f);
            s._shootDistance = 6f;
            s._StayTimePoint = 2f + (i % 5);
            s._Waypoints.AddRange(patrol);
            if (!mortal) s._valueLifes = 1_000_000_000;
        }
        foreach (var (x, z) in new[] { (-28f, -28f), (28f, -28f), (-28f, 28f), (28f, 28f), (0f, -28f), (0f, 28f) })
        {
            var run = new GameObject("Run");
            run.Transform.Position = new Vector3(x, 0, z);
            run.AddComponent<ClassPoints0>();
        }
        foreach (var (x, z) in new[] { (-27f, 0f), (27f, 0f) })
        {
            var safe = new GameObject("Safe");
            safe.Transform.Position = new Vector3(x, 0, z);
            safe.AddComponent<ClassPoints1>();
        }
        for (int i = 0; i < civilianCount; i++)
        {
            var at = new Vector3(-27 + (i % 10) * 6f, 0, -9 + (i / 10) * 18f / Math.Max(1, civilianCount / 10));
            Bots bot = fleeing ? BotBuilder.Civilian(at) : BotBuilder.Wanderer(at, i * 37f);
            if (!mortal) bot._valueLifes = 1_000_000_000;
        }
        // the player stands on a platform of its own, out of the fight
        var pad = ModelBuilder.Primitive(PrimitiveKind.Box, "Pad", null, new Vector3(300, -0.05f, 300), new Vector3(4, 0.1f, 4), Color.Gray);
        if (!pad.GetComponent<BoxCollider>()) pad.AddComponent<BoxCollider>();
        var spawn = new GameObject("SpawnPlayer");
        spawn.Transform.Position = new Vector3(300, 0, 300);
        spawn.AddComponent<SpawnPlayer>();
        new GameObject("Bootstrap", typeof(LoadGame));
    });
    host.LoadScene(scene);
    host.RunFrames(900); // warm-up: start-ups, the bake, JIT, first paths

    long alloc0 = GC.GetAllocatedBytesForCurrentThread();
    int gc0 = GC.CollectionCount(0);
    var timings = World.Current.Timings;
    timings.Enabled = phases;
    int live = 0, frameMin = int.MaxValue;
    var sw = Stopwatch.StartNew();
    for (int f = 0; f < frameCount; f++)
    {
        host.Step();
        if ((f & 63) == 0)
        {
            sw.Stop();
            int n = Kivamet._BotsOnScene!.Count(b => b && b._StateBot == StateBotConst._Norm && b is not FPSController);
            frameMin = Math.Min(frameMin, n);
            live = n;
            sw.Start();
        }
    }
    sw.Stop();
    long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
    double ms = sw.Elapsed.TotalMilliseconds / frameCount;

    if (timings.Enabled) Console.WriteLine(timings.Summary());
    var bots = EngineObject.FindObjectsOfType<Bots>();
    Console.WriteLine($"{soldierCount} soldiers with the shooting manager + {civilianCount} {(fleeing ? "fleeing civilians" : "wanderers")}, frames={frameCount}{(mortal ? ", mortal" : "")}");
    Console.WriteLine($"time per frame: {ms:F4} ms with {frameMin} to {live} characters alive of {soldierCount + civilianCount} (target: 100 + 100 at most 1 ms, 200 + 200 at most 2.2 ms, 100 fleeing at most 2 ms)");
    Console.WriteLine($"allocated per frame: {(double)alloc / frameCount:F1} bytes; gen0 collections: {GC.CollectionCount(0) - gc0}");
    Console.WriteLine($"walking {bots.Count(b => b._NavMeshAgent && b._NavMeshAgent!.Enabled && b._NavMeshAgent.Velocity.LengthSquared() > 0.01f)}");
    Console.WriteLine("states: " + string.Join(" ", bots.GroupBy(b => b.GetType().Name + ":" + b._State + (b._NavMeshAgent && b._NavMeshAgent!.IsOnNavMesh ? "" : "(off)")).Select(g => g.Key + "x" + g.Count())));
    return (ms, frameMin);
}

// the floor: bare agents on the same yard, each sent to a new random point when it arrives
double Floor(int agents, int frameCount)
{
    using var host = new HeadlessHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "he-bots-bench"), LogToFile = false });
    Yard();
    host.Step();
    var rnd = new Random(3);
    var list = new List<NavMeshAgent>();
    for (int i = 0; i < agents; i++)
    {
        var go = new GameObject("agent" + i);
        go.Transform.Position = new Vector3(rnd.NextSingle() * 56 - 28, 0, rnd.NextSingle() * 56 - 28);
        var a = go.AddComponent<NavMeshAgent>();
        a.Speed = 2.5f;
        list.Add(a);
    }
    void Retarget()
    {
        foreach (var a in list)
            if (!a.PathPending && a.RemainingDistance < 0.5f) a.SetDestination(new Vector3(rnd.NextSingle() * 56 - 28, 0, rnd.NextSingle() * 56 - 28));
    }
    for (int f = 0; f < 900; f++) { Retarget(); host.Step(); }
    var sw = Stopwatch.StartNew();
    for (int f = 0; f < frameCount; f++) { Retarget(); host.Step(); }
    return sw.Elapsed.TotalMilliseconds / frameCount;
}

static void Yard()
{
    var floor = ModelBuilder.Primitive(PrimitiveKind.Box, "Floor", null, new Vector3(0, -0.05f, 0), new Vector3(60, 0.1f, 60), Color.Gray);
    if (!floor.GetComponent<BoxCollider>()) floor.AddComponent<BoxCollider>();
}

static string LoadAverage()
{
    try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
    catch (IOException) { return "unknown"; }
}
