using System.Runtime.InteropServices;

namespace GameServer.Transport;

/// <summary>
/// After many connections have gone, hands their memory back to the system: a compacting collection
/// that releases the freed heap, and on glibc the native allocator's free pages, where the connections'
/// TLS state lived. Without it an idle server stays at its peak size. It waits until the count has
/// been steady for a moment, so one mass drop costs one collection.
/// </summary>
public sealed class MemoryCompactor(TimeProvider time, Action? compact = null)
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
    private int _peak, _last;
    private long _changed;
    private int _running;
    private bool _secondDue;
    private long _firstAt;
    private int _firstCount;

    internal bool Running => Volatile.Read(ref _running) != 0;

    /// <summary>Called with the connection count on every tick of the hub; true when it started a compaction.</summary>
    public bool Note(int connections)
    {
        long now = time.GetTimestamp();
        if (connections != _last)
        {
            _last = connections;
            _changed = now;
        }
        if (connections > _peak) _peak = connections;
        // players coming back fill the pools again: the second pass would hand back nothing
        if (_secondDue && connections > _firstCount) _secondDue = false;
        if (_secondDue && time.GetElapsedTime(_firstAt, now) >= Again && Start())
        {
            _secondDue = false;
            return true;
        }
        if (_peak - connections < DropToCompact || connections > _peak / 2) return false;
        if (time.GetElapsedTime(_changed, now) < Settle) return false;
        _peak = connections;
        _secondDue = true;
        _firstAt = now;
        _firstCount = connections;
        return Start();
    }

    private bool Start()
    {
        if (Interlocked.Exchange(ref _running, 1) != 0) return false;
        Task.Run(() =>
        {
            try { _compact(); }
            finally { Volatile.Write(ref _running, 0); }
        });
        return true;
    }

    private static bool _noTrim;

    private static void Compact()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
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
