/*
 * Registers a builder function for each resource path, so car models, windows, icons and effects
 * are assembled in code when their path is asked for. Register is the single entry point and has
 * to run before any of these paths is used. The private builders follow one pattern: create the
 * root, add the behaviour component, build the children, and store in the component's fields the
 * children it works with. Car extends the bare CarModel with wheels, camera, exit point and engine
 * sound. The builders share only the colour and wheel tables and one cached engine clip.
 */
using Engine;

namespace Game;

/// <summary>Templates of the world behaviours: shot trails, dialog bubbles and windows, job and lift windows, the car display and the phone box window.</summary>
public static class BehaviourTemplates
{
    /// <summary>
    /// Paths come from the classes that use them, so a renamed path constant stays in step here.
    /// Builders are handed over as delegates, whereas the car icons come from PaintCar calls made
    /// during this method.
    /// </summary>
    public static void Register()
    {
        Resources.Register(DetectModelsSteps.PathBulletTrail, BulletTrail);
        Resources.Register(DetectModelsSteps.PathBulletMissing, BulletMissing);
        Resources.Register(Dialogs.PathCamera, DialogCamera);
        Resources.Register(DialogAnswerNpc.PathItem, QuestionRow);
        Resources.Register(TalkingNpc.PathWindow, QuestionWindow);
        Resources.Register(TalkingNpc.PathBubble, SpeechBubble);
        Resources.Register(BaseJob.PathIco, JobIcon);
        Resources.Register(IcoJob.PathExit, JobExit);
        Resources.Register(DriveScene.PathLiftWindow, LiftWindow);
        // The index in CarColours gives each car its name, car0 to car6 for the seven colours. The
        // same name selects both the model path and, with "_ico" appended, the path of its
        // picture, so the two have to keep the same form.
        for (int i = 0; i < CarColours.Length; i++)
        {
            string name = "car" + i;
            // The lambda below runs after the loop has moved on and would see the shared i at its
            // final value 7, outside the array. The copy keeps each builder on its own colour.
            int n = i;
            Resources.Register(SetupTransport.GetPath(name), () => Car(name, CarColours[n]));
            Resources.RegisterAsset(SetupTransport.GetPath(name) + "_ico", PaintCar(CarColours[n]));
        }
        // Uses CarModel directly, so this car has a collider and a body but no CarController,
        // wheels, camera or sound.
        Resources.Register(PathCarDefault, () => CarModel("CarDefault", new Color(0.55f, 0.57f, 0.6f)));
        Resources.Register(CarController.PathDisplay, CarDisplay);
        Resources.Register(СallerPhoneBox.PathWindow, PhoneBoxWindow);
        Resources.Register(PathPhoneBox, PhoneBox);
        // The three voices differ only in path and pitch.
        Voice("Sounds/Standart/Tobrin/n", 587f);
        Voice("Sounds/Standart/Tobrin/o", 740f);
        Voice("Sounds/Standart/Tobrin/p", 523f);
    }

    public const string PathCarDefault = "Engine/Transport/CarDefault";
    /// <summary>A phone box to place in scenes; its spawn point stands 4 m in front of it.</summary>
    public const string PathPhoneBox = "Engine/Transport/PhoneBox";

    /// <summary>
    /// Position is identity: entry 0 paints car0, entry 1 car1 and so on. Appending a colour adds a
    /// car, while inserting or reordering repaints cars that already have a name.
    /// </summary>
    private static readonly Color[] CarColours =
    {
        new(0.75f, 0.12f, 0.1f), new(0.12f, 0.3f, 0.7f), new(0.15f, 0.55f, 0.2f), new(0.85f, 0.7f, 0.1f),
        new(0.1f, 0.1f, 0.12f), new(0.9f, 0.9f, 0.92f), new(0.5f, 0.2f, 0.6f),
    };

    /// <summary>
    /// Created by the first Car built and reused by later ones, so the tone is generated once.
    /// </summary>
    private static AudioClip? _engineClip;

    /// <summary>The body, cabin and wheels of a car, without behaviour.</summary>
    private static GameObject CarModel(string name, Color paint)
    {
        var go = new GameObject(name);
        // The collider spans heights 0.2 to 1.3 (0.75 plus or minus 0.55). Its underside stays
        // clear of the ground to leave the wheels room, and the cabin roof at 1.475 rises above
        // it.
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.75f, 0);
        box.Size = new Vector3(1.8f, 1.1f, 4.2f);
        ModelBuilder.Primitive(PrimitiveKind.Box, "Body", go.Transform, new Vector3(0, 0.65f, 0), new Vector3(1.8f, 0.6f, 4.2f), paint);
        ModelBuilder.Primitive(PrimitiveKind.Box, "Cabin", go.Transform, new Vector3(0, 1.2f, -0.3f), new Vector3(1.6f, 0.55f, 2.2f), new Color(0.25f, 0.3f, 0.35f));
        // The body ends at z = 4.2 / 2 = 2.1, and a lamp 0.02 deep centred on 2.11 starts just
        // there, so it shows on the surface. The lamps also mark +Z as the front of the car.
        ModelBuilder.Primitive(PrimitiveKind.Box, "LampL", go.Transform, new Vector3(-0.6f, 0.7f, 2.11f), new Vector3(0.35f, 0.15f, 0.02f), new Color(1f, 0.95f, 0.7f));
        ModelBuilder.Primitive(PrimitiveKind.Box, "LampR", go.Transform, new Vector3(0.6f, 0.7f, 2.11f), new Vector3(0.35f, 0.15f, 0.02f), new Color(1f, 0.95f, 0.7f));
        return go;
    }

    /// <summary>
    /// Order is front left, front right, rear left, rear right. The height 0.35 is half the 0.7
    /// tyre size, which puts the bottom of the tyres at the model's zero height.
    /// </summary>
    private static readonly Vector3[] WheelPlaces =
    {
        new(-0.85f, 0.35f, 1.35f), new(0.85f, 0.35f, 1.35f), new(-0.85f, 0.35f, -1.35f), new(0.85f, 0.35f, -1.35f),
    };

    /// <summary>
    /// Builds a drivable car on top of CarModel. The name is also stored in the controller, so it
    /// must be the one the path was made from.
    /// </summary>
    private static GameObject Car(string name, Color paint)
    {
        var go = CarModel(name, paint);
        var car = go.AddComponent<CarController>();
        car._nameTransport = name;
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject("Wheel" + i);
            w.Transform.SetParent(go.Transform, false);
            w.Transform.LocalPosition = WheelPlaces[i];
            var wc = w.AddComponent<WheelCollider>();
            // Distance between the axles in WheelPlaces: 1.35 - (-1.35) = 2.7. Moving the wheels
            // means changing this too.
            wc.WheelBase = 2.7f;
            // Collider and model of one wheel are added in the same pass, so equal indexes in
            // m_WheelColliders and m_WheelMeshes mean the same wheel.
            car.m_WheelColliders.Add(wc);
            var mesh = new GameObject("WheelModel" + i);
            mesh.Transform.SetParent(go.Transform, false);
            mesh.Transform.LocalPosition = WheelPlaces[i];
            // The cylinder's axis is Y, so a quarter turn about Z lays it along the axle. The turn
            // sits on the child and not on the WheelModel holder, which can then be moved and
            // rotated without losing it.
            ModelBuilder.Primitive(PrimitiveKind.Cylinder, "Tyre", mesh.Transform, Vector3.Zero, new Vector3(0.7f, 0.25f, 0.7f), new Color(0.08f, 0.08f, 0.08f))
                .Transform.LocalRotation = Mathx.Euler(0, 0, 90);
            car.m_WheelMeshes.Add(mesh);
        }
        car.m_CentreOfMassOffset = new Vector3(0, 0.4f, 0);
        var cam = new GameObject("CarCamera");
        cam.Transform.SetParent(go.Transform, false);
        cam.Transform.LocalPosition = new Vector3(0, 2.6f, -6.5f);
        cam.Transform.LocalRotation = Mathx.Euler(12, 0, 0);
        cam.AddComponent<Camera>().FieldOfView = 65f;
        cam.AddComponent<AudioListener>();
        // The camera and its listener stay off in a newly built car, so it does not take over view
        // and hearing. The controller keeps the reference for switching them on.
        cam.SetActive(false);
        car._Camera = cam;
        var exit = new GameObject("ExitPlayerPoint");
        exit.Transform.SetParent(go.Transform, false);
        // With the body's half width of 0.9, this point lies 1.1 clear of the left side.
        exit.Transform.LocalPosition = new Vector3(-2f, 0.1f, 0);
        car.ExitPlayerPoint = exit;
        _engineClip ??= AudioClip.Tone(70f, 1f, 0.6f, name: "engine");
        var engine = go.AddComponent<AudioSource>();
        engine.Clip = _engineClip;
        // The engine is silent as built: it does not start by itself and its volume is 0, so
        // hearing it takes both a start and a raised volume.
        engine.PlayOnAwake = false;
        engine.Loop = true;
        engine.Volume = 0f;
        engine.SpatialBlend = 0f;
        return go;
    }

    /// <summary>A car seen from the side: body, cabin and two wheels.</summary>
    private static SpriteImage PaintCar(Color paint) => SpriteImage.Paint(128, (u, v) =>
    {
        // Wheels are tested first so that they cover the body. At (0.28, 0.4) the distance to the
        // first hub is 0.08, under the radius 0.1, so the pixel is tyre although the body range
        // holds it too.
        bool wheel = Hypot(u - 0.28f, v - 0.32f) < 0.1f || Hypot(u - 0.72f, v - 0.32f) < 0.1f;
        if (wheel) return new Color(0.08f, 0.08f, 0.08f, 1f);
        if (u > 0.08f && u < 0.92f && v > 0.32f && v < 0.52f) return paint;
        // The window band starts at exactly 0.52, where the body's range stops, so no transparent
        // line appears between them. Whatever matches no shape stays fully transparent.
        if (u > 0.28f && u < 0.7f && v >= 0.52f && v < 0.7f) return new Color(0.55f, 0.7f, 0.85f, 1f);
        return new Color(0, 0, 0, 0);
    });

    private static float Hypot(float x, float y) => MathF.Sqrt(x * x + y * y);

    private static GameObject CarDisplay()
    {
        var go = UiKit.Canvas("CanvasCarDisplay", 20);
        // The component is added before the widgets because the exit button's handler is bound to
        // this instance.
        var display = go.AddComponent<CanvasCarDisplay>();
        var panel = UiKit.Pin(UiKit.Panel(go.Transform, "Speedo", new Color(0.05f, 0.06f, 0.08f, 0.8f), 0, -300, 260, 100), 0.5f, 0f);
        display._TextSpeed = UiKit.Label(panel.Transform, "TextSpeed", "0", 54, 0, 8, 240, 70);
        UiKit.OneLine(UiKit.OwnText(UiKit.Label(panel.Transform, "Hint", "", 14, 0, -36, 250, 24, new Color(0.7f, 0.75f, 0.8f, 1f)), "CarKeys"), 8);
        UiKit.Pin(UiKit.Own(UiKit.Button(go.Transform, "Exit", "", 560, 300, 140, 60, display._Close), "CarExit"), 1f, 1f);
        return go;
    }

    private static GameObject PhoneBoxWindow()
    {
        var go = UiKit.Canvas("CanvasPhoneBox", 40);
        var w = go.AddComponent<CanvasPhoneBox>();
        // The shade is created before the panel so that it lies behind it and dims the rest of the
        // screen.
        UiKit.Stretch(go.Transform, "Shade", new Color(0, 0, 0, 0.6f));
        var panel = UiKit.Panel(go.Transform, "Panel", new Color(0.12f, 0.13f, 0.16f, 1f), 0, 0, 760, 480);
        var content = UiKit.Panel(panel.Transform, "CarsContent", new Color(0, 0, 0, 0), 0, 30, 720, 300);
        w.CarsContent = content.Transform;
        // This one card is the pattern for the list and is handed over as
        // DefaultCanvasPhoneBoxItemCar. Its position equals the placer's First.
        var row = UiKit.Panel(content.Transform, "CarRow", new Color(0.22f, 0.25f, 0.31f, 1f), -250, 60, 200, 140);
        var item = row.AddComponent<CanvasPhoneBoxItemCar>();
        var rowButton = row.AddComponent<Button>();
        rowButton.OnClick.AddListener(() => item._Click(row));
        item._Ico = UiKit.Image(row.Transform, "Ico", Color.White, 0, 0, 128, 128).GetComponent<Image>();
        // Columns stand at x = -250, 0 and 250. With cards of 200 by 140, the steps of 250 and 160
        // leave gaps of 50 and 20, so a change of card size needs new steps.
        var placer = row.AddComponent<RowPlacer>();
        (placer.First, placer.Step, placer.Columns) = (new Vector2(-250, 60), new Vector2(250, -160), 3);
        w.DefaultCanvasPhoneBoxItemCar = row;
        // A single mark for the whole window, so it belongs to the panel and not to a card.
        w.checkCar = UiKit.Image(panel.Transform, "checkCar", new Color(0.3f, 0.85f, 0.35f, 1f), 0, 0, 24, 24);
        // Opaque and with the same position and size as CarsContent, so it hides the cards while
        // it is shown.
        w.WaitPanelCar = UiKit.Panel(panel.Transform, "WaitPanelCar", new Color(0.12f, 0.13f, 0.16f, 1f), 0, 30, 720, 300);
        UiKit.CentredImage(UiKit.Image(w.WaitPanelCar.Transform, "Loading", Color.White, 0, 0, 80, 80), SpriteTemplates.Loading, Color.White, 80, 80);
        w.SelectCarButton = UiKit.Translated(UiKit.Button(panel.Transform, "SelectCarButton", "", -120, -190, 220, 64, w._UseSelectCar), 94);
        UiKit.Button(panel.Transform, "Close", "X", 340, 200, 60, 60, w._Close);
        return go;
    }

    private static GameObject PhoneBox()
    {
        var go = new GameObject("PhoneBox");
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 1.2f, 0);
        box.Size = new Vector3(1.2f, 2.4f, 1.2f);
        ModelBuilder.Primitive(PrimitiveKind.Box, "Booth", go.Transform, new Vector3(0, 1.2f, 0), new Vector3(1.2f, 2.4f, 1.2f), new Color(0.75f, 0.1f, 0.1f));
        // Centred on 0.61, the pane starts at the booth's front face at 0.6, which makes +Z the
        // front, the side where the cars appear.
        ModelBuilder.Primitive(PrimitiveKind.Box, "Glass", go.Transform, new Vector3(0, 1.35f, 0.61f), new Vector3(0.9f, 1.4f, 0.02f), new Color(0.6f, 0.8f, 0.9f));
        var caller = go.AddComponent<СallerPhoneBox>();
        var spawn = new GameObject("pointSpawnCar");
        spawn.Transform.SetParent(go.Transform, false);
        // A car 4.2 long, centred here and facing along Z, reaches back to 4 - 2.1 = 1.9, which is
        // 1.3 clear of the booth.
        spawn.Transform.LocalPosition = new Vector3(0, 0.05f, 4f);
        caller.pointSpawnCar = spawn;
        return go;
    }

    private static void Voice(string path, float hz)
    {
        // A sound already present under this path wins, and the tone only fills a gap.
        if (Resources.Exists(path)) return;
        // The name is the part after the last slash, "n" for the first voice. The clip is made
        // once here and captured by the builder, so each object built gets its own source but
        // shares the clip.
        var clip = AudioClip.Tone(hz, 0.06f, 0.4f, name: path[(path.LastIndexOf('/') + 1)..]);
        Resources.Register(path, () =>
        {
            var go = new GameObject(clip.Name);
            go.AddComponent<AudioSource>().Clip = clip;
            go.AddComponent<PlayAndDestroy>();
            return go;
        });
    }

    /// <summary>
    /// Holds a camera only, without the AudioListener that a car's camera carries.
    /// </summary>
    private static GameObject DialogCamera()
    {
        var go = new GameObject("CameraDialog");
        var cam = go.AddComponent<Camera>();
        cam.Depth = 5f; // over the player's view while it exists
        cam.FieldOfView = 50f;
        return go;
    }

    private static GameObject QuestionRow()
    {
        var go = new GameObject("DialogAnswerNpcItem");
        var rt = RectTransform.Of(go);
        // The row is 4 taller than its button, which leaves a narrow gap between stacked rows.
        rt.SizeDelta = new Vector2(520, 56);
        var item = go.AddComponent<DialogAnswerNpcItem>();
        var button = UiKit.Button(go.Transform, "Button", "", 0, 0, 520, 52, item._Click);
        item._Text = UiKit.LabelOf(button);
        return go;
    }

    /// <summary>The questions low on the left, the answer low on the right, the man's own camera behind them.</summary>
    private static GameObject QuestionWindow()
    {
        var go = UiKit.Canvas("DialogAnswerNpc", 40);
        // Switched off before the component is added, so the fields below are filled while the
        // window is inactive. Nothing here turns it on again; that is left to its user.
        go.SetActive(false);
        var window = go.AddComponent<DialogAnswerNpc>();
        var questions = UiKit.Pin(UiKit.Panel(go.Transform, "Questions", new Color(0.12f, 0.13f, 0.16f, 0.92f), 0, 0, 580, 280), 0f, 0f);
        // Set after Pin because the position counts from the pinned corner. For a centred pivot
        // the left edge is at 320 - 290 = 30 and the lower edge at 170 - 140 = 30.
        RectTransform.Of(questions).AnchoredPosition = new Vector2(320f, 170f);
        window.Content = UiKit.RowList(questions.Transform, "Rows", new Color(0, 0, 0, 0), 0, -20, 560, 220);
        UiKit.CloseButton(questions.Transform, 260, 110, window._Close);
        var answer = UiKit.Pin(UiKit.Panel(go.Transform, "AnswerNpc", new Color(0.95f, 0.93f, 0.86f, 0.95f), 0, 0, 560, 200), 1f, 0f);
        // Mirrors the questions: the right edge ends 310 - 280 = 30 from the screen's right side,
        // with both centres at height 170.
        RectTransform.Of(answer).AnchoredPosition = new Vector2(-310f, 170f);
        window.AnswerNpc = answer;
        window.AnswerNpcText = UiKit.Label(answer.Transform, "AnswerNpcText", "", 26, 0, 0, 520, 170, new Color(0.1f, 0.1f, 0.12f, 1f));
        return go;
    }

    /// <summary>A speech bubble that stands on the point it follows; it takes no pointer.</summary>
    private static GameObject SpeechBubble()
    {
        var go = UiKit.Canvas("CanvasMessageDialog", 15);
        go.SetActive(false);
        var bubble = go.AddComponent<CanvasMessageDialog>();
        var panel = UiKit.Panel(go.Transform, "Bubble", new Color(1f, 1f, 1f, 0.92f), 0, 0, 440, 84);
        var rt = RectTransform.Of(panel);
        // The pivot is the middle of the lower edge, so the bubble rises above the followed point
        // and does not cover it.
        rt.Pivot = new Vector2(0.5f, 0f);
        // Panel and text are separate pointer targets, so each is switched off; leaving one on
        // would let the bubble catch clicks meant for what lies behind it.
        panel.GetComponent<Image>()!.RaycastTarget = false;
        bubble.uiElement = rt;
        bubble._textTmp = UiKit.Label(panel.Transform, "TextBubble", "", 24, 0, 0, 420, 76, new Color(0.1f, 0.1f, 0.12f, 1f));
        bubble._textTmp.RaycastTarget = false;
        return go;
    }

    private static GameObject JobIcon()
    {
        var go = new GameObject("IcoJob");
        var rt = RectTransform.Of(go);
        rt.SizeDelta = new Vector2(72, 72);
        UiKit.Pin(go, 0f, 1f);
        // Counted from the top left corner chosen by Pin, hence the negative y for downwards.
        rt.AnchoredPosition = new Vector2(60, -150);
        var ico = go.AddComponent<IcoJob>();
        var button = UiKit.Button(go.Transform, "Button", "", 0, 0, 72, 72, ico._Click);
        // The icon is the button's own image, so a job's picture becomes the face that is clicked.
        ico._Ico = button.GetComponent<Image>();
        return go;
    }

    private static GameObject JobExit()
    {
        var go = UiKit.Canvas("CanvasJobExit", 40);
        var window = go.AddComponent<CanvasJobExit>();
        UiKit.Stretch(go.Transform, "Shade", new Color(0, 0, 0, 0.6f));
        var panel = UiKit.Panel(go.Transform, "Panel", new Color(0.12f, 0.13f, 0.16f, 1f), 0, 0, 560, 260);
        UiKit.OwnText(UiKit.Label(panel.Transform, "Title", "", 30, 0, 70, 500, 60), "JobTitle");
        UiKit.Own(UiKit.Button(panel.Transform, "ExitJob", "", -130, -60, 220, 64, window._ExitJob), "JobQuit");
        UiKit.Own(UiKit.Button(panel.Transform, "Close", "", 130, -60, 220, 64, window._Close), "Back");
        return go;
    }

    private static GameObject BulletTrail()
    {
        var go = new GameObject("FX_Bullet_Trail_Mesh") { Layer = Layers.NameToLayer("FX") };
        // The long side lies along Z, so the trail object has to be turned with Z along the shot.
        ModelBuilder.Primitive(PrimitiveKind.Box, "Streak", go.Transform, Vector3.Zero, new Vector3(0.02f, 0.02f, 0.6f), new Color(1f, 0.9f, 0.6f));
        go.AddComponent<QelBulletTrail>();
        return go;
    }

    private static GameObject BulletMissing()
    {
        var go = new GameObject("BulletMissing") { Layer = Layers.NameToLayer("FX") };
        var dust = go.AddComponent<ParticleEffect>();
        dust.Count = 8;
        // At speed 0.8, half a second carries a speck about 0.4 from the point of impact.
        dust.Lifetime = 0.5f;
        dust.Size = 0.05f;
        dust.Speed = 0.8f;
        dust.Color = new Color(0.6f, 0.55f, 0.5f);
        return go;
    }

    private static GameObject LiftWindow()
    {
        var go = UiKit.Canvas("CanvasLiftMain", 40);
        go.SetActive(false);
        var lift = go.AddComponent<CanvasLiftMain>();
        UiKit.Stretch(go.Transform, "Shade", new Color(0, 0, 0, 0.55f));
        var frame = UiKit.Panel(go.Transform, "Panel", new Color(0.12f, 0.13f, 0.16f, 1f), 0, 0, 460, 460);
        // An invisible container for the floor rows only, so the close button on the frame is not
        // among them.
        var content = UiKit.Panel(frame.Transform, "Content", new Color(0, 0, 0, 0), 0, 10, 420, 360);
        lift._Content = content.Transform;
        var row = UiKit.Panel(content.Transform, "Floor", new Color(0.22f, 0.25f, 0.31f, 1f), 0, 140, 400, 64);
        var item = row.AddComponent<CanvasLiftMainItem>();
        var button = row.AddComponent<Button>();
        button.OnClick.AddListener(() => item._Click(row));
        item._TextNumberFloor = UiKit.Label(row.Transform, "Number", "", 30, -150, 0, 70, 60);
        item._TextNameFloor = UiKit.Label(row.Transform, "Name", "", 24, 40, 0, 280, 60);
        // Floors form one column: x never changes, and y goes 140, 64, -12. A step of 76 leaves 12
        // between rows 64 high.
        var placer = row.AddComponent<RowPlacer>();
        (placer.First, placer.Step) = (new Vector2(0, 140), new Vector2(0, -76));
        lift._DefaultItem = row;
        UiKit.Button(frame.Transform, "Close", "X", 195, 195, 50, 50, lift._Close);
        return go;
    }
}
