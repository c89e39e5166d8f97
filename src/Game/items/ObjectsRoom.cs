using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// A small room to try the world objects in before the level exists: a cupboard and a vending
/// machine with contents, a door with a bot walking through it now and then, a shop stand, a box
/// and a window. "ObjectsRoomWindow" is the same room with the cupboard's window opened at start.
/// </summary>
public static class ObjectsRoom
{
    public const string Name = "ObjectsRoom";
    public const string NameWindowOpen = "ObjectsRoomWindow";

    public const int CupboardId = 14;
    public const int VendingId = 15;
    public const int DoorId = 16;

    /// <summary>The room is resources/scenes/ObjectsRoom.json; the window variant stands the player by the cupboard and opens it.</summary>
    public static void Register()
    {
        SceneFiles.Register(Name);
        SceneFiles.Register(NameWindowOpen, Name, o =>
        {
            o["SpawnPlayer"].Transform.Position = new Vector3(-1.6f, 0f, 1.6f);
            o["ObjectsRoomScene"].GetComponent<ObjectsRoomKeeper>()!.OpenCupboardAtStart = true;
        });
    }
}

/// <summary>Fills the room's containers once they started and puts the player in.</summary>
public sealed class ObjectsRoomKeeper : Component
{
    public bool OpenCupboardAtStart;

    protected override void Start() => StartRoutine(Fill());

    private IEnumerator Fill()
    {
        yield return null;
        var player = Kivamet._FPSController;
        if (player)
        {
            // the player stands on the room's spawn marker; the window variant faces the cupboard
            if (OpenCupboardAtStart)
            {
                player!.bodyRotationX = -75f;
                player.Transform.Rotation = Mathx.Euler(0f, -75f, 0f);
            }
            if (!player!.GetComponent<RoomTestBlows>()) player.GameObject.AddComponent<RoomTestBlows>();
            RoomHud.Build();
        }

        var cupboard = ObjectId.GetObjectById(ObjectsRoom.CupboardId);
        var c = cupboard ? cupboard!.GetComponent<UniversalOpenObject>() : null;
        if (c)
        {
            AddFree(c!, "key_blue", 1);
            AddFree(c!, "ammo_pistols", 21);
            AddFree(c!, "apple", 2);
            AddFree(c!, "key_blue", 1);
        }
        var vending = ObjectId.GetObjectById(ObjectsRoom.VendingId);
        var v = vending ? vending!.GetComponent<Vendings>() : null;
        if (v)
        {
            AddPriced(v!, "apple", 5);
            AddPriced(v!, "ammo_pistols", 3);
        }
        if (OpenCupboardAtStart && c) c!._ActionWithTimer();
    }

    private static Objects? ItemOf(string id)
    {
        var t = Resources.Load(Objects._GetPathObject(id));
        return t ? t!.GetComponent<Objects>() : null;
    }

    private static void AddFree(ObjectToOpen to, string id, int count)
    {
        var item = ItemOf(id);
        if (item) to._AddItemToObject(item!, count);
    }

    private static void AddPriced(ObjectToOpen to, string id, int count)
    {
        var item = ItemOf(id);
        if (item) to._AddItemToObjectWithPrice(item!, count);
    }
}
