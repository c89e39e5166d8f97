/*
 * Checks how the per-frame dispatch copes when components are disabled, enabled, destroyed or
 * added while it is running, and how frame timings are labelled and counted. Actors append their
 * label to the static Calls list, and a one-shot delegate lets a test make one actor change
 * another from inside Update. StepUpdates empties the list, runs one frame and joins the Update
 * entries into a string that is compared with the expected order. A frame is usually run before
 * the change, so that the components have already started.
 */
using System.Collections;
using Engine;

namespace Engine.Tests;

/// <summary>Changes made from inside the per-frame walk: who is called in that frame and in the next.</summary>
public class DispatchTests : EngineTest
{
    private static readonly List<string> Calls = new();

    private sealed class Actor : Component
    {
        public string Label = "";
        public Action? OnUpdate;
        /// <summary>
        /// The colon sets the other phases apart: StepUpdates drops entries that contain one, so no
        /// label may contain a colon.
        /// </summary>
        protected internal override void FixedUpdate() => Calls.Add(Label + ":fixed");
        protected internal override void Update()
        {
            // Recorded before the action runs, so an actor that destroys or disables itself still
            // counts as called in this frame.
            Calls.Add(Label);
            var act = OnUpdate;
            OnUpdate = null; // once
            act?.Invoke();
        }
        protected internal override void LateUpdate() => Calls.Add(Label + ":late");
    }

    private readonly Dictionary<string, Actor> _actors = new();

    public DispatchTests() => Calls.Clear();

    private Actor Make(string label, GameObject? on = null)
    {
        var a = (on ?? new GameObject(label)).AddComponent<Actor>();
        a.Label = label;
        _actors[label] = a;
        return a;
    }

    /// <summary>The labels of the components whose Update ran in the next frame.</summary>
    private string StepUpdates()
    {
        Calls.Clear();
        Host.Step();
        return string.Join(",", Calls.Where(c => !c.Contains(':')));
    }

    private void Do(string action, Actor target)
    {
        switch (action)
        {
            case "disable": target.Enabled = false; break;
            case "enable": target.Enabled = true; break;
            case "disable+enable": target.Enabled = false; target.Enabled = true; break;
            // Destroy waits for the end of the frame, so the target is still called in this one;
            // DestroyImmediate takes it out at once.
            case "destroy": EngineObject.Destroy(target); break;
            case "destroyNow": EngineObject.DestroyImmediate(target); break;
            case "destroyObjectNow": EngineObject.DestroyImmediate(target.GameObject); break;
            case "deactivate": target.GameObject.SetActive(false); break;
            case "deactivate+activate": target.GameObject.SetActive(false); target.GameObject.SetActive(true); break;
            case "addBeside": Make("d", target.GameObject); break;
            default: throw new ArgumentException(action);
        }
    }

    /// <summary>
    /// Row 1: a disables c before the walk reaches it, so c is missing from this frame and the
    /// next. Row 2: c disables a, which has already run, so a drops out only in the next frame.
    /// With addBeside, d sits on b's object yet comes after c, since the order follows joining the
    /// world and not the object.
    /// </summary>
    [Theory]
    // off: disabled before the frame (its place is gone from the list); by: whose Update acts
    [InlineData("", "a", "disable", "c", "a,b", "a,b")]
    [InlineData("", "c", "disable", "a", "a,b,c", "b,c")]
    [InlineData("", "a", "disable+enable", "c", "a,b,c", "a,b,c")]
    [InlineData("", "b", "disable+enable", "a", "a,b,c", "a,b,c")]
    [InlineData("", "b", "disable+enable", "b", "a,b,c", "a,b,c")]
    [InlineData("", "a", "destroy", "c", "a,b,c", "a,b")]
    [InlineData("", "a", "destroyNow", "c", "a,b", "a,b")]
    [InlineData("", "b", "destroyNow", "b", "a,b,c", "a,c")]
    [InlineData("", "a", "destroyObjectNow", "b", "a,c", "a,c")]
    [InlineData("", "a", "deactivate", "c", "a,b", "a,b")]
    [InlineData("", "a", "deactivate+activate", "c", "a,b,c", "a,b,c")]
    [InlineData("", "a", "addBeside", "b", "a,b,c", "a,b,c,d")]
    // coming back ahead of the walk: called in this frame, in its place
    [InlineData("c", "a", "enable", "c", "a,b,c", "a,b,c")]
    [InlineData("b", "a", "enable", "b", "a,b,c", "a,b,c")]
    // coming back behind the walk: the entries after the current one are neither skipped nor repeated
    [InlineData("a", "b", "enable", "a", "b,c", "a,b,c")]
    [InlineData("a", "c", "enable", "a", "b,c", "a,b,c")]
    public void A_change_made_during_the_walk_applies_from_the_next_call_on(
        string off, string by, string action, string target, string thisFrame, string nextFrame)
    {
        Make("a"); Make("b"); Make("c");
        Host.Step();
        if (off != "") _actors[off].Enabled = false;
        Host.Step(); // the disabled one's place is closed
        _actors[by].OnUpdate = () => Do(action, _actors[target]);
        Assert.Equal(thisFrame, StepUpdates());
        Assert.Equal(nextFrame, StepUpdates());
    }

    [Fact]
    public void The_update_order_is_the_order_components_joined_the_world_also_after_a_pause()
    {
        Make("a"); Make("b"); Make("c");
        Host.Step();
        _actors["a"].GameObject.SetActive(false);
        _actors["b"].Enabled = false;
        Host.Step();
        // They come back in the order b, a and from different kinds of pause, yet the walk stays
        // a, b, c: a place does not depend on when its component was last enabled.
        _actors["b"].Enabled = true;
        _actors["a"].GameObject.SetActive(true);
        Assert.Equal("a,b,c", StepUpdates());
    }

    [Fact]
    public void An_object_deactivated_in_an_update_misses_its_late_update_and_its_routines_end()
    {
        var a = Make("a");
        var b = Make("b");
        var routine = b.StartRoutine(Forever());
        Host.Step();
        a.OnUpdate = () => b.GameObject.SetActive(false);
        Calls.Clear();
        Host.Step();
        // b was active in the fixed phase, which comes before the updates, so b:fixed is there
        // while b and b:late are missing.
        Assert.Equal(new[] { "a:fixed", "b:fixed", "a", "a:late" }, Calls);
        Assert.False(routine.IsRunning);
        b.GameObject.SetActive(true);
        Calls.Clear();
        Host.Step();
        Assert.Equal(new[] { "a:fixed", "b:fixed", "a", "b", "a:late", "b:late" }, Calls);
    }

    /// <summary>
    /// Has no end of its own, so a routine over it that is no longer running must have been stopped
    /// by the engine.
    /// </summary>
    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void A_copy_of_a_live_object_is_called_on_its_own()
    {
        var a = Make("a");
        Host.Step();
        var copy = EngineObject.Instantiate(a.GameObject).GetComponent<Actor>()!;
        copy.Label = "copy";
        Assert.Equal("a,copy", StepUpdates());
        // The copy needs a place of its own in the walk: it must survive the removal of the
        // original and vanish when it is disabled itself.
        EngineObject.DestroyImmediate(a.GameObject);
        Assert.Equal("copy", StepUpdates());
        copy.Enabled = false;
        Assert.Equal("", StepUpdates());
    }

    private sealed class ThrowsAfterDisablingItself : Component
    {
        protected internal override void Update()
        {
            // Gives up its place in the walk before the exception, so logging must not depend on
            // finding the failed component at its old position.
            Enabled = false;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void A_component_that_takes_itself_out_and_then_fails_is_still_logged_and_the_walk_goes_on()
    {
        Make("a");
        new GameObject("bad").AddComponent<ThrowsAfterDisablingItself>();
        Make("c");
        Host.Step();
        Assert.Equal("a,c", StepUpdates());
        Assert.True(Debug.Contains("ThrowsAfterDisablingItself on 'bad' failed", LogLevel.Error));
        Assert.Equal("a,c", StepUpdates());
    }

    [Fact]
    public void Many_changes_during_one_walk_keep_every_other_component_called_once()
    {
        // every third component switches the next one off and the one before it back on
        var all = Enumerable.Range(0, 300).Select(i => Make("x" + i)).ToList();
        Host.Step();
        for (int i = 0; i < all.Count; i += 6) all[i].Enabled = false;
        Host.Step();
        // Traced for i = 3: x3 switches x4 off ahead of the walk and x0, off until now, back on
        // behind it. So this frame lacks the indices with i % 6 of 0 or 4, leaving 200 of 300; the
        // next lacks those of 4, leaving 250.
        for (int i = 3; i + 1 < all.Count; i += 6)
        {
            // Declared inside the loop so that each closure keeps its own pair; the loop variable
            // i is shared by all iterations.
            var next = all[i + 1];
            var before = all[i - 3];
            all[i].OnUpdate = () => { next.Enabled = false; before.Enabled = true; };
        }
        var frame = StepUpdates().Split(',');
        Assert.Equal(frame.Length, frame.Distinct().Count());
        var expected = all.Where((_, i) => i % 6 != 0 && i % 6 != 4).Select(x => x.Label);
        Assert.Equal(expected, frame);
        Assert.Equal(all.Where((_, i) => i % 6 != 4).Select(x => x.Label), StepUpdates().Split(','));
    }

    private sealed class StartsInCleanUp : Component
    {
        public bool InDisable;
        public Routine? Started;
        protected internal override void OnDisable() { if (InDisable) Started = StartRoutine(Forever()); }
        protected internal override void OnDestroy() { if (!InDisable) Started = StartRoutine(Forever()); }
    }

    /// <summary>
    /// Deactivation has no row with false, as it does not call OnDestroy and so would start
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("component", false)]
    [InlineData("component", true)]
    [InlineData("object", false)]
    [InlineData("object", true)]
    [InlineData("deactivate", true)]
    public void A_routine_started_from_clean_up_does_not_outlive_its_owner(string what, bool inDisable)
    {
        var go = new GameObject("g");
        var s = go.AddComponent<StartsInCleanUp>();
        s.InDisable = inDisable;
        Host.Step();
        switch (what)
        {
            case "component": EngineObject.Destroy(s); break;
            case "object": EngineObject.Destroy(go); break;
            case "deactivate": go.SetActive(false); break;
        }
        Host.RunFrames(2);
        // A null means that no routine was handed out, which is as good as a stopped one; the
        // world's count must be 0 either way.
        Assert.True(s.Started is null || !s.Started.IsRunning);
        Assert.Equal(0, Host.World.RoutineCount);
    }
}

public class FrameTimingsTests : EngineTest
{
    private sealed class Ticker : WorldSystem
    {
        public override void FixedStep(float dt) { }
        public override void LateFrame() { }
    }

    private sealed class Spin : Component
    {
        protected internal override void Update() { }
    }

    [Fact]
    public void Timings_name_each_phase_and_each_module_and_count_only_measured_frames()
    {
        Host.World.GetSystem<Ticker>();
        new GameObject("s").AddComponent<Spin>();
        Host.RunFrames(3);
        Assert.Equal(0, Host.World.Timings.Frames);

        // The three frames before this left the count at 0, so the 4 checked below are the
        // measured ones and not 7 in all.
        Host.World.Timings.Enabled = true;
        Host.RunFrames(4);
        var labels = Host.World.Timings.Means().Select(m => m.Label).ToList();
        Assert.Equal(4, Host.World.Timings.Frames);
        Assert.Equal(new[] { "starts", "fixed", "update", "routines", "late", "end" }, labels.Take(6));
        Assert.Contains("Ticker.fixed", labels);
        Assert.Contains("Ticker.late", labels);
        Assert.All(Host.World.Timings.Means(), m => Assert.True(m.MeanMs >= 0));
        Assert.StartsWith("stats engine: starts ", Host.World.Timings.Summary());

        Host.World.Timings.Clear();
        Assert.Equal(0, Host.World.Timings.Frames);
    }
}
