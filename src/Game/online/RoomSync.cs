/*
 * Spreads incoming network work over frames: receiving code only queues, and each Update takes at
 * most one entry per queue. RoomActions decodes room messages and feeds the transport queue of
 * WebObjectsManager and the hit queue of WebPlayersDamage. WebObjectsManager also passes object
 * messages to the WebSyncData component of the object they name. WebPlayerOnlineDamage works the
 * other way: WebPlayersDamage attaches it to remote avatars, and it sends the hits they take out
 * through WebManager. The two managers are reached through static instance fields, set in Awake
 * and cleared in OnDestroy, so callers test them first.
 */
using Engine;
using Protocol;

namespace Game;

/// <summary>
/// The scene's object sync: 'k' messages routed by object id to their world object, and remote car
/// looks, each applied one per frame in arrival order.
/// </summary>
public class WebObjectsManager : Component
{
    /// <summary>
    /// Limit for each of the two queues separately. At one entry per frame, a full queue takes a
    /// little over 4 s to empty at 60 frames per second.
    /// </summary>
    public const int MaxQueue = 256;

    public static WebObjectsManager? instance;
    public Queue<string> actionQueue = new();
    public Queue<string> actionQueueTransport = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A later Awake may already have put another manager in the field; destroying the older
        // one must not clear it.
        if (instance == this) instance = null;
    }

    public void _AddMessage(string message) => Bounded(actionQueue, message);
    public void _AddMessageTransport(string message) => Bounded(actionQueueTransport, message);

    private static void Bounded(Queue<string> q, string m)
    {
        // A full queue loses its oldest entry to make room, so the newest message is always
        // accepted and the count never passes MaxQueue.
        if (q.Count >= MaxQueue) q.Dequeue();
        q.Enqueue(m);
    }

    protected override void Update()
    {
        if (actionQueue.Count > 0) ActionFromQueue();
        if (actionQueueTransport.Count > 0) ActionFromQueueTransport();
    }

    public void ActionFromQueue()
    {
        // The entry leaves the queue before it is decoded, so unreadable text costs one frame's
        // turn and cannot block what follows.
        if (!ObjectSyncMessage.TryDecode(actionQueue.Dequeue(), out var message)) return;
        int id = unchecked((int)message.ObjectId);
        string d = message.Details;
        // An unknown id or a destroyed object drops the message; it is not tried again.
        if (!ObjectId._ObjectIdDict.TryGetValue(id, out var go) || !go) return;
        // Only the first WebSyncData component found receives the details, since the return ends
        // the search.
        foreach (var c in go.GetComponents<Component>())
            if (c is WebSyncData sync)
            {
                sync.SyncData(d);
                return;
            }
    }

    public void ActionFromQueueTransport()
    {
        if (!RoomAction.TryDecode(actionQueueTransport.Dequeue(), out var action)) return;
        int id = unchecked((int)action.Id);
        var players = WebPlayersManager.instance;
        // The look is applied only to a player who is in the table and has a PlayerOnline;
        // otherwise it is discarded.
        if (players && players!.players.TryGetValue(id, out var p) && p.playerOnline) p.playerOnline!._SetTransportUpdate(action.State);
    }

    internal static void _ResetStatics() => instance = null;
}

/// <summary>
/// Damage between players: gives one remote avatar per frame its hit zone, and applies one received
/// hit per frame to the local player.
/// </summary>
public class WebPlayersDamage : Component, WebSyncData
{
    public const string PathBlood = "Engine/FX/Blood/BloodExplosion";
    public const int MaxQueue = 64;

    public static WebPlayersDamage? instance;
    /// <summary>
    /// Position in the players table, moved on by one each frame. With 20 players, each avatar is
    /// looked at once in 20 frames, so a new one may wait that long for its hit zone.
    /// </summary>
    public int playerIndex;
    public Queue<int> hashDamage = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Only positive amounts: a heal or a zero is no hit.</summary>
    public void AddDamage(int damage)
    {
        if (damage <= 0) return;
        if (hashDamage.Count >= MaxQueue) hashDamage.Dequeue();
        hashDamage.Enqueue(damage);
    }

    protected override void Update()
    {
        var registry = WebPlayersManager.instance;
        // This return also skips the hit queue below, so queued hits wait until the table has a
        // player.
        if (!registry || registry!.players.Count == 0)
        {
            playerIndex = 0;
            return;
        }
        // The table can shrink between frames, and ElementAt throws on an index past the end. With
        // 5 players the index runs 0 to 4, then 5 wraps to 0.
        if (playerIndex >= registry.players.Count) playerIndex = 0;
        var d = registry.players.ElementAt(playerIndex).Value;
        if (d.playerObject)
        {
            var go = d.playerObject!;
            // Each avatar comes round again on every pass, so both components are added only where
            // missing.
            if (!go.GetComponent<WebPlayerOnlineDamage>()) go.AddComponent<WebPlayerOnlineDamage>();
            if (!go.GetComponent<Damage>())
            {
                var zone = go.AddComponent<Damage>();
                zone._Owner = go;
                zone._Color = new Color(1f, 1f, 1f, 1f);
                zone._FX = PathBlood;
                zone._FXSound = FPSController.PathPunch;
            }
        }
        playerIndex++;
        if (hashDamage.Count > 0)
        {
            int amount = hashDamage.Dequeue();
            var fps = Kivamet._FPSController;
            if (fps)
            {
                fps!.Damage(amount, "");
                // Reports the health at once when the hit was fatal, instead of leaving it to the
                // 5 s timer in PlayerSendData.
                if (fps.GetLifes() <= 0) SendPlayerLife();
            }
        }
    }

    /// <summary>
    /// Reached through WebObjectsManager when a shot is sent as an object message. Unlike
    /// ReceiveHit, it skips the queue and keeps fractions: a damage of 0.5 is applied here as 0.5.
    /// </summary>
    public void SyncData(string Data)
    {
        if (!ObjectShot.TryRead(Data, out var shot) || shot.Action != "shoot") return;
        if (shot.Target != WebManager.playerId) return;
        double u = shot.Damage;
        // The negated form also refuses NaN.
        if (!(u > 0)) return;
        var fps = Kivamet._FPSController;
        if (!fps) return;
        fps!.Damage((float)Math.Min(u, int.MaxValue), "");
        if (fps.GetLifes() <= 0) Kivamet._StatePlayer = StatePlayerConst._Death;
    }

    public static void SendPlayerLife()
    {
        if (WebManager.instance) WebManager.instance!._SendData(RoomActionMessages.Lifes("lifes", WebManager.playerId, Kivamet._LifesFull));
    }

    internal static void _ResetStatics() => instance = null;
}

/// <summary>The hit receiver of a remote avatar: a hit becomes an 'o' to that player.</summary>
public class WebPlayerOnlineDamage : Component, IDamageable
{
    /// <summary>
    /// Receiver of the hits sent from here, copied once in Start. It stays 0 if the avatar has no
    /// PlayerOnline.
    /// </summary>
    public int idPlayer;
    public PlayerOnline? _PlayerOnline;
    public BoxCollider? _Collider;

    protected override void Start()
    {
        _PlayerOnline = GetComponent<PlayerOnline>();
        if (_PlayerOnline) idPlayer = _PlayerOnline!._PlayerID;
        _Collider = GetComponent<BoxCollider>();
        GameObject.Layer = 0;
    }

    /// <summary>
    /// Lowers no health here: the hit is sent to the struck player, whose own game applies it in
    /// ReceiveHit.
    /// </summary>
    public void Damage(float damage, string weaponName)
    {
        WebSendData(damage);
        _SetLeaderBoard(0);
    }

    public void WhoKill(string _name, Vector3 _position) { }

    /// <summary>
    /// Constant, because this component stores no health; the last reported value is in the
    /// player's WebPlayersManager record, written by the "lifes" action.
    /// </summary>
    public int GetLifes() => 0;

    public void WebSendData(float damage)
    {
        // NaN, infinite, zero and negative amounts are never sent.
        if (!float.IsFinite(damage) || damage <= 0 || !WebManager.instance) return;
        WebManager.instance!._SendData(RoomActionMessages.Hit(idPlayer, damage));
    }

    public void _SetLeaderBoard(int score)
    {
        // Nothing is sent while playerId is -1, the same condition under which PlayerSendData
        // stays silent.
        if (WebManager.playerId != -1 && WebManager.instance) WebManager.instance!._SendData(WebManager.LeaderboardMessage("damagecount", score));
    }
}

/// <summary>What arrives in the room message 'j' and the hit 'o'.</summary>
public static class RoomActions
{
    public const string PathTrail = "Engine/FX/Bullets/FX_Bullet_Trail_Mesh";

    /// <summary>Sounds and effects from peers name their own folders only.</summary>
    public static bool IsAllowedPath(string path, string prefix) =>
        path.StartsWith(prefix, StringComparison.Ordinal) && path.Length <= 128 && !path.Contains("..", StringComparison.Ordinal)
        && !path.Contains('\\') && !path.Contains(':');

    public static void Receive(byte[] data)
    {
        // Without the players table every action is dropped, and so is a message that does not
        // decode.
        if (!WebPlayersManager.instance || !RoomAction.TryDecode(data, out var d)) return;
        bool own = d.Id == WebManager.playerId;
        switch (d.Action)
        {
            case "sound":
                if (!own && IsAllowedPath(d.Path, "Sounds/")) Effect(d.Path, d.At, "", "");
                break;
            case "fx":
                if (!own && IsAllowedPath(d.Path, "Engine/FX/")) Effect(d.Path, d.At, "", "");
                break;
            case "fxs":
                if (!own) Effect(PathTrail, d.At, d.To, "fxs");
                break;
            case "lifes":
                // The unchecked cast keeps the id conversion from throwing even in a build with
                // overflow checks.
                WebPlayersManager.instance!.UpdateRecord(unchecked((int)d.Id)).LifesFull = d.Lifes;
                break;
            case "lifesb":
                if (WebBotsManager.instance) WebBotsManager.instance!.SetLifes(unchecked((int)d.Id), d.Lifes);
                break;
            case "transport":
                // A request is answered only by the player it names, while a look goes to the
                // queue that ActionFromQueueTransport empties.
                if (d.Step == "g" && own)
                {
                    if (WebManager.instance) WebManager.instance!._SendData(RoomActionMessages.TransportAnswer(WebManager.playerId, MySkin._PrefabTransport));
                }
                else if (d.Step == "s" && WebObjectsManager.instance)
                    WebObjectsManager.instance!._AddMessageTransport(System.Text.Encoding.UTF8.GetString(WireJson.Body(data, false)));
                break;
            case "getBot":
                // Only the room's leader takes over a bot that someone asks for.
                if (WebManager._isLeader && WebBotsManager.instance) WebBotsManager.instance!.LeaderDrive(unchecked((int)d.Id));
                break;
            case "drop":
                if (d.State == "dropAll" && !own)
                    WebPlayersManager.instance!.AddItemDrop("", d.Path, d.Count, d.Lifes, d.At);
                break;
            case "setclan":
                SetClan(d.Clan());
                break;
        }
    }

    /// <summary>Network effects wait in the footstep-surface manager's queue, one played per frame.</summary>
    private static void Effect(string path, string at, string to, string type)
    {
        // With no DetectModelsSteps in the scene, the effect is lost.
        if (DetectModelsSteps.instance) DetectModelsSteps.instance!.AddItem(path, at, to, type);
    }

    private static void SetClan(ClanGrant grant)
    {
        Kivamet._ClanNamePlayer = grant.Clan;
        Kivamet._ClanRolePlayer = grant.Role;
        Kivamet._ClanIdPlayer = grant.ClanId;
        foreach (var (name, count) in grant.Objects)
        {
            // ("money", 50) goes to MoneyManager. Any other name must pass IsItemId and have a
            // count above 0, or the entry is skipped.
            if (name is "money" or "Money") MoneyManager._AddMoney(count);
            else if (ItemDropMessages.IsItemId(name) && count > 0) BackPackService._AddItem(name, count, true, 10000);
        }
    }

    /// <summary>A hit of this player: only a positive finite amount, its integer part.</summary>
    public static void ReceiveHit(byte[] data)
    {
        if (!HitMessage.TryDecode(data, out var hit)) return;
        if (hit.Target != WebManager.playerId || !WebPlayersDamage.instance) return;
        double u = hit.Damage;
        // Amounts below 1 would truncate to 0, so they stop here; 3.8 is queued as 3.
        if (!(u >= 1)) return;
        WebPlayersDamage.instance!.AddDamage((int)Math.Min(u, int.MaxValue));
    }
}
