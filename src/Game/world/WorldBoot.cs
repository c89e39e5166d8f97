using Engine;

namespace Game;

/// <summary>Registers the escape game's templates, its level scene "Game", the intro and the win screen.</summary>
public static class WorldBoot
{
    public static void Register()
    {
        HunterTemplates.Register();
        SceneManager.Register("Game", HunterTemplates.BuildLevel);
        WorldTemplates.Register();
        PromoScene.Register();
        WorkshopScene.Register();
        DemoScene.Register();
        GameServices.MarkHelpfulItems = () => new GameObject("PodskazkaAction").AddComponent<PodskazkaAction>();
        SceneManager.Register("HouseTour", s => Tour(s, "easy", walk: false));
        SceneManager.Register("HouseWalk", s => Tour(s, "hard", walk: true));
    }

    private static void Tour(Scene scene, string mode, bool walk)
    {
        Kivamet._GameMode = mode;
        HunterTemplates.BuildLevel(scene);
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

/// <summary>Escape frees the cursor to reach the level's buttons with the mouse; a second Escape takes it back.</summary>
public class LevelCursorKey : Component
{
    protected override void Update()
    {
        if (Kivamet._Device == "mobile" || !Input.GetKeyUp(KeyCode.Escape) || !CanvasControll.instance) return;
        if (Cursor.LockState == CursorLockMode.Locked) CanvasControll.instance!._showCursor();
        else CanvasControll.instance!._hideCursor();
    }
}
