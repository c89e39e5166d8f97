using System.Collections;
using Engine;

namespace Game;

/// <summary>The scene's cache of resource templates, with pools of inactive copies for frequent objects.</summary>
public sealed class PrefabS : Component
{
    public sealed class CachedPrefab
    {
        public string name = "";
        public GameObject? _gameObject;
    }

    public static PrefabS? instance;

    public List<CachedPrefab> _cachedPrefabs = new();
    public Dictionary<string, Queue<GameObject>> _objectPool = new(StringComparer.Ordinal);

    // First-entry index over _cachedPrefabs: same answer as walking the list from its oldest entry.
    private readonly Dictionary<string, CachedPrefab> _index = new(StringComparer.Ordinal);

    public void _Initialization()
    {
        if (instance) return;
        instance = this;
        _cachedPrefabs = new List<CachedPrefab>();
        _index.Clear();
    }

    private CachedPrefab? Lookup(string path) => _index.TryGetValue(path, out var e) ? e : null;

    private void Append(string path, GameObject? template)
    {
        var entry = new CachedPrefab { name = path, _gameObject = template };
        _cachedPrefabs.Add(entry);
        _index.TryAdd(path, entry);
    }

    /// <summary>The template for a path, loaded on first use; misses are cached like hits.</summary>
    public GameObject? _Load(string path)
    {
        var e = Lookup(path);
        if (e != null) return e._gameObject;
        var template = Resources.Load(path);
        Append(path, template);
        return template;
    }

    /// <summary>Spawns one copy at the position and rotation: at once when cached, else when the load ends.</summary>
    public void _LoadAsync(string path, Vector3 position, Quaternion rotation)
    {
        var e = Lookup(path);
        if (e != null)
        {
            if (e._gameObject) Instantiate(e._gameObject!, position, rotation);
            return;
        }
        StartRoutine(LoadAsyncRoutine(path, position, rotation));
    }

    private IEnumerator LoadAsyncRoutine(string path, Vector3 position, Quaternion rotation)
    {
        var request = Resources.LoadAsync(path);
        while (!request.IsDone) yield return null;
        var template = request.Asset;
        Append(path, template);
        if (template) Instantiate(template!, position, rotation);
    }

    /// <summary>A reused or new copy, active, at the position and rotation; none when the path names nothing.</summary>
    public GameObject? GetFromPool(string path, Vector3 position, Quaternion rotation)
    {
        var template = _Load(path);
        if (!_objectPool.TryGetValue(path, out var queue))
        {
            queue = new Queue<GameObject>();
            _objectPool[path] = queue;
        }
        // Pooled objects destroyed meanwhile (for example with a parent) are skipped.
        while (queue.Count > 0)
        {
            var obj = queue.Dequeue();
            if (!obj) continue;
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
            obj.SetActive(true);
            return obj;
        }
        if (!template) return null;
        var copy = Instantiate(template!, position, rotation);
        copy.Name = "[Pooled] " + template!.Name;
        return copy;
    }

    public void ReturnToPool(GameObject obj, string path)
    {
        if (!obj) return;
        obj.SetActive(false);
        if (!_objectPool.TryGetValue(path, out var queue))
        {
            queue = new Queue<GameObject>();
            _objectPool[path] = queue;
        }
        queue.Enqueue(obj);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
