namespace Engine;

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
