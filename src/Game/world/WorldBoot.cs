using Engine;

namespace Game;

/// <summary>Registers the escape game's templates and its level scene "Game".</summary>
public static class WorldBoot
{
    public static void Register()
    {
        HunterTemplates.Register();
        SceneManager.Register("Game", HunterTemplates.BuildLevel);
    }

    internal static void _ResetStatics()
    {
        SnManiac0.instance = null;
        MusicPresledovanie.instance = null;
        SceneBundle.Skipped.Clear();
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
