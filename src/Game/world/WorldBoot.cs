using Engine;

namespace Game;

/// <summary>Registers the escape game's templates and its level scene "Game".</summary>
public static class WorldBoot
{
    public static void Register()
    {
        HunterTemplates.Register();
        SceneManager.Register("Game", HunterTemplates.BuildLevel);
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
