using Engine;

namespace Game;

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
