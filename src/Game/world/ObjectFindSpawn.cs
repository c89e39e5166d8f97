using Engine;

namespace Game;

/// <summary>Moves its object to one of the scene objects carrying the named component, picked at random.</summary>
public class ObjectFindSpawn : Component
{
    public string _nameSpawnPoint = "";

    protected override void Start()
    {
        if (_nameSpawnPoint == "") return;
        var found = FindObjectsOfType<Component>().FindAll(c => c.GetType().Name == _nameSpawnPoint
            && c.GetType().Assembly == typeof(ObjectFindSpawn).Assembly);
        if (found.Count == 0) return;
        Transform.Position = found[Rand.Range(0, found.Count)].Transform.Position;
    }
}

