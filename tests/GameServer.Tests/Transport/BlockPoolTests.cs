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
}
