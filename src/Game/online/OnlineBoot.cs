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
    public const string LobbyWaiting = "LobbyWaiting";

    public static void Register()
    {
        OnlineTemplates.Register();
        ClanTemplates.Register();
        ClanBoard.Register();
        ClanBaseTemplates.Register();
        ClanBaseCity.Register();
        // "Lobby", "City" and "HiperMarket" are files of resources/scenes; the online singletons are code
        SceneFiles.Register(OnlineManager.RoomScene, then: _ => OnlineSingletons());
        // the lobby with the player walking onto the waiting area by itself (for a picture of its notice)
        SceneFiles.Register(LobbyWaiting, OnlineManager.RoomScene, o =>
        {
            OnlineSingletons();
            var spawn = o["SpawnPlayer"];
            spawn.Transform.SetPositionAndRotation(o["PadWaiting"].Transform.Position + new Vector3(-2.3f, 0f, -1.9f), Mathx.Euler(0f, 50f, 0f));
            spawn.GetComponent<OnlineArrival>()!._Radius = 0f;
            spawn.AddComponent<LobbyWaitingTour>();
        });
        SceneFiles.Register(City, then: _ => OnlineSingletons());
        // for screenshots: City's places in turn; no server and no online singletons, so no connection notice covers them
        SceneFiles.Register(City + ".Tour", City, then: _ => new GameObject("Tour").AddComponent<CityTour>());
        SceneFiles.Register(HiperMarket, then: _ => OnlineSingletons());
        // the shop for pictures: the same file, no server, a scripted look round
        SceneFiles.Register(HiperMarketTour.Scene, HiperMarket, _ => new GameObject("Tour").AddComponent<HiperMarketTour>());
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
        ClansObject._ResetStatics();
        CanvasCreateClan._ResetStatics();
        CanvasInviteClan._ResetStatics();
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

}
