using Engine;

namespace Game;

/// <summary>Registers the escape game's templates, its level scene "Game", the intro and the win screen.</summary>
public static class WorldBoot
{
    public static void Register()
    {
        HunterTemplates.Register();
        SceneFiles.Register("Game", HunterTemplates.BuildLevel);
        WorldTemplates.Register();
        PromoScene.Register();
        WorkshopScene.Register();
        DemoScene.Register();
        GameServices.MarkHelpfulItems = () => new GameObject("PodskazkaAction").AddComponent<PodskazkaAction>();
        // the level played by itself; the mode is read once the level's objects start
        SceneFiles.Register("HouseTour", HunterTemplates.BuildLevel, _ => Tour("easy", walk: false));
        SceneFiles.Register("HouseWalk", HunterTemplates.BuildLevel, _ => Tour("hard", walk: true));
    }

    private static void Tour(string mode, bool walk)
    {
        Kivamet._GameMode = mode;
        new GameObject("Tour").AddComponent<HouseTour>()._Walk = walk;
    }

    internal static void _ResetStatics()
    {
        SnManiac0.instance = null;
        MusicPresledovanie.instance = null;
        LevelHooks._ResetStatics();
        MatrelPromo.instance = null;
        OvenOreo.instance = null;
        CanvasHide.instance = null;
    }
}
