using Engine;

namespace Game;

/// <summary>The mode-choice scene's controller: frees the cursor and opens the mode window.</summary>
public class GameModeKivamet : Component
{
    protected override void Start()
    {
        RoadServices.FreeCursor();
        CanvasControll._showCursorAlways = true;
        Resources.Spawn("Engine/Scenes/GameMode/CanvasGameMode");
    }
}
