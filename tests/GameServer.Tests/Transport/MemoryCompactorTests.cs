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
        foreach (int c in counts)
        {
            if (compactor.Note(c)) started++;
            time.Advance(TimeSpan.FromSeconds(0.3));
        }
        for (double t = 0.3; t <= steadySeconds; t += 0.3)
        {
            if (compactor.Note(counts[^1])) started++;
            time.Advance(TimeSpan.FromSeconds(0.3));
        }
        return started;
    }

    [Theory]
    [InlineData(new[] { 10, 5000, 3000, 100 }, 2.5, 1)]   // a mass drop, once it has settled
    [InlineData(new[] { 10, 5000, 3000, 100 }, 1.0, 0)]   // still settling
    [InlineData(new[] { 10, 5000, 4000, 3000 }, 5, 0)]    // fewer than half gone
    [InlineData(new[] { 10, 600, 150 }, 5, 0)]            // too few gone to matter
    [InlineData(new[] { 10, 5000, 2000, 2100, 1000, 0 }, 5, 1)] // one drop with stirrings in it costs one collection
    public void The_memory_is_handed_back_once_after_a_settled_mass_drop(int[] counts, double steadySeconds, int compactions) =>
        Assert.Equal(compactions, Compactions(counts, steadySeconds));
}
