using Engine;

namespace Game;

/// <summary>
/// The main menu's online entry: starts the play session (a kept "WebManager" object, which connects
/// to the selected server) and opens the room scene.
/// </summary>
public class OnlineManager : Component
{
    public const string PathTemplate = "Engine/Online/OnlineManager";
    public const string RoomScene = "Lobby";

    protected override void Start()
    {
        EnsureSession();
        SceneRoad.ChangeScene(RoomScene, 0f);
        Destroy(GameObject);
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

/// <summary>The room scene's status panel: connection, server time, player counts and the leader flag.</summary>
public class OnlineRoomStatus : Component
{
    public Text? _TextServer;
    public Text? _TextConnection;
    public Text? _TextTime;
    public Text? _TextPlayers;

    protected override void Update()
    {
        RoadServices.FreeCursor();
        if (Input.GetKeyDown(KeyCode.Escape)) _Back();
        string address = SetupWeb._Servers.GetValueOrDefault(SetupWeb._ServerSelect, "");
        if (_TextServer) _TextServer!.Value = "Server: " + address;
        if (_TextConnection)
        {
            string state = WebSocketClient.IsConnected
                ? (WebManager.playerId != -1 ? "connected, id " + WebManager.playerId : "connected, waiting for an id")
                : "connecting...";
            _TextConnection!.Value = "Connection: " + state + (WebManager._isLeader ? " (room leader)" : "");
        }
        if (_TextTime)
            _TextTime!.Value = "Server time (UTC): " + (WebManager.serverTime == DateTime.MinValue
                ? "unknown"
                : WebManager.CurrentServerTime().ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        if (_TextPlayers)
        {
            int inRoom = WebPlayersManager.instance ? WebPlayersManager.instance!.PlayersListed : 0;
            string onServer = WebManager._CountPlayersInServer < 0 ? "?" : WebManager._CountPlayersInServer.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _TextPlayers!.Value = "Players in this room: " + inRoom + "   others on the server when connecting: " + onServer;
        }
    }

    /// <summary>Back to the main menu, which ends the session.</summary>
    public void _Back() => SceneRoad.ChangeScene("Main", SceneRoad.MenuChange);
}
