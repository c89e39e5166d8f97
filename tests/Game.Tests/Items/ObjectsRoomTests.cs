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
