/*
 * Builds the road's screens and windows in code and registers each builder under a resource path.
 * Register has to run before these paths are asked for; it stores the screen builders without
 * running them, but paints the sprites and makes the sound clips at once. A builder makes a
 * canvas, adds the screen's component to the root, then creates the controls, wiring their
 * handlers to that component and storing in its fields the parts it has to reach later. Labels
 * created empty get their words from a translation id, an own text key or the component.
 * RegisterSound can also be called from elsewhere in the assembly to add sounds in the same way.
 */
using Engine;

namespace Game;

/// <summary>
/// Templates of the road's screens and windows: the consent canvas, the main menu, the languages
/// and mode windows, the end screens, the settings window and the three message windows.
/// Layouts are in units of a 1280 x 720 screen, centred unless said otherwise.
/// </summary>
public static class RoadTemplates
{
    /// <summary>
    /// These paths are lookup keys for Resources, so a caller has to use exactly the string under
    /// which Register stored the builder.
    /// </summary>
    public const string PathCanvasPolicy = "Engine/Scenes/Policy/CanvasPolicy";
    public const string PathCanvasMainScene = "Engine/Scenes/Main/CanvasMainScene";
    public const string PathCanvasGameMode = "Engine/Scenes/GameMode/CanvasGameMode";
    public const string PathCanvasGameOver = "Engine/Scenes/GameOver/CanvasGameOver";
    public const string PathCanvasLanguages = "UI/CanvasLanguages";
    public const string PathCanvasSetup = "UI/CanvasSetup";
    public const string PathMessageBook = "UI/MessageBook";
    public const string PathMessageReward = "UI/CanvasMessageReward";
    public const string PathMessageCodeButtons = "UI/MessageCodeButtons";
    public const string PathGlobalVolume = "Engine/FX/GlobalVolume";
    public const string PathCanvasWinScene = "Engine/Scenes/Win/CanvasWinScene";

    /// <summary>
    /// Alpha is 1, so nothing behind the policy, menu and mode screens shows through.
    /// </summary>
    private static readonly Color Backdrop = new(0.07f, 0.08f, 0.1f, 1f);

    /// <summary>
    /// Only delegates are stored for the screens, so a mistake in a builder shows up when its path
    /// is first built and not here.
    /// </summary>
    public static void Register()
    {
        Resources.Register(PathCanvasPolicy, BuildPolicy);
        Resources.Register(PathCanvasMainScene, BuildMainMenu);
        Resources.Register(PathCanvasLanguages, BuildLanguages);
        Resources.Register(PathCanvasGameMode, BuildGameMode);
        Resources.Register(PathCanvasGameOver, BuildGameOver);
        Resources.Register(PathCanvasSetup, BuildSetup);
        Resources.Register(PathMessageBook, BuildBook);
        Resources.Register(PathMessageReward, BuildReward);
        Resources.Register(PathMessageCodeButtons, BuildKeypad);
        Resources.Register(PathGlobalVolume, () => new GameObject("GlobalVolume", typeof(GlobalVolume)));
        // Puts the painted sprites under their paths. The bundle progress window in
        // ServiceTemplates names one of them, SpriteTemplates.Loading, so it depends on this call
        // too.
        SpriteTemplates.Register();
        RegisterSound(RoadServices.ClickPath, () => AudioClip.Click());
        RegisterSound("Sounds/Standart/Tobrin/m", () => AudioClip.Tone(660f, 0.06f, 0.4f, name: "m"));
    }

    /// <summary>
    /// A one-shot sound, unless a template is there already: heard at full loudness wherever it plays
    /// unless given a spatial blend; a pooled one goes back to its pool instead of being destroyed.
    /// </summary>
    internal static void RegisterSound(string path, Func<AudioClip> clip, float spatialBlend = 0f, bool pooled = false)
    {
        // The first registration of a path wins. Code that wants its own sound under a path has to
        // register it before the default one is offered here.
        if (Resources.Exists(path)) return;
        // The clip is made once, at registration, and captured by the factory below. Each run of
        // the factory makes a new object, but they share this one clip, so a change to it would be
        // heard in all of them.
        var made = clip();
        Resources.Register(path, () =>
        {
            var go = new GameObject(made.Name);
            var src = go.AddComponent<AudioSource>();
            src.Clip = made;
            src.SpatialBlend = spatialBlend;
            // An object gets exactly one of the two clean-up components. With both, a pooled sound
            // would also be destroyed after playing, and the pool would be left with a dead
            // object.
            if (!pooled) go.AddComponent<PlayAndDestroy>();
            else
            {
                var back = go.AddComponent<DestroyObjectToPool>();
                // This is the same path the factory is registered under, which ties the returned
                // object to its own template.
                back.prefabPath = path;
                back._TimeLeft = 1f;
            }
            return go;
        });
    }

    /// <summary>
    /// Names the link a button stands for by adding a LinkButton to it. It hands back the same
    /// button, so the call can wrap a chain of other UiKit calls.
    /// </summary>
    private static GameObject LinkTo(GameObject button, string link)
    {
        button.AddComponent<LinkButton>()._Link = link;
        return button;
    }

    /// <summary>
    /// Builds the consent screen with both platform variants in it. The two panels have the same
    /// place and size and would cover each other if shown together; Policy holds a reference to
    /// each, and this method does not choose between them.
    /// </summary>
    private static GameObject BuildPolicy()
    {
        var root = UiKit.Canvas("CanvasPolicy", 10);
        var policy = root.AddComponent<Policy>();
        UiKit.Stretch(root.Transform, "Backdrop", Backdrop);
        var android = UiKit.Panel(root.Transform, "PanelAndroid", UiKit.PanelColour, 0, 0, 760, 400);
        UiKit.Label(android.Transform, "Title", "House Escape", 40, 0, 140, 700, 60, UiKit.Accent);
        policy._Desc = UiKit.Label(android.Transform, "Desc", "", 24, 0, 40, 680, 120);
        var link = LinkTo(UiKit.Button(android.Transform, "ButtonLink", "", 0, -50, 300, 44, policy._LinkToWeb, flat: true), "policy");
        // The button is created without words, and Policy gets its label here so that it can fill
        // in the text itself.
        policy._Link = UiKit.LabelOf(link);
        UiKit.Own(UiKit.Button(android.Transform, "ButtonYes", "", 0, -130, 260, 64, policy._ClickYes), "PolicyAgree");
        policy._PanelAndroid = android;
        policy._PanelWebGL = UiKit.Panel(root.Transform, "PanelWebGL", UiKit.PanelColour, 0, 0, 760, 400);
        policy._ButtonWebGLPlay = UiKit.Translated(UiKit.Button(root.Transform, "ButtonWebGLPlay", "", 0, -260, 260, 64, () => { }), 9);
        return root;
    }

    private static GameObject BuildMainMenu()
    {
        var root = UiKit.Canvas("CanvasMainScene", 10);
        var menu = root.AddComponent<CanvasMainScene>();
        UiKit.Stretch(root.Transform, "Backdrop", Backdrop);
        UiKit.Label(root.Transform, "Title", "HOUSE ESCAPE", 64, 0, 250, 900, 90, UiKit.Accent);
        // The running centre height of the button column. Each later button lowers it inside its
        // own argument list, giving 120, 30, -46, -122 and -198, so taking out or moving one
        // button shifts those after it.
        float y = 120;
        UiKit.Translated(UiKit.Button(root.Transform, "ButtonPlay", "", 0, y, 360, 72, menu._Play), 9);
        UiKit.Translated(UiKit.Button(root.Transform, "ButtonPlayOnline", "", 0, y -= 90, 360, 60, menu._PlayOnline), 108);
        UiKit.Translated(UiKit.Button(root.Transform, "ButtonAchivements", "", 0, y -= 76, 360, 60, menu._Achivements), 10);
        UiKit.Translated(UiKit.Button(root.Transform, "ButtonLanguages", "", 0, y -= 76, 360, 60, menu._LanguagesVoid), 14);
        UiKit.Own(UiKit.Button(root.Transform, "ButtonExit", "", 0, y -= 76, 360, 60, menu._Exit), "MenuExit");
        // the settings button keeps to the top right corner, the links to the bottom corners
        var setup = UiKit.Translated(UiKit.Button(root.Transform, "ButtonSetup", "", 510, 300, 240, 56, () => { }), 11);
        // The position was given from the screen centre: 510 plus half the width of 240 is 630,
        // which leaves 10 units to the right edge at 640. Pin then ties the button to the corner,
        // so it has to come after the button is placed.
        UiKit.Pin(setup, 1, 1);
        var ico = setup.AddComponent<SetupIco>();
        // The handler belongs to a component that sits on the button itself, so the button must
        // exist first. It is therefore created with an empty action, and the real one is bound
        // here. The button for our games below is wired the same way.
        UiKit.Bind(setup, ico._CLick);
        var community = UiKit.Label(root.Transform, "Community", "", 20, -500, -190, 240, 30);
        UiKit.Pin(community.GameObject, 0, 0);
        UiKit.TranslatedText(community, 141);
        // The four small buttons form a block of two by two, 120 units apart across and 55 down.
        // Own and Pin return the button they are given, so the calls nest, and LinkTo comes last
        // to add the link name.
        LinkTo(UiKit.Pin(UiKit.Own(UiKit.Button(root.Transform, "ButtonYoutube", "", -560, -240, 110, 44, menu._Youtube), "MenuVideo"), 0, 0), "video");
        LinkTo(UiKit.Pin(UiKit.Own(UiKit.Button(root.Transform, "ButtonTelegram", "", -440, -240, 110, 44, menu._Telegram), "MenuNews"), 0, 0), "news");
        LinkTo(UiKit.Pin(UiKit.Own(UiKit.Button(root.Transform, "ButtonDiscord", "", -560, -295, 110, 44, menu._Disqord), "MenuChat"), 0, 0), "community");
        var policy = UiKit.Own(UiKit.Button(root.Transform, "ButtonPolicy", "", 520, -300, 220, 44, menu._Policy, flat: true), "MenuPrivacy");
        UiKit.OneLine(UiKit.LabelOf(policy), 10);
        UiKit.Pin(policy, 1, 0);
        var ours = UiKit.Own(UiKit.Button(root.Transform, "ButtonOurGames", "", -440, -295, 110, 44, () => { }), "MenuMore");
        UiKit.Pin(ours, 0, 0);
        var ourGames = ours.AddComponent<ButtonOurGames>();
        UiKit.Bind(ours, ourGames._Click);
        // Left empty for CanvasMainScene to fill. The label is 28 high and centred at -340, so it
        // ends at -354, just inside the screen's lower edge at -360.
        menu.TextVersion = UiKit.Label(root.Transform, "TextVersion", "", 18, 540, -340, 200, 28);
        UiKit.Pin(menu.TextVersion.GameObject, 1, 0);
        return root;
    }

    /// <summary>Each language's own name on its button.</summary>
    private static readonly (string Language, string Label)[] LanguageLabels =
    {
        ("Russian", "Русский"), ("English", "English"), ("Turkish", "Türkçe"), ("Spanish", "Español"),
        ("Portuguese", "Português"), ("Arabic", "العربية"), ("German", "Deutsch"), ("Japanese", "日本語"),
        ("Korean", "한국어"), ("French", "Français"), ("Chinese", "中文"), ("Italian", "Italiano"),
        ("Indonesian", "Bahasa Indonesia"), ("Polish", "Polski"), ("Hindi", "हिन्दी"),
    };

    /// <summary>
    /// Builds a grid of language buttons from two parallel lists, the labels above and the handlers
    /// below, and then stores the buttons in the window's fields by index.
    /// </summary>
    private static GameObject BuildLanguages()
    {
        var root = UiKit.Canvas("CanvasLanguages", 20);
        var w = root.AddComponent<CanvasLanguages>();
        UiKit.Stretch(root.Transform, "Dim", UiKit.DimDeep);
        var panel = UiKit.Panel(root.Transform, "Panel", UiKit.PanelColour, 0, 0, 900, 560);
        UiKit.TranslatedText(UiKit.Label(panel.Transform, "Title", "", 32, 0, 230, 800, 50, UiKit.Accent), 14);
        // The order must match LanguageLabels and the index assignments after the loop. Swapping
        // two entries here alone would make a button choose a language other than the one it
        // names. The loop runs to the length of this array, so a handler without a label would
        // throw, and a label without a handler would get no button.
        Action[] handlers =
        {
            w._Russian, w._English, w._Turkish, w._Spanish, w._Portuguese, w._Arabic, w._German, w._Japanese,
            w._Korean, w._French, w._Chinese, w._Italian, w._Indonesian, w._Polish, w._Hindi,
        };
        var buttons = new GameObject[handlers.Length];
        for (int i = 0; i < handlers.Length; i++)
        {
            // Fills three columns row by row. Index 4, Spanish being 3 and Portuguese 4, gives
            // column 1 and row 1, so its button stands at x 0, y 80. The fifteenth entry ends the
            // fifth row at y -130, clear of the back button at -230.
            int col = i % 3, row = i / 3;
            buttons[i] = UiKit.Button(panel.Transform, "button_" + LanguageLabels[i].Language, LanguageLabels[i].Label,
                -280 + col * 280, 150 - row * 70, 260, 56, handlers[i]);
        }
        (w.button_Russian, w.button_English, w.button_Turkish, w.button_Spanish, w.button_Portuguese) = (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4]);
        (w.button_Arabic, w.button_German, w.button_Japanese, w.button_Korean, w.button_French) = (buttons[5], buttons[6], buttons[7], buttons[8], buttons[9]);
        (w.button_Chinese, w.button_Italian, w.button_Indonesian, w.button_Polish, w.button_Hindi) = (buttons[10], buttons[11], buttons[12], buttons[13], buttons[14]);
        UiKit.Translated(UiKit.Button(panel.Transform, "ButtonBack", "", 0, -230, 240, 56, w._Back), 26);
        return root;
    }

    /// <summary>
    /// Builds the mode screen: four mode buttons in a row, a point under each, and one bar to mark
    /// the choice. The component gets the four points and the bar, so the mark can be moved and
    /// need not be made four times.
    /// </summary>
    private static GameObject BuildGameMode()
    {
        var root = UiKit.Canvas("CanvasGameMode", 10);
        var w = root.AddComponent<CanvasGameMode>();
        UiKit.Stretch(root.Transform, "Backdrop", Backdrop);
        UiKit.TranslatedText(UiKit.Label(root.Transform, "Title", "", 48, 0, 270, 900, 70, UiKit.Accent), 34);
        (string Name, int Id, Action<GameObject?> Select)[] modes =
        {
            ("ButtonGhost", 35, w._selectGhost), ("ButtonEasy", 17, w._selectEasy),
            ("ButtonNormal", 36, w._selectNorm), ("ButtonHard", 37, w._selectHard),
        };
        var marks = new Transform[modes.Length];
        for (int i = 0; i < modes.Length; i++)
        {
            float x = -420 + i * 280;
            var b = UiKit.Button(root.Transform, modes[i].Name, "", x, 140, 240, 72, () => { });
            // Copies for the lambda below. The loop variable is shared by all turns, so a lambda
            // reading modes[i] on a click would see i as 4, past the end of the array.
            var select = modes[i].Select;
            var self = b;
            // The select handlers take the clicked button as their argument, so the binding has to
            // wait until the button exists.
            UiKit.Bind(b, () => select(self));
            UiKit.Translated(b, modes[i].Id);
            // Substring(6) cuts off the word Button, so ButtonGhost gives checkGhost. A mode name
            // in this list must keep that six-letter start.
            var mark = UiKit.Point(root.Transform, "check" + modes[i].Name.Substring(6), x, 80);
            marks[i] = mark;
        }
        (w.checkGhost, w.checkEasy, w.checkNormal, w.checkHard) = (marks[0], marks[1], marks[2], marks[3]);
        // Starts at x 0, which is none of the four points: they stand at -420, -140, 140 and 420.
        w._checkImg = UiKit.Image(root.Transform, "CheckImg", UiKit.Accent, 0, 80, 200, 10);
        w._DesckMode = UiKit.Label(root.Transform, "DescMode", "", 26, 0, -40, 1000, 180);
        UiKit.Translated(UiKit.Button(root.Transform, "ButtonPlay", "", 0, -240, 360, 80, w._Play), 9);
        return root;
    }

    private static GameObject BuildGameOver()
    {
        var root = UiKit.Canvas("CanvasGameOver", 10);
        var w = root.AddComponent<ControllerSceneGameOver>();
        UiKit.Stretch(root.Transform, "Backdrop", new Color(0.18f, 0.03f, 0.03f, 1f));
        w._Text = UiKit.Label(root.Transform, "Text", "", 44, 0, 80, 1100, 120, new Color(0.95f, 0.85f, 0.85f, 1f));
        UiKit.Translated(UiKit.Button(root.Transform, "ButtonExit", "", 0, -120, 360, 72, w._ExitScene), 12);
        return root;
    }

    /// <summary>
    /// Builds the settings window: tab buttons on the left, one page for each tab on the right, and
    /// the controls of each page. CanvasSetup receives the pages, the fill bars, the check marks
    /// and the inputs through its fields.
    /// </summary>
    private static GameObject BuildSetup()
    {
        var root = UiKit.Canvas("CanvasSetup", 50);
        var w = root.AddComponent<CanvasSetup>();
        UiKit.Stretch(root.Transform, "Dim", UiKit.DimDeep);
        var panel = UiKit.Panel(root.Transform, "Panel", UiKit.PanelColour, 0, 0, 980, 600);
        UiKit.TranslatedText(UiKit.Label(panel.Transform, "Title", "", 34, 0, 262, 600, 50, UiKit.Accent), 11);
        UiKit.Translated(UiKit.Button(panel.Transform, "ButtonClose", "", 400, 262, 150, 48, w._Close), 26);

        // tab buttons down the left side
        (string Name, int Id, Action Handler)[] tabs =
        {
            ("ButtonCommon", 85, w._TabCommonChange), ("ButtonWeapon", 86, w._TabWeaponChange),
            ("ButtonGraphics", 177, w._TabGraphicsChange), ("ButtonBluestack", 203, w._TabBluestackChange),
            ("ButtonOther", 107, w._TabOthersChange),
        };
        var tabButtons = new GameObject[tabs.Length];
        // The buttons go down in steps of 66, from 180 to -84, which leaves 12 units between
        // buttons 54 high.
        for (int i = 0; i < tabs.Length; i++)
            tabButtons[i] = UiKit.Translated(UiKit.Button(panel.Transform, tabs[i].Name, "", -370, 180 - i * 66, 200, 54, tabs[i].Handler), tabs[i].Id);
        // Found by position: ButtonOther must stay the fifth entry of the tabs list, or this index
        // has to change with it.
        w.ButtonOther = tabButtons[4];

        // Pages are clear panels that share one rectangle and so lie on top of one another. This
        // builder does not choose which one shows; it hands them to the component at the end.
        GameObject Page(string name) => UiKit.Panel(panel.Transform, name, new Color(0, 0, 0, 0), 110, -20, 720, 500);

        var common = Page("TabCommon");
        Stepper(common.Transform, "Volume", 98, 170, w._volMinus, w._volPlus, out var volFill);
        w.VolumeFill = volFill;
        Stepper(common.Transform, "VolumeMusic", 136, 90, w._volMinusMusic, w._volPlusMusic, out var musicFill);
        w.VolumeFillMusic = musicFill;
        UiKit.TranslatedText(UiKit.Label(common.Transform, "SensLabel", "", 24, -200, 10, 260, 40), 15);
        UiKit.Button(common.Transform, "ButtonSensMinus", "-", 20, 10, 56, 48, w._SensMinus);
        w._SensValue = UiKit.Label(common.Transform, "SensValue", "", 26, 110, 10, 110, 44);
        UiKit.Button(common.Transform, "ButtonSensPlus", "+", 200, 10, 56, 48, w._SensPlus);
        UiKit.TranslatedText(UiKit.Label(common.Transform, "NameLabel", "", 24, -200, -70, 260, 40), 115);
        w.inputFieldName = UiKit.Input(common.Transform, "InputFieldName", 110, -70, 300, 48);
        // The limit is taken from the component's own constant, so the field and the code that
        // uses the name keep to one number.
        w.inputFieldName.CharacterLimit = CanvasSetup.NickNameMax;
        UiKit.Translated(UiKit.Button(common.Transform, "ButtonMainMenu", "", 0, -200, 320, 60, w._MainMenu), 12);

        var weapon = Page("TabWeapon");
        w._CheckAutoShoot = Check(weapon.Transform, "AutoShoot", 87, 170, w._ChangeAutoShoot);

        var graphics = Page("TabGraphics");
        w._CheckPostGraphics = Check(graphics.Transform, "PostGraphics", 176, 170, w._ChangePostGraphics);
        // The id of -1 tells Check to write the fixed label FPS and to skip translation.
        w._CheckFPSGraphics = Check(graphics.Transform, "FPSGraphics", -1, 100, w._ChangeFPSGraphics);

        var others = Page("TabOthers");
        w._CheckShowNicks = Check(others.Transform, "ShowNicks", 144, 170, w._SetShowNickNames);
        w._CheckShowChat = Check(others.Transform, "ShowChat", 145, 100, w._SetShowChat);

        var bluestack = Page("TabBluestack");
        var keys = UiKit.Panel(bluestack.Transform, "Keys", new Color(0, 0, 0, 0), 0, 0, 720, 500);
        keys.AddComponent<KeyHelp>();
        for (int i = 0; i < KeyHelp.Rows.Length; i++)
        {
            var (key, action) = KeyHelp.Rows[i];
            // Rows are 30 high and 31 apart. Fifteen of them end at -221, inside the panel's lower
            // edge at -250, while a sixteenth would reach -252. A longer KeyHelp.Rows needs a
            // smaller step.
            float y = 228 - i * 31;
            var k = UiKit.Label(keys.Transform, "Key" + i, key, 19, -255, y, 200, 30, UiKit.Accent);
            // The key column ends at -155 and the action column begins at -140. Aligning keys to
            // the right and actions to the left keeps each pair together across that gap of 15.
            k.Alignment = TextAnchor.MiddleRight;
            // The label already holds the raw string, which is right for the name of a key. Other
            // entries are text keys and get their wording through OwnText.
            if (!KeyHelp.IsKeyName(key)) UiKit.OwnText(k, key);
            var a = UiKit.OwnText(UiKit.Label(keys.Transform, "Action" + i, "", 19, 110, y, 500, 30), action);
            a.Alignment = TextAnchor.MiddleLeft;
            // one line each: a long translation shrinks rather than running into the next row
            UiKit.OneLine(k, 11);
            UiKit.OneLine(a, 11);
        }

        (w._TabCommon, w._TabWeapon, w._TabGraphics, w._TabOthers, w._TabBluestack) = (common, weapon, graphics, others, bluestack);
        return root;
    }

    /// <summary>A minus button, a fill bar and a plus button under a translated label.</summary>
    private static void Stepper(Transform parent, string name, int textId, float y, Action minus, Action plus, out Image fill)
    {
        UiKit.TranslatedText(UiKit.Label(parent, name + "Label", "", 24, -200, y, 260, 40), textId);
        UiKit.Button(parent, "Button" + name + "Minus", "-", 20, y, 56, 48, minus);
        UiKit.Image(parent, name + "Back", new Color(0.25f, 0.27f, 0.32f, 1f), 150, y, 180, 20);
        // Has the same place and size as the back image and is made after it, so the unfilled part
        // shows the back. The bar spans 60 to 240, 12 units clear of the button on either side.
        fill = UiKit.FillBar(parent, name + "Fill", UiKit.Accent, 150, y, 180, 20);
        UiKit.Button(parent, "Button" + name + "Plus", "+", 280, y, 56, 48, plus);
    }

    /// <summary>A check box: the button toggles, the returned mark shows the setting.</summary>
    private static GameObject Check(Transform parent, string name, int textId, float y, Action toggle)
    {
        // A negative id means there is no translation: the label gets fixed text here, and the
        // next line leaves it alone.
        var label = UiKit.Label(parent, name + "Label", textId < 0 ? "FPS" : "", 24, -140, y, 380, 40);
        if (textId >= 0) UiKit.TranslatedText(label, textId);
        var box = UiKit.Button(parent, "Button" + name, "", 150, y, 52, 52, toggle);
        // The mark is a child of the box, so it stays centred on it, and the caller can show or
        // hide the mark without touching the button.
        return UiKit.Image(box.Transform, "Check" + name, UiKit.Accent, 0, 0, 32, 32);
    }

    /// <summary>
    /// Builds the page for reading notes: an icon, dark text on a pale panel and a close button.
    /// The icon and the text start blank, and MessageBook gets both to fill.
    /// </summary>
    private static GameObject BuildBook()
    {
        var root = UiKit.Canvas("MessageBook", 60);
        var w = root.AddComponent<MessageBook>();
        UiKit.Stretch(root.Transform, "Dim", UiKit.DimDeep);
        var panel = UiKit.Panel(root.Transform, "Panel", new Color(0.93f, 0.89f, 0.78f, 1f), 0, 0, 760, 520);
        w._Ico = UiKit.Image(panel.Transform, "Ico", Color.White, 0, 180, 96, 96).GetComponent<Image>();
        w._textTmp = UiKit.Label(panel.Transform, "Text", "", 24, 0, -20, 680, 280, new Color(0.15f, 0.12f, 0.08f, 1f));
        UiKit.Translated(UiKit.Button(panel.Transform, "ButtonClose", "", 0, -210, 220, 56, w._Close), 26);
        return root;
    }

    /// <summary>
    /// Builds the reward window, which has a picture area of 480 x 270, an icon, a line of text and
    /// a camera of its own. The component gets all four; joining the camera to the picture is not
    /// done here.
    /// </summary>
    private static GameObject BuildReward()
    {
        var root = UiKit.Canvas("CanvasMessageReward", 70);
        var w = root.AddComponent<CanvasMessageReward>();
        UiKit.Stretch(root.Transform, "Dim", UiKit.DimDeep);
        var panel = UiKit.Panel(root.Transform, "Panel", UiKit.PanelColour, 0, 0, 760, 560);
        w._RawImage = UiKit.Raw(panel.Transform, "RawImage", 0, 90, 480, 270);
        w._Ico = UiKit.Image(panel.Transform, "Ico", Color.White, 0, -100, 80, 80).GetComponent<Image>();
        w._textTmp = UiKit.Label(panel.Transform, "Text", "", 26, 0, -170, 680, 60);
        UiKit.Translated(UiKit.Button(panel.Transform, "ButtonClose", "", 0, -240, 220, 56, w._Close), 26);
        var cam = new GameObject("PreviewCamera");
        // The camera hangs under the window's root, so it belongs to the window. Passing false
        // keeps the local position set next from being mixed with a world position.
        cam.Transform.SetParent(root.Transform, false);
        cam.Transform.LocalPosition = new Vector3(0, 1.5f, -3f);
        w._Camera = cam.AddComponent<Camera>();
        return root;
    }

    private static GameObject BuildKeypad()
    {
        var root = UiKit.Canvas("MessageCodeButtons", 60);
        var w = root.AddComponent<MessageCodeButtons>();
        UiKit.Stretch(root.Transform, "Dim", UiKit.DimDeep);
        var panel = UiKit.Panel(root.Transform, "Panel", UiKit.PanelColour, 0, 0, 420, 600);
        w._Text = UiKit.Label(panel.Transform, "Text", "", 40, 0, 230, 360, 70, UiKit.Accent);
        for (int d = 0; d <= 9; d++)
        {
            // A copy for the click lambda. The loop variable is shared, so without the copy each
            // key would send 10, its value after the loop.
            int digit = d;
            int slot = d == 0 ? 10 : d - 1; // 1-9 in rows, 0 under 8
            // Digit 5 has slot 4, so column 1 and row 1, at x 0, y 20. Digit 0 has slot 10, so
            // column 1 and row 3, at x 0, y -180, between the close and OK buttons.
            float x = -120 + (slot % 3) * 120, y = 120 - (slot / 3) * 100;
            UiKit.Button(panel.Transform, "Button" + d, d.ToString(System.Globalization.CultureInfo.InvariantCulture), x, y, 100, 84, () => w._ClickNumber(digit));
        }
        UiKit.Button(panel.Transform, "ButtonOk", "OK", 120, -180, 100, 84, w._Action);
        UiKit.Translated(UiKit.Button(panel.Transform, "ButtonClose", "", -120, -180, 100, 84, w._Close), 26);
        return root;
    }
}
