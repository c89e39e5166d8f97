using Engine;

namespace Game;

/// <summary>
/// Makes a scene written as data an online one: the session, the online managers and the HUD of
/// online play, as the game's own online scenes have them. A scene that arrives as a bundle names
/// this component; what it does stays the game's code.
/// </summary>
public class OnlineScene : Component
{
    protected override void Awake() => OnlineBoot.OnlineSingletons();
}
