using Engine;

namespace Game;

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
