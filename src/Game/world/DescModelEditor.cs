using Engine;

namespace Game;

/// <summary>A note for the scene's author; no behaviour.</summary>
public class DescModelEditor : Component
{
    public string text = "";
}

