using System.Diagnostics;
using Engine;
using Game;

// 100 armed soldiers (50 a side) patrolling a 60 m yard with the shooting manager picking one target a
// frame, and 100 civilians walking on the navigation grid: wanderers, or with --fleeing civilians
// running from the enemy soldiers between run and safe points.
// Reports the time of one headless frame and what it allocates in the steady state.
Engine.Debug.EchoToStderr = false;
int frames = 3000, soldiers = 100, civilians = 100;
bool fleeing = args.Contains("--fleeing");
foreach (var a in args)
{
    if (a.StartsWith("--frames=")) frames = int.Parse(a[9..]);
    if (a.StartsWith("--soldiers=")) soldiers = int.Parse(a[11..]);
    if (a.StartsWith("--civilians=")) civilians = int.Parse(a[12..]);
}

using var host = new HeadlessHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "he-bots-bench"), LogToFile = false });
GameTestState.ResetAll();
GameBoot.Register();
Kivamet._Device = "desktop";
Rand.Seed(1);

SceneManager.Register("BotsBench", _ =>
{
    var floor = ModelBuilder.Primitive(PrimitiveKind.Box, "Floor", null, new Vector3(0, -0.05f, 0), new Vector3(60, 0.1f, 60), Color.Gray);
    if (!floor.GetComponent<BoxCollider>()) floor.AddComponent<BoxCollider>();
    var patrol = new List<GameObject>();
    for (int i = 0; i < 12; i++)
    {
        var p = new GameObject("Waypoint" + i);
        p.Transform.Position = new Vector3(-24 + (i % 4) * 16f, 0, -20 + (i / 4) * 20f);
        patrol.Add(p);
    }
    for (int i = 0; i < soldiers; i++)
    {
        string tag = i % 2 == 0 ? CharacterTags.Bot : CharacterTags.BotEnemy;
        var s = BotBuilder.Soldier(tag, new Vector3(-27 + (i % 10) * 6f, 0, (i % 2 == 0 ? -24 : 24) + (i / 20) * 1.2f), i % 2 == 0 ? 0f : 180f);
        s._shootDistance = 6f;
        s._StayTimePoint = 2f + (i % 5);
        s._Waypoints.AddRange(patrol);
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
    for (int i = 0; i < civilians; i++)
    {
        var at = new Vector3(-27 + (i % 10) * 6f, 0, -9 + (i / 10) * 2f);
        if (fleeing) BotBuilder.Civilian(at);
        else BotBuilder.Wanderer(at, i * 37f);
    }
    // the player stands on a platform of its own, out of the fight
    var pad = ModelBuilder.Primitive(PrimitiveKind.Box, "Pad", null, new Vector3(300, -0.05f, 300), new Vector3(4, 0.1f, 4), Color.Gray);
    if (!pad.GetComponent<BoxCollider>()) pad.AddComponent<BoxCollider>();
    var spawn = new GameObject("SpawnPlayer");
    spawn.Transform.Position = new Vector3(300, 0, 300);
    spawn.AddComponent<SpawnPlayer>();
    new GameObject("Bootstrap", typeof(LoadGame));
});
host.LoadScene("BotsBench");
host.RunFrames(900); // warm-up: start-ups, the bake, JIT, first paths

long alloc0 = GC.GetAllocatedBytesForCurrentThread();
int gc0 = GC.CollectionCount(0);
var timings = World.Current.Timings;
timings.Enabled = args.Contains("--phases");
var sw = Stopwatch.StartNew();
for (int f = 0; f < frames; f++) host.Step();
sw.Stop();
long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;

if (timings.Enabled) Console.WriteLine(timings.Summary());
var bots = EngineObject.FindObjectsOfType<Bots>();
Console.WriteLine($"{soldiers} soldiers with the shooting manager + {civilians} {(fleeing ? "fleeing civilians" : "wanderers")}, frames={frames}");
Console.WriteLine($"time per frame: {sw.Elapsed.TotalMilliseconds / frames:F4} ms (target under 1 ms)");
Console.WriteLine($"allocated per frame: {(double)alloc / frames:F1} bytes; gen0 collections: {GC.CollectionCount(0) - gc0}");
Console.WriteLine($"characters left {bots.Count}, walking {bots.Count(b => b._NavMeshAgent && b._NavMeshAgent!.Enabled && b._NavMeshAgent.Velocity.LengthSquared() > 0.01f)}");
Console.WriteLine("states: " + string.Join(" ", bots.GroupBy(b => b.GetType().Name + ":" + b._State + (b._NavMeshAgent && b._NavMeshAgent!.IsOnNavMesh ? "" : "(off)")).Select(g => g.Key + "x" + g.Count())));
