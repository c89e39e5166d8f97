/*
 * Exercises corner cases of the engine core: frame time with more than one world, start order,
 * changes made from inside enable, disable and destroy callbacks, refused destroys, failing
 * messages, scene loads, copies and rotation math. A test builds objects in the current world,
 * moves time on through Host or World.Step, and reads the outcome from flags, counters or a
 * journal. Small private components make their change inside a callback, so it lands in the middle
 * of the engine's own walk. Starter.Order and Probe.Journal are static and therefore emptied
 * before use.
 */
using System.Collections.ObjectModel;
using Engine;

namespace Engine.Tests;

public class LifecycleEdgeTests : EngineTest
{
    public LifecycleEdgeTests() => Probe.Journal.Clear();

    private sealed class Starter : Component
    {
        public static readonly List<int> Order = new();
        public int Index;
        protected internal override void Start() => Order.Add(Index);
    }

    [Fact]
    public void The_frame_time_is_the_current_worlds_whichever_world_stepped_last()
    {
        var first = World.Current;
        first.Step(0.02f);
        Assert.Equal(0.02f, Time.DeltaTime);
        var second = World.Reset();
        Assert.Equal(0f, Time.DeltaTime);
        second.Step(0.05f);
        first.Step(0.03f); // not current: its step leaves the current frame time alone
        Assert.Equal(0.05f, Time.DeltaTime);
        // The step of 0.03 was kept in first while it was not current, so switching back shows
        // 0.03, neither its older 0.02 nor the 0.05 of second.
        World.Current = first;
        Assert.Equal(0.03f, Time.DeltaTime);
    }

    [Fact]
    public void Start_ups_of_equal_order_run_in_creation_order_also_for_a_large_scene()
    {
        Starter.Order.Clear();
        // One component type means one execution order for all 100. The count matters: an unstable
        // sort can leave a handful of ties in place and still shuffle a long list.
        for (int i = 0; i < 100; i++) new GameObject("s" + i).AddComponent<Starter>().Index = i;
        Host.Step();
        Assert.Equal(Enumerable.Range(0, 100), Starter.Order);
    }

    private sealed class DetachOnDisable : Component
    {
        /// <summary>
        /// Takes the object out of the parent's child list while the deactivation is being passed
        /// down to the children; a plain index walk over that list would then skip the next
        /// sibling.
        /// </summary>
        protected internal override void OnDisable() => Transform.SetParent(null);
    }

    private sealed class DeactivateOnEnable : Component
    {
        public bool Armed;
        protected internal override void OnEnable() { if (Armed) GameObject.SetActive(false); }
    }

    [Fact]
    public void A_child_leaving_in_its_disable_call_does_not_leave_its_sibling_active()
    {
        var p = new GameObject("p");
        var a = new GameObject("a"); a.Transform.SetParent(p.Transform);
        var b = new GameObject("b"); b.Transform.SetParent(p.Transform);
        a.AddComponent<DetachOnDisable>();
        var pb = b.AddComponent<Probe>();
        Host.Step();
        p.SetActive(false);
        Host.Step();
        Assert.True(a.ActiveInHierarchy); // now a root of its own
        Assert.False(b.ActiveInHierarchy);
        Assert.Equal(1, pb.Updates);
    }

    [Fact]
    public void An_object_that_deactivates_itself_in_its_enable_call_keeps_its_children_inactive()
    {
        var p = new GameObject("p");
        var c = new GameObject("c"); c.Transform.SetParent(p.Transform);
        var pc = c.AddComponent<Probe>();
        var d = p.AddComponent<DeactivateOnEnable>();
        p.SetActive(false);
        d.Armed = true;
        // OnEnable deactivates p inside this call, and the outer activation must not go on to
        // switch c on afterwards.
        p.SetActive(true);
        Host.Step();
        Assert.False(p.ActiveInHierarchy);
        Assert.False(c.ActiveInHierarchy);
        Assert.Equal(0, pc.Updates);
    }

    private sealed class AddsOnDestroy : Component
    {
        public Probe? Added;
        public GameObject? Child;
        protected internal override void OnDestroy()
        {
            Added = GameObject.AddComponent<Probe>();
            Child = new GameObject("late-child");
            Child.Transform.SetParent(Transform);
        }
    }

    [Fact]
    public void Components_and_children_added_during_clean_up_go_with_the_object()
    {
        var go = new GameObject("g");
        var a = go.AddComponent<AddsOnDestroy>();
        Host.Step();
        EngineObject.Destroy(go);
        Host.Step();
        // The variable still holds a managed object; the engine's == reports a destroyed one as
        // null. Assert.Null would look at the bare reference and fail here.
        Assert.True(go == null);
        Assert.True(a.Added == null);
        Assert.True(a.Child == null);
        Assert.Null(GameObject.Find("late-child"));
        // Matches a whole entry: the late Probe has no label before the colon, so this shows that
        // it too got its destroy call.
        Assert.Contains(":destroy", Probe.Journal);
    }

    [Fact]
    public void A_delayed_destroy_of_a_transform_is_refused_at_the_call_and_the_frame_loop_goes_on()
    {
        var go = new GameObject("g");
        var p = go.AddComponent<Probe>();
        Assert.Throws<InvalidOperationException>(() => EngineObject.Destroy(go.Transform, 0.1f));
        // Runs past the 0.1 s delay, so a destroy that had been queued in spite of the exception
        // would show up here.
        Host.RunFor(0.2f);
        Assert.True(go != null);
        Assert.True(p.Updates > 0);
    }

    private sealed class Thrower : Component
    {
        private void Boom() => throw new InvalidOperationException("boom");
    }

    private sealed class Listener : Component
    {
        public int Calls;
        private void Boom() => Calls++;
    }

    [Fact]
    public void A_failing_message_receiver_is_logged_and_the_others_still_get_the_message()
    {
        var go = new GameObject("g");
        go.AddComponent<Thrower>();
        var l = go.AddComponent<Listener>();
        go.SendMessage("Boom");
        Assert.Equal(1, l.Calls);
        Assert.True(Debug.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void Scene_loads_apply_in_request_order()
    {
        SceneManager.Register("ReviewA", _ => new GameObject("ra"));
        SceneManager.Register("ReviewB", _ => new GameObject("rb"));
        // If the async load were applied after the later request, ReviewA would end up active and
        // ra would be found.
        SceneManager.LoadSceneAsync("ReviewA");
        SceneManager.LoadScene("ReviewB");
        Host.RunFrames(5);
        Assert.Equal("ReviewB", SceneManager.ActiveScene.Name);
        Assert.Null(GameObject.Find("ra"));
    }
}

public class CopyEdgeTests : EngineTest
{
    private sealed class Data : Component
    {
        public Dictionary<string, int> Map = new(StringComparer.OrdinalIgnoreCase);
        public ReadOnlyDictionary<string, int> Table = new(new Dictionary<string, int> { ["a"] = 1 });
    }

    [Fact]
    public void A_copied_component_gets_its_own_id_and_keeps_its_maps_comparer()
    {
        var go = new GameObject("g");
        var d = go.AddComponent<Data>();
        d.Map["Key"] = 1;
        var cd = EngineObject.Instantiate(go).GetComponent<Data>()!;
        Assert.NotEqual(d.InstanceId, cd.InstanceId);
        Assert.NotSame(d.Map, cd.Map);
        // The entry was stored as Key, so finding KEY needs the case-insensitive comparer to have
        // been carried over, not just the entries.
        Assert.True(cd.Map.ContainsKey("KEY"));
        Assert.Same(d.Table, cd.Table); // read-only: shared, not rebuilt
    }
}

public class TransformEdgeTests : EngineTest
{
    /// <summary>
    /// A forward vector along the vertical axis fits any yaw, so the choice of 0 has to be pinned
    /// by a test.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 0, 90, 0, 0)]  // straight down: pitch 90, yaw stays 0
    [InlineData(0, 1, 0, -90, 0, 0)]
    public void Look_rotation_straight_up_or_down_keeps_yaw_zero(float fx, float fy, float fz, float ex, float ey, float ez)
    {
        var q = Mathx.LookRotation(new Vector3(fx, fy, fz));
        Assert.True(Mathx.Angle(q, Mathx.Euler(ex, ey, ez)) < 0.01f, Mathx.ToEuler(q).ToString());
    }

    [Theory]
    [InlineData(90, 30, 20)]
    [InlineData(-90, 30, 20)]
    [InlineData(89.99, 30, 20)]
    [InlineData(270, 0, 45)]
    public void Euler_angles_round_trip_at_the_poles(float x, float y, float z)
    {
        // At pitch 90 or -90 yaw and roll turn about the same axis, so many triples describe one
        // rotation. The test therefore compares the rotations and not the three numbers.
        var q = Mathx.Euler(x, y, z);
        var e = Mathx.ToEuler(q);
        Assert.True(Mathx.Angle(q, Mathx.Euler(e)) < 0.05f, $"{x},{y},{z} came back as {e}");
    }

    [Fact]
    public void Reparenting_under_a_rotated_scaled_parent_and_back_keeps_the_world_placement()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = Mathx.Euler(10, 40, 70);
        // The scale has to be uniform: under a rotated, unevenly scaled parent the child would be
        // sheared, and no local scale could restore it. Here the child's local scale becomes 1.5 /
        // 3 = 0.5.
        parent.Transform.LocalScale = new Vector3(3, 3, 3);
        var c = new GameObject("c").Transform;
        c.Position = new Vector3(4, -1, 2);
        c.Rotation = Mathx.Euler(20, 50, 5);
        c.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        foreach (var p in new[] { parent.Transform, null })
        {
            c.SetParent(p, true);
            Assert.True(Vector3.Distance(new Vector3(4, -1, 2), c.Position) < 1e-4f, c.Position.ToString());
            Assert.True(Mathx.Angle(c.Rotation, Mathx.Euler(20, 50, 5)) < 0.05f);
            Assert.True(Vector3.Distance(new Vector3(1.5f, 1.5f, 1.5f), c.LossyScale) < 1e-4f);
        }
    }
}
