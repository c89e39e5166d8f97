using Engine;

namespace Game;

/// <summary>
/// Items the room's containers and stand need. Each is registered only while the catalogue has no
/// template of that id, so the catalogue's own models and icons win once it is there.
/// </summary>
public static class RoomItems
{
    public const string KeyBlue = "key_blue";
    public const string Ammo = "ammo_pistols";
    public const string Apple = "apple";
    public const string Axe = "axe";

    public static void RegisterMissing()
    {
        Register(KeyBlue, price: 0, stack: true, root =>
        {
            ModelBuilder.Primitive(PrimitiveKind.Box, "Blade", root, new Vector3(0.06f, 0.02f, 0), new Vector3(0.16f, 0.03f, 0.04f), new Color(0.2f, 0.4f, 0.95f));
            return ModelBuilder.Primitive(PrimitiveKind.Cylinder, "Bow", root, new Vector3(-0.05f, 0.02f, 0), new Vector3(0.08f, 0.02f, 0.08f), new Color(0.2f, 0.4f, 0.95f));
        });
        Register(Ammo, price: 30, stack: true, root =>
            ModelBuilder.Primitive(PrimitiveKind.Box, "Carton", root, new Vector3(0, 0.05f, 0), new Vector3(0.18f, 0.1f, 0.12f), new Color(0.45f, 0.5f, 0.25f)));
        Register(Apple, price: 15, stack: true, root =>
            ModelBuilder.Primitive(PrimitiveKind.Sphere, "Fruit", root, new Vector3(0, 0.05f, 0), new Vector3(0.1f, 0.1f, 0.1f), new Color(0.8f, 0.12f, 0.1f)));
        Register(Axe, price: 40, stack: false, root =>
        {
            ModelBuilder.Primitive(PrimitiveKind.Box, "Head", root, new Vector3(0.22f, 0.06f, 0), new Vector3(0.16f, 0.05f, 0.12f), new Color(0.7f, 0.72f, 0.75f));
            return ModelBuilder.Primitive(PrimitiveKind.Box, "Handle", root, new Vector3(0, 0.03f, 0), new Vector3(0.5f, 0.04f, 0.04f), new Color(0.5f, 0.3f, 0.15f));
        });
    }

    private static void Register(string id, int price, bool stack, Func<Transform, GameObject> model)
    {
        string path = Objects._GetPathObject(id);
        if (Resources.Exists(path)) return;
        Resources.Register(path, () =>
        {
            var go = new GameObject(id);
            var shape = model(go.Transform);
            var item = go.AddComponent<Objects>();
            item._Name = id;
            item.price = price;
            item._Stack = stack;
            item._MeshRenderer = shape.GetComponent<MeshRenderer>();
            var box = go.AddComponent<BoxCollider>();
            box.Center = new Vector3(0, 0.05f, 0);
            box.Size = new Vector3(0.3f, 0.15f, 0.2f);
            return go;
        });
    }
}

/// <summary>
/// Two test blows for the room's breakables while nothing can be held in hand yet: F strikes what
/// the cross hair points at within 3 units as an axe blow of 40, G as a shot of 10.
/// </summary>
public sealed class RoomTestBlows : Component
{
    public const float Reach = 3f;

    private FPSController? _player;

    protected override void Start() => _player = GetComponent<FPSController>();

    protected override void Update()
    {
        if (!_player || Kivamet._GamePause || Kivamet._Device == "mobile") return;
        if (Input.GetKeyDown(KeyCode.F)) Strike(40f, "axe");
        if (Input.GetKeyDown(KeyCode.G)) Strike(10f, "");
    }

    private void Strike(float damage, string weapon)
    {
        var view = _player!._cameraR;
        if (!view) return;
        if (!Physics.Raycast(view!.Position, view.Forward, out var hit, Reach, ~LayerMask.GetMask("Player", "Ignore Raycast", "Skins"))) return;
        var target = hit.GameObject;
        var zone = target.GetComponent<Damage>();
        if (zone) { zone!._SetDamage(damage, hit.Point, weapon); return; }
        var owner = target.GetComponentInParent<IDamageable>();
        if (EngineObject.IsAlive(owner)) owner!.Damage(damage, weapon);
    }
}

/// <summary>The room's cross hair and key help.</summary>
public static class RoomHud
{
    public static void Build()
    {
        var go = new GameObject("RoomHud");
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = 15;
        canvas.BlocksInput = false;
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        canvas.MatchWidthOrHeight = 0.5f;
        var dot = RoadUi.Image(go.Transform, "CrossHair", new Color(1f, 1f, 1f, 0.85f), 0, 0, 8, 8).GetComponent<Image>()!;
        dot.Sprite = "UI/circle";
        var help = RoadUi.Label(go.Transform, "Help",
            "E or click: act on what the cross hair points at   F: a test axe blow   G: a test shot",
            18, 0, -335, 1200, 30, new Color(1f, 1f, 1f, 0.8f));
        help.Wrap = false;
    }
}
