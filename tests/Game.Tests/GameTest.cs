using Engine;
using Game;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Game.Tests;

/// <summary>A fresh process for each test: every game static reset, a new headless host and data folder.</summary>
public abstract class GameTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly string DataDir;

    protected GameTest()
    {
        Debug.EchoToStderr = false;
        Debug.ClearRecent();
        Resources.ResetMissLog();
        Application.ResetForTests();
        DataDir = Path.Combine(Path.GetTempPath(), "he-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Host = new HeadlessHost(new HostOptions { DataFolder = DataDir, LogToFile = false });
        GameTestState.ResetAll();
        // no test reaches the network: online tests install their own in-memory or loopback server
        WebSocketClient.SocketFactory = (_, _) => Task.FromException<System.Net.WebSockets.WebSocket>(new System.Net.WebSockets.WebSocketException("tests have no network"));
        GameBoot.Register();
        // registers once per process, and some fixtures swap item templates in the shared registry: put the catalogue back
        ItemsBoot.Register();
        // the store's real key rounds cost a fifth of a second per start; files carry their own count
        SPlayerPrefs.StoreOptions = new SecureStoreOptions { Iterations = SecureStore.MinIterations };
        _registration = RegistrationState();
    }

    // what registration set up once a process; the reset leaves it, so each test must leave it as it found it
    private readonly Dictionary<string, string> _registration;

    private static Dictionary<string, string> RegistrationState() =>
        Core.StaticState.Snapshot(f => Core.StaticState.SetByRegistration.ContainsKey(Core.StaticState.Key(f)));

    /// <summary>Registers a scene under a name unique to this test and builds it at once.</summary>
    protected Scene LoadScene(string name, Action<Scene> builder)
    {
        SceneManager.Register(name, builder);
        return Host.LoadScene(name);
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        GameTestState.ResetAll();
        SPlayerPrefs.StoreOptions = null;
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        var changed = Core.StaticState.Differences(_registration, RegistrationState());
        if (changed.Count > 0)
            throw new InvalidOperationException("the test left registration state changed:\n" + string.Join("\n", changed));
    }
}
