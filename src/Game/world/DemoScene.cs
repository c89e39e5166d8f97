/*
 * Registers a demo scene from a scene file and completes it in code. Register hands Build over as
 * the follow-up step; Build finds the file's objects by name, adds the character, preview texture
 * and music, then passes the texture to BuildUi, which lays out the language panel and preview and
 * calls BuildControls for the input widgets. Texts come from JSON tables embedded in the game's
 * assembly, parsed on first use and kept in a static cache.
 */
using System.Text.Json;
using Engine;

namespace Game;

/// <summary>
/// A small scene that shows what the window host draws: a lit room of boxes with a doorway onto a
/// foggy yard, a box-built character walking on the spot, a 3D label, an outlined key, dust
/// particles, a preview camera into a render texture, and a UI panel with a button and a line in
/// each of the game's fifteen languages.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>
    /// The room is resources/scenes/Demo.json; code adds what a file cannot say: the bulb's glow, the
    /// walking character, the texture the preview camera draws into, the radio's tune and the UI.
    /// </summary>
    public static void Register()
    {
        // Makes a repeated call harmless: the scene already registered under this name stays as it
        // is.
        if (SceneManager.Exists(Name)) return;
        SceneFiles.Register(Name, then: Build);
    }

    /// <summary>
    /// The keys used here (Bulb, PreviewCamera, Radio) must match object names in the scene file;
    /// the dictionary indexer throws on a missing one, and a missing component fails at the first
    /// member access.
    /// </summary>
    private static void Build(Dictionary<string, GameObject> o)
    {
        o["Bulb"].GetComponent<MeshRenderer>()!.Material = new Material("Bulb") { Emission = new Color(0.9f, 0.85f, 0.6f) };

        // a character walking on the spot in the middle of the room, facing the camera
        var grandpa = ModelBuilder.BoxCharacter("Character", new Color(0.35f, 0.4f, 0.3f), new Color(0.93f, 0.76f, 0.62f), new Color(0.25f, 0.25f, 0.3f));
        grandpa.Transform.Position = new Vector3(-0.2f, 0, 1.8f);
        grandpa.Transform.Rotation = Mathx.Euler(0, 200f, 0);
        var animator = grandpa.AddComponent<Animator>();
        animator.Controller = AnimatorController.ForCharacter("DemoCharacter", "idle", "walk");
        animator.SetOnly("walk");

        // the preview camera looks at the character, drawn into a texture the UI shows
        var preview = new RenderTexture(256, 256) { Name = "Preview" };
        // The camera writes into the same texture object that BuildUi gives to the RawImage; that
        // sharing is what makes the preview show up, so both must get this one instance.
        o["PreviewCamera"].GetComponent<Camera>()!.TargetTexture = preview;

        // a quiet tune from the radio on the bed (looping, heard through the audio device when there is one)
        var music = o["Radio"].AddComponent<AudioSource>();
        music.Clip = AudioClip.MusicLoop("DemoTune", 100f, [60, 64, 67, 72, 67, 64, -1, 62, 65, 69, 74, 69, 65, -1], 0.2f);
        music.Loop = true;
        music.SpatialBlend = 1f;
        music.Play();

        BuildUi(preview);
    }

    private static void BuildUi(RenderTexture preview)
    {
        var canvas = UI.CreateCanvas("DemoCanvas", 10);
        // Sizes below are in units of a 1280 x 720 screen, with width and height weighing equally.
        // At 1920 x 1080 both ratios are 1.5, so the 560-unit panel becomes 840 pixels wide.
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.MatchWidthOrHeight = 0.5f;

        var panel = UI.Create<Image>("Panel", canvas.Transform, new Vector2(560, 690));
        var prt = panel.RectTransform;
        // Anchor and pivot both sit at the middle of the right edge, so the panel keeps its
        // 14-unit margin at any screen width. Its height of 690 leaves 15 units above and below on
        // a 720-unit canvas.
        prt.AnchorMin = prt.AnchorMax = new Vector2(1, 0.5f);
        prt.Pivot = new Vector2(1, 0.5f);
        prt.AnchoredPosition = new Vector2(-14, 0);
        panel.Sprite = "UI/RoundedPanel";
        panel.Color = new Color(0.08f, 0.09f, 0.12f, 0.82f);

        var title = UI.Create<Text>("Title", panel.Transform, new Vector2(520, 34), new Vector2(0, 315));
        title.Value = "House Escape — 15 languages";
        title.FontSize = 24;
        title.FontStyle = FontStyle.Bold;
        title.Alignment = TextAnchor.MiddleCenter;
        title.Color = new Color(1f, 0.85f, 0.4f);

        var lines = LanguageLines();
        for (int i = 0; i < lines.Count; i++)
        {
            var (lang, line) = lines[i];
            // Rows are 34 high with a step of 36, leaving 2 units between them. The fifteenth is
            // centred at 272 - 14 * 36 = -232 and ends at -249, above the button's top at -276; a
            // sixteenth would end at -285 and overlap it.
            var t = UI.Create<Text>("Line" + lang, panel.Transform, new Vector2(520, 34), new Vector2(0, 272 - i * 36));
            t.Value = line;
            t.FontSize = 21;
            // Without wrapping, a long text stays on its own row instead of breaking into the next
            // one.
            t.Wrap = false;
            // Arabic reads from right to left, so its line starts at the right edge.
            t.Alignment = lang == "Arabic" ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
            t.Color = Color.White;
        }

        var button = UI.Create<Image>("ReturnButton", panel.Transform, new Vector2(300, 48), new Vector2(0, -300));
        button.Sprite = "UI/RoundedPanel";
        button.Color = new Color(0.2f, 0.55f, 0.3f);
        var b = button.GameObject.AddComponent<Button>();
        var label = UI.Create<Text>("Label", button.Transform, new Vector2(300, 48));
        label.Value = Framework("English", "13");
        label.FontSize = 22;
        label.Alignment = TextAnchor.MiddleCenter;
        // The label's text is itself the state: if it equals the English text it turns Arabic,
        // otherwise it turns back to English. If a table lacks the key, the fallbacks "English:13"
        // and "Arabic:13" still differ, so the switch keeps working.
        b.OnClick.AddListener(() => label.Value = label.Value == Framework("English", "13") ? Framework("Arabic", "13") : Framework("English", "13"));

        BuildControls(canvas);

        // preview in the lower left, with a fill bar under it
        var frame = UI.Create<Image>("PreviewFrame", canvas.Transform, new Vector2(212, 212));
        var frt = frame.RectTransform;
        frt.AnchorMin = frt.AnchorMax = new Vector2(0, 0);
        frt.Pivot = new Vector2(0, 0);
        frt.AnchoredPosition = new Vector2(14, 40);
        frame.Color = new Color(0.9f, 0.9f, 0.9f, 0.9f);
        // Centred in the 212-unit frame, the 200-unit picture leaves a border of 6 units on each
        // side.
        var raw = UI.Create<RawImage>("Preview", frame.Transform, new Vector2(200, 200));
        raw.Texture = preview;
        var bar = UI.Create<Image>("Bar", canvas.Transform, new Vector2(212, 14));
        var brt = bar.RectTransform;
        brt.AnchorMin = brt.AnchorMax = new Vector2(0, 0);
        brt.Pivot = new Vector2(0, 0);
        // The bar spans 18 to 32 above the bottom edge, which leaves 8 units below the preview
        // frame starting at 40.
        brt.AnchoredPosition = new Vector2(14, 18);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        // Fills about 138 of the 212 units; the value is set once and nothing here updates it.
        bar.FillAmount = 0.65f;
        bar.Color = new Color(0.95f, 0.35f, 0.25f);
    }

    /// <summary>
    /// Pins a rectangle's top left corner to that of its parent. Y grows upwards, so offsets into
    /// the parent are negative: (14, -14) means 14 to the right and 14 down.
    /// </summary>
    private static RectTransform TopLeft(RectTransform rt, Vector2 pos)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = pos;
        return rt;
    }

    /// <summary>An input field with its caret, a toggle, a slider and a scroll view whose rows are clipped.</summary>
    private static void BuildControls(Canvas canvas)
    {
        // Children 300 wide at x = 15 leave equal side margins in the 330-unit box. The last one,
        // the scroll view, ends at 130 + 118 = 248, so 14 units remain below it; a taller child
        // needs a taller box.
        var box = UI.Create<Image>("Controls", canvas.Transform, new Vector2(330, 262));
        TopLeft(box.RectTransform, new Vector2(14, -14));
        box.Sprite = "UI/RoundedPanel";
        box.Color = new Color(0.08f, 0.09f, 0.12f, 0.78f);

        var fieldBg = UI.Create<Image>("NickField", box.Transform, new Vector2(300, 36));
        TopLeft(fieldBg.RectTransform, new Vector2(15, -12));
        fieldBg.Sprite = "UI/RoundedPanel";
        fieldBg.Color = new Color(0.95f, 0.95f, 0.95f);
        var fieldText = UI.Create<Text>("Text", fieldBg.Transform, new Vector2(280, 36));
        fieldText.FontSize = 20;
        fieldText.Alignment = TextAnchor.MiddleLeft;
        fieldText.Color = new Color(0.1f, 0.1f, 0.1f);
        var field = fieldBg.GameObject.AddComponent<InputField>();
        // The text component is linked first, so it is in place when the field's text is assigned.
        field.TextComponent = fieldText;
        field.Text = "Гость_42";
        field.ActivateInputField();

        var toggleBg = UI.Create<Image>("SoundToggle", box.Transform, new Vector2(30, 30));
        TopLeft(toggleBg.RectTransform, new Vector2(15, -60));
        toggleBg.Sprite = "UI/RoundedPanel";
        toggleBg.Color = new Color(0.9f, 0.9f, 0.9f);
        var check = UI.Create<Image>("Check", toggleBg.Transform, new Vector2(26, 26));
        check.Sprite = "UI/Icons/Check";
        check.Color = new Color(0.15f, 0.6f, 0.25f);
        var toggle = toggleBg.GameObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        toggle.IsOn = true;
        var toggleLabel = UI.Create<Text>("Label", box.Transform, new Vector2(250, 30));
        TopLeft(toggleLabel.RectTransform, new Vector2(55, -60));
        toggleLabel.Value = "Sound · Звук · 音";
        toggleLabel.FontSize = 18;
        toggleLabel.Alignment = TextAnchor.MiddleLeft;

        var sliderBg = UI.Create<Image>("Volume", box.Transform, new Vector2(300, 12));
        TopLeft(sliderBg.RectTransform, new Vector2(15, -104));
        sliderBg.Color = new Color(0.35f, 0.35f, 0.4f);
        var fill = UI.Create<Image>("Fill", sliderBg.Transform, new Vector2(0, 0));
        // Anchors on the parent's corners with a zero size make the fill exactly as large as the
        // bar, before the slider takes it as its fill rectangle.
        fill.RectTransform.AnchorMin = Vector2.Zero;
        fill.RectTransform.AnchorMax = Vector2.One;
        fill.Color = new Color(0.95f, 0.7f, 0.2f);
        var handle = UI.Create<Image>("Handle", sliderBg.Transform, new Vector2(22, 22));
        handle.Sprite = "UI/Circle";
        var slider = sliderBg.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.Value = 0.7f;

        var view = UI.Create<Image>("ScrollView", box.Transform, new Vector2(300, 118));
        TopLeft(view.RectTransform, new Vector2(15, -130));
        view.Color = new Color(0.15f, 0.16f, 0.2f);
        var content = UI.CreateObject("Content", view.Transform);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // The width of 0 is relative to the stretched anchors, so the content is as wide as the
        // view. Eight rows need 4 + 8 * 30 + 7 * 4 = 272 of the 300 units; a ninth would need 306,
        // so the height must grow with the list.
        content.SizeDelta = new Vector2(0, 300);
        var layout = content.GameObject.AddComponent<LayoutGroup>();
        layout.Axis = LayoutAxis.Vertical;
        layout.Spacing = new Vector2(0, 4);
        layout.CellSize = new Vector2(300, 30);
        layout.PaddingTop = 4;
        string[] rows = ["Key", "Axe", "Battery", "Acid", "Plank", "Hammer", "Car keys", "Crowbar"];
        for (int i = 0; i < rows.Length; i++)
        {
            var row = UI.Create<Image>("Row" + i, content.Transform, new Vector2(290, 30));
            row.Color = i % 2 == 0 ? new Color(0.25f, 0.27f, 0.33f) : new Color(0.2f, 0.22f, 0.27f);
            var t = UI.Create<Text>("Text", row.Transform, new Vector2(270, 30));
            t.Value = $"{i + 1}. {rows[i]}";
            t.FontSize = 18;
            t.Alignment = TextAnchor.MiddleLeft;
        }
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Viewport = view.RectTransform;
        // Set after content and viewport, because it is a fraction of the scrollable range, here
        // 300 - 118 = 182 units.
        scroll.VerticalNormalizedPosition = 0.6f;
    }

    /// <summary>
    /// Each name serves as display order, row object name and part of a resource name, and "Arabic"
    /// also selects the alignment. The spelling must match the embedded tables, or the row shows
    /// fallback text.
    /// </summary>
    private static readonly string[] Languages =
    [
        "English", "German", "Russian", "French", "Chinese", "Japanese", "Hindi", "Polish",
        "Korean", "Spanish", "Turkish", "Indonesian", "Arabic", "Portuguese", "Italian",
    ];

    /// <summary>Each language's own name and two of the game's texts, taken from the game's tables.</summary>
    private static List<(string, string)> LanguageLines()
    {
        var list = new List<(string, string)>();
        foreach (var lang in Languages)
            list.Add((lang, $"{Framework(lang, "14")}: {Framework(lang, "13")} · {Table("game", lang, "0")}"));
        return list;
    }

    private static string Framework(string lang, string key) => Table("framework", lang, key);

    /// <summary>
    /// Parsed documents stay open because later lookups read from their root element; disposing one
    /// would make those reads throw. The dictionary has no lock, so lookups belong on one thread.
    /// </summary>
    private static readonly Dictionary<string, JsonDocument> Tables = new();

    /// <summary>
    /// Looks a key up in one language's table. A missing table or key gives a visible marker such
    /// as "German:13" instead of an exception, while a JSON null gives an empty text.
    /// </summary>
    private static string Table(string table, string lang, string key)
    {
        // Builds names such as Game.localisation.data.framework.English.json; resource names are
        // case-sensitive.
        var name = $"Game.localisation.data.{table}.{lang}.json";
        if (!Tables.TryGetValue(name, out var doc))
        {
            using var s = typeof(GameBoot).Assembly.GetManifestResourceStream(name);
            // A missing table is not remembered, so the next lookup searches the assembly again.
            if (s is null) return $"{lang}:{key}";
            // Malformed JSON throws here, before anything is cached.
            doc = JsonDocument.Parse(s);
            Tables[name] = doc;
        }
        return doc.RootElement.TryGetProperty(key, out var v) ? v.GetString() ?? "" : $"{lang}:{key}";
    }
}
