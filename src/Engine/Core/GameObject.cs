/*
 * Gives a scene object its name, tag, layer, active state and component list, and searches that
 * list and the transform hierarchy. Construction makes the Transform first and then, unless the
 * world is building a template, registers the object with World.Current; later components are
 * attached, listed and announced to the same world. Templates skip registration and announcements.
 * Lookups walk components in list order and pass over destroyed ones, and messages reach methods
 * by name through a reflection cache.
 */
using System.Reflection;

namespace Engine;

public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Kept in the order added, starting with the Transform; lookups return the first match, so
    /// this order decides between several candidates.
    /// </summary>
    internal readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    /// <summary>
    /// Stored rather than computed on each read; stays false on a template built by the
    /// constructor, which is why the child searches test IsTemplate separately.
    /// </summary>
    internal bool _activeInHierarchy;
    private int _layer;

    /// <summary>A template prototype lives outside every scene: never updated, never found.</summary>
    public bool IsTemplate { get; internal set; }
    public string? TemplatePath { get; internal set; }
    /// <summary>
    /// When set on a template, Instantiate has the world build the copy from the template instead
    /// of cloning it.
    /// </summary>
    internal Func<GameObject>? TemplateBuilder { get; set; }

    public Transform Transform { get; }
    public string Tag { get; set; } = "Untagged";
    public Scene? Scene { get; internal set; }
    public bool KeepOnLoad { get; internal set; }

    public GameObject() : this("GameObject") { }

    public GameObject(string name, params Type[] components)
    {
        Name = name;
        var world = World.Current;
        // Must be read before any component is added: AttachComponent relies on it to decide
        // whether the world hears of the component.
        IsTemplate = world.BuildingTemplate;
        Transform = new Transform();
        Transform.AttachTo(this);
        _components.Add(Transform);
        if (!IsTemplate)
        {
            world.RegisterObject(this);
            _activeInHierarchy = true;
        }
        foreach (var t in components) AddComponent(t);
    }

    public int Layer
    {
        get => _layer;
        set
        {
            // Clamped before the comparison, so setting 40 on an object already on layer 31
            // changes nothing and leaves LayerVersion alone.
            int v = Math.Clamp(value, 0, 31);
            if (v == _layer) return;
            _layer = v;
            LayerVersion++;
        }
    }

    /// <summary>Bumped when any object's layer changes: physics keeps copies of collider layers beside its tree.</summary>
    internal static int LayerVersion;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active with all of its parents (and not a template, not destroyed).</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !_destroyed;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        // A template only records its own flag, since it is not registered with the world.
        if (IsTemplate) return;
        World.Current.RefreshActive(Transform);
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var c in Transform.Children) c.GameObject.SetLayerRecursively(layer);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        // The component's constructor runs before it is attached, so it cannot use its GameObject
        // yet.
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component type that can be added", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        if (_destroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{Name}'");
        // Owner first, then list, then world: when OnComponentAdded runs, the component already
        // knows its object and can be found on it.
        c.AttachTo(this);
        _components.Add(c);
        if (!IsTemplate) World.Current.OnComponentAdded(c);
    }

    internal void DetachComponent(Component c) => _components.Remove(c);

    /// <summary>Adds a component that is already attached (a copy being made); its start-up follows the copy's construction.</summary>
    internal void AttachComponentDeferred(Component c)
    {
        _components.Add(c);
        if (!IsTemplate) World.Current.OnComponentAdded(c);
    }

    /// <summary>
    /// T may be an interface, so the destroyed flag is read from the list entry and not from the
    /// cast result.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        // On an unconstrained class type this is a plain reference test, not EngineObject's
        // operator; it suffices because GetComponent never returns a destroyed component.
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c._destroyed) result.Add(t);
        return result;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree. Otherwise the search is depth
        // first: this object, then the first child with all its descendants, then the next child.
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return;
        foreach (var c in _components)
            if (c is T t && !c._destroyed) into.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself, and active state plays no part.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// The live list, not a copy: it changes as components are added or detached.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Calls a method of that name on every live component of this object (animation events and similar).</summary>
    public void SendMessage(string method, object? argument = null)
    {
        // Iterates over a snapshot, because a receiver may add or remove components. One added
        // meanwhile gets no call; one destroyed before its turn is skipped below.
        foreach (var c in _components.ToArray())
        {
            if (c._destroyed) continue;
            // A null argument counts as none, so only parameterless methods are then found.
            var m = MessageCache.Find(c.GetType(), method, argument != null);
            if (m == null) continue;
            // a failing receiver is logged; it does not break the sender or the other receivers
            try { m.Invoke(c, m.GetParameters().Length == 0 ? null : new[] { argument }); }
            catch (Exception e) when (e is TargetInvocationException or ArgumentException)
            {
                // Invoke wraps what the receiver threw, so the inner exception is logged; an
                // argument of the wrong type gives an ArgumentException, logged as it is.
                Debug.LogError($"message '{method}' to {c.GetType().Name} on '{Name}' failed: {(e as TargetInvocationException)?.InnerException ?? e}", this);
            }
        }
    }

    /// <summary>First active object with this exact name, or none.</summary>
    public static GameObject? Find(string name) => World.Current.FindByName(name);

    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => World.Current.FindAllWithTag(tag);

    private static class MessageCache
    {
        /// <summary>
        /// Misses are stored as null too, so a type without the method is searched only once per
        /// key.
        /// </summary>
        private static readonly Dictionary<(Type, string, bool), MethodInfo?> Cache = new();

        public static MethodInfo? Find(Type type, string name, bool withArgument)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue((type, name, withArgument), out var m)) return m;
                const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
                m = null;
                // Goes up class by class because reflection on a derived type leaves out private
                // methods of its bases. The nearest class with a match wins.
                for (var t = type; t != null && m == null; t = t.BaseType)
                {
                    foreach (var cand in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                    {
                        if (cand.Name != name) continue;
                        int n = cand.GetParameters().Length;
                        // With an argument, Hit() is only a fallback: the scan goes on and
                        // Hit(int) in the same class replaces it. A fallback here still beats a
                        // one-parameter method in a base class.
                        if (n == 0 || (n == 1 && withArgument)) { m = cand; if (n == (withArgument ? 1 : 0)) break; }
                    }
                }
                Cache[(type, name, withArgument)] = m;
                return m;
            }
        }
    }
}
