using System.Collections;
using Engine;

namespace Game;

/// <summary>The "GameOver" scene's controller: saves, then shows the game-over window.</summary>
public class ControllerGameOver : Component
{
    protected override void Start() => StartRoutine(ShowCanvas());

    private IEnumerator ShowCanvas()
    {
        yield return new WaitForSeconds(1f);
        RoadServices.Save();
        yield return new WaitForSeconds(1f);
        Resources.Spawn("Engine/Scenes/GameOver/CanvasGameOver");
    }
}

/// <summary>The game-over window: one of five closing lines and the way back to the menu.</summary>
public class ControllerSceneGameOver : Component
{
    public Text? _Text;

    /// <summary>The first of the five closing lines in the framework's texts.</summary>
    public const int FirstLineId = 124;

    protected override void Start()
    {
        if (_Text) _Text!.Value = RoadServices.FrameworkText(FirstLineId + Rand.RangeInclusive(0, 4));
    }

    protected override void Update() => RoadServices.FreeCursor();

    public void _ExitScene()
    {
        RoadServices.Click(Transform.Position);
        SceneRoad.ChangeScene("Main", SceneRoad.GameOverToMain);
    }
}
