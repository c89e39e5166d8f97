using GameServer.Tests.Rooms;
using GameServer.Transport;

namespace GameServer.Tests.Transport;

public class BlockPoolTests
{
    [Fact]
    public void Returned_blocks_are_kept_up_to_the_busiest_demand_and_after_the_crowd_down_to_the_floor()
    {
        var pool = new BlockPool(keep: 3);
        var first = Enumerable.Range(0, 5).Select(_ => pool.Rent(BlockPool.BlockSize)).ToList();
        Assert.All(first, b => Assert.Equal(BlockPool.BlockSize, b.Memory.Length));
        foreach (var b in first) b.Dispose();
        // five were out at once, so five wait for the next burst
        Assert.Equal(5, pool.Kept);
        var again = Enumerable.Range(0, 4).Select(_ => pool.Rent()).ToList();
        Assert.Equal(5, pool.Made);
        Assert.Equal(1, pool.Kept);

        // the crowd goes while four are still out: they come back up to what was out then, no further
        pool.LetGo();
        Assert.Equal(0, pool.Kept);
        foreach (var b in again) b.Dispose();
        Assert.Equal(4, pool.Kept);
        pool.LetGo();
        Assert.Equal(3, pool.Kept);

        var third = Enumerable.Range(0, 4).Select(_ => pool.Rent()).ToList();
        // three came back from the pool, one is new
        Assert.Equal(6, pool.Made);
        Assert.Throws<ArgumentOutOfRangeException>(() => pool.Rent(BlockPool.BlockSize + 1));
        foreach (var b in third) b.Dispose();
        Assert.Equal(0, pool.Out);
    }

    [Fact]
    public void A_block_disposed_twice_is_kept_once_and_never_handed_to_two_renters()
    {
        var pool = new BlockPool(keep: 8);
        var block = pool.Rent();
        block.Dispose();
        block.Dispose();
        Assert.Equal(1, pool.Kept);
        var a = pool.Rent();
        var b = pool.Rent();
        a.Memory.Span.Fill(1);
        b.Memory.Span.Fill(2);
        Assert.Equal(1, a.Memory.Span[0]);
        // the reused block, disposed twice again by its new renter, still goes back once
        a.Dispose();
        block.Dispose();
        Assert.Equal(1, pool.Kept);
    }

    /// <summary>A burst that passed is kept for the window it came in and the next, then the pool sheds it.</summary>
    [Fact]
    public void A_past_burst_is_forgotten_after_two_windows_while_a_steady_demand_stays_kept()
    {
        var time = new ManualTime(DateTimeOffset.UnixEpoch);
        var pool = new BlockPool(keep: 2, time);
        void Burst(int n)
        {
            var blocks = Enumerable.Range(0, n).Select(_ => pool.Rent()).ToList();
            foreach (var b in blocks) b.Dispose();
        }

        Burst(10);
        Assert.Equal(10, pool.Kept);
        time.Advance(BlockPool.Window);
        // the window rolls at the next return: the burst is still the one before
        Burst(3);
        Assert.Equal(10, pool.Kept);
        time.Advance(BlockPool.Window);
        Burst(3);
        Assert.Equal(3, pool.Kept);

        // a demand that comes back several times in every window (the player lists come three times a second) keeps its blocks
        for (int i = 0; i < 12; i++)
        {
            Burst(6);
            time.Advance(BlockPool.Window / 3);
        }
        Assert.Equal(6, pool.Kept);
        Assert.Equal(13, pool.Made);
        // and once it stops, they go after the window in which it stopped and the next
        time.Advance(BlockPool.Window);
        Burst(1);
        time.Advance(BlockPool.Window);
        Burst(1);
        Assert.Equal(2, pool.Kept);
    }
}
