/*
 * Keeps one bot in step between the clients of a room. Each frame, Update first registers the bot
 * with WebBotsManager until that succeeds, then either sends from here or moves the local copy.
 * Sending goes through SendBotData and SendBotLifes, each held back by its own timer. MoveTo only
 * stores a target; MoveBot covers the distance over the following frames.
 */
using Engine;
using Protocol;

namespace Game;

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
    /// <summary>
    /// Lasts one frame: Update clears it as it takes the sending branch, so it must be set again to
    /// keep a client that is not the driver sending.
    /// </summary>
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
        // Runs on clients that do not drive the bot too, so any of them reports a dead one; after
        // a send above, the one-second timer stops this call.
        if (Lifes() <= 0) SendBotLifes();
    }

    /// <summary>
    /// A missing bot counts as 0 lives, which stops its frames but not its lives reports.
    /// </summary>
    private int Lifes() => _Bot ? _Bot!.GetLifes() : 0;

    public void SendBotData()
    {
        // At most five frames a second; the timer is set before sending, so a failed send also
        // waits 0.2 s.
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
        // Too far to glide: jumps there and leaves the rotation for the next frame.
        if (d > distanceThreshold)
        {
            Transform.Position = targetPosition;
            return;
        }
        float step = SmoothMovement.SpeedAt(d, minSpeed, maxSpeed, slowDownDistance, distanceThreshold) * Time.DeltaTime;
        // Landing on the target when the step reaches it prevents overshoot, and the zero test
        // avoids dividing by zero. With d = 0.1, a speed of 10 and a 0.02 s frame, the step is
        // 0.2, so the bot lands exactly.
        Transform.Position = d <= 0f || step >= d ? targetPosition : pos + (targetPosition - pos) / d * step;
        Transform.Rotation = Mathx.Slerp(Transform.Rotation, Mathx.Euler(0f, targetRotationY, 0f), Time.DeltaTime * maxSpeed);
    }
}
