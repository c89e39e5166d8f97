using GameServer.Tests.Rooms;
using GameServer.Transport;

namespace GameServer.Tests.Transport;

public class MemoryCompactorTests
{
    /// <summary>Feeds the counts one tick apart (0.3 s) and then lets the last one stand for the given time.</summary>
    private static int Compactions(int[] counts, double steadySeconds)
    {
        var time = new ManualTime(DateTimeOffset.UnixEpoch);
        var compactor = new MemoryCompactor(time, () => { });
        int started = 0;
        void Tick(int c)
        {
            if (compactor.Note(c))
            {
                started++;
                // a pass runs on a pool thread; the next begins only once it is done
                Assert.True(SpinWait.SpinUntil(() => !compactor.Running, 5000));
            }
            time.Advance(TimeSpan.FromSeconds(0.3));
        }
        foreach (int c in counts) Tick(c);
        for (double t = 0.3; t <= steadySeconds; t += 0.3) Tick(counts[^1]);
        return started;
    }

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
