/*
 * Drives box cars with a WheelVehicle across a floor and checks speed, heading, braking and a
 * collision with a wall. Inputs are set on the component, frames are run, and the resulting
 * transform is read, so the phases of the first car build on one another.
 */
using Engine;

namespace Engine.Tests;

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
        Host.RunFrames(30);
        v.MotorTorque = 1500f;
        Host.RunFrames(120);
        Assert.True(v.Speed > 5f, $"speed {v.Speed}");
        Assert.True(car.Transform.Position.Z > 5f);
        // Without steering the car must hold its line, which also makes the later sideways shift a
        // result of the steering alone.
        Assert.Equal(0f, car.Transform.Position.X, 1);

        v.SteerAngle = 20f;
        Host.RunFrames(60);
        Assert.True(car.Transform.Position.X > 0.5f, "turned right");
        Assert.True(car.Transform.EulerAngles.Y > 10f);

        v.SteerAngle = 0; v.MotorTorque = 0; v.BrakeTorque = 5000f;
        Host.RunFrames(180);
        Assert.Equal(0f, v.Speed, 2);

        var wallCar = Box("Car2", new Vector3(50, 0.6f, 0), new Vector3(1.8f, 1.2f, 4f));
        var rb2 = wallCar.AddComponent<Rigidbody>();
        rb2.Mass = 1000f;
        var v2 = wallCar.AddComponent<WheelVehicle>();
        Box("Wall", new Vector3(50, 1, 15), new Vector3(10, 2, 0.5f));
        v2.MotorTorque = 3000f;
        Host.RunFrames(300);
        // The wall's near face is at 15 - 0.25 = 14.75 and the car reaches 2 ahead of its centre,
        // so it must stop by 12.75, with 0.01 allowed. The lower bound of 10 proves that it
        // actually drove there.
        Assert.True(wallCar.Transform.Position.Z < 15 - 0.25f - 2f + 0.01f, $"stopped at the wall: {wallCar.Transform.Position}");
        Assert.True(wallCar.Transform.Position.Z > 10f);
    }
}
