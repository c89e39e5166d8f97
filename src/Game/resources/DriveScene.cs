using Engine;

namespace Game;

/// <summary>
/// A road to try the world behaviours in: a car to drive (walk up and press E), a phone box that
/// lists the owned cars, a man who talks when one walks up to him, and a lift panel.
/// </summary>
public static class DriveScene
{
    public const string Name = "Drive";
    public const string PathLiftWindow = "Engine/UI/CanvasLiftMain";

    /// <summary>The same road where the player gets into the car and drives off up the road (for screenshots).</summary>
    public const string TourName = "DriveTour";
    /// <summary>The same road where the player walks up to the man at once (for screenshots).</summary>
    public const string TalkName = "DriveTalk";

    public static void Register()
    {
        if (!SceneManager.Exists(Name)) SceneManager.Register(Name, Build);
        if (!SceneManager.Exists(TourName)) SceneManager.Register(TourName, s => { Build(s); new GameObject("Tour").AddComponent<DriveSceneTour>(); });
        if (!SceneManager.Exists(TalkName)) SceneManager.Register(TalkName, s => { Build(s); new GameObject("Tour").AddComponent<DriveSceneTour>().Talk = true; });
    }

    private static GameObject Box(string name, Vector3 pos, Vector3 size, Color colour, bool solid = true)
    {
        var go = ModelBuilder.Primitive(PrimitiveKind.Box, name, null, pos, size, colour);
        if (solid) go.AddComponent<BoxCollider>();
        return go;
    }

    public static void Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.45f, 0.45f, 0.5f);
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 0.7f;
        sun.Transform.Rotation = Mathx.Euler(50f, 30f, 0f);

        Box("Grass", new Vector3(0, -0.1f, 150), new Vector3(120, 0.1f, 420), new Color(0.3f, 0.5f, 0.25f));
        Box("Stone", new Vector3(0, -0.045f, 150), new Vector3(10, 0.1f, 420), new Color(0.22f, 0.22f, 0.24f));
        for (int i = 0; i < 40; i++)
            Box("Line" + i, new Vector3(0, 0.006f, -40 + i * 10), new Vector3(0.2f, 0.01f, 4f), new Color(0.9f, 0.9f, 0.85f), solid: false);
        for (int i = 0; i < 14; i++)
        {
            float z = -30 + i * 28;
            Box("Tree" + i, new Vector3(i % 2 == 0 ? -12 : 12, 2.5f, z), new Vector3(1.2f, 5f, 1.2f), new Color(0.2f, 0.4f, 0.18f));
        }
        Box("WoodHome", new Vector3(-14, 0.0f, -6), new Vector3(8, 0.1f, 8), new Color(0.55f, 0.4f, 0.25f));
        Box("House", new Vector3(-17, 2f, -6), new Vector3(2, 4, 8), new Color(0.78f, 0.74f, 0.66f));

        Resources.Spawn(SetupTransport.GetPath("car0"), new Vector3(2.5f, 0f, 4f), Quaternion.Identity);
        Resources.Spawn(BehaviourTemplates.PathPhoneBox, new Vector3(7f, 0f, -4f), Mathx.Euler(0, -90f, 0));

        // the man who talks: his trigger stands in front of him
        var man = ModelBuilder.BoxCharacter("Neighbour", new Color(0.55f, 0.3f, 0.2f), new Color(0.93f, 0.76f, 0.62f), new Color(0.2f, 0.22f, 0.3f));
        man.Transform.Position = new Vector3(-8f, 0f, 2f);
        man.Transform.Rotation = Mathx.Euler(0, 90f, 0);
        var animator = man.AddComponent<Animator>();
        animator.Controller = AnimatorController.ForCharacter("Neighbour", "idle");
        animator.SetOnly("idle");
        man.AddComponent<StaticModelsRotate>()._DistanceActivate = 8f;
        var talk = new GameObject("NeighbourTalk");
        talk.Transform.Position = new Vector3(-6.5f, 1f, 2f);
        var zone = talk.AddComponent<BoxCollider>();
        zone.Size = new Vector3(1.5f, 2f, 2f);
        zone.IsTrigger = true;
        var marker = ModelBuilder.Primitive(PrimitiveKind.Sphere, "Marker", null, new Vector3(-8f, 2.3f, 2f), new Vector3(0.25f), new Color(1f, 0.85f, 0.1f));
        marker.AddComponent<RotateObject>().rotateY = true;
        var camAt = new GameObject("DialogCamera");
        camAt.Transform.Position = new Vector3(-5f, 1.7f, 5.2f);
        camAt.Transform.LookAt(new Vector3(-7f, 1.3f, 2f));
        var standAt = new GameObject("DialogStand");
        standAt.Transform.Position = new Vector3(-6.2f, 0.1f, 2f);
        standAt.Transform.Rotation = Mathx.Euler(0, -90f, 0);
        var dialog = talk.AddComponent<AnyDialog>();
        dialog._Fx = marker;
        dialog._CameraPosition = camAt;
        dialog._PlayerPosition = standAt;
        dialog.translateDialogs = new List<int> { 8, 5, 6, 9 };

        var panel = Box("LiftPanel", new Vector3(-12.9f, 1.3f, -3f), new Vector3(0.15f, 0.6f, 0.4f), new Color(0.7f, 0.72f, 0.75f));
        panel.AddComponent<DriveSceneLiftPanel>()._MeshRenderer = panel.GetComponent<Renderer>();

        var spawn = new GameObject("SpawnPlayer");
        spawn.Transform.Position = new Vector3(0f, 0f, -4f);
        spawn.AddComponent<SpawnPlayer>();
        new GameObject("Bootstrap", typeof(LoadGame));
    }

    internal static GameObject LiftWindow()
    {
        var go = UiKit.Canvas("CanvasLiftMain", 40);
        go.SetActive(false);
        var lift = go.AddComponent<CanvasLiftMain>();
        UiKit.Stretch(go.Transform, "Shade", new Color(0, 0, 0, 0.55f));
        var frame = UiKit.Panel(go.Transform, "Panel", new Color(0.12f, 0.13f, 0.16f, 1f), 0, 0, 460, 460);
        var content = UiKit.Panel(frame.Transform, "Content", new Color(0, 0, 0, 0), 0, 10, 420, 360);
        lift._Content = content.Transform;
        var row = UiKit.Panel(content.Transform, "Floor", new Color(0.22f, 0.25f, 0.31f, 1f), 0, 140, 400, 64);
        var item = row.AddComponent<CanvasLiftMainItem>();
        var button = row.AddComponent<Button>();
        button.OnClick.AddListener(() => item._Click(row));
        item._TextNumberFloor = UiKit.Label(row.Transform, "Number", "", 30, -150, 0, 70, 60);
        item._TextNameFloor = UiKit.Label(row.Transform, "Name", "", 24, 40, 0, 280, 60);
        var placer = row.AddComponent<RowPlacer>();
        (placer.First, placer.Step) = (new Vector2(0, 140), new Vector2(0, -76));
        lift._DefaultItem = row;
        UiKit.Button(frame.Transform, "Close", "X", 195, 195, 50, 50, lift._Close);
        return go;
    }
}

/// <summary>The drive scene's lift panel: a tap opens the lift window with three floors.</summary>
public class DriveSceneLiftPanel : interactableObject
{
    public override void _Action()
    {
        if (Kivamet._openedWindows.Count > 0) return;
        var template = Resources.Load(DriveScene.PathLiftWindow);
        if (!template) return;
        var go = Instantiate(template!);
        var lift = go.GetComponent<CanvasLiftMain>()!;
        lift._LiftTrigger = GetComponent<LiftMaintriggerClass>() ?? GameObject.AddComponent<LiftMaintriggerClass>();
        lift._LiftListData = new List<LiftListData> { new("Garage", -1), new("Hall", 0), new("Roof", 1) };
        go.SetActive(true);
    }
}

/// <summary>Plays the drive scene by itself for a screenshot: into the car and off up the road, or up to the man.</summary>
public class DriveSceneTour : Component
{
    public bool Talk;

    protected override void Start() => StartRoutine(Run());

    private System.Collections.IEnumerator Run()
    {
        yield return new WaitForSeconds(0.6f);
        var player = Kivamet._FPSController;
        if (!player) yield break;
        if (Talk)
        {
            player!._SetPosition(new Vector3(-6.5f, 0.1f, 2f));
            yield break;
        }
        var car = FindObjectOfType<CarController>();
        if (!car) yield break;
        car!._Action();
        yield return new WaitForSeconds(1.1f);
        InputFeed.KeyDown(KeyCode.W);
    }
}
