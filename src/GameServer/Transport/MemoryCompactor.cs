using System.Runtime.InteropServices;

namespace GameServer.Transport;

/// <summary>
/// After many connections have gone, hands their memory back to the system: a compacting collection
/// that releases the freed heap, and on glibc the native allocator's free pages, where the connections'
/// TLS state lived. Without it an idle server stays at its peak size. It waits until the count has
/// been steady for a moment, so one mass drop costs one collection. After many have come, the native
/// allocator's free pages alone: each handshake leaves holes behind in its heap (OpenSSL's buffers, freed
/// once the connection sits idle), and those would otherwise stay resident beside the held connections.
/// </summary>
public sealed class MemoryCompactor(TimeProvider time, Action? compact = null, Action? trim = null)
{
    /// <summary>At least this many connections must have gone, and at least half of the peak.</summary>
    public const int DropToCompact = 500;
    public static readonly TimeSpan Settle = TimeSpan.FromSeconds(2);

    /// <summary>
    /// The second pass after the first: by then the thread pool's threads that served the crowd have sat idle
    /// long enough to retire (20 s), and the native state they kept per thread is freed, ready to be trimmed.
    /// </summary>
    public static readonly TimeSpan Again = TimeSpan.FromSeconds(30);

    private readonly Action _compact = compact ?? Compact;
    private readonly Action _trim = trim ?? Trim;
    private int _peak, _last;
    // the count at the last pass, or the lowest since: a rise is counted from here
    private int _base;
    private long _changed;
    private int _running;
    private bool _secondDue;
    private long _firstAt;
    private int _firstCount;

    internal bool Running => Volatile.Read(ref _running) != 0;

    /// <summary>Called with the connection count on every tick of the hub; true when it started a compaction or a trim.</summary>
    public bool Note(int connections)
    {
        long now = time.GetTimestamp();
        if (connections != _last)
        {
            _last = connections;
            _changed = now;
        }
        if (connections > _peak) _peak = connections;
        if (connections < _base) _base = connections;
        bool settled = time.GetElapsedTime(_changed, now) >= Settle;
        if (connections - _base >= DropToCompact && settled && Start(_trim))
        {
            _base = connections;
            return true;
        }
        // players coming back fill the pools again: the second pass would hand back nothing
        if (_secondDue && connections > _firstCount) _secondDue = false;
        if (_secondDue && time.GetElapsedTime(_firstAt, now) >= Again && Start(_compact))
        {
            _secondDue = false;
            return true;
        }
        if (_peak - connections < DropToCompact || connections > _peak / 2) return false;
        if (!settled) return false;
        _peak = connections;
        _base = connections;
        _secondDue = true;
        _firstAt = now;
        _firstCount = connections;
        return Start(_compact);
    }

    private bool Start(Action pass)
    {
        if (Interlocked.Exchange(ref _running, 1) != 0) return false;
        Task.Run(() =>
        {
            try { pass(); }
            finally { Volatile.Write(ref _running, 0); }
        });
        return true;
    }

    private static bool _noTrim;

    /// <summary>A compacting collection that hands the freed heap back, then the native allocator's free pages.</summary>
    internal static void Compact()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Trim();
    }

    /// <summary>Hands the native allocator's free pages back to the system (glibc only).</summary>
    internal static void Trim()
    {
        if (!OperatingSystem.IsLinux() || _noTrim) return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            _noTrim = true; // not glibc
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
