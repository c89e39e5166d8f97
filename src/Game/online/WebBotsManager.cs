/*
 * Keeps the room's bots in a table by id and makes the scene follow it. OnBotList only records
 * places, headings and types; Update then spawns the missing objects, and moves and animates the
 * others toward the recorded values. OnController and OnAnimation write to a bot's BotSendData, so
 * they take effect only once the bot has one. Health is held in a second table and applied in
 * Update.
 */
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

/// <summary>
/// Kept apart from BotOnlineData because SetLifes accepts health for an id that is not in the bots
/// table yet.
/// </summary>
public struct BotOnlineUpdate
{
    public int LifesFull;
}

/// <summary>The scene's table of online bots: spawns the bots the server lists and names their drivers.</summary>
public class WebBotsManager : Component
{
    // the statics' defaults are written once, in the reset below
    static WebBotsManager() => _ResetStatics();

    public static WebBotsManager? instance;
    public static int lastIdBot;

    /// <summary>
    /// The values are structs, so a changed copy must be written back, as OnBotList does.
    /// </summary>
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
        // A known id keeps its existing entry, and the caller gets false.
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
        // Stored health goes too, or a later bot with the same id would start with it.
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
        // Loops over a copy of the ids, because entries are replaced on the way.
        foreach (int id in bots.Keys.ToList())
        {
            var b = bots[id];
            if (!b.botObject)
            {
                string path = TemplateOf(b.type);
                // With no template the entry stays without an object and is tried again next
                // frame.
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
                // A new object gets its first move and animation on the next frame.
                continue;
            }
            if (!b.botSendData || !b._Bot) continue;
            var s = b.botSendData!;
            // Death wins over a timed animation, and that over walking. A bot within 0.00001 of
            // its reported place counts as idle.
            string anim = b._Bot!.GetLifes() < 1 ? "death"
                : Time.Now <= s._AnimTimer ? s._AnimID.ToString(System.Globalization.CultureInfo.InvariantCulture)
                : Vector3.DistanceSquared(s.Transform.Position, b.position) < 1e-10f ? "idle" : "walk";
            b._Bot._SetAnimationStandart(anim);
            s.MoveTo(b.position, b.rotationY);
            // Reported health is applied only to a living bot, so it cannot revive one already
            // below 1.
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
            // For a known bot only place and heading change; its object and type stay.
            if (bots.TryGetValue(e.Id, out var b))
            {
                b.position = pos;
                b.rotationY = heading;
                bots[e.Id] = b;
                continue;
            }
            // An unknown bot without a type has no template to spawn, so it is not recorded.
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
        // When the local player is named driver of a bot missing from the table, it is asked for
        // with GetBot. A bot that is listed but has no sender yet gets neither a driver nor a
        // request.
        if (!bots.ContainsKey(bot) && driver == WebManager.playerId && WebManager.instance)
            WebManager.instance!._SendData(RoomActionMessages.GetBot(bot));
    }

    public void OnAnimation(int bot, int anim, short duration)
    {
        if (!bots.TryGetValue(bot, out var b) || !b.botSendData) return;
        b.botSendData!._AnimID = anim;
        // The duration is in hundredths of a second: 250 keeps the animation for 2.5 s from now.
        b.botSendData._AnimTimer = duration / 100f + Time.Now;
    }

    internal static void _ResetStatics()
    {
        instance = null;
        lastIdBot = 1;
    }
}
