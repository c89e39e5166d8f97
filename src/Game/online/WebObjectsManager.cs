/*
 * Buffers incoming object and transport messages as text and applies at most one of each per
 * frame. _AddMessage and _AddMessageTransport fill the two queues; Update empties them through
 * ObjectId's dictionary to a WebSyncData component, or through the player registry to an avatar.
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
    public const int MaxQueue = 256;

    public static WebObjectsManager? instance;
    public Queue<string> actionQueue = new();
    public Queue<string> actionQueueTransport = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void _AddMessage(string message) => Bounded(actionQueue, message);
    public void _AddMessageTransport(string message) => Bounded(actionQueueTransport, message);

    private static void Bounded(Queue<string> q, string m)
    {
        // A full queue gives up its oldest message, so the newest state gets through.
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
        if (!ObjectSyncMessage.TryDecode(actionQueue.Dequeue(), out var message)) return;
        // Wraps to 32 bits instead of throwing: 4294967295 becomes -1.
        int id = unchecked((int)message.ObjectId);
        string d = message.Details;
        if (!ObjectId._ObjectIdDict.TryGetValue(id, out var go) || !go) return;
        // The first component that implements WebSyncData takes the message; later ones on the
        // object do not see it.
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
        // A message for a player without an avatar yet is dropped, not queued again.
        if (players && players!.players.TryGetValue(id, out var p) && p.playerOnline) p.playerOnline!._SetTransportUpdate(action.State);
    }

    internal static void _ResetStatics() => instance = null;
}
