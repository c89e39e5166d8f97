using Engine;
using Protocol;

namespace Game;

/// <summary>What the registry knows of one remote player; copied on every read and written back whole.</summary>
public struct PlayerData
{
    public GameObject? playerObject;
    public Vector3 position;
    public float rotationY;
    public bool connected;
    public PlayerOnline? playerOnline;
    public int itemHand;
    public int isSitting;
    public bool LastTimeFlag;
}

/// <summary>The latest values a remote avatar takes over every frame.</summary>
public struct PlayerOnlineUpdate
{
    public int LifesFull;
    public int _AnimID;
    public float _AnimTimer;
    public string _Skin;
    public string _SkinMask;
    public string _SkinBody;
    public string _SkinHair;
    public string _NickName;
}

/// <summary>
/// The scene's registry of remote players: filled by the room's lists, departures, animations, looks,
/// nicknames and revives; once per frame it creates, moves, animates and removes the avatars; dropped
/// bags go to the scene's bag queue.
/// </summary>
public class WebPlayersManager : Component
{
    public static WebPlayersManager? instance;

    public Dictionary<int, PlayerData> players = new();
    public Dictionary<int, PlayerOnlineUpdate> playersUpdate = new();
    public string playerPrefab = PlayerOnline.PathTemplate;
    public int countPlayersOnline = -1;

    /// <summary>Remote players recorded, the local player not among them.</summary>
    public int PlayersListed => players.Count;

    protected override void Awake()
    {
        if (instance && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        players.Clear();
        playersUpdate.Clear();
    }

    public GameObject? GetPlayerObject(int id) =>
        players.TryGetValue(id, out var d) && d.playerObject ? d.playerObject : null;

    public List<(int Id, string NickName)> GetAllPlayerNames() =>
        players.Select(p => (p.Key, p.Value.playerOnline ? p.Value.playerOnline!._NickName : "Unknown")).ToList();

    /// <summary>Bags belong to the scene's bag queue; the registry hands it the events.</summary>
    private ItemDropQueue Bags() => ItemDropQueue.instance ? ItemDropQueue.instance! : GetComponent<ItemDropQueue>() ?? GameObject.AddComponent<ItemDropQueue>();

    public void AddItemDrop(string idDrop, string nameDrop, int countDrop, int lifeDrop, string positionDrop) =>
        Bags().AddItemDrop(idDrop, nameDrop, countDrop, lifeDrop, positionDrop);

    public void AddItemDropDestroy(string idDrop) => Bags().AddItemDropDestroy(idDrop);

    public void AddItemTakeDestroy(string idDrop) => Bags().AddItemTakeDestroy(idDrop);

    public ref PlayerOnlineUpdate UpdateRecord(int id)
    {
        if (!playersUpdate.ContainsKey(id))
            playersUpdate[id] = new PlayerOnlineUpdate { _Skin = "", _SkinMask = "", _SkinBody = "", _SkinHair = "", _NickName = "" };
        return ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(playersUpdate, id);
    }

    public void OnPlayerList(byte[] data)
    {
        if (PlayerList.Decode(data) is not { } list)
        {
            Debug.LogError("player list without \"players\"");
            return;
        }
        foreach (var e in list)
        {
            if (e.Id == WebManager.playerId)
            {
                WebManager._isLeader = e.Leader;
                continue;
            }
            var d = players.TryGetValue(e.Id, out var known) ? known : new PlayerData { connected = true };
            d.position = new Vector3(PackedCoordinate.Decode(e.X), PackedCoordinate.Decode(e.Y), PackedCoordinate.Decode(e.Z));
            d.rotationY = e.Heading * 360f / 255f;
            d.itemHand = e.Hand;
            d.isSitting = e.Sitting;
            d.LastTimeFlag = true;
            players[e.Id] = d;
        }
    }

    public void OnPlayerLeft(int id)
    {
        if (!players.TryGetValue(id, out var d)) return;
        d.connected = false;
        players[id] = d;
    }

    protected override void Update()
    {
        if (WebManager.playerId == -1)
        {
            foreach (var d in players.Values)
                if (d.playerObject) Destroy(d.playerObject!);
            players.Clear();
            return;
        }
        var remove = new List<int>();
        var ids = players.Keys.ToList();
        foreach (int id in ids)
        {
            var d = players[id];
            if (d.playerOnline)
            {
                if (!d.LastTimeFlag && Time.Now - d.playerOnline!.LastTimeUpdate > 5f)
                {
                    remove.Add(id);
                    continue;
                }
                if (d.LastTimeFlag) d.playerOnline!.LastTimeUpdate = Time.Now;
                d.LastTimeFlag = false;
                players[id] = d;
            }
            if (!d.connected)
            {
                remove.Add(id);
            }
            else if (!d.playerObject)
            {
                var go = Resources.Spawn(playerPrefab);
                if (go == null)
                {
                    Debug.LogError("the avatar template " + playerPrefab + " is missing");
                    continue;
                }
                go.Transform.Position = d.position;
                var online = go.GetComponent<PlayerOnline>();
                var made = new PlayerData
                {
                    playerObject = go, position = d.position, rotationY = d.rotationY, connected = true,
                    playerOnline = online, itemHand = 0, isSitting = 0, LastTimeFlag = true,
                };
                players[id] = made;
                if (online)
                {
                    online!._PlayerData = made;
                    online._PlayerID = id;
                    online.LastTimeUpdate = Time.Now;
                }
            }
            else if (d.playerOnline)
            {
                ApplyToAvatar(id, d, d.playerOnline!);
            }
        }
        foreach (int id in remove)
        {
            if (!players.Remove(id, out var d)) continue;
            if (d.playerObject) Destroy(d.playerObject!);
            playersUpdate.Remove(id);
        }
        if (CanvasControll.instance && ids.Count != countPlayersOnline)
        {
            countPlayersOnline = ids.Count;
            CanvasControll.instance!._SetIconsOnlinePleoples(countPlayersOnline);
        }
    }

    private void ApplyToAvatar(int id, in PlayerData d, PlayerOnline p)
    {
        if (p._Lifes <= 0) p._PlayerOnlineDeath();
        else p._PlayerOnlineLife();
        if (d.isSitting == 2) p._SetTransport();
        else p._SetPeople();
        p._ObjectInHand();
        if (p.smoothMovement)
        {
            p.smoothMovement!.targetPosition = d.position;
            p.smoothMovement.targetRotationY = d.rotationY;
            p.smoothMovement.isMoving = true;
            p.smoothMovement.isRotating = true;
        }
        p._ObjectIdHand = d.itemHand;
        if (!playersUpdate.TryGetValue(id, out var u)) return;
        p._Skin = u._Skin ?? "";
        p._Lifes = u.LifesFull;
        p._AnimID = u._AnimID;
        p._AnimTimer = u._AnimTimer;
        if ((u._NickName ?? "") != p._NickName)
        {
            p._NickName = u._NickName ?? "";
            p.ChangeMyNickName();
        }
        if ((u._SkinMask ?? "") != p._SkinMask)
        {
            p._SkinMask = u._SkinMask ?? "";
            p.ChangeSkinMask();
        }
        if ((u._SkinBody ?? "") != p._SkinBody)
        {
            p._SkinBody = u._SkinBody ?? "";
            p.ChangeSkinBody();
        }
        if ((u._SkinHair ?? "") != p._SkinHair)
        {
            p._SkinHair = u._SkinHair ?? "";
            p.ChangeSkinHair();
        }
    }

    internal static void _ResetStatics() => instance = null;
}

/// <summary>
/// Sends the local player's place every 0.3 s (and the wanted room until the server confirms it), and
/// its health every 5 s. The car the player drives carries one with sitting code 2.
/// </summary>
public class PlayerSendData : Component
{
    public byte _isSitting;
    public float _timerSendData;
    public float _timerSendLifes;

    protected override void Update()
    {
        if (WebManager.playerId == -1 || !WebManager.instance) return;
        if (Time.Now - _timerSendData >= 0.3f)
        {
            _timerSendData = Time.Now;
            var frame = PlayerFrame.From(Transform.Position, Transform.EulerAngles.Y, WebObjectsCode.GetCodeObjectFromHand(), _isSitting);
            WebManager.instance!._SendData(frame.Encode());
            if (WebManager._Room != WebManager._RoomReceived) WebManager.instance!._SendData(RoomRequestFrame.Encode(WebManager._Room));
        }
        if (Time.Now - _timerSendLifes >= 5f)
        {
            _timerSendLifes = Time.Now;
            WebManager.instance!._SendData(RoomActionMessages.Lifes("lifes", WebManager.playerId, Kivamet._LifesFull));
        }
    }

    protected override void OnDestroy()
    {
        if (_isSitting != 2) WebManager.PlayerSendDataScript = false;
    }
}

/// <summary>Moves a remote avatar toward its last reported place and heading.</summary>
public class SmoothMovement : Component
{
    public float maxSpeed = 10f;
    public float minSpeed = 1f;
    public float slowDownDistance = 2f;
    public float distanceThreshold = 10f;
    public Vector3 targetPosition;
    public float targetRotationY;
    public bool isMoving;
    public bool isRotating;

    /// <summary>The speed at a distance d from the target: 1 to 10 m/s over the first 2 m, and again up to 10 m.</summary>
    public static float SpeedAt(float d, float min, float max, float slow, float threshold)
    {
        float t = d > slow ? Math.Clamp((d - slow) / (threshold - slow), 0f, 1f) : Math.Clamp(d / slow, 0f, 1f);
        return min + (max - min) * t;
    }

    protected override void Update()
    {
        if (isMoving)
        {
            var pos = Transform.Position;
            float d = Vector3.Distance(pos, targetPosition);
            if (d > distanceThreshold)
            {
                Transform.Position = targetPosition;
                isMoving = false;
                isRotating = false;
                return;
            }
            float step = SpeedAt(d, minSpeed, maxSpeed, slowDownDistance, distanceThreshold) * Time.DeltaTime;
            Transform.Position = step >= d ? targetPosition : pos + (targetPosition - pos) / d * step;
            if (Vector3.DistanceSquared(Transform.Position, targetPosition) < 1e-10f) isMoving = false;
        }
        if (isRotating)
        {
            var target = Mathx.Euler(0f, targetRotationY, 0f);
            var now = Transform.Rotation;
            if (MathF.Abs(Quaternion.Dot(now, target)) > 0.999999f)
            {
                Transform.Rotation = target;
                isRotating = false;
            }
            else Transform.Rotation = Quaternion.Slerp(now, target, Math.Clamp(Time.DeltaTime * maxSpeed, 0f, 1f));
        }
    }
}

/// <summary>The one-byte codes of the objects a player can hold.</summary>
public static class WebObjectsCode
{
    public static readonly string[] Names =
    [
        "", "axe", "axeSmall", "machete", "sawed_gun", "glock_17", "wheel", "crowbar", "key_blue", "fuelCanister",
        "fuelCanisterEmpty", "mp_7", "knife0", "katana", "baseball0", "baseball1", "baseball2", "hammer0", "shovel",
        "pickaxe", "ak47", "pickaxemod", "card_yellow", "card_red", "card_green", "card_brown", "deagle_vip", "ak_vip",
        "metalDetector", "sniper0", "sniper0_1", "sniper0_2", "glock_17_1", "ak47_1", "mp_7_1", "grenade0", "pistolg17",
        "pistolg17a", "pistolg17b", "pistolg17c", "pistolg17_1", "pistolg17_2", "ak_vip_1", "ak_vip_2", "ak_vipa",
        "ak_vipb", "ak_vipc", "ak74", "ak74_1", "ak74_2", "ak74_a1", "ak74_a1_1", "ak74_a1_2",
    ];

    public static byte CodeOf(string name)
    {
        if (name.Length == 0) return 0;
        int i = Array.IndexOf(Names, name);
        return i > 0 ? (byte)i : (byte)0;
    }

    public static byte GetCodeObjectFromHand()
    {
        var fps = Kivamet._FPSController;
        if (!fps) return 0;
        string weapon = fps!._valueWeapon ? fps._valueWeapon!._name : "";
        string name = weapon.Length > 0 ? weapon : (fps._valueTool ? fps._valueTool!._name : "");
        return CodeOf(name);
    }

    public static string GetHandObjectFromCode(int code) => code is >= 1 and <= 52 ? Names[code] : "";
}
