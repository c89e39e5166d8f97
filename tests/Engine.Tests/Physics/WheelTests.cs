/*
 * Tests single wheels through a car assembled from a chassis box, one rigidbody and four child
 * wheels. Car builds it and returns the parts; the tests let it settle for 20 frames, then set
 * torque, brake or steering on the wheels and read back ground hits, slip and body motion. Wheel
 * order is fixed by the builder, and the tests rely on it when they pick a corner by index.
 */
using Engine;

namespace Engine.Tests;

public class WheelTests : PhysicsTest
{
    /// <summary>A 1000 kg box car resting on its chassis with four wheels inside its corners.</summary>
    private (GameObject car, Rigidbody body, WheelCollider[] wheels) Car(Vector3 at, float friction = 1f)
    {
        var car = new GameObject("Car");
        car.Transform.Position = at;
        var box = car.AddComponent<BoxCollider>();
        // Centre height is half the box height, so the chassis bottom lies at the object's origin
        // and a car placed at y = 0 starts resting on the ground.
        box.Center = new Vector3(0, 0.7f, 0);
        box.Size = new Vector3(1.8f, 1.4f, 4f);
        var body = car.AddComponent<Rigidbody>();
        body.Mass = 1000f;
        var wheels = new WheelCollider[4];
        // The order is front left, front right, rear left, rear right. Changing it would make the
        // index checks in the tests look at other corners.
        var at4 = new[] { new Vector3(-0.8f, 0.35f, 1.3f), new Vector3(0.8f, 0.35f, 1.3f), new Vector3(-0.8f, 0.35f, -1.3f), new Vector3(0.8f, 0.35f, -1.3f) };
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject("Wheel" + i);
            w.Transform.SetParent(car.Transform, false);
            w.Transform.LocalPosition = at4[i];
            wheels[i] = w.AddComponent<WheelCollider>();
            wheels[i].Friction = friction;
        }
        return (car, body, wheels);
    }

    [Fact]
    public void Each_wheel_finds_its_own_ground_and_a_wheel_over_a_gap_touches_nothing()
    {
        // The left block covers negative x for z from -10 to 10, while the right one covers only
        // positive z. That leaves nothing under wheel 3 at (0.8, -1.3).
        Box("Left", new Vector3(-5, -0.5f, 0), new Vector3(10, 1, 20));
        Box("RightFront", new Vector3(5, -0.5f, 5), new Vector3(10, 1, 10));
        var (_, _, wheels) = Car(Vector3.Zero);
        Host.RunFrames(20);
        Assert.True(wheels[0].GetGroundHit(out var hit));
        Assert.Equal(1f, hit.Normal.Y, 3);
        Assert.Equal(0f, hit.Point.Y, 2);
        Assert.True(wheels[1].IsGrounded); // front right over the right block
        Assert.True(wheels[2].IsGrounded);
        Assert.False(wheels[3].GetGroundHit(out _)); // rear right over the gap
    }

    [Fact]
    public void Torque_within_the_grip_drives_the_car_with_a_small_slip_and_too_much_spins_the_wheels_on_ice()
    {
        Floor(400);
        var (dry, dryBody, dryWheels) = Car(new Vector3(-20, 0, 0));
        var (_, iceBody, iceWheels) = Car(new Vector3(20, 0, 0), friction: 0.1f);
        Host.RunFrames(20);
        foreach (var w in dryWheels.Concat(iceWheels)) w.MotorTorque = 625f;
        Host.RunFrames(60);
        // 4 x 625 / 0.35 N on 1000 kg is 7.1 m/s² for one second
        Assert.InRange(dryBody.Velocity.Z, 6.5f, 7.3f);
        dryWheels[0].GetGroundHit(out var grip);
        Assert.InRange(grip.ForwardSlip, 0.15f, 0.25f);
        // on ice the tyres pass only 0.1 g
        Assert.InRange(iceBody.Velocity.Z, 0.85f, 1.05f);
        iceWheels[0].GetGroundHit(out var spin);
        Assert.True(spin.ForwardSlip > 1f, $"slip {spin.ForwardSlip}");
        Assert.True(dry.Transform.Position.Z > 3f);
    }

    [Fact]
    public void Brakes_stop_the_car_and_a_locked_wheel_slips_backwards()
    {
        Floor(400);
        var (_, body, wheels) = Car(Vector3.Zero);
        Host.RunFrames(20);
        body.Velocity = new Vector3(0, 0, 20);
        // A brake torque this large locks the wheels within the two frames, while the body still
        // moves at nearly 20 m/s, so the tread lags the ground and slip turns negative.
        foreach (var w in wheels) w.BrakeTorque = float.MaxValue;
        Host.RunFrames(2);
        wheels[2].GetGroundHit(out var locked);
        Assert.True(locked.ForwardSlip < -1f);
        Host.RunFrames(180); // at 1 g from 20 m/s: about 2 s
        Assert.Equal(0f, body.Velocity.Length(), 2);
    }

    [Fact]
    public void Steered_front_wheels_turn_the_car_right_for_a_positive_angle()
    {
        Floor(400);
        var (car, body, wheels) = Car(Vector3.Zero);
        Host.RunFrames(20);
        foreach (var w in wheels) w.MotorTorque = 300f;
        // All four wheels drive but only the front pair steers.
        wheels[0].SteerAngle = wheels[1].SteerAngle = 20f;
        Host.RunFrames(180);
        Assert.True(car.Transform.EulerAngles.Y > 10f, $"yaw {car.Transform.EulerAngles.Y}");
        Assert.True(car.Transform.Position.X > 0.5f);
        var along = Vector3.Dot(Vector3.Normalize(body.Velocity), car.Transform.Forward);
        // A dot product of 0.95 allows about 18 degrees between travel and heading, so a car that
        // turned its nose while sliding straight on would fail.
        Assert.True(along > 0.95f, $"velocity follows the heading: {along}");
        wheels[0].GetWorldPose(out var pos, out var rot);
        Assert.Equal(0.35f, pos.Y, 2);
        // The wheel's world pose has to include its steering angle, which sets it apart from the
        // car's own rotation.
        Assert.True(Mathx.Angle(rot, car.Transform.Rotation) > 5f);
    }
}
