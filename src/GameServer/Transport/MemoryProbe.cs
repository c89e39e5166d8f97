using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Runtime.InteropServices;

namespace GameServer.Transport;

/// <summary>
/// Where the process's memory is, for the memory benchmark: on SIGUSR1 a full compacting collection,
/// then one line on standard output with the resident size, the live and committed managed heap, the
/// native allocator's bytes in use and free, and the thread count. Only installed when asked for, as the
/// collection stops every thread.
/// </summary>
public static class MemoryProbe
{
    private const int SigUsr1 = 10;
    private static PosixSignalRegistration? _registration;

    /// <summary>The web server's buffers out of the pool now, when the pool is the game server's.</summary>
    public static BlockPool? Pool { get; set; }

    private static AllocationSampler? _sampler;

    /// <summary>Answers SIGUSR1 with a report from now on (Linux only), and samples what is allocated by type for it.</summary>
    public static void Install()
    {
        if (!OperatingSystem.IsLinux() || _registration != null) return;
        _sampler = new AllocationSampler();
        _registration = PosixSignalRegistration.Create((PosixSignal)SigUsr1, c =>
        {
            c.Cancel = true;
            // off the signal thread: the collection takes a moment
            ThreadPool.QueueUserWorkItem(_ =>
            {
                if (_sampler != null) Console.Out.WriteLine(_sampler.Take());
                Console.Out.WriteLine(Report());
            });
        });
    }

    /// <summary>
    /// The runtime's allocation sample (one event about every 100 KB allocated, with the type that crossed it),
    /// summed by type: what the process allocates most since the last report.
    /// </summary>
    private sealed class AllocationSampler : EventListener
    {
        private readonly ConcurrentDictionary<string, long> _bytes = new(StringComparer.Ordinal);
        private long _since = System.Diagnostics.Stopwatch.GetTimestamp();

        protected override void OnEventSourceCreated(EventSource source)
        {
            // the runtime's GC keyword at its verbose level carries the allocation ticks
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || e.PayloadNames == null) return;
            int type = e.PayloadNames.IndexOf("TypeName"), amount = e.PayloadNames.IndexOf("AllocationAmount64");
            if (type < 0 || amount < 0 || e.Payload![type] is not string name) return;
            _bytes.AddOrUpdate(name, Convert.ToInt64(e.Payload[amount], CultureInfo.InvariantCulture), (_, v) => v + Convert.ToInt64(e.Payload[amount], CultureInfo.InvariantCulture));
        }

        /// <summary>"ALLOCS seconds | type bytes | ...", the 15 types sampled most since the last call.</summary>
        public string Take()
        {
            var top = _bytes.ToArray().OrderByDescending(kv => kv.Value).Take(15).ToArray();
            _bytes.Clear();
            double seconds = System.Diagnostics.Stopwatch.GetElapsedTime(_since).TotalSeconds;
            _since = System.Diagnostics.Stopwatch.GetTimestamp();
            return "ALLOCS " + seconds.ToString("F0", CultureInfo.InvariantCulture) + " s | " +
                string.Join(" | ", top.Select(kv => kv.Key + " " + kv.Value.ToString(CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>One line: "MEMORY key=bytes ...", after a full compacting collection.</summary>
    public static string Report()
    {
        long rssBefore = Status("VmRSS:");
        var held = Resident();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        var gc = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        var generations = new System.Text.StringBuilder();
        for (int g = 0; g < gc.GenerationInfo.Length; g++)
            generations.Append(CultureInfo.InvariantCulture, $" gen{g}={gc.GenerationInfo[g].SizeAfterBytes} gen{g}Free={gc.GenerationInfo[g].FragmentationAfterBytes}");
        var m = Mallinfo();
        long rssAfterGc = Status("VmRSS:");
        var collected = Resident();
        MemoryCompactor.Trim();
        return string.Create(CultureInfo.InvariantCulture,
            $"MEMORY rss={rssBefore} rssAfterGc={rssAfterGc} rssAfterTrim={Status("VmRSS:")} managedLive={GC.GetTotalMemory(false)} managedHeap={gc.HeapSizeBytes} " +
            $"managedCommitted={gc.TotalCommittedBytes} managedFragmented={gc.FragmentedBytes} " +
            $"nativeInUse={m.InUse} nativeFree={m.Free} nativeMapped={m.Mapped} threads={Status("Threads:")} poolBlocksOut={(Pool == null ? -1 : Pool.Out)}{generations} " +
            $"residentManaged={held.Managed} residentNative={held.Native} " +
            $"residentManagedAfterGc={collected.Managed} residentNativeAfterGc={collected.Native}");
    }

    /// <summary>
    /// The resident anonymous memory: the collector's part (its reservation is one run of adjacent anonymous
    /// mappings larger than the machine's memory) and the rest (the native allocator's heaps, thread stacks,
    /// the runtime's own).
    /// </summary>
    private static (long Managed, long Native) Resident()
    {
        var runs = new List<(ulong Start, ulong End, long Rss)>();
        bool anon = false;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            int dash = line.IndexOf('-');
            if (dash is > 0 and < 17 && Uri.IsHexDigit(line[0]) && line.IndexOf(' ') > dash)
            {
                var f = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                var range = f[0].Split('-');
                ulong start = ulong.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                ulong end = ulong.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                string name = f.Length > 5 ? f[5].Trim() : "";
                anon = name.Length == 0 || name == "[heap]";
                if (anon && runs.Count > 0 && runs[^1].End == start && name.Length == 0) runs[^1] = (runs[^1].Start, end, runs[^1].Rss);
                else if (anon) runs.Add((start, end, 0));
            }
            else if (anon && line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                long kb = long.Parse(line.AsSpan(4).Trim().ToString().Split(' ')[0], CultureInfo.InvariantCulture);
                runs[^1] = (runs[^1].Start, runs[^1].End, runs[^1].Rss + kb * 1024);
            }
        }
        long managed = 0, native = 0;
        foreach (var r in runs)
            if (r.End - r.Start >= 16UL << 30) managed += r.Rss;
            else native += r.Rss;
        return (managed, native);
    }

    private static long Status(string key)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(key, StringComparison.Ordinal))
            {
                long v = long.Parse(line.AsSpan(key.Length).Trim().ToString().Split(' ')[0], CultureInfo.InvariantCulture);
                return key == "Threads:" ? v : v * 1024;
            }
        return -1;
    }

    private static (long InUse, long Free, long Mapped) Mallinfo()
    {
        try
        {
            var i = mallinfo2();
            // arena: the heap bytes taken from the system; hblkhd: large blocks mapped on their own
            return ((long)(i.uordblks + i.hblkhd), (long)i.fordblks, (long)i.hblkhd);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return (-1, -1, -1);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [DllImport("libc")]
    private static extern MallInfo2 mallinfo2();
}
