/*
 * Names the player's states; SetupFPSController.Damage acts only in _Norm and sets _Death.
 */
using Engine;

namespace Game;

/// <summary>Values of <see cref="Kivamet._StatePlayer"/>.</summary>
public static class StatePlayerConst
{
    public const string _Norm = "normal";
    public const string _Death = "dead";
    public const string _Win = "win";
    public const string _Hide = "hide";
}
