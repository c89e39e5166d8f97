/*
 * Spreads recurring upkeep over frames by handling at most one entry of each list per Update. It
 * stores the name of the floor object under a footstep model in that model, plays a queued network
 * effect, and drops a tracked object that is gone. _Initialization must run first, as it publishes
 * the shared instance and builds the ray's layer mask.
 */
using Engine;

namespace Game;

/// <summary>
/// The scene's footstep-surface manager: one floor ray a frame over the registered footstep models,
/// one network effect from its queue a frame, and one look at the pooled step sounds a frame.
/// </summary>
public class DetectModelsSteps : Component
{
    public const string PathBulletTrail = "Engine/FX/Bullets/FX_Bullet_Trail_Mesh";
    public const string PathBulletMissing = "Engine/FX/Bullets/BulletMissing";
    /// <summary>The queued item type of a shot trail.</summary>
    public const string TypeTrail = "fxs";
    public static readonly string[] ExcludedLayers = { "Player", "Ignore Raycast", "Skins", "BotEnemy", "FX" };

    /// <summary>A network effect waiting to be played.</summary>
    public sealed class Item
    {
        public Item(string name, string position, string position2, string type)
        {
            itemName = name;
            itemPosition = position;
            itemPosition2 = position2;
            itemType = type;
        }

        public string itemName { get; }
        public string itemPosition { get; }
        public string itemPosition2 { get; }
        public string itemType { get; }
    }

    public static DetectModelsSteps? instance;

    public List<ModelSounds> modelsSounds = new();
    public int currentModelIndex;
    public Ray ray;
    public RaycastHit hit;
    public int layerMask;
    public List<GameObject> trackedObjects = new();
    public int currentTrackedIndex;
    public Queue<Item> itemQueue = new();

    public void _Initialization()
    {
        instance = this;
        // The complement lets the ray hit every layer except the listed ones, so characters and
        // effects are not taken for floor.
        layerMask = ~LayerMask.GetMask(ExcludedLayers);
        // Fresh lists drop whatever was registered before this call, while the effect queue is
        // kept.
        modelsSounds = new List<ModelSounds>();
        trackedObjects = new List<GameObject>();
    }

    /// <summary>
    /// Nulls become empty strings here; positions stay text until the item is played.
    /// </summary>
    public void AddItem(string name, string position, string position2, string type) =>
        itemQueue.Enqueue(new Item(name ?? "", position ?? "", position2 ?? "", type ?? ""));

    public void AddTrackedObject(GameObject obj)
    {
        if (!obj || trackedObjects.Contains(obj)) return;
        trackedObjects.Add(obj);
    }

    protected override void Update()
    {
        // Without registered models the frame ends here, so queued effects wait until there is
        // one.
        if (modelsSounds.Count == 0) return;
        if (currentModelIndex >= modelsSounds.Count) currentModelIndex = 0;
        var model = modelsSounds[currentModelIndex];
        // a model that is gone leaves the list on its turn; the index then points at the next one
        if (!model) modelsSounds.RemoveAt(currentModelIndex);
        else
        {
            var down = Mathx.NormalizeSafe(-Transform.Up);
            // Starting 0.3 above the model keeps the origin out of the floor; with this component
            // upright, the ray reaches 2.7 below the model's position.
            ray = new Ray(model.Transform.Position + new Vector3(0f, 0.3f, 0f), down);
            if (Physics.Raycast(ray, out var h, 3f, layerMask))
            {
                hit = h;
                // On a miss the model keeps its last floor name.
                model._NameFloor = h.GameObject.Name;
            }
            currentModelIndex++;
        }

        // One effect a frame caps the cost of a burst: 30 queued items take 30 frames.
        if (itemQueue.Count > 0) GetNextItem(itemQueue.Dequeue());

        if (trackedObjects.Count > 0)
        {
            if (currentTrackedIndex >= trackedObjects.Count) currentTrackedIndex = 0;
            if (!trackedObjects[currentTrackedIndex]) trackedObjects.RemoveAt(currentTrackedIndex);
            else currentTrackedIndex++;
        }
    }

    /// <summary>
    /// A trail runs from the first position to the second and ignores the item's name; any other
    /// type uses the name as a resource path and ignores the second position.
    /// </summary>
    private void GetNextItem(Item item)
    {
        var at = FFunc.StringToVector3(item.itemPosition);
        if (item.itemType == TypeTrail)
        {
            var end = FFunc.StringToVector3(item.itemPosition2);
            var template = PrefabS.instance ? PrefabS.instance!._Load(PathBulletTrail) : Resources.Load(PathBulletTrail);
            if (template)
            {
                var trail = Instantiate(template!, at, Quaternion.Identity);
                var q = trail.GetComponent<QelBulletTrail>();
                if (q) q!.target = end;
            }
            if (PrefabS.instance) PrefabS.instance!._LoadAsync(PathBulletMissing, end, Quaternion.Identity);
            return;
        }
        var effect = Resources.Load(item.itemName);
        if (effect) Instantiate(effect!, at, Quaternion.Identity);
    }

    protected override void OnDestroy()
    {
        // An older manager destroyed late must not clear the instance of its successor.
        if (instance == this) instance = null;
    }
}
