using Engine;

namespace Game;

/// <summary>Registers the weapon and tool HUDs, the bots' templates and the range scene; resets their statics.</summary>
public static class WeaponsBoot
{
    public static void Register()
    {
        WeaponTemplates.Register();
        WeaponsRangeScene.Register();
        CanvasShootHook.Show = ShowShootHud;
    }

    /// <summary>The firearm HUD hides and shows with the control canvas.</summary>
    private static void ShowShootHud(bool on)
    {
        if (CanvasShoot.instance) CanvasShoot.instance!.GameObject.SetActive(on);
    }

    internal static void _ResetStatics()
    {
        CanvasShoot.instance = null;
        ZoomWeapon.instance = null;
        toolWeaponCanvas.instance = null;
        BinokolCanvas.instance = null;
        MushroomLoad0.instance = null;
        ManagerBotsShooting.instance = null;
        CanvasShootHook.Show = null;
        WeaponsRangeKit._ResetStatics();
    }
}
