using Engine;

namespace Game;

/// <summary>
/// The main menu's online entry: the server browser first; once a server is chosen, the play session
/// (a kept "WebManager" object, which connects to the selected server) and the room scene.
/// </summary>
public class OnlineManager : Component
{
    public const string PathTemplate = "Engine/Online/OnlineManager";
    public const string RoomScene = "Lobby";

    public CanvasServers? _CanvasServers;

    protected override void Start()
    {
        _CanvasServers = OnlineTemplates.BuildServerBrowser(_Back);
        _CanvasServers._OnChosen = Play;
    }

    private void Play()
    {
        // the last probe may still be closing: the play session starts once it is gone
        StartRoutine(PlayWhenProbeGone());
    }

    private System.Collections.IEnumerator PlayWhenProbeGone()
    {
        if (WebManager.instance) WebManager.instance!.Shutdown();
        while (WebManager.instance) yield return null;
        EnsureSession();
        SceneRoad.ChangeScene(RoomScene, 0f);
    }

    public void _Back()
    {
        if (WebManager.instance) WebManager.instance!.Shutdown();
        SceneRoad.ChangeScene("Main", SceneRoad.MenuChange);
    }

    protected override void OnDestroy()
    {
        if (_CanvasServers) Destroy(_CanvasServers!.GameObject);
    }

    /// <summary>The session of online play; an online scene opened directly starts its own.</summary>
    public static void EnsureSession()
    {
        if (WebManager.instance) return;
        if (EngineObject.FindObjectOfType<WebManager>() != null) return; // made this frame, not started yet
        var session = new GameObject("WebManager");
        EngineObject.DontDestroyOnLoad(session);
        session.AddComponent<WebManager>();
    }
}

/// <summary>The online HUD's status line: connection, room, leader flag and players in the room.</summary>
public class OnlineRoomStatus : Component
{
    public Text? _TextServer;
    public Text? _TextConnection;
    public Text? _TextTime;
    public Text? _TextPlayers;
    /// <summary>The HUD's menu, chat and players buttons, shown only while no game window is open.</summary>
    public GameObject? _Buttons;

    protected override void Update()
    {
        if (_Buttons) _Buttons!.SetActive(Kivamet._openedWindows.Count == 0);
        // Escape frees the pointer for the HUD's buttons (menu, chat, players)
        if (Kivamet._openedWindows.Count == 0 && RoadServices.EscapeReleased()) RoadServices.FreeCursor();
        if (!_TextConnection) return;
        string state = WebSocketClient.IsConnected
            ? (WebManager.playerId != -1 ? OwnTexts.Format("OnlineId", WebManager.playerId) : OwnTexts.Get("OnlineWaitingId"))
            : OwnTexts.Get("OnlineConnecting") + (WebSocketClient.LastFailure.Length > 0
                ? " " + OwnTexts.Format("ConnectFailed", RoadServices.FrameworkText(181), WebSocketClient.LastFailure) : "");
        int inRoom = WebPlayersManager.instance ? WebPlayersManager.instance!.PlayersListed : 0;
        _TextConnection!.Value = OwnTexts.Format("OnlineStatus", SetupWeb._ServerSelect, state)
            + (WebManager._isLeader ? " " + OwnTexts.Get("OnlineLeader") : "") + "   " + OwnTexts.Format("OnlineOthers", inRoom);
    }
}

/// <summary>
/// Players arrive spread over the ground ahead of the spawn point, so that arrivals do not stand inside
/// one another; a player without a nickname gets a numbered one.
/// </summary>
public class OnlineArrival : Component
{
    public float _Radius = 3f;
    private float _since = -1f;

    protected override void Update()
    {
        var fps = Kivamet._FPSController;
        if (!fps) return;
        // after the player's own start-up has placed it on the spawn point
        if (_since < 0f) _since = Time.Now;
        if (Time.Now - _since < 0.5f) return;
        var centre = Transform.Position;
        float x = (float)(Random.Shared.NextDouble() * 2 - 1) * _Radius;
        float z = (float)Random.Shared.NextDouble() * _Radius * 1.5f;
        fps!._SetPosition(centre + new Vector3(x, 1f, z));
        // others see a name over every avatar: one who never chose one plays under a numbered one
        if (Kivamet._NickNamePlayer.Length == 0)
            Kivamet._NickNamePlayer = "Player" + Random.Shared.Next(1000, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Destroy(this);
    }
}
