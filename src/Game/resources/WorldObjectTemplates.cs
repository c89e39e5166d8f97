using Engine;

namespace Game;

/// <summary>
/// Templates of the world objects: the container window and its row, the door and smash sounds,
/// the smoke and the broken window, the gift picture and the price label. Layouts are in units of a
/// 1280 x 720 screen, from the parent's centre.
/// </summary>
public static class WorldObjectTemplates
{
    private static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    private static readonly Color PanelColour = new(0.13f, 0.15f, 0.19f, 1f);
    private static readonly Color Accent = new(0.85f, 0.62f, 0.2f, 1f);

    public static void Register()
    {
        Resources.Register(ObjectToOpen.PathWindow, BuildWindow);
        Resources.Register(CanvasObjectToOpen.PathRow, BuildRow);
        Resources.Register(box.PathSmoke, BuildSmoke);
        Resources.Register(windowsBreak.PathBroken, BuildBrokenWindow);
        Resources.Register(TradeObjects.PathPriceLabel, BuildPriceLabel);
        Resources.Register(TradeObjects.PathGift, BuildGift);

        // the click, item and coin sounds come with the item catalogue
        RoadTemplates.RegisterSound(Door.PathSound, () => AudioClip.NoiseBurst(0.25f, 0.25f, name: "Door"));
        RoadTemplates.RegisterSound(box.PathSmash, () => AudioClip.NoiseBurst(0.4f, 0.5f, seed: 7, name: "WoodSmash"));
    }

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

        var (point, _, cam) = UiKit.PreviewRig(root.Transform, -2000f, "PointRender",
            new Vector3(0f, 1.35f, -4f), 8f, 36f, 12f, new Vector3(1.2f, 2.4f, -1.8f), 8f, 1.3f);
        w._PointRender = point;
        w._CameraObject = cam;

        var canvas = ScreenCanvas("Canvas", root.Transform, 30).Transform;
        UiKit.Stretch(canvas, "Dim", Dim);
        var panel = UiKit.Panel(canvas, "Panel", PanelColour, 0, 0, 1040, 580);
        panel.GetComponent<Image>()!.Sprite = "UI/RoundedPanel";
        var p = panel.Transform;

        var frame = UiKit.Image(p, "PreviewFrame", new Color(0.55f, 0.5f, 0.42f, 1f), -270, 20, 436, 436);
        frame.GetComponent<Image>()!.Sprite = "UI/RoundedPanel";
        w._RawImage = UiKit.Raw(p, "PreviewImage", -270, 20, 420, 420);

        // the rows: a scroll view whose content stacks them from the top
        w._Content = UiKit.RowList(p, "Rows", new Color(0.09f, 0.1f, 0.13f, 1f), 250, 50, 460, 420);

        w._SelectItemIco = UiKit.Raw(p, "SelectItemIco", 60, -222, 76, 76);

        var countBox = UiKit.Panel(p, "ObjectBuyCount", new Color(0f, 0f, 0f, 0f), 210, -222, 180, 60);
        countBox.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Button(countBox.Transform, "ButtonMinus", "-", -62, 0, 52, 52, w._CountBuyMinus);
        w._CountBuyText = UiKit.Label(countBox.Transform, "CountBuyText", "1", 28, 0, 0, 64, 52);
        UiKit.Button(countBox.Transform, "ButtonPlus", "+", 62, 0, 52, 52, w._CountBuyPlus);
        w._ObjectBuyCount = countBox;

        w._buttonGive = UiKit.Translated(UiKit.Button(p, "ButtonGive", "", 400, -222, 180, 60, w._Give), 92);
        w._buttonBuy = UiKit.Translated(UiKit.Button(p, "ButtonBuy", "", 400, -222, 180, 60, w._Buy), 6);
        w._buttonBuy.GetComponent<Image>()!.Color = new Color(0.25f, 0.5f, 0.3f, 1f);
        w._buttonGiveAll = UiKit.Translated(UiKit.Button(p, "ButtonGiveAll", "", 400, -150, 180, 50, () => { }), 93);

        UiKit.CloseButton(p, 488, 258, w._Close);
        return root;
    }

    private static GameObject BuildRow()
    {
        var go = new GameObject("CanvasObjectToOpenItem");
        var rt = RectTransform.Of(go);
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.SizeDelta = new Vector2(0f, 72f);
        var back = go.AddComponent<Image>();
        back.Sprite = "UI/RoundedPanel";
        back.Color = CanvasObjectToOpen.RowColour;
        var row = go.AddComponent<CanvasObjectToOpenItem>();
        var button = go.AddComponent<Button>();
        button.TargetGraphic = back;
        button.OnClick.AddListener(row._Click);

        var ico = UI.Create<RawImage>("Ico", go.Transform, new Vector2(56f, 56f));
        ico.RectTransform.AnchorMin = ico.RectTransform.AnchorMax = ico.RectTransform.Pivot = new Vector2(0f, 0.5f);
        ico.RectTransform.AnchoredPosition = new Vector2(10f, 0f);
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
        var root = new GameObject("WindowsBreak");
        var frame = new Color(0.85f, 0.85f, 0.82f);
        ModelBuilder.Primitive(PrimitiveKind.Box, "FrameTop", root.Transform, new Vector3(0, 1.2f, 0), new Vector3(1.2f, 0.08f, 0.1f), frame);
        ModelBuilder.Primitive(PrimitiveKind.Box, "FrameBottom", root.Transform, new Vector3(0, 0f, 0), new Vector3(1.2f, 0.08f, 0.1f), frame);
        ModelBuilder.Primitive(PrimitiveKind.Box, "FrameLeft", root.Transform, new Vector3(-0.56f, 0.6f, 0), new Vector3(0.08f, 1.2f, 0.1f), frame);
        ModelBuilder.Primitive(PrimitiveKind.Box, "FrameRight", root.Transform, new Vector3(0.56f, 0.6f, 0), new Vector3(0.08f, 1.2f, 0.1f), frame);
        var glass = new Color(0.6f, 0.8f, 0.9f, 0.6f);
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
        mesh.Color = Accent;
        mesh.Anchor = TextAnchor.MiddleCenter;
        go.AddComponent<text3Dprice>()._TMP_Text = mesh;
        return go;
    }

    private static GameObject BuildGift()
    {
        var canvas = ScreenCanvas("ImageGift", null, 40);
        var gift = canvas.GameObject.AddComponent<ImageGift>();
        var c = canvas.Transform;
        UiKit.Stretch(c, "Dim", Dim);
        var panel = UiKit.Panel(c, "Panel", PanelColour, 0, 0, 420, 420);
        panel.GetComponent<Image>()!.Sprite = "UI/RoundedPanel";
        var ico = UiKit.Image(panel.Transform, "ImageGift", Color.White, 0, 40, 220, 220).GetComponent<Image>()!;
        ico.PreserveAspect = true;
        gift._ImageGift = ico;
        gift._RawImageGift = UiKit.Raw(panel.Transform, "RawImageGift", 0, 40, 220, 220);
        UiKit.Translated(UiKit.Button(panel.Transform, "ButtonClose", "", 0, -150, 200, 56, gift._Close), 26);
        return canvas.GameObject;
    }
}
