using System.Globalization;
using GameServer.Transport;

namespace GameServer.Tests.Transport;

public class MemoryProbeTests
{
    private static Dictionary<string, long> Parse(string line) => line.Split(' ').Skip(1)
        .Select(f => f.Split('=')).ToDictionary(f => f[0], f => long.Parse(f[1], CultureInfo.InvariantCulture));

    /// <summary>
    /// The split is read from the process's mappings by their shape; a runtime or allocator that lays them out
    /// otherwise would quietly put everything on one side, which this shows on Linux, where the bench runs.
    /// </summary>
    [Fact]
    public void The_report_finds_the_collectors_memory_and_the_native_allocators()
    {
        if (!OperatingSystem.IsLinux()) return;
        var kept = new byte[64][];
        for (int i = 0; i < kept.Length; i++) kept[i] = new byte[256 * 1024];
        var report = Parse(MemoryProbe.Report());
        GC.KeepAlive(kept);

        Assert.InRange(report["managedLive"], 16L << 20, report["managedCommitted"]);
        Assert.InRange(report["residentManaged"], 16L << 20, report["rss"]);
        Assert.InRange(report["residentNative"], 1L << 20, report["rss"] - report["residentManaged"]);
        Assert.True(report["nativeInUse"] > 0, "glibc's counts");
        Assert.True(report["threads"] > 1);
    }
}
