/*
 * Drives the player with keys, mouse and touches and checks how movement, look, the use ray and
 * animation respond as simulated time passes. A test on the player calls Room first, optionally
 * with a callback that adds solids or zones, then feeds input and advances time with Host.Step,
 * Host.RunFor or Host.RunUntil. The expected numbers rest on one motion model: walking at 4 units
 * a second, a jump speed of 6.5 and a gravity of twice 9.81. Game state such as health, pause and
 * player state is static on Kivamet, so tests set and read it there. Engine objects are asserted
 * as booleans because a destroyed one converts to false while a variable still refers to it.
 */
using Engine;
using Game;

namespace Game.Tests.Characters;

public class ControllerTests : PlayerTest
{
    [Fact]
    public void The_player_starts_above_the_spawn_marker_lands_and_stands_on_the_floor()
    {
        Room();
        Assert.True(Player.m_CharacterController!.IsGrounded);
        // The body's origin rests slightly below zero, so this range also serves as the mark for
        // standing on the floor in later tests.
        Assert.InRange(Player.Transform.Position.Y, -0.12f, -0.05f);
        Assert.Equal(100, Kivamet._LifesFull);
        Assert.True(BotHelper.instance);
        Assert.Contains(Player, Kivamet._BotsOnScene!);
    }

    [Fact]
    public void Walking_stops_at_a_wall_and_climbs_a_step_but_not_a_higher_one()
    {
        // The wall's near face is at z = 3.0, since its centre is 3.1 and its depth 0.2. The
        // step's top is at 0.2 + 0.2 = 0.4 and the block's at 0.6, and both span z from 1 to 2, to
        // the left and right of the straight path to the wall.
        Room(() =>
        {
            Solid("Wall", new Vector3(0, 1.5f, 3.1f), new Vector3(6, 3, 0.2f));
            Solid("Step", new Vector3(-2, 0.2f, 1.5f), new Vector3(1, 0.4f, 1));
            Solid("Block", new Vector3(2, 0.3f, 1.5f), new Vector3(1, 0.6f, 1));
        });
        // Two seconds at 4 units a second would cover 8 units, so a stop near 2.7 can come only
        // from the wall. The gap to its face at 3.0 is the body's own thickness.
        Hold(KeyCode.W, 2f);
        Assert.InRange(Player.Transform.Position.Z, 2.6f, 2.72f);
        Assert.Equal(0f, Player.Transform.Position.X, 2);

        Player._SetPosition(new Vector3(-2, 0, 0));
        Host.RunFor(0.5f);
        // 0.45 s of walking covers about 1.8 units, which ends over the step (z from 1 to 2). A
        // longer hold would carry the player off its far side and back to the floor.
        Hold(KeyCode.W, 0.45f);
        Assert.InRange(Player.Transform.Position.Y, 0.25f, 0.32f);   // on the 0.4 step (feet 0.1 under the body's origin)

        Player._SetPosition(new Vector3(2, 0, 0));
        Host.RunFor(0.5f);
        Hold(KeyCode.W, 0.45f);
        Assert.True(Player.Transform.Position.Z < 1.0f);              // 0.6 is above the 0.45 step offset
        Assert.InRange(Player.Transform.Position.Y, -0.12f, -0.05f);
    }

    /// <summary>
    /// Steps 90 frames, about 1.5 s, and returns the greatest height seen. A jump lasts about 2 x
    /// 6.5 / 19.62 = 0.66 s, so the player has also landed when this returns, which the caller's
    /// grounded check relies on.
    /// </summary>
    private float Apex()
    {
        float top = Player.Transform.Position.Y;
        for (int i = 0; i < 90; i++)
        {
            Host.Step();
            top = MathF.Max(top, Player.Transform.Position.Y);
        }
        return top;
    }

    [Fact]
    public void Space_jumps_only_from_the_ground_and_a_press_in_the_air_is_lost()
    {
        Room();
        float floor = Player.Transform.Position.Y;
        Tap(KeyCode.Space);
        Assert.True(Player.isJumping);
        // a press on the way up is dropped, so the jump is no higher
        Host.RunFor(0.2f);
        Tap(KeyCode.Space);
        float top = Apex();
        // Height is v² / 2g with doubled gravity: 42.25 / 39.24 is about 1.08 units. The range is
        // wider below, because stepping in frames can miss the exact top.
        float expected = 6.5f * 6.5f / (2f * 9.81f * 2f);
        Assert.InRange(top - floor, expected - 0.15f, expected + 0.1f);
        Assert.True(Player.m_CharacterController!.IsGrounded);
        Assert.False(Player.isJumping);
        Assert.False(ButtobJump.instance!._clickJump);
    }

    [Fact]
    public void Two_clicks_within_a_tenth_of_a_second_give_one_jump_and_the_pause_gives_none()
    {
        Room();
        var button = ButtobJump.instance!;
        button._Click();
        // The flag is cleared by hand so that the next assertion shows whether the second click
        // set it again.
        button._clickJump = false;
        Host.RunFor(0.05f);
        button._Click();
        Assert.False(button._clickJump);
        // This makes 0.11 s since the accepted click but 0.06 s since the refused one. The last
        // click below succeeds at this same moment, so neither the refused click nor the paused
        // one restarts the interval.
        Host.RunFor(0.06f);
        Kivamet._GamePause = true;
        button._Click();
        Assert.False(button._clickJump);
        Kivamet._GamePause = false;
        button._Click();
        Assert.True(button._clickJump);
    }

    [Fact]
    public void A_ceiling_closer_than_the_head_ray_cancels_a_jump_at_once()
    {
        // The ceiling's underside is at 2.15 - 0.05 = 2.1, low enough for the upward check to end
        // the jump in the frame that starts it.
        Room(() => Solid("Ceiling", new Vector3(0, 2.15f, 0), new Vector3(4, 0.1f, 4)));
        Tap(KeyCode.Space);
        Assert.False(Player.isJumping);
        Assert.True(Player.moveDirection.Y <= 0f);
    }

    /// <summary>
    /// The time in the air is the square root of 2h / 19.62: 4 units give 0.64 s, under the free
    /// second, and 22.1 give 1.5 s, so half a second is charged at 30 a second. One point either
    /// way is allowed, as the time is counted in whole frames.
    /// </summary>
    [Theory]
    [InlineData(4f, 0)]        // about 0.64 s in the air
    [InlineData(22.1f, 15)]    // about 1.5 s in the air: (1.5 - 1) x 30
    public void A_fall_longer_than_a_second_costs_thirty_health_per_second_beyond_it(float height, int cost)
    {
        Room();
        Player._SetPosition(new Vector3(0, height, 0));
        Host.RunFor(2.5f);
        Assert.InRange(100 - Kivamet._LifesFull, Math.Max(0, cost - 1), cost + 1);
        Assert.Equal(0f, Player.airTime);
    }

    [Fact]
    public void A_player_fallen_out_of_the_world_is_put_back_above_the_spawn_without_the_fall_counted()
    {
        Room();
        Player._SetPosition(new Vector3(30, -60f, 30));   // beyond the floor's edge
        // Falling 40 units from rest takes about 2 s, long enough to cost about 30 health if the
        // time in the air were kept through the reset.
        Assert.True(Host.RunUntil(() => Player.Transform.Position.Y < -100f, 5f));
        Kivamet._GamePause = true;
        Host.Step();
        Assert.True(Player.Transform.Position.Y < -100f);   // the reset waits while the look waits
        Kivamet._GamePause = false;
        Host.Step();
        Assert.InRange(Player.Transform.Position.Y, 1.2f, 1.31f);
        Assert.Equal(new Vector2(0, 0), new Vector2(Player.Transform.Position.X, Player.Transform.Position.Z));
        Host.RunFor(1f);
        Assert.True(Player.m_CharacterController!.IsGrounded);
        Assert.Equal(100, Kivamet._LifesFull);   // two seconds of falling, none of it charged at the spawn
    }

    [Fact]
    public void The_use_hint_shows_while_aiming_at_a_container_and_not_over_the_backpack_window()
    {
        Room(() =>
        {
            // The cupboard's front face is at z = 1.35 and its centre near eye height, so the view
            // meets it without turning.
            var box = Solid("Cupboard", new Vector3(0, 1.4f, 1.6f), new Vector3(1, 1, 0.5f));
            box.AddComponent<UniversalOpenObject>();
        });
        var hint = CanvasControll.instance!._helpButtonClick!;
        Host.Step();
        Assert.True(hint.ActiveInHierarchy);
        Tap(KeyCode.Q);
        Host.Step();
        Assert.True(BackPack.instance);
        Assert.False(hint.ActiveInHierarchy);
        Tap(KeyCode.Q);
        // Closing the window takes some time, so the hint is checked after a short wait, not in
        // the next frame.
        Host.RunFor(0.3f);
        Assert.False(BackPack.instance);
        Assert.True(hint.ActiveInHierarchy);
    }

    /// <summary>
    /// Complements the paused case above: an open window that does not pause the game must hold
    /// back the look but not the reset after a fall.
    /// </summary>
    [Fact]
    public void A_player_who_walks_off_the_edge_with_the_hat_shop_open_is_still_brought_back()
    {
        Room(() =>
        {
            // the hat counter's mat at the floor's far edge; its window leaves the game running
            var zone = new GameObject("HatZone");
            // The trigger spans z from 18.65 to 19.95, so the player crosses it about 4.7 s into
            // the walk and, with W still held, goes on over the edge.
            zone.Transform.Position = new Vector3(0, 1, 19.3f);
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1.3f, 2, 1.3f);
            zone.AddComponent<WindowZone>().Path = CanvasHats.PathWindow;
        });
        InputFeed.KeyDown(KeyCode.W);
        Assert.True(Host.RunUntil(() => CanvasHats.instance, 10f), "the hat window did not open");
        Assert.False(Kivamet._GamePause);
        Assert.True(Host.RunUntil(() => Player.Transform.Position.Y < -50f, 10f), "the player did not walk off the edge");
        var view = Player.Transform.Rotation;
        InputFeed.MouseDelta(new Vector2(40f, 0f));   // the free cursor over the window turns nothing
        Assert.True(Host.RunUntil(() => Player.Transform.Position.Y > 0f, 5f), "the fall was not reset");
        InputFeed.KeyUp(KeyCode.W);
        Assert.True(CanvasHats.instance);
        Assert.Equal(view, Player.Transform.Rotation);
        Assert.InRange(Player.Transform.Position.Y, 1.2f, 1.31f);
    }

    [Fact]
    public void The_mouse_turns_three_degrees_per_unit_and_the_pitch_stops_at_eighty()
    {
        Room();
        InputFeed.MouseDelta(new Vector2(10f, 0f));   // one unit of "Mouse X"
        Host.Step();
        // The wanted angle changes in the frame of the input, while the body turns towards it over
        // later frames. The transform is therefore read only after 0.3 s, and with less precision.
        Assert.Equal(3f, Player.bodyRotationX, 3);
        Host.RunFor(0.3f);
        Assert.Equal(3f, Player.Transform.EulerAngles.Y, 1);

        Kivamet._Setup_Sensitivity = 2f;
        // 1000 pixels are 100 units, or 300 degrees even at sensitivity 1, so the limit of 80
        // decides the result. The next move is larger still, to cross the whole range to -80.
        InputFeed.MouseDelta(new Vector2(0f, 1000f));
        Host.Step();
        Assert.Equal(80f, Player.camRotationY);
        InputFeed.MouseDelta(new Vector2(0f, -5000f));
        Host.Step();
        Assert.Equal(-80f, Player.camRotationY);
        Host.RunFor(0.5f);
        // Looking straight down would give -1 and 80 degrees gives about -0.985. The looser bound
        // leaves room for the camera's smooth approach.
        Assert.True(Vector3.Dot(Player._cameraR!.Forward, Vector3.UnitY) < -0.97f);   // looking down 80 degrees
    }

    [Fact]
    public void On_phones_a_frame_of_full_look_stick_turns_thirty_degrees_and_a_still_finger_nothing()
    {
        Room(device: "mobile");
        var stick = Player.MoveJoystick2!;
        var centre = stick.RectTransform.ScreenRect.Center;
        InputFeed.TouchBegin(1, centre);
        Host.Step();
        InputFeed.TouchMove(1, centre + new Vector2(400f, 0f));
        Host.Step();
        Assert.Equal(30f, Player.bodyRotationX, 2);
        // The finger stays down at full deflection for two more frames and the angle holds, so the
        // stick turns the view by its change and not by the position held.
        Host.Step();
        Host.Step();
        Assert.Equal(30f, Player.bodyRotationX, 2);
        InputFeed.TouchEnd(1);
        Host.Step();
    }

    /// <summary>
    /// The rows mark the edges: 20 already counts as hungry or thirsty while 21 does not, and a
    /// heavy load counts only with the mass rule on. The halvings multiply, so hungry and heavy
    /// gives 0.5 x 0.5 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 0, false, 1f)]
    [InlineData(20, 100, 0, false, 0.5f)]
    [InlineData(100, 20, 0, false, 0.5f)]
    [InlineData(21, 21, 0, false, 1f)]
    [InlineData(100, 100, 150000, false, 1f)]
    [InlineData(100, 100, 150000, true, 0.5f)]
    [InlineData(15, 100, 150000, true, 0.25f)]
    public void Speed_halves_when_hungry_or_thirsty_and_again_when_the_backpack_is_heavy(int food, int water, int grams, bool massRule, float factor)
    {
        // The hook is static and would outlive this test, so it is put back in the finally block
        // even when an assertion fails.
        var previous = PlayerHooks.BackPackMass;
        try
        {
            PlayerHooks.BackPackMass = () => grams;
            SetupMain._considerMassBackPack = massRule;
            Room();
            Kivamet._Food = food;
            Kivamet._Water = water;
            InputFeed.KeyDown(KeyCode.W);
            Host.RunFor(0.2f);
            var v = Player.moveDirection;
            // The vertical part is left out because gravity changes it regardless of walking
            // speed.
            Assert.Equal(4f * factor, new Vector2(v.X, v.Z).Length(), 3);
        }
        finally { PlayerHooks.BackPackMass = previous; }
    }

    [Fact]
    public void Seated_the_player_passes_under_a_low_shelf_and_cannot_stand_up_beneath_it()
    {
        // The shelf's underside is at 1.1, below the standing height of 1.6, and it covers z from
        // 2 to 4.
        Room(() => Solid("Shelf", new Vector3(0, 1.15f, 3f), new Vector3(3, 0.1f, 2)));
        Hold(KeyCode.W, 1f);
        Assert.True(Player.Transform.Position.Z < 2f);       // standing, the shelf stops the body

        Tap(KeyCode.C);
        // State 0 is seated and 1 is standing. The camera height moves with it, from 1.42 down to
        // 0.8.
        Assert.Equal(0, Player._StateSitUp);
        Assert.Equal(0.8f, Player._cameraR!.LocalPosition.Y, 3);
        InputFeed.KeyDown(KeyCode.W);
        Host.Step();
        Assert.Equal(4f / 3f, new Vector2(Player.moveDirection.X, Player.moveDirection.Z).Length(), 3);
        // At 4 / 3 units a second, 1.1 s covers about 1.5 units, which takes the player from the
        // shelf's edge to beneath it without coming out beyond.
        Host.RunFor(1.1f);
        InputFeed.KeyUp(KeyCode.W);
        Host.Step();
        Assert.InRange(Player.Transform.Position.Z, 2.3f, 3.7f);   // under the shelf

        Tap(KeyCode.C);
        Assert.Equal(0, Player._StateSitUp);                  // the ceiling keeps the player down, silently
        // Another 2 units of seated walking bring the player out past z = 4, where there is room
        // to stand.
        Hold(KeyCode.W, 1.5f);
        Tap(KeyCode.C);
        Assert.Equal(1, Player._StateSitUp);
        Assert.Equal(1.42f, Player._cameraR.LocalPosition.Y, 3);
        Assert.Equal(1.6f, Player.m_CharacterController!.Height);
    }

    /// <summary>
    /// Puts a usable crate straight ahead of the camera. The distance is measured to its near face,
    /// so half its depth, 0.25, is added to find the centre.
    /// </summary>
    private interactableObject Crate(float distance, bool viewed = false)
    {
        var cam = Player._cameraR!.Position;
        var go = Solid("Crate", new Vector3(cam.X, cam.Y, cam.Z + distance + 0.25f), new Vector3(0.5f, 0.5f, 0.5f));
        var use = go.AddComponent<UseProbe>();
        use._MeshRenderer = go.GetComponent<Renderer>();
        use.Viewed = viewed;
        Host.Step();
        return use;
    }

    /// <summary>
    /// Counts calls of _Action, so a test can tell one use from none or several.
    /// </summary>
    private sealed class UseProbe : interactableObject
    {
        public int Used;
        public override void _Action() => Used++;
    }

    [Theory]
    [InlineData(2.9f, false, true)]
    [InlineData(2.9f, true, true)]
    [InlineData(3.1f, false, false)]
    public void The_use_ray_reaches_three_metres_outlines_white_or_red_and_E_acts(float distance, bool viewed, bool reached)
    {
        Room();
        var crate = (UseProbe)Crate(distance, viewed);
        Host.Step();
        Assert.Equal(reached, (bool)crate._Outline);
        Assert.Equal(reached, CanvasControll.instance!._helpButtonClick!.ActiveSelf);
        Tap(KeyCode.E);
        Assert.Equal(reached ? 1 : 0, crate.Used);
        if (!reached) return;
        Assert.Equal(viewed ? new Color(1, 0, 0, 1) : new Color(1, 1, 1, 1), crate._Outline!.Color);

        // looking away: the highlight stays 0.2 s, then goes
        InputFeed.MouseDelta(new Vector2(300f, 0f));
        Host.RunFor(0.1f);
        Assert.False(CanvasControll.instance._helpButtonClick.ActiveSelf);
        Assert.True(crate._Outline);
        Host.RunFor(0.15f);
        Assert.False(crate._Outline);
    }

    [Fact]
    public void On_phones_the_highlight_pass_outlines_for_five_seconds_without_refreshing()
    {
        Room(device: "mobile");
        var crate = Crate(2f);
        Host.RunFor(0.2f);
        var first = crate._Outline;
        Assert.True(first);
        Host.RunFor(4.7f);
        // At 4.9 s it is still the very same outline object. The last check looks at that object
        // and not at the crate's field, so it holds even if a later pass attaches a new outline.
        Assert.True(first == crate._Outline);
        Host.RunFor(0.4f);
        Assert.False(first);
    }

    [Fact]
    public void Climbing_turns_forwards_into_up_without_gravity_and_a_teleport_ends_it()
    {
        Room();
        // Climbing is switched on directly. Half a second at 4 units a second then gives about 2
        // units of height, and z staying at 0 shows that forward motion was redirected, not added
        // to.
        Player.isClimbing = true;
        float y = Player.Transform.Position.Y;
        Hold(KeyCode.W, 0.5f);
        Assert.InRange(Player.Transform.Position.Y - y, 1.8f, 2.1f);   // 4 units a second upwards
        Assert.Equal(0f, Player.Transform.Position.Z, 2);
        Assert.Equal(0f, Player.airTime);
        Host.RunFor(0.5f);
        Assert.InRange(Player.Transform.Position.Y - y, 1.8f, 2.1f);   // hanging on: no fall
        Player._SetPosition(new Vector3(0, 0.5f, 0));
        Assert.False(Player.isClimbing);
    }

    [Fact]
    public void One_navigation_proxy_follows_the_player_to_every_new_place()
    {
        Room();
        var proxy = BotHelper.instance!;
        // A second proxy removes itself by the next step and leaves the first as the instance.
        var second = Resources.Spawn(FPSController.PathBotHelper)!;
        Host.Step();
        Assert.False(second);
        Assert.True(proxy == BotHelper.instance);
        Player._SetPosition(new Vector3(4, 0, 2));
        // No step comes between the move and this check, so the proxy must be moved within
        // _SetPosition itself.
        Assert.Equal(new Vector3(4, 0, 2), proxy.Transform.Position);
        Player._SetSpawn();
        Assert.Equal(new Vector3(0, 1, 0), proxy.Transform.Position);
    }

    [Fact]
    public void While_dead_the_keys_do_not_move_the_player()
    {
        Room();
        Kivamet._StatePlayer = StatePlayerConst._Death;
        var before = Player.Transform.Position;
        Hold(KeyCode.W, 0.5f);
        Assert.Equal(before.Z, Player.Transform.Position.Z, 3);
        Assert.Equal(0, Player.StateW);
    }

    [Fact]
    public void Idle_and_walk_take_their_armed_flags_while_a_tool_is_held()
    {
        Room();
        var anim = Player._Animator!;
        Assert.True(anim.GetBool("idle"));
        Player._valueTool!._name = "axe";
        // The armed variant is picked when the requested animation changes, not when the tool
        // does. A tool taken while idle therefore leaves idle set until walking is requested, and
        // AnimT2 keeps the requested name, not the armed flag.
        Host.Step();
        Assert.True(anim.GetBool("idle"));     // the asked name did not change
        InputFeed.KeyDown(KeyCode.W);
        Host.Step();
        Assert.True(anim.GetBool("walkWeapon"));
        Assert.False(anim.GetBool("walk"));
        Assert.Equal("walk", Player.AnimT2);
    }

    [Fact]
    public void A_tilt_shake_of_three_degrees_swings_plus_three_minus_two_plus_one_then_settles()
    {
        var go = new GameObject("Cam");
        var shake = go.AddComponent<CameraShakeTilt>();
        Host.Step();
        shake.TriggerShake(3f, 0.05f);
        // The signed swing is angle times coefficient. It is sampled before the first step and
        // then recorded only when it changes, so the list holds one entry per swing however many
        // frames each lasts.
        var swings = new List<float> { shake.tiltAngle * shake.Coeff };
        while (shake.isShake)
        {
            float before = shake.tiltAngle * shake.Coeff;
            Host.Step();
            if (shake.isShake && shake.tiltAngle * shake.Coeff != before) swings.Add(shake.tiltAngle * shake.Coeff);
        }
        Assert.Equal(new[] { 3f, -2f, 1f, 0f }, swings.Take(4));
        Assert.Equal(0f, shake.tiltAngle);
    }
}
