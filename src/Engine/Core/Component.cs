using System.Collections;

namespace Engine;

/// <summary>Runs a component's start-up earlier than others (lower first); the default is 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>
/// A piece of behaviour on a <see cref="GameObject"/>. The engine calls, in this order:
/// Awake when it is first active, OnEnable each time it becomes active and enabled, Start once
/// before its first Update, FixedUpdate/Update/LateUpdate every frame while active and enabled,
/// trigger calls from physics, OnDisable, and OnDestroy at the end of the frame it is destroyed in.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    internal bool _awoken;
    // the running routines this component owns, so stopping them looks at these alone
    internal List<Routine>? _ownRoutines;
    internal bool _started;
    internal bool _enableCalled;
    internal bool _startQueued;
    internal int _executionOrder;
    internal int _startSeq;
    // per-frame dispatch: the phases this type overrides, its place in their lists, and whether it is in them
    internal byte _phases;
    internal long _addSeq;
    internal bool _dispatched;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? "";
        set { if (_gameObject is not null) _gameObject.Name = value; }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>Whether per-frame calls run. Disabling does not stop routines; deactivating the object does.</summary>
    public virtual bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is not null && !_gameObject.IsTemplate) World.Current.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !_destroyed && _gameObject is not null && _gameObject.ActiveInHierarchy;

    internal void AttachTo(GameObject go)
    {
        _gameObject = go;
        _executionOrder = OrderOf(GetType());
    }

    // attribute reads allocate and search metadata: once per type, not once per object built
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> Orders = new();

    private static int OrderOf(Type type) => Orders.GetOrAdd(type, static t =>
        ((ExecutionOrderAttribute?)Attribute.GetCustomAttribute(t, typeof(ExecutionOrderAttribute)))?.Order ?? 0);

    internal void ResetLifecycleForClone()
    {
        _gameObject = null;
        _awoken = _started = _enableCalled = _startQueued = _dispatched = false;
        _destroyed = _destroyQueued = false;
        _ownRoutines = null; // the original's routines stay the original's
        RenewInstanceId();
    }

    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void PrepareCloneOn(GameObject go, bool enabled)
    {
        _enabled = enabled;
        AttachTo(go);
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called on every component of both objects when a collider enters a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>Called when a non-trigger collider of this object touches another (rigid bodies and controllers).</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>Called after this component was copied from a live object; deep-copy mutable state here.</summary>
    protected internal virtual void OnCloned(Component source) { }
    /// <summary>The application lost (true) or regained (false) focus or was minimised.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public List<T> GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>
    /// Starts a timed routine owned by this component. It runs at once up to its first yield and
    /// then once per frame; it ends with its owner's object (destroyed or deactivated).
    /// Yield null (one frame), <see cref="WaitForSeconds"/>, <see cref="WaitUntil"/>, any
    /// <see cref="IYieldInstruction"/>, a nested IEnumerator or another <see cref="Routine"/>.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => World.Current.StartRoutine(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Current.StopRoutinesOf(this);
}
