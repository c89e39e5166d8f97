namespace Engine;

/// <summary>
/// Base of every engine object. Once destroyed it compares equal to null through the overloaded
/// operators, so game code can keep plain references and test them with == null. Never test
/// engine objects with "is null" or "?.": those bypass the operator.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;
    internal bool _destroyed;
    internal bool _destroyQueued;

    public int InstanceId { get; private set; } = Interlocked.Increment(ref _nextId);

    /// <summary>A field-by-field copy would share the original's id (and hash code).</summary>
    internal void RenewInstanceId() => InstanceId = Interlocked.Increment(ref _nextId);

    public virtual string Name { get; set; } = "";

    /// <summary>True from the moment the object is really gone (end of the frame it was destroyed in).</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>Liveness test that also works through interface references and object-typed variables.</summary>
    public static bool IsAlive(object? o) => o switch
    {
        null => false,
        EngineObject e => !e._destroyed,
        _ => true,
    };

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a._destroyed;
        bool bNull = b is null || b._destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o._destroyed;

    public override bool Equals(object? obj)
    {
        if (obj is null) return _destroyed;
        if (obj is EngineObject e) return this == e;
        return false;
    }

    public override int GetHashCode() => InstanceId;

    public override string ToString() => Name;

    /// <summary>Destroys the object (a GameObject with its children, or one component) at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj._destroyed) return;
        var world = World.Current;
        if (delaySeconds > 0f)
        {
            world.ScheduleDestroy(obj, delaySeconds);
            return;
        }
        world.QueueDestroy(obj);
    }

    /// <summary>Destroys at once, clean-up included. For tools and tests; game code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        World.Current.DestroyNow(obj);
    }

    /// <summary>Keeps a root object alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        if (!go) return;
        go.Transform.Root.GameObject.KeepOnLoad = true;
    }

    public static GameObject Instantiate(GameObject original) =>
        Instantiate(original, null, null, null, false);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) =>
        Instantiate(original, position, rotation, null, false);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent) =>
        Instantiate(original, position, rotation, parent, false);

    /// <summary>Spawn under a parent; with worldPositionStays false the template's own placement becomes local to the parent.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays = false) =>
        Instantiate(original, null, null, parent, worldPositionStays);

    private static GameObject Instantiate(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPositionStays)
    {
        if (original is null || original._destroyed) throw new ArgumentNullException(nameof(original), "cannot instantiate a destroyed or missing object");
        var world = World.Current;
        world.BeginConstruction();
        GameObject copy;
        try
        {
            copy = original.IsTemplate && original.TemplateBuilder != null
                ? world.BuildFromTemplate(original)
                : Cloner.Clone(original);
            var t = copy.Transform;
            if (parent is not null && !parent._destroyed)
            {
                t.SetParent(parent, worldPositionStays);
            }
            if (position.HasValue) t.Position = position.Value;
            if (rotation.HasValue) t.Rotation = rotation.Value;
        }
        finally
        {
            world.EndConstruction();
        }
        return copy;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectsOfType<T>(includeInactive);
}
