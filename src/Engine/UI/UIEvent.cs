namespace Engine;

/// <summary>A list of handlers that a copied object gets as a copy, each handler passed through a mapping.</summary>
internal interface IHandlerList
{
    object CopyWith(Func<Delegate, Delegate> handler);
}

/// <summary>A list of handlers a UI element calls (a button's click, a field's end of edit).</summary>
public sealed class UIEvent : IHandlerList
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every handler in the order added; a failing handler is logged and the rest still run.</summary>
    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Debug.LogError($"UI handler failed: {e}"); }
        }
    }

    /// <summary>A new event with the same handlers (for copied objects).</summary>
    public UIEvent Copy()
    {
        var e = new UIEvent();
        e._listeners.AddRange(_listeners);
        return e;
    }

    object IHandlerList.CopyWith(Func<Delegate, Delegate> handler)
    {
        var e = new UIEvent();
        foreach (var l in _listeners) e._listeners.Add((Action)handler(l));
        return e;
    }
}

/// <summary>A list of handlers taking the element's new value.</summary>
public sealed class UIEvent<T> : IHandlerList
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every handler in the order added; a failing handler is logged and the rest still run.</summary>
    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Debug.LogError($"UI handler failed: {e}"); }
        }
    }

    public UIEvent<T> Copy()
    {
        var e = new UIEvent<T>();
        e._listeners.AddRange(_listeners);
        return e;
    }

    object IHandlerList.CopyWith(Func<Delegate, Delegate> handler)
    {
        var e = new UIEvent<T>();
        foreach (var l in _listeners) e._listeners.Add((Action<T>)handler(l));
        return e;
    }
}
