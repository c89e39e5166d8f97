namespace Engine.Raylib.Tests;

public class FramePacerTests
{
    [Theory]
    [InlineData(-1, 0, false, 60)]   // nothing set, a virtual screen reports no refresh
    [InlineData(-1, 144, false, 144)] // the display's refresh
    [InlineData(160, 60, false, 160)] // the game's own target wins (the frame counter sets one)
    [InlineData(-1, 60, true, 0)]     // a measuring run
    [InlineData(160, 60, true, 0)]
    public void The_window_runs_at_the_games_target_else_the_displays_refresh_else_60(int target, int refresh, bool uncapped, int rate)
    {
        Assert.Equal(rate, FramePacer.Choose(target, refresh, uncapped));
    }

    /// <summary>A clock that frames advance by their work and the pacer by its sleeps.</summary>
    private sealed class FakeTime
    {
        public double Now;
        public readonly List<double> Sleeps = new();
        public FramePacer Pacer(int rate) => new(() => Now, s => { Sleeps.Add(s); Now += s; }) { Rate = rate };
    }

    [Fact]
    public void Quick_frames_are_held_to_the_rate_and_uneven_ones_even_out()
    {
        var t = new FakeTime();
        var pacer = t.Pacer(60);
        var ends = new List<double>();
        double[] work = [0.002, 0.002, 0.012, 0.002, 0.02, 0.002, 0.002];
        foreach (var w in work)
        {
            t.Now += w;
            pacer.EndFrame();
            ends.Add(t.Now);
        }
        // 7 frames in 7 slots: the 20 ms frame borrowed from the next one, which waited less
        Assert.Equal(work[0] + 6 / 60.0, ends[^1], 6);
        Assert.All(t.Sleeps, s => Assert.True(s > 0 && s <= 1 / 60.0 + 1e-9));
    }

    [Fact]
    public void A_stall_does_not_turn_into_a_burst_of_unpaced_frames()
    {
        var t = new FakeTime();
        var pacer = t.Pacer(60);
        t.Now += 0.001;
        pacer.EndFrame();
        t.Now += 0.5; // a load
        pacer.EndFrame();
        int sleptBefore = t.Sleeps.Count;
        for (int i = 0; i < 5; i++)
        {
            t.Now += 0.001;
            pacer.EndFrame();
        }
        Assert.Equal(sleptBefore + 5, t.Sleeps.Count);
        Assert.All(t.Sleeps.Skip(sleptBefore), s => Assert.True(s > 0.015));
    }

    [Fact]
    public void Uncapped_never_sleeps()
    {
        var t = new FakeTime();
        var pacer = t.Pacer(0);
        for (int i = 0; i < 10; i++) { t.Now += 0.001; pacer.EndFrame(); }
        Assert.Empty(t.Sleeps);
    }
}
