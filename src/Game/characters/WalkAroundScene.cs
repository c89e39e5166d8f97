using Engine;

namespace Game;

/// <summary>
/// A room to try the player in before the level exists: walls, a step and a staircase, a low
/// shelf to crawl under, a box to use with E, and a hot stove that hurts while one stands at it.
/// </summary>
public static class WalkAroundScene
{
    public const string Name = "WalkAround";

    public static void Register()
    {
        if (!SceneManager.Exists(Name)) SceneManager.Register(Name, Build);
    }

    private static GameObject Box(string name, Vector3 pos, Vector3 size, Color colour)
    {
        var go = ModelBuilder.Primitive(PrimitiveKind.Box, name, null, pos, size, colour);
        go.AddComponent<BoxCollider>();
        return go;
    }

    public static void Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.38f, 0.38f, 0.42f);
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 0.6f;
        sun.Transform.Rotation = Mathx.Euler(55f, 35f, 0f);

        var wall = new Color(0.78f, 0.74f, 0.66f);
        Box("Floor", new Vector3(0, -0.05f, 0), new Vector3(14, 0.1f, 14), new Color(0.42f, 0.33f, 0.25f));
        Box("WallN", new Vector3(0, 1.5f, 7.05f), new Vector3(14, 3, 0.1f), wall);
        Box("WallS", new Vector3(0, 1.5f, -7.05f), new Vector3(14, 3, 0.1f), wall);
        Box("WallE", new Vector3(7.05f, 1.5f, 0), new Vector3(0.1f, 3, 14), new Color(0.62f, 0.7f, 0.62f));
        Box("WallW", new Vector3(-7.05f, 1.5f, 0), new Vector3(0.1f, 3, 14), wall);

        // a single step and a staircase up to a landing
        Box("Step", new Vector3(-3f, 0.15f, 2f), new Vector3(2f, 0.3f, 1.2f), new Color(0.5f, 0.5f, 0.55f));
        for (int i = 0; i < 5; i++)
            Box("Stair" + i, new Vector3(4.5f, 0.15f + i * 0.3f, -2f + i * 0.5f), new Vector3(2f, 0.3f + i * 0.6f, 0.5f), new Color(0.55f, 0.45f, 0.35f));
        Box("Landing", new Vector3(4.5f, 1.35f, 2.5f), new Vector3(2f, 0.3f, 3f), new Color(0.55f, 0.45f, 0.35f));

        // a shelf 1.1 m high: one passes under it only seated
        Box("Shelf", new Vector3(-4.5f, 1.15f, -3.5f), new Vector3(3f, 0.1f, 2f), new Color(0.35f, 0.25f, 0.18f));
        Box("ShelfLegA", new Vector3(-6f, 0.55f, -3.5f), new Vector3(0.1f, 1.1f, 2f), new Color(0.35f, 0.25f, 0.18f));

        var crate = Box("Crate", new Vector3(0f, 0.4f, 4f), new Vector3(0.8f, 0.8f, 0.8f), new Color(0.7f, 0.55f, 0.25f));
        var use = crate.AddComponent<WalkAroundCrate>();
        use._MeshRenderer = crate.GetComponent<Renderer>();

        var stove = Box("Stove", new Vector3(-4f, 0.45f, 5.5f), new Vector3(1.2f, 0.9f, 0.8f), new Color(0.75f, 0.2f, 0.1f));
        var heat = new GameObject("StoveHeat");
        heat.Transform.Position = new Vector3(-4f, 1f, 4.6f);
        var zone = heat.AddComponent<BoxCollider>();
        zone.Size = new Vector3(1.6f, 2f, 1.2f);
        zone.IsTrigger = true;
        heat.AddComponent<HotZone>();
        _ = stove;

        // a mirror corner: stepping onto the mat shows the player's look
        var mat = Box("MirrorMat", new Vector3(5.5f, 0.01f, -5.5f), new Vector3(1.4f, 0.02f, 1.4f), new Color(0.2f, 0.3f, 0.6f));
        EngineObject.Destroy(mat.GetComponent<BoxCollider>());
        var zoneGo = new GameObject("MirrorZone");
        zoneGo.Transform.Position = new Vector3(5.5f, 1f, -5.5f);
        var mirrorZone = zoneGo.AddComponent<BoxCollider>();
        mirrorZone.Size = new Vector3(1.2f, 2f, 1.2f);
        mirrorZone.IsTrigger = true;
        var mirror = zoneGo.AddComponent<TriggerMirror>();
        var stand = new GameObject("MirrorSpot");
        stand.Transform.Position = new Vector3(3.5f, 0.2f, -5.5f);
        mirror._SpawnMovePlayer = stand;
        var model = ModelBuilder.BoxCharacter("MirrorModel", new Color(0.3f, 0.42f, 0.62f), new Color(0.93f, 0.76f, 0.62f), new Color(0.22f, 0.22f, 0.28f));
        model.Transform.Position = new Vector3(5.5f, 0f, -5.5f);
        model.Transform.Rotation = Mathx.Euler(0f, 90f, 0f);
        var look = model.AddComponent<MySkin>();
        look._SkinnedMeshHeadMan = model.Transform.FindDeep("HeadMesh")!.GameObject.GetComponent<Renderer>();
        look._SkinnedMeshBody = model.Transform.FindDeep("TorsoMesh")!.GameObject.GetComponent<Renderer>();
        look._pointHat = look._pointHair = model.Transform.FindDeep(CharacterBones.Head);
        var animator = model.AddComponent<Animator>();
        animator.Controller = AnimatorController.ForCharacter("Mirror", "idle");
        animator.SetOnly("idle");
        mirror._SkinMirror = model;
        var camGo = new GameObject("MirrorCamera");
        camGo.Transform.Position = new Vector3(6.9f, 1.4f, -5.5f);
        camGo.Transform.Rotation = Mathx.Euler(8f, -90f, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.Depth = 5;
        cam.FieldOfView = 50f;
        mirror._Camera = camGo;

        var spawn = new GameObject("SpawnPlayer");
        spawn.Transform.Position = new Vector3(0f, 0f, -4f);
        spawn.AddComponent<SpawnPlayer>();

        new GameObject("Bootstrap", typeof(LoadGame));
    }
}

/// <summary>The walk-around crate: using it says so, and its outline turns red afterwards.</summary>
public class WalkAroundCrate : interactableObject
{
    public override void _Action()
    {
        Viewed = true;
        Kivamet._Message("The crate is empty.", 2f, "");
    }
}

/// <summary>Hurts the player by 20 each second it stands in the zone.</summary>
public class HotZone : Component
{
    private Damage? _inside;
    private float _next;

    protected override void OnTriggerEnter(Collider other)
    {
        var zone = other.GameObject.GetComponent<Damage>();
        if (zone && other.GameObject.Tag == CharacterTags.Player) { _inside = zone; _next = Time.Now; }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_inside && other.GameObject == _inside!.GameObject) _inside = null;
    }

    protected override void Update()
    {
        if (!_inside || Time.Now < _next) return;
        _next = Time.Now + 1f;
        _inside!._SetDamage(20f, _inside.Transform.Position + new Vector3(0, 1.5f, 0), "");
    }
}
