using Engine;

namespace Game;

/// <summary>
/// The online templates and scenes: "Lobby" where players arrive, "City" with its streets and room
/// zones, "HiperMarket" an indoor shop. Each holds the scene singletons of online play.
/// </summary>
public static class OnlineBoot
{
    public const string City = "City";
    public const string HiperMarket = "HiperMarket";

    private static readonly Color PanelColour = new(0.13f, 0.15f, 0.19f, 1f);
    private static readonly Color Accent = new(0.85f, 0.62f, 0.2f, 1f);

    public static void Register()
    {
        OnlineTemplates.Register();
        ClanTemplates.Register();
        ClanBaseCity.Register();
        // "Lobby" and "HiperMarket" are files of resources/scenes; the online singletons are code
        SceneFiles.Register(OnlineManager.RoomScene, then: _ => OnlineSingletons());
        SceneManager.Register(City, _ => BuildCity());
        SceneFiles.Register(HiperMarket, then: _ => OnlineSingletons());
    }

    internal static void _ResetStatics()
    {
        PlayerOnline._ResetStatics();
        WebObjectsManager._ResetStatics();
        WebPlayersDamage._ResetStatics();
        WebBotsManager._ResetStatics();
        CanvasDialogsHistory._ResetStatics();
        ChatPanel._ResetStatics();
        CanvasPlayersList._ResetStatics();
    }

    /// <summary>The singletons every online scene holds, the session, and the on-screen chat and status.</summary>
    public static void OnlineSingletons()
    {
        OnlineManager.EnsureSession();
        var managers = new GameObject("WebManagers");
        managers.AddComponent<WebPlayersManager>();
        managers.AddComponent<WebObjectsManager>();
        managers.AddComponent<WebPlayersDamage>();
        managers.AddComponent<WebBotsManager>();

        var hud = UiKit.Canvas("CanvasOnline", 5);
        var chat = new GameObject("ChatPanel");
        chat.Transform.SetParent(hud.Transform, false);
        var rt = RectTransform.Of(chat);
        rt.SizeDelta = new Vector2(640f, 260f);
        UiKit.Pin(chat, 0f, 0f);
        rt.AnchoredPosition = new Vector2(340f, 300f);
        var panel = chat.AddComponent<ChatPanel>();
        panel._Transform = chat.Transform;
        var status = hud.AddComponent<OnlineRoomStatus>();
        status._TextConnection = UiKit.Label(hud.Transform, "TextConnection", "", 20, 0, 0, 900, 30);
        status._TextConnection.RaycastTarget = false;
        UiKit.Pin(status._TextConnection.GameObject, 0.5f, 1f);
        RectTransform.Of(status._TextConnection.GameObject).AnchoredPosition = new Vector2(0f, -70f);
        // the buttons go under one holder that the status hides while a game window is open: the window
        // takes the pointer then, and a button half under the window's edge reads as cut off
        var buttons = new GameObject("HudButtons");
        buttons.Transform.SetParent(hud.Transform, false);
        RectTransform.Of(buttons).Stretch();
        status._Buttons = buttons;
        var ico = UiKit.Own(UiKit.Button(buttons.Transform, "WebChatIco", "", 0, 0, 130, 50, () => { }), "OnlineChatButton");
        UiKit.Pin(ico, 1f, 1f);
        RectTransform.Of(ico).AnchoredPosition = new Vector2(-90f, -180f);
        var chatIco = ico.AddComponent<WebChatIco>();
        UiKit.Bind(ico, chatIco._ShowDialogChat);
        var people = UiKit.Own(UiKit.Button(buttons.Transform, "IcoScrollViewPeoples", "", 0, 0, 190, 50, () => { }), "OnlinePlayersButton");
        UiKit.Pin(people, 1f, 1f);
        RectTransform.Of(people).AnchoredPosition = new Vector2(-120f, -240f);
        var peopleIco = people.AddComponent<IcoScrollViewPeoples>();
        UiKit.Bind(people, peopleIco._Click);
        var back = UiKit.Own(UiKit.Button(buttons.Transform, "ButtonBack", "", 0, 0, 130, 50, () => SceneRoad.ChangeScene("Main", SceneRoad.MenuChange)), "OnlineMenuButton");
        UiKit.Pin(back, 1f, 1f);
        RectTransform.Of(back).AnchoredPosition = new Vector2(-90f, -120f);
    }

    private static void Light()
    {
        RenderSettings.AmbientLight = new Color(0.42f, 0.42f, 0.46f);
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Engine.Light>();
        light.Type = LightType.Directional;
        light.Intensity = 0.65f;
        sun.Transform.Rotation = Mathx.Euler(50f, 30f, 0f);
    }

    private static GameObject Box(string name, Vector3 pos, Vector3 size, Color colour)
    {
        var go = ModelBuilder.Primitive(PrimitiveKind.Box, name, null, pos, size, colour);
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>A walk-in zone into another scene's room, drawn as a glowing pad with its name.</summary>
    private static void Zone(string scene, Vector3 at, Color colour)
    {
        var pad = ModelBuilder.Primitive(PrimitiveKind.Box, "Pad" + scene, null, at + new Vector3(0, 0.01f, 0), new Vector3(2.4f, 0.02f, 2.4f), colour);
        _ = pad;
        var go = new GameObject("WebEnterZone" + scene);
        go.Transform.Position = at + new Vector3(0, 1f, 0);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = true;
        go.AddComponent<WebEnterZone>()._SceneName = scene;
        Sign(scene, at + new Vector3(0, 2.6f, 0));
    }

    private static void Sign(string text, Vector3 at)
    {
        var go = new GameObject("Sign" + text);
        go.Transform.Position = at;
        var mesh = go.AddComponent<TextMesh3D>();
        mesh.Text = text;
        mesh.FontSize = 40;
        mesh.CharacterSize = 0.08f;
        mesh.Anchor = TextAnchor.MiddleCenter;
    }

    private static void Spawn(Vector3 at)
    {
        var spawn = new GameObject("SpawnPlayer");
        spawn.Transform.Position = at;
        spawn.AddComponent<SpawnPlayer>();
        spawn.AddComponent<OnlineArrival>();
        new GameObject("Bootstrap", typeof(LoadGame));
    }

    private static void BuildCity()
    {
        Light();
        Box("Ground", new Vector3(0, -0.05f, 0), new Vector3(120, 0.1f, 120), new Color(0.3f, 0.45f, 0.28f));
        var asphalt = new Color(0.2f, 0.2f, 0.22f);
        Box("RoadNS", new Vector3(0, 0.005f, 0), new Vector3(10, 0.02f, 120), asphalt);
        Box("RoadEW", new Vector3(0, 0.006f, 0), new Vector3(120, 0.02f, 10), asphalt);
        for (int i = -5; i <= 5; i++)
        {
            if (i == 0) continue;
            ModelBuilder.Primitive(PrimitiveKind.Box, "LineNS" + i, null, new Vector3(0, 0.02f, i * 10f), new Vector3(0.25f, 0.01f, 3f), Color.White);
            ModelBuilder.Primitive(PrimitiveKind.Box, "LineEW" + i, null, new Vector3(i * 10f, 0.02f, 0), new Vector3(3f, 0.01f, 0.25f), Color.White);
        }
        // the blocks: the places the economy and clans fill
        CityEconomy.Bank(new Vector3(-20f, 0, 20f), new Vector3(14, 8, 12), new Color(0.7f, 0.68f, 0.6f), Building);
        CityEconomy.Warehouse(new Vector3(20f, 0, 20f), new Vector3(16, 6, 14), new Color(0.5f, 0.45f, 0.4f), Building);
        MarketStall.Build(new Vector3(-20f, 0, -20f), Mathx.Euler(0, 180f, 0));
        CityEconomy.Trader(new Vector3(20f, 0, -20f), new Vector3(8, 4, 8), new Color(0.5f, 0.6f, 0.45f), Building);
        CityEconomy.Oven(new Vector3(32f, 0, -20f), new Vector3(5, 3, 5), new Color(0.6f, 0.3f, 0.2f), Building);
        ClanBoard.Place(new Vector3(-26f, 0, 32f));
        LookShops.BuildCity(new Vector3(-34f, 0, -20f));
        ClanBaseCity.Build(new Vector3(-26f, 0, 40f));
        // the phone box and parked cars by the road
        Resources.Spawn(BehaviourTemplates.PathPhoneBox, new Vector3(7f, 0f, 8f), Mathx.Euler(0, -90f, 0));
        Resources.Spawn(SetupTransport.GetPath("car0"), new Vector3(-2.5f, 0f, 14f), Quaternion.Identity);
        Resources.Spawn(SetupTransport.GetPath("car1"), new Vector3(2.5f, 0f, -16f), Mathx.Euler(0, 180f, 0));
        Zone(OnlineManager.RoomScene, new Vector3(-8f, 0f, -8f), new Color(0.3f, 0.8f, 0.4f));
        Zone(HiperMarket, new Vector3(8f, 0f, -8f), new Color(0.9f, 0.55f, 0.2f));
        Spawn(new Vector3(0f, 0f, -2f));
        OnlineSingletons();
    }

    private static void Building(string name, Vector3 at, Vector3 size, Color colour)
    {
        Box(name, at + new Vector3(0, size.Y / 2f, 0), size, colour);
        Sign(name, at + new Vector3(0, size.Y + 1f, 0));
    }

    internal static GameObject BuildMoreLogins()
    {
        var root = UiKit.Canvas("CanvasMoreLogins", 100);
        var notice = root.AddComponent<CanvasMoreLogins>();
        UiKit.Stretch(root.Transform, "Dim", new Color(0f, 0f, 0f, 0.7f));
        var panel = UiKit.Panel(root.Transform, "Panel", PanelColour, 0, 0, 760, 320);
        UiKit.TranslatedText(UiKit.Label(panel.Transform, "TextNotice", "", 26, 0, 50, 700, 160), 175);
        notice._Text = UiKit.Label(panel.Transform, "TextTimer", "10", 48, 0, -90, 200, 70, Accent);
        return root;
    }
}
