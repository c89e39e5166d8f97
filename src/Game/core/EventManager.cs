using Engine;

namespace Game;

/// <summary>One named event: its listeners in the order they started listening.</summary>
public sealed class TypedEvent
{
    // The owner is kept beside the callable: a lambda's target is its closure, not the component
    // that registered it, so the callable alone cannot tell whether its component still lives.
    private readonly record struct Entry(Action<object?> Listener, EngineObject? Owner, bool Owned);

    private readonly List<Entry> _listeners = new();

    /// <summary>Adds a listener; with no owner given, a method of a component belongs to that component.</summary>
    public void AddListener(Action<object?> listener, EngineObject? owner = null)
    {
        // reference tests, not the engine's liveness test: an owner already destroyed still owns the listener
        if (ReferenceEquals(owner, null)) owner = listener.Target as EngineObject;
        _listeners.Add(new Entry(listener, owner, !ReferenceEquals(owner, null)));
    }

    public void RemoveListener(Action<object?> listener) => _listeners.RemoveAll(e => e.Listener == listener);

    public void Invoke(object? data)
    {
        // A snapshot: listeners added during this raise are heard from the next raise on.
        var snapshot = _listeners.ToArray();
        foreach (var e in snapshot)
        {
            // A listener of a destroyed component stays in the list but is never called again.
            if (e.Owned && !e.Owner) continue;
            e.Listener(data);
        }
    }
}

/// <summary>The scene's named event bus; it lives on the bootstrap's object and dies with the scene.</summary>
public sealed class EventManager : Component
{
    public static EventManager? instance;

    public Dictionary<string, TypedEvent> typedEventDictionary = new(StringComparer.Ordinal);

    public void _Initialization()
    {
        instance = this;
        typedEventDictionary = new Dictionary<string, TypedEvent>(StringComparer.Ordinal);
    }

    /// <summary>
    /// Appends the listener to the named event. A lambda that captures anything but its component
    /// must name that component as its owner, or it would still be called after the component is destroyed.
    /// </summary>
    public static void StartListening(string eventName, Action<object?> listener, Component? owner = null)
    {
        var bus = instance;
        if (!bus) return;
        if (!bus!.typedEventDictionary.TryGetValue(eventName, out var ev))
        {
            ev = new TypedEvent();
            bus.typedEventDictionary[eventName] = ev;
        }
        ev.AddListener(listener, owner);
    }

    public static void StopListening(string eventName, Action<object?> listener)
    {
        var bus = instance;
        if (!bus) return;
        if (bus!.typedEventDictionary.TryGetValue(eventName, out var ev)) ev.RemoveListener(listener);
    }

    public static void TriggerEvent(string eventName, object? data = null)
    {
        var bus = instance;
        if (!bus) return;
        if (bus!.typedEventDictionary.TryGetValue(eventName, out var ev)) ev.Invoke(data);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
