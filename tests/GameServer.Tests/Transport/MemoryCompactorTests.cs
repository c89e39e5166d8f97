using GameServer.Tests.Rooms;
using GameServer.Transport;

namespace GameServer.Tests.Transport;

public class MemoryCompactorTests
{
    /// <summary>Feeds the counts one tick apart (0.3 s) and then lets the last one stand for the given time.</summary>
    internal static (int Compactions, int Trims) Passes(int[] counts, double steadySeconds)
    {
        var time = new ManualTime(DateTimeOffset.UnixEpoch);
        int compactions = 0, trims = 0;
        var compactor = new MemoryCompactor(time, () => compactions++, () => trims++);
        void Tick(int c)
        {
            if (compactor.Note(c))
            {
                // a pass runs on a pool thread; the next begins only once it is done
                Assert.True(SpinWait.SpinUntil(() => !compactor.Running, 5000));
            }
            time.Advance(TimeSpan.FromSeconds(0.3));
        }
        foreach (int c in counts) Tick(c);
        for (double t = 0.3; t <= steadySeconds; t += 0.3) Tick(counts[^1]);
        return (compactions, trims);
    }

    private static int Compactions(int[] counts, double steadySeconds) => Passes(counts, steadySeconds).Compactions;

    [Theory]
    [InlineData(new[] { 10, 5000, 3000, 100 }, 2.5, 1)]   // a mass drop, once it has settled
    [InlineData(new[] { 10, 5000, 3000, 100 }, 1.0, 0)]   // still settling
    [InlineData(new[] { 10, 5000, 4000, 3000 }, 5, 0)]    // fewer than half gone
    [InlineData(new[] { 10, 600, 150 }, 5, 0)]            // too few gone to matter
    [InlineData(new[] { 10, 5000, 2000, 2100, 1000, 0 }, 5, 1)] // one drop with stirrings in it costs one collection
    [InlineData(new[] { 10, 5000, 100 }, 35, 2)]          // and once more after the idle threads have retired
    [InlineData(new[] { 10, 5000, 100, 100, 100, 100, 100, 100, 100, 100, 900 }, 35, 1)] // not when players came back meanwhile
    public void The_memory_is_handed_back_after_a_settled_mass_drop(int[] counts, double steadySeconds, int compactions) =>
        Assert.Equal(compactions, Compactions(counts, steadySeconds));
}

public class MemoryTrimAfterArrivalsTests
{
    private static int[] Rising(int from, int to, int step) => Enumerable.Range(0, (to - from) / step + 1).Select(i => from + i * step).ToArray();

    public static TheoryData<int[], double, int, int> Cases => new()
    {
        // a crowd that came and stays: its handshakes' holes are handed back once it has settled, with no collection
        { Rising(0, 5000, 100), 2.5, 0, 1 },
        { Rising(0, 5000, 100), 1.0, 0, 0 },
        // too few new to matter
        { Rising(0, 400, 100), 5, 0, 0 },
        // two waves with a pause between them: one trim each
        { [.. Rising(0, 1000, 100), .. Enumerable.Repeat(1000, 10), .. Rising(1100, 2000, 100)], 5, 0, 2 },
        // a crowd that came back after a drop was compacted: the compaction, then the trim (no second collection)
        { [10, 5000, 100, 100, 100, 100, 100, 100, 100, 100, 900], 35, 1, 1 },
        // counted from the lowest point: a dip and a climb back to where it was is no new crowd
        { [.. Rising(0, 3000, 100), .. Enumerable.Repeat(3000, 10), 2700, 2700, 2700, 2700, 2700, 2700, 2700, 2700, 3000], 5, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void After_a_settled_rise_the_native_allocators_free_pages_alone_are_handed_back(int[] counts, double steadySeconds, int compactions, int trims) =>
        Assert.Equal((compactions, trims), MemoryCompactorTests.Passes(counts, steadySeconds));
}
