/*
 * Drives a character controller through small scenes and checks where it ends up, what it reports
 * as ground, and how rays, triggers and layer rules treat its capsule. Player creates the
 * controller with its origin at the feet, and Walk feeds it frame-sized moves with gravity. Scenes
 * are built before the walk, and expected positions come from the geometry: the face of an
 * obstacle less the capsule radius. Tests that read ContactLog clear its shared journal first.
 */
using Engine;

namespace Engine.Tests;

public class CharacterControllerTests : PhysicsTest
{
    /// <summary>
    /// The centre lies at half the height, so the capsule spans y 0 to 1.6 above the object's
    /// position and that position is the feet. Layer 8 is the one the base class names Player.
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
        // The host steps first so that Time.DeltaTime belongs to the frame being moved.
        for (float t = 0; t < seconds; t += Host.FrameTime)
        {
            Host.Step();
            vy += Physics.Gravity.Y * 2 * Time.DeltaTime;
            cc.Move(new Vector3(velocity.X, vy, velocity.Z) * Time.DeltaTime);
            // Ground state comes from the last move, so a little downward speed must remain to
            // touch the floor again. The limit of -2 also stops gravity from piling up while
            // walking.
            if (cc.IsGrounded) vy = MathF.Max(vy, -2f);
        }
    }

    [Fact]
    public void Falls_lands_and_reports_ground_from_the_last_move()
    {
        Floor();
        var cc = Player(new Vector3(0, 3, 0));
        // This short move ends in mid-air at 2.9 m, so nothing is touched and the controller must
        // not claim ground.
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
        // Each axis gets about 2.83 m/s, or 5.66 m in two seconds. Z is stopped by the wall, while
        // X must pass 4 m, which a controller that sticks on contact would not reach.
        Walk(cc, Vector3.Normalize(new Vector3(1, 0, 1)) * 4f, 2f);
        var p = cc.Transform.Position;
        // The wall's near face is at 2.9 and the radius is 0.3, so the centre rests at 2.6, with 2
        // cm allowed for a gap and 1 mm for overlap.
        Assert.InRange(p.Z, 3 - 0.1f - 0.3f - 0.02f, 3 - 0.1f - 0.3f + 0.001f); // touching, not inside
        Assert.True(p.X > 4f, $"slid along the wall: {p}");
        Assert.Equal(0f, p.Y, 2);
        Assert.True(cc.IsGrounded);
    }

    /// <summary>
    /// The step's near face is at z = 2 and the step offset is 0.5. A 0.4 m step is climbed,
    /// leaving the feet at 0.4; a 0.6 m step acts as a wall and holds the centre at 1.7.
    /// </summary>
    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.6f, false)]
    public void Climbs_steps_up_to_its_step_offset(float stepHeight, bool climbs)
    {
        Floor();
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
        // The tilted slab's low edge stands about 0.16 m above the floor near z = 2.4, within the
        // step offset, so the walker can get onto it.
        var ramp = Box("Ramp", new Vector3(0, 2.8f, 10), new Vector3(3, 0.2f, 16));
        ramp.Transform.Rotation = Mathx.Euler(-20, 0, 0); // rises towards +z, its top face about 0.1 m above its middle line
        var cc = Player(new Vector3(0, 0, 0));
        Walk(cc, new Vector3(0, 0, 3f), 3f);
        var rp = cc.Transform.Position;
        Assert.True(rp.Z > 7.5f, $"up the ramp: {rp}");
        // Height of the slab's top face at the walker's z: the middle line plus half the thickness
        // measured vertically. At z = 9 that is 2.8 - 0.364 + 0.106, about 2.54. The round cap
        // touches the slope beside its lowest point and rides some 0.02 m higher, hence the single
        // decimal.
        Assert.Equal(2.8f + (rp.Z - 10) * MathF.Tan(20 * Mathx.Deg2Rad) + 0.1f / MathF.Cos(20 * Mathx.Deg2Rad), rp.Y, 1);

        // The three walkers use lanes at x = 0, 10 and -10, so they do not meet. This slab comes
        // through the floor near z = 6, well inside the 9 m the walk would cover.
        var steep = Box("Steep", new Vector3(10, 0, 6), new Vector3(3, 0.2f, 8));
        steep.Transform.Rotation = Mathx.Euler(-60, 0, 0);
        var cc2 = Player(new Vector3(10, 0, 0));
        Walk(cc2, new Vector3(0, 0, 3f), 3f);
        Assert.True(cc2.Transform.Position.Y < 0.6f, $"stopped by the steep face: {cc2.Transform.Position}");

        // lintel 1.7 m up: a 1.6 m capsule fits under it even though a step lift would not
        Box("Lintel", new Vector3(-10, 1.7f + 0.5f, 3), new Vector3(2, 1, 0.3f));
        var cc3 = Player(new Vector3(-10, 0, 0));
        Walk(cc3, new Vector3(0, 0, 3f), 2f);
        Assert.True(cc3.Transform.Position.Z > 4f, $"passed under: {cc3.Transform.Position}");
        Assert.Equal(0f, cc3.Transform.Position.Y, 2);
    }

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

        // A disabled controller ignores Move and reports no contact, while its transform can still
        // be set directly. The trigger calls are looked for after it is enabled again and a step
        // has run.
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
        // The ray passes at y = 1 through the straight part of the capsule, so the distance is 5 -
        // 0.3. The zone's face is nearer, at 4 m, but a trigger is skipped by default.
        Assert.Equal(4.7f, hit.Distance, 2);
        // With the player masked out, the zone is all that lies on the ray, and as a trigger it
        // does not count.
        Assert.False(Physics.Raycast(new Vector3(20, 1, -5), Vector3.UnitZ, out _, 100, ~LayerMask.GetMask("Player", "Ignore Raycast")));
    }

    [Fact]
    public void Ignored_layer_pairs_let_the_controller_through_and_raise_no_trigger_calls()
    {
        Floor();
        ContactLog.Journal.Clear();
        Box("Bars", new Vector3(0, 1, 2), new Vector3(4, 2, 0.2f), layer: 11);
        Box("Zone", new Vector3(0, 1, 4), new Vector3(4, 2, 1), layer: 11, trigger: true).AddComponent<ContactLog>();
        Physics.IgnoreLayerCollision(8, 11);
        // The pair is asked for in reverse order: ignoring 8 with 11 also ignores 11 with 8.
        Assert.True(Physics.GetIgnoreLayerCollision(11, 8));
        var cc = Player(Vector3.Zero);
        Walk(cc, new Vector3(0, 0, 3f), 2f);
        // If the bars still blocked, the walker would stop near z = 1.6. Passing 5 m also means it
        // has crossed the whole zone, so the empty journal is meaningful.
        Assert.True(cc.Transform.Position.Z > 5f, $"walked through: {cc.Transform.Position}");
        Assert.Empty(ContactLog.Journal);
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit), "queries still see the layer");
        Assert.Equal("Bars", hit.GameObject.Name);
    }

    [Fact]
    public void Ignores_its_own_child_colliders()
    {
        Floor();
        var cc = Player(new Vector3(0, 0, 0));
        // The box encloses the capsule completely, so treating it as an obstacle would have the
        // controller start inside a solid and spoil the 2 m walk.
        var zone = Box("HitZone", Vector3.Zero, new Vector3(0.8f, 1.8f, 0.8f));
        zone.Transform.SetParent(cc.Transform, false);
        zone.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        Walk(cc, new Vector3(2, 0, 0), 1f);
        Assert.Equal(2f, cc.Transform.Position.X, 1);
        Assert.Equal(0f, cc.Transform.Position.Y, 2);
    }
}
