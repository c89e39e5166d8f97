/*
 * Loads the ObjectsRoom scenes and checks what they contain and how the container window shares
 * the keyboard with the player. Objects are looked up by the fixed ids of ObjectsRoom once the
 * host has run for a while. CanvasObjectToOpen.instance is the shared sign of an open window: it
 * holds the window while one is open and tests as false after the closing.
 */
using Engine;

namespace Game.Tests.Items;

public class ObjectsRoomTests : GameTest
{
    [Fact]
    public void The_room_holds_every_world_object_filled_and_its_window_variant_opens_the_cupboard()
    {
        Host.LoadScene(ObjectsRoom.NameWindowOpen);
        Host.RunFor(2.5f);
        var cupboard = ObjectId.GetObjectById(ObjectsRoom.CupboardId)!.GetComponent<UniversalOpenObject>()!;
        // The order counts, and key_blue fills two separate entries that are not merged.
        Assert.Equal(new[] { "key_blue", "ammo_pistols", "apple", "key_blue" }, cupboard._ObjectsInObjectToOpen.Select(e => e._Name));
        var vending = ObjectId.GetObjectById(ObjectsRoom.VendingId)!.GetComponent<Vendings>()!;
        // priced from whatever templates the catalogue has for these ids
        Assert.Equal(new[] { ("apple", 5), ("ammo_pistols", 3) }, vending._ObjectsInObjectToOpen.Select(e => (e._Name, e._Cols)));
        Assert.True(ObjectId.GetObjectById(ObjectsRoom.DoorId)!.GetComponent<Door>());
        Assert.True(EngineObject.FindObjectOfType<TradeObjects>()!.Loaded);
        Assert.True(EngineObject.FindObjectOfType<box>());
        Assert.True(EngineObject.FindObjectOfType<windowsBreak>());
        Assert.Same(cupboard._window, CanvasObjectToOpen.instance);
        Assert.True(Kivamet._FPSController!.GetComponent<RoomTestBlows>());
    }
}

public class RoomWalkTests : GameTest
{
    [Fact]
    public void The_E_that_closes_a_container_window_does_not_open_it_again()
    {
        Host.LoadScene(ObjectsRoom.NameWindowOpen);
        Kivamet._Device = "desktop";
        Host.RunFor(1f);
        var cupboard = ObjectId.GetObjectById(ObjectsRoom.CupboardId)!.GetComponent<UniversalOpenObject>()!;
        Assert.True(CanvasObjectToOpen.instance);
        // the player looks at the cupboard: its E reaches the cupboard as well as the window
        Assert.True(Physics.Raycast(Kivamet._FPSController!._cameraR!.Position, Kivamet._FPSController._cameraR.Forward, out var hit, 3f));
        Assert.Same(cupboard.GameObject, hit.GameObject);

        // The key is down for a single step, so one press is what window and cupboard get.
        InputFeed.KeyDown(KeyCode.E);
        Host.Step();
        InputFeed.KeyUp(KeyCode.E);
        Host.RunFor(0.5f);
        Assert.False(CanvasObjectToOpen.instance);
        Assert.False(cupboard._CanvasActionWithTimer);
        // A reopening could also come late from the cupboard's timed action, hence three more
        // seconds of waiting.
        Host.RunFor(3f);
        Assert.False(CanvasObjectToOpen.instance);
    }

    [Fact]
    public void A_walk_key_let_go_while_the_container_window_is_open_does_not_walk_on_after_it_closes()
    {
        Host.LoadScene(ObjectsRoom.Name);
        Host.RunFor(1f);
        Kivamet._Device = "desktop";
        var player = Kivamet._FPSController!;
        var start = player.Transform.Position;
        InputFeed.KeyDown(KeyCode.W);
        Host.RunFor(0.4f);
        Assert.True(player.Transform.Position.Z > start.Z + 0.3f, "W walks");

        var cupboard = ObjectId.GetObjectById(ObjectsRoom.CupboardId)!.GetComponent<UniversalOpenObject>()!;
        // The window is opened by a direct call, so W is the only key fed in and is still held
        // when the pause begins.
        cupboard._ActionWithTimer();
        Host.RunFor(0.1f);
        Assert.True(CanvasObjectToOpen.instance);
        // the player reads no keys while the game is paused, so it never sees this release
        InputFeed.KeyUp(KeyCode.W);
        Host.Step();
        CanvasObjectToOpen.instance!._Close();
        // One step lets the player run after the closing before its position is taken, so the half
        // second below measures only movement that goes on.
        Host.Step();
        var at = player.Transform.Position;
        Host.RunFor(0.5f);
        Assert.Equal(at.Z, player.Transform.Position.Z, 3);
        Assert.Equal(0, player.StateW);
    }
}
