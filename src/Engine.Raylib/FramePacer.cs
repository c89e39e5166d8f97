using System.Diagnostics;

namespace Engine.Raylib;

/// <summary>
/// Holds the window to a frame rate: after each frame it sleeps until that frame's slot ends. Slots
/// follow each other, so short and long frames even out; a frame that overruns by more than a whole
/// slot (a stall, a load) starts the count afresh instead of racing to catch up.
/// </summary>
public sealed class FramePacer
{
    private readonly Func<double> _now;
    private readonly Action<double> _sleep;
    private double _next = double.NaN;
    private int _rate;

    /// <summary>A pacer on the process's clock that sleeps the thread.</summary>
    public FramePacer() : this(DefaultClock, SleepUntilClose) { }

    /// <summary>A pacer on a given clock (seconds) and sleep (seconds), for tests.</summary>
    public FramePacer(Func<double> now, Action<double> sleep)
    {
        _now = now;
        _sleep = sleep;
    }

    /// <summary>Frames a second; 0 or less runs uncapped.</summary>
    public int Rate
    {
        get => _rate;
        set
        {
            if (value == _rate) return;
            _rate = value;
            _next = double.NaN;
        }
    }

    /// <summary>
    /// The rate a window runs at: uncapped for measuring runs, else the game's own target when it set one,
    /// else the display's refresh, else 60 (a virtual screen reports none).
    /// </summary>
    public static int Choose(int targetFrameRate, int displayRefresh, bool uncapped) =>
        uncapped ? 0 : targetFrameRate > 0 ? targetFrameRate : displayRefresh > 0 ? displayRefresh : 60;

    /// <summary>Called once a frame after the picture is shown: waits out the rest of the frame's slot.</summary>
    public void EndFrame()
    {
        if (_rate <= 0) return;
        double period = 1.0 / _rate;
        double now = _now();
        if (double.IsNaN(_next) || now - _next > 2 * period)
        {
            // the first frame, or one past its slot by a whole slot: the next slot starts now
            _next = now;
            return;
        }
        _next += period;
        double wait = _next - now;
        if (wait > 0) _sleep(wait);
    }

    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private static double DefaultClock() => Clock.Elapsed.TotalSeconds;

    private static void SleepUntilClose(double seconds)
    {
        double end = DefaultClock() + seconds;
        // the thread sleeps in whole milliseconds and may wake late, so the last one is yielded away
        int ms = (int)((seconds - 0.001) * 1000.0);
        if (ms > 0) Thread.Sleep(ms);
        while (DefaultClock() < end) Thread.Yield();
    }
}
