using Protocol;
using Engine;

namespace Game;

/// <summary>
/// The scene's queue of dropped bags to make and remove, applied one per frame, and the bags known by
/// drop id. The online layer hands it the server's kind-8 answers and the peers' "dropAll" records
/// (the remote-player manager's AddItemDrop, AddItemDropDestroy and AddItemTakeDestroy come here).
/// </summary>
public class ItemDropQueue : Component
{
    public static ItemDropQueue? instance;

    public sealed class ItemDrop
    {
        public string idDrop = "";
        public string nameDrop = "";
        public int countDrop;
        public int lifeDrop;
        public string positionDrop = "";
        /// <summary>True to make a bag, false to remove one.</summary>
        public bool actionDrop;
    }

    /// <summary>Records waiting, oldest first; bounded so a flood of records cannot grow it for ever.</summary>
    public readonly Queue<ItemDrop> itemQueue = new();
    public const int MaxQueued = 256;
    public readonly Dictionary<string, BagWithItem> itemsDictionary = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        if (!instance) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Queues a bag to make; a record the catalogue does not know, or with bad figures, is refused.</summary>
    public void AddItemDrop(string idDrop, string nameDrop, long countDrop, long lifeDrop, string positionDrop)
    {
        if (!BagWithItem.AcceptRecord(nameDrop, countDrop, lifeDrop)) return;
        Enqueue(new ItemDrop { idDrop = idDrop ?? "", nameDrop = nameDrop, countDrop = (int)countDrop, lifeDrop = (int)lifeDrop, positionDrop = positionDrop ?? "", actionDrop = true });
    }

    public void AddItemDropDestroy(string idDrop) => Enqueue(new ItemDrop { idDrop = idDrop ?? "", actionDrop = false });

    /// <summary>The server granted the bag to this client: it gives its content at once.</summary>
    public void AddItemTakeDestroy(string idDrop)
    {
        if (idDrop != null && itemsDictionary.TryGetValue(idDrop, out var bag))
        {
            if (bag)
            {
                bag._myTake = true;
                bag._ActionIE();
            }
            itemsDictionary.Remove(idDrop);
        }
    }

    private void Enqueue(ItemDrop d)
    {
        if (itemQueue.Count >= MaxQueued)
        {
            Debug.LogWarning("bag queue full: record dropped");
            return;
        }
        itemQueue.Enqueue(d);
    }

    protected override void Update()
    {
        if (itemQueue.Count == 0) return;
        var d = itemQueue.Dequeue();
        if (d.actionDrop)
        {
            var bag = BagWithItem.Make(d.idDrop, d.nameDrop, d.countDrop, d.lifeDrop, FFunc.StringToVector3(d.positionDrop));
            if (bag && d.idDrop != "") itemsDictionary[d.idDrop] = bag!;
        }
        else if (itemsDictionary.TryGetValue(d.idDrop, out var bag))
        {
            if (bag) Destroy(bag.GameObject);
            itemsDictionary.Remove(d.idDrop);
        }
    }

    /// <summary>A server message of kind 8 (kind byte first), for the scene's queue; nothing happens in a scene without remote players.</summary>
    public static void Receive(byte[] data)
    {
        var players = WebPlayersManager.instance;
        if (!players || data.Length < 2) return;
        var queue = instance ? instance! : players!.GetComponent<ItemDropQueue>() ?? players!.GameObject.AddComponent<ItemDropQueue>();
        queue._GetData8(System.Text.Encoding.UTF8.GetString(data, 1, data.Length - 1));
    }

    /// <summary>
    /// A server message of kind 8 (the JSON after the kind byte): "drop" queues a bag, "take" gives or
    /// removes one, "fail" removes one. A malformed message is logged and ignored.
    /// </summary>
    public void _GetData8(string json)
    {
        if (!ItemDropMessage.TryDecode(json, out var m))
        {
            Debug.LogWarning("bag message ignored: not a JSON object");
            return;
        }
        switch (m.Step)
        {
            case "drop":
                AddItemDrop(m.DropId, m.Item, m.Count, m.Wear, m.Position);
                break;
            case "take":
                if (m.Player == WebManager.playerId) AddItemTakeDestroy(m.DropId);
                else AddItemDropDestroy(m.DropId);
                break;
            case "fail":
                AddItemDropDestroy(m.DropId);
                break;
        }
    }

    internal static void _ResetStatics() => instance = null;
}
