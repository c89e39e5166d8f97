using Engine;

namespace Game;

/// <summary>An empty placeholder for a games service.</summary>
public class GooglePlayGamesManager : Component
{
}
