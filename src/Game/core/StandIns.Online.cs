using Engine;
using Protocol;

namespace Game;

// Stand-ins of the remote players: the registry keeps only who the room's lists name (no avatars),
// and the local player's sender reports its place and wanted room. Both are replaced by the
// remote-player step.

/// <summary>The scene's registry of remote players.</summary>
public class WebPlayersManager : Component
{
    public static WebPlayersManager? instance;

    /// <summary>Connection ids of the players the last list named, the local player included.</summary>
    public readonly HashSet<int> Listed = new();

    public int PlayersListed => Listed.Count;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void OnPlayerList(byte[] data)
    {
        var list = PlayerList.Decode(data);
        if (list == null)
        {
            Debug.LogError("player list without \"players\"");
            return;
        }
        Listed.Clear();
        foreach (var p in list)
        {
            Listed.Add(p.Id);
            if (p.Id == WebManager.playerId) WebManager._isLeader = p.Leader;
        }
    }

    public void OnPlayerLeft(int id) => Listed.Remove(id);

    internal static void _ResetStatics() => instance = null;
}

/// <summary>Sends the local player's place every 0.3 s, and the wanted room until the server confirms it.</summary>
public class PlayerSendData : Component
{
    public byte _isSitting;
    public float _timerSendData;

    protected override void Update()
    {
        if (WebManager.playerId == -1 || Time.Now - _timerSendData < 0.3f) return;
        _timerSendData = Time.Now;
        if (!WebManager.instance) return;
        var frame = PlayerFrame.From(Transform.Position, Transform.EulerAngles.Y, 0, _isSitting);
        WebManager.instance!._SendData(frame.Encode());
        if (WebManager._Room != WebManager._RoomReceived) WebManager.instance!._SendData(RoomRequestFrame.Encode(WebManager._Room));
    }

    protected override void OnDestroy()
    {
        if (_isSitting != 2) WebManager.PlayerSendDataScript = false;
    }
}
