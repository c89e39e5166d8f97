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

/// <summary>One pointer (the mouse or a finger) as the UI sees it.</summary>
public sealed class PointerEventData
{
    /// <summary>-1 for the mouse, else the finger id.</summary>
    public int PointerId { get; internal set; }
    /// <summary>Pixels, origin bottom left.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last event of this pointer, pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Wheel notches of this frame (scroll events only).</summary>
    public Vector2 ScrollDelta { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>Set false in OnInitializePotentialDrag to get drag events from the first pixel.</summary>
    public bool UseDragThreshold { get; set; } = true;
    /// <summary>The graphic under the pointer, or none.</summary>
    public GameObject? Hovered { get; internal set; }
    /// <summary>The object that took the press, or none.</summary>
    public GameObject? PressTarget { get; internal set; }
    internal GameObject? ClickTarget;
    internal GameObject? DragTarget;
    internal readonly List<GameObject> Entered = new();
    internal bool Cancelled;
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
