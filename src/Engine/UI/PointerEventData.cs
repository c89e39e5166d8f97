namespace Engine;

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
