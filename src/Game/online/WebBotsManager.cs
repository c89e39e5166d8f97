using Engine;
using Protocol;

namespace Game;

/// <summary>One known bot of the room.</summary>
public struct BotOnlineData
{
    public GameObject? botObject;
    public Bots? _Bot;
    public BotSendData? botSendData;
    public Vector3 position;
    public float rotationY;
    public int type;
}

public struct BotOnlineUpdate
{
    public int LifesFull;
}

/// <summary>
/// On every bot of an online scene: its driver reports the bot's frame and lives, every other client
/// pulls its copy toward the last report.
/// </summary>
public class BotSendData : Component
{
    /// <summary>Scenes whose bots are shown dead.</summary>
    public static readonly HashSet<string> DeadBotScenes = new(StringComparer.Ordinal) { "Lobby", "HiperMarket", "City" };

    public Bots? _Bot;
    public int _IdBot = -1;
    public int _IdPlayerOnline = -1;
    public short _TypeBot = -1;
    public int _AnimID = -1;
    public float _AnimTimer;
    public bool _isAddToWebBotsManager;
    public bool isLeaderControll;
    public float _timerSendData;
    public float _timerSendLifes;
    public float maxSpeed = 10f;
    public float minSpeed = 1f;
    public float slowDownDistance = 2f;
    public float distanceThreshold = 10f;
    public Vector3 targetPosition;
    public float targetRotationY;
    public string _NameScene = "";

    /// <summary>Frames and lives sent, for the load figures.</summary>
    public int FramesSent { get; private set; }

    protected override void Start()
    {
        _NameScene = SceneManager.ActiveScene.Name;
        _Bot ??= GetComponent<Bots>();
    }

    public void MoveTo(Vector3 newPosition, float newRotation)
    {
        targetPosition = newPosition;
        targetRotationY = newRotation;
    }

    public bool IsDriver => _IdPlayerOnline == WebManager.playerId;

    protected override void Update()
    {
        if (Kivamet._StatePlayer == StatePlayerConst._Win) return;
        if (!_isAddToWebBotsManager && WebBotsManager.instance)
            _isAddToWebBotsManager = WebBotsManager.instance!.AddBotToManager(_IdBot, _TypeBot, Transform.Position, this, _Bot, GameObject);
        if (IsDriver || isLeaderControll)
        {
            isLeaderControll = false;
            if (Lifes() >= 1) SendBotData();
            SendBotLifes();
        }
        else MoveBot();
        if (_Bot && DeadBotScenes.Contains(_NameScene)) _Bot!._valueLifes = 0;
        if (Lifes() <= 0) SendBotLifes();
    }

    private int Lifes() => _Bot ? _Bot!.GetLifes() : 0;

    public void SendBotData()
    {
        if (Time.Now - _timerSendData < 0.2f) return;
        _timerSendData = Time.Now;
        var p = Transform.Position;
        var frame = new BotFrame(_IdBot, PackedCoordinate.Encode(p.X), PackedCoordinate.Encode(p.Y), PackedCoordinate.Encode(p.Z),
            PackedHeading.EncodeBot(Transform.EulerAngles.Y), _TypeBot);
        if (WebManager.instance && WebManager.instance!._SendData(frame.Encode())) FramesSent++;
    }

    public void SendBotLifes()
    {
        if (Time.Now - _timerSendLifes < 1f) return;
        _timerSendLifes = Time.Now;
        if (WebManager.instance) WebManager.instance!._SendData(RoomActionMessages.Lifes("lifesb", _IdBot, Lifes()));
    }

    public void MoveBot()
    {
        var pos = Transform.Position;
        float d = Vector3.Distance(pos, targetPosition);
        if (d > distanceThreshold)
        {
            Transform.Position = targetPosition;
            return;
        }
        float step = SmoothMovement.SpeedAt(d, minSpeed, maxSpeed, slowDownDistance, distanceThreshold) * Time.DeltaTime;
        Transform.Position = d <= 0f || step >= d ? targetPosition : pos + (targetPosition - pos) / d * step;
        Transform.Rotation = Mathx.Slerp(Transform.Rotation, Mathx.Euler(0f, targetRotationY, 0f), Time.DeltaTime * maxSpeed);
    }
}

/// <summary>The scene's table of online bots: spawns the bots the server lists and names their drivers.</summary>
public class WebBotsManager : Component
{
    // the statics' defaults are written once, in the reset below
    static WebBotsManager() => _ResetStatics();

    public static WebBotsManager? instance;
    public static int lastIdBot;

    public Dictionary<int, BotOnlineData> bots = new();
    public Dictionary<int, BotOnlineUpdate> botsUpdate = new();

    protected override void Awake()
    {
        if (instance && instance != this) Debug.LogError("instance already exists!");
        SceneInstance.Claim(ref instance, this, hideCopy: false);
    }

    protected override void OnDestroy()
    {
        if (!SceneInstance.Release(ref instance, this)) return;
        bots.Clear();
        botsUpdate.Clear();
    }

    public bool AddBotToManager(int _IdBot, int _TypeBot, Vector3 _Position, BotSendData? _BotSendData, Bots? _BotT, GameObject go)
    {
        if (bots.ContainsKey(_IdBot)) return false;
        bots[_IdBot] = new BotOnlineData { botObject = go, _Bot = _BotT, botSendData = _BotSendData, position = _Position, type = _TypeBot };
        return true;
    }

    public bool RemoveBotFromManager(int _IdBot)
    {
        if (!bots.Remove(_IdBot, out var b)) return false;
        if (b.botObject)
        {
            b.botObject!.SetActive(false);
            Destroy(b.botObject);
        }
        botsUpdate.Remove(_IdBot);
        return true;
    }

    public void SetLifes(int id, int lifes) => botsUpdate[id] = new BotOnlineUpdate { LifesFull = lifes };

    public void LeaderDrive(int id)
    {
        if (bots.TryGetValue(id, out var b) && b.botSendData) b.botSendData!.isLeaderControll = true;
    }

    public static string TemplateOf(int type) => SetupMain._PathGame + "Bots/" + type.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Update()
    {
        foreach (int id in bots.Keys.ToList())
        {
            var b = bots[id];
            if (!b.botObject)
            {
                string path = TemplateOf(b.type);
                if (!Resources.Exists(path)) continue;
                var go = Resources.Spawn(path);
                if (go == null) continue;
                go.Transform.Position = b.position;
                var sender = go.GetComponent<BotSendData>();
                bots[id] = new BotOnlineData
                {
                    botObject = go, _Bot = go.GetComponent<Bots>(), botSendData = sender, position = b.position, rotationY = b.rotationY, type = b.type,
                };
                if (sender)
                {
                    sender!._isAddToWebBotsManager = true;
                    sender._IdBot = id;
                }
                continue;
            }
            if (!b.botSendData || !b._Bot) continue;
            var s = b.botSendData!;
            string anim = b._Bot!.GetLifes() < 1 ? "death"
                : Time.Now <= s._AnimTimer ? s._AnimID.ToString(System.Globalization.CultureInfo.InvariantCulture)
                : Vector3.DistanceSquared(s.Transform.Position, b.position) < 1e-10f ? "idle" : "walk";
            b._Bot._SetAnimationStandart(anim);
            s.MoveTo(b.position, b.rotationY);
            if (botsUpdate.TryGetValue(id, out var u) && b._Bot.GetLifes() >= 1) b._Bot._valueLifes = u.LifesFull;
        }
    }

    public void OnBotList(byte[] data)
    {
        var list = BotMessages.DecodeList(data);
        if (list == null) return;
        foreach (var e in list)
        {
            var pos = new Vector3(PackedCoordinate.Decode(e.X), PackedCoordinate.Decode(e.Y), PackedCoordinate.Decode(e.Z));
            float heading = PackedHeading.Decode(e.Heading);
            if (bots.TryGetValue(e.Id, out var b))
            {
                b.position = pos;
                b.rotationY = heading;
                bots[e.Id] = b;
                continue;
            }
            if (e.Type == BotMessages.NoType) continue;
            bots[e.Id] = new BotOnlineData { position = pos, rotationY = heading, type = e.Type };
            lastIdBot = e.Id;
        }
    }

    public void OnController(int bot, int driver)
    {
        if (bots.TryGetValue(bot, out var b) && b.botSendData)
        {
            b.botSendData!._IdPlayerOnline = driver;
            return;
        }
        if (!bots.ContainsKey(bot) && driver == WebManager.playerId && WebManager.instance)
            WebManager.instance!._SendData(RoomActionMessages.GetBot(bot));
    }

    public void OnAnimation(int bot, int anim, short duration)
    {
        if (!bots.TryGetValue(bot, out var b) || !b.botSendData) return;
        b.botSendData!._AnimID = anim;
        b.botSendData._AnimTimer = duration / 100f + Time.Now;
    }

    internal static void _ResetStatics()
    {
        instance = null;
        lastIdBot = 1;
    }
}
