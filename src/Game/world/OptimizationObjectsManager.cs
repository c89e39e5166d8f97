/*
 * Spreads distance culling over frames by handling one registered object per Update in a round.
 * AddObject fills the list, currentIndex remembers whose turn it is, and ProcessObject switches
 * that object by its distance to the player. The delay grows with the list: 300 objects at 60
 * frames a second are each checked about every 5 s.
 */
using Engine;

namespace Game;

/// <summary>Switches one registered object a frame on near the player and off farther away.</summary>
public class OptimizationObjectsManager : Component
{
    public static OptimizationObjectsManager? instance;

    public List<(GameObject obj, float distance)> objects = new();
    public int currentIndex;

    protected override void Awake()
    {
        instance = this;
    }

    public void AddObject(GameObject obj, float distance) => objects.Add((obj, distance));

    protected override void Update()
    {
        if (objects.Count == 0) return;
        if (currentIndex >= objects.Count) currentIndex = 0;
        var (obj, distance) = objects[currentIndex];
        if (!obj)
        {
            // Removal shifts the next object into this index, so the index stays put and nobody's
            // turn is skipped; it wraps to 0 only if the last entry went.
            objects.RemoveAt(currentIndex);
            if (currentIndex >= objects.Count) currentIndex = 0;
            return;
        }
        ProcessObject(obj, distance);
        currentIndex = (currentIndex + 1) % objects.Count;
    }

    private static void ProcessObject(GameObject obj, float distance)
    {
        // Without a player position the object keeps its present state.
        if (!PlayerView.TryGetPlayerPosition(out var player)) return;
        bool near = Vector3.Distance(obj.Transform.Position, player) <= distance;
        if (obj.ActiveSelf != near) obj.SetActive(near);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
