namespace Engine;

/// <summary>A template load that completes on a later frame; yield it from a routine.</summary>
public sealed class ResourceRequest : IYieldInstruction
{
    private readonly int _readyFrame;
    private readonly GameObject? _asset;

    internal ResourceRequest(string path, GameObject? asset, int readyFrame)
    {
        Path = path;
        _asset = asset;
        _readyFrame = readyFrame;
    }

    public string Path { get; }
    public bool IsDone => Time.FrameCount >= _readyFrame;
    public bool KeepWaiting => !IsDone;
    /// <summary>The template, once done; none when the path is unknown.</summary>
    public GameObject? Asset => IsDone ? _asset : null;
}

/// <summary>
/// Resource templates by catalogue path ("Objects/ak47", "Engine/UI/CanvasMirror", "Sounds/...").
/// Each path names a registered builder; paths are catalogue keys, never file-system paths.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<GameObject>> Builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> Assets = new(StringComparer.Ordinal);
    private static readonly HashSet<string> LoggedMisses = new(StringComparer.Ordinal);

    /// <summary>Registers the builder of a template. The builder makes a fresh object tree each time it runs.</summary>
    public static void Register(string path, Func<GameObject> builder)
    {
        if (!IsValidPath(path, out var why)) throw new ArgumentException(why, nameof(path));
        lock (Builders) Builders[path] = builder;
    }

    /// <summary>Registers a non-object asset under a path (sprites, audio clips, materials, data tables).</summary>
    public static void RegisterAsset(string path, object asset)
    {
        if (!IsValidPath(path, out var why)) throw new ArgumentException(why, nameof(path));
        lock (Assets) Assets[path] = asset;
    }

    public static bool IsValidPath(string? path, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(path)) { reason = "resource path is empty"; return false; }
        if (path.Contains('\\')) { reason = $"resource path '{path}' is refused: it contains a backslash"; return false; }
        if (path.StartsWith('/')) { reason = $"resource path '{path}' is refused: it is rooted"; return false; }
        foreach (var part in path.Split('/'))
            if (part == "..") { reason = $"resource path '{path}' is refused: it contains '..'"; return false; }
        if (path.IndexOf('\0') >= 0 || path.Contains(':')) { reason = $"resource path '{path}' is refused: it contains a forbidden character"; return false; }
        return true;
    }

    public static bool Exists(string path)
    {
        if (!IsValidPath(path, out _)) return false;
        lock (Builders) return Builders.ContainsKey(path);
    }

    /// <summary>The template at a path (a prototype outside the scene: read it, spawn copies of it), or none.</summary>
    public static GameObject? Load(string path)
    {
        if (!IsValidPath(path, out var why))
        {
            Debug.LogError(why);
            return null;
        }
        var world = World.Current;
        if (world.TemplatePrototypes.TryGetValue(path, out var proto)) return proto;
        Func<GameObject>? builder;
        lock (Builders) Builders.TryGetValue(path, out builder);
        if (builder is null)
        {
            bool first;
            lock (LoggedMisses) first = LoggedMisses.Add(path);
            if (first) Debug.LogWarning($"no resource template at '{path}'");
            return null;
        }
        proto = world.BuildPrototype(path, builder);
        world.TemplatePrototypes[path] = proto;
        return proto;
    }

    /// <summary>A non-object asset by path (sprite, clip, material, table), or none.</summary>
    public static T? LoadAsset<T>(string path) where T : class
    {
        if (!IsValidPath(path, out var why)) { Debug.LogError(why); return null; }
        lock (Assets)
        {
            if (Assets.TryGetValue(path, out var a) && a is T t) return t;
        }
        bool first;
        lock (LoggedMisses) first = LoggedMisses.Add(path);
        if (first) Debug.LogWarning($"no {typeof(T).Name} asset at '{path}'");
        return null;
    }

    /// <summary>A non-object asset by path, or none, without a warning for a miss (a drawer asking about every sprite name).</summary>
    public static T? FindAsset<T>(string? path) where T : class
    {
        if (path is null) return null;
        lock (Assets) return Assets.TryGetValue(path, out var a) ? a as T : null;
    }

    /// <summary>Starts an asynchronous template load; it completes on the next frame.</summary>
    public static ResourceRequest LoadAsync(string path) => new(path, Load(path), Time.FrameCount + 1);

    /// <summary>Spawns a copy of the template at a position and rotation; none when the path is unknown or refused.</summary>
    public static GameObject? Spawn(string path, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var t = Load(path);
        return t is null ? null : EngineObject.Instantiate(t, position, rotation, parent);
    }

    /// <summary>Spawns a copy with the template's own placement, at the top level or under a parent (local placement kept).</summary>
    public static GameObject? Spawn(string path, Transform? parent = null)
    {
        var t = Load(path);
        return t is null ? null : EngineObject.Instantiate(t, parent, false);
    }

    /// <summary>The template paths directly or indirectly under a folder ("Hats/Players/"), in ordinal order.</summary>
    public static IReadOnlyList<string> ListFolder(string folder)
    {
        if (!folder.EndsWith('/')) folder += "/";
        lock (Builders)
            return Builders.Keys.Where(k => k.StartsWith(folder, StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal).ToArray();
    }

    /// <summary>All the templates under a folder, loaded, in the order of <see cref="ListFolder"/>.</summary>
    public static List<GameObject> LoadAll(string folder)
    {
        var result = new List<GameObject>();
        foreach (var p in ListFolder(folder))
        {
            var t = Load(p);
            if (t) result.Add(t!);
        }
        return result;
    }

    /// <summary>Forgets which missing paths were already logged (tests).</summary>
    public static void ResetMissLog()
    {
        lock (LoggedMisses) LoggedMisses.Clear();
    }
}
