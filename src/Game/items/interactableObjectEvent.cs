using Engine;

namespace Game;

/// <summary>An extra action of a tappable object; the object's data lists them.</summary>
public class interactableObjectEvent : Component
{
    public virtual void _Action() { }
}
