/*
 * Covers the regular life of objects, components, routines and world modules: the order of awake,
 * enable, start, update, disable and destroy, how activity passes from parent to child, lookups,
 * messages, and when waits resume or end. Tests move the world on through Host and read the result
 * from Probe.Journal, a static list of label:event lines, or from a log kept on the component.
 * Destroy takes effect at the end of a frame, so a test has to step before it can see the result.
 * Expected values are often frame counts, so adding or removing a step changes them.
 */
using System.Collections;
using Engine;

namespace Engine.Tests;

public class LifecycleTests : EngineTest
{
    public LifecycleTests() => Probe.Journal.Clear();

    private static Probe MakeProbe(string label, GameObject? on = null)
    {
        var go = on ?? new GameObject(label);
        var p = go.AddComponent<Probe>();
        // Set after AddComponent has returned, so events raised inside that call do not carry it;
        // Probe.NextLabel hands a label over beforehand, as AddsInUpdate does.
        p.Label = label;
        return p;
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_also_for_components_added_at_run_time()
    {
        var a = MakeProbe("a");
        Host.Step();
        var adder = new GameObject("adder").AddComponent<AddsInUpdate>();
        Host.Step(); // adder starts and, in its update, adds b
        Host.Step();
        Host.Step();
        // b joins in the update of frame 2, starts and has its first update in frame 3 and its
        // second in frame 4. a has been there for all four frames, hence its count of 4.
        var j = Probe.Journal.Where(l => l.StartsWith("b:")).ToList();
        Assert.Equal(new[] { "b:awake", "b:enable", "b:start", "b:update", "b:update" }, j.Take(5));
        Assert.Equal(1, Probe.Journal.Count(l => l == "a:start"));
        Assert.True(Probe.Journal.IndexOf("a:start") < Probe.Journal.IndexOf("a:update"));
        Assert.Equal(4, a.Updates);
    }

    private sealed class AddsInUpdate : Component
    {
        private bool _done;
        protected internal override void Update()
        {
            if (_done) return;
            _done = true;
            // Static hand-over to the next Probe, cleared right after so that later ones do not
            // take the same label.
            Probe.NextLabel = "b";
            GameObject.AddComponent<Probe>();
            Probe.NextLabel = "";
        }
    }

    [Fact]
    public void Execution_order_puts_a_bootstrap_start_before_the_others()
    {
        MakeProbe("plain");
        // Created after plain, so by creation order it would start second; its order of -100 has
        // to move it forward.
        new GameObject("boot").AddComponent<EarlyProbe>();
        Host.Step();
        Assert.True(Probe.Journal.IndexOf("early:start") < Probe.Journal.IndexOf("plain:start"));
    }

    [ExecutionOrder(-100)]
    private sealed class EarlyProbe : Component
    {
        protected internal override void Start() => Probe.Journal.Add("early:start");
    }

    [Fact]
    public void Inactive_object_starts_when_first_activated_and_disable_enable_follow_activity()
    {
        var go = new GameObject("x");
        // Switched off before the component is added, so that even awake waits until the first
        // activation.
        go.SetActive(false);
        var p = MakeProbe("x", go);
        Host.RunFrames(2);
        Assert.Empty(Probe.Journal);
        go.SetActive(true);
        Host.Step();
        // The disable and enable calls come at once, without a frame. Awake and start do not
        // repeat, and Updates stays at 1 as no step follows.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(new[] { "x:awake", "x:enable", "x:start", "x:update", "x:disable", "x:enable" }, Probe.Journal);
        Assert.Equal(1, p.Updates);
    }

    [Fact]
    public void Child_is_active_in_hierarchy_only_with_its_parent()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var p = MakeProbe("c", child);
        parent.SetActive(false);
        // ActiveSelf is the object's own flag and survives the parent's change; ActiveInHierarchy
        // needs the parent to be active too.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Host.Step();
        Assert.Equal(0, p.Updates);
        parent.SetActive(true);
        Host.Step();
        Assert.Equal(1, p.Updates);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_then_reads_as_null_everywhere()
    {
        var go = new GameObject("victim");
        var child = new GameObject("child");
        child.Transform.SetParent(go.Transform);
        var p = MakeProbe("v", go);
        var holder = new GameObject("holder").AddComponent<Holder>();
        holder.Target = p;
        holder.List.Add(go);
        holder.Interface = p;
        Host.Step();

        EngineObject.Destroy(go);
        Assert.True(go == p.GameObject); // still there until the frame ends
        Assert.False(go.IsDestroyed);
        Host.Step();

        Assert.True(go == null);
        Assert.True(p == null);
        Assert.True(child == null);
        // Nobody cleared the holder's field or list; a destroyed object reads as null through the
        // typed references that still point to it.
        Assert.True(holder.Target == null);
        Assert.True(holder.List[0] == null);
        Assert.False(holder.Target);
        // The field is typed object, so == would compare bare references and not use the engine's
        // operator; IsAlive is the way to ask there.
        Assert.False(EngineObject.IsAlive(holder.Interface));
        Assert.Null(GameObject.Find("victim"));
        Assert.Null(GameObject.Find("child"));
        Assert.Contains("v:destroy", Probe.Journal);
        Assert.True(Probe.Journal.IndexOf("v:disable") < Probe.Journal.IndexOf("v:destroy"));
    }

    private sealed class Holder : Component
    {
        public Probe? Target;
        public readonly List<GameObject> List = new();
        public object? Interface;
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object_and_delayed_destroy_waits()
    {
        var go = new GameObject("o");
        var p = MakeProbe("p", go);
        EngineObject.Destroy(p);
        Host.Step();
        Assert.True(p == null);
        Assert.True(go != null);
        // Assert.Null looks at the bare reference, so GetComponent has to return a real null and
        // not the destroyed Probe.
        Assert.Null(go.GetComponent<Probe>());

        EngineObject.Destroy(go, 0.5f);
        // 0.45 s is short of the delay, and the further 0.1 s brings the total to 0.55 s. The
        // margin of 0.05 s, three frames of 1/60 s, absorbs rounding.
        Host.RunFor(0.45f);
        Assert.True(go != null);
        Host.RunFor(0.1f);
        Assert.True(go == null);
    }

    [Fact]
    public void A_failing_component_is_logged_and_does_not_stop_the_others()
    {
        new GameObject("bad").AddComponent<Throws>();
        var p = MakeProbe("ok");
        Host.RunFrames(3);
        // bad was created first and so is called ahead of ok; 3 updates in 3 frames show that its
        // exception did not cut the walk short.
        Assert.Equal(3, p.Updates);
        Assert.True(Debug.Contains("Throws", LogLevel.Error));
    }

    private sealed class Throws : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Finding_by_type_name_and_tag_sees_only_active_live_objects()
    {
        var a = new GameObject("alpha") { Tag = "Player" };
        var b = new GameObject("beta") { Tag = "Bot" };
        var c = new GameObject("gamma") { Tag = "Bot" };
        var pa = a.AddComponent<Probe>();
        var pb = b.AddComponent<Probe>();
        // Leaves a and b as the active ones: one Bot instead of two, 2 probes by default and 3
        // with includeInactive.
        c.SetActive(false);
        c.AddComponent<Probe>();

        Assert.Same(a, GameObject.Find("alpha"));
        Assert.Null(GameObject.Find("gamma"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Bot"));
        Assert.Same(pa, EngineObject.FindObjectOfType<Probe>());
        Assert.Equal(2, EngineObject.FindObjectsOfType<Probe>().Count);
        Assert.Equal(3, EngineObject.FindObjectsOfType<Probe>(includeInactive: true).Count);
        EngineObject.Destroy(a);
        Host.Step();
        Assert.Same(pb, EngineObject.FindObjectOfType<Probe>());
    }

    [Fact]
    public void Send_message_calls_the_named_method_on_every_component()
    {
        var go = new GameObject("m");
        var r = go.AddComponent<Receiver>();
        go.SendMessage("FootStep");
        go.SendMessage("Hit", 5);
        go.SendMessage("Missing");
        Assert.Equal(new[] { "step", "hit 5" }, r.Calls);
    }

    private sealed class Receiver : Component
    {
        public readonly List<string> Calls = new();
        private void FootStep() => Calls.Add("step");
        private void Hit(object n) => Calls.Add($"hit {n}");
    }
}

public class RoutineTests : EngineTest
{
    private sealed class Runner : Component
    {
        public readonly List<string> Log = new();
        public IEnumerator Wait(float s, string label)
        {
            Log.Add($"{label}:begin@{Time.FrameCount}");
            yield return new WaitForSeconds(s);
            Log.Add($"{label}:end@{Time.FrameCount}");
        }
        public IEnumerator EveryFrame(int n)
        {
            for (int i = 0; i < n; i++) { Log.Add($"tick@{Time.FrameCount}"); yield return null; }
        }
        public IEnumerator Outer()
        {
            Log.Add("outer:begin");
            // Yields the iterator itself, without StartRoutine; the engine runs it to its end
            // before it resumes this one.
            yield return Wait(0.1f, "inner");
            Log.Add("outer:end");
        }
    }

    [Fact]
    public void Waits_count_engine_time_and_one_frame_waits_resume_on_the_next_frame()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        Host.Step(); // frame 1
        // The body runs up to its first yield inside this call, so begin and the first tick carry
        // frame 1 and not frame 2.
        r.StartRoutine(r.Wait(0.5f, "w"));
        r.StartRoutine(r.EveryFrame(3));
        Host.RunFrames(40);
        Assert.Equal("w:begin@1", r.Log[0]);
        Assert.Contains("w:end@31", r.Log); // 30 frames of 1/60 s after frame 1
        Assert.Equal(new[] { "tick@1", "tick@2", "tick@3" }, r.Log.Where(l => l.StartsWith("tick")));
    }

    [Fact]
    public void Nested_routines_run_to_completion_before_the_outer_one_resumes()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartRoutine(r.Outer());
        Host.RunFor(0.2f);
        Assert.Equal("outer:begin", r.Log[0]);
        Assert.Equal("outer:end", r.Log[^1]);
        Assert.True(r.Log.IndexOf(r.Log.First(l => l.StartsWith("inner:end"))) < r.Log.Count - 1);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("stopAll")]
    public void A_routine_ends_with_its_owner(string how)
    {
        var go = new GameObject("r");
        var r = go.AddComponent<Runner>();
        var routine = r.StartRoutine(r.Wait(0.2f, "w"));
        Host.Step();
        switch (how)
        {
            case "destroy": EngineObject.Destroy(go); break;
            case "deactivate": go.SetActive(false); break;
            case "stopAll": r.StopAllRoutines(); break;
        }
        // Longer than the 0.2 s wait, so a routine that had survived would have logged its end by
        // now.
        Host.RunFor(0.5f);
        if (how == "deactivate") { go.SetActive(true); Host.RunFor(0.5f); }
        Assert.False(routine.IsRunning);
        Assert.DoesNotContain(r.Log, l => l.StartsWith("w:end"));
        Assert.Equal(0, Host.World.RoutineCount);
    }

    [Fact]
    public void Destroying_an_object_ends_the_routines_of_each_of_its_components_and_no_one_elses()
    {
        var go = new GameObject("a");
        var first = go.AddComponent<Runner>();
        var second = go.AddComponent<Runner>();
        var other = new GameObject("b").AddComponent<Runner>();
        // The 300 frames below are 5 s, far less than 100 s or 1000 ticks, so x, kept and r2
        // cannot finish by themselves.
        var r1 = first.StartRoutine(first.Wait(100f, "x"));
        var r2 = second.StartRoutine(second.EveryFrame(1000));
        var kept = other.StartRoutine(other.Wait(100f, "kept"));
        // a component that starts a short routine every frame keeps no trace of the finished ones
        for (int i = 0; i < 300; i++) { other.StartRoutine(other.EveryFrame(1)); Host.Step(); }
        // kept is one entry; the rest is room for short routines not yet cleared out. Without
        // clearing, the list would hold 301.
        Assert.True(other._ownRoutines!.Count <= 3, $"{other._ownRoutines.Count} routines kept");
        EngineObject.Destroy(go);
        Host.RunFrames(2); // destroyed at the end of the first, the stopped routines dropped in the second
        Assert.False(r1.IsRunning);
        Assert.False(r2.IsRunning);
        Assert.True(kept.IsRunning);
        Assert.Equal(1, Host.World.RoutineCount);
    }

    [Fact]
    public void Destroying_a_copy_of_a_live_object_leaves_the_originals_routines_running()
    {
        var original = new GameObject("o").AddComponent<Runner>();
        var running = original.StartRoutine(original.Wait(100f, "o"));
        Host.Step();
        // Copied while the original has a routine running: if both shared one list of routines,
        // destroying the copy would stop the original's as well.
        var copy = EngineObject.Instantiate(original.GameObject).GetComponent<Runner>()!;
        var copied = copy.StartRoutine(copy.Wait(100f, "c"));
        Host.Step();
        EngineObject.Destroy(copy.GameObject);
        Host.RunFrames(2);
        Assert.True(running.IsRunning);
        Assert.False(copied.IsRunning);
        original.StopAllRoutines();
        Assert.False(running.IsRunning);
    }

    [Fact]
    public void Disabling_a_component_keeps_its_routines_running()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartRoutine(r.Wait(0.1f, "w"));
        // Contrast with deactivating the object, which ends the routine, as
        // A_routine_ends_with_its_owner checks.
        r.Enabled = false;
        Host.RunFor(0.2f);
        Assert.Contains(r.Log, l => l.StartsWith("w:end"));
    }

    [Fact]
    public void Waiting_on_another_routine_and_on_a_condition()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        bool flag = false;
        var inner = r.StartRoutine(r.Wait(0.1f, "a"));
        // The lambda captures the variable and not its value, so setting flag later is seen by the
        // waiting routine.
        r.StartRoutine(Chain(inner, () => flag, r.Log));
        Host.RunFor(0.3f);
        Assert.Contains("after-routine", r.Log);
        Assert.DoesNotContain("after-flag", r.Log);
        flag = true;
        Host.Step();
        Host.Step();
        Assert.Contains("after-flag", r.Log);
    }

    private static IEnumerator Chain(Routine first, Func<bool> cond, List<string> log)
    {
        yield return first;
        log.Add("after-routine");
        yield return new WaitUntil(cond);
        log.Add("after-flag");
    }
}

public class WorldSystemTests : EngineTest
{
    private sealed class Counter : WorldSystem
    {
        public int Begins;
        /// <summary>
        /// Sorts ahead of Creator, so the new module is placed before the one being run; a walk by
        /// plain index would shift and call Creator a second time.
        /// </summary>
        public override int Order => -10;
        public override void BeginFrame() => Begins++;
    }

    private sealed class Creator : WorldSystem
    {
        public override int Order => 0;
        public override void BeginFrame() => World.Current.GetSystem<Counter>();
    }

    [Fact]
    public void A_module_created_during_another_modules_phase_runs_once_per_frame_from_the_next_frame()
    {
        Host.World.GetSystem<Creator>();
        Host.RunFrames(3);
        var counter = Host.World.FindSystem<Counter>()!;
        // Created during frame 1 and called in frames 2 and 3, hence 2 and not 3.
        Assert.Equal(2, counter.Begins);
    }
}
