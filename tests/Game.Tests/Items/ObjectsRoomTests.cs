/*
 * Loads the objects room as a scene and checks what it holds and how the player moves in it. One
 * class uses the window variant and looks objects up by id or type. The other feeds mouse and key
 * events into the plain variant and reads the player's transform. Fed input takes effect as the
 * host runs, so a step or run follows each feed.
 */
using Engine;

namespace Game.Tests.Items;

public class ObjectsRoomTests : GameTest
{
    [Fact]
    public void The_room_holds_every_world_object_filled_and_its_window_variant_opens_the_cupboard()
    {
        Host.LoadScene(ObjectsRoom.NameWindowOpen);
        // No input is given, so the cupboard window checked at the end must have been opened by
        // the scene itself within this time.
        Host.RunFor(2.5f);
        var cupboard = ObjectId.GetObjectById(ObjectsRoom.CupboardId)!.GetComponent<UniversalOpenObject>()!;
        // Compared in order with duplicates kept: key_blue must fill two separate entries.
        Assert.Equal(new[] { "key_blue", "ammo_pistols", "apple", "key_blue" }, cupboard._ObjectsInObjectToOpen.Select(e => e._Name));
        var vending = ObjectId.GetObjectById(ObjectsRoom.VendingId)!.GetComponent<Vendings>()!;
        // priced from whatever templates the catalogue has for these ids
        Assert.Equal(new[] { ("apple", 5), ("ammo_pistols", 3) }, vending._ObjectsInObjectToOpen.Select(e => (e._Name, e._Cols)));
        Assert.True(ObjectId.GetObjectById(ObjectsRoom.DoorId)!.GetComponent<Door>());
        Assert.True(EngineObject.FindObjectOfType<TradeObjects>()!.Loaded);
        Assert.True(EngineObject.FindObjectOfType<box>());
        Assert.True(EngineObject.FindObjectOfType<windowsBreak>());
        Assert.Same(cupboard._window, CanvasObjectToOpen.instance);
        Assert.True(Kivamet._FPSController!.GetComponent<RoomWalk>());
    }
}

public class RoomWalkTests : GameTest
{
    [Fact]
    public void The_room_walk_turns_with_the_locked_mouse_walks_on_held_keys_and_stops_when_a_window_closes()
    {
        Host.LoadScene(ObjectsRoom.Name);
        Host.RunFor(0.5f);
        var player = Kivamet._FPSController!;
        var start = player.Transform.Position;
        Cursor.LockState = CursorLockMode.Locked;
        InputFeed.MouseDelta(new Vector2(600f, 0f));
        Host.Step();
        Assert.Equal(90f, Mathx.Wrap360(player.Transform.EulerAngles.Y), 1);

        InputFeed.KeyDown(KeyCode.W);
        Host.RunFor(0.4f);
        Assert.True(player._moveForward);
        // At a yaw of 90 degrees forward is +X, so the walk shows up in X.
        Assert.True(player.Transform.Position.X > start.X + 0.5f, "W walks along the view");

        // the key is released while a container window is open: the walk must not go on afterwards
        var cupboard = ObjectId.GetObjectById(ObjectsRoom.CupboardId)!.GetComponent<UniversalOpenObject>()!;
        cupboard._ActionWithTimer();
        Host.RunFor(0.1f);
        InputFeed.KeyUp(KeyCode.W);
        Host.Step();
        CanvasObjectToOpen.instance!._Close();
        Host.Step();
        // Taken after the window has closed, so any later drift breaks the exact comparison below.
        var at = player.Transform.Position;
        Host.RunFor(0.3f);
        Assert.False(player._moveForward);
        Assert.Equal(at, player.Transform.Position);
    }
}
