/*
 * Binds resource paths to code that builds the objects, so a spawn by path, such as the smoke in
 * Breakable.Hit, gets a tree assembled here. Register is the entry point and hands over the
 * builders without running them; quest item icons are the exception, painted during registration.
 * Each builder makes its root, adds the behaviour component, then wires child widgets and
 * callbacks to that component. The generic recipe helpers cannot know the field names of their
 * type argument, so they return the created parts as a tuple and the caller stores them in its own
 * fields.
 */
using Engine;

namespace Game;

/// <summary>
/// Templates of the escape level's own objects: the four quest items, the oven's window, the hiding
/// window, the hint button and marker, the smoke, the win screen, the win cut-scene and the sounds
/// they name. Layouts are in units of a 1280 x 720 screen, centred unless said otherwise.
/// </summary>
public static class WorldTemplates
{
    public const string PathCanvasHide = "UI/CanvasHide";
    /// <summary>
    /// Takes its value from LoadGameMatrel0, so the path registered here and the one held there
    /// cannot drift apart.
    /// </summary>
    public const string PathHintButton = LoadGameMatrel0.PathHintButton;
    public const string PathCanvasWinScene = "Engine/Scenes/Win/CanvasWinScene";


    /// <summary>
    /// Must run before any of these paths is spawned. QuestItemTable has to hold its rows by then,
    /// because the quest item calls read it at once.
    /// </summary>
    public static void Register()
    {
        // The id serves as table key, icon name, object name and item name, so it has to match the
        // table row. BatteryMatrel0 counts and removes "dmAccumulator" by the same string.
        QuestItem<dmAcid>("dmAcid");
        QuestItem<dmAccumulatorBreak>("dmAccumulatorBreak");
        QuestItem<dmAccumulator>("dmAccumulator");
        QuestItem<grPaperCode>("grPaperCode");

        Resources.Register(OvenOreo.PathTemplate, BuildOven);
        Resources.Register(OvenOreo.PathRow, BuildOvenRow);
        Resources.Register(OvenOreo.PathCell, BuildOvenCell);
        Resources.Register(PathCanvasHide, BuildCanvasHide);
        Resources.Register(PathHintButton, BuildHintButton);
        Resources.Register(PodskazkaAction.PathMarker, BuildHintMarker);
        Resources.Register(Breakable.PathSmoke, BuildSmoke);
        Resources.Register(PathCanvasWinScene, BuildWin);
        Resources.Register(CarEscapeMatrel0.PathPromoWin, BuildPromoWin);

        Sound(Breakable.PathSmash, () => AudioClip.NoiseBurst(0.35f, 0.6f, name: "WoodSmash"));
        Sound(VentilationObject.PathSound, () => AudioClip.Tone(320f, 0.25f, 0.5f, name: "ReshetkaSound"));
        Sound(CanvasActionWithTimer.PathClickSound, () => AudioClip.Click(name: "clickObject"));
        Sound(MatrelPromo.PathLaugh, () => AudioClip.Tone(180f, 1.2f, 0.5f, name: "MatrelLaugh"));
        Sound("__Matrel/Sounds/GrandpaLaugh", () => AudioClip.Tone(140f, 1.2f, 0.5f, name: "GrandpaLaugh"));
        Sound("__Matrel/Sounds/RingRing", () => AudioClip.Tone(880f, 0.8f, 0.4f, name: "RingRing"));
        Sound("__Matrel/Sounds/DarkSoundFX", () => AudioClip.Tone(60f, 1.5f, 0.6f, name: "DarkSoundFX"));
        Sound("Sounds/Standart/punch", () => AudioClip.NoiseBurst(0.12f, 0.8f, name: "punch"));
    }

    /// <summary>A one-shot sound, unless another subsystem put one under the path already.</summary>
    private static void Sound(string path, Func<AudioClip> clip) => RoadTemplates.RegisterSound(path, clip, spatialBlend: 1f);

    /// <summary>
    /// Registers the icon and the template of one item kind. Mass, colour, shape and size are read
    /// once here and captured by the builder, while backPackUse is read from the row at each build.
    /// </summary>
    private static void QuestItem<T>(string id) where T : Objects, new()
    {
        var row = QuestItemTable.Get(id);
        var (mass, colour, shape, size) = (row._Mass, row.Colour, row.Shape, row.Size);
        string icon = "Textures/Items/" + id;
        // The icon is painted once per kind; items carry only its path in _Ico, so both must use
        // the same string.
        Resources.RegisterAsset(icon, QuestIcons.Paint(id));
        Resources.Register(Objects._GetPathObject(id), () =>
        {
            var go = new GameObject(id);
            // Raising the centred model by half its height puts its underside at the object's
            // origin: a height of 0.4 gives a centre at 0.2.
            var model = ModelBuilder.Primitive(shape, "Model", go.Transform, new Vector3(0f, size.Y * 0.5f, 0f), size, colour);
            var box = go.AddComponent<BoxCollider>();
            // Thin items get a minimum collider so they can still be hit. A 0.2 x 0.01 x 0.3 sheet
            // gets a box of 0.25 x 0.1 x 0.3, and the centre below uses the enlarged height
            // (0.05), so the box still starts at the origin.
            box.Size = new Vector3(MathF.Max(size.X, 0.25f), MathF.Max(size.Y, 0.1f), MathF.Max(size.Z, 0.25f));
            box.Center = new Vector3(0f, box.Size.Y * 0.5f, 0f);
            var item = go.AddComponent<T>();
            item._Name = id;
            item._Ico = icon;
            item._Mass = mass;
            item._Stack = true;
            item.backPackUse = row.backPackUse;
            item._MeshRenderer = model.GetComponent<MeshRenderer>();
            return go;
        });
    }

    private static GameObject BuildOven()
    {
        // The parts arrive as rows, progress panel, bar. The first two are both GameObjects, so
        // their order here matters: _Transform takes the rows container.
        var (root, w, parts) = RecipeWindow<OvenOreo>("OvenOreo", "Workbench");
        (w._Transform, w._ProgressPanel, w._ProgressImage) = parts;
        return root;
    }

    /// <summary>A sign under a parent: a centred 3D text.</summary>
    internal static TextMesh3D Sign(Transform parent, string name, string text, Vector3 local, int fontSize, float characterSize)
    {
        var go = new GameObject(name);
        // Parent first with false, then the local position, so the offset is counted from the
        // parent and not from the world.
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        var mesh = go.AddComponent<TextMesh3D>();
        mesh.Text = text;
        mesh.FontSize = fontSize;
        mesh.CharacterSize = characterSize;
        mesh.Anchor = TextAnchor.MiddleCenter;
        return mesh;
    }

    /// <summary>A recipe window: the title, a column of rows, a close button and the progress panel over the rows.</summary>
    internal static (GameObject Root, T Window, (GameObject Rows, GameObject Progress, Image Bar) Parts) RecipeWindow<T>(string name, string title)
        where T : ModalWindow, new()
    {
        var root = UiKit.Canvas(name, 60);
        // The component has to exist before the close button is made, because the button takes
        // w._Close bound to this instance.
        var w = root.AddComponent<T>();
        UiKit.Stretch(root.Transform, "Dim", UiKit.DimDeep);
        var panel = UiKit.Panel(root.Transform, "Panel", UiKit.PanelColour, 0, 0, 900, 560);
        UiKit.Label(panel.Transform, "Title", title, 34, 0, 240, 600, 50, UiKit.Accent);
        // An invisible container that only positions its rows. Recipe rows are 130 high, so two of
        // them take 10 + 130 + 10 + 130 = 280 of the 380 units.
        var rowsGo = UiKit.Panel(panel.Transform, "Rows", new Color(0, 0, 0, 0), 0, 20, 860, 380);
        var rows = rowsGo.AddComponent<LayoutGroup>();
        rows.Spacing = new Vector2(0, 10);
        rows.PaddingLeft = 10;
        rows.PaddingTop = 10;
        rows.FitContent = false;
        UiKit.Translated(UiKit.Button(panel.Transform, "ButtonClose", "", 0, -235, 220, 56, w._Close), 26);
        // Created after Rows so that it lies on top. It spans y -180 to 220 against -170 to 210
        // for the rows, covering them with 10 units to spare, while the close button's top edge at
        // -207 stays clear.
        var progress = UiKit.Panel(panel.Transform, "ProgressPanel", new Color(0.05f, 0.06f, 0.08f, 0.7f), 0, 20, 860, 400);
        UiKit.Image(progress.Transform, "ProgressBack", new Color(0.25f, 0.27f, 0.32f, 1f), 0, 0, 600, 36);
        var bar = UiKit.FillBar(progress.Transform, "ProgressImage", UiKit.Accent, 0, 0, 600, 36);
        bar.FillAmount = 0f;
        return (root, w, (rowsGo, progress, bar));
    }

    private static GameObject BuildOvenRow()
    {
        // The click handler is passed as a selector because the row component does not exist until
        // RecipeRow has added it.
        var (go, row, parts) = RecipeRow<OvenOreoItem>("OvenOreoItem", "ButtonCraft", "Craft", r => r._Create);
        (row.Ico, row.NameItemCraft, row.Content) = parts;
        return go;
    }

    /// <summary>A recipe row: the item's icon and text, a line of ingredient cells, and the row's button.</summary>
    internal static (GameObject Go, T Row, (RawImage Ico, Text Name, GameObject Content) Parts) RecipeRow<T>(string name, string button, string label, Func<T, Action> click)
        where T : Component, new()
    {
        // Built without a parent; whoever spawns the row places it in a container such as the
        // window's Rows.
        var go = UiKit.Panel(null!, name, new Color(0.2f, 0.22f, 0.27f, 1f), 0, 120, 840, 130);
        var row = go.AddComponent<T>();
        var ico = UiKit.Raw(go.Transform, "Ico", -360, 0, 96, 96);
        var text = UiKit.Label(go.Transform, "NameItemCraft", "", 26, -240, 0, 160, 90);
        // four ingredient cells end a little short of the row's button
        var content = UiKit.Panel(go.Transform, "Content", new Color(0, 0, 0, 0), 75, 0, 420, 100);
        // Content starts at 75 - 210 = -135. Four 90-wide cells with three gaps of 10 take 390 and
        // end at 255, while the button starts at 340 - 70 = 270. A fifth cell would end at 355,
        // under the button, so check this sum when changing cell size, gap or button width.
        var cells = content.AddComponent<LayoutGroup>();
        cells.Axis = LayoutAxis.Horizontal;
        cells.Spacing = new Vector2(10, 0);
        // Centres a 90-high cell in the 100-high strip.
        cells.PaddingTop = 5;
        cells.FitContent = false;
        // The selector runs once, now, and yields a handler bound to this row.
        UiKit.Button(go.Transform, button, label, 340, 0, 140, 64, click(row));
        return (go, row, (ico, text, content));
    }

    private static GameObject BuildOvenCell()
    {
        var (go, cell, parts) = RecipeCell<OvenOreoItemItem>("OvenOreoItemItem");
        (cell.Ico, cell.Count) = parts;
        return go;
    }

    /// <summary>An ingredient cell: the icon and the count needed.</summary>
    internal static (GameObject Go, T Cell, (RawImage Ico, Text Count) Parts) RecipeCell<T>(string name) where T : Component, new()
    {
        // The 90 x 90 size is what the row's spacing is worked out for.
        var go = UiKit.Panel(null!, name, new Color(0.12f, 0.13f, 0.16f, 1f), 0, 0, 90, 90);
        var cell = go.AddComponent<T>();
        // Tuple elements are evaluated left to right, so the icon is created first and the count
        // lies over its lower right corner.
        return (go, cell, (UiKit.Raw(go.Transform, "Ico", 0, 8, 64, 64), UiKit.Label(go.Transform, "Count", "", 22, 28, -30, 40, 28)));
    }

    private static GameObject BuildCanvasHide()
    {
        var root = UiKit.Canvas("CanvasHide", 30);
        var w = root.AddComponent<CanvasHide>();
        UiKit.Pin(UiKit.Button(root.Transform, "ButtonShowMe", "Come out", 0, -280, 260, 64, w._ShowMe), 0.5f, 0);
        return root;
    }

    private static GameObject BuildHintButton()
    {
        // Starts with an empty handler because Podskazka can only be added once the button object
        // exists; Bind attaches the real one below.
        var go = UiKit.Button(null!, "Podskazka", "?", 0, 0, 96, 96, () => { });
        // the top right corner, under the settings button
        var rt = RectTransform.Of(go);
        // With both anchors in the corner, the position is an offset from it: for a centred pivot
        // the 96-unit button covers 42 to 138 from the right edge and 152 to 248 from the top.
        rt.AnchorMin = rt.AnchorMax = new Vector2(1f, 1f);
        rt.AnchoredPosition = new Vector2(-90f, -200f);
        var hint = go.AddComponent<Podskazka>();
        UiKit.Bind(go, hint._Click);
        // Centred at -62 and 28 high, the label's top meets the button's lower edge at -48.
        hint._Time = UiKit.Label(go.Transform, "Time", "", 22, 0, -62, 96, 28);
        return go;
    }

    private static GameObject BuildHintMarker()
    {
        var go = ModelBuilder.Primitive(PrimitiveKind.Sphere, "Inform", null, Vector3.Zero, new Vector3(0.25f, 0.25f, 0.25f), new Color(1f, 0.85f, 0.1f));
        // Replaces the primitive's plain material with an emissive one, new for each marker, so
        // recolouring one leaves the others alone.
        go.GetComponent<MeshRenderer>()!.Material = new Material("Inform") { Color = new Color(1f, 0.85f, 0.1f), Emission = new Color(1f, 0.8f, 0.1f) };
        go.AddComponent<DestroyObject>()._TimeLeft = 30f;
        return go;
    }

    private static GameObject BuildSmoke()
    {
        var go = new GameObject("Smoke");
        // Breakable.Hit sets the spawned object's scale to 0.5, so the values below are those
        // before that scaling.
        var fx = go.AddComponent<ParticleEffect>();
        fx.Count = 24;
        fx.Lifetime = 1.2f;
        fx.Size = 0.35f;
        fx.Speed = 1.2f;
        fx.Color = new Color(0.7f, 0.7f, 0.68f, 0.8f);
        return go;
    }

    private static GameObject BuildWin()
    {
        var root = UiKit.Canvas("CanvasWinScene", 10);
        var w = root.AddComponent<CanvasWinScene>();
        // Added first so that the texts and buttons made after it lie in front.
        UiKit.Stretch(root.Transform, "Backdrop", new Color(0.04f, 0.14f, 0.08f, 1f));
        w._Text = UiKit.Label(root.Transform, "Text", "", 44, 0, 200, 1100, 100, UiKit.Accent);
        UiKit.TranslatedText(UiKit.Label(root.Transform, "CoinsLabel", "", 28, -120, 70, 240, 50), 24);
        w._CoinsValue = UiKit.Label(root.Transform, "CoinsValue", "", 36, 120, 70, 240, 50);
        w._TimeGameValue = UiKit.Label(root.Transform, "TimeGameValue", "", 36, 0, 0, 400, 50);
        w._Button = UiKit.Button(root.Transform, "ButtonOk", "OK", 0, -160, 300, 72, w._ClickOk);
        w._Buttonx2 = UiKit.Translated(UiKit.Button(root.Transform, "ButtonDouble", "", 0, -250, 360, 60, w._x2Coins), 106);
        // both come hidden; the window shows OK once the interstitial had its turn, the double offer with it
        w._Button.SetActive(false);
        w._Buttonx2.SetActive(false);
        // The delay sits on the root, which stays active; on the hidden button itself it would not
        // run.
        var later = root.AddComponent<ShowObjectLater>();
        later._Object = w._Buttonx2;
        later._Time = 4f;
        return root;
    }

    /// <summary>
    /// The escaping car: it starts where the parked car (object 33) stands and drives out along its
    /// forward axis, pushing the "CarDestroyBox" volume ahead; a fixed camera watches it go.
    /// </summary>
    private static GameObject BuildPromoWin()
    {
        // Only Car gets the drive component. The camera hangs on the root beside it, so the car's
        // motion does not carry the view along.
        var root = new GameObject("PromoWinCar0");
        root.AddComponent<PromoWinCar0>();
        var car = new GameObject("Car");
        car.Transform.SetParent(root.Transform, false);
        // The body spans heights 0.25 to 0.95 and the cabin starts at 0.925, so the small overlap
        // leaves no gap. The body's front is at z = 2.
        ModelBuilder.Primitive(PrimitiveKind.Box, "Body", car.Transform, new Vector3(0f, 0.6f, 0f), new Vector3(1.8f, 0.7f, 4f), new Color(0.55f, 0.1f, 0.1f));
        ModelBuilder.Primitive(PrimitiveKind.Box, "Cabin", car.Transform, new Vector3(0f, 1.2f, -0.3f), new Vector3(1.6f, 0.55f, 2f), new Color(0.3f, 0.45f, 0.6f));
        // The wheel centre at 0.35 is half the 0.7 diameter, so the wheels touch the ground at 0.
        // The quarter turn about z lays the upright cylinder's axis across the car.
        foreach (var (x, z) in new[] { (-0.9f, 1.3f), (0.9f, 1.3f), (-0.9f, -1.3f), (0.9f, -1.3f) })
            ModelBuilder.Primitive(PrimitiveKind.Cylinder, "Wheel", car.Transform, new Vector3(x, 0.35f, z), new Vector3(0.7f, 0.25f, 0.7f), new Color(0.08f, 0.08f, 0.08f)).Transform.LocalRotation = Mathx.Euler(0f, 0f, 90f);
        // Named through the gate's own constant so both sides use one name. It reaches from z =
        // 2.0 to 2.6, directly ahead of the body, and moves with the car as its child.
        var volume = new GameObject(GateDestroyActivate.CarVolume);
        volume.Transform.SetParent(car.Transform, false);
        volume.Transform.LocalPosition = new Vector3(0f, 0.8f, 2.3f);
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.9f, 1.4f, 0.6f);
        // A trigger reports overlaps without physically blocking what it meets.
        box.IsTrigger = true;
        var cam = new GameObject("PromoWinCamera");
        cam.Transform.SetParent(root.Transform, false);
        // out in front, looking back at the gate the car comes through
        cam.Transform.LocalPosition = new Vector3(2.4f, 1.6f, 11.5f);
        // A yaw of 180 looks straight back along z; the extra 12 degrees turn the view inwards
        // from x = 2.4, crossing the car's axis after about 11.3 units, near its start. The 5
        // degree pitch drops about 1 unit over that distance, from 1.6 to body height. Change
        // position and angles together.
        cam.Transform.LocalRotation = Mathx.Euler(5f, 192f, 0f);
        var camera = cam.AddComponent<Camera>();
        // Draws over cameras of lower depth, and the solid clear colour hides what they drew.
        camera.Depth = 50f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.03f, 0.04f, 0.06f, 1f);
        cam.AddComponent<AudioListener>();
        car.AddComponent<PromoWinCarDrive>();
        return root;
    }
}
