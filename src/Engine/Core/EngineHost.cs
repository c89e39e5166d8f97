namespace Engine;

/// <summary>What every host is told: where the data lives, the random seed, and whether to keep a log file.</summary>
public abstract class HostSettings
{
    /// <summary>Persistent data folder; none means the usual resolution (flag, environment, XDG).</summary>
    public string? DataFolder { get; init; }
    public int Seed { get; init; }
    /// <summary>Write the debug log to "log.txt" in the data folder.</summary>
    public bool LogToFile { get; init; } = true;
}

/// <summary>
/// What the headless and the window host share: a fresh world, the seeded random source, the data folder
/// and the log. A host adds only its clock and its frame parts.
/// </summary>
public abstract class EngineHost : IDisposable
{
    private bool _shutDown;

    protected EngineHost(HostSettings settings, Func<EngineHost, ICameraRenderer> renderer)
    {
        World = World.Reset();
        Camera.ResetAll();
        CameraRendering.Current = renderer(this);
        RenderTexture.Active = null;
        Rand.Seed(settings.Seed);
        Application.PersistentDataPath = Engine.DataFolder.Resolve(settings.DataFolder);
        if (settings.LogToFile) Debug.OpenFile(Path.Combine(Application.PersistentDataPath, "log.txt"));
    }

    public World World { get; }

    /// <summary>Builds a scene at once (a single load: the old scene's clean-up runs first).</summary>
    public Scene LoadScene(string name) => World.Scenes.LoadNow(name);

    /// <summary>Raises the quit notice (the game saves there), lets the host release its parts, and closes the log.</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        BeforeQuitNotice();
        Application.RaiseQuitting();
        ReleaseParts();
        Debug.CloseFile();
    }

    /// <summary>The host's own step before the quit notice goes out.</summary>
    protected virtual void BeforeQuitNotice() { }

    /// <summary>The host's own clean-up, after the quit notice and before the log closes.</summary>
    protected virtual void ReleaseParts() { }

    public void Dispose() => Shutdown();
}
