using Engine;

namespace Game;

/// <summary>Small builders of UI objects shared by every window and HUD template (positions from the parent's centre).</summary>
public static class UiKit
{
    /// <summary>The shared colours of the game's windows: the cover behind a window, its panel, its accent and gold.</summary>
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    public static readonly Color DimDeep = new(0f, 0f, 0f, 0.6f);
    public static readonly Color PanelColour = new(0.13f, 0.15f, 0.19f, 1f);
    public static readonly Color Accent = new(0.85f, 0.62f, 0.2f, 1f);
    public static readonly Color Gold = new(1f, 0.86f, 0.35f, 1f);

    private static readonly Color ButtonColour = new(0.22f, 0.25f, 0.31f, 1f);
    private static readonly Color FlatColour = new(0f, 0f, 0f, 0f);
    private static readonly Color TextColour = new(0.94f, 0.94f, 0.96f, 1f);

    /// <summary>The screen size the road's layouts are made for; positions are from its centre.</summary>
    public static readonly Vector2 Reference = new(1280f, 720f);

    /// <summary>
    /// A screen canvas drawn over the world that takes the pointer. It scales from <see cref="Reference"/>
    /// so that the whole layout fits any window shape; what is pinned to an edge follows that edge.
    /// </summary>
    public static GameObject Canvas(string name, int sortOrder)
    {
        var go = new GameObject(name);
        MakeOverlayCanvas(go, sortOrder);
        var c = go.GetComponent<Engine.Canvas>()!;
        c.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        c.ReferenceResolution = Reference;
        c.ScreenMatchMode = ScreenMatchMode.Expand;
        return go;
    }

    /// <summary>
    /// Anchors an element placed from the centre to a point of its parent (0..1 each way, e.g. (1, 1) the
    /// top right corner), keeping its place at the reference size: on a wider or taller window it stays
    /// that far from the edge.
    /// </summary>
    public static GameObject Pin(GameObject go, float anchorX, float anchorY)
    {
        var rt = RectTransform.Of(go);
        var fromCentre = rt.AnchoredPosition;
        var anchor = new Vector2(anchorX, anchorY);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = fromCentre - (anchor - new Vector2(0.5f, 0.5f)) * Reference;
        return go;
    }

    /// <summary>A canvas on the object with its scaler at the defaults (one unit a pixel).</summary>
    public static void MakeOverlayCanvas(GameObject go, int sortOrder)
    {
        var c = go.AddComponent<Engine.Canvas>();
        c.SortOrder = sortOrder;
        c.BlocksInput = true;
        RectTransform.Of(go);
    }

    /// <summary>A full-size image on the object itself.</summary>
    public static Image FullScreenImage(GameObject go, Color colour)
    {
        var img = go.AddComponent<Image>();
        img.Color = colour;
        RectTransform.Of(go).Stretch();
        return img;
    }

    /// <summary>An image on the object, centred, of the given sprite, colour and size.</summary>
    public static Image CentredImage(GameObject go, string sprite, Color colour, float w, float h)
    {
        var rt = RectTransform.Of(go);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = Vector2.Zero;
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = colour;
        return img;
    }

    private static GameObject Child(Transform parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = RectTransform.Of(go);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return go;
    }

    /// <summary>A full-size backdrop under the parent.</summary>
    public static GameObject Stretch(Transform parent, string name, Color colour)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        FullScreenImage(go, colour);
        return go;
    }

    public static GameObject Panel(Transform parent, string name, Color colour, float x, float y, float w, float h)
    {
        var go = Child(parent, name, x, y, w, h);
        var img = go.AddComponent<Image>();
        img.Color = colour;
        return go;
    }

    public static GameObject Image(Transform parent, string name, Color colour, float x, float y, float w, float h)
    {
        var go = Child(parent, name, x, y, w, h);
        var img = go.AddComponent<Engine.Image>();
        img.Color = colour;
        img.RaycastTarget = false;
        return go;
    }

    /// <summary>A bar filled from the left by its fill amount.</summary>
    public static Image FillBar(Transform parent, string name, Color colour, float x, float y, float w, float h)
    {
        var img = Image(parent, name, colour, x, y, w, h).GetComponent<Engine.Image>()!;
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillOrigin = 0;
        return img;
    }

    public static RawImage Raw(Transform parent, string name, float x, float y, float w, float h)
    {
        var go = Child(parent, name, x, y, w, h);
        var raw = go.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        return raw;
    }

    /// <summary>An empty placed point (where a mark moves to).</summary>
    public static Transform Point(Transform parent, string name, float x, float y) => Child(parent, name, x, y, 1, 1).Transform;

    public static Text Label(Transform parent, string name, string text, int size, float x, float y, float w, float h, Color? colour = null)
    {
        var go = Child(parent, name, x, y, w, h);
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Wrap = true;
        t.Color = colour ?? TextColour;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A button with a centred label, calling the handler on click.</summary>
    public static GameObject Button(Transform parent, string name, string label, float x, float y, float w, float h, Action onClick, bool flat = false)
    {
        var go = Child(parent, name, x, y, w, h);
        var img = go.AddComponent<Engine.Image>();
        img.Color = flat ? FlatColour : ButtonColour;
        var b = go.AddComponent<Engine.Button>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(onClick);
        var text = Label(go.Transform, "Text", label, (int)Math.Min(26, h * 0.45f), 0, 0, w - 8, h);
        if (flat) text.Color = new Color(0.55f, 0.75f, 1f, 1f);
        return go;
    }

    /// <summary>Adds a click handler to a button made earlier.</summary>
    public static void Bind(GameObject button, Action onClick) => button.GetComponent<Engine.Button>()!.OnClick.AddListener(onClick);

    /// <summary>The label of a button.</summary>
    public static Text LabelOf(GameObject button) => button.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;

    /// <summary>The button's label shows one of the game's own texts, put in place when it starts.</summary>
    public static GameObject Own(GameObject button, string key)
    {
        OwnText(LabelOf(button), key);
        return button;
    }

    /// <summary>The label shows one of the game's own texts, put in place when it starts.</summary>
    public static Text OwnText(Text label, string key)
    {
        label.GameObject.AddComponent<TranslateOwn>()._Key = key;
        label.Value = OwnTexts.Get(key);
        return label;
    }

    /// <summary>The text stays on one line: a long translation shrinks, down to <paramref name="min"/>, instead of wrapping out of its box.</summary>
    public static Text OneLine(Text t, int min)
    {
        t.Wrap = false;
        t.BestFit = true;
        t.MinSize = min;
        t.MaxSize = t.FontSize;
        return t;
    }

    /// <summary>The button's label shows a framework text by id.</summary>
    public static GameObject Translated(GameObject button, int frameworkTextId)
    {
        TranslatedText(LabelOf(button), frameworkTextId);
        return button;
    }

    /// <summary>The label shows a framework text by id, put in place when it starts.</summary>
    public static Text TranslatedText(Text label, int frameworkTextId)
    {
        var t = label.GameObject.AddComponent<TranslateUI>();
        t._IDTranslate = frameworkTextId;
        return label;
    }

    public static InputField Input(Transform parent, string name, float x, float y, float w, float h)
    {
        var go = Child(parent, name, x, y, w, h);
        var img = go.AddComponent<Engine.Image>();
        img.Color = new Color(0.08f, 0.09f, 0.11f, 1f);
        var field = go.AddComponent<InputField>();
        field.TargetGraphic = img;
        var text = Label(go.Transform, "Text", "", 24, 0, 0, w - 16, h);
        text.Alignment = TextAnchor.MiddleLeft;
        text.Wrap = false;
        field.TextComponent = text;
        return field;
    }

    /// <summary>
    /// The preview rig of a window: far below the world, the point the copy turns on, the camera that
    /// draws it and a light of its own.
    /// </summary>
    public static (GameObject Point, PreviewTurn Turn, Camera Camera) PreviewRig(Transform root, float depth, string pointName,
        Vector3 cameraAt, float pitch, float fieldOfView, float farClip, Vector3 lampAt, float lampRange, float lampIntensity)
    {
        var rig = new GameObject("PreviewRig");
        rig.Transform.SetParent(root, false);
        rig.Transform.LocalPosition = new Vector3(0f, depth, 0f);
        var point = new GameObject(pointName);
        point.Transform.SetParent(rig.Transform, false);
        var turn = point.AddComponent<PreviewTurn>();
        var camGo = new GameObject("PreviewCamera");
        camGo.Transform.SetParent(rig.Transform, false);
        camGo.Transform.LocalPosition = cameraAt;
        camGo.Transform.LocalRotation = Mathx.Euler(pitch, 0f, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.FarClipPlane = farClip;
        cam.Depth = -1f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.2f, 0.22f, 0.27f, 1f);
        var lamp = new GameObject("PreviewLight");
        lamp.Transform.SetParent(rig.Transform, false);
        lamp.Transform.LocalPosition = lampAt;
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Range = lampRange;
        light.Intensity = lampIntensity;
        return (point, turn, cam);
    }

    /// <summary>A vertical scroll view: the panel and its content, pinned to the top at the view's width.</summary>
    public static (ScrollRect Scroll, RectTransform Content) ScrollContent(Transform parent, string name, Color colour,
        float x, float y, float w, float h)
    {
        var view = Panel(parent, name, colour, x, y, w, h);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = UI.CreateObject("Content", view.Transform);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        return (scroll, content);
    }

    /// <summary>A scrolling list whose content stacks rows from the top.</summary>
    public static Transform RowList(Transform parent, string name, Color colour, float x, float y, float w, float h)
    {
        var (scroll, content) = ScrollContent(parent, name, colour, x, y, w, h);
        var layout = content.GameObject.AddComponent<LayoutGroup>();
        layout.PaddingLeft = layout.PaddingRight = layout.PaddingTop = layout.PaddingBottom = 8f;
        layout.Spacing = new Vector2(0f, 8f);
        scroll.Content = content;
        return content.Transform;
    }

    /// <summary>A window's close button: the cross icon, light on the panel.</summary>
    public static GameObject CloseButton(Transform parent, float x, float y, Action close)
    {
        var b = Button(parent, "ButtonClose", "", x, y, 48, 48, close);
        b.GetComponent<Image>()!.Sprite = "UI/close";
        b.GetComponent<Image>()!.Color = new Color(0.9f, 0.9f, 0.9f, 1f);
        return b;
    }
}
