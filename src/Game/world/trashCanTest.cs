using Engine;

namespace Game;

/// <summary>A test container: fills the container on its object with a blue key and 21 shotgun shells.</summary>
public class trashCanTest : Component
{
    protected override void Start()
    {
        var container = GetComponent<UniversalOpenObject>();
        if (!container) return;
        Fill(container!, "Objects/key_blue", 1);
        Fill(container!, "Objects/ammo_shotguns", 21);
    }

    private static void Fill(ObjectToOpen container, string path, int count)
    {
        var copy = Resources.Spawn(path, Vector3.Zero, Quaternion.Identity);
        if (!copy) return;
        var item = copy!.GetComponent<Objects>();
        if (item) container._AddItemToObject(item!, count);
        Destroy(copy);
    }
}

