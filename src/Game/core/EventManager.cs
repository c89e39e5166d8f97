using Engine;

namespace Game;

/// <summary>One named event: its listeners in the order they started listening.</summary>
public sealed class TypedEvent
{
    internal readonly List<Action<object?>> Listeners = new();

    public void AddListener(Action<object?> listener) => Listeners.Add(listener);

    public void RemoveListener(Action<object?> listener) => Listeners.RemoveAll(l => l == listener);

    public void Invoke(object? data)
    {
        // A snapshot: listeners added during this raise are heard from the next raise on.
        var snapshot = Listeners.ToArray();
        foreach (var listener in snapshot)
        {
            // A listener of a destroyed component stays in the list but is never called again.
            if (listener.Target is EngineObject owner && !owner) continue;
            listener(data);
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

    public static void StartListening(string eventName, Action<object?> listener)
    {
        var bus = instance;
        if (!bus) return;
        if (!bus!.typedEventDictionary.TryGetValue(eventName, out var ev))
        {
            ev = new TypedEvent();
            bus.typedEventDictionary[eventName] = ev;
        }
        ev.AddListener(listener);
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
