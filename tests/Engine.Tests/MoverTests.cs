/*
 * Tests movement and physics in small scenes built from boxes and a floor. The character
 * controller moves when Move is called, which Walk does once per frame, while rigid bodies and
 * vehicles move as the host steps. Expected positions follow from the geometry, such as a wall's
 * near face less the body's radius. Contact and trigger calls go to a static journal that tests
 * clear before relying on it.
 */
using Engine;

namespace Engine.Tests;

public class CharacterControllerTests : PhysicsTest
{
    /// <summary>
    /// The centre lies at half the height (0.8 of 1.6), so the transform's position is at the feet
    /// and y = 0 means standing on the floor. Layer 8 matters to the tests that mask or ignore
    /// layers.
    /// </summary>
    private CharacterController Player(Vector3 feet, float stepOffset = 0.5f)
    {
        var go = new GameObject("Player") { Tag = "Player", Layer = 8 };
        go.Transform.Position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.Height = 1.6f; cc.Radius = 0.3f; cc.Center = new Vector3(0, 0.8f, 0);
        cc.StepOffset = stepOffset;
        return cc;
    }

    /// <summary>Walks like the player does: horizontal speed, y velocity kept negative by gravity on the ground.</summary>
    private void Walk(CharacterController cc, Vector3 velocity, float seconds)
    {
        float vy = 0;
        for (float t = 0; t < seconds; t += Host.FrameTime)
        {
            // The step comes first so that DeltaTime belongs to the frame being moved.
            Host.Step();
            vy += Physics.Gravity.Y * 2 * Time.DeltaTime;
            cc.Move(new Vector3(velocity.X, vy, velocity.Z) * Time.DeltaTime);
            // On the ground the fall speed is held at -2 or slower. It must not drop to zero,
            // since a slight downward push keeps the ground contact alive; without the limit it
            // would grow with every frame spent standing.
            if (cc.IsGrounded) vy = MathF.Max(vy, -2f);
        }
    }

    /// <summary>
    /// IsGrounded describes the latest Move, not the current surroundings. It is therefore false
    /// after a short drop from 3 m and turns false again straight after the upward move, with no
    /// step in between.
    /// </summary>
    [Fact]
    public void Falls_lands_and_reports_ground_from_the_last_move()
    {
        Floor();
        var cc = Player(new Vector3(0, 3, 0));
        cc.Move(new Vector3(0, -0.1f, 0));
        Assert.False(cc.IsGrounded);
        Walk(cc, Vector3.Zero, 1.5f);
        Assert.True(cc.IsGrounded);
        Assert.Equal(0f, cc.Transform.Position.Y, 2);
        Assert.True((cc.CollisionFlags & CollisionFlags.Below) != 0);

        cc.Move(new Vector3(0, 0.5f, 0)); // a jump leaves the ground
        Assert.False(cc.IsGrounded);
        Assert.Equal(0.5f, cc.Transform.Position.Y, 2);
    }

    [Fact]
    public void Slides_along_a_wall_it_walks_into_at_an_angle()
    {
        Floor();
        Box("Wall", new Vector3(0, 1, 3), new Vector3(20, 2, 0.2f));
        var cc = Player(new Vector3(0, 0, 0));
        // A speed of 4 at 45 degrees is about 2.83 along each axis, or 5.7 m in two seconds. Z is
        // stopped at the wall, and X must still pass 4, which fails if the wall kills the whole
        // movement.
        Walk(cc, Vector3.Normalize(new Vector3(1, 0, 1)) * 4f, 2f);
        var p = cc.Transform.Position;
        // The wall's near face is at 3 - 0.1 = 2.9, and less the radius of 0.3 the centre stops at
        // 2.6. The range allows a gap of 0.02 but almost no overlap.
        Assert.InRange(p.Z, 3 - 0.1f - 0.3f - 0.02f, 3 - 0.1f - 0.3f + 0.001f); // touching, not inside
        Assert.True(p.X > 4f, $"slid along the wall: {p}");
        Assert.Equal(0f, p.Y, 2);
        Assert.True(cc.IsGrounded);
    }

    /// <summary>
    /// The two heights lie on either side of the 0.5 step offset, so 0.4 is climbed and 0.6 acts as
    /// a wall.
    /// </summary>
    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.6f, false)]
    public void Climbs_steps_up_to_its_step_offset(float stepHeight, bool climbs)
    {
        Floor();
        // Centred at z = 7 with a depth of 10, the step begins at z = 2. A blocked player
        // therefore stops at 2 - 0.3 = 1.7.
        Box("Step", new Vector3(0, stepHeight / 2, 7), new Vector3(4, stepHeight, 10));
        var cc = Player(Vector3.Zero, stepOffset: 0.5f);
        Walk(cc, new Vector3(0, 0, 2f), 3f);
        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.Equal(stepHeight, p.Y, 2);
            Assert.True(p.Z > 2.5f, $"on the step: {p}");
        }
        else
        {
            Assert.Equal(0f, p.Y, 2);
            Assert.InRange(p.Z, 2 - 0.3f - 0.02f, 2 - 0.3f + 0.001f);
        }
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void Walks_up_a_gentle_ramp_but_not_a_steep_one_and_keeps_its_head_under_a_low_doorway()
    {
        Floor();
        // The lower end sits near the floor: 2.8 - 8 x sin 20 is about 0.06, so the player can
        // walk onto it.
        var ramp = Box("Ramp", new Vector3(0, 2.8f, 10), new Vector3(3, 0.2f, 16));
        ramp.Transform.Rotation = Mathx.Euler(-20, 0, 0); // rises towards +z, its top face about 0.1 m above its middle line
        var cc = Player(new Vector3(0, 0, 0));
        Walk(cc, new Vector3(0, 0, 3f), 3f);
        var rp = cc.Transform.Position;
        Assert.True(rp.Z > 7.5f, $"up the ramp: {rp}");
        // Height of the ramp's middle line at this z, plus half its thickness measured vertically.
        // At z = 10 that is 2.8 + 0.106, about 2.91. The round foot of the capsule rides about
        // 0.02 higher on a slope, hence the single decimal.
        Assert.Equal(2.8f + (rp.Z - 10) * MathF.Tan(20 * Mathx.Deg2Rad) + 0.1f / MathF.Cos(20 * Mathx.Deg2Rad), rp.Y, 1);

        var steep = Box("Steep", new Vector3(10, 0, 6), new Vector3(3, 0.2f, 8));
        steep.Transform.Rotation = Mathx.Euler(-60, 0, 0);
        var cc2 = Player(new Vector3(10, 0, 0));
        Walk(cc2, new Vector3(0, 0, 3f), 3f);
        // The face comes out of the floor near z = 6 and rises about 1.7 m for each metre forward,
        // so climbing it would soon exceed 0.6.
        Assert.True(cc2.Transform.Position.Y < 0.6f, $"stopped by the steep face: {cc2.Transform.Position}");

        // lintel 1.7 m up: a 1.6 m capsule fits under it even though a step lift would not
        Box("Lintel", new Vector3(-10, 1.7f + 0.5f, 3), new Vector3(2, 1, 0.3f));
        var cc3 = Player(new Vector3(-10, 0, 0));
        // Lifting the capsule by the step offset would need 1.6 + 0.5 = 2.1 m of headroom, and
        // there is 1.7. The controller must fall back to the plain forward move.
        Walk(cc3, new Vector3(0, 0, 3f), 2f);
        Assert.True(cc3.Transform.Position.Z > 4f, $"passed under: {cc3.Transform.Position}");
        Assert.Equal(0f, cc3.Transform.Position.Y, 2);
    }

    /// <summary>
    /// A disabled controller ignores Move and reports no contact, so a position written meanwhile
    /// stays put. Once it is enabled again, the next step raises the enter call on both sides.
    /// </summary>
    [Fact]
    public void Teleport_with_the_controller_off_and_its_capsule_is_seen_by_rays_and_triggers()
    {
        Floor();
        ContactLog.Journal.Clear();
        var cc = Player(new Vector3(0, 0, 0));
        cc.GameObject.AddComponent<ContactLog>();
        var zone = Box("Zone", new Vector3(20, 1, 0), new Vector3(2, 2, 2), trigger: true);
        zone.AddComponent<ContactLog>();
        Walk(cc, Vector3.Zero, 0.2f);

        cc.Enabled = false;
        cc.Transform.Position = new Vector3(20, 0.0f, 0);
        Assert.Equal(CollisionFlags.None, cc.Move(Vector3.UnitX));
        Assert.Equal(20f, cc.Transform.Position.X);
        cc.Enabled = true;
        Host.Step();
        Assert.Contains("Zone:enter:Player", ContactLog.Journal);
        Assert.Contains("Player:enter:Zone", ContactLog.Journal);

        Assert.True(Physics.Raycast(new Vector3(20, 1, -5), Vector3.UnitZ, out var hit));
        Assert.Same(cc, hit.Collider);
        // The ray starts at z = -5 and meets the capsule's surface at z = -0.3, a distance of 4.7.
        // The trigger zone's face would be hit earlier, at 4, so this query passes through
        // triggers.
        Assert.Equal(4.7f, hit.Distance, 2);
        // With the player's layer masked out nothing remains to hit, although the zone still lies
        // in the ray's path.
        Assert.False(Physics.Raycast(new Vector3(20, 1, -5), Vector3.UnitZ, out _, 100, ~LayerMask.GetMask("Player", "Ignore Raycast")));
    }

    [Fact]
    public void Ignored_layer_pairs_let_the_controller_through_and_raise_no_trigger_calls()
    {
        Floor();
        ContactLog.Journal.Clear();
        Box("Bars", new Vector3(0, 1, 2), new Vector3(4, 2, 0.2f), layer: 11);
        Box("Zone", new Vector3(0, 1, 4), new Vector3(4, 2, 1), layer: 11, trigger: true).AddComponent<ContactLog>();
        // The pair has no order: it is set as (8, 11) and read back as (11, 8).
        Physics.IgnoreLayerCollision(8, 11);
        Assert.True(Physics.GetIgnoreLayerCollision(11, 8));
        var cc = Player(Vector3.Zero);
        Walk(cc, new Vector3(0, 0, 3f), 2f);
        Assert.True(cc.Transform.Position.Z > 5f, $"walked through: {cc.Transform.Position}");
        Assert.Empty(ContactLog.Journal);
        // Ignoring a layer pair affects movement and triggers, not ray queries, so the bars are
        // still hit.
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit), "queries still see the layer");
        Assert.Equal("Bars", hit.GameObject.Name);
    }

    /// <summary>
    /// The child box is wider than the capsule and surrounds it. If it counted as an obstacle, the
    /// controller would be stuck inside it and not cover 2 m in one second.
    /// </summary>
    [Fact]
    public void Ignores_its_own_child_colliders()
    {
        Floor();
        var cc = Player(new Vector3(0, 0, 0));
        var zone = Box("HitZone", Vector3.Zero, new Vector3(0.8f, 1.8f, 0.8f));
        zone.Transform.SetParent(cc.Transform, false);
        zone.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        Walk(cc, new Vector3(2, 0, 0), 1f);
        Assert.Equal(2f, cc.Transform.Position.X, 1);
        Assert.Equal(0f, cc.Transform.Position.Y, 2);
    }
}

public class RigidbodyTests : PhysicsTest
{
    /// <summary>
    /// The journal is static, so entries from an earlier test would otherwise spoil the counts.
    /// </summary>
    public RigidbodyTests() => ContactLog.Journal.Clear();

    [Fact]
    public void Thrown_item_with_force_855_flies_lands_and_comes_to_rest()
    {
        Floor(100);
        var item = Box("Item", new Vector3(0, 1.5f, 0), new Vector3(0.3f, 0.3f, 0.3f));
        item.AddComponent<ContactLog>();
        var rb = item.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        var dir = Vector3.Normalize(new Vector3(0, 0.3f, 1));
        rb.AddForce(dir * 855f);
        Host.Step();
        // one fixed step of the plain force mode: 855 x (1/60) / 1
        Assert.InRange(rb.Velocity.Length(), 14.25f - 0.3f, 14.25f + 0.3f);

        Assert.True(Host.RunUntil(() => rb.IsSleeping, 10f), "comes to rest");
        var p = item.Transform.Position;
        // Half of the 0.3 m cube, so it lies flat on the floor.
        Assert.Equal(0.15f, p.Y, 2);
        Assert.True(p.Z > 8f, $"flew forward: {p}");
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Contains("Item:collide:Floor", ContactLog.Journal);
        // Landing and resting count as one contact, so the call must not repeat while the item
        // stays on the floor.
        Assert.Equal(1, ContactLog.Journal.Count(j => j == "Item:collide:Floor"));

        // A sleeping body must keep its place for as long as nothing touches it.
        Host.RunFrames(60);
        Near(p, item.Transform.Position);
    }

    /// <summary>
    /// Impulse divides by mass, 10 / 2 = 5, and VelocityChange does not, 5 + 10 = 15. Both show at
    /// once. A plain force waits for the step and adds 120 / 2 x 1/60 = 1, giving 16.
    /// </summary>
    [Fact]
    public void Force_modes_scale_as_documented_and_kinematic_bodies_ignore_them()
    {
        var a = new GameObject("a").AddComponent<Rigidbody>();
        a.UseGravity = false; a.Mass = 2f;
        a.AddForce(new Vector3(10, 0, 0), ForceMode.Impulse);
        Assert.Equal(5f, a.Velocity.X, 4);
        a.AddForce(new Vector3(10, 0, 0), ForceMode.VelocityChange);
        Assert.Equal(15f, a.Velocity.X, 4);
        a.AddForce(new Vector3(120, 0, 0));
        Host.Step();
        Assert.Equal(16f, a.Velocity.X, 3);
        Host.Step();
        Assert.Equal(16f, a.Velocity.X, 3); // a plain force lasts one step

        var k = new GameObject("k").AddComponent<Rigidbody>();
        k.IsKinematic = true;
        k.AddForce(new Vector3(0, 100, 0), ForceMode.VelocityChange);
        // Ten frames would show any velocity kept by the kinematic body as movement.
        Host.RunFrames(10);
        Assert.Equal(Vector3.Zero, k.Transform.Position);
    }

    [Fact]
    public void Fast_body_stops_at_a_thin_wall_and_falls_when_its_support_goes()
    {
        Floor(100);
        Box("Wall", new Vector3(0, 1, 10), new Vector3(10, 4, 0.1f));
        var ball = Sphere("Ball", new Vector3(0, 0.5f, 0), 0.25f);
        var rb = ball.AddComponent<Rigidbody>();
        // At 40 m/s the ball covers about 0.67 m in a step of 1/60 s. That exceeds its diameter
        // plus the wall, 0.6 m, so checking for overlap after each step could miss the wall
        // entirely.
        rb.Velocity = new Vector3(0, 0, 40);
        Host.RunFrames(60);
        Assert.True(ball.Transform.Position.Z < 10f - 0.05f - 0.24f, $"in front of the wall: {ball.Transform.Position}");

        var shelf = Box("Shelf", new Vector3(20, 2, 0), new Vector3(1, 0.1f, 1));
        var cup = Box("Cup", new Vector3(20, 2.3f, 0), new Vector3(0.2f, 0.2f, 0.2f));
        var crb = cup.AddComponent<Rigidbody>();
        // The cup has to be asleep before the shelf goes, because the point is that losing the
        // support wakes it. It rests at 2.05 + 0.1 = 2.15 and ends on the floor at 0.1.
        Assert.True(Host.RunUntil(() => crb.IsSleeping, 5f));
        Assert.Equal(2.15f, cup.Transform.Position.Y, 2);
        EngineObject.Destroy(shelf);
        Host.RunFrames(120);
        Assert.Equal(0.1f, cup.Transform.Position.Y, 2);
    }
}

/// <summary>
/// Drives a car through torque, steering and brake values that stay in force until changed, with
/// the host's frames doing the movement.
/// </summary>
public class VehicleTests : PhysicsTest
{
    [Fact]
    public void Car_drives_forward_turns_with_steering_brakes_to_a_stop_and_is_stopped_by_a_wall()
    {
        Floor(200);
        var car = Box("Car", new Vector3(0, 0.6f, 0), new Vector3(1.8f, 1.2f, 4f));
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1000f;
        var v = car.AddComponent<WheelVehicle>();
        // Half a second for the body to settle on its wheels before the motor starts.
        Host.RunFrames(30);
        v.MotorTorque = 1500f;
        Host.RunFrames(120);
        Assert.True(v.Speed > 5f, $"speed {v.Speed}");
        Assert.True(car.Transform.Position.Z > 5f);
        Assert.Equal(0f, car.Transform.Position.X, 1);

        v.SteerAngle = 20f;
        Host.RunFrames(60);
        // Positive steering turns right, which means towards +x and a growing yaw.
        Assert.True(car.Transform.Position.X > 0.5f, "turned right");
        Assert.True(car.Transform.EulerAngles.Y > 10f);

        v.SteerAngle = 0; v.MotorTorque = 0; v.BrakeTorque = 5000f;
        Host.RunFrames(180);
        Assert.Equal(0f, v.Speed, 2);

        // Placed at x = 50, well clear of the first car.
        var wallCar = Box("Car2", new Vector3(50, 0.6f, 0), new Vector3(1.8f, 1.2f, 4f));
        var rb2 = wallCar.AddComponent<Rigidbody>();
        rb2.Mass = 1000f;
        var v2 = wallCar.AddComponent<WheelVehicle>();
        Box("Wall", new Vector3(50, 1, 15), new Vector3(10, 2, 0.5f));
        v2.MotorTorque = 3000f;
        Host.RunFrames(300);
        // The wall's near face is at 14.75, and half the car's length leaves its centre at 12.75
        // at most. The motor stays on throughout, so the car must not be pushed in. The lower
        // bound of 10 shows that it got there.
        Assert.True(wallCar.Transform.Position.Z < 15 - 0.25f - 2f + 0.01f, $"stopped at the wall: {wallCar.Transform.Position}");
        Assert.True(wallCar.Transform.Position.Z > 10f);
    }
}
