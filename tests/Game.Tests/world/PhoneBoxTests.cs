/*
 * Checks the phone box window, which asks the server for the player's cars and swaps the parked
 * car for the chosen one. Street builds the scene, OnlineCapture shows what was sent, and replies
 * are handed in as bytes. A reply only fills PlayerCars; the window turns it into rows at its own
 * 3 s tick, so the waits are placed around those ticks.
 */
using System.Text;
using Engine;
using Game.Tests.Characters;
using Game.Tests.Online;

namespace Game.Tests.World;

public class PhoneBoxTests : PlayerTest
{
    /// <summary>
    /// Stays null in tests that run without a session. Requests may be called only once it is set.
    /// </summary>
    private OnlineCapture? _online;

    /// <summary>
    /// Puts the box 3 m beside the player and one car on the road, then steps once so both have
    /// started before a test uses them.
    /// </summary>
    private (СallerPhoneBox box, CarController parked) Street()
    {
        Room(() => Solid("Road", new Vector3(0, -0.05f, 20), new Vector3(40, 0.1f, 60)));
        var box = Resources.Spawn(BehaviourTemplates.PathPhoneBox, Player.Transform.Position + new Vector3(3, 0, 0), Quaternion.Identity)!;
        var parked = Resources.Spawn(SetupTransport.GetPath("car0"), new Vector3(-8, 0, 10), Quaternion.Identity)!;
        Host.Step();
        return (box.GetComponent<СallerPhoneBox>()!, parked.GetComponent<CarController>()!);
    }

    /// <summary>
    /// A reply is the byte 14 followed directly by the JSON text, whereas a request has two bytes
    /// before its JSON.
    /// </summary>
    private static byte[] Reply(string json) => [14, .. Encoding.UTF8.GetBytes(json)];

    /// <summary>
    /// Keeps the messages whose second byte is 2 and returns their JSON, so other traffic under 14
    /// does not disturb the counts.
    /// </summary>
    private List<string> Requests() =>
        _online!.Sent(14).Where(m => m.Length > 1 && m[1] == 2).Select(m => Encoding.UTF8.GetString(m, 2, m.Length - 2)).ToList();

    [Fact]
    public void The_window_asks_one_frame_after_opening_then_every_three_seconds_and_lists_the_reply_at_the_next_tick()
    {
        var (box, parked) = Street();
        WebManager.playerIdGlobal = "and_7";
        _online = OnlineCapture.Start(Host);
        box._Action();
        Host.Step(); // the window starts
        var w = CanvasPhoneBox.instance!;
        Assert.False(w.SelectCarButton!.ActiveSelf);
        Assert.False(w.checkCar!.ActiveSelf);
        Assert.True(w.WaitPanelCar!.ActiveSelf);
        Assert.True(Kivamet._GamePause);
        Host.Step();
        Assert.Equal(new[] { "{\"user_id\":\"and_7\"}" }, Requests());
        // Still one request 2.9 s after the first, two at 3.1 s: the pair brackets the 3 s tick.
        Host.RunFor(2.9f);
        Assert.Single(Requests());
        Host.RunFor(0.2f);
        Assert.Equal(2, Requests().Count);

        WebManager._GetData14(Reply("{\"action\":\"user_cars\",\"cars\":[{\"model\":\"car2\"}]}"));
        Assert.True(PlayerCars.isGet);
        // The reply came about 0.1 s after the second tick. At 2.7 s more the window still waits,
        // and at 3.1 s the third tick has built the list.
        Host.RunFor(2.7f);
        Assert.True(w.WaitPanelCar.ActiveSelf); // built at the next 3 s tick only
        Host.RunFor(0.4f);
        Assert.False(w.WaitPanelCar.ActiveSelf);
        // The tick that finds the reply builds rows and sends no further request.
        Assert.Equal(2, Requests().Count);
        // The default row is left out, so only rows made from the reply are counted.
        var rows = w.CarsContent!.GetComponentsInChildren<CanvasPhoneBoxItemCar>().Where(r => r.GameObject != w.DefaultCanvasPhoneBoxItemCar).ToList();
        Assert.Single(rows);
        Assert.Equal("car2", rows[0]._CarName);
        Assert.Equal("__Pashtel/Transport/car2_ico", rows[0]._Ico!.Sprite);

        rows[0]._Click(rows[0].GameObject);
        Assert.True(w.SelectCarButton.ActiveSelf && w.checkCar.ActiveSelf);
        Assert.Equal("car2", w.SelectCar);
        w._UseSelectCar();
        Host.Step();
        // A destroyed object tests as false: the parked car is gone, and the one car left stands
        // at the box's spawn point.
        Assert.False(parked);
        var cars = EngineObject.FindObjectsOfType<CarController>();
        Assert.Single(cars);
        Assert.Equal("car2", cars[0]._nameTransport);
        Assert.True(Vector3.Distance(cars[0].Transform.Position, box.pointSpawnCar!.Transform.Position) < 0.01f);
        Assert.Null(CanvasPhoneBox.instance);
        Assert.False(Kivamet._GamePause);
    }

    [Fact]
    public void A_second_reply_adds_names_without_removing_earlier_ones_and_a_broken_one_changes_nothing()
    {
        PlayerCars._GetUserCars(Reply("{\"action\":\"user_cars\",\"cars\":[{\"model\":\"car1\"},{\"model\":\"car3\"}]}"));
        // Reset by hand, so the true checked below can only come from the second reply.
        PlayerCars.isGet = false;
        PlayerCars._GetUserCars(Reply("{\"action\":\"user_cars\",\"cars\":[{\"model\":\"car5\"}]}"));
        Assert.Equal(new[] { "car1", "car3", "car5" }, PlayerCars.Cars!.Keys.OrderBy(k => k));
        Assert.True(PlayerCars.isGet);
        PlayerCars.isGet = false;
        // First a reply cut off mid-JSON, then a whole one with another action. Neither may raise
        // isGet or touch the three names.
        PlayerCars._GetUserCars(Reply("{\"action\":\"user_cars\",\"cars\":"));
        PlayerCars._GetUserCars(Reply("{\"action\":\"user_stats\"}"));
        Assert.False(PlayerCars.isGet);
        Assert.Equal(3, PlayerCars.Cars.Count);
    }

    [Fact]
    public void Choosing_a_car_with_no_template_keeps_the_scene_cars_and_without_a_connection_the_window_keeps_waiting()
    {
        var (box, parked) = Street();
        // The name goes straight into the list, with no server involved, and has no car template
        // behind it.
        PlayerCars.AddOrUpdateSkill("car9");
        box._Action();
        Host.Step();
        var w = CanvasPhoneBox.instance!;
        Host.RunFor(6.2f);
        Assert.True(w.WaitPanelCar!.ActiveSelf); // no session: the requests are dropped and it asks on
        // Set directly, because the waiting window has no row to click.
        w.SelectCar = "car9";
        w._UseSelectCar();
        Host.Step();
        Assert.True(parked);
        Assert.Single(EngineObject.FindObjectsOfType<CarController>());
        Assert.Null(CanvasPhoneBox.instance);
    }

    [Fact]
    public void The_phone_box_opens_nothing_while_another_window_is_open_and_q_closes_its_window()
    {
        var (box, _) = Street();
        // Any object in the open list counts as another window, so a bare one is enough to block
        // the box until it is removed.
        var other = new GameObject("Other");
        Kivamet._openedWindows.Add(other);
        box._Action();
        Host.Step();
        Assert.Null(CanvasPhoneBox.instance);
        Kivamet._openedWindows.Remove(other);
        box._Action();
        Host.Step();
        Assert.NotNull(CanvasPhoneBox.instance);
        Tap(KeyCode.Q);
        Assert.Null(CanvasPhoneBox.instance);
        Assert.False(Kivamet._GamePause);
    }

    public override void Dispose()
    {
        // Tests without a session never start a capture, hence the null check.
        _online?.Dispose();
        base.Dispose();
    }
}
