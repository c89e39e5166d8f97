/*
 * Takes one car through parking, entry, driving and exit in a stepped scene. Road parks car0 ahead
 * of the player, _Action starts the entry, and Enter carries on until IsDriving is true; tests
 * about the entry itself start from Road. Keys go in through InputFeed, and nothing reacts until
 * Host steps frames, so each check follows a step or a timed run. Besides the car, the tests read
 * shared static state in Kivamet, MySkin and CarController.instance, which entering sets and
 * leaving resets.
 */
using Engine;
using Game.Tests.Characters;

namespace Game.Tests.World;

public class CarTests : PlayerTest
{
    /// <summary>A long road with the player and car0 parked 6 m ahead of the player.</summary>
    private CarController Road()
    {
        // nobody walks the road: left out of the walkable grid, whose bake would take most of a test's time
        Room(() => Solid("Road", new Vector3(0, -0.05f, 200), new Vector3(40, 0.1f, 500)).AddComponent<NavMeshModifier>());
        var go = Resources.Spawn(SetupTransport.GetPath("car0"), Player.Transform.Position + new Vector3(0, 0, 6), Quaternion.Identity)!;
        Host.Step();
        return go.GetComponent<CarController>()!;
    }

    /// <summary>
    /// Returns a car that already obeys the keys. The tap only begins the entry, and control comes
    /// one second later, so 1.05 s passes that wait with about three frames to spare at 60 frames a
    /// second.
    /// </summary>
    private CarController Enter()
    {
        var car = Road();
        car._Action();
        Host.RunFor(1.05f);
        Assert.True(car.IsDriving);
        return car;
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("dead")]
    [InlineData("win")]
    public void A_tap_on_the_car_does_nothing_unless_the_player_is_normal(string state)
    {
        var car = Road();
        Kivamet._StatePlayer = state;
        car._Action();
        // Longer than the one-second entry wait, so an entry that was merely delayed would show up
        // here too.
        Host.RunFor(1.2f);
        Assert.False(car.IsDriving);
        Assert.Null(CarController.instance);
        Assert.True(Player.GameObject.ActiveSelf);
        // The rigid body exists only while someone is in the car: it is absent here, has its mass
        // after a tap, and is gone again after leaving.
        Assert.Null(car.Body);
    }

    [Fact]
    public void Entering_hides_the_player_in_the_car_and_input_waits_a_second_for_the_display()
    {
        var car = Road();
        car._Action();
        Host.Step();
        Assert.True(CarController.instance == car);
        Assert.Equal(StatePlayerConst._Hide, Kivamet._StatePlayer);
        Assert.Equal("car0", MySkin._PrefabTransport);
        Assert.False(Player.GameObject.ActiveSelf);
        // As a child of the car the inactive player travels with it, and leaving must clear the
        // parent again.
        Assert.True(Player.Transform.Parent == car.Transform);
        Assert.Equal(2, car.Sender!._isSitting);
        Assert.Equal(1000f, car.Body!.Mass);
        Assert.True(car._Camera!.ActiveSelf);
        Assert.False(CanvasControll.instance!._buttonJump!.ActiveSelf);
        Assert.Equal(0f, car.CurrentTorque); // full torque minus full traction control

        // W goes down before the wait is over and stays down, so the low speed below shows that
        // the throttle was ignored, not that no key was pressed.
        InputFeed.KeyDown(KeyCode.W);
        Host.RunFor(0.9f);
        Assert.False(car.IsDriving);
        Assert.Null(CanvasCarDisplay.instance);
        Assert.True(car.CurrentSpeed < 0.1f);
        // Together with the runs above this makes about 1.2 s since the tap, past the one-second
        // mark.
        Host.RunFor(0.3f);
        Assert.True(car.IsDriving);
        Assert.True(CanvasCarDisplay.instance && car.Display == CanvasCarDisplay.instance);
        Host.RunFor(1f);
        InputFeed.KeyUp(KeyCode.W);
        Assert.True(car.CurrentSpeed > 3f);
    }

    [Fact]
    public void Full_throttle_never_passes_two_hundred_kilometres_an_hour_and_the_display_then_reads_248()
    {
        var car = Enter();
        // Five seconds at the cap cover about 278 m, which fits on a road that reaches from z =
        // -50 to z = 450.
        car.Body!.Velocity = car.Transform.Forward * (190f / 3.6f); // near the cap already
        InputFeed.KeyDown(KeyCode.W);
        float top = 0f;
        for (int i = 0; i < 60 * 5; i++)
        {
            Host.Step();
            // The peak is taken over all frames, because a reading at the end alone would miss a
            // short overshoot.
            top = MathF.Max(top, car.Body!.Velocity.Length());
        }
        InputFeed.KeyUp(KeyCode.W);
        Assert.True(top <= 200f / 3.6f + 1e-3f, $"top {top * 3.6f} km/h");
        // The start speed is 52.8 m/s and this bound is about 55.1 m/s, so the car has to
        // accelerate to pass; the upper bound alone would also hold for a car that never moved.
        Assert.True(top > 200f / 3.6f - 0.5f, $"the cap was reached: {top * 3.6f} km/h");
        // 200 km/h is about 124.3 mph, which rounds to 124 and doubles to 248.
        Assert.Equal("248", car.Display!._TextSpeed!.Value);
    }

    [Theory]
    [InlineData(124.3f, "248")]
    [InlineData(2.5f, "4")]
    [InlineData(3.5f, "8")]
    [InlineData(0.49f, "0")]
    [InlineData(5f, "10")]
    public void The_display_shows_twice_the_whole_miles_per_hour_halves_to_even(float mph, string shown)
    {
        // Rounding comes before doubling, so the figure is even: 2.5 rounds to 2 and shows 4,
        // while 3.5 rounds to 4 and shows 8. Doubling first would give 5 and 7.
        Assert.Equal(shown, CarController.DisplayFigure(mph));
    }

    [Fact]
    public void Getting_out_is_refused_above_five_miles_an_hour_and_puts_the_player_at_the_exit_point_otherwise()
    {
        var car = Enter();
        var body = car.Body!;
        // Dividing by the factor turns miles per hour into the metres per second that the body
        // uses; 6 mph is about 2.7 m/s.
        body.Velocity = car.Transform.Forward * (6f / CarController.MphPerMetrePerSecond);
        car.Display!._Close();
        Assert.True(car.IsDriving);
        Assert.Equal(StatePlayerConst._Hide, Kivamet._StatePlayer);

        body.Velocity = car.Transform.Forward * (4.999f / CarController.MphPerMetrePerSecond);
        // The exit point and the display are fetched while the driver is still inside, because the
        // checks after leaving compare against them.
        var exit = car.ExitPlayerPoint!.Transform.Position;
        var display = car.Display!;
        Host.Step();
        InputFeed.KeyDown(KeyCode.E);
        Host.Step();
        InputFeed.KeyUp(KeyCode.E);
        // The frames in between simulate the body and can change its speed, so it is set just
        // under the limit again before the next step.
        body.Velocity = car.Transform.Forward * (4.999f / CarController.MphPerMetrePerSecond);
        Host.Step();
        Assert.False(car.IsDriving);
        // A destroyed engine object converts to false although the variable still holds a
        // reference, so this checks destruction and not null.
        Assert.False(display);
        Assert.Null(CarController.instance);
        Assert.Equal(StatePlayerConst._Norm, Kivamet._StatePlayer);
        Assert.Equal("", MySkin._PrefabTransport);
        Assert.True(Player.GameObject.ActiveSelf);
        Assert.Null(Player.Transform.Parent);
        Assert.True(Vector3.Distance(Player.Transform.Position, exit) < 0.6f, $"at {Player.Transform.Position}, exit {exit}");
        Assert.Null(car.Body);
        Assert.False(car.Sender);
        Assert.True(CanvasControll.instance!._buttonJump!.ActiveSelf);
    }

    [Fact]
    public void Space_locks_all_four_wheels_and_letting_go_frees_them_in_the_same_frame()
    {
        var car = Enter();
        InputFeed.KeyDown(KeyCode.Space);
        Host.Step();
        // A locked wheel is expressed as the largest float for its brake torque, and a free one as
        // exactly zero.
        Assert.All(car.m_WheelColliders, w => Assert.Equal(float.MaxValue, w.BrakeTorque));
        InputFeed.KeyUp(KeyCode.Space);
        Host.Step();
        Assert.All(car.m_WheelColliders, w => Assert.Equal(0f, w.BrakeTorque));
    }

    [Fact]
    public void The_handbrake_stops_a_fast_car_and_the_footbrake_reverses_once_slow()
    {
        var car = Enter();
        // 20 m/s is about 45 mph, far too fast for the footbrake key to mean reverse.
        car.Body!.Velocity = car.Transform.Forward * 20f;
        InputFeed.KeyDown(KeyCode.Space);
        Host.RunFor(3f);
        InputFeed.KeyUp(KeyCode.Space);
        Assert.True(car.CurrentSpeed < 0.5f, $"{car.CurrentSpeed} mph");
        InputFeed.KeyDown(KeyCode.S);
        Host.RunFor(1.5f);
        InputFeed.KeyUp(KeyCode.S);
        // Projecting the velocity on the forward axis keeps its sign, so a value below -0.5 means
        // rolling backwards at more than half a metre per second.
        Assert.True(Vector3.Dot(car.Body.Velocity, car.Transform.Forward) < -0.5f, "rolls backwards");
    }

    [Fact]
    public void Traction_control_holds_the_torque_back_on_a_slippery_road_and_gives_it_all_on_a_dry_one()
    {
        var car = Enter();
        InputFeed.KeyDown(KeyCode.W);
        Host.RunFor(2f);
        // Torque starts at zero on entry, so this also shows that two seconds of grip are enough
        // to bring all of it back.
        Assert.Equal(car.m_FullTorqueOverAllWheels, car.CurrentTorque);
        foreach (var w in car.m_WheelColliders) w.Friction = 0.05f; // onto ice
        var seen = new List<float>();
        for (int i = 0; i < 120; i++) { Host.Step(); seen.Add(car.CurrentTorque); }
        InputFeed.KeyUp(KeyCode.W);
        // Even the highest of the 120 samples must lie below full torque, so the cut has to be
        // there from the first frame on ice.
        Assert.True(seen.Max() < car.m_FullTorqueOverAllWheels);
        Assert.True(seen.Min() < car.m_FullTorqueOverAllWheels * 0.5f, $"cut to {seen.Min()}");
        car.m_WheelColliders[0].GetGroundHit(out var hit);
        Assert.InRange(hit.ForwardSlip, 0f, car.m_SlipLimit + 0.1f); // held near the limit
    }

    [Fact]
    public void The_engine_rises_in_a_second_follows_the_speed_in_pitch_and_fades_out_in_a_second_after_leaving()
    {
        var car = Road();
        var engine = car.GetComponent<AudioSource>()!;
        car._Action();
        Host.RunFor(0.5f);
        // The volume climbs evenly to 0.2 over one second, so halfway it is near 0.1; the fade out
        // is checked the same way.
        Assert.InRange(engine.Volume, 0.08f, 0.12f);
        Host.RunFor(0.6f);
        Assert.Equal(0.2f, engine.Volume, 3);
        Assert.True(engine.IsPlaying);
        car.Body!.Velocity = car.Transform.Forward * 20f;
        Host.RunFor(1f);
        Assert.True(engine.Pitch > 1.05f);
        // Leaving is refused above five miles an hour, so the car must stand still before the
        // display is closed.
        car.Body.Velocity = Vector3.Zero;
        Host.Step();
        car.Display!._Close();
        Host.RunFor(0.5f);
        Assert.InRange(engine.Volume, 0.08f, 0.12f);
        Host.RunFor(0.6f);
        Assert.False(engine.IsPlaying);
        Assert.Equal(0.2f, engine.Volume, 3); // the source keeps its volume from before the fade
    }

    [Fact]
    public void A_car_that_falls_below_minus_a_hundred_is_removed_and_the_player_is_back_at_the_spawn_mark()
    {
        var car = Enter();
        var spawn = EngineObject.FindObjectOfType<SpawnPlayer>()!.Transform.Position;
        // A kinematic body is not moved by forces, so the car stays at the height set by hand, one
        // metre below the limit.
        car.Body!.IsKinematic = true;
        car.Transform.Position = new Vector3(0, -101, 0);
        Host.Step();
        Host.Step();
        Assert.False(car);
        Assert.Equal(StatePlayerConst._Norm, Kivamet._StatePlayer);
        Assert.True(Player.GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(Player.Transform.Position, spawn) < 1.5f);
        Assert.Null(CanvasCarDisplay.instance);
    }

    [Fact]
    public void A_remote_default_car_asks_for_the_drivers_model_in_the_room_message_form()
    {
        // One leading byte precedes the UTF-8 text, hence the decoding from index 1. The text is
        // JSON within JSON: d is a string holding its own escaped object, where i carries the 17.
        var bytes = CarWebDefault.TransportQuestion(17);
        Assert.Equal(106, bytes[0]);
        Assert.Equal("{\"a\":\"transport\",\"d\":\"{\\\"a\\\":\\\"g\\\",\\\"i\\\":17}\"}", System.Text.Encoding.UTF8.GetString(bytes, 1, bytes.Length - 1));
    }
}
