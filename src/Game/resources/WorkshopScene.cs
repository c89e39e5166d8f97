using Engine;

namespace Game;

/// <summary>
/// A room to try the escape level's pieces in one place: the code safe with its note, the
/// workbench with the battery's ingredients lying about, the car with its battery slot and
/// driver's place, the gate, a blue lock with its key, a vent and the crowbar, a wardrobe to hide
/// in and the hint button. "Workshop.Keypad", "Workshop.Oven" and "Workshop.Car" open the same
/// room with that piece already in use, "Workshop.Note" with the backpack open and the safe's note
/// chosen in it, for pictures of it; "GameEnding" starts the car ending in the level.
/// </summary>
public static class WorkshopScene
{
    public const string Name = "Workshop";

    public static void Register()
    {
        SceneManager.Register(Name, _ => Build(""));
        foreach (var show in new[] { "Keypad", "Oven", "Car", "Note" })
            SceneManager.Register(Name + "." + show, _ => Build(show));
        // the car ending in the level itself, for a picture of it
        SceneManager.Register("GameEnding", scene =>
        {
            Kivamet._GameMode = GameModeStates._Ghost;
            HunterTemplates.BuildLevel(scene);
            new GameObject("Ending").AddComponent<WorkshopStart>()._Show = "Car";
        });
    }

    private static GameObject Box(string name, Vector3 pos, Vector3 size, Color colour)
    {
        var go = ModelBuilder.Primitive(PrimitiveKind.Box, name, null, pos, size, colour);
        go.AddComponent<BoxCollider>();
        return go;
    }

    private static void Item(string id, Vector3 at)
    {
        var go = Resources.Spawn(Objects._GetPathObject(id), at, Quaternion.Identity);
        if (!go) Debug.LogWarning("workshop: no template for " + id);
    }

    private static void Build(string show)
    {
        RenderSettings.AmbientLight = new Color(0.36f, 0.36f, 0.4f);
        RenderSettings.Fog = false;
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 0.55f;
        sun.Transform.Rotation = Mathx.Euler(50f, 30f, 0f);
        var lamp = new GameObject("Lamp");
        lamp.Transform.Position = new Vector3(0f, 2.7f, 3f);
        var bulb = lamp.AddComponent<Light>();
        bulb.Range = 12f;
        bulb.Color = new Color(1f, 0.88f, 0.7f);

        var wall = new Color(0.72f, 0.68f, 0.6f);
        Box("Floor", new Vector3(0f, -0.05f, 4f), new Vector3(14f, 0.1f, 16f), new Color(0.36f, 0.3f, 0.25f));
        Box("WallW", new Vector3(-7f, 1.5f, 4f), new Vector3(0.2f, 3f, 16f), wall);
        Box("WallE", new Vector3(7f, 1.5f, 4f), new Vector3(0.2f, 3f, 16f), wall);
        Box("WallS", new Vector3(0f, 1.5f, -4f), new Vector3(14f, 3f, 0.2f), wall);

        // an overview behind the player's own view, for a player without a camera
        var overview = new GameObject("Overview");
        overview.Transform.Position = new Vector3(0f, 5.5f, -3.5f);
        overview.Transform.Rotation = Mathx.Euler(35f, 0f, 0f);
        overview.AddComponent<Camera>().Depth = -10f;

        var boot = new GameObject("WorkshopScene");
        boot.AddComponent<LoadGame>();

        // the safe, its note beside it, and what it shows when opened
        var block = Box("SafeBlockBox", new Vector3(-5.2f, 0.45f, 1.4f), new Vector3(0.7f, 0.9f, 0.1f), new Color(0.25f, 0.27f, 0.3f));
        var opened = new GameObject("SafeOpen");
        opened.SetActive(false);
        opened.AddComponent<ActivateDestroyBlockSafe0>()._BlockBox = block;
        var safeGo = Box("Safe", new Vector3(-5.2f, 0.45f, 1.8f), new Vector3(0.8f, 0.9f, 0.8f), new Color(0.24f, 0.26f, 0.28f));
        safeGo.AddComponent<ObjectId>()._id = grPaperCode.SafeId;
        var safe = safeGo.AddComponent<CodeButtons>();
        safe._ActivateObject = opened;
        safe._MeshRenderer = safeGo.GetComponent<MeshRenderer>();
        Item("grPaperCode", new Vector3(-4.3f, 0.02f, 1.2f));

        // the workbench and the four ingredients
        var benchGo = Box("Workbench", new Vector3(-2f, 0.45f, 6f), new Vector3(2.2f, 0.9f, 0.8f), new Color(0.45f, 0.3f, 0.18f));
        var bench = benchGo.AddComponent<OpenCraftMatrel0>();
        bench._MeshRenderer = benchGo.GetComponent<MeshRenderer>();
        for (int i = 0; i < 3; i++) Item("dmAcid", new Vector3(-2.8f + i * 0.3f, 0.92f, 6f));
        Item("dmAccumulatorBreak", new Vector3(-1.5f, 0.92f, 6f));
        Item("electrical_tape", new Vector3(-0.2f, 0.02f, 5.2f));
        Item("conductive_wire", new Vector3(0.2f, 0.02f, 5.2f));

        // the car: the parked model (id 33), its battery slot (id 25) and the driver's place; the gate (bar id 34)
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(4f, 0f, 3f);
        car.AddComponent<ObjectId>()._id = PromoWinCarDrive.ParkedCarId;
        ModelBuilder.Primitive(PrimitiveKind.Box, "CarBody", car.Transform, new Vector3(0f, 0.6f, 0f), new Vector3(1.8f, 0.7f, 4f), new Color(0.55f, 0.1f, 0.1f));
        ModelBuilder.Primitive(PrimitiveKind.Box, "CarCabin", car.Transform, new Vector3(0f, 1.2f, -0.3f), new Vector3(1.6f, 0.55f, 2f), new Color(0.3f, 0.45f, 0.6f));
        var slotGo = Box("BatterySlot", new Vector3(4f, 1f, 4.9f), new Vector3(0.8f, 0.2f, 0.3f), new Color(0.25f, 0.25f, 0.25f));
        slotGo.AddComponent<ObjectId>()._id = CarEscapeMatrel0.BatterySlotId;
        var slot = slotGo.AddComponent<BatteryMatrel0>();
        slot._MeshRenderer = slotGo.GetComponent<MeshRenderer>();
        var seatGo = Box("DriverPlace", new Vector3(2.9f, 0.9f, 2.8f), new Vector3(0.2f, 0.9f, 1.2f), new Color(0.2f, 0.2f, 0.22f));
        var seat = seatGo.AddComponent<CarEscapeMatrel0>();
        seat._MeshRenderer = seatGo.GetComponent<MeshRenderer>();
        Item("key_car0", new Vector3(2.4f, 0.02f, 0.8f));
        var gate = Box("Gate", new Vector3(4f, 1.1f, 11.5f), new Vector3(3f, 2.2f, 0.2f), new Color(0.5f, 0.42f, 0.3f));
        gate.AddComponent<GateDestroyActivate>();
        var bar = Box("GateBar", new Vector3(4f, 1.6f, 11.3f), new Vector3(3.2f, 0.12f, 0.12f), new Color(0.8f, 0.65f, 0.15f));
        bar.AddComponent<ObjectId>()._id = 34;

        // a blue lock across a doorway with its key, a vent and the crowbar, a wardrobe to hide in
        var lockGo = Box("LockBlue", new Vector3(-4f, 1.1f, 11.5f), new Vector3(1.2f, 2.2f, 0.2f), new Color(0.16f, 0.31f, 0.63f));
        lockGo.AddComponent<ObjectId>()._id = 40;
        lockGo.AddComponent<LockByKey>()._name = "key_blue";
        Item("key_blue", new Vector3(-3f, 0.02f, 0.5f));
        var vent = Box("Vent", new Vector3(-6.85f, 0.5f, 8f), new Vector3(0.1f, 0.8f, 1f), new Color(0.6f, 0.63f, 0.66f));
        vent.AddComponent<VentilationObject>();
        Item("crowbar", new Vector3(-5.5f, 0.02f, 7f));
        var wardrobe = Box("Wardrobe", new Vector3(6.4f, 1.1f, -2.6f), new Vector3(1f, 2.2f, 2f), new Color(0.36f, 0.23f, 0.13f));
        var view = new GameObject("WardrobeView");
        view.Transform.Position = new Vector3(6.3f, 1.5f, -2.6f);
        view.Transform.Rotation = Mathx.Euler(5f, -90f, 0f);
        var viewCam = view.AddComponent<Camera>();
        viewCam.Depth = 20f;
        wardrobe.AddComponent<HideTo>()._Camera = viewCam;

        var hint = new GameObject("HintButtonSpawner");
        hint.AddComponent<WorkshopStart>()._Show = show;
    }
}

/// <summary>Starts the try-out room: the hint button and, for a picture, one piece in use.</summary>
public class WorkshopStart : Component
{
    public string _Show = "";

    protected override void Start()
    {
        // the level's own script brings the hint button there
        if (!FindObjectOfType<LoadGameMatrel0>()) Resources.Spawn(LoadGameMatrel0.PathHintButton);
        StartRoutine(Show());
    }

    private System.Collections.IEnumerator Show()
    {
        yield return new WaitForSeconds(1f);
        var player = Kivamet._FPSController;
        switch (_Show)
        {
            case "Keypad":
                if (player) player!.Transform.SetPositionAndRotation(new Vector3(-5.2f, 0f, 0.2f), Quaternion.Identity);
                var safe = FindObjectOfType<CodeButtons>();
                if (!safe) yield break;
                safe!._Action();
                yield return null;
                if (MessageCodeButtons.instance)
                {
                    MessageCodeButtons.instance!._ClickNumber(safe._CODE[0] - '0');
                    MessageCodeButtons.instance._ClickNumber(safe._CODE[1] - '0');
                }
                break;
            case "Oven":
                foreach (var (id, count) in new[] { ("dmAcid", 3), ("dmAccumulatorBreak", 1), ("electrical_tape", 1), ("conductive_wire", 1) })
                    BackPackService._AddItem(id, count, true, 10000);
                var bench = FindObjectOfType<OpenCraftMatrel0>();
                if (bench) bench!._ActionWithTimer();
                yield return null;
                yield return null;
                var row = FindObjectOfType<OvenOreoItem>();
                if (row && !row!.GameObject.IsTemplate) row._Create();
                break;
            case "Note":
                foreach (var id in new[] { "grPaperCode", "crowbar", "dmAcid" }) BackPackService._AddItem(id, 1, true, 10000);
                Resources.Spawn(BackPack.PathTemplate);
                yield return null;
                var note = FindObjectsOfType<ItemBackPack>().FirstOrDefault(c => c._Object && c._Object!._Name == "grPaperCode");
                if (note) note!._Click(null);
                break;
            case "Car":
                BackPackService._AddItem("key_car0", 1, true, 10000);
                var slot = FindObjectOfType<BatteryMatrel0>();
                if (slot) slot!._State = 1;
                var seat = FindObjectOfType<CarEscapeMatrel0>();
                if (seat) seat!._ActionWithTimer();
                break;
        }
    }
}
