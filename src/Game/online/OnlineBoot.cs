using Engine;

namespace Game;

/// <summary>The online templates and the room scene.</summary>
public static class OnlineBoot
{
    private static readonly Color Backdrop = new(0.07f, 0.08f, 0.1f, 1f);
    private static readonly Color PanelColour = new(0.13f, 0.15f, 0.19f, 1f);
    private static readonly Color Accent = new(0.85f, 0.62f, 0.2f, 1f);

    public static void Register()
    {
        Resources.Register(OnlineManager.PathTemplate, () =>
        {
            var go = new GameObject("OnlineManager");
            go.AddComponent<OnlineManager>();
            return go;
        });
        Resources.Register(CanvasMoreLogins.PathTemplate, BuildMoreLogins);
        SceneManager.Register(OnlineManager.RoomScene, _ => BuildRoom());
    }

    private static void BuildRoom()
    {
        new GameObject("LobbyScene").AddComponent<LoadPromo>();
        OnlineManager.EnsureSession();
        new GameObject("WebPlayersManager").AddComponent<WebPlayersManager>();
        // the local player's stand-in: it stays at the room's entrance and reports its place
        new GameObject("LocalPlayer").AddComponent<PlayerSendData>();

        var root = RoadUi.Canvas("CanvasOnlineRoom", 10);
        var status = root.AddComponent<OnlineRoomStatus>();
        RoadUi.Stretch(root.Transform, "Backdrop", Backdrop);
        var panel = RoadUi.Panel(root.Transform, "PanelStatus", PanelColour, 0, 20, 900, 420);
        RoadUi.Label(panel.Transform, "Title", "Online", 44, 0, 160, 800, 60, Accent);
        status._TextServer = RoadUi.Label(panel.Transform, "TextServer", "", 24, 0, 80, 860, 40);
        status._TextConnection = RoadUi.Label(panel.Transform, "TextConnection", "", 24, 0, 30, 860, 40);
        status._TextTime = RoadUi.Label(panel.Transform, "TextTime", "", 24, 0, -20, 860, 40);
        status._TextPlayers = RoadUi.Label(panel.Transform, "TextPlayers", "", 24, 0, -70, 860, 40);
        RoadUi.Button(panel.Transform, "ButtonBack", "Back", 0, -160, 260, 60, status._Back);
    }

    private static GameObject BuildMoreLogins()
    {
        var root = RoadUi.Canvas("CanvasMoreLogins", 100);
        var notice = root.AddComponent<CanvasMoreLogins>();
        RoadUi.Stretch(root.Transform, "Dim", new Color(0f, 0f, 0f, 0.7f));
        var panel = RoadUi.Panel(root.Transform, "Panel", PanelColour, 0, 0, 760, 320);
        RoadUi.TranslatedText(RoadUi.Label(panel.Transform, "TextNotice", "", 26, 0, 50, 700, 160), 175);
        notice._Text = RoadUi.Label(panel.Transform, "TextTimer", "10", 48, 0, -90, 200, 70, Accent);
        return root;
    }
}
