using Engine;

namespace Game;

/// <summary>
/// The intro scene "Promo", built from boxes: a house at night seen from the road (shot 1), the walk
/// in through the door (shot 2), the old man in the hall (shot 3), the bedroom where the old woman
/// comes in and strikes (shot 4), and darkness (shot 5). The skip window sits over it.
/// </summary>
public static class PromoScene
{
    public const string Name = "Promo";

    private static readonly Color Night = new(0.03f, 0.04f, 0.08f, 1f);
    private static readonly Color WallColour = new(0.55f, 0.5f, 0.44f);

    public static void Register() => SceneManager.Register(Name, Build);

    private static GameObject Solid(string name, Transform? parent, Vector3 pos, Vector3 size, Color colour)
    {
        var go = ModelBuilder.Primitive(PrimitiveKind.Box, name, parent, pos, size, colour);
        go.AddComponent<BoxCollider>();
        return go;
    }

    private static GameObject Group(string name, bool active)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        return go;
    }

    private static Camera ShotCamera(Transform parent, string name, Vector3 pos, Vector3 euler)
    {
        var go = new GameObject(name) { Tag = "MainCamera" };
        go.Transform.SetParent(parent, false);
        go.Transform.Position = pos;
        go.Transform.Rotation = Mathx.Euler(euler);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 80f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Night;
        go.AddComponent<AudioListener>();
        return cam;
    }

    private static GameObject Mark(Transform? parent, string name, Vector3 pos)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = pos;
        return go;
    }

    private static void Build(Scene scene)
    {
        RenderSettings.Fog = true;
        RenderSettings.FogColor = Night;
        RenderSettings.FogStartDistance = 8f;
        RenderSettings.FogEndDistance = 40f;
        RenderSettings.AmbientLight = new Color(0.22f, 0.24f, 0.32f);

        new GameObject("PromoScene").AddComponent<LoadPromo>();

        var moon = new GameObject("Moon");
        var moonLight = moon.AddComponent<Light>();
        moonLight.Type = LightType.Directional;
        moonLight.Intensity = 0.35f;
        moonLight.Color = new Color(0.7f, 0.75f, 1f);
        moon.Transform.Rotation = Mathx.Euler(40f, -30f, 0f);

        BuildHouse();

        var controller = new GameObject("MatrelPromo");
        var promo = controller.AddComponent<MatrelPromo>();

        // shot 1: the house from the road, the camera gliding closer
        var shot1 = Group("_Promo1", true);
        var cam1 = ShotCamera(shot1.Transform, "Camera1", new Vector3(0f, 2.2f, -2f), new Vector3(4f, 0f, 0f));
        var glide1 = cam1.GameObject.AddComponent<PromoMoveCameraToObject>();
        glide1.destination = Mark(shot1.Transform, "Destination1", new Vector3(0f, 1.9f, 9f));
        glide1.peakSpeed = 2f;

        // shot 2: a walker's view through the front door
        var shot2 = Group("_Promo2", false);
        var walker = Mark(shot2.Transform, "Walker", new Vector3(0f, 0f, 11f));
        var cam2 = ShotCamera(walker.Transform, "Camera2", new Vector3(0f, 1.6f, 11f), Vector3.Zero);
        var bob = walker.AddComponent<PromoMoveCameraUpDown>();
        bob.childTransform = cam2.Transform;
        bob._PlaySound = true;
        var glide2 = walker.AddComponent<PromoMoveCameraToObject>();
        glide2.destination = Mark(shot2.Transform, "Destination2", new Vector3(0f, 0f, 17.5f));
        glide2.peakSpeed = 1f;
        glide2.baseSpeed = 0.6f;

        // shot 3: the old man walking down the hall
        var shot3 = Group("_Promo3", false);
        ShotCamera(shot3.Transform, "Camera3", new Vector3(-2.6f, 1.7f, 17f), new Vector3(8f, 45f, 0f));
        var grandpa = Character(shot3.Transform, "GrandPa", new Vector3(-2f, 0f, 23f), 180f, new Color(0.25f, 0.28f, 0.22f), new Color(0.85f, 0.7f, 0.6f));
        var bot = grandpa.AddComponent<Bots>();
        bot.Enabled = false;
        var walk = grandpa.AddComponent<PromoMoveCameraToObject>();
        walk.destination = Mark(shot3.Transform, "GrandPaGoal", new Vector3(-2f, 0f, 17.5f));
        walk.peakSpeed = 0.9f;
        walk.baseSpeed = 0.9f;
        promo._Bot0 = bot;

        // shot 4: the bedroom; the old woman comes in through the door and strikes
        var shot4 = Group("_Promo4", false);
        var cam4 = ShotCamera(shot4.Transform, "Camera4", new Vector3(2.9f, 1.1f, 21.2f), new Vector3(4f, -151f, 0f));
        var matrel = Character(shot4.Transform, "Matrel", new Vector3(0f, 0f, 14.5f), 0f, new Color(0.35f, 0.12f, 0.15f), new Color(0.8f, 0.68f, 0.6f));
        var agent = matrel.AddComponent<NavMeshAgent>();
        agent.Speed = 1.3f;
        var hunter = matrel.AddComponent<PromoMatrel>();
        hunter._CameraPlayer = cam4.GameObject;
        hunter._pointGo = Mark(shot4.Transform, "PointGo", new Vector3(0.5f, 0f, 18.8f));
        hunter._Animator = matrel.GetComponent<Animator>();
        var head = matrel.Transform.FindDeep("HeadMesh");
        hunter._skinnedMeshRenderer = head ? head!.GameObject.GetComponent<MeshRenderer>() : null;
        hunter._materialFaceMatrel = new Material("FaceMatrel") { Color = new Color(0.7f, 0.1f, 0.1f), Emission = new Color(0.5f, 0f, 0f) };

        // shot 5: darkness
        var shot5 = Group("_Promo5", false);
        var cam5 = ShotCamera(shot5.Transform, "Camera5", new Vector3(0f, -50f, 0f), new Vector3(90f, 0f, 0f));
        cam5.BackgroundColor = Color.Black;

        (promo._Promo1, promo._Promo2, promo._Promo3, promo._Promo4, promo._Promo5) = (shot1, shot2, shot3, shot4, shot5);

        BuildSkipWindow();
    }

    private static GameObject Character(Transform parent, string name, Vector3 pos, float heading, Color body, Color skin)
    {
        var model = ModelBuilder.BoxCharacter(name, body, skin, new Color(0.15f, 0.15f, 0.18f));
        model.Transform.SetParent(parent, false);
        model.Transform.Position = pos;
        model.Transform.Rotation = Mathx.Euler(0f, heading, 0f);
        var animator = model.AddComponent<Animator>();
        animator.Controller = AnimatorController.ForCharacter(name, "idle", "walk");
        return model;
    }

    private static void BuildHouse()
    {
        Solid("Grass", null, new Vector3(0f, -0.05f, 10f), new Vector3(60f, 0.1f, 60f), new Color(0.12f, 0.22f, 0.1f));
        Solid("Stone", null, new Vector3(0f, 0f, 8f), new Vector3(2f, 0.02f, 14f), new Color(0.35f, 0.35f, 0.36f));
        // the house: 10 m wide, 8 m deep, the front wall at z 16 with a door in its middle
        Solid("WoodHome", null, new Vector3(0f, 0.01f, 20f), new Vector3(10f, 0.02f, 8f), new Color(0.42f, 0.3f, 0.2f));
        Solid("WallFrontL", null, new Vector3(-3f, 1.5f, 16f), new Vector3(4f, 3f, 0.2f), WallColour);
        Solid("WallFrontR", null, new Vector3(3f, 1.5f, 16f), new Vector3(4f, 3f, 0.2f), WallColour);
        Solid("Lintel", null, new Vector3(0f, 2.6f, 16f), new Vector3(2f, 0.8f, 0.2f), WallColour);
        Solid("WallBack", null, new Vector3(0f, 1.5f, 24f), new Vector3(10f, 3f, 0.2f), WallColour);
        Solid("WallLeft", null, new Vector3(-5f, 1.5f, 20f), new Vector3(0.2f, 3f, 8f), WallColour);
        Solid("WallRight", null, new Vector3(5f, 1.5f, 20f), new Vector3(0.2f, 3f, 8f), WallColour);
        Solid("Roof", null, new Vector3(0f, 3.1f, 20f), new Vector3(10.4f, 0.2f, 8.4f), new Color(0.3f, 0.12f, 0.1f));
        Solid("Bed", null, new Vector3(3.2f, 0.3f, 22.3f), new Vector3(1.4f, 0.6f, 2.2f), new Color(0.3f, 0.35f, 0.6f));
        Solid("Wardrobe", null, new Vector3(-4.3f, 1f, 22.5f), new Vector3(1f, 2f, 2f), new Color(0.35f, 0.22f, 0.12f));
        var window = ModelBuilder.Primitive(PrimitiveKind.Box, "Window", null, new Vector3(3f, 1.6f, 15.88f), new Vector3(1.2f, 0.9f, 0.05f), new Color(0.95f, 0.8f, 0.4f));
        window.GetComponent<MeshRenderer>()!.Material = new Material("WindowLight") { Color = new Color(0.95f, 0.8f, 0.4f), Emission = new Color(0.8f, 0.6f, 0.2f) };
        var lamp = new GameObject("Lamp");
        lamp.Transform.Position = new Vector3(0f, 2.6f, 20f);
        var light = lamp.AddComponent<Light>();
        light.Color = new Color(1f, 0.8f, 0.5f);
        light.Intensity = 0.9f;
        light.Range = 9f;
    }

    private static void BuildSkipWindow()
    {
        var root = UiKit.Canvas("CanvasSkipPromo", 20);
        var skip = root.AddComponent<CanvasSkipPromo>();
        var button = UiKit.Pin(UiKit.Translated(UiKit.Button(root.Transform, "ButtonSkip", "", 520, -300, 200, 60, skip._Skip), 117), 1, 0);
        // hidden from the first frame: the window shows it after its wait
        button.SetActive(false);
        skip._ButtonSkip = button;
    }
}
