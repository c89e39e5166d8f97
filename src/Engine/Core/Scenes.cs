namespace Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: its name and the objects that were created while it was being built.</summary>
public sealed class Scene
{
    internal Scene(string name) => Name = name;
    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;
    public override string ToString() => Name;
}

/// <summary>An asynchronous scene load; yield it from a routine to wait until the scene is built.</summary>
public sealed class SceneLoadOperation : IYieldInstruction
{
    internal SceneLoadOperation(string name, LoadSceneMode mode) { SceneName = name; Mode = mode; }
    public string SceneName { get; }
    public LoadSceneMode Mode { get; }
    /// <summary>0 at the request, 0.9 while waiting to be applied, 1 when built.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool KeepWaiting => !IsDone;
    internal int FramesLeft { get; set; } = 2;
    public event Action<SceneLoadOperation>? Completed;
    internal void Complete() { Progress = 1f; IsDone = true; Completed?.Invoke(this); }
}

/// <summary>Scenes by name: each is a builder (C# code) registered under the scene's name.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public static void Register(string name, Action<Scene> builder)
    {
        lock (Builders) Builders[name] = builder;
    }

    public static bool Exists(string name)
    {
        lock (Builders) return Builders.ContainsKey(name);
    }

    public static IReadOnlyList<string> RegisteredNames
    {
        get { lock (Builders) return Builders.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray(); }
    }

    internal static Action<Scene>? Builder(string name)
    {
        lock (Builders) return Builders.TryGetValue(name, out var b) ? b : null;
    }

    public static Scene ActiveScene => World.Current.Scenes.Active;

    /// <summary>Loads at the end of this frame. Single mode first runs the clean-up of every object not kept across loads.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        World.Current.Scenes.Request(name, mode, async: false);

    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        World.Current.Scenes.Request(name, mode, async: true);

    /// <summary>Raised after a scene has been built (its objects exist; their start-ups run next frame).</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    internal static void RaiseLoaded(Scene s, LoadSceneMode m) => SceneLoaded?.Invoke(s, m);
}

/// <summary>The per-world part of scene management: the active scene and the queue of loads.</summary>
public sealed class SceneRunner
{
    private readonly World _world;
    private readonly List<SceneLoadOperation> _pending = new();
    private readonly List<Scene> _loaded = new();

    internal SceneRunner(World world)
    {
        _world = world;
        Active = new Scene("");
        _loaded.Add(Active);
        CreationScene = Active;
    }

    public Scene Active { get; private set; }
    public IReadOnlyList<Scene> Loaded => _loaded;
    /// <summary>The scene new objects join (the one being built during a load).</summary>
    internal Scene CreationScene { get; private set; }

    internal SceneLoadOperation Request(string name, LoadSceneMode mode, bool async)
    {
        var op = new SceneLoadOperation(name, mode) { FramesLeft = async ? 2 : 0 };
        if (SceneManager.Builder(name) is null)
        {
            Debug.LogError($"scene '{name}' is not in the build");
            op.Complete();
            return op;
        }
        _pending.Add(op);
        return op;
    }

    /// <summary>Builds a scene right now (host start-up and tests).</summary>
    public Scene LoadNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var builder = SceneManager.Builder(name) ?? throw new ArgumentException($"scene '{name}' is not in the build", nameof(name));
        if (mode == LoadSceneMode.Single)
        {
            // the old scene's clean-up runs in full before anything of the new scene exists
            _world.DestroySceneObjects(go => !go.KeepOnLoad);
            foreach (var s in _loaded) s.IsLoaded = false;
            _loaded.Clear();
        }
        var scene = new Scene(name);
        _loaded.Add(scene);
        if (mode == LoadSceneMode.Single) Active = scene;
        var previous = CreationScene;
        CreationScene = scene;
        _world.BeginConstruction();
        try
        {
            builder(scene);
        }
        catch (Exception e)
        {
            Debug.LogError($"building scene '{name}' failed: {e}");
        }
        finally
        {
            CreationScene = mode == LoadSceneMode.Single ? scene : previous;
            _world.EndConstruction();
        }
        SceneManager.RaiseLoaded(scene, mode);
        return scene;
    }

    internal void ProcessPending()
    {
        if (_pending.Count == 0) return;
        bool waitingEarlier = false;
        foreach (var op in _pending.ToArray())
        {
            if (op.FramesLeft > 0)
            {
                op.FramesLeft--;
                op.Progress = 0.9f * (1f - op.FramesLeft / 2f);
                waitingEarlier = true;
                continue;
            }
            // loads apply in the order they were asked for: a later request never runs before an
            // earlier one that is still loading (which would then replace it)
            if (waitingEarlier) continue;
            _pending.Remove(op);
            LoadNow(op.SceneName, op.Mode);
            op.Complete();
            // a single load replaces every earlier request still in the queue
            if (op.Mode == LoadSceneMode.Single) break;
        }
    }
}
