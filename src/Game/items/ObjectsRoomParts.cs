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
/// Walk, look and act for the player in the room while the player itself cannot: WASD, the mouse
/// (click to lock it, Escape frees it), E on what the cross hair points at within 3 units, and two
/// test blows for the breakables (F an axe blow of 40, G a shot of 10).
/// </summary>
public sealed class RoomWalk : Component
{
    public const float Reach = 3f;
    public float Speed = 2.5f;
    public float Sensitivity = 0.15f;

    private FPSController? _player;
    private float _yaw, _pitch;

    /// <summary>Adds the walk to a player that has no movement of its own, and a camera to its view.</summary>
    public static void Attach(FPSController player)
    {
        var view = player._cameraR;
        if (view && !view!.GameObject.GetComponent<Camera>())
        {
            var cam = view.GameObject.AddComponent<Camera>();
            cam.FieldOfView = 65f;
            cam.FarClipPlane = 60f;
            view.GameObject.Tag = "MainCamera";
            view.GameObject.AddComponent<AudioListener>();
        }
        // a player with a character controller walks by itself
        if (player.GetComponent<CharacterController>() || player.GetComponent<RoomWalk>()) return;
        player.GameObject.AddComponent<RoomWalk>();
        RoomHud.Build();
    }

    protected override void Start()
    {
        _player = GetComponent<FPSController>();
        _yaw = Transform.EulerAngles.Y;
    }

    protected override void Update()
    {
        var p = _player;
        if (!p || Kivamet._GamePause) return;
        if (Input.GetKeyDown(KeyCode.Escape)) RoadServices.FreeCursor();

        // held keys are kept as the player's movement states, so a window can clear them
        Track(KeyCode.W, ref p!._moveForward);
        Track(KeyCode.S, ref p._moveBack);
        Track(KeyCode.A, ref p._moveLeft);
        Track(KeyCode.D, ref p._moveRight);

        if (Cursor.LockState == CursorLockMode.Locked)
        {
            var d = Input.MouseDelta;
            _yaw += d.X * Sensitivity * Kivamet._Setup_Sensitivity;
            _pitch = Math.Clamp(_pitch - d.Y * Sensitivity * Kivamet._Setup_Sensitivity, -80f, 80f);
        }
        Transform.Rotation = Mathx.Euler(0f, _yaw, 0f);
        if (p._cameraR) p._cameraR!.LocalRotation = Mathx.Euler(_pitch, 0f, 0f);

        var move = Vector3.Zero;
        if (p._moveForward) move += Transform.Forward;
        if (p._moveBack) move -= Transform.Forward;
        if (p._moveRight) move += Transform.Right;
        if (p._moveLeft) move -= Transform.Right;
        if (move.LengthSquared() > 0f)
        {
            var next = Transform.Position + Vector3.Normalize(move) * Speed * Time.DeltaTime;
            next.X = Math.Clamp(next.X, -3.6f, 7.6f);
            next.Z = Math.Clamp(next.Z, next.X > 4f ? -1.2f : -3.6f, next.X > 4f ? 1.2f : 3.6f);
            Transform.Position = new Vector3(next.X, 0f, next.Z);
        }

        var looked = Looked(out var hit);
        if (looked) Highlight(looked!);
        if (Input.GetKeyDown(KeyCode.E) && looked) looked!._Action();
        if (Input.GetKeyDown(KeyCode.F)) Strike(hit, 40f, "axe");
        if (Input.GetKeyDown(KeyCode.G)) Strike(hit, 10f, "");
    }

    private static void Track(KeyCode key, ref bool held)
    {
        if (Input.GetKeyDown(key)) held = true;
        if (Input.GetKeyUp(key)) held = false;
    }

    private interactableObject? Looked(out GameObject? hitObject)
    {
        hitObject = null;
        var view = _player!._cameraR;
        if (!view) return null;
        if (!Physics.Raycast(view!.Position, view.Forward, out var hit, Reach)) return null;
        hitObject = hit.GameObject;
        return hit.GameObject.GetComponentInParent<interactableObject>();
    }

    private static void Highlight(interactableObject target)
    {
        if (!target._MeshRenderer) return;
        var go = target._MeshRenderer!.GameObject;
        var outline = go.GetComponent<Outline>();
        if (!outline) outline = go.AddComponent<Outline>();
        outline!.Color = target.Viewed ? new Color(1f, 0.2f, 0.2f) : Color.White;
        outline.RemainingTime = 0.2f;
        target._Outline = outline;
    }

    private static void Strike(GameObject? target, float damage, string weapon)
    {
        if (!target) return;
        var zone = target!.GetComponent<Damage>();
        if (zone) { zone!._SetDamage(damage, target.Transform.Position, weapon); return; }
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
            "Click: lock the mouse   WASD: walk   E or click: act   F: axe blow   G: shot   Esc: free the mouse",
            18, 0, 335, 1200, 30, new Color(1f, 1f, 1f, 0.8f));
        help.Wrap = false;
    }
}
