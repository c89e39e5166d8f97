/*
 * Exercises managers that look after many objects a little at a time: DetectModelsSteps with its
 * effect queue, floor names and tracked sounds, StaticModelsAnim with models near the player, and
 * OptimizationObjectsManager with culling by distance. Tests fill their lists, often directly,
 * then run enough frames for each entry to get its turn. Calls and Spawned are probes that record
 * what a manager did. Destroyed objects test as false, which is how leftovers in the lists are
 * found.
 */
using Engine;
using Game.Tests.Characters;

namespace Game.Tests.World;

public class ProximityAndStepsTests : PlayerTest
{
    /// <summary>
    /// Notes which of the two callbacks it gets, so a test can tell in reach, out of reach and left
    /// alone apart.
    /// </summary>
    private sealed class Calls : StaticModelsClass
    {
        public readonly List<string> Heard = new();
        public override void _Action() => Heard.Add("on");
        public override void _DeAction() => Heard.Add("off");
    }

    /// <summary>A template whose copies can be found by its key.</summary>
    private static void Recorded(string path) =>
        Resources.Register(path, () => { var go = new GameObject("Fx"); go.AddComponent<Spawned>().Key = path; return go; });

    /// <summary>
    /// Positions of the live copies of one template. The search order is not something to rely on,
    /// so a caller expecting several sorts them.
    /// </summary>
    private static List<Vector3> Seen(string path) =>
        EngineObject.FindObjectsOfType<Spawned>().Where(s => s.Key == path).Select(s => s.Transform.Position).ToList();

    private sealed class Spawned : Component
    {
        public string Key = "";
    }

    [Fact]
    public void Network_effects_wait_for_a_footstep_model_then_play_one_a_frame_oldest_first()
    {
        // This scene gets no footstep model, so the queue has a reason to wait.
        LoadScene("Menu", _ => new GameObject("Bootstrap", typeof(LoadPromo)));
        Host.Step();
        Recorded("Test/Fx/a");
        Recorded("Test/Fx/b");
        var m = DetectModelsSteps.instance!;
        // Positions travel as text in hundredths of a metre: 300|50|-25 becomes (3, 0.5, -0.25).
        m.AddItem("Test/Fx/a", "100|0|0", "", "");
        m.AddItem("Test/Fx/b", "200|0|0", "", "");
        m.AddItem("Test/Fx/a", "300|50|-25", "", "");
        m.AddItem("Test/Fx/none", "bad", "", "");
        Host.RunFor(0.5f);
        Assert.Empty(Seen("Test/Fx/a"));
        Assert.Equal(4, m.itemQueue.Count);

        // The first footstep model is what lets the queue start to empty.
        new GameObject("Walker").AddComponent<ModelSounds>();
        int frames = 0;
        var order = new List<string>();
        // Stops with only the bad entry left. The counts of a and b are noted after each frame,
        // and 1,0 then 1,1 then 2,1 is the order in which they were queued.
        while (m.itemQueue.Count > 1)
        {
            Host.Step();
            frames++;
            order.Add(string.Join(",", Seen("Test/Fx/a").Count, Seen("Test/Fx/b").Count));
        }
        Assert.Equal(new[] { new Vector3(1, 0, 0), new Vector3(3, 0.5f, -0.25f) }, Seen("Test/Fx/a").OrderBy(v => v.X));
        Assert.Equal(new[] { new Vector3(2, 0, 0) }, Seen("Test/Fx/b"));
        Assert.Equal(new[] { "1,0", "1,1", "2,1" }, order.Skip(order.Count - 3));
        Assert.Equal(3, frames);
        Host.Step(); // a path with no template and a bad position: dropped, nothing thrown
        Assert.Empty(m.itemQueue);
    }

    [Fact]
    public void A_queued_shot_flies_at_a_hundred_metres_a_second_to_its_end_and_leaves_a_miss_mark_there()
    {
        Room();
        // Registered before the shot, so the miss mark it leaves is a copy that Seen can find.
        Recorded(DetectModelsSteps.PathBulletMissing);
        DetectModelsSteps.instance!.AddItem(DetectModelsSteps.PathBulletTrail, "0|150|0", "3000|150|0", DetectModelsSteps.TypeTrail);
        Host.Step();
        var trail = EngineObject.FindObjectOfType<QelBulletTrail>()!;
        Assert.Equal(new Vector3(30, 1.5f, 0), trail.target);
        float x0 = trail.Transform.Position.X;
        Host.Step();
        // At 100 m/s a 60th of a second covers about 1.67 m.
        Assert.Equal(100f / 60f, trail.Transform.Position.X - x0, 2);
        Assert.True(Vector3.Dot(trail.Transform.Forward, Vector3.UnitX) > 0.99f);
        // The whole 30 m takes 0.3 s, and the steps above have already used part of it, so the
        // trail has arrived and gone.
        Host.RunFor(0.3f);
        Assert.False(trail);
        // The miss mark gets one more frame to appear.
        Host.Step();
        var miss = Seen(DetectModelsSteps.PathBulletMissing);
        Assert.Single(miss);
        Assert.True(Vector3.Distance(miss[0], new Vector3(30, 1.5f, 0)) < 1e-3f);
    }

    [Fact]
    public void A_trail_that_cannot_reach_its_end_goes_after_two_seconds()
    {
        Room();
        var trail = Resources.Spawn(DetectModelsSteps.PathBulletTrail, new Vector3(0, 1, 0), Quaternion.Identity)!;
        trail.GetComponent<QelBulletTrail>()!.target = new Vector3(0, 1, 1000); // ten seconds away
        // Still there at 1.9 s and gone at 2.1 s, which brackets the two-second life.
        Host.RunFor(1.9f);
        Assert.True(trail);
        Host.RunFor(0.2f);
        Assert.False(trail);
    }

    [Fact]
    public void Each_model_learns_its_floor_within_as_many_frames_as_there_are_models_and_keeps_it_when_high_up()
    {
        Room(() =>
        {
            // Two small floors 10 m apart, so each model has only its own one beneath it.
            Solid("WoodHome", new Vector3(5, 0, 0), new Vector3(2, 0.1f, 2));
            Solid("Stone", new Vector3(-5, 0, 0), new Vector3(2, 0.1f, 2));
        });
        var m = DetectModelsSteps.instance!;
        // The room may already hold models, so later counts are relative to this.
        int before = m.modelsSounds.Count;
        var wood = new GameObject("OnWood").AddComponent<ModelSounds>();
        wood.Transform.Position = new Vector3(5, 0, 0);
        var stone = new GameObject("OnStone").AddComponent<ModelSounds>();
        stone.Transform.Position = new Vector3(-5, 0, 0);
        var high = new GameObject("High").AddComponent<ModelSounds>();
        // There is wood straight below, but at 2.8 m it is out of reach, so the name given by hand
        // must survive.
        high.Transform.Position = new Vector3(5, 2.8f, 0);
        high._NameFloor = "Grass";
        Host.Step();
        Assert.Equal(before + 3, m.modelsSounds.Count);
        // One model is looked at per frame, so as many frames as there are models give each a
        // turn.
        for (int i = 0; i < m.modelsSounds.Count; i++) Host.Step();
        Assert.Equal("WoodHome", wood._NameFloor);
        Assert.Equal("Stone", stone._NameFloor);
        Assert.Equal("Grass", high._NameFloor);

        EngineObject.Destroy(stone.GameObject);
        Host.Step();
        Assert.Equal(before + 2, m.modelsSounds.Count);
    }

    [Fact]
    public void A_model_gone_without_telling_this_manager_leaves_its_list_when_its_turn_comes()
    {
        Room(() => Solid("Stone", new Vector3(-5, 0, 0), new Vector3(2, 0.1f, 2)));
        var m = DetectModelsSteps.instance!;
        var gone = new GameObject("Gone").AddComponent<ModelSounds>();
        var stone = new GameObject("OnStone").AddComponent<ModelSounds>();
        stone.Transform.Position = new Vector3(-5, 0, 0);
        Host.Step();
        // The model must be in the first manager's list before the instance changes, or its
        // absence later would prove nothing.
        Assert.Contains(gone, m.modelsSounds);
        // a second manager (another scene's state) takes the instance: the model's clean-up reaches that one
        new GameObject("Second").AddComponent<DetectModelsSteps>()._Initialization();
        EngineObject.Destroy(gone.GameObject);
        Host.Step();
        // The bound is read again on each pass and allows one frame more than the list holds,
        // enough for a full round.
        for (int i = 0; i <= m.modelsSounds.Count; i++) Host.Step();
        Assert.DoesNotContain(m.modelsSounds, x => !x);
        Assert.Contains(stone, m.modelsSounds);
        Assert.Equal("Stone", stone._NameFloor);
    }

    [Fact]
    public void Gone_step_sounds_leave_the_tracked_list_one_look_a_frame()
    {
        Room();
        var m = DetectModelsSteps.instance!;
        var kept = new GameObject("Kept");
        var gone = new GameObject("Gone");
        m.AddTrackedObject(kept);
        m.AddTrackedObject(gone);
        m.AddTrackedObject(kept);
        // The object added twice is held once: three calls, two entries.
        Assert.Equal(2, m.trackedObjects.Count(o => o == kept || o == gone));
        EngineObject.Destroy(gone);
        // About 12 frames at one look each, enough to come round to the destroyed one.
        Host.RunFor(0.2f);
        Assert.Contains(kept, m.trackedObjects);
        Assert.DoesNotContain(m.trackedObjects, o => !o);
    }

    /// <summary>
    /// Both limits are inclusive with radius 2 and reach 15: 1 m is too close and gets nothing, 2
    /// and 15 m are on, and 15.5 m is off.
    /// </summary>
    [Theory]
    [InlineData(1f, "")]
    [InlineData(2f, "on")]
    [InlineData(15f, "on")]
    [InlineData(15.5f, "off")]
    public void A_proximity_model_acts_between_its_inner_radius_and_its_reach(float distance, string expected)
    {
        Room();
        var anim = new GameObject("StaticModelsAnim").AddComponent<StaticModelsAnim>();
        anim._Initialization();
        var model = new GameObject("Model").AddComponent<Calls>();
        model._DistanceActivate = 15f;
        model._DistanceActivateRadius = 2f;
        model.Transform.Position = Player.Transform.Position + new Vector3(0, 0, distance);
        anim._AnimatedBots.Add(model);
        Host.RunFor(0.1f);
        if (expected == "") Assert.Empty(model.Heard);
        else Assert.All(model.Heard, h => Assert.Equal(expected, h));
        // 0.1 s is about six frames, so five or more calls show that the action repeats and is not
        // sent once on entry.
        if (expected != "") Assert.True(model.Heard.Count >= 5); // repeated every turn
    }

    [Fact]
    public void A_gone_proximity_model_is_dropped_when_its_turn_comes()
    {
        Room();
        var anim = new GameObject("StaticModelsAnim").AddComponent<StaticModelsAnim>();
        anim._Initialization();
        var a = new GameObject("A").AddComponent<Calls>();
        var b = new GameObject("B").AddComponent<Calls>();
        anim._AnimatedBots.AddRange(new StaticModelsClass[] { a, b });
        // Destroyed before its first turn while still listed. The other model must go on getting
        // its calls.
        EngineObject.Destroy(b.GameObject);
        Host.RunFor(0.1f);
        Assert.Single(anim._AnimatedBots);
        Assert.NotEmpty(a.Heard);
    }

    [Fact]
    public void A_turning_model_faces_the_player_and_returns_to_its_start_in_half_a_second_when_left()
    {
        Room();
        // A quarter turn away from the player, who stands along z, so facing the player takes a
        // real rotation.
        var start = Mathx.Euler(0, 90, 0);
        var go = new GameObject("Statue");
        go.Transform.Position = Player.Transform.Position + new Vector3(0, 0, 5);
        go.Transform.Rotation = start;
        go.AddComponent<StaticModelsRotate>();
        Host.RunFor(1.5f);
        // The test never adds this manager itself, yet it must exist once a turning model is in
        // the scene.
        Assert.True(StaticModelsAnim.instance);
        var toPlayer = Vector3.Normalize(Player.Transform.Position - go.Transform.Position);
        Assert.True(Vector3.Dot(go.Transform.Forward, toPlayer) > 0.98f);

        go.Transform.Position += new Vector3(0, 0, 20); // the player is now out of reach
        // The statue is now 25 m away. A tenth of a second lets the manager notice, and 0.45 s
        // more completes the half-second turn back.
        Host.RunFor(0.1f);
        Host.RunFor(0.45f);
        Assert.True(Mathx.Angle(go.Transform.Rotation, start) < 0.5f);
    }

    [Fact]
    public void A_culled_object_is_active_within_its_distance_exactly_and_back_on_when_the_player_comes_near()
    {
        Room();
        new GameObject("Culler").AddComponent<OptimizationObjectsManager>();
        var p = Player.Transform.Position;
        // Places an object d metres from the player's position with a culling distance of 10.
        GameObject Culled(string name, float d)
        {
            var go = new GameObject(name);
            go.Transform.Position = p + new Vector3(d, 0, 0);
            go.AddComponent<OptimizationObjectKivamet>().Distance = 10f;
            return go;
        }
        // Exactly 10 m counts as inside; half a metre more is outside.
        var edge = Culled("Edge", 10f);
        var far = Culled("Far", 10.5f);
        Host.RunFor(0.1f);
        Assert.True(edge.ActiveSelf);
        Assert.False(far.ActiveSelf);
        far.Transform.Position = p + new Vector3(9, 0, 0);
        // The far object is inactive here, so it can only come back because the manager goes on
        // checking objects it has switched off.
        Host.RunFor(0.1f);
        Assert.True(far.ActiveSelf);
        // Switching an object off and on neither drops it from the list nor enters it twice.
        Assert.Equal(2, OptimizationObjectsManager.instance!.objects.Count);
    }
}
