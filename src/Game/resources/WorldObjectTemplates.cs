/*
 * Registers the builders of the container window, its rows, the price label, the gift window,
 * break effects and shop fixtures, along with two generated sounds. Register has to run before any
 * of these paths is loaded; after that each load runs a builder, which assembles a new object tree
 * and returns its root. A builder adds the component that gives the object its behaviour and fills
 * that component's fields with the children it needs, so a renamed field or a moved child has to
 * be followed here. Windows go through ScreenCanvas and UiKit, solid models through ModelBuilder,
 * and no state is kept between calls.
 */
using Engine;

namespace Game;

/// <summary>
/// Templates of the world objects: the container window and its row, the door and smash sounds,
/// the smoke and the broken window, the gift picture and the price label, and the shop's fixtures
/// that scenes place (a stand, a crate, a window, a bin, a reward chest). Layouts are in units of a
/// 1280 x 720 screen, from the parent's centre.
/// </summary>
public static class WorldObjectTemplates
{

    /// <summary>
    /// Keys of the five fixtures. They are public so that others can name them, and anything that
    /// spells a path out as text has to change along with its constant.
    /// </summary>
    public const string PathStand = "World/Market/Stand";
    public const string PathCrate = "World/Market/Crate";
    public const string PathWindow = "World/Market/Window";
    public const string PathTrashCan = "World/Market/TrashCan";
    public const string PathChest = "World/Market/Chest";

    /// <summary>
    /// The fixtures use this class's own paths; the rest use constants of the classes that load
    /// them, so the two sides cannot drift apart. The builders are only stored here and run later.
    /// </summary>
    public static void Register()
    {
        Resources.Register(PathStand, BuildStand);
        Resources.Register(PathCrate, BuildCrate);
        Resources.Register(PathWindow, BuildMarketWindow);
        Resources.Register(PathTrashCan, BuildTrashCan);
        Resources.Register(PathChest, BuildChest);
        Resources.Register(ObjectToOpen.PathWindow, BuildWindow);
        Resources.Register(CanvasObjectToOpen.PathRow, BuildRow);
        Resources.Register(box.PathSmoke, BuildSmoke);
        Resources.Register(windowsBreak.PathBroken, BuildBrokenWindow);
        Resources.Register(TradeObjects.PathPriceLabel, BuildPriceLabel);
        Resources.Register(TradeObjects.PathGift, BuildGift);

        // the click, item and coin sounds come with the item catalogue
        RoadTemplates.RegisterSound(Door.PathSound, () => AudioClip.NoiseBurst(0.25f, 0.25f, name: "Door"));
        // The fixed seed gives the smash a noise pattern of its own; the door leaves the seed at
        // its default.
        RoadTemplates.RegisterSound(box.PathSmash, () => AudioClip.NoiseBurst(0.4f, 0.5f, seed: 7, name: "WoodSmash"));
    }

    /// <summary>
    /// Unlike UiKit.Canvas this one weighs width and height equally when scaling, instead of
    /// expanding to fit both, and does not set BlocksInput. Without a parent the canvas stays a
    /// root object, as the gift window needs.
    /// </summary>
    private static Canvas ScreenCanvas(string name, Transform? parent, int sortOrder)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        canvas.MatchWidthOrHeight = 0.5f;
        RectTransform.Of(go);
        return canvas;
    }

    // The window root holds the screen canvas and, far below the world, the preview rig: the
    // anchor the copy turns on, the camera that draws it and a light of its own.
    private static GameObject BuildWindow()
    {
        var root = new GameObject("CanvasObjectToOpen");
        var w = root.AddComponent<CanvasObjectToOpen>();

        // The rig hangs 2000 below the root, and the far plane of 12 takes in the point about 4 in
        // front of the camera but nothing of the world above. The lamp is about 3.2 from the
        // point, well inside its range of 8. The returned turn component is not needed here, so it
        // is dropped.
        var (point, _, cam) = UiKit.PreviewRig(root.Transform, -2000f, "PointRender",
            new Vector3(0f, 1.35f, -4f), 8f, 36f, 12f, new Vector3(1.2f, 2.4f, -1.8f), 8f, 1.3f);
        w._PointRender = point;
        w._CameraObject = cam;

        // Order 30 puts the window over the weapon HUDs (25) and under the gift window (40).
        var canvas = ScreenCanvas("Canvas", root.Transform, 30).Transform;
        // Siblings draw in the order they are made, so the cover must come before the panel.
        UiKit.Stretch(canvas, "Dim", UiKit.Dim);
        var panel = UiKit.Panel(canvas, "Panel", UiKit.PanelColour, 0, 0, 1040, 580);
        panel.GetComponent<Image>()!.Sprite = "UI/RoundedPanel";
        var p = panel.Transform;

        // Made before the preview and 16 units larger, it shows as a border of 8 on every side;
        // made after, it would hide the picture.
        var frame = UiKit.Image(p, "PreviewFrame", new Color(0.55f, 0.5f, 0.42f, 1f), -270, 20, 436, 436);
        frame.GetComponent<Image>()!.Sprite = "UI/RoundedPanel";
        w._RawImage = UiKit.Raw(p, "PreviewImage", -270, 20, 420, 420);

        // the rows: a scroll view whose content stacks them from the top
        w._Content = UiKit.RowList(p, "Rows", new Color(0.09f, 0.1f, 0.13f, 1f), 250, 50, 460, 420);

        w._SelectItemIco = UiKit.Raw(p, "SelectItemIco", 60, -222, 76, 76);

        // A see-through holder that lets the minus, number and plus be shown or hidden together;
        // their positions count from its centre. An image with zero alpha can still catch the
        // pointer, so that is turned off on the next line.
        var countBox = UiKit.Panel(p, "ObjectBuyCount", new Color(0f, 0f, 0f, 0f), 210, -222, 180, 60);
        countBox.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Button(countBox.Transform, "ButtonMinus", "-", -62, 0, 52, 52, w._CountBuyMinus);
        w._CountBuyText = UiKit.Label(countBox.Transform, "CountBuyText", "1", 28, 0, 0, 64, 52);
        UiKit.Button(countBox.Transform, "ButtonPlus", "+", 62, 0, 52, 52, w._CountBuyPlus);
        w._ObjectBuyCount = countBox;

        // Give and Buy share one place and size, so only one of them should be active at a time;
        // Buy is made later and would cover Give. Their labels start empty and are filled from the
        // framework text ids.
        w._buttonGive = UiKit.Translated(UiKit.Button(p, "ButtonGive", "", 400, -222, 180, 60, w._Give), 92);
        w._buttonBuy = UiKit.Translated(UiKit.Button(p, "ButtonBuy", "", 400, -222, 180, 60, w._Buy), 6);
        w._buttonBuy.GetComponent<Image>()!.Color = new Color(0.25f, 0.5f, 0.3f, 1f);
        // Its top edge (-125) is above the bottom of the list (-160), so it has to be made after
        // the rows to lie over them.
        w._buttonGiveAll = UiKit.Translated(UiKit.Button(p, "ButtonGiveAll", "", 400, -150, 180, 50, () => { }), 93);

        // The button is 48 wide and the panel reaches 520 by 290, which leaves a margin of 8 to
        // both edges.
        UiKit.CloseButton(p, 488, 258, w._Close);
        return root;
    }

    /// <summary>
    /// One row of the container list, made to go under the content that BuildWindow stores in
    /// _Content. The component is added before the button because the click is bound to its _Click.
    /// </summary>
    private static GameObject BuildRow()
    {
        var go = new GameObject("CanvasObjectToOpenItem");
        var rt = RectTransform.Of(go);
        // Anchored to both top corners with a width delta of zero, the row takes its parent's
        // width and is 72 high. With RowList's padding and spacing of 8, five rows need 8 + 5 x 72
        // + 4 x 8 + 8 = 408 of the view's 420; a sixth has to be scrolled to.
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.SizeDelta = new Vector2(0f, 72f);
        // This one image is both the row's background and the surface that takes the click, so it
        // must keep catching the pointer.
        var back = go.AddComponent<Image>();
        back.Sprite = "UI/RoundedPanel";
        back.Color = CanvasObjectToOpen.RowColour;
        var row = go.AddComponent<CanvasObjectToOpenItem>();
        var button = go.AddComponent<Button>();
        button.TargetGraphic = back;
        button.OnClick.AddListener(row._Click);

        var ico = UI.Create<RawImage>("Ico", go.Transform, new Vector2(56f, 56f));
        // With anchor and pivot at the left middle, the x below is simply the gap from the row's
        // left edge: the icon covers 10 to 66 and the text 84 to 404.
        ico.RectTransform.AnchorMin = ico.RectTransform.AnchorMax = ico.RectTransform.Pivot = new Vector2(0f, 0.5f);
        ico.RectTransform.AnchoredPosition = new Vector2(10f, 0f);
        // The icon and the text let the pointer through, so a click on them still reaches the row
        // behind.
        ico.RaycastTarget = false;
        row._Image = ico;

        var text = UI.Create<Text>("Text", go.Transform, new Vector2(320f, 60f));
        text.RectTransform.AnchorMin = text.RectTransform.AnchorMax = text.RectTransform.Pivot = new Vector2(0f, 0.5f);
        text.RectTransform.AnchoredPosition = new Vector2(84f, 0f);
        text.FontSize = 28;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = new Color(0.95f, 0.95f, 0.97f, 1f);
        text.RaycastTarget = false;
        row._Text = text;
        return go;
    }

    /// <summary>
    /// A burst of 36 particles; the negative gravity makes them drift up instead of falling. No
    /// timer is attached here.
    /// </summary>
    private static GameObject BuildSmoke()
    {
        var go = new GameObject("Smoke");
        var fx = go.AddComponent<ParticleEffect>();
        fx.Count = 36;
        fx.Lifetime = 1.4f;
        fx.Size = 0.35f;
        fx.Speed = 0.9f;
        fx.Gravity = -0.4f;
        fx.Color = new Color(0.75f, 0.72f, 0.68f, 0.85f);
        return go;
    }

    // a frame with the shards left in it, standing on its origin
    private static GameObject BuildBrokenWindow()
    {
        // The frame has the measures of the one in BuildMarketWindow, whose Glass sits 0.6 above
        // its root: sill at 0, top at 1.2. Placed at that window's break point, this model lines
        // up with the unbroken one, so change both together.
        var root = new GameObject("WindowsBreak");
        var frame = new Color(0.85f, 0.85f, 0.82f);
        ModelBuilder.Primitive(PrimitiveKind.Box, "FrameTop", root.Transform, new Vector3(0, 1.2f, 0), new Vector3(1.2f, 0.08f, 0.1f), frame);
        ModelBuilder.Primitive(PrimitiveKind.Box, "FrameBottom", root.Transform, new Vector3(0, 0f, 0), new Vector3(1.2f, 0.08f, 0.1f), frame);
        // Centred at 0.56 with a half width of 0.04, the posts end at 0.6, flush with the 1.2 wide
        // bars.
        ModelBuilder.Primitive(PrimitiveKind.Box, "FrameLeft", root.Transform, new Vector3(-0.56f, 0.6f, 0), new Vector3(0.08f, 1.2f, 0.1f), frame);
        ModelBuilder.Primitive(PrimitiveKind.Box, "FrameRight", root.Transform, new Vector3(0.56f, 0.6f, 0), new Vector3(0.08f, 1.2f, 0.1f), frame);
        var glass = new Color(0.6f, 0.8f, 0.9f, 0.6f);
        // The shards are set against the inner edges of the frame, so they look stuck in it: this
        // one ends at -0.52, just where the left post begins.
        ModelBuilder.Primitive(PrimitiveKind.Box, "Shard", root.Transform, new Vector3(-0.38f, 1.02f, 0), new Vector3(0.28f, 0.3f, 0.02f), glass);
        ModelBuilder.Primitive(PrimitiveKind.Box, "Shard", root.Transform, new Vector3(0.4f, 0.15f, 0), new Vector3(0.22f, 0.2f, 0.02f), glass);
        ModelBuilder.Primitive(PrimitiveKind.Box, "Shard", root.Transform, new Vector3(0.35f, 1.05f, 0), new Vector3(0.15f, 0.22f, 0.02f), glass);
        return root;
    }

    private static GameObject BuildPriceLabel()
    {
        var go = new GameObject("text3Dprice");
        var mesh = go.AddComponent<TextMesh3D>();
        mesh.FontSize = 40;
        mesh.CharacterSize = 0.06f;
        mesh.Color = UiKit.Accent;
        // Centred, so a longer price grows evenly to both sides of the point where the label is
        // put.
        mesh.Anchor = TextAnchor.MiddleCenter;
        go.AddComponent<text3Dprice>()._TMP_Text = mesh;
        return go;
    }

    /// <summary>
    /// The ImageGift component sits on the canvas object itself, and that object is returned, so
    /// removing it takes the whole window away.
    /// </summary>
    private static GameObject BuildGift()
    {
        var canvas = ScreenCanvas("ImageGift", null, 40);
        var gift = canvas.GameObject.AddComponent<ImageGift>();
        var c = canvas.Transform;
        UiKit.Stretch(c, "Dim", UiKit.Dim);
        var panel = UiKit.Panel(c, "Panel", UiKit.PanelColour, 0, 0, 420, 420);
        panel.GetComponent<Image>()!.Sprite = "UI/RoundedPanel";
        // The sprite picture and the raw picture fill the same square, which lets a gift come as
        // either a sprite or a texture. The raw one is made later and lies on top, so the one not
        // in use has to be hidden or empty.
        var ico = UiKit.Image(panel.Transform, "ImageGift", Color.White, 0, 40, 220, 220).GetComponent<Image>()!;
        ico.PreserveAspect = true;
        gift._ImageGift = ico;
        gift._RawImageGift = UiKit.Raw(panel.Transform, "RawImageGift", 0, 40, 220, 220);
        UiKit.Translated(UiKit.Button(panel.Transform, "ButtonClose", "", 0, -150, 200, 56, gift._Close), 26);
        return canvas.GameObject;
    }

    // ---- the shop's fixtures; the scene says what each sells, takes or where it stands ----

    // a ledge whose top is 0.5 above the origin: the goods stand on it, the price floats 0.5 over them
    private static GameObject BuildStand()
    {
        var root = new GameObject("Stand");
        var hit = root.AddComponent<BoxCollider>();
        // The hit zone runs from 0.47 to 0.83: the upper half of the ledge and 0.33 above it, so
        // pointing at the goods also finds the stand.
        hit.Center = new Vector3(0f, 0.65f, 0f);
        hit.Size = new Vector3(0.8f, 0.36f, 0.5f);
        var ledge = ModelBuilder.Primitive(PrimitiveKind.Box, "Ledge", root.Transform, new Vector3(0f, 0.47f, 0f), new Vector3(0.8f, 0.06f, 0.5f), new Color(0.86f, 0.86f, 0.82f));
        // The ledge's front face is at z -0.25 and the tag's back at -0.255; the small gap keeps
        // the two faces from flickering. The front of the stand is therefore its -z side.
        ModelBuilder.Primitive(PrimitiveKind.Box, "Tag", root.Transform, new Vector3(0f, 0.44f, -0.26f), new Vector3(0.3f, 0.08f, 0.01f), new Color(0.95f, 0.8f, 0.2f));
        // Exactly the top of the ledge (0.47 + 0.03), so goods whose origin is at their base stand
        // on it.
        var place = ModelBuilder.Joint("Place", root.Transform, new Vector3(0f, 0.5f, 0f));
        var stand = root.AddComponent<TradeObjects>();
        stand._PositionPlace = place;
        stand._MeshRenderer = ledge.GetComponent<MeshRenderer>();
        return root;
    }

    // a wooden box standing on its centre, 0.8 on a side; its own hit zone takes the blows
    private static GameObject BuildCrate()
    {
        // The origin is the middle of the box, so a scene has to place it 0.4 above the floor.
        var root = new GameObject("Crate");
        root.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
        var body = ModelBuilder.Primitive(PrimitiveKind.Box, "Body", root.Transform, Vector3.Zero, new Vector3(0.8f, 0.8f, 0.8f), new Color(0.66f, 0.48f, 0.25f));
        var slat = new Color(0.5f, 0.35f, 0.18f);
        // Two heights on two faces make four slats, front and back only. Each is sunk 0.005 into
        // the body and stands out 0.025, so no faces coincide.
        foreach (float y in new[] { 0.2f, -0.2f })
            foreach (float z in new[] { -0.41f, 0.41f })
                ModelBuilder.Primitive(PrimitiveKind.Box, "Slat", root.Transform, new Vector3(0f, y, z), new Vector3(0.82f, 0.12f, 0.03f), slat);
        // Damage, the box behaviour and the collider share the root, so whatever hits the collider
        // finds both components on the same object.
        root.AddComponent<Damage>();
        root.AddComponent<box>()._MeshRenderer = body.GetComponent<MeshRenderer>();
        return root;
    }

    // a pane in its frame over the point where the broken model stands (the sill, on the origin)
    private static GameObject BuildMarketWindow()
    {
        var root = new GameObject("Window");
        // The point is a child of the root and not of Glass, so it remains when the glass is taken
        // away and the broken model can stand there.
        var point = ModelBuilder.Joint("PointBreakWindow", root.Transform, Vector3.Zero);
        var glass = ModelBuilder.Joint("Glass", root.Transform, new Vector3(0f, 0.6f, 0f));
        // The collider is twice as thick as the pane, which makes thin glass easier to hit, and it
        // covers the pane but not the whole frame.
        glass.AddComponent<BoxCollider>().Size = new Vector3(1.1f, 1.1f, 0.06f);
        ModelBuilder.Primitive(PrimitiveKind.Box, "Pane", glass.Transform, Vector3.Zero, new Vector3(1.1f, 1.1f, 0.03f), new Color(0.6f, 0.8f, 0.92f, 0.7f));
        var frame = new Color(0.85f, 0.85f, 0.82f);
        // Positions are relative to Glass, so 0.6 and -0.6 become 1.2 and 0 above the root.
        ModelBuilder.Primitive(PrimitiveKind.Box, "FrameTop", glass.Transform, new Vector3(0f, 0.6f, 0f), new Vector3(1.2f, 0.08f, 0.1f), frame);
        ModelBuilder.Primitive(PrimitiveKind.Box, "FrameBottom", glass.Transform, new Vector3(0f, -0.6f, 0f), new Vector3(1.2f, 0.08f, 0.1f), frame);
        ModelBuilder.Primitive(PrimitiveKind.Box, "FrameLeft", glass.Transform, new Vector3(-0.56f, 0f, 0f), new Vector3(0.08f, 1.2f, 0.1f), frame);
        ModelBuilder.Primitive(PrimitiveKind.Box, "FrameRight", glass.Transform, new Vector3(0.56f, 0f, 0f), new Vector3(0.08f, 1.2f, 0.1f), frame);
        glass.AddComponent<Damage>();
        glass.AddComponent<windowsBreak>()._pointBreakWindow = point;
        return root;
    }

    // the bin is a container (a hold shows what lies in it); the scene gives it its lid, the slot that
    // asks for an item and says which it takes
    private static GameObject BuildTrashCan()
    {
        var root = new GameObject("TrashCan");
        // The box encloses the body, 0 to 0.84 high, and sits on the root beside the components
        // rather than on the model.
        var hit = root.AddComponent<BoxCollider>();
        hit.Center = new Vector3(0f, 0.42f, 0f);
        hit.Size = new Vector3(0.6f, 0.84f, 0.6f);
        // Body and rim hang under one joint, so the visible bin can be handed over as a single
        // object while the root keeps the collider and the behaviour.
        var model = ModelBuilder.Joint("Model", root.Transform, Vector3.Zero);
        var body = ModelBuilder.Primitive(PrimitiveKind.Cylinder, "Body", model.Transform, new Vector3(0f, 0.42f, 0f), new Vector3(0.6f, 0.84f, 0.6f), new Color(0.2f, 0.45f, 0.3f));
        ModelBuilder.Primitive(PrimitiveKind.Cylinder, "Rim", model.Transform, new Vector3(0f, 0.85f, 0f), new Vector3(0.64f, 0.04f, 0.64f), new Color(0.15f, 0.3f, 0.2f));
        var bin = root.AddComponent<UniversalOpenObject>();
        bin._MeshRenderer = body.GetComponent<MeshRenderer>();
        bin._parentObject = model;
        bin._parentObjectCorrect = new Vector3(0f, 0.3f, 0f);
        bin._parentObjectCorrectR = new Vector3(0f, 20f, 0f);
        root.AddComponent<trashCanTest>();
        return root;
    }

    // a small chest whose trigger offers the money for an ad; the offer window removes it
    private static GameObject BuildChest()
    {
        var root = new GameObject("Chest");
        // A trigger, so the player can walk into it. It rises from the floor to 2 and reaches 0.9
        // from the middle each way, 0.45 past the sides of the chest, so standing next to it is
        // enough.
        var zone = root.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Center = new Vector3(0f, 1f, 0f);
        zone.Size = new Vector3(1.8f, 2f, 1.8f);
        ModelBuilder.Primitive(PrimitiveKind.Box, "Body", root.Transform, new Vector3(0f, 0.25f, 0f), new Vector3(0.9f, 0.5f, 0.55f), new Color(0.55f, 0.32f, 0.14f));
        ModelBuilder.Primitive(PrimitiveKind.Box, "Lid", root.Transform, new Vector3(0f, 0.56f, 0f), new Vector3(0.92f, 0.12f, 0.57f), new Color(0.62f, 0.37f, 0.16f));
        var gold = new Color(0.95f, 0.78f, 0.2f);
        // The bands are slightly larger than body and lid together: they run from -0.01 to 0.63 in
        // height and are 0.59 deep against the lid's 0.57, so the gold stays visible all round.
        foreach (float x in new[] { -0.3f, 0.3f })
            ModelBuilder.Primitive(PrimitiveKind.Box, "Band", root.Transform, new Vector3(x, 0.31f, 0f), new Vector3(0.08f, 0.64f, 0.59f), gold);
        // It spans 0.39 to 0.53 and so bridges the seam between body and lid at 0.5; its back
        // touches the front of the body at -0.275.
        ModelBuilder.Primitive(PrimitiveKind.Box, "Lock", root.Transform, new Vector3(0f, 0.46f, -0.29f), new Vector3(0.12f, 0.14f, 0.03f), gold);
        root.AddComponent<ChestADmoney>();
        return root;
    }
}
