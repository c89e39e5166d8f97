/*
 * Keeps the game's link to the server across scene loads and turns received messages into state.
 * Start makes the first object the instance and gives it a WebSocketClient; Update repeats the
 * time and account requests until _GetData104 and _GetData14 have stored the answers. The _GetData
 * handlers decode a message, then fill the statics here or pass it on; scene managers may be
 * missing, so handlers that need one test for it first. Other classes read the statics directly,
 * so -1, blank text and DateTime.MinValue must keep their meaning of "not known yet".
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Protocol;
using System.Diagnostics.CodeAnalysis;

namespace Game;

/// <summary>
/// The online session: one object per process that survives scene loads, owns the connection and
/// keeps the session's state in statics; it asks for the server time and the account data until they
/// arrive, and handles the service messages (connection id, session check, account data, room, time, count).
/// </summary>
public class WebManager : Component
{
    // the statics' defaults are written once, in the reset below
    static WebManager() => _ResetStatics();

    public const string SessionChars = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    public static WebManager? instance;
    /// <summary>
    /// While this is -1 the player has no id in the room, and WebSendSound and SendLook send
    /// nothing.
    /// </summary>
    public static int playerId;
    public static string playerIdGlobal;
    public static bool _IsBanned;
    public static int playerAgeHours;
    /// <summary>
    /// Only meaningful while _IsBanned is true: lifting a ban leaves the last number standing.
    /// </summary>
    public static int _hoursLeft;
    public static string sessionID;
    /// <summary>
    /// Stops Update from adding PlayerSendData again every frame; a new controller gets the
    /// component only once this is false again.
    /// </summary>
    public static bool PlayerSendDataScript;
    /// <summary>UTC time of the last message received from the server.</summary>
    public static DateTime Ping;
    public static int _CountPlayersInServer;
    public static string _Room;
    /// <summary>
    /// The room the server last confirmed through _GetData103, as against _Room, which is the one
    /// wanted. Blank means not confirmed.
    /// </summary>
    public static string _RoomReceived;
    public static bool _isLeader;
    /// <summary>
    /// Forms a pair with clientReceivedTime: CurrentServerTime needs both from the same reply.
    /// MinValue makes Update keep asking.
    /// </summary>
    public static DateTime serverTime;
    public static DateTime clientReceivedTime;
    /// <summary>
    /// Raised by _GetData13 and consumed by Update, which opens the dialog.
    /// </summary>
    public static bool _OneDeviceDetect;

    public float _TimerServerCheck;

    protected override void Start()
    {
        // These two resets come before the duplicate test on purpose of effect: a second
        // WebManager in a newly loaded scene removes itself, yet has already made the surviving
        // one fetch the account data again.
        _OneDeviceDetect = false;
        PlayerSkills.isGet = false;
        // The surviving object holds the connection, so a later copy must go before it adds a
        // client of its own.
        if (instance && instance != this)
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
        if (!GetComponent<WebSocketClient>()) AddComponent<WebSocketClient>();
        _TimerServerCheck = Time.DeltaTime;
    }

    protected override void Update()
    {
        // Keeps a copy that is not the instance from sending requests.
        if (instance != this) return;
        if (!PlayerSendDataScript && Kivamet._FPSController)
        {
            Kivamet._FPSController!.GameObject.AddComponent<PlayerSendData>();
            PlayerSendDataScript = true;
        }
        // Repeats every 2 s while no time has arrived: a request sent at 10 s and left unanswered
        // goes out again just after 12 s.
        if (serverTime == DateTime.MinValue && Time.Now - _TimerServerCheck > 2f)
        {
            _TimerServerCheck = Time.Now;
            _SendData(ServerTimeFrame.Request());
        }
        // ApplyUserStats ends this loop by setting isGet, so a lost or undecodable reply simply
        // leads to another request 2 s later.
        if (!PlayerSkills.isGet && Time.Now - PlayerSkills.timerIntervalGet > 2f)
        {
            PlayerSkills.timerIntervalGet = Time.Now;
            _SendData(SessionMessages.AccountData(playerIdGlobal));
        }
        if (_OneDeviceDetect)
        {
            // Cleared before the dialog is spawned, so one notice leads to one attempt; an open
            // dialog is not doubled.
            _OneDeviceDetect = false;
            if (!CanvasMoreLogins.instance) Resources.Spawn(CanvasMoreLogins.PathTemplate);
        }
    }

    protected override void OnDestroy()
    {
        // A destroyed duplicate must not clear the reference to the live session.
        if (instance == this) instance = null;
    }

    /// <summary>The one send path: hands a whole message to the connection. True when it reached an open connection.</summary>
    public bool _SendData(byte[] data)
    {
        // Without a client the result is false and the message is dropped, not kept for later.
        var client = WebSocketClient.instance;
        return client && client!.SendAsync(data);
    }

    /// <summary>Relays a positioned sound to the room.</summary>
    public static void WebSendSound(string Path, Vector3 Pos)
    {
        // Without a room id the sound could not be tied to a player, so nothing is built or sent.
        if (playerId == -1) return;
        var data = RoomActionMessages.Positioned("sound", playerId, Path, Pos);
        if (instance) instance!._SendData(data);
    }

    /// <summary>A coordinate as centimetres in 16 bits (the protocol's packed coordinate).</summary>
    public static short PackCoordinate(float metres) => PackedCoordinate.Encode(metres);

    /// <summary>A position as "x|y|z" of packed coordinates.</summary>
    public static string PackVectorText(Vector3 v) => PackedVectorText.Encode(v);

    /// <summary>The leaderboard entry (9/13), the one format of every score report.</summary>
    public static byte[] LeaderboardMessage(string skill, int score) =>
        SessionMessages.Leaderboard(playerIdGlobal, Kivamet._NickNamePlayer, skill, score);

    /// <summary>True when a server message arrived within the last seconds given.</summary>
    public static bool checkPing(float _time, bool _showMessage)
    {
        // With _time 5, a message 4 s ago passes and one 6 s ago fails. MinValue, meaning nothing
        // received yet, fails whatever _time is.
        if (Ping != DateTime.MinValue && (Time.UtcNow - Ping).TotalSeconds <= _time) return true;
        if (_showMessage) Kivamet._Message(GameServices.FrameworkText(181), 3f, "");
        return false;
    }

    /// <summary>
    /// Adds the local time elapsed since the reply to the server's time, so a wrong local clock
    /// cancels out: a reply of 12:00:00 stored at local 12:03:10 gives 12:00:30 at local 12:03:40.
    /// Before the first reply both fields are the minimum date, and the result is just the local
    /// UTC time.
    /// </summary>
    public static DateTime CurrentServerTime() => serverTime + (Time.UtcNow - clientReceivedTime);

    /// <summary>
    /// The second within the server's current minute, 0 to 59; WebEnterZoneUniq counts down from
    /// it.
    /// </summary>
    public static int GetServerTimeInSeconds() => CurrentServerTime().Second;

    /// <summary>
    /// Numbers are not padded: day 5 at 09:07 gives "5-9-7". WebEnterZoneUniq puts this in the room
    /// name, so clients must format it identically to meet in the same room.
    /// </summary>
    public static string GetServerTimeDayHourMinute()
    {
        var t = CurrentServerTime();
        return string.Join("-", t.Day.ToString(CultureInfo.InvariantCulture), t.Hour.ToString(CultureInfo.InvariantCulture),
            t.Minute.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Forgets what belongs to one stay in a room. The wanted room, session id, bans and server
    /// time are kept.
    /// </summary>
    public static void _ResetData()
    {
        playerId = -1;
        _isLeader = false;
        _RoomReceived = "";
    }

    /// <summary>Closes without reconnecting, waits until the connection is down, then removes the session.</summary>
    public void Shutdown()
    {
        if (WebSocketClient.instance) WebSocketClient.instance!.Disconnect(false);
        // The wait runs as a routine on this object, so the object has to stay active until the
        // connection is down.
        StartRoutine(ShutdownRoutine());
    }

    private System.Collections.IEnumerator ShutdownRoutine()
    {
        while (WebSocketClient.instance && WebSocketClient.IsConnected) yield return null;
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    // ---- handlers, one per received kind; each takes the whole message ----

    public static void _GetData1(byte[] data)
    {
        // The greeting waits for a scene with a player registry, which receives the lists that
        // follow; elsewhere the message goes unanswered.
        if (!WebPlayersManager.instance || !instance) return;
        instance!._SendData(SessionMessages.Hello(playerIdGlobal, Kivamet._NickNamePlayer, Application.Version));
    }

    public static void _GetData2(byte[] data)
    {
        if (WebPlayersManager.instance) WebPlayersManager.instance!.OnPlayerList(data);
    }

    public static void _GetData3(byte[] data)
    {
        // After a win the bots no longer follow the server; the controller and animation handlers
        // below apply the same rule.
        if (WebBotsManager.instance && Kivamet._StatePlayer != StatePlayerConst._Win) WebBotsManager.instance!.OnBotList(data);
    }
    public static void _GetData4(byte[] data)
    {
        if (WebPlayersManager.instance && ConnectionIdFrame.TryDecode(data, out int id)) WebPlayersManager.instance!.OnPlayerLeft(id);
    }
    public static void _GetData5(byte[] data)
    {
        if (!WebBotsManager.instance || Kivamet._StatePlayer == StatePlayerConst._Win) return;
        if (!BotControllerMessage.TryDecode(data, out var c)) return;
        WebBotsManager.instance!.OnController(c.Bot, c.Driver);
    }

    public static void _GetData6(byte[] data)
    {
        if (!WebBotsManager.instance || Kivamet._StatePlayer == StatePlayerConst._Win) return;
        if (!BotAnimationMessage.TryDecode(data, out var a)) return;
        WebBotsManager.instance!.OnAnimation(a.Bot, a.Animation, a.Duration);
    }

    public static void _GetData7(byte[] data)
    {
        var registry = WebPlayersManager.instance;
        // The registry holds remote players only, so this player's own animation coming back is
        // ignored.
        if (!registry || !PlayerAnimMessage.TryDecode(data, out var anim) || anim.Id == playerId) return;
        // The ref points into the registry's dictionary, so both writes land there without storing
        // the record back. The avatar takes them over in the registry's Update.
        ref var u = ref registry!.UpdateRecord(anim.Id);
        u._AnimID = anim.Animation;
        // The duration comes in hundredths of a second and is stored as an end time: 150 received
        // at 20 s gives 21.5.
        u._AnimTimer = Time.Now + anim.Duration / 100f;
    }

    public static void _GetData8(byte[] data) => ItemDropQueue.Receive(data);

    public static void _GetData13(byte[] data)
    {
        if (!SessionFrame.TryDecode(data, out byte code)) return;
        switch (code)
        {
            case SubCommand.SessionCheck:
                // Made at the first check and then reused, so later checks in this process get the
                // same answer.
                if (sessionID.Length == 0) sessionID = NewSessionId();
                if (instance) instance!._SendData(SessionMessages.SessionAnswer(playerIdGlobal, sessionID));
                break;
            case SubCommand.OtherDevice:
            case SubCommand.OtherDeviceAlt:
                // Only raises the flag; Update does the spawning.
                _OneDeviceDetect = true;
                break;
        }
    }

    /// <summary>15 letters and digits from the system's secure random source.</summary>
    public static string NewSessionId() => RandomNumberGenerator.GetString(SessionChars, 15);

    /// <summary>
    /// Sorts account replies by action. An unknown action falls through without effect, and cars
    /// get the raw message because PlayerCars reads it itself.
    /// </summary>
    public static void _GetData14(byte[] data)
    {
        if (!AccountReply.TryDecode(data, out var reply))
        {
            Debug.LogWarning("account data that is not a JSON object was dropped");
            return;
        }
        switch (reply.Action)
        {
            case "user_stats": ApplyUserStats(reply.Stats()); break;
            case "user_ban": BanStep(reply.BanHoursLeft); break;
            case "user_cars": PlayerCars._GetUserCars(data); break;
        }
    }

    /// <summary>
    /// Takes over a full account reply. Absent parts are handled one by one: no clan clears the
    /// clan, no money or age keeps the present value, no ban entry lifts the ban.
    /// </summary>
    private static void ApplyUserStats(AccountStats stats)
    {
        foreach (var (name, value) in stats.Skills) PlayerSkills.AddOrUpdateSkill(name, value);
        // The score is stored among the skills under this fixed name.
        PlayerSkills.AddOrUpdateSkill("leaderboard", stats.Score);

        Kivamet._ClanIdPlayer = stats.Clan?.ClanId ?? -1;
        Kivamet._ClanNamePlayer = stats.Clan?.Name ?? "";
        Kivamet._ClanRolePlayer = stats.Clan?.Role ?? "";

        if (stats.Money is { } money) MoneyManager._SetMoney(money);
        // A reply without a backpack triggers a save where one with a backpack triggers a load.
        if (stats.BackPack is { } backPack) LoadSaveClass._LoadData_BackPack(backPack);
        else LoadSaveClass._SaveData();

        BanStep(stats.BanHoursLeft);
        if (stats.AccountAgeHours is { } age) playerAgeHours = age;
        // Set last, so an exception in a step above leaves it false and Update's request keeps
        // repeating.
        PlayerSkills.isGet = true;
    }

    /// <summary>
    /// Null means no ban; a number, even 0, means banned. Used both by the full account reply and
    /// by a ban message of its own.
    /// </summary>
    private static void BanStep(int? hoursLeft)
    {
        if (hoursLeft is { } hours)
        {
            _hoursLeft = hours;
            _IsBanned = true;
            // The chat line shows minutes, so 3 hours reads 180; the product is taken in long
            // because a large hour count would overflow int.
            if (ChatPanel.instance)
                ChatPanel.instance!._AddMessage(-1, GameServices.FrameworkText(147) + " " + ((long)_hoursLeft * 60).ToString(CultureInfo.InvariantCulture), "a", "", "#FFFFFF");
            CanvasSetup._WebSendNickName();
        }
        else
        {
            _IsBanned = false;
        }
    }

    /// <summary>
    /// Limits a wire id to the int range instead of wrapping it: 4294967297 becomes 2147483647,
    /// whereas a plain cast would give 1 and could hit another player's record.
    /// </summary>
    private static int ClampInt(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    public static void _GetData15(byte[] data)
    {
        // Both receivers get each message; no choice between them is made here.
        CanvasKeshBank.Receive(data);
        CanvasKeshWarehouse.Receive(data);
    }

    public static void _GetData103(byte[] data)
    {
        if (RoomConfirmation.TryDecode(data, out var room)) _RoomReceived = room.Room;
    }

    /// <summary>The server's UTC time; another field count is ignored, a bad number or date fails the handler.</summary>
    public static void _GetData104(byte[] data)
    {
        if (ServerTimeFrame.Parse(data) is not { } time) return;
        serverTime = time;
        // Stamped together with serverTime, as CurrentServerTime measures the elapsed time from
        // here.
        clientReceivedTime = Time.UtcNow;
    }

    public static void _GetData105(byte[] data)
    {
        if (!ChatPanel.instance || !ChatLine.TryDecode(data, out var line)) return;
        ChatPanel.instance!._AddMessage(line.Id, line.Nickname + ": " + line.Text, line.Kind, line.Emoji, line.Colour);
    }

    public static void _GetData106(byte[] data) => RoomActions.Receive(data);

    public static void _GetData107(byte[] data)
    {
        // Decoding serves only as a check, so malformed messages never take a place in the queue.
        // The body is queued as text and decoded again when its turn comes.
        if (!ObjectSyncMessage.TryDecode(data, out _)) return;
        if (WebObjectsManager.instance) WebObjectsManager.instance!._AddMessage(Encoding.UTF8.GetString(WireJson.Body(data, false)));
    }

    /// <summary>
    /// Has two uses: with sendForced it sends this player's look and ignores data, which may then
    /// be null; otherwise it handles a received look message, where "g" asks for a look and "s"
    /// carries one.
    /// </summary>
    public static void _GetData108(byte[]? data, bool sendForced)
    {
        if (sendForced)
        {
            SendLook();
            return;
        }
        var registry = WebPlayersManager.instance;
        if (data == null || !registry || !LookMessage.TryDecode(data, out var look)) return;
        int id = ClampInt(look.Id);
        switch (look.Step)
        {
            case "g":
                // A request reaches others too, so only the player it names answers.
                if (id == playerId) SendLook();
                break;
            case "s":
                // Creates the record if the id is new, so a look may arrive before the player is
                // listed.
                ref var u = ref registry!.UpdateRecord(id);
                u._Skin = LookPath(look.Skin);
                u._SkinMask = LookPath(look.Mask);
                u._SkinBody = LookPath(look.Body);
                u._SkinHair = LookPath(look.Hair);
                u._NickName = look.Nickname;
                break;
        }
    }

    /// <summary>Look paths from peers outside the look folders read as none.</summary>
    private static string LookPath(string path) => PlayerOnline.IsLookPath(path) ? path : "";

    private static void SendLook()
    {
        if (playerId == -1 || !instance) return;
        // Overwrites the stored nickname itself, so later nickname answers and leaderboard entries
        // carry it too.
        if (_IsBanned) Kivamet._NickNamePlayer = "-=Ban=-";
        instance!._SendData(RoomActionMessages.LookAnswer(playerId, MySkin._PrefabPlayer, MySkin._PrefabPlayerBody,
            MySkin._PrefabPlayerMask, MySkin._PrefabPlayerHair, Kivamet._NickNamePlayer));
    }

    /// <summary>Another player revived this one: only while this player is down.</summary>
    public static void _GetData109(byte[] data)
    {
        if (!ReviveMessage.TryDecode(data, out var revive) || revive.Target != playerId) return;
        // The test keeps a late or repeated revive from resetting a living player, say from 80
        // lives to 10.
        if (Kivamet._LifesFull <= 0) Kivamet._LifesFull = 10;
    }

    /// <summary>
    /// Same two steps as the look message: "g" asks the named player for the nickname, "s" stores
    /// one in the registry, where the avatar picks it up.
    /// </summary>
    public static void _GetData110(byte[] data)
    {
        if (!NicknameMessage.TryDecode(data, out var asked)) return;
        int id = ClampInt(asked.Id);
        switch (asked.Step)
        {
            case "g":
                if (id == playerId && instance)
                    instance!._SendData(RoomActionMessages.Nickname("s", playerId, Kivamet._NickNamePlayer));
                break;
            case "s":
                if (WebPlayersManager.instance) WebPlayersManager.instance!.UpdateRecord(id)._NickName = asked.Nickname;
                break;
        }
    }

    public static void _GetData111(byte[] data) => RoomActions.ReceiveHit(data);

    public static void _GetData254(byte[] data)
    {
        if (PlayerCountMessage.TryDecode(data, out var count)) _CountPlayersInServer = count.Count;
    }

    public static void _GetData255(byte[] data) { }

    /// <summary>
    /// Tells the compiler that the non-nullable strings are assigned here, which lets the static
    /// constructor delegate to this method.
    /// </summary>
    [MemberNotNull(nameof(playerIdGlobal), nameof(sessionID), nameof(_Room), nameof(_RoomReceived))]
    internal static void _ResetStatics()
    {
        instance = null;
        playerId = -1;
        playerIdGlobal = "";
        _IsBanned = false;
        playerAgeHours = 0;
        _hoursLeft = 0;
        sessionID = "";
        PlayerSendDataScript = false;
        Ping = DateTime.MinValue;
        // Separates "no count received" from a real count of 0.
        _CountPlayersInServer = -1;
        _Room = "";
        _RoomReceived = "";
        _isLeader = false;
        serverTime = DateTime.MinValue;
        clientReceivedTime = default;
        _OneDeviceDetect = false;
    }
}
