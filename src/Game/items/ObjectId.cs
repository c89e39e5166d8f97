using System.Collections;
using Engine;
using System.Diagnostics.CodeAnalysis;

namespace Game;

/// <summary>
/// The fixed numeric id of a scene object, and the static registry from id to object. Online object
/// messages and the level script find objects through it; the level start replaces the registry.
/// </summary>
public class ObjectId : Component
{
    /// <summary>Set in the scene or template data; never assigned by the game.</summary>
    public int _id;

    public static Dictionary<int, GameObject> _ObjectIdDict;

    // the statics' defaults are written once, in the reset below
    static ObjectId() => ResetRegistry();

    /// <summary>Largest id registered since the process began; only grows.</summary>
    public static int _maxId;

    public static bool _hasScheduledLog;

    protected override void Start()
    {
        if (_ObjectIdDict.ContainsKey(_id))
        {
            Debug.LogError("Объект с таким _id уже существует: " + _id, GameObject);
            return;
        }
        _ObjectIdDict[_id] = GameObject;
        _maxId = Math.Max(_maxId, _id);
    }

    protected override void OnDestroy()
    {
        // Only the registered object may take its id out: a refused duplicate going away must not
        // unregister the live original (doors and containers would stop syncing).
        if (_ObjectIdDict.TryGetValue(_id, out var registered))
        {
            if (registered == GameObject) _ObjectIdDict.Remove(_id);
            return;
        }
        RemoveObjectById(_id);
    }

    public static GameObject? GetObjectById(int id)
    {
        if (_ObjectIdDict.TryGetValue(id, out var go)) return go;
        Debug.LogWarning("Объект с _id " + id + " не найден.");
        return null;
    }

    public static void RemoveObjectById(int id)
    {
        if (!_ObjectIdDict.Remove(id)) Debug.LogWarning("Объект с _id " + id + " не существует в словаре.");
    }

    public static int GetFreeId() => ++_maxId;

    public IEnumerator DelayedLogMaxId()
    {
        yield return new WaitForSeconds(1f);
        Debug.Log("Максимальный ID среди всех ObjectId: " + _maxId);
    }

    /// <summary>The level start: a new, empty registry; the largest id is kept.</summary>
    [MemberNotNull(nameof(_ObjectIdDict))]
    public static void ResetRegistry() => _ObjectIdDict = new Dictionary<int, GameObject>();
}
