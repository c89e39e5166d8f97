using System.Diagnostics;
using Engine;
using Game;

// The escape's last stretch played headless in the try-out room, once per seed: every item picked
// up by a tap, the safe opened with the note's code on its keypad, the battery crafted at the
// workbench, fitted, the car driven out, the win screen's OK and back to "Main". Reports the wall
// time of each run (about 35 s of game time) and the median.
Engine.Debug.EchoToStderr = false;
int seeds = 20;
foreach (var a in args)
    if (a.StartsWith("--seeds=")) seeds = int.Parse(a[8..]);

var times = new List<double>();
for (int seed = 1; seed <= seeds; seed++)
{
    var data = Path.Combine(Path.GetTempPath(), "he-escape-bench", seed.ToString());
    Directory.CreateDirectory(data);
    using var host = new HeadlessHost(new HostOptions { DataFolder = data, LogToFile = false, Seed = seed });
    GameTestState.ResetAll();
    GameBoot.Register();
    Kivamet._Device = "desktop";
    SceneManager.Register("Main", _ => new GameObject("MainScene"));
    var clock = Stopwatch.StartNew();
    bool won = Play(host);
    clock.Stop();
    if (!won) { Console.Error.WriteLine($"seed {seed}: not won (stuck in '{SceneManager.ActiveScene.Name}')"); return 1; }
    times.Add(clock.Elapsed.TotalSeconds);
    Console.WriteLine($"seed {seed,2}: {clock.Elapsed.TotalSeconds:F3} s wall, {Time.Now:F1} s of game");
}
times.Sort();
Console.WriteLine($"median {times[times.Count / 2]:F3} s, worst {times[^1]:F3} s per seed over {times.Count} seeds");
return 0;

static bool Play(HeadlessHost host)
{
    host.LoadScene("Workshop");
    host.RunFor(1.5f);
    var player = Kivamet._FPSController;
    if (!player) return false;

    void Tap(Component target)
    {
        var at = target.Transform.Position;
        player!.Transform.Position = new Vector3(at.X, 0f, at.Z - 1.2f);
        host.RunFor(0.5f);
        var obj = target.GetComponent<interactableObject>()!;
        obj.OnPointerDown();
        host.Step();
        obj.OnPointerUp();
        host.RunFor(0.1f);
    }

    foreach (var id in new[] { "grPaperCode", "dmAcid", "dmAccumulatorBreak", "electrical_tape", "conductive_wire", "key_car0" })
        foreach (var item in EngineObject.FindObjectsOfType<Objects>().Where(o => o._Name == id && !o.GameObject.IsTemplate).ToList())
            Tap(item);

    var safe = EngineObject.FindObjectOfType<CodeButtons>()!;
    Tap(safe);
    var pad = MessageCodeButtons.instance;
    if (!pad) return false;
    foreach (char c in safe._CODE) pad!._ClickNumber(c - '0');
    pad!._Action();
    host.RunFor(0.5f);

    Tap(EngineObject.FindObjectOfType<OpenCraftMatrel0>()!);
    host.RunFor(0.5f);
    var row = EngineObject.FindObjectsOfType<OvenOreoItem>().FirstOrDefault(r => !r.GameObject.IsTemplate);
    if (!row) return false;
    row!._Create();
    host.RunFor(5.5f);

    Tap(EngineObject.FindObjectOfType<BatteryMatrel0>()!);
    host.RunFor(2.1f);
    Tap(EngineObject.FindObjectOfType<CarEscapeMatrel0>()!);
    host.RunFor(1.1f);
    if (!host.RunUntil(() => SceneManager.ActiveScene.Name == "Win", 10f)) return false;
    if (!host.RunUntil(() => EngineObject.FindObjectOfType<CanvasWinScene>() is { } w && w._Button && w._Button!.ActiveSelf, 8f)) return false;
    EngineObject.FindObjectOfType<CanvasWinScene>()!._ClickOk();
    return host.RunUntil(() => SceneManager.ActiveScene.Name == "Main", 3f);
}
