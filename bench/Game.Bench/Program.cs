/*
 * Steps the engine without a window and divides the elapsed time and allocated bytes by the frames
 * stepped. The default path registers a builder for BenchRoom, loads it, warms it up and times one
 * long loop; with "--suite house" control goes to HouseBench, which times the level in rounds, and
 * the program ends there. Both paths press W once, then feed a mouse delta before each measured
 * step. Game state is static in Kivamet, so the reset and GameBoot.Register come before a scene
 * loads.
 */
using System.Diagnostics;
using Engine;
using Game;

// The player in a room with its HUD and 50 characters, each a walking box model with a body and
// a head hit zone; the player walks in circles with the mouse turning and the use ray aimed.
// Reports the time of one headless frame and what it allocates in the steady state.
Engine.Debug.EchoToStderr = false;
int frames = 20000, characters = 50;
foreach (var a in args)
{
    // The slice starts right after the equals sign: the prefix is 9 characters long, so
    // "--frames=500" gives "500". Text that is not an integer throws from int.Parse.
    if (a.StartsWith("--frames=")) frames = int.Parse(a[9..]);
    if (a.StartsWith("--characters=")) characters = int.Parse(a[13..]);
}

using var host = new HeadlessHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "he-game-bench"), LogToFile = false });
GameTestState.ResetAll();
GameBoot.Register();
Kivamet._Device = "desktop";
if (args.Contains("--suite") && args.SkipWhile(a => a != "--suite").Skip(1).FirstOrDefault() == "house")
{
    // Only the frame count is passed on; --characters has no effect on the house. If "--suite" is
    // the last argument, the word after it is null and the room benchmark runs.
    HouseBench(host, frames);
    return;
}

SceneManager.Register("BenchRoom", _ =>
{
    Solid("Floor", new Vector3(0, -0.25f, 0), new Vector3(60, 0.5f, 60));
    foreach (var (pos, size) in new[]
    {
        (new Vector3(0, 1.5f, 30), new Vector3(60, 3, 0.2f)), (new Vector3(0, 1.5f, -30), new Vector3(60, 3, 0.2f)),
        (new Vector3(30, 1.5f, 0), new Vector3(0.2f, 3, 60)), (new Vector3(-30, 1.5f, 0), new Vector3(0.2f, 3, 60)),
    })
        Solid("Wall", pos, size);
    for (int i = 0; i < characters; i++)
    {
        var go = new GameObject("Bot" + i) { Tag = CharacterTags.BotEnemy };
        // Rows of ten, 4.5 apart in x and 4 apart in z: i = 23 stands at x = -6.5, z = 16. Up to
        // 60 characters the last row is at z = 28, inside the wall at 30.
        go.Transform.Position = new Vector3(-20 + (i % 10) * 4.5f, 0, 8 + (i / 10) * 4f);
        var body = go.AddComponent<BoxCollider>();
        body.Center = new Vector3(0, 0.9f, 0);
        body.Size = new Vector3(0.5f, 1.8f, 0.4f);
        var model = ModelBuilder.BoxCharacter("Model", Color.Gray, Color.White, Color.Black);
        model.Transform.SetParent(go.Transform, false);
        var anim = model.AddComponent<Animator>();
        anim.Controller = AnimatorController.ForCharacter("Bot", "idle", "walk");
        var bot = go.AddComponent<Bots>();
        bot._Model = model;
        bot._valueLifes = 100;
        go.AddComponent<Damage>();
        var head = new GameObject("Head") { Tag = CharacterTags.BotEnemy };
        head.Transform.SetParent(go.Transform, false);
        // The sphere spans heights 1.5 to 1.8, the top of the body box, which runs from 0 to 1.8.
        head.Transform.LocalPosition = new Vector3(0, 1.65f, 0);
        head.AddComponent<SphereCollider>().Radius = 0.15f;
        var zone = head.AddComponent<Damage>();
        // The head has a Damage of its own that refers back to the character, with 2 as its
        // factor, while the body's Damage keeps its defaults.
        zone._Owner = go;
        zone._Mnojitel = 2f;
        go.AddComponent<BotsName>()._IdTex = 8;
    }
    var crate = Solid("Crate", new Vector3(0, 0.4f, 3), new Vector3(0.8f, 0.8f, 0.8f));
    crate.AddComponent<Crate>()._MeshRenderer = crate.GetComponent<Renderer>();
    new GameObject("SpawnPlayer").AddComponent<SpawnPlayer>();
    new GameObject("Bootstrap", typeof(LoadGame));
});
host.LoadScene("BenchRoom");
host.RunFor(2f);
// The search for Bots can also return the player's FPSController, which must not be given the walk
// animation.
foreach (var b in EngineObject.FindObjectsOfType<Bots>()) if (b is not FPSController) b.SetAnimate("walk");
InputFeed.KeyDown(KeyCode.W);
host.RunFrames(600); // warm-up: start-ups, JIT, first hits of every path

// This counter covers the calling thread only, so allocations made on other threads are not in the
// figure.
long alloc0 = GC.GetAllocatedBytesForCurrentThread();
int gc0 = GC.CollectionCount(0);
var sw = Stopwatch.StartNew();
for (int f = 0; f < frames; f++)
{
    InputFeed.MouseDelta(new Vector2(4f, 0f));
    host.Step();
}
sw.Stop();
long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;

Console.WriteLine($"player + HUD + {characters} characters with hit zones, frames={frames}");
Console.WriteLine($"time per frame: {sw.Elapsed.TotalMilliseconds / frames:F4} ms (target under 0.3 ms)");
Console.WriteLine($"allocated per frame: {(double)alloc / frames:F1} bytes; gen0 collections: {GC.CollectionCount(0) - gc0}");
Console.WriteLine($"player health {Kivamet._LifesFull}, characters on the scene list {Kivamet._BotsOnScene!.Count}");

// The level "Game" in "hard": the house, the player walking in circles in the hall and both
// hunters patrolling with their sight rays (the player hidden, so no catch pauses the game).
static void HouseBench(HeadlessHost host, int frames)
{
    Kivamet._GameMode = "hard";
    // Seeded before the load, so that draws from Rand during loading start from the same state in
    // each run.
    Rand.Seed(7);
    host.LoadScene("Game");
    host.RunFor(9f);
    Kivamet._FPSController!._SetPosition(new Vector3(6f, 0f, 8f));
    Kivamet._StatePlayer = StatePlayerConst._Hide;
    InputFeed.KeyDown(KeyCode.W);
    host.RunFrames(600);
    const int perRound = 500;
    // At least five rounds run even for a small frame count: 1200 frames would give 2 rounds, so 5
    // are used, which is 2500 frames. The allocation figure therefore divides by rounds *
    // perRound, not by frames.
    int rounds = Math.Max(5, frames / perRound);
    var times = new double[rounds];
    long alloc0 = GC.GetAllocatedBytesForCurrentThread();
    for (int r = 0; r < rounds; r++)
    {
        long t0 = Stopwatch.GetTimestamp();
        for (int f = 0; f < perRound; f++)
        {
            InputFeed.MouseDelta(new Vector2(3f, 0f));
            host.Step();
        }
        times[r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / perRound;
    }
    long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
    // Ascending order puts the best round at index 0 and the median at rounds / 2; with 40 rounds
    // that is index 20, the upper of the two middle values.
    Array.Sort(times);
    var hunters = EngineObject.FindObjectsOfType<HunterBots>();
    Console.WriteLine($"house in hard: player + {hunters.Count} hunters, {rounds} rounds of {perRound} frames");
    Console.WriteLine($"time per frame: median {times[rounds / 2]:F4} ms, best {times[0]:F4} ms (target under 0.5 ms)");
    Console.WriteLine($"allocated per frame: {(double)alloc / (rounds * perRound):F1} bytes");
    Console.WriteLine($"hunter states: {string.Join(", ", hunters.Select(h => h.GetType().Name + " " + h._State))}");
}

// Makes the visible box and adds a collider to the same object, which it returns so that the
// caller can attach more.
static GameObject Solid(string name, Vector3 centre, Vector3 size)
{
    var go = ModelBuilder.Primitive(PrimitiveKind.Box, name, null, centre, size, Color.Gray);
    go.AddComponent<BoxCollider>();
    return go;
}

sealed class Crate : interactableObject { }
