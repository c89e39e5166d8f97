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

    private readonly Action _compact = compact ?? Compact;
    private int _peak, _last;
    private long _changed;
    private int _running;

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
        if (_peak - connections < DropToCompact || connections > _peak / 2) return false;
        if (time.GetElapsedTime(_changed, now) < Settle) return false;
        _peak = connections;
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
