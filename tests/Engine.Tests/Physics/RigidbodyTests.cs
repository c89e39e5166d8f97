/*
 * Puts rigidbodies into a stepped world and checks how force, mass, gravity and contact move them.
 * The tests build objects with inherited helpers, advance time through Host, then compare velocity
 * and position with values worked out by hand. Contacts are read from the shared
 * ContactLog.Journal, so the constructor empties it before a test runs.
 */
using Engine;

namespace Engine.Tests;

public class RigidbodyTests : PhysicsTest
{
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
        // The item is 0.3 high, so its centre rests 0.15 above the floor surface at y = 0.
        Assert.Equal(0.15f, p.Y, 2);
        Assert.True(p.Z > 8f, $"flew forward: {p}");
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Contains("Item:collide:Floor", ContactLog.Journal);
        Assert.Equal(1, ContactLog.Journal.Count(j => j == "Item:collide:Floor"));

        // The position was taken at the moment of sleep, so a further second of frames shows that
        // a resting body does not creep.
        Host.RunFrames(60);
        Near(p, item.Transform.Position);
    }

    [Fact]
    public void Force_modes_scale_as_documented_and_kinematic_bodies_ignore_them()
    {
        var a = new GameObject("a").AddComponent<Rigidbody>();
        a.UseGravity = false; a.Mass = 2f;
        a.AddForce(new Vector3(10, 0, 0), ForceMode.Impulse);
        // An impulse is divided by mass, 10 / 2 = 5. The velocity change below ignores mass and
        // adds the full 10. The plain force adds 120 / 2 / 60 = 1 in one step.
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
        rb.Velocity = new Vector3(0, 0, 40);
        Host.RunFrames(60);
        // At 40 m/s a 1/60 s step covers about 0.67 m, far more than the 0.1 m wall, so testing
        // end positions alone could miss it. The near face is at 9.95, and the 0.25 radius is
        // eased by 0.01.
        Assert.True(ball.Transform.Position.Z < 10f - 0.05f - 0.24f, $"in front of the wall: {ball.Transform.Position}");

        var shelf = Box("Shelf", new Vector3(20, 2, 0), new Vector3(1, 0.1f, 1));
        var cup = Box("Cup", new Vector3(20, 2.3f, 0), new Vector3(0.2f, 0.2f, 0.2f));
        var crb = cup.AddComponent<Rigidbody>();
        Assert.True(Host.RunUntil(() => crb.IsSleeping, 5f));
        Assert.Equal(2.15f, cup.Transform.Position.Y, 2);
        // The cup is asleep at 2.05 + 0.1 = 2.15 when its support goes. It must wake without being
        // touched and drop to the floor, where its centre is at 0.1.
        EngineObject.Destroy(shelf);
        Host.RunFrames(120);
        Assert.Equal(0.1f, cup.Transform.Position.Y, 2);
    }
}
