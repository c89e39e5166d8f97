namespace Engine;

public sealed class HostOptions : HostSettings
{
    // a fixed seed: a headless run repeats itself
    public HostOptions() => Seed = 12345;

    public float FrameTime { get; init; } = 1f / 60f;
}

/// <summary>
/// Runs the frame loop with no window, no audio and input filled by code, on a fixed step as fast
/// as it can: a minute of play takes well under a second. Each host makes a fresh world.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    public HeadlessHost(HostOptions? options = null) : base(options ??= new HostOptions(), _ => CameraRendering.ClearOnly.Instance)
    {
        Options = options;
        World.FixedDeltaTime = Options.FrameTime;
    }

    public HostOptions Options { get; }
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
}
