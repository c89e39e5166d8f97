using Engine;

namespace Game;

/// <summary>Calls a handler when the pointer goes down on this object and another when it comes up.</summary>
public class PressRelay : Component, IPointerDownHandler, IPointerUpHandler
{
    public Action? Down;
    public Action? Up;

    public void OnPointerDown(PointerEventData e) => Down?.Invoke();
    public void OnPointerUp(PointerEventData e) => Up?.Invoke();
}

