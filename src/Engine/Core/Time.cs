namespace Engine;

/// <summary>The clock of the running host. Engine time runs on while the game is paused: the pause is a game flag, not a time scale.</summary>
public static class Time
{
    /// <summary>Seconds of engine time since the host started.</summary>
    public static float Now => (float)World.Current.TimeNow;
    public static double NowPrecise => World.Current.TimeNow;
    /// <summary>Duration of the current frame in seconds.</summary>
    public static float DeltaTime => World.CurrentDeltaTime;
    public static float FixedDeltaTime => World.Current.FixedDeltaTime;
    public static int FrameCount => World.Current.FrameCount;
    public static float RealtimeSinceStartup => (float)World.Current.Realtime.Elapsed.TotalSeconds;

    /// <summary>Current UTC time; tests may pin it through <see cref="UtcOverride"/>.</summary>
    public static DateTime UtcNow => UtcOverride?.Invoke() ?? DateTime.UtcNow;
    public static DateTime LocalNow => UtcOverride is null ? DateTime.Now : UtcNow.ToLocalTime();
    public static Func<DateTime>? UtcOverride { get; set; }

    /// <summary>Frame rate the window host aims for; -1 means as fast as vertical sync allows.</summary>
    public static int TargetFrameRate { get; set; } = -1;
    public static int VSyncCount { get; set; } = 1;
}
