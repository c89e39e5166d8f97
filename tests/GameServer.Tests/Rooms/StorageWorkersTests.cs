/*
 * Tests the storage workers alone, with the test thread in the part of the hub. Work is handed in
 * under a lane name and runs on worker threads; its continuation lands in a queue that the test
 * empties itself, so continuations run one at a time and can touch plain variables. Several tests
 * first block a lane with an event, which makes it certain what is still waiting when the rest is
 * added.
 */
using System.Collections.Concurrent;
using GameServer.Rooms;
using Microsoft.Extensions.Logging.Abstractions;

namespace GameServer.Tests.Rooms;

/// <summary>The storage lanes: order per lane, no lane waiting behind another, the bounds, and outcomes only after the work.</summary>
public sealed class StorageWorkersTests : IDisposable
{
    // the "hub thread": continuations in the order they were posted
    private readonly BlockingCollection<Action> _posted = new();
    /// <summary>
    /// Remembers each set of workers, so that Dispose stops their threads even when a test fails.
    /// </summary>
    private readonly List<StorageWorkers> _made = new();

    private StorageWorkers Workers(int threads, int backlog = 1000, int perLane = 64)
    {
        var w = new StorageWorkers(threads, _posted.Add, NullLogger.Instance, backlog, perLane);
        _made.Add(w);
        return w;
    }

    public void Dispose()
    {
        foreach (var w in _made) w.Dispose();
    }

    /// <summary>Runs posted continuations until the condition holds (or 10 s pass).</summary>
    private void HubUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        // Each take waits 20 ms at most, so the condition is looked at again even when nothing is
        // posted.
        while (!done() && DateTime.UtcNow < until)
            if (_posted.TryTake(out var call, 20)) call();
        Assert.True(done(), "the lanes did not finish");
    }

    [Fact]
    public void Each_lane_keeps_its_order_on_many_threads_while_the_lanes_run_side_by_side()
    {
        var w = Workers(8);
        var done = new ConcurrentDictionary<string, List<int>>();
        var answered = new Dictionary<string, List<int>>();
        int inWork = 0, mostAtOnce = 0;
        // 40 steps on 6 lanes, added in turn, give the 240 answers awaited below.
        for (int n = 0; n < 40; n++)
            for (int lane = 0; lane < 6; lane++)
            {
                // The name and the step are copied for each round: the lambdas run later, when the
                // loop variables have moved on.
                string name = "acc" + lane;
                int step = n;
                Assert.True(w.Run(name, () =>
                {
                    int now = Interlocked.Increment(ref inWork);
                    InterlockedMax(ref mostAtOnce, now);
                    // Makes the work last long enough for lanes to overlap, which the last check
                    // needs.
                    Thread.Sleep(1);
                    var list = done.GetOrAdd(name, _ => new List<int>());
                    lock (list) list.Add(step);
                    Interlocked.Decrement(ref inWork);
                    return step;
                }, r => (answered.TryGetValue(name, out var l) ? l : answered[name] = new List<int>()).Add(r)));
            }
        HubUntil(() => answered.Values.Sum(l => l.Count) == 240);
        // The order is checked twice: as the work ran, and as the answers came back.
        foreach (var (name, list) in done) Assert.Equal(Enumerable.Range(0, 40), list);
        foreach (var (name, list) in answered) Assert.Equal(Enumerable.Range(0, 40), list);
        Assert.True(mostAtOnce > 1, "the lanes never ran at once");
    }

    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        // Tries again until the target is at least the value or the swap succeeds, so a higher
        // number written by another thread in between is not overwritten.
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen) { }
    }

    [Fact]
    public void A_lane_stuck_in_the_store_holds_up_neither_the_hub_nor_another_lane()
    {
        // Two threads: one is held by the stuck lane, and the other has to stay free for other
        // lanes.
        var w = Workers(2);
        using var release = new ManualResetEventSlim();
        bool stuckAnswered = false, otherAnswered = false;
        w.Run("stuck", () => release.Wait(TimeSpan.FromSeconds(10)), _ => stuckAnswered = true);
        w.Run("stuck", () => 2, _ => { });
        w.Run("other", () => 1, _ => otherAnswered = true);
        HubUntil(() => otherAnswered);
        Assert.False(stuckAnswered);
        // The work being run counts along with the one waiting behind it: 1 + 1 = 2.
        Assert.Equal(2, w.Backlog);
        release.Set();
        HubUntil(() => stuckAnswered);
    }

    [Fact]
    public void A_newer_save_takes_the_place_of_one_still_waiting_unless_work_that_must_see_it_waits_after_it()
    {
        var w = Workers(1);
        using var release = new ManualResetEventSlim();
        var ran = new ConcurrentQueue<string>();
        int answers = 0;
        void Run(string what, string? tag = null, bool barrier = false) =>
            w.Run("acc", () => { ran.Enqueue(what); return 0; }, _ => answers++, tag, barrier);
        // Holds the only thread, so everything added below is still waiting when the next save
        // comes.
        w.Run("acc", () => release.Wait(TimeSpan.FromSeconds(10)), _ => answers++);
        Run("save 1", "save");
        Run("deposit");
        Run("save 2", "save");
        Run("clan", barrier: true);
        Run("save 3", "save");
        Run("save 4", "save");
        release.Set();
        // Five answers are the blocker and the four that ran; the replaced saves 1 and 3 are not
        // waited for.
        HubUntil(() => ran.Count == 4 && answers == 5);
        // Save 2 takes the place of save 1 and so runs before the deposit. Save 3 may not move
        // ahead of the barrier, so it waits after the clan work, where save 4 replaces it.
        Assert.Equal(["save 2", "deposit", "clan", "save 4"], ran);
    }

    [Theory]
    // a lane's own bound: another lane still has room
    [InlineData(100, 3, 3, true)]
    // the whole backlog, the blocker's work counted in it: nobody has room
    [InlineData(4, 64, 3, false)]
    public void Work_beyond_a_lanes_bound_or_the_whole_backlog_is_refused(int backlog, int perLane, int taken, bool anotherTaken)
    {
        var w = Workers(1, backlog, perLane);
        using var release = new ManualResetEventSlim();
        w.Run("blocker", () => release.Wait(TimeSpan.FromSeconds(10)), _ => { });
        // Of ten tries three are taken in both cases: by the lane's bound of 3, or by the backlog
        // of 4 with the blocker already using one.
        Assert.Equal(taken, Enumerable.Range(0, 10).Count(_ => w.Run("acc", () => 0, _ => { })));
        Assert.Equal(anotherTaken, w.Run("another", () => 0, _ => { }));
        release.Set();
    }

    [Fact]
    public void Failing_work_answers_nothing_and_the_lane_goes_on()
    {
        var w = Workers(1);
        var answers = new List<int>();
        // The type is written out because a lambda that only throws gives no result type to infer.
        w.Run<int>("acc", () => throw new InvalidOperationException("database gone"), answers.Add);
        w.Run("acc", () => 2, answers.Add);
        HubUntil(() => answers.Count == 1);
        // Only the second work answers: the failed one posts nothing, not even a default value.
        Assert.Equal([2], answers);
    }

    [Fact]
    public void Draining_finishes_what_waits_and_refuses_anything_new()
    {
        var w = Workers(1);
        int ran = 0;
        // One thread serves three lanes, so most of the 20 are still waiting when Drain is called.
        for (int i = 0; i < 20; i++) w.Run("acc" + (i % 3), () => { Thread.Sleep(2); return Interlocked.Increment(ref ran); }, _ => { });
        Assert.True(w.Drain(TimeSpan.FromSeconds(10)));
        Assert.Equal(20, ran);
        // After a drain Run returns false instead of throwing, so a late caller can tell that its
        // work was not taken.
        Assert.False(w.Run("acc", () => 0, _ => { }));
    }
}
