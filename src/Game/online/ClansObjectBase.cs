using System.Collections;
using Engine;
using Protocol;

namespace Game;

/// <summary>
/// The scene's clan base: asks the server for its contents every 3 s until a base reply comes, and
/// places and removes the slots' objects from the replies (object-sync messages to its object id).
/// </summary>
public class ClansObjectBase : Component, WebSyncData
{
    public const float PollSeconds = 3f;

    public static ClansObjectBase? instance;

    public PrefabEntry[] PrefabObjects = [];

    private bool _DataGet;
    // a restart of the polling ends the routine already waiting, so the base never asks twice per period
    private Routine? _poll;
    // the player's clan the slots were last asked for: leaving, being removed or joining another shows that clan's base
    private int _clan;
    private readonly HashSet<BuildObject> _filled = new();

    /// <summary>A base reply has arrived since the polling last started.</summary>
    public bool DataGet => _DataGet;

    protected override void Start()
    {
        instance = this;
        _DataGet = false;
        _clan = Kivamet._ClanIdPlayer;
        _poll = StartRoutine(_GetDataBase());
    }

    protected override void Update()
    {
        if (Kivamet._ClanIdPlayer == _clan) return;
        _clan = Kivamet._ClanIdPlayer;
        foreach (var slot in _filled)
            if (slot) slot.Empty();
        _filled.Clear();
        if (_DataGet) _GetDataBaseVoid();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The base object's id: the address of every request and reply.</summary>
    public int BaseId => GetComponent<ObjectId>() is { } id && id ? id._id : 0;

    public IEnumerator _GetDataBase()
    {
        while (true)
        {
            yield return new WaitForSeconds(PollSeconds);
            if (_DataGet) yield break;
            Send(ClanBaseMessages.ContentsRequest(BaseId, Kivamet._ClanIdPlayer));
        }
    }

    public void _GetDataBaseVoid()
    {
        _DataGet = false;
        StopRoutine(_poll);
        _poll = StartRoutine(_GetDataBase());
    }

    internal static void Send(byte[] message)
    {
        if (WebManager.instance) WebManager.instance!._SendData(message);
    }

    public void SyncData(string Data)
    {
        if (!ClanBaseAnswer.TryRead(Data, out var reply)) return;
        if (ClanBaseMessages.Places(reply.Action))
        {
            _DataGet = true;
            _ServerTime(reply.ServerTime);
            foreach (var o in reply.Objects) Place(o);
            RoadServices.Save();
        }
        else if (reply.Action == ClanBaseMessages.Deleted)
        {
            _ServerTime(reply.ServerTime);
            if (SlotOf(reply.SlotId) is { } slot) slot.Empty();
        }
    }

    private static BuildObject? SlotOf(int id)
    {
        var go = ObjectId.GetObjectById(id);
        var slot = go ? go!.GetComponent<BuildObject>() : null;
        return slot ? slot : null;
    }

    private void Place(BaseObject o)
    {
        if (SlotOf(o.SlotId) is not { } slot) return;
        bool wasEmpty = slot.IsEmpty;
        slot.Hide();
        _filled.Add(slot);
        var entry = PrefabObjects.FirstOrDefault(p => p.Name == o.Name);
        var template = entry == null ? null : Resources.Load(entry.Prefab);
        if (!template) return;
        // this client's ingredients pay only for its own build: the reply that fills the empty slot with what it asked for
        if (wasEmpty && slot.RequestedItem == o.Name) slot._DeleteBuildObjects();
        if (slot.placeObject) Destroy(slot.placeObject!);
        var placed = EngineObject.Instantiate(template!, slot.Transform.Position, Quaternion.Identity);
        slot.placeObject = placed;
        placed.AddComponent<BuildObjectChildren>()._id = o.SlotId;
        foreach (var c in placed.GetComponentsInChildren<Component>())
            if (c is ObjectWebSyncData data)
            {
                data.ObjectSyncData(o.Data);
                break;
            }
    }

    /// <summary>The server time of a reply, "Y#M#D#h#m#s"; any other form changes nothing.</summary>
    public void _ServerTime(string serverTimeT)
    {
        DateTime? time;
        try
        {
            time = ServerTimeFrame.ParseText(serverTimeT);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentOutOfRangeException)
        {
            Debug.LogWarning("a base reply's server time was not read: " + e.Message);
            return;
        }
        if (time is not { } t) return;
        WebManager.serverTime = t;
        WebManager.clientReceivedTime = Time.UtcNow;
    }
}
