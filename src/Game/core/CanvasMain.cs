using Engine;

namespace Game;

/// <summary>Marks the level's main world canvas.</summary>
public class CanvasMain : Component
{
}
