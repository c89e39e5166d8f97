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

    public static void Register()
    {
        SceneManager.Register(Name, _ => Build(openCupboard: false));
        SceneManager.Register(NameWindowOpen, _ => Build(openCupboard: true));
    }

    private static GameObject Box(string name, Transform? parent, Vector3 pos, Vector3 size, Color colour, PrimitiveKind kind = PrimitiveKind.Box) =>
        ModelBuilder.Primitive(kind, name, parent, pos, size, colour);

    private static GameObject Solid(string name, Vector3 pos, Vector3 size, Color colour)
    {
        var go = Box(name, null, pos, size, colour);
        go.AddComponent<BoxCollider>();
        return go;
    }

    private static void Build(bool openCupboard)
    {
        RenderSettings.Fog = false;
        RenderSettings.AmbientLight = new Color(0.36f, 0.36f, 0.4f);

        var boot = new GameObject("ObjectsRoomScene");
        boot.AddComponent<LoadGame>();
        var room = boot.AddComponent<ObjectsRoomKeeper>();
        room.OpenCupboardAtStart = openCupboard;

        var sun = new GameObject("Sun");
        var sunLight = sun.AddComponent<Light>();
        sunLight.Type = LightType.Directional;
        sunLight.Intensity = 0.5f;
        sun.Transform.Rotation = Mathx.Euler(55f, 35f, 0f);
        var lamp = new GameObject("Lamp");
        lamp.Transform.Position = new Vector3(0f, 2.6f, 0f);
        var lampLight = lamp.AddComponent<Light>();
        lampLight.Range = 10f;
        lampLight.Intensity = 1.1f;
        lampLight.Color = new Color(1f, 0.92f, 0.78f);

        // 8 m x 8 m, 3 m high; the door leads through the right wall into a corridor
        var wall = new Color(0.78f, 0.74f, 0.66f);
        Solid("Floor", new Vector3(0, -0.05f, 0), new Vector3(8, 0.1f, 8), new Color(0.46f, 0.34f, 0.24f));
        Box("Ceiling", null, new Vector3(0, 3.05f, 0), new Vector3(8, 0.1f, 8), new Color(0.9f, 0.9f, 0.88f));
        Solid("WallBack", new Vector3(0, 1.5f, 4.05f), new Vector3(8, 3, 0.1f), wall);
        Solid("WallFront", new Vector3(0, 1.5f, -4.05f), new Vector3(8, 3, 0.1f), wall);
        Solid("WallLeft", new Vector3(-4.05f, 1.5f, 0), new Vector3(0.1f, 3, 8), new Color(0.62f, 0.7f, 0.64f));
        Solid("WallRightA", new Vector3(4.05f, 1.5f, -2.45f), new Vector3(0.1f, 3, 3.1f), wall);
        Solid("WallRightB", new Vector3(4.05f, 1.5f, 2.45f), new Vector3(0.1f, 3, 3.1f), wall);
        Solid("Lintel", new Vector3(4.05f, 2.55f, 0), new Vector3(0.1f, 0.9f, 1.8f), wall);
        Solid("CorridorFloor", new Vector3(6f, -0.05f, 0), new Vector3(4, 0.1f, 3), new Color(0.4f, 0.4f, 0.42f));
        Solid("CorridorWallA", new Vector3(6f, 1.5f, -1.55f), new Vector3(4, 3, 0.1f), wall);
        Solid("CorridorWallB", new Vector3(6f, 1.5f, 1.55f), new Vector3(4, 3, 0.1f), wall);
        Solid("CorridorEnd", new Vector3(8.05f, 1.5f, 0), new Vector3(0.1f, 3, 3), wall);
        Box("CorridorCeiling", null, new Vector3(6f, 3.05f, 0), new Vector3(4, 0.1f, 3), new Color(0.9f, 0.9f, 0.88f));

        var spawn = new GameObject("SpawnPlayer");
        spawn.Transform.Position = openCupboard ? new Vector3(-1.6f, 0f, 1.6f) : new Vector3(0.6f, 0f, -2.8f);
        spawn.AddComponent<SpawnPlayer>();

        BuildCupboard();
        BuildVending();
        BuildDoor();
        BuildBot();
        BuildStand();
        BuildBox();
        BuildWindow();
    }

    private static void BuildCupboard()
    {
        var go = new GameObject("Cupboard");
        go.Transform.Position = new Vector3(-3.3f, 0f, 2.2f);
        go.Transform.Rotation = Mathx.Euler(0, 90f, 0);
        var model = new GameObject("CupboardModel");
        model.Transform.SetParent(go.Transform, false);
        var wood = new Color(0.5f, 0.33f, 0.18f);
        var body = Box("Body", model.Transform, new Vector3(0, 0.8f, 0), new Vector3(1.1f, 1.6f, 0.55f), wood);
        Box("DoorL", model.Transform, new Vector3(-0.27f, 0.82f, -0.285f), new Vector3(0.52f, 1.46f, 0.03f), new Color(0.58f, 0.4f, 0.22f));
        Box("DoorR", model.Transform, new Vector3(0.27f, 0.82f, -0.285f), new Vector3(0.52f, 1.46f, 0.03f), new Color(0.58f, 0.4f, 0.22f));
        Box("KnobL", model.Transform, new Vector3(-0.06f, 0.85f, -0.31f), new Vector3(0.05f, 0.05f, 0.05f), new Color(0.85f, 0.75f, 0.3f), PrimitiveKind.Sphere);
        Box("KnobR", model.Transform, new Vector3(0.06f, 0.85f, -0.31f), new Vector3(0.05f, 0.05f, 0.05f), new Color(0.85f, 0.75f, 0.3f), PrimitiveKind.Sphere);
        var collider = go.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0, 0.8f, 0);
        collider.Size = new Vector3(1.1f, 1.6f, 0.55f);
        go.AddComponent<ObjectId>()._id = CupboardId;
        var c = go.AddComponent<UniversalOpenObject>();
        c._MeshRenderer = body.GetComponent<MeshRenderer>();
        c._parentObject = model;
        c._parentObjectCorrect = new Vector3(0, -0.1f, 0);
        c._parentObjectCorrectR = new Vector3(0, 20f, 0);
    }

    private static void BuildVending()
    {
        var go = new GameObject("Vending");
        go.Transform.Position = new Vector3(-1.2f, 0f, 3.4f);
        var model = new GameObject("VendingModel");
        model.Transform.SetParent(go.Transform, false);
        var body = Box("Body", model.Transform, new Vector3(0, 0.95f, 0), new Vector3(0.9f, 1.9f, 0.7f), new Color(0.7f, 0.15f, 0.15f));
        Box("Glass", model.Transform, new Vector3(-0.1f, 1.15f, -0.36f), new Vector3(0.55f, 1.1f, 0.02f), new Color(0.55f, 0.75f, 0.85f));
        Box("Slot", model.Transform, new Vector3(0.3f, 1.1f, -0.36f), new Vector3(0.12f, 0.3f, 0.02f), new Color(0.15f, 0.15f, 0.15f));
        Box("Tray", model.Transform, new Vector3(0, 0.3f, -0.36f), new Vector3(0.6f, 0.18f, 0.03f), new Color(0.1f, 0.1f, 0.1f));
        var collider = go.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0, 0.95f, 0);
        collider.Size = new Vector3(0.9f, 1.9f, 0.7f);
        go.AddComponent<ObjectId>()._id = VendingId;
        var v = go.AddComponent<Vendings>();
        v._MeshRenderer = body.GetComponent<MeshRenderer>();
        v._parentObject = model;
        v._parentObjectCorrect = new Vector3(0, -0.25f, 0);
        v._parentObjectCorrectR = new Vector3(0, 20f, 0);
    }

    private static void BuildDoor()
    {
        // the door turns about its hinge at the doorway's edge; the panel hangs off the hinge
        var go = new GameObject("Door");
        go.Transform.Position = new Vector3(4.05f, 0f, -0.88f);
        Box("Panel", go.Transform, new Vector3(0, 1.05f, 0.88f), new Vector3(0.06f, 2.1f, 1.72f), new Color(0.42f, 0.27f, 0.16f));
        Box("Handle", go.Transform, new Vector3(-0.06f, 1.0f, 1.5f), new Vector3(0.06f, 0.06f, 0.16f), new Color(0.8f, 0.75f, 0.5f));
        var solid = go.AddComponent<BoxCollider>();
        solid.Center = new Vector3(0, 1.05f, 0.88f);
        solid.Size = new Vector3(0.06f, 2.1f, 1.72f);
        var trigger = go.AddComponent<SphereCollider>();
        trigger.Center = new Vector3(0, 1f, 0.88f);
        trigger.Radius = 1.1f;
        trigger.IsTrigger = true;
        go.AddComponent<ObjectId>()._id = DoorId;
        var door = go.AddComponent<Door>();
        door.Angle = -100f;
        door._MeshRenderer = go.Transform.Find("Panel")!.GameObject.GetComponent<MeshRenderer>();
    }

    private static void BuildBot()
    {
        var bot = ModelBuilder.BoxCharacter("Bot", new Color(0.3f, 0.35f, 0.5f), new Color(0.93f, 0.76f, 0.62f), new Color(0.2f, 0.2f, 0.25f));
        bot.Tag = CharacterTags.Bot;
        var body = bot.AddComponent<SphereCollider>();
        body.Center = new Vector3(0, 0.9f, 0);
        body.Radius = 0.3f;
        var walk = bot.AddComponent<RoomBotWalk>();
        walk.From = new Vector3(7.5f, 0f, 0f);
        walk.To = new Vector3(2.6f, 0f, 0f);
        bot.Transform.Position = walk.From;
    }

    private static void BuildStand()
    {
        var go = new GameObject("Stand");
        go.Transform.Position = new Vector3(2.4f, 0f, 3.2f);
        var table = Box("Table", go.Transform, new Vector3(0, 0.3f, 0), new Vector3(1f, 0.6f, 0.6f), new Color(0.35f, 0.4f, 0.48f));
        var place = new GameObject("Place");
        place.Transform.SetParent(go.Transform, false);
        place.Transform.LocalPosition = new Vector3(0, 0.62f, 0);
        place.Transform.LocalRotation = Mathx.Euler(0, 30f, 0);
        var collider = go.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0, 0.4f, 0);
        collider.Size = new Vector3(1f, 0.8f, 0.6f);
        var stand = go.AddComponent<TradeObjects>();
        stand._nameObject = "axe";
        stand._oneCopy = true;
        stand._PositionPlace = place;
        stand._MeshRenderer = table.GetComponent<MeshRenderer>();
    }

    private static void BuildBox()
    {
        var go = Box("WoodenBox", null, new Vector3(0.8f, 0.4f, 2.6f), new Vector3(0.8f, 0.8f, 0.8f), new Color(0.66f, 0.48f, 0.25f));
        go.Transform.Rotation = Mathx.Euler(0, 15f, 0);
        go.AddComponent<BoxCollider>();
        var b = go.AddComponent<box>();
        b._MeshRenderer = go.GetComponent<MeshRenderer>();
        Box("Slat", go.Transform, new Vector3(0, 0.2f, -0.51f), new Vector3(1f, 0.12f, 0.03f), new Color(0.5f, 0.35f, 0.18f));
        Box("Slat", go.Transform, new Vector3(0, -0.2f, -0.51f), new Vector3(1f, 0.12f, 0.03f), new Color(0.5f, 0.35f, 0.18f));
    }

    private static void BuildWindow()
    {
        var go = Box("WindowGlass", null, new Vector3(0f, 1.5f, 3.98f), new Vector3(1.1f, 1.1f, 0.04f), new Color(0.6f, 0.8f, 0.92f));
        go.AddComponent<BoxCollider>();
        var w = go.AddComponent<windowsBreak>();
        var point = new GameObject("PointBreakWindow");
        point.Transform.Position = new Vector3(0f, 0.9f, 3.98f);
        w._pointBreakWindow = point;
        Box("WindowFrame", null, new Vector3(0f, 2.1f, 3.98f), new Vector3(1.24f, 0.08f, 0.1f), new Color(0.85f, 0.85f, 0.82f));
        Box("WindowFrame", null, new Vector3(0f, 0.9f, 3.98f), new Vector3(1.24f, 0.08f, 0.1f), new Color(0.85f, 0.85f, 0.82f));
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

/// <summary>A bot that walks through the room's door and back, again and again.</summary>
public sealed class RoomBotWalk : Component
{
    public Vector3 From;
    public Vector3 To;
    public float Speed = 1.4f;
    public float Pause = 3f;

    protected override void Start() => StartRoutine(Walk());

    private IEnumerator Walk()
    {
        while (true)
        {
            yield return new WaitForSeconds(Pause);
            yield return WalkTo(To);
            yield return new WaitForSeconds(Pause);
            yield return WalkTo(From);
        }
    }

    private IEnumerator WalkTo(Vector3 target)
    {
        var dir = target - Transform.Position;
        if (dir.LengthSquared() > 1e-6f) Transform.Rotation = Mathx.LookRotation(Vector3.Normalize(dir));
        while (Vector3.Distance(Transform.Position, target) > 0.01f)
        {
            Transform.Position = Mathx.MoveTowards(Transform.Position, target, Speed * Time.DeltaTime);
            yield return null;
        }
    }
}
