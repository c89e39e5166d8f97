using Engine;

namespace Game;

/// <summary>Where the player starts and respawns.</summary>
public class SpawnPlayer : Component
{
}

