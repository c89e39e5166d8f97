using System.Collections;
using System.Diagnostics;
using Engine;

// Headless frame-loop benchmark: 2,000 objects with one per-frame component each and 200
// running routines. Reports frames per second and bytes allocated per frame in the steady state.
// `--suite physics` runs the ray cast, path finding and agent frame benchmarks instead; `--suite paths`
// times path searches beside a plain A*.
Engine.Debug.EchoToStderr = false;
for (int i = 0; i + 1 < args.Length; i++)
{
    if (args[i] == "--suite" && args[i + 1] == "physics")
    {
        PhysicsBench.Run();
        return;
    }
    if (args[i] == "--suite" && args[i + 1] == "paths")
    {
        PathBench.Run();
        return;
    }
}
// --ui adds a HUD (30 buttons with labels, a scroll view of 40 rows, a second canvas) and moves
// the mouse over it every frame, to show what the UI pass costs.
int objects = 2000, routines = 200, frames = 20000;
bool ui = false;
foreach (var a in args)
{
    if (a.StartsWith("--frames=")) frames = int.Parse(a[9..]);
    if (a.StartsWith("--objects=")) objects = int.Parse(a[10..]);
    if (a.StartsWith("--routines=")) routines = int.Parse(a[11..]);
    if (a == "--ui") ui = true;
}

using var host = new HeadlessHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "he-bench"), LogToFile = false });
// the plain loop's objects are made in the same loop, so both sets lie alike in memory
var plain = new PlainBehaviour[objects];
var plainRoutines = new IEnumerator[routines];
for (int i = 0; i < objects; i++)
{
    var go = new GameObject("o" + i);
    go.Transform.Position = new Vector3(i % 50, 0, i / 50);
    var s = go.AddComponent<Spinner>();
    if (i < routines) s.WithRoutine = true;
    var ps = new PlainSpinner();
    plain[i] = ps;
    if (i < routines) plainRoutines[i] = ps.Loop();
}
if (ui) BuildHud();
host.RunFrames(2); // start-ups

// Side by side: one engine frame against a plain loop doing the same work (a virtual Update on
// every object, one step of every iterator). Both are warmed until tiered compilation has
// settled, then timed in alternating rounds; the median of each is reported.
if (!ui)
{
    const int perRound = 200, rounds = 41;
    var warm = Stopwatch.StartNew();
    while (warm.ElapsedMilliseconds < 1500) { host.RunFrames(perRound); PlainBehaviour.Frame(plain, plainRoutines, 1f / 60f); }
    Thread.Sleep(300);
    var engineTimes = new double[rounds];
    var plainTimes = new double[rounds];
    for (int r = 0; r < rounds; r++)
    {
        long t0 = Stopwatch.GetTimestamp();
        host.RunFrames(perRound);
        engineTimes[r] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / perRound;
        t0 = Stopwatch.GetTimestamp();
        for (int f = 0; f < perRound; f++) PlainBehaviour.Frame(plain, plainRoutines, 1f / 60f);
        plainTimes[r] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / perRound;
    }
    Array.Sort(engineTimes);
    Array.Sort(plainTimes);
    double e = engineTimes[rounds / 2], p = plainTimes[rounds / 2];
    Console.WriteLine($"side by side ({objects} objects, {routines} routines, median of {rounds} rounds of {perRound} frames): engine frame {e:F1} us, " +
        $"tight plain loop (frame time read once) {p:F1} us, ratio {e / p:F2} (target at most 2); load average {string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3))}");
}

if (args.Contains("--phases"))
{
    host.World.Timings.Enabled = true;
    host.RunFrames(5000);
    Console.WriteLine(host.World.Timings.Summary());
    host.World.Timings.Enabled = false;
}
long alloc0 = GC.GetAllocatedBytesForCurrentThread();
int gc0 = GC.CollectionCount(0);
var sw = Stopwatch.StartNew();
for (int f = 0; f < frames; f++)
{
    if (ui) InputFeed.MouseMove(new Vector2(640 + f % 7, 360));
    host.Step();
}
sw.Stop();
long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;

double fps = frames / sw.Elapsed.TotalSeconds;
Console.WriteLine($"objects={objects} routines={routines} frames={frames} ui={ui}");
Console.WriteLine($"frames per second: {fps:F0}");
Console.WriteLine($"time per frame: {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} us");
Console.WriteLine($"allocated per frame: {(double)alloc / frames:F1} bytes; gen0 collections: {GC.CollectionCount(0) - gc0}");
Console.WriteLine($"routines running: {host.World.RoutineCount}");

// Animated characters: box models walking (a footstep event twice a loop), each with a looping
// sound, heard by one listener. Reports what the animation and audio systems allocate per frame.
int characters = 40, characterFrames = Math.Max(1, frames / 4);
new GameObject("Ears").AddComponent<AudioListener>();
var hum = AudioClip.Tone(220f, 1f, 0.2f, 8000, "hum");
for (int i = 0; i < characters; i++)
{
    var model = ModelBuilder.BoxCharacter("c" + i, Color.Gray, Color.White, Color.Black);
    model.Transform.Position = new Vector3(i % 10 * 2, 0, i / 10 * 2);
    model.AddComponent<Steps>();
    var controller = new AnimatorController("walker", "idle", "walk");
    controller.AddState("idle", CharacterClips.Idle());
    controller.AddState("walk", CharacterClips.Walk().AddEvent(0.25f, "_Step").AddEvent(0.75f, "_Step"), "walk");
    var animator = model.AddComponent<Animator>();
    animator.Controller = controller;
    animator.SetOnly("walk");
    var source = model.AddComponent<AudioSource>();
    source.Clip = hum;
    source.Loop = true;
    source.SpatialBlend = 1f;
    source.Play();
}
host.RunFrames(200);
alloc0 = GC.GetAllocatedBytesForCurrentThread();
sw.Restart();
host.RunFrames(characterFrames);
sw.Stop();
alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
Console.WriteLine($"with {characters} animated characters and sounds, frames={characterFrames}");
Console.WriteLine($"time per frame: {sw.Elapsed.TotalMilliseconds * 1000 / characterFrames:F1} us");
Console.WriteLine($"allocated per frame: {(double)alloc / characterFrames:F1} bytes (footstep events are messages)");
PosePeer.Run(EngineObject.FindObjectsOfType<Animator>().ToArray());

static void BuildHud()
{
    var canvas = UI.CreateCanvas("hud", 0);
    for (int i = 0; i < 30; i++)
    {
        var img = UI.Create<Image>("b" + i, canvas.Transform, new Vector2(40, 40), new Vector2(-600 + i * 42, 300));
        img.GameObject.AddComponent<Button>();
        UI.Create<Text>("t" + i, img.Transform, new Vector2(40, 20)).Value = "x";
    }
    var view = UI.Create<Image>("view", canvas.Transform, new Vector2(300, 300));
    var scroll = view.GameObject.AddComponent<ScrollRect>();
    var content = UI.CreateObject("content", view.Transform);
    content.AnchorMin = new Vector2(0, 1);
    content.AnchorMax = new Vector2(1, 1);
    content.Pivot = new Vector2(0, 1);
    content.GameObject.AddComponent<LayoutGroup>();
    scroll.Content = content;
    for (int i = 0; i < 40; i++) UI.Create<Image>("row" + i, content.Transform, new Vector2(280, 30)).GameObject.AddComponent<Button>();
    var top = UI.CreateCanvas("top", 10);
    UI.Create<Image>("overlay", top.Transform, new Vector2(100, 100), new Vector2(500, -300));
}

sealed class Spinner : Component
{
    public bool WithRoutine;
    private float _angle;

    protected internal override void Start()
    {
        if (WithRoutine) StartRoutine(Loop());
    }

    protected internal override void Update() => Turn(ref _angle, Time.DeltaTime);

    internal static void Turn(ref float angle, float dt)
    {
        angle += dt * 30f;
        if (angle > 360f) angle -= 360f;
    }

    private IEnumerator Loop()
    {
        while (true)
        {
            _angle += 0.001f;
            yield return null;
        }
    }
}

/// <summary>The plain loop's object: the same work behind an ordinary virtual call.</summary>
abstract class PlainBehaviour
{
    public abstract void Update(float dt);

    /// <summary>
    /// One plain frame as a tight loop would run it: the frame time read once, a virtual Update on
    /// every object, one step of every iterator.
    /// </summary>
    public static void Frame(PlainBehaviour[] all, IEnumerator[] routines, float dt)
    {
        for (int i = 0; i < all.Length; i++) all[i].Update(dt);
        for (int i = 0; i < routines.Length; i++) routines[i].MoveNext();
    }
}

sealed class PlainSpinner : PlainBehaviour
{
    private float _angle;
    public override void Update(float dt) => Spinner.Turn(ref _angle, dt);

    public IEnumerator Loop()
    {
        while (true)
        {
            _angle += 0.001f;
            yield return null;
        }
    }
}

sealed class Steps : Component
{
    public int Count;
    private void _Step() => Count++;
}

/// <summary>
/// Posing side by side: the animators' own posing (bones by number) against the same steps with
/// every bone looked up by name, as posing went before.
/// </summary>
static class PosePeer
{
    public static void Run(Animator[] animators)
    {
        var clip = CharacterClips.Walk();
        var bones = animators.Select(a =>
        {
            var map = new Dictionary<string, (Transform T, Quaternion R0)>(StringComparer.Ordinal);
            foreach (var b in clip.Bones) { var t = a.Transform.FindDeep(b); if (t != null) map[b] = (t!, t!.LocalRotation); }
            return map;
        }).ToArray();
        var layer = new Dictionary<string, Quaternion>(StringComparer.Ordinal);
        var pose = new Dictionary<string, Quaternion>(StringComparer.Ordinal);
        float time = 0.37f;
        // the same steps as the animator's: the layer's pose, laid over the pose by weight, bones not
        // keyed back to rest, then every keyed bone turned; only here each step goes by name
        void Named()
        {
            for (int i = 0; i < animators.Length; i++)
            {
                layer.Clear();
                foreach (var b in clip.Bones) layer[b] = clip.SampleBone(b, time)!.Value;
                pose.Clear();
                foreach (var (b, q) in layer)
                    pose[b] = pose.TryGetValue(b, out var below) ? Mathx.Slerp(below, q, 1f) : Mathx.Slerp(Quaternion.Identity, q, 1f);
                foreach (var (b, e) in bones[i])
                    if (!pose.ContainsKey(b)) e.T.LocalRotation = e.R0;
                foreach (var (b, q) in pose)
                    if (bones[i].TryGetValue(b, out var e)) e.T.LocalRotation = e.R0 * q;
            }
        }
        void Engine()
        {
            for (int i = 0; i < animators.Length; i++) animators[i].PoseBones();
        }
        const int perRound = 200, rounds = 21;
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 800) { Engine(); Named(); }
        var e = new double[rounds];
        var n = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int k = 0; k < perRound; k++) Engine();
            e[r] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / perRound;
            t0 = Stopwatch.GetTimestamp();
            for (int k = 0; k < perRound; k++) Named();
            n[r] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / perRound;
        }
        Array.Sort(e); Array.Sort(n);
        double em = e[rounds / 2], nm = n[rounds / 2];
        Console.WriteLine($"posing {animators.Length} characters ({clip.Bones.Count} bones each): bones by number {em:F1} us, by name {nm:F1} us, ratio {em / nm:F2}; " +
            $"load average {string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3))}");
    }
}
