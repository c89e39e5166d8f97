/*
 * Tracks the other players in the room and keeps one avatar for each. Message handlers only write
 * to two dictionaries: players, for position and presence, and playersUpdate, for looks, names and
 * animations. Update then compares them with the scene, spawning, feeding or destroying avatars,
 * so a change becomes visible at the next frame. Both dictionaries share the player's id as key,
 * but a record in playersUpdate can exist before its player is listed.
 */
using Engine;
using Protocol;

namespace Game;

/// <summary>What the registry knows of one remote player; copied on every read and written back whole.</summary>
public struct PlayerData
{
    public GameObject? playerObject;
    public Vector3 position;
    public float rotationY;
    /// <summary>
    /// False marks the record for removal in the next Update.
    /// </summary>
    public bool connected;
    public PlayerOnline? playerOnline;
    public int itemHand;
    public int isSitting;
    /// <summary>
    /// Set when a list names the player and cleared by Update, which uses it to refresh the
    /// avatar's time stamp.
    /// </summary>
    public bool LastTimeFlag;
}

/// <summary>The latest values a remote avatar takes over every frame.</summary>
public struct PlayerOnlineUpdate
{
    public int LifesFull;
    public int _AnimID;
    /// <summary>
    /// The game time at which the animation ends, not its length.
    /// </summary>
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
    /// <summary>
    /// Starts at -1 so that the first count, even 0, differs and reaches the HUD.
    /// </summary>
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
        // A duplicate that Awake rejected must leave the live registry alone.
        if (instance != this) return;
        instance = null;
        players.Clear();
        playersUpdate.Clear();
    }

    public GameObject? GetPlayerObject(int id) =>
        players.TryGetValue(id, out var d) && d.playerObject ? d.playerObject : null;

    /// <summary>
    /// Players whose avatar does not exist yet are listed as "Unknown".
    /// </summary>
    public List<(int Id, string NickName)> GetAllPlayerNames() =>
        players.Select(p => (p.Key, p.Value.playerOnline ? p.Value.playerOnline!._NickName : "Unknown")).ToList();

    /// <summary>Bags belong to the scene's bag queue; the registry hands it the events.</summary>
    private ItemDropQueue Bags() => ItemDropQueue.instance ? ItemDropQueue.instance! : GetComponent<ItemDropQueue>() ?? GameObject.AddComponent<ItemDropQueue>();

    public void AddItemDrop(string idDrop, string nameDrop, int countDrop, int lifeDrop, string positionDrop) =>
        Bags().AddItemDrop(idDrop, nameDrop, countDrop, lifeDrop, positionDrop);

    public void AddItemDropDestroy(string idDrop) => Bags().AddItemDropDestroy(idDrop);

    public void AddItemTakeDestroy(string idDrop) => Bags().AddItemTakeDestroy(idDrop);

    /// <summary>
    /// Returns a reference into the dictionary, so callers change the record in place. Write
    /// through it at once: adding another id can move the storage and leave the reference pointing
    /// at old memory.
    /// </summary>
    public ref PlayerOnlineUpdate UpdateRecord(int id)
    {
        // Inserted first because the lookup below gives a null reference for a missing key.
        if (!playersUpdate.ContainsKey(id))
            playersUpdate[id] = new PlayerOnlineUpdate { _Skin = "", _SkinMask = "", _SkinBody = "", _SkinHair = "", _NickName = "" };
        return ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(playersUpdate, id);
    }

    /// <summary>
    /// Merges a room list into the registry. Players absent from it are not removed here; they go
    /// by timeout or by OnPlayerLeft.
    /// </summary>
    public void OnPlayerList(byte[] data)
    {
        if (PlayerList.Decode(data) is not { } list)
        {
            Debug.LogError("player list without \"players\"");
            return;
        }
        foreach (var e in list)
        {
            // The entry for the local player only tells whether it leads the room; it gets no
            // avatar.
            if (e.Id == WebManager.playerId)
            {
                WebManager._isLeader = e.Leader;
                continue;
            }
            // A known record keeps its connected flag, so a list arriving after a departure does
            // not cancel the removal.
            var d = players.TryGetValue(e.Id, out var known) ? known : new PlayerData { connected = true };
            d.position = new Vector3(PackedCoordinate.Decode(e.X), PackedCoordinate.Decode(e.Y), PackedCoordinate.Decode(e.Z));
            // Spreads 0 to 255 over a full turn: 51 gives 72 degrees and 255 gives 360.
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
        // Only marks the record; Update destroys the avatar together with it.
        d.connected = false;
        players[id] = d;
    }

    protected override void Update()
    {
        // Without an id of its own the client is in no room, so avatars and records go at once.
        if (WebManager.playerId == -1)
        {
            foreach (var d in players.Values)
                if (d.playerObject) Destroy(d.playerObject!);
            players.Clear();
            return;
        }
        var remove = new List<int>();
        // The loop works on a copy of the keys, since it writes to players; removals wait in a
        // list until it ends.
        var ids = players.Keys.ToList();
        foreach (int id in ids)
        {
            var d = players[id];
            if (d.playerOnline)
            {
                // Removes a player whom the lists have stopped naming, even without a departure
                // message: last listed at 10 s, the avatar goes once 15 s are past.
                if (!d.LastTimeFlag && Time.Now - d.playerOnline!.LastTimeUpdate > 5f)
                {
                    remove.Add(id);
                    continue;
                }
                if (d.LastTimeFlag) d.playerOnline!.LastTimeUpdate = Time.Now;
                d.LastTimeFlag = false;
                // PlayerData is a struct, so the cleared flag has to be stored back.
                players[id] = d;
            }
            // Comes before the spawn branch, so a player who left before getting an avatar never
            // gets one.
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
                    // The record stays, so the spawn is tried again in the next frame.
                    continue;
                }
                go.Transform.Position = d.position;
                var online = go.GetComponent<PlayerOnline>();
                // Hand and seat start at 0 and are filled by the next list; the flag starts true
                // so that the timeout counts from now.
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
            // Looks and name go too, so a returning id starts with a blank record.
            playersUpdate.Remove(id);
        }
        // Uses the count from the start of this pass, so a removal made above shows in the HUD one
        // frame later.
        if (CanvasControll.instance && ids.Count != countPlayersOnline)
        {
            countPlayersOnline = ids.Count;
            CanvasControll.instance!._SetIconsOnlinePleoples(countPlayersOnline);
        }
    }

    /// <summary>
    /// Copies the records onto the avatar. Position and heading are only targets for
    /// smoothMovement; names and looks trigger their change methods only when the value differs, so
    /// these do not run every frame.
    /// </summary>
    private void ApplyToAvatar(int id, in PlayerData d, PlayerOnline p)
    {
        // Judges by the lives copied in the previous pass, as the new value is read further down.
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
        // Until an animation, look or nickname has created a record, the avatar keeps its own
        // values.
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
