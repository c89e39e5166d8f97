using Engine;

namespace Game;

/// <summary>Marks the level's main world canvas.</summary>
public class CanvasMain : Component
{
}

/// <summary>An empty placeholder for a games service.</summary>
public class GooglePlayGamesManager : Component
{
}

