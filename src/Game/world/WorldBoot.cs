using Engine;

namespace Game;

/// <summary>Plugs the escape level's objects, the intro and the win screen into the game.</summary>
public static class WorldBoot
{
    public static void Register()
    {
        WorldTemplates.Register();
        PromoScene.Register();
        WorkshopScene.Register();
        GameServices.MarkHelpfulItems = () => new GameObject("PodskazkaAction").AddComponent<PodskazkaAction>();
    }

    /// <summary>The statics of the level's objects back to their start values (tests).</summary>
    internal static void _ResetStatics()
    {
        LevelHooks._ResetStatics();
        MatrelPromo.instance = null;
        OvenOreo.instance = null;
        CanvasHide.instance = null;
    }
}
