namespace Engine;

public sealed class HostOptions
{
    /// <summary>Persistent data folder; none means the usual resolution (flag, environment, XDG).</summary>
    public string? DataFolder { get; init; }
    public int Seed { get; init; } = 12345;
    public float FrameTime { get; init; } = 1f / 60f;
    /// <summary>Write the debug log to "log.txt" in the data folder.</summary>
    public bool LogToFile { get; init; } = true;
}

/// <summary>
/// Runs the frame loop with no window, no audio and input filled by code, on a fixed step as fast
/// as it can: a minute of play takes well under a second. Each host makes a fresh world.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private bool _disposed;

    public HeadlessHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        World = World.Reset();
        Camera.ResetAll();
        CameraRendering.Current = CameraRendering.ClearOnly.Instance;
        RenderTexture.Active = null;
        World.FixedDeltaTime = Options.FrameTime;
        Rand.Seed(Options.Seed);
        Application.PersistentDataPath = Engine.DataFolder.Resolve(Options.DataFolder);
        if (Options.LogToFile) Debug.OpenFile(Path.Combine(Application.PersistentDataPath, "log.txt"));
    }

    public HostOptions Options { get; }
    public World World { get; }
    public float FrameTime => Options.FrameTime;

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        World.Current = World;
        World.Step(FrameTime);
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs whole frames until at least the given seconds of engine time have passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-6);
        RunFrames(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        int max = (int)Math.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Builds a scene at once (a single load: the old scene's clean-up runs first).</summary>
    public Scene LoadScene(string name) => World.Scenes.LoadNow(name);

    /// <summary>Raises the quit notice (the game saves there) and closes the log.</summary>
    public void Shutdown()
    {
        if (_disposed) return;
        _disposed = true;
        Application.RaiseQuitting();
        Debug.CloseFile();
    }

    public void Dispose() => Shutdown();
}
