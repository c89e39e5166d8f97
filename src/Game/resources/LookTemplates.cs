/*
 * Puts what the look shops need under resource paths, with Register as the entry point. Most
 * entries are delegates that build an object tree when run; the two marks and the body materials
 * are created at once and registered as assets. A hair, hat or mask has its model at its path and
 * its record at the path plus "_data", while a body has its record at the path and its material at
 * the path plus "_". Frame and Buttons make up the windows, Cell the rows, RigCamera the preview
 * cameras. BuildShop loads samples by these paths, so it must run after Register.
 */
using Engine;

namespace Game;

/// <summary>
/// The look shops' templates: the shop itself (four counters with their mats and a mannequin wearing
/// the player's look), the four windows, their rows and filler cells, the preview rigs, and the looks
/// themselves, built from boxes around a head whose joint is the attach point (the head box spans 0 to
/// 0.28 up and faces +z), each with its record. Bodies are materials on the torso.
/// </summary>
public static class LookTemplates
{
    public const string HairFolder = "Skins/Hair/";
    public const string HatFolder = "Skins/Hats/";
    public const string MaskFolder = "Skins/Masks/";
    public const string SkinFolder = "Skins/Players/";
    public const string PathLock = "Textures/UI/lock";
    public const string PathNone = "Textures/UI/lookNone";
    /// <summary>The shop building, its door in the wall at -z.</summary>
    public const string PathShop = "World/LookShop";

    private static readonly Color PanelColour = new(0.16f, 0.18f, 0.22f, 1f);
    private static readonly Color ListColour = new(0.09f, 0.1f, 0.13f, 1f);
    private static readonly Color CellColour = new(0.2f, 0.23f, 0.29f, 1f);
    private static readonly Color Mannequin = new(0.86f, 0.8f, 0.74f);

    /// <summary>
    /// Has to run before anything here is requested by path. The shop may be registered ahead of
    /// the looks it displays because its builder is handed over as a delegate and looks them up
    /// when it runs.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterAsset(PathLock, PaintLock());
        Resources.RegisterAsset(PathNone, PaintNone());
        Resources.Register(PathShop, BuildShop);

        // The buy handler has a different name in each window class and belongs to an instance
        // that does not exist yet, so a selector is passed and FamilyWindow applies it to the
        // window it has just made.
        Resources.Register(CanvasHairs.PathWindow, () => FamilyWindow<CanvasHairs>("CanvasHairs", HairFolder, w => w._BuyHair));
        Resources.Register(CanvasHats.PathWindow, () => FamilyWindow<CanvasHats>("CanvasHats", HatFolder, w => w._BuyHat));
        Resources.Register(CanvasMasks.PathWindow, () => FamilyWindow<CanvasMasks>("CanvasMasks", MaskFolder, w => w._BuyMask));
        Resources.Register(CanvasSkins.PathWindow, SkinWindow);
        Resources.Register(LookFamily.Hair.RowTemplate, () => FamilyRow<CanvasHairsItem>("CanvasHairsItem"));
        Resources.Register(LookFamily.Hat.RowTemplate, () => FamilyRow<CanvasHatsItem>("CanvasHatsItem"));
        Resources.Register(LookFamily.Mask.RowTemplate, () => FamilyRow<CanvasMasksItem>("CanvasMasksItem"));
        Resources.Register(CanvasSkins.PathRow, SkinRow);
        Resources.Register(LookShopWindow.PathFiller, Filler);

        // The last argument stores the head joint in the field the rig class has for it.
        // CameraMask keeps its point in _pointHat, just as CameraHat does. The camera positions
        // have positive z because the face looks along +z, and the x offset turns the view to
        // three-quarters.
        Resources.Register(LookFamily.Hair.RigTemplate, () => BustRig<CameraHair>("CameraHair", new Vector3(-0.42f, 0.36f, 0.72f), 0.2f, 34f, new Color(0.3f, 0.22f, 0.2f), (r, p) => r._pointHair = p));
        Resources.Register(LookFamily.Hat.RigTemplate, () => BustRig<CameraHat>("CameraHat", new Vector3(0.42f, 0.44f, 0.8f), 0.25f, 38f, new Color(0.18f, 0.24f, 0.34f), (r, p) => r._pointHat = p));
        Resources.Register(LookFamily.Mask.RigTemplate, () => BustRig<CameraMask>("CameraMask", new Vector3(0.28f, 0.22f, 0.8f), 0.2f, 34f, new Color(0.26f, 0.2f, 0.32f), (r, p) => r._pointHat = p));
        Resources.Register(CanvasSkins.PathRig, SkinRig);

        RegisterHair();
        RegisterHats();
        RegisterMasks();
        RegisterSkins();
    }

    // ---------------------------------------------------------------- windows

    /// <summary>The grid of rows on the left; the big preview, price and buttons on the right.</summary>
    private static (GameObject Root, Transform Panel, T Window) Frame<T>(string name, string path, int titleId) where T : LookShopWindow, new()
    {
        // The window component sits on a plain root and the canvas is its child, so the canvas can
        // be switched without touching the object that runs the window's code.
        var root = new GameObject(name);
        var w = root.AddComponent<T>();
        // The folder constants end in a slash, so a look's name can be appended as it is.
        w._path = path;
        var canvas = UiKit.Canvas("Canvas", 30);
        canvas.Transform.SetParent(root.Transform, false);
        // The dimming layer is made before the panel so that it comes first among the canvas's
        // children and the panel lies over it.
        UiKit.Stretch(canvas.Transform, "Dim", UiKit.Dim);
        var panel = UiKit.Panel(canvas.Transform, "Panel", PanelColour, 0, 0, 1120, 620);
        panel.GetComponent<Image>()!.Sprite = "UI/RoundedPanel";
        var p = panel.Transform;
        UiKit.TranslatedText(UiKit.Label(p, "Title", "", 34, -200, 272, 600, 50), titleId);

        var (scroll, content) = UiKit.ScrollContent(p, "Items", ListColour, -200, -22, 680, 520);
        var grid = content.GameObject.AddComponent<LayoutGroup>();
        grid.Axis = LayoutAxis.Grid;
        // Four columns need 4 * 152 + 3 * 12 for the gaps + 2 * 12 for the padding = 668, which
        // fits the list's width of 680. The cell size is repeated in Cell and Filler, so change
        // the three together.
        grid.CellSize = new Vector2(152f, 182f);
        grid.Columns = 4;
        grid.Spacing = new Vector2(12f, 12f);
        grid.PaddingLeft = grid.PaddingRight = grid.PaddingTop = grid.PaddingBottom = 12f;
        scroll.Content = content;
        w._content = content.Transform;

        UiKit.Panel(p, "PreviewFrame", ListColour, 340, 92, 316, 316);
        // The picture is 300 wide inside a frame of 316 with the same centre, which leaves a
        // border of 8 on each side.
        w._ImageHeroSelect = UiKit.Raw(p, "ImageHeroSelect", 340, 92, 300, 300);
        w._TextPrice = UiKit.Label(p, "TextPrice", "", 28, 340, -92, 320, 40, UiKit.Gold);
        return (root, p, w);
    }

    /// <summary>
    /// Adds the action buttons to a panel made by Frame and stores Buy and Use in the window, which
    /// needs them to switch between the two. A null for none means the look can't be taken off, and
    /// then no such button is made.
    /// </summary>
    private static void Buttons(Transform p, LookShopWindow w, Action buy, Action use, Action? none, Action close)
    {
        var b = UiKit.Translated(UiKit.Button(p, "ButtonBuy", "", 340, -162, 260, 62, buy), 6);
        b.GetComponent<Image>()!.Color = new Color(0.25f, 0.5f, 0.3f, 1f);
        w._ButtonBuy = b;
        // Use has the same place and size as Buy and starts hidden. Whoever shows one must hide
        // the other, or they will lie on top of each other.
        var u = UiKit.Translated(UiKit.Button(p, "ButtonUse", "", 340, -162, 260, 62, use), 7);
        u.GetComponent<Image>()!.Color = new Color(0.22f, 0.4f, 0.62f, 1f);
        u.SetActive(false);
        w._ButtonUse = u;
        if (none != null)
        {
            // "none" has no word in the text lists: a crossed-out circle says it in every language
            var n = UiKit.Button(p, "ButtonNone", "", 340, -240, 110, 56, none);
            UiKit.Image(n.Transform, "Ico", Color.White, 0, 0, 40, 40).GetComponent<Image>()!.Sprite = PathNone;
        }
        // The panel reaches 560 to the right and 310 up from its centre, so this puts the button
        // 30 in and 28 down from the top right corner.
        UiKit.CloseButton(p, 530, 282, close);
    }

    /// <summary>
    /// Builds a hair, hat or mask window, which differ in class, folder and buy handler but share
    /// the title text. The family decides whether there is a "none" button. It is read while the
    /// window is still being built, so Family must not depend on anything set later than Frame.
    /// </summary>
    private static GameObject FamilyWindow<T>(string name, string path, Func<T, Action> buy) where T : LookFamilyWindow, new()
    {
        var (root, p, w) = Frame<T>(name, path, 46);
        Buttons(p, w, buy(w), w._UseSelectSkin, w.Family.HasNone ? w._SetDefaultSkin : null, w._Close);
        return root;
    }

    /// <summary>
    /// Bodies don't go through FamilyWindow: this window has an extra line of text between the
    /// price and the buttons, and it passes the default handler without asking a family.
    /// </summary>
    private static GameObject SkinWindow()
    {
        var (root, p, w) = Frame<CanvasSkins>("CanvasSkins", SkinFolder, 182);
        w._TextDesk = UiKit.Label(p, "TextDesk", "", 18, 340, -120, 320, 26, new Color(0.75f, 0.78f, 0.85f, 1f));
        Buttons(p, w, w._BuySkin, w._UseSelectSkin, w._SetDefaultSkin, w._Close);
        return root;
    }

    // ---------------------------------------------------------------- cells

    private static (GameObject Go, T Row, Button Button) Cell<T>(string name) where T : LookShopItem, new()
    {
        var go = new GameObject(name);
        // Must equal the grid's CellSize in Frame.
        RectTransform.Of(go).SizeDelta = new Vector2(152f, 182f);
        var back = go.AddComponent<Image>();
        back.Sprite = "UI/RoundedPanel";
        back.Color = CellColour;
        var row = go.AddComponent<T>();
        var button = go.AddComponent<Button>();
        button.TargetGraphic = back;
        // The cell reaches 91 up and down from its centre. The picture covers -56 to 84 and the
        // price line -88 to -56, so the two meet without overlapping; making one taller means
        // moving the other.
        row._RawImage = UiKit.Raw(go.Transform, "RawImage", 0, 14, 140, 140);
        row._Text = UiKit.Label(go.Transform, "Text", "0", 24, 12, -72, 110, 32, UiKit.Gold);
        row._Text.Alignment = TextAnchor.MiddleLeft;
        // The coin is a child of the price text and moves with it. Its centre is 72 left of the
        // text's centre, and the text box is 110 wide, so the coin's right edge at -60 stays 5
        // clear of the box's left edge at -55.
        UiKit.Image(row._Text.Transform, "Coin", Color.White, -72, 0, 24, 24).GetComponent<Image>()!.Sprite = SpriteTemplates.Coins;
        var lockMark = UiKit.Image(go.Transform, "ImageLock", Color.White, 52, 62, 36, 36).GetComponent<Image>()!;
        lockMark.Sprite = PathLock;
        row._ImageLock = lockMark;
        // The button is returned without a listener because the row classes have different click
        // handlers; the caller has to attach one.
        return (go, row, button);
    }

    private static GameObject FamilyRow<T>(string name) where T : LookFamilyItem, new()
    {
        var (go, row, button) = Cell<T>(name);
        button.OnClick.AddListener(row._Click);
        return go;
    }

    private static GameObject SkinRow()
    {
        var (go, row, button) = Cell<PanelSkinItem>("PanelSkinItem");
        // This handler wants the row's own object as an argument, unlike those of the family rows,
        // so a lambda supplies it.
        button.OnClick.AddListener(() => row._Click(go));
        return go;
    }

    /// <summary>
    /// An inert cell to fill up the grid: it has the size and shape of a real one but no row
    /// component and no button, and it ignores raycasts.
    /// </summary>
    private static GameObject Filler()
    {
        var go = new GameObject("PanelSkinItemNull");
        RectTransform.Of(go).SizeDelta = new Vector2(152f, 182f);
        var back = go.AddComponent<Image>();
        back.Sprite = "UI/RoundedPanel";
        back.Color = new Color(0.13f, 0.14f, 0.18f, 1f);
        back.RaycastTarget = false;
        return go;
    }

    // ---------------------------------------------------------------- preview rigs

    private static Camera RigCamera(Transform rig, Vector3 at, Vector3 lookAt, float fov, float far, Color background)
    {
        var go = new GameObject("Camera");
        go.Transform.SetParent(rig, false);
        go.Transform.LocalPosition = at;
        // Both points are in the rig's own space, since the camera is its child. They must not
        // coincide: normalising a zero vector gives no usable direction.
        go.Transform.LocalRotation = Mathx.LookRotation(Vector3.Normalize(lookAt - at), Vector3.UnitY);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.NearClipPlane = 0.05f;
        // The same distance limits the camera's view and, below, the reach of the lamp. It must
        // exceed the distance to the far side of the model: the body rig's camera stands about
        // 2.73 from its aim and passes 3.4.
        cam.FarClipPlane = far;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = background;
        // a light of its own: the rig stands far from every lamp of the scene
        var lamp = new GameObject("Light");
        lamp.Transform.SetParent(rig, false);
        lamp.Transform.LocalPosition = at + new Vector3(0.2f, 0.6f, 0.2f);
        var light = lamp.AddComponent<Light>();
        light.Range = far;
        light.Intensity = 1.2f;
        return cam;
    }

    /// <summary>A bust (shoulders, neck, head) whose head joint is the attach point, seen from the front.</summary>
    private static GameObject BustRig<T>(string name, Vector3 cameraAt, float lookAtY, float fov, Color background, Action<T, Transform> setPoint) where T : LookRig, new()
    {
        var go = new GameObject(name);
        var rig = go.AddComponent<T>();
        var grey = new Color(0.35f, 0.38f, 0.45f);
        ModelBuilder.Primitive(PrimitiveKind.Box, "Shoulders", go.Transform, new Vector3(0, -0.12f, 0), new Vector3(0.44f, 0.14f, 0.24f), grey);
        ModelBuilder.Primitive(PrimitiveKind.Box, "Neck", go.Transform, new Vector3(0, -0.03f, 0), new Vector3(0.1f, 0.07f, 0.1f), Mannequin);
        // The head joint lies at the rig's origin, which is why the neck and shoulders have
        // negative heights. It carries the character's bone name, and looks hung on it need no
        // offset.
        var head = ModelBuilder.Joint(CharacterBones.Head, go.Transform, Vector3.Zero).Transform;
        ModelBuilder.Primitive(PrimitiveKind.Box, "HeadMesh", head, new Vector3(0, 0.14f, 0), new Vector3(0.25f, 0.28f, 0.25f), Mannequin);
        var eye = new Color(0.25f, 0.25f, 0.3f);
        // The front of the head is at z = 0.125. The eyes run from 0.124 to 0.128, so they are
        // rooted in the face and stand out just enough not to flicker against it.
        ModelBuilder.Primitive(PrimitiveKind.Box, "EyeL", head, new Vector3(-0.055f, 0.16f, 0.126f), new Vector3(0.04f, 0.02f, 0.004f), eye);
        ModelBuilder.Primitive(PrimitiveKind.Box, "EyeR", head, new Vector3(0.055f, 0.16f, 0.126f), new Vector3(0.04f, 0.02f, 0.004f), eye);
        // Hands the joint to the rig through the caller's setter, because the generic code can't
        // name a field that differs between the rig classes.
        setPoint(rig, head);
        rig._Camera = RigCamera(go.Transform, cameraAt, new Vector3(0, lookAtY, 0), fov, 3f, background);
        return go;
    }

    /// <summary>
    /// Builds the preview for bodies. It uses a whole figure instead of a bust, because a body is a
    /// material on torso and sleeves rather than a model hung on the head.
    /// </summary>
    private static GameObject SkinRig()
    {
        var go = new GameObject("CameraSkin");
        var rig = go.AddComponent<CameraSkin>();
        var model = ModelBuilder.BoxCharacter("Model", new Color(0.3f, 0.42f, 0.62f), new Color(0.93f, 0.76f, 0.62f), new Color(0.22f, 0.22f, 0.28f));
        model.Transform.SetParent(go.Transform, false);
        model.Transform.LocalRotation = Mathx.Euler(0f, 20f, 0f);
        // The lookup relies on BoxCharacter naming its torso "TorsoMesh" and its arm boxes after
        // the bone plus "Mesh". The missing part is not tolerated: renaming it there makes this
        // line or the loop below throw.
        rig._MeshRendererBody = model.Transform.FindDeep("TorsoMesh")!.GameObject.GetComponent<Renderer>();
        foreach (var arm in new[] { CharacterBones.ArmL, CharacterBones.ArmR })
            rig._Sleeves.Add(model.Transform.FindDeep(arm + "Mesh")!.GameObject.GetComponent<Renderer>()!);
        rig._Camera = RigCamera(go.Transform, new Vector3(0.3f, 1.25f, 2.7f), new Vector3(0, 0.95f, 0), 38f, 3.4f, new Color(0.16f, 0.28f, 0.3f));
        return go;
    }

    // ---------------------------------------------------------------- looks

    private static void Part(Transform parent, string name, Vector3 at, Vector3 size, Color colour, PrimitiveKind kind = PrimitiveKind.Box) =>
        ModelBuilder.Primitive(kind, name, parent, at, size, colour);

    /// <summary>
    /// Registers one look as two templates built independently of each other. The record sits on an
    /// otherwise empty object, so a price can be read without building the boxes. Both delegates
    /// run anew for each build, and record's return value is dropped because adding the component
    /// is what counts.
    /// </summary>
    private static void Look(string path, Action<Transform> build, Func<GameObject, Component> record)
    {
        Resources.Register(path, () =>
        {
            // The object is named after the last part of the path: "Skins/Hair/Crop" gives "Crop".
            // The record's object below keeps the full path, "Skins/Hair/Crop_data".
            var go = new GameObject(path[(path.LastIndexOf('/') + 1)..]);
            build(go.Transform);
            return go;
        });
        Resources.Register(path + "_data", () =>
        {
            var go = new GameObject(path + "_data");
            record(go);
            return go;
        });
    }

    /// <summary>
    /// Returns a function that adds and fills the record later, when Look's second template is
    /// built. Price and free are stored independently, so a look may have a price and still start
    /// unlocked, as Beanie does with 40. The more action runs last and sets what just one kind of
    /// record has.
    /// </summary>
    private static Func<GameObject, Component> Record<T>(string name, int price, bool free, Action<T>? more = null) where T : LookData, new() => go =>
    {
        var d = go.AddComponent<T>();
        d.nameSkin = name;
        d.moneyToUnlock = price;
        d.stateUnlock = free;
        more?.Invoke(d);
        return d;
    };

    /// <summary>
    /// Adds the isMan flag, which the hat and mask records are not given here.
    /// </summary>
    private static Func<GameObject, Component> HairRecord(string name, int price, bool free, bool man) =>
        Record<HairData>(name, price, free, d => d.isMan = man);

    /// <summary>
    /// Registers the hair styles. Positions are relative to the head joint, and the head is a box
    /// 0.25 wide and deep reaching from 0 to 0.28. Pieces are made slightly larger than the head so
    /// that their faces don't coincide with its own.
    /// </summary>
    private static void RegisterHair()
    {
        var brown = new Color(0.3f, 0.18f, 0.1f);
        Look(HairFolder + "Crop", h =>
        {
            // Spans 0.27 to 0.31 in height, so it sinks 0.01 into the top of the head at 0.28 and
            // leaves no gap. At 0.265 wide it overhangs the head by 0.0075 on each side.
            Part(h, "Top", new Vector3(0, 0.29f, -0.01f), new Vector3(0.265f, 0.04f, 0.26f), brown);
            Part(h, "Back", new Vector3(0, 0.2f, -0.13f), new Vector3(0.265f, 0.16f, 0.02f), brown);
        }, HairRecord("Crop", 0, free: true, man: true));
        var green = new Color(0.2f, 0.85f, 0.25f);
        Look(HairFolder + "Mohawk", h =>
        {
            Part(h, "Ridge", new Vector3(0, 0.34f, -0.01f), new Vector3(0.06f, 0.13f, 0.27f), green);
            // A thin layer from 0.279 to 0.291, just enough to cover the scalp on both sides of
            // the ridge.
            Part(h, "Stubble", new Vector3(0, 0.285f, -0.01f), new Vector3(0.26f, 0.012f, 0.26f), new Color(0.2f, 0.2f, 0.2f));
        }, HairRecord("Mohawk", 120, free: false, man: true));
        var ginger = new Color(0.85f, 0.38f, 0.12f);
        Look(HairFolder + "Curly", h =>
        {
            // Nine curls in a grid of three by three, named Curl00 to Curl22. They are 0.1 wide
            // but 0.085 apart, so neighbours overlap and no scalp shows between them.
            for (int x = -1; x <= 1; x++)
                for (int z = -1; z <= 1; z++)
                {
                    // Varies the height in three steps without randomness, so the style looks the
                    // same each time. Adding 3 keeps the sum positive, as % in C# keeps the sign
                    // of a negative number. For x = z = -1 it is 1 % 3 = 1 and 0.09; for 0 and 0
                    // it is 0.07; for 1 and 1 it is 5 % 3 = 2 and 0.11.
                    float height = 0.07f + 0.02f * ((x + z + 3) % 3);
                    // Half the height is added to the centre so that tall and short curls alike
                    // start at 0.28, the top of the head.
                    Part(h, $"Curl{x + 1}{z + 1}", new Vector3(x * 0.085f, 0.28f + height / 2f, z * 0.085f - 0.01f), new Vector3(0.1f, height, 0.1f), ginger);
                }
            Part(h, "Back", new Vector3(0, 0.2f, -0.135f), new Vector3(0.27f, 0.18f, 0.03f), ginger);
        }, HairRecord("Curly", 200, free: false, man: true));
        var blonde = new Color(0.93f, 0.8f, 0.42f);
        Look(HairFolder + "Long", h =>
        {
            Part(h, "Top", new Vector3(0, 0.295f, -0.01f), new Vector3(0.275f, 0.05f, 0.27f), blonde);
            // Reaches from 0.29 down to -0.13, below the head joint and past the top of the bust's
            // shoulders at -0.05.
            Part(h, "Back", new Vector3(0, 0.08f, -0.145f), new Vector3(0.28f, 0.42f, 0.04f), blonde);
            Part(h, "SideL", new Vector3(-0.137f, 0.14f, -0.03f), new Vector3(0.025f, 0.3f, 0.2f), blonde);
            Part(h, "SideR", new Vector3(0.137f, 0.14f, -0.03f), new Vector3(0.025f, 0.3f, 0.2f), blonde);
        }, HairRecord("Long", 150, free: false, man: false));
        var black = new Color(0.08f, 0.08f, 0.1f);
        Look(HairFolder + "Bob", h =>
        {
            Part(h, "Top", new Vector3(0, 0.295f, 0), new Vector3(0.28f, 0.05f, 0.28f), black);
            Part(h, "Fringe", new Vector3(0, 0.245f, 0.13f), new Vector3(0.28f, 0.06f, 0.025f), black);
            Part(h, "Shell", new Vector3(0, 0.15f, -0.03f), new Vector3(0.29f, 0.2f, 0.23f), black);
        }, HairRecord("Bob", 90, free: true, man: false));
    }

    /// <summary>
    /// Hats have no field beyond the common ones, so no extra action is passed.
    /// </summary>
    private static Func<GameObject, Component> HatRecord(string name, int price, bool free = false) => Record<HatData>(name, price, free);

    /// <summary>
    /// Registers the hats, with the same head measurements as the hair. Nothing here takes hair
    /// into account: a hat is built to fit the bare head.
    /// </summary>
    private static void RegisterHats()
    {
        var red = new Color(0.85f, 0.15f, 0.12f);
        Look(HatFolder + "Cap", h =>
        {
            Part(h, "Crown", new Vector3(0, 0.32f, 0), new Vector3(0.28f, 0.09f, 0.28f), red);
            // Starts at z = 0.125, level with the face, and runs forward to 0.275.
            Part(h, "Brim", new Vector3(0, 0.285f, 0.2f), new Vector3(0.26f, 0.02f, 0.15f), red);
            Part(h, "Button", new Vector3(0, 0.37f, 0), new Vector3(0.04f, 0.02f, 0.04f), Color.White);
        }, HatRecord("Cap", 60));
        var blue = new Color(0.2f, 0.35f, 0.8f);
        Look(HatFolder + "Beanie", h =>
        {
            // Reaches from 0.24 to 0.36, so it is pulled down over the top of the head. The fold
            // below is 0.01 wider and therefore shows as a rim.
            Part(h, "Knit", new Vector3(0, 0.3f, 0), new Vector3(0.29f, 0.12f, 0.29f), blue);
            Part(h, "Fold", new Vector3(0, 0.25f, 0), new Vector3(0.3f, 0.04f, 0.3f), new Color(0.15f, 0.25f, 0.6f));
            Part(h, "Pompom", new Vector3(0, 0.39f, 0), new Vector3(0.08f, 0.08f, 0.08f), Color.White, PrimitiveKind.Sphere);
        }, HatRecord("Beanie", 40, free: true));
        var leather = new Color(0.5f, 0.32f, 0.16f);
        Look(HatFolder + "Cowboy", h =>
        {
            Part(h, "Brim", new Vector3(0, 0.29f, 0), new Vector3(0.5f, 0.02f, 0.42f), leather);
            Part(h, "Crown", new Vector3(0, 0.37f, 0), new Vector3(0.3f, 0.15f, 0.3f), leather);
            // Must stay wider than the crown: 0.305 against 0.3 leaves 0.0025 showing on each
            // side, and at equal size the two surfaces would fight.
            Part(h, "Band", new Vector3(0, 0.31f, 0), new Vector3(0.305f, 0.025f, 0.305f), new Color(0.2f, 0.12f, 0.06f));
        }, HatRecord("Cowboy", 180));
        var black = new Color(0.07f, 0.07f, 0.08f);
        Look(HatFolder + "TopHat", h =>
        {
            Part(h, "Brim", new Vector3(0, 0.29f, 0), new Vector3(0.4f, 0.02f, 0.4f), black);
            Part(h, "Crown", new Vector3(0, 0.43f, 0), new Vector3(0.25f, 0.26f, 0.25f), black, PrimitiveKind.Cylinder);
            Part(h, "Band", new Vector3(0, 0.33f, 0), new Vector3(0.26f, 0.04f, 0.26f), new Color(0.7f, 0.1f, 0.15f), PrimitiveKind.Cylinder);
        }, HatRecord("TopHat", 250));
        var gold = new Color(0.95f, 0.75f, 0.15f);
        Look(HatFolder + "Crown", h =>
        {
            Part(h, "Ring", new Vector3(0, 0.31f, 0), new Vector3(0.28f, 0.06f, 0.28f), gold);
            for (int i = 0; i < 4; i++)
            {
                // Places one spike in the middle of each side. Even numbers lie on the z axis and
                // odd ones on the x axis: 0 gives (0, 0.12), 1 gives (0.12, 0), 2 gives (0, -0.12)
                // and 3 gives (-0.12, 0).
                float x = i % 2 == 0 ? 0f : (i == 1 ? 0.12f : -0.12f), z = i % 2 == 1 ? 0f : (i == 0 ? 0.12f : -0.12f);
                Part(h, "Spike" + i, new Vector3(x, 0.37f, z), new Vector3(0.05f, 0.08f, 0.05f), gold);
            }
            // The ring's front is at z = 0.14 and the gem's at 0.147, so it is set into the ring
            // and still visible.
            Part(h, "Gem", new Vector3(0, 0.315f, 0.142f), new Vector3(0.05f, 0.04f, 0.01f), new Color(0.85f, 0.1f, 0.25f));
        }, HatRecord("Crown", 900));
    }

    /// <summary>
    /// Adds the hideHead flag to the common fields. Robot is the one mask below that sets it, as
    /// its helmet encloses the head.
    /// </summary>
    private static Func<GameObject, Component> MaskRecord(string name, int price, bool hideHead, bool free = false) =>
        Record<MaskData>(name, price, free, d => d.hideHead = hideHead);

    /// <summary>
    /// Registers the masks. They are layered forward from the face at z = 0.125: a base plate
    /// first, then details whose front lies a little further out so that they aren't swallowed by
    /// it.
    /// </summary>
    private static void RegisterMasks()
    {
        // Shared by several masks through the delegates that capture it, so a change here also
        // shows on Fox, Hockey and not just on the glasses.
        var dark = new Color(0.05f, 0.05f, 0.07f);
        Look(MaskFolder + "Glasses", h =>
        {
            // The lenses run from z = 0.126 to 0.138, which covers the eyes of the bust that end
            // at 0.128.
            Part(h, "LensL", new Vector3(-0.058f, 0.16f, 0.132f), new Vector3(0.085f, 0.055f, 0.012f), dark);
            Part(h, "LensR", new Vector3(0.058f, 0.16f, 0.132f), new Vector3(0.085f, 0.055f, 0.012f), dark);
            Part(h, "Bridge", new Vector3(0, 0.17f, 0.132f), new Vector3(0.04f, 0.012f, 0.01f), dark);
            // Half sunk into the side of the head at 0.125, and running back from the lenses to z
            // = 0.01.
            Part(h, "ArmL", new Vector3(-0.128f, 0.17f, 0.07f), new Vector3(0.01f, 0.012f, 0.12f), dark);
            Part(h, "ArmR", new Vector3(0.128f, 0.17f, 0.07f), new Vector3(0.01f, 0.012f, 0.12f), dark);
        }, MaskRecord("Glasses", 30, hideHead: false, free: true));
        // Also used for the marks on the hockey mask.
        var red = new Color(0.8f, 0.12f, 0.14f);
        Look(MaskFolder + "Bandana", h =>
        {
            Part(h, "Cloth", new Vector3(0, 0.07f, 0.132f), new Vector3(0.27f, 0.12f, 0.02f), red);
            Part(h, "Tip", new Vector3(0, 0.0f, 0.138f), new Vector3(0.1f, 0.05f, 0.015f), red);
            Part(h, "Band", new Vector3(0, 0.09f, 0), new Vector3(0.262f, 0.03f, 0.262f), new Color(0.6f, 0.08f, 0.1f));
        }, MaskRecord("Bandana", 50, hideHead: false));
        var orange = new Color(0.95f, 0.45f, 0.1f);
        Look(MaskFolder + "Fox", h =>
        {
            // The front of this plate is at z = 0.1395. The cheeks and eyes below are centred at
            // 0.141 so that they break through it; moving the plate forward would bury them.
            Part(h, "Face", new Vector3(0, 0.15f, 0.132f), new Vector3(0.26f, 0.22f, 0.015f), orange);
            Part(h, "Snout", new Vector3(0, 0.1f, 0.17f), new Vector3(0.08f, 0.07f, 0.07f), orange);
            Part(h, "Nose", new Vector3(0, 0.115f, 0.208f), new Vector3(0.03f, 0.025f, 0.01f), dark);
            Part(h, "Cheeks", new Vector3(0, 0.08f, 0.141f), new Vector3(0.2f, 0.05f, 0.01f), Color.White);
            Part(h, "EarL", new Vector3(-0.085f, 0.33f, 0.06f), new Vector3(0.06f, 0.1f, 0.03f), orange);
            Part(h, "EarR", new Vector3(0.085f, 0.33f, 0.06f), new Vector3(0.06f, 0.1f, 0.03f), orange);
            Part(h, "EyeL", new Vector3(-0.06f, 0.18f, 0.141f), new Vector3(0.05f, 0.02f, 0.005f), dark);
            Part(h, "EyeR", new Vector3(0.06f, 0.18f, 0.141f), new Vector3(0.05f, 0.02f, 0.005f), dark);
        }, MaskRecord("Fox", 150, hideHead: false));
        Look(MaskFolder + "Hockey", h =>
        {
            var white = new Color(0.94f, 0.93f, 0.88f);
            Part(h, "Plate", new Vector3(0, 0.14f, 0.135f), new Vector3(0.24f, 0.27f, 0.02f), white);
            Part(h, "HoleL", new Vector3(-0.055f, 0.165f, 0.146f), new Vector3(0.05f, 0.03f, 0.005f), dark);
            Part(h, "HoleR", new Vector3(0.055f, 0.165f, 0.146f), new Vector3(0.05f, 0.03f, 0.005f), dark);
            // Gives three marks side by side at x = -0.06, 0 and 0.06, above the eye holes.
            for (int i = 0; i < 3; i++)
                Part(h, "Mark" + i, new Vector3(-0.06f + i * 0.06f, 0.23f, 0.146f), new Vector3(0.02f, 0.04f, 0.005f), red);
            Part(h, "Strap", new Vector3(0, 0.2f, 0), new Vector3(0.262f, 0.02f, 0.262f), dark);
        }, MaskRecord("Hockey", 300, hideHead: false));
        Look(MaskFolder + "Robot", h =>
        {
            var steel = new Color(0.55f, 0.58f, 0.62f);
            // Spans -0.005 to 0.305 in height and 0.3 across, so the whole head fits inside.
            Part(h, "Helmet", new Vector3(0, 0.15f, 0), new Vector3(0.3f, 0.31f, 0.3f), steel);
            // Calls ModelBuilder directly because Part discards the object it makes, and the
            // renderer is needed here to give the visor a glowing material that a plain colour
            // can't provide.
            var visor = ModelBuilder.Primitive(PrimitiveKind.Box, "Visor", h, new Vector3(0, 0.17f, 0.152f), new Vector3(0.24f, 0.06f, 0.01f), new Color(0.2f, 0.9f, 1f));
            visor.GetComponent<MeshRenderer>()!.Material = new Material("RobotVisor") { Color = new Color(0.2f, 0.9f, 1f), Emission = new Color(0.1f, 0.5f, 0.6f) };
            Part(h, "Antenna", new Vector3(0, 0.34f, 0), new Vector3(0.02f, 0.08f, 0.02f), steel);
            Part(h, "Tip", new Vector3(0, 0.385f, 0), new Vector3(0.04f, 0.04f, 0.04f), new Color(1f, 0.25f, 0.2f), PrimitiveKind.Sphere);
        }, MaskRecord("Robot", 600, hideHead: true));
    }

    /// <summary>The bodies: a record (price, level, speed) and the torso material at the record's path + "_".</summary>
    private static void RegisterSkins()
    {
        // This body gets a material but no record: it is missing from the table below, so the loop
        // doesn't register one for it.
        Resources.RegisterAsset(SkinFolder + "0body_", new Material("Skin0bodyBody") { Color = new Color(0.45f, 0.47f, 0.5f) });
        var bodies = new (string Name, int Price, int Level, float Speed, Color Colour)[]
        {
            ("1", 100, 0, 0.1f, new Color(0.4f, 0.45f, 0.22f)),
            ("2", 200, 0, 0.2f, new Color(0.82f, 0.16f, 0.14f)),
            ("3", 350, 0, 0.3f, new Color(0.18f, 0.62f, 0.3f)),
            ("4", 600, 2, 0.4f, new Color(0.08f, 0.08f, 0.1f)),
            ("5", 1500, 5, 0.6f, new Color(0.95f, 0.75f, 0.15f)),
        };
        // The loop variables and path are new in each round, so each delegate keeps the values of
        // its own body even though it runs after the loop has ended.
        foreach (var (name, price, level, speed, colour) in bodies)
        {
            string path = SkinFolder + name;
            // Here the plain path leads to the record, whereas for hair, hats and masks it leads
            // to the model and the record has "_data" appended. Code that reads records must tell
            // the two schemes apart.
            Resources.Register(path, () =>
            {
                var go = new GameObject("Skin" + name);
                var d = go.AddComponent<SkinData>();
                d.nameSkin = name;
                d.moneyToUnlock = price;
                d.minLevel = level;
                d.speed = speed;
                d.isMan = true;
                return go;
            });
            // Created once and registered as a ready asset, not built anew per request. The
            // underscore is part of the key: body 5 has its material at "Skins/Players/5_", which
            // is what the skin counter takes as its sample.
            Resources.RegisterAsset(path + "_", new Material("Skin" + name + "Body") { Color = colour });
        }
    }

    // ---------------------------------------------------------------- the shop

    private sealed record Counter(string Name, string Label, string Window, Vector3 StandAt, float StandYaw, Vector3 ZoneAt, Color Colour, string Sample);

    // the shop's own frame: the door in the wall at -z, the counters along the other walls
    private static readonly Counter[] Counters =
    {
        new("HairCounter", "Hair", CanvasHairs.PathWindow, new Vector3(-2f, 0, 3.3f), 180f, new Vector3(-2f, 0, 2f), new Color(0.55f, 0.32f, 0.22f), HairFolder + "Mohawk"),
        new("HatCounter", "Hats", CanvasHats.PathWindow, new Vector3(2f, 0, 3.3f), 180f, new Vector3(2f, 0, 2f), new Color(0.24f, 0.36f, 0.6f), HatFolder + "TopHat"),
        new("MaskCounter", "Masks", CanvasMasks.PathWindow, new Vector3(-3.3f, 0, 0.2f), 90f, new Vector3(-2f, 0, 0.2f), new Color(0.45f, 0.28f, 0.55f), MaskFolder + "Fox"),
        new("SkinCounter", "Skins", CanvasSkins.PathWindow, new Vector3(3.3f, 0, 0.2f), -90f, new Vector3(2f, 0, 0.2f), new Color(0.2f, 0.48f, 0.45f), SkinFolder + "5_"),
    };

    /// <summary>The walk-in zone of a counter's mat: "HairCounterZone", "HatCounterZone", "MaskCounterZone", "SkinCounterZone".</summary>
    public static string ZoneOf(string counter) => counter + "Zone";

    /// <summary>
    /// A box with a collider, for what should block the way. Decoration goes through Part or
    /// Primitive, and this method adds nothing to it.
    /// </summary>
    private static GameObject Solid(string name, Transform parent, Vector3 at, Vector3 size, Color colour)
    {
        var go = ModelBuilder.Primitive(PrimitiveKind.Box, name, parent, at, size, colour);
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>A sign that reads from its parent's front (a text faces the way it is read along).</summary>
    private static void Label(Transform parent, string text, Vector3 at, float size, float yaw = 180f) =>
        WorldTemplates.Sign(parent, "Sign" + text, text, at, 40, size).Transform.LocalRotation = Mathx.Euler(0f, yaw, 0f);

    /// <summary>
    /// Builds the room in its own frame, 8 by 8 with the origin in the middle of the floor. The
    /// counters and the mirror model come last, and what they display depends on the looks
    /// registered by then.
    /// </summary>
    private static GameObject BuildShop()
    {
        var root = new GameObject("LookShop");
        var t = root.Transform;
        var wall = new Color(0.62f, 0.42f, 0.62f);
        Solid("Floor", t, new Vector3(0, 0.02f, 0), new Vector3(8, 0.04f, 8), new Color(0.5f, 0.45f, 0.42f));
        Solid("WallBack", t, new Vector3(0, 1.6f, 4f), new Vector3(8, 3.2f, 0.2f), wall);
        Solid("WallLeft", t, new Vector3(-4f, 1.6f, 0), new Vector3(0.2f, 3.2f, 8), wall);
        Solid("WallRight", t, new Vector3(4f, 1.6f, 0), new Vector3(0.2f, 3.2f, 8), wall);
        // The two front pieces cover x from -4 to -1.2 and from 1.2 to 4, which leaves a doorway
        // 2.4 wide. The lintel fills exactly that width from 2.4 up to the wall top at 3.2, so the
        // opening is also 2.4 high.
        Solid("WallFrontL", t, new Vector3(-2.6f, 1.6f, -4f), new Vector3(2.8f, 3.2f, 0.2f), wall);
        Solid("WallFrontR", t, new Vector3(2.6f, 1.6f, -4f), new Vector3(2.8f, 3.2f, 0.2f), wall);
        Solid("Lintel", t, new Vector3(0, 2.8f, -4f), new Vector3(2.4f, 0.8f, 0.2f), wall);
        // Rests on the wall tops at 3.2. It is made without Solid, so no collider is added to it
        // here.
        ModelBuilder.Primitive(PrimitiveKind.Box, "Roof", t, new Vector3(0, 3.25f, 0), new Vector3(8.2f, 0.1f, 8.2f), new Color(0.35f, 0.25f, 0.35f));
        // read from outside, looking in through the door
        Label(t, "LookShop", new Vector3(0, 3.8f, -4.2f), 0.08f, yaw: 0f);
        var lamp = new GameObject("ShopLamp");
        lamp.Transform.SetParent(t, false);
        lamp.Transform.LocalPosition = new Vector3(0, 2.8f, 0.5f);
        var light = lamp.AddComponent<Light>();
        light.Range = 9f;
        light.Intensity = 1f;

        foreach (var c in Counters) BuildCounter(t, c);
        // The model is turned by 180 degrees so that it faces the door at -z and whoever comes in.
        Mirror(t, new Vector3(0f, 0f, 1f), 180f);
        return root;
    }

    /// <summary>
    /// Builds one counter with its sample, mat and zone. The stand's front is its own +z, and the
    /// yaw turns that into the room: 180 at the back wall gives -z, 90 at the left wall gives +x
    /// and -90 at the right wall gives -x.
    /// </summary>
    private static void BuildCounter(Transform shop, Counter c)
    {
        var stand = new GameObject(c.Name);
        stand.Transform.SetParent(shop, false);
        stand.Transform.LocalPosition = c.StandAt;
        stand.Transform.LocalRotation = Mathx.Euler(0f, c.StandYaw, 0f);
        var s = stand.Transform;
        Solid("Counter", s, new Vector3(0, 0.5f, 0), new Vector3(1.5f, 1f, 0.6f), c.Colour);
        Label(s, c.Label, new Vector3(0, 2.35f, 0.1f), 0.05f);
        // The skin counter's sample is a material, not a model, so it is loaded as an asset and
        // put on a small figure. The other counters spawn their sample on a mannequin head.
        if (c.Window == CanvasSkins.PathWindow)
        {
            var body = ModelBuilder.BoxCharacter("Display", new Color(0.3f, 0.42f, 0.62f), Mannequin, new Color(0.22f, 0.22f, 0.28f));
            body.Transform.SetParent(s, false);
            // The counter is 1 high, so this stands the figure on its top.
            body.Transform.LocalPosition = new Vector3(0, 1f, 0);
            body.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
            var material = Resources.LoadAsset<Material>(c.Sample);
            var torso = body.Transform.FindDeep("TorsoMesh");
            var r = torso ? torso!.GameObject.GetComponent<Renderer>() : null;
            // If the material or the torso can't be found, the figure simply keeps the colours it
            // was built with and the shop is still completed.
            if (material != null && r)
            {
                r!.Material = material;
                r.ResetColor();
            }
        }
        else
        {
            // The head floats at 1.15. The pole below it fills the space from the counter top at 1
            // up to 1.14.
            var head = ModelBuilder.Joint("Head", s, new Vector3(0, 1.15f, 0)).Transform;
            Part(s, "Pole", new Vector3(0, 1.07f, 0), new Vector3(0.06f, 0.14f, 0.06f), new Color(0.3f, 0.3f, 0.32f));
            Part(head, "HeadMesh", new Vector3(0, 0.14f, 0), new Vector3(0.25f, 0.28f, 0.25f), Mannequin);
            var sample = Resources.Spawn(c.Sample, head);
            // Looks are modelled around the head joint, so a zero offset makes them fit. When
            // nothing was spawned, the bare head stays on display.
            if (sample) sample!.Transform.LocalPosition = Vector3.Zero;
        }
        // Mat and zone hang on the shop and not on the stand, because ZoneAt is given in the
        // shop's frame and would otherwise be moved and turned with the counter. The mat lies from
        // 0.04 to 0.05, right on top of the floor.
        Part(shop, "Mat", c.ZoneAt + new Vector3(0, 0.045f, 0), new Vector3(1.3f, 0.01f, 1.3f), c.Colour);
        // The zone has the mat's footprint and reaches from 0 to 2 in height, so stepping on the
        // visible mat is what counts. Resize the two together. The name comes from ZoneOf, so that
        // other code can find the zone by its counter.
        WindowZone.Add(shop, ZoneOf(c.Name), c.ZoneAt + new Vector3(0, 1f, 0), new Vector3(1.3f, 2f, 1.3f), c.Window);
    }

    /// <summary>A model wearing the player's look: it rebuilds on every look change, masks included.</summary>
    private static void Mirror(Transform shop, Vector3 at, float yaw)
    {
        Solid("MirrorPlinth", shop, at + new Vector3(0, 0.05f, 0), new Vector3(0.8f, 0.1f, 0.8f), new Color(0.25f, 0.22f, 0.28f));
        var model = ModelBuilder.BoxCharacter("MirrorModel", new Color(0.3f, 0.42f, 0.62f), new Color(0.93f, 0.76f, 0.62f), new Color(0.22f, 0.22f, 0.28f));
        model.Transform.SetParent(shop, false);
        // The plinth is 0.1 high, and the model is raised by as much to stand on it.
        model.Transform.LocalPosition = at + new Vector3(0, 0.1f, 0);
        model.Transform.LocalRotation = Mathx.Euler(0f, yaw, 0f);
        var look = model.AddComponent<MySkin>();
        // The component is told where head, body, attach points and sleeves are. These lookups
        // depend on the names BoxCharacter gives its parts and throw if one is missing.
        look._SkinnedMeshHeadMan = model.Transform.FindDeep("HeadMesh")!.GameObject.GetComponent<Renderer>();
        look._SkinnedMeshBody = model.Transform.FindDeep("TorsoMesh")!.GameObject.GetComponent<Renderer>();
        // Hat and hair share one attach point, since both kinds of look are modelled around the
        // same head joint.
        look._pointHat = look._pointHair = model.Transform.FindDeep(CharacterBones.Head);
        // the sleeves take the body as the hands do
        foreach (var arm in new[] { CharacterBones.ArmL, CharacterBones.ArmR })
            look._Hands.Add(model.Transform.FindDeep(arm + "Mesh")!.GameObject.GetComponent<Renderer>()!);
        var animator = model.AddComponent<Animator>();
        animator.Controller = AnimatorController.ForCharacter("LookMirror", "idle");
        animator.SetOnly("idle");
    }

    // ---------------------------------------------------------------- marks

    private static float Cover(float d, float px) => Math.Clamp(0.5f - d / px, 0f, 1f);

    /// <summary>A padlock: a ring of a shackle over a body with a keyhole, white on its own (the row tints nothing).</summary>
    private static SpriteImage PaintLock() => SpriteImage.Paint(64, (u, v) =>
    {
        // One pixel of the 64 in the 0 to 1 coordinates. The shapes below are signed distances,
        // negative inside, and Cover turns them into opacity over one pixel: 0.5 on the edge, 1
        // from half a pixel inside, 0 from half a pixel outside.
        const float px = 1f / 64f;
        float cx = u - 0.5f;
        // The distance to a circle of radius 0.2 around (0.5, 0.4), less half the thickness, gives
        // a band between the radii 0.145 and 0.255.
        float ring = MathF.Abs(MathF.Sqrt(cx * cx + (v - 0.4f) * (v - 0.4f)) - 0.2f) - 0.055f;
        // Keeps the upper part of the ring; 1 is far enough outside to come out as fully
        // transparent. The cut at 0.45 lies just below the body's upper edge at 0.44, so the body
        // hides it.
        float shackle = v < 0.45f ? ring : 1f;
        // A box is the larger of its two axis distances, negative only where both are. This one
        // covers 0.2 to 0.8 across and 0.44 to 0.88 down.
        float body = MathF.Max(MathF.Abs(cx) - 0.3f, MathF.Abs(v - 0.66f) - 0.22f);
        float hole = MathF.Sqrt(cx * cx + (v - 0.62f) * (v - 0.62f)) - 0.06f;
        // Taking the larger coverage joins shackle and body into one shape.
        float a = Math.Max(Cover(shackle, px), Cover(body, px));
        var gold = new Color(0.98f, 0.8f, 0.3f, a);
        // The keyhole is chosen at half coverage and drawn opaque, so unlike the outline its edge
        // is not smoothed.
        return Cover(hole, px) > 0.5f && Cover(body, px) > 0.5f ? new Color(0.25f, 0.18f, 0.05f, 1f) : gold;
    });

    /// <summary>A red ring crossed by a bar: "none".</summary>
    private static SpriteImage PaintNone() => SpriteImage.Paint(64, (u, v) =>
    {
        const float px = 1f / 64f;
        float x = u - 0.5f, y = v - 0.5f;
        // A band between the radii 0.32 and 0.44 around the centre.
        float ring = MathF.Abs(MathF.Sqrt(x * x + y * y) - 0.38f) - 0.06f;
        // Turns the coordinates by 45 degrees, 0.7071 being about 1 / sqrt(2), so the bar follows
        // the diagonal where u equals v. It is 0.06 thick to either side and extends 0.38 + 0.06 =
        // 0.44 from the centre, level with the ring's outer edge.
        float bar = MathF.Max(MathF.Abs((x - y) * 0.7071f), MathF.Abs((x + y) * 0.7071f) - 0.38f) - 0.06f;
        float a = Math.Max(Cover(ring, px), Cover(bar, px));
        return new Color(0.95f, 0.3f, 0.28f, a);
    });
}
