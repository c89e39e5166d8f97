using Engine;

namespace Game;

/// <summary>Registers the weapon and tool HUDs, the bots' templates and the range scene; resets their statics.</summary>
public static class WeaponsBoot
{
    public static void Register()
    {
        WeaponTemplates.Register();
        WeaponsRangeScene.Register();
    }

    internal static void _ResetStatics()
    {
        CanvasShoot.instance = null;
        ZoomWeapon.instance = null;
        toolWeaponCanvas.instance = null;
        BinokolCanvas.instance = null;
        MushroomLoad0.instance = null;
        ManagerBotsShooting.instance = null;
        SoldierHearing._current = null;
        WeaponsRangeKit._ResetStatics();
    }
}
