using Engine;

namespace Game;

// Stand-ins of the online subsystem. Offline by default: no manager, no client; a test may create
// them and read what would have been sent.

/// <summary>The online manager.</summary>
public class WebManager : Component
{
    public static WebManager? instance;
    public static int playerId = -1;
    public static string playerIdGlobal = "";
    public static int playerAgeHours;
    public static bool _IsBanned;
    public static DateTime serverTime = DateTime.MinValue;
    /// <summary>UTC time of the last message received from the server.</summary>
    public static DateTime Ping = DateTime.MinValue;

    /// <summary>Messages handed over for sending, oldest first.</summary>
    public readonly List<byte[]> SentMessages = new();

    protected override void Awake()
    {
        if (!instance) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Whether the stand-in's connection is open; a closed one drops what it is given.</summary>
    public bool SocketOpen = true;

    /// <summary>Hands a message to the connection; true when it went to an open one, false when it was dropped.</summary>
    public bool _SendData(byte[] data)
    {
        if (!SocketOpen) return false;
        SentMessages.Add(data);
        return true;
    }

    /// <summary>Relays a positioned sound to the room.</summary>
    public static void WebSendSound(string Path, Vector3 Pos)
    {
        if (playerId == -1) return;
        string inner = JsonText.ToText(w =>
        {
            w.WriteStartObject();
            w.WriteNumber("i", playerId);
            w.WriteString("p", Path);
            w.WriteString("v", PackVectorText(Pos));
            w.WriteEndObject();
        });
        var data = JsonText.Message(106, null, w =>
        {
            w.WriteStartObject();
            w.WriteString("a", "sound");
            w.WriteString("d", inner);
            w.WriteEndObject();
        });
        if (instance) instance!._SendData(data);
    }

    /// <summary>True when a server message arrived within the last seconds given.</summary>
    public static bool checkPing(float _time, bool _showMessage)
    {
        if ((Time.UtcNow - Ping).TotalSeconds <= _time) return true;
        if (_showMessage) Kivamet._Message(GameServices.FrameworkText(181), 3f, "");
        return false;
    }

    public void Shutdown()
    {
        if (WebSocketClient.instance) WebSocketClient.instance!.Disconnect(false);
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    /// <summary>A coordinate as centimetres in 16 bits; wraps beyond about 327 units.</summary>
    public static short PackCoordinate(float metres)
    {
        float v = metres * 100f;
        if (!float.IsFinite(v)) return 0;
        double t = Math.Truncate((double)v);
        long whole = t >= long.MaxValue ? long.MaxValue : t <= long.MinValue ? long.MinValue : (long)t;
        return unchecked((short)(int)whole);
    }

    public static string PackVectorText(Vector3 v) =>
        string.Join("|",
            PackCoordinate(v.X).ToString(System.Globalization.CultureInfo.InvariantCulture),
            PackCoordinate(v.Y).ToString(System.Globalization.CultureInfo.InvariantCulture),
            PackCoordinate(v.Z).ToString(System.Globalization.CultureInfo.InvariantCulture));

    internal static void _ResetStatics()
    {
        instance = null;
        playerId = -1;
        playerIdGlobal = "";
        playerAgeHours = 0;
        _IsBanned = false;
        serverTime = DateTime.MinValue;
        Ping = DateTime.MinValue;
    }
}

/// <summary>The socket client.</summary>
public class WebSocketClient : Component
{
    public static WebSocketClient? instance;

    /// <summary>The reconnect flags of the disconnects asked for, oldest first.</summary>
    public readonly List<bool> Disconnects = new();

    protected override void Awake()
    {
        if (!instance) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Disconnect(bool reConnect)
    {
        Disconnects.Add(reConnect);
        WebManager.playerId = -1;
    }

    internal static void _ResetStatics() => instance = null;
}

/// <summary>World objects that receive server state by object id.</summary>
public interface WebSyncData
{
    void SyncData(string Data);
}
