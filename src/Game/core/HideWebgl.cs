using Engine;

namespace Game;

/// <summary>Marks objects only a browser build hides; nothing happens here.</summary>
public class HideWebgl : Component
{
}

