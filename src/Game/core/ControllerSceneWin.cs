using System.Collections;
using Engine;

namespace Game;

/// <summary>The "Win" scene's controller: shows the result window; holds the money won.</summary>
public class ControllerSceneWin : Component
{
    /// <summary>The money won in the last finished game.</summary>
    public static int _moneyWin;

    protected override void Start() => StartRoutine(_loadCanvas());

    protected override void Update() => RoadServices.FreeCursor();

    private IEnumerator _loadCanvas()
    {
        yield return new WaitForSeconds(2f);
        Resources.Spawn("Engine/Scenes/Win/CanvasWinScene");
        Resources.Spawn(CanvasRate.PathTemplate);
    }
}
