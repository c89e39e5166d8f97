/*
 * Checks the Animator component against controllers built in code: how flags choose states, how
 * plays and fades run, when clip events fire and what pose the bones get. Most tests call Make,
 * which puts an EventReceiver and an Animator on one object, then move time on through Host and
 * read the state info, the receiver's Calls or bone rotations. Expected values for Host.Step,
 * RunFor and RunFrames rest on frames of 1/60 s, while Host.World.Step runs one frame of exactly
 * the given length, for events that a frame must land on or jump over. Character and Stepping
 * supply the controllers that several tests share.
 */
using Engine;

namespace Engine.Tests;

public class AnimatorTests : EngineTest
{
    /// <summary>Receives animation events the way the game's model sounds do.</summary>
    public sealed class EventReceiver : Component
    {
        /// <summary>
        /// Grows by one entry per handled event, in call order, with the game time of the call, so
        /// tests can check count, order, argument and moment together.
        /// </summary>
        public readonly List<(string Method, object? Arg, float At)> Calls = new();
        /// <summary>
        /// When set, _Step destroys its own GameObject, and the Animator with it, while the
        /// animator is still in the middle of raising events.
        /// </summary>
        public bool DestroyOnStep;
        public Action? OnStep;
        /// <summary>
        /// Clips name these handlers as strings, as in AddEvent(at, "_Step"), so they can be
        /// private and have no direct caller. Renaming one means changing those strings too.
        /// </summary>
        private void _Step()
        {
            // Recorded before the hook and the destruction, so the call counts even when one of
            // them upsets the animator.
            Calls.Add(("_Step", null, Time.Now));
            OnStep?.Invoke();
            if (DestroyOnStep) DestroyImmediate(GameObject);
        }
        private void _KickValue(object arg) => Calls.Add(("_KickValue", arg, Time.Now));
        /// <summary>
        /// Leaves no entry in Calls; its test looks for the method name in the debug log instead.
        /// </summary>
        private void _Explode() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// The order matters: when several flags are true the earliest one wins, so "walk" beats
    /// "death". "idle" comes first and is also the state used when no flag is true.
    /// </summary>
    private static readonly string[] Flags = ["idle", "walk", "attack", "death"];

    private static Animator Make(AnimatorController c, out EventReceiver rx)
    {
        // The receiver is in place before the controller is assigned. After the assignment the
        // default state can be read at once, without a frame in between.
        var go = new GameObject("Model");
        rx = go.AddComponent<EventReceiver>();
        var a = go.AddComponent<Animator>();
        a.Controller = c;
        return a;
    }

    private static AnimatorController Character() => AnimatorController.ForCharacter("Maniac", Flags);

    /// <summary>
    /// During a fade this is still the state being left; the target shows up here only once the
    /// fade is over, and until then it is found through GetNextStateInfo.
    /// </summary>
    private static string Current(Animator a, int layer = 0) => a.GetCurrentStateInfo(layer).Name;

    [Fact]
    public void Flags_keep_declaration_order_and_set_only_leaves_one_true()
    {
        var a = Make(Character(), out _);
        Assert.Equal(Flags, a.Parameters);
        a.SetBool("attack", true);
        a.SetBool("death", true);
        a.SetOnly("walk");
        // Reads the flags back in declaration order, so the one true value must stand at index 1,
        // where "walk" is. The two flags set one by one before must have been cleared.
        Assert.Equal(new[] { false, true, false, false }, Flags.Select(a.GetBool).ToArray());
        a.SetOnly("death");
        Assert.Equal(new[] { false, false, false, true }, Flags.Select(a.GetBool).ToArray());

        a.SetOnly("nonsense"); // unknown: all cleared, nothing set, reported
        Assert.All(Flags, f => Assert.False(a.GetBool(f)));
        Assert.True(Debug.Contains("no parameter 'nonsense'"));
    }

    [Fact]
    public void First_true_flag_in_declaration_order_picks_the_state_else_the_default()
    {
        var a = Make(Character(), out _);
        Assert.Equal("idle", Current(a));
        a.SetBool("death", true);
        a.SetBool("walk", true); // declared before death: wins although set later
        Host.RunFor(0.3f);       // past the 0.15 s transition
        Assert.Equal("walk", Current(a));
        // "death" has stayed true underneath all along, so clearing "walk" is enough to bring it
        // up; nothing sets it again.
        a.SetBool("walk", false);
        Host.RunFor(0.3f);
        Assert.Equal("death", Current(a));
        a.SetBool("death", false);
        Host.RunFor(0.3f);
        Assert.Equal("idle", Current(a));
    }

    [Fact]
    public void Play_at_a_normalised_time_and_flags_naming_the_same_state_do_not_restart_it()
    {
        var a = Make(Character(), out _);
        a.SetOnly("walk");
        // Play takes effect at once, while the flag is looked at during the step. As both name
        // "walk", the step must only add its own 1/60 s to 0.6 and neither restart the state nor
        // fade into it.
        a.Play("walk", 0, 0.6f);
        Host.Step();
        var info = a.GetCurrentStateInfo(0);
        Assert.Equal("walk", info.Name);
        Assert.True(info.IsName("walk"));
        Assert.Equal(0.6f + 1f / 60f, info.NormalizedTime, 4);
        Assert.Equal(1f, info.Length);
        Assert.True(info.Loop);
        Assert.False(a.IsInTransition(0));

        a.Speed = 2f;
        Host.RunFor(0.5f);
        // Normalised time counts whole loops instead of wrapping: about 0.617 plus 0.5 s at double
        // speed on a 1 s clip gives about 1.617.
        Assert.InRange(a.GetCurrentStateInfo(0).NormalizedTime, 1.6f, 1.65f); // past 1: one loop done
    }

    [Fact]
    public void Layers_and_has_state()
    {
        var c = new AnimatorController("Hands");
        // No flag is bound to this state; it becomes the layer's starting state by being added
        // first, which the check on layer 0 further down relies on.
        c.AddState("HandsGun", 1f, true);
        c.AddState("pistol", 1f, true);
        c.AddLayer("Top");
        c.AddState("waving", CharacterClips.Wave(), "waving", layer: 1);
        var a = Make(c, out _);
        Assert.Equal(2, a.LayerCount);
        Assert.True(a.HasState(0, Animator.StringToHash("pistol")));
        Assert.False(a.HasState(1, Animator.StringToHash("pistol")));
        Assert.True(a.HasState(1, "waving"));
        // A layer number out of range answers false rather than throwing.
        Assert.False(a.HasState(5, "waving"));
        Assert.Equal(Animator.StringToHash("waving"), Animator.StringToHash("waving"));
        Assert.NotEqual(Animator.StringToHash("walk"), Animator.StringToHash("walkSit"));

        a.Play("waving", -1, 0.5f); // the first layer that has it
        Assert.Equal("waving", Current(a, 1));
        Assert.Equal("HandsGun", Current(a, 0));
        // An unknown state is reported in the log and does not throw.
        a.Play("missing");
        Assert.True(Debug.Contains("no state 'missing'"));
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.01f)]
    public void Cross_fade_reaches_the_target_after_its_seconds(float seconds)
    {
        var c = new AnimatorController("Hands");
        c.AddState("meleeIdle", 1f, true);
        c.AddState("meleeAttack", 0.8f, false);
        var a = Make(c, out _);
        Host.Step();
        a.CrossFade("meleeAttack", seconds);
        Assert.True(a.IsInTransition(0));
        Assert.Equal("meleeAttack", a.GetNextStateInfo(0).Name);
        // Whole frames needed to cover the fade: 0.2 s gives 12, and 0.01 s gives 0.6, rounded up
        // to 1. The small subtraction keeps a product a hair above a whole number from costing an
        // extra frame.
        int frames = (int)MathF.Ceiling(seconds * 60f - 1e-3f);
        Host.RunFrames(frames - 1);
        // With a one-frame fade there is no moment in the middle to look at, because the next step
        // already finishes it.
        if (frames > 1)
        {
            Assert.Equal("meleeIdle", Current(a));
            Assert.True(a.IsInTransition(0));
        }
        Host.Step();
        Assert.Equal("meleeAttack", Current(a));
        Assert.False(a.IsInTransition(0));
        Assert.Equal("", a.GetNextStateInfo(0).Name);
        // The target plays from the start of the fade, so on arrival it has already run for about
        // the fade's length. Multiplying by the 0.8 s clip length turns normalised time back into
        // seconds; the upper bound allows one frame of overshoot.
        Assert.InRange(a.GetCurrentStateInfo(0).NormalizedTime * 0.8f, seconds - 0.001f, seconds + 1f / 60f);
    }

    [Fact]
    public void Cross_fade_to_the_playing_state_restarts_it_and_a_fade_during_a_fade_goes_on_from_the_target()
    {
        var c = new AnimatorController("Hands");
        c.AddState("HandsGun", 1f, true);
        c.AddState("HandsGunShoot", 0.5f, false);
        c.AddState("HandsGunReload", 2f, false);
        var a = Make(c, out _);
        a.CrossFade("HandsGunShoot", 0.1f);
        Host.RunFor(0.3f);
        Assert.Equal("HandsGunShoot", Current(a));
        a.CrossFade("HandsGunShoot", 0.1f);
        Host.RunFor(0.2f);
        Assert.Equal("HandsGunShoot", Current(a));
        // 0.2 s after the restart, a 0.5 s clip stands at 0.4. Had the second fade been ignored,
        // 0.5 s would have passed and the value would be near 1.
        Assert.InRange(a.GetCurrentStateInfo(0).NormalizedTime, 0.35f, 0.45f);

        a.CrossFade("HandsGun", 0.2f);
        Host.RunFor(0.05f);
        a.CrossFade("HandsGunReload", 0.2f);
        // The second fade begins 0.05 s into the first. The interrupted target becomes the current
        // state at once, even though its own fade was only a quarter done.
        Assert.Equal("HandsGun", Current(a));
        Host.RunFor(0.25f);
        Assert.Equal("HandsGunReload", Current(a));
    }

    [Fact]
    public void A_clip_that_ends_goes_on_to_its_next_state()
    {
        var c = new AnimatorController("Hands");
        c.AddState("HandsGun", 1f, true);
        // Next names the state to go to when the clip runs out. At 0.2 s the 0.3 s clip is still
        // playing; by 0.6 s it has ended and the change to "HandsGun" is complete.
        c.AddState("HandsGunShoot", 0.3f, false).Next = "HandsGun";
        var a = Make(c, out _);
        a.Play("HandsGunShoot");
        Host.RunFor(0.2f);
        Assert.Equal("HandsGunShoot", Current(a));
        Host.RunFor(0.4f);
        Assert.Equal("HandsGun", Current(a));
    }

    /// <summary>
    /// A controller whose only state raises "_Step" once per pass, at a time given in seconds from
    /// the clip's start. The state is also the default, so it plays without its flag being set.
    /// </summary>
    private static AnimatorController Stepping(float length = 1f, float at = 0.5f, bool loop = true)
    {
        var c = new AnimatorController("Walker", "walk");
        var clip = new AnimationClip("walk", length, loop).AddEvent(at, "_Step");
        c.AddState("walk", clip, "walk");
        return c;
    }

    [Fact]
    public void An_event_fires_once_per_loop_at_its_time()
    {
        var a = Make(Stepping(), out var rx);
        Host.RunFor(0.45f);
        Assert.Empty(rx.Calls);
        Host.RunFor(0.1f);
        Assert.Single(rx.Calls);
        // The window has room for one frame after 0.5 s, since the event is raised by whichever
        // frame passes its time.
        Assert.InRange(rx.Calls[0].At, 0.49f, 0.52f);
        // 0.55 s plus 2.45 s makes 3.0 s, which passes 1.5 and 2.5 but not 3.5, hence three calls
        // in total.
        Host.RunFor(2.45f); // to 3.0 s
        Assert.Equal(3, rx.Calls.Count);
        Assert.InRange(rx.Calls[1].At, 1.49f, 1.52f);
        Assert.InRange(rx.Calls[2].At, 2.49f, 2.52f);
        Assert.All(rx.Calls, c => Assert.Equal("_Step", c.Method));
    }

    [Theory]
    // one long frame then another: loops crossed give one call each
    [InlineData(0.3f, 0.3f, 0, 1)]
    [InlineData(2.5f, 0.5f, 2, 3)]
    [InlineData(0.7f, 0.0f, 1, 1)]
    [InlineData(10.25f, 0.5f, 10, 11)]
    public void An_event_fires_when_a_long_frame_steps_over_its_time(float first, float second, int afterFirst, int afterSecond)
    {
        var a = Make(Stepping(), out var rx);
        Host.World.Step(first);
        // An event exactly at the end of a frame waits for the next one. A 2.5 s frame covers 0.5
        // and 1.5 and gives 2 calls; the event at 2.5 comes with the following frame and makes 3.
        // A 10.25 s frame covers 0.5 to 9.5 and gives 10.
        Assert.Equal(afterFirst, rx.Calls.Count);
        if (second > 0) Host.World.Step(second);
        Assert.Equal(afterSecond, rx.Calls.Count);
    }

    [Theory]
    // frames that land exactly on the loop boundaries, and one that spans a whole loop
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Events_at_the_start_and_the_end_of_a_loop_fire_once_per_loop_when_frames_land_on_the_boundary(float dt)
    {
        var c = new AnimatorController("Walker", "walk");
        // The end of one pass and the start of the next are the same instant, so the two events
        // use different handlers to be counted apart.
        c.AddState("walk", new AnimationClip("walk", 1f, true).AddEvent(0f, "_KickValue", "start").AddEvent(1f, "_Step"), "walk");
        var a = Make(c, out var rx);
        // Each frame length is a power of two, so the sums stay exact and frames really land on
        // the whole seconds: 24 frames of 0.125 s make 3 s with no rounding.
        for (int i = 0; i < (int)(3f / dt); i++) Host.World.Step(dt);
        Host.World.Step(0.5f); // to 3.5 s: passes start at 0, 1, 2 and 3 and end at 1, 2 and 3
        Assert.Equal(4, rx.Calls.Count(x => x.Method == "_KickValue"));
        Assert.Equal(3, rx.Calls.Count(x => x.Method == "_Step"));
    }

    [Fact]
    public void An_event_at_the_end_of_a_clip_that_goes_on_fires_when_a_frame_lands_on_the_end()
    {
        var c = new AnimatorController("Hands");
        c.AddState("HandsGun", 1f, true);
        c.AddState("HandsGunShoot", new AnimationClip("HandsGunShoot", 0.5f, false).AddEvent(0.5f, "_Step")).Next = "HandsGun";
        var a = Make(c, out var rx);
        a.Play("HandsGunShoot");
        // The second 0.25 s frame lands exactly on the clip's end at 0.5 s. The event there has to
        // fire before Next takes the layer away, and the remaining frames must not fire it again.
        for (int i = 0; i < 8; i++) Host.World.Step(0.25f);
        Assert.Single(rx.Calls);
        Assert.Equal("HandsGun", Current(a));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_handler_that_restarts_or_fades_the_layer_ends_the_pass_it_was_called_from(bool fade)
    {
        var c = new AnimatorController("Walker", "walk");
        c.AddState("walk", new AnimationClip("walk", 1f, true).AddEvent(0.2f, "_Step").AddEvent(0.6f, "_KickValue", "late"), "walk");
        c.AddState("other", 1f, true);
        var a = Make(c, out var rx);
        // Set after Make because the hook needs the animator. It runs inside the event call, so
        // the layer changes while its events are still being gone through.
        rx.OnStep = () => { if (fade) a.CrossFade("other", 0.5f); else a.Play("walk", 0, 0f); };
        Host.World.Step(0.7f); // one frame over both events; the first moves the layer away from the second
        // The late event must stay silent even in the fading case, where "walk" is still the
        // current state. In the restarting case the remaining 0.5 s of the frame is not played on
        // either, or "_Step" at 0.2 would fire twice.
        Assert.Equal(new[] { "_Step" }, rx.Calls.Select(x => x.Method).ToArray());
    }

    [Fact]
    public void Events_of_a_clip_that_does_not_loop_fire_once_and_at_the_very_end()
    {
        var c = new AnimatorController("Kill");
        // The end event is added before the start event, yet the calls must come in order of time,
        // not of adding.
        c.AddState("kill", new AnimationClip("kill", 1f, false).AddEvent(1f, "_Step").AddEvent(0f, "_KickValue", "start"), null);
        var a = Make(c, out var rx);
        Host.RunFor(3f);
        Assert.Equal(new[] { "_KickValue", "_Step" }, rx.Calls.Select(x => x.Method).ToArray());
        Assert.Equal("start", rx.Calls[0].Arg);
        Assert.InRange(rx.Calls[1].At, 0.99f, 1.04f);
    }

    [Fact]
    public void Speed_scales_time_and_events_and_zero_holds()
    {
        var a = Make(Stepping(), out var rx);
        a.Speed = 2f;
        // 2 s at double speed is 4 s of clip time, which passes 0.5, 1.5, 2.5 and 3.5: four calls.
        Host.RunFor(2f);
        Assert.Equal(4, rx.Calls.Count);
        a.Speed = 0f;
        float t = a.GetCurrentStateInfo(0).NormalizedTime;
        Host.RunFor(1f);
        // Compared without tolerance, as zero speed must not move the clock at all.
        Assert.Equal(t, a.GetCurrentStateInfo(0).NormalizedTime);
        Assert.Equal(4, rx.Calls.Count);
    }

    [Fact]
    public void An_event_handler_that_destroys_or_fails_does_not_break_the_frame()
    {
        var a = Make(Stepping(), out var rx);
        rx.DestroyOnStep = true;
        Host.World.Step(5f); // five passes, but the first handler removes the object
        // The variable still holds its reference; the engine's own == reports a destroyed object
        // as null, which a plain reference check would not.
        Assert.True(a == null);
        // The frame after the destruction must also run without touching the removed animator.
        Host.Step();

        var c = new AnimatorController("Bad");
        c.AddState("x", new AnimationClip("x", 0.5f, true).AddEvent(0.1f, "_Explode"));
        var b = Make(c, out _);
        Host.RunFor(1f);
        Assert.True(Debug.Contains("'_Explode'"));
        // The exception is caught and logged, and time goes on: 1 s on a 0.5 s loop is about 2
        // passes. A clock stopped by the first failure would stand near 0.2.
        Assert.True(b.GetCurrentStateInfo(0).NormalizedTime > 1.9f);
    }

    [Fact]
    public void Animator_on_an_inactive_object_stands_still()
    {
        var a = Make(Stepping(), out var rx);
        a.GameObject.SetActive(false);
        Host.RunFor(2f);
        Assert.Empty(rx.Calls);
        Assert.Equal(0f, a.GetCurrentStateInfo(0).NormalizedTime);
        a.GameObject.SetActive(true);
        // Time carries on from 0 rather than catching up the 2 s spent inactive, so 0.6 s passes
        // the event at 0.5 just once.
        Host.RunFor(0.6f);
        Assert.Single(rx.Calls);
    }

    [Fact]
    public void Pose_turns_the_bones_of_a_box_character()
    {
        var model = ModelBuilder.BoxCharacter("Grandpa", Color.Gray, Color.White, Color.Black);
        var a = model.AddComponent<Animator>();
        a.Controller = Character();
        a.SetOnly("walk");
        a.Play("walk", 0, 0.25f - 1f / 60f);
        Host.RunFor(0.3f); // the flag choice equals the state playing: no fade
        // Puts the clip at exactly a quarter of its loop, and the pose is sampled without a frame
        // in between, so no extra time blurs the expected angles.
        a.Play("walk", 0, 0.25f);
        var pose = a.SamplePose();
        Assert.Equal(-25f, Pitch(pose[CharacterBones.LegL]), 2);
        Assert.Equal(25f, Pitch(pose[CharacterBones.LegR]), 2);
        // A frame of no length writes the pose to the transforms without moving the clock, so the
        // bone must match the sampled value.
        Host.World.Step(0f);
        Assert.Equal(-25f, Pitch(model.Transform.FindDeep(CharacterBones.LegL)!.LocalRotation), 2);

        a.SetOnly("death");
        // Long enough for both the change of state and the fall itself to finish.
        Host.RunFor(2f);
        Assert.Equal("death", Current(a));
        Assert.Equal(-90f, Pitch(model.Transform.FindDeep(CharacterBones.Root)!.LocalRotation), 1);
        // lying down: nothing higher than half a metre
        Assert.True(model.GetComponentsInChildren<MeshRenderer>().Max(r => r.WorldBounds.Max.Y) < 0.5f);

        // idle keys no root: it must stand up again rather than keep the last turn
        a.SetOnly("idle");
        Host.RunFor(0.5f);
        Assert.Equal(0f, Pitch(model.Transform.FindDeep(CharacterBones.Root)!.LocalRotation), 1);
    }

    [Fact]
    public void Pose_blends_during_a_fade_and_upper_layers_override_their_bones()
    {
        var c = new AnimatorController("C");
        c.AddState("stand", new AnimationClip("stand", 1f, true).Key("LegL", 0f, new Vector3(0, 0, 0)).Key("ArmR", 0, new Vector3(-10, 0, 0)));
        c.AddState("sit", new AnimationClip("sit", 1f, true).Key("LegL", 0f, new Vector3(-90, 0, 0)));
        var top = c.AddLayer("Top");
        top.Weight = 0.5f;
        c.AddState("raise", new AnimationClip("raise", 1f, true).Key("ArmR", 0f, new Vector3(-90, 0, 0)), layer: 1);
        var a = Make(c, out _);
        // The object has no bones; the blend is read from SamplePose alone.
        a.ApplyPose = false;
        a.CrossFade("sit", 1f, 0);
        // Half of a 1 s fade, so both states count equally: LegL between 0 and -90 gives -45.
        Host.World.Step(0.5f);
        var pose = a.SamplePose();
        Assert.Equal(-45f, Pitch(pose["LegL"]), 1);
        // below: -10 fading to unturned (sit keys no arm) gives -5; above -90 at half weight
        Assert.Equal(-47.5f, Pitch(pose["ArmR"]), 1);
    }

    [Fact]
    public void Each_model_poses_its_own_bones_one_added_later_is_posed_from_then_on_and_a_faded_in_bone_blends_from_rest()
    {
        // two models share one controller; only the second has the arm, and the first gets its tail later
        var c = new AnimatorController("Shared");
        c.AddState("stand", new AnimationClip("stand", 1f, true).Key("Leg", 0f, new Vector3(-30, 0, 0)));
        c.AddState("wave", new AnimationClip("wave", 1f, true).Key("Leg", 0f, new Vector3(-30, 0, 0)).Key("Arm", 0f, new Vector3(-80, 0, 0)).Key("Tail", 0f, new Vector3(0, 40, 0)));
        Transform Bone(GameObject model, string name)
        {
            var b = new GameObject(name);
            b.Transform.SetParent(model.Transform, false);
            // The 10° roll is a rest turn that no clip knows about. It shows whether a pose is
            // laid over the rest turn or wrongly replaces it.
            b.Transform.LocalRotation = Mathx.Euler(0, 0, 10);
            return b.Transform;
        }
        var first = new GameObject("First");
        var firstLeg = Bone(first, "Leg");
        var second = new GameObject("Second");
        var secondLeg = Bone(second, "Leg");
        var arm = Bone(second, "Arm");
        // Multiplying a bone's rotation by the conjugate of this takes the rest turn off again and
        // leaves only what the clip added.
        var rest = Mathx.Euler(0, 0, 10);
        var a = first.AddComponent<Animator>();
        var b2 = second.AddComponent<Animator>();
        a.Controller = b2.Controller = c;
        b2.CrossFade("wave", 1f, 0);
        Host.World.Step(0.5f);
        // the arm fades in from rest: half of -80 over its rest turn
        Assert.Equal(-40f, Pitch(Quaternion.Conjugate(rest) * arm.LocalRotation), 1);
        Assert.Equal(-30f, Pitch(Quaternion.Conjugate(rest) * secondLeg.LocalRotation), 1);
        Assert.Equal(-30f, Pitch(Quaternion.Conjugate(rest) * firstLeg.LocalRotation), 1);
        a.Play("wave", 0);
        Host.World.Step(0.1f);
        // Created while the animator is already playing "wave", and the controller is not assigned
        // again: the next frame has to find the new bone by itself.
        var tail = Bone(first, "Tail");
        Host.World.Step(0.1f);
        // The tail turns about Y, so Pitch cannot measure it. A dot product near 1 means the two
        // rotations are the same.
        Assert.True(Quaternion.Dot(tail.LocalRotation, rest * Mathx.Euler(0, 40, 0)) > 0.9999f, $"tail {tail.LocalRotation}");
    }

    [Fact]
    public void A_copied_animator_plays_on_its_own()
    {
        var a = Make(Character(), out _);
        a.SetOnly("walk");
        Host.RunFor(0.5f);
        var copy = EngineObject.Instantiate(a.GameObject).GetComponent<Animator>()!;
        Assert.True(copy.GetBool("walk"));
        // Changes only the copy. The original must keep its own flag and state although both came
        // from the same controller.
        copy.SetOnly("attack");
        Assert.True(a.GetBool("walk"));
        Host.RunFor(0.5f);
        Assert.Equal("attack", Current(copy));
        Assert.Equal("walk", Current(a));
    }

    [Theory]
    // look point relative to the head; expected head forward yaw and pitch (positive looks down)
    [InlineData(1f, 0f, 10f, 5.71f, 0f)]
    [InlineData(10f, 0f, 0f, 70f, 0f)]     // straight right: held at the yaw limit
    [InlineData(-10f, 0f, 10f, -45f, 0f)]
    [InlineData(0f, -10f, 10f, 0f, 40f)]   // 45° down: held at the pitch limit
    public void Head_turns_towards_a_look_point_within_limits(float x, float y, float z, float yaw, float pitch)
    {
        var model = ModelBuilder.BoxCharacter("Maniac", Color.Gray, Color.White, Color.Black);
        var a = model.AddComponent<Animator>();
        a.Controller = Character();
        var head = model.Transform.FindDeep(CharacterBones.Head)!;
        Host.Step();
        a.SetLookAtPosition(head.Position + new Vector3(x, y, z));
        // A single frame is enough for the whole turn; the head does not ease towards the point.
        Host.Step();
        var f = head.Forward;
        // Yaw is measured from +z and is positive to the right, so 1 m aside at 10 m ahead is
        // atan(0.1), or 5.71°. Angles need to agree only to the nearest degree.
        Assert.Equal(yaw, MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg, 0);
        Assert.Equal(pitch, -MathF.Asin(f.Y) * Mathx.Rad2Deg, 0);
        a.ClearLookAt();
        Host.Step();
        // A distance of 0.1 between unit vectors is a little under 6°, so the head must be nearly
        // straight again one frame after the point is cleared.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), head.Forward) < 0.1f);
    }

    [Fact]
    public void Changing_the_controller_keeps_flags_by_name()
    {
        var a = Make(Character(), out _);
        a.SetOnly("attack");
        // "attack" moves from index 2 to index 1. Values carried over by position would leave it
        // false, so they must follow the name.
        a.Controller = AnimatorController.ForCharacter("Other", "walk", "attack");
        Assert.Equal(new[] { "walk", "attack" }, a.Parameters);
        Assert.False(a.GetBool("walk"));
        Assert.True(a.GetBool("attack"));
    }

    [Fact]
    public void A_controller_filled_in_after_it_was_given_is_taken_in()
    {
        var c = new AnimatorController("Late");
        // The controller is still empty here. States, flags and a second layer arrive afterwards,
        // and the animator has to notice them without a new assignment.
        var a = Make(c, out _);
        c.AddState("idle", CharacterClips.Idle(), "idle");
        c.AddState("walk", CharacterClips.Walk(), "walk");
        c.AddLayer("Top");
        c.AddState("waving", CharacterClips.Wave(), "waving", layer: 1);
        a.SetOnly("walk");
        Assert.Equal(new[] { false, true, false }, a.Parameters.Select(a.GetBool).ToArray());
        Assert.Equal(2, a.LayerCount);
        Assert.True(a.HasState(1, "waving"));
        Host.RunFor(0.3f);
        Assert.Equal("walk", Current(a));
    }

    private static float Pitch(Quaternion q)
    {
        // Brings angles above 180° to their negative equal, so 335° reads as -25° and can be
        // compared with the signed angles in the clips.
        var e = Mathx.ToEuler(q).X;
        return e > 180f ? e - 360f : e;
    }
}
