using Engine;

namespace Game;

/// <summary>Base of the tool HUDs kept in <see cref="valueTool._toolCanvas"/>.</summary>
public class toolCanvas : Component
{
    public virtual void _Destroy() { }
}

