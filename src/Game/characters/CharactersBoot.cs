/*
 * Starts the characters subsystem by registering its templates, scene and weapons, and clears its
 * static state on reset.
 */
using Engine;

namespace Game;

/// <summary>Registers the characters subsystem's templates and its walk-around scene.</summary>
public static class CharactersBoot
{
    public static void Register()
    {
        CharacterTemplates.Register();
        WalkAroundScene.Register();
        WeaponsBoot.Register();
    }

    internal static void _ResetStatics()
    {
        // Static fields outlive the objects they point to, so a new one in this subsystem must be
        // cleared from here, directly or through its type's own reset.
        CanvasEnemyLifes.instance = null;
        CanvasBlood._ResetStatics();
        BotHelper._ResetStatics();
        ButtobJump.instance = null;
        ButtonSit.instance = null;
        CanvasFoodWant.instance = null;
        CanvasWaterWant.instance = null;
        CanvasMirror.instance = null;
        FPSController._ResetStatics();
        SetupPlayerView._ResetStatics();
        WeaponsBoot._ResetStatics();
    }
}
