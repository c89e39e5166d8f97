namespace Engine;

public enum LoadSceneMode { Single, Additive }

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
