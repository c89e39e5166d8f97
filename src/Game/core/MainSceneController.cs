using System.Collections;
using Engine;

namespace Game;

/// <summary>The main-menu scene's controller: shows the menu after its delay and ends online play.</summary>
public class MainSceneController : Component
{
    /// <summary>The main menu has been shown once in this process.</summary>
    public static bool _LoadOnce;

    protected override void Start()
    {
        RoadServices.FreeCursor();
        CanvasControll._showCursorAlways = true;
        StartRoutine(ShowMenu());
        Resources.Spawn("UI/CanvasFxBlackWhite");
        if (WebManager.instance) WebManager.instance!.Shutdown();
    }

    private IEnumerator ShowMenu()
    {
        yield return new WaitForSeconds(_LoadOnce ? SceneRoad.MenuLaterShow : SceneRoad.MenuFirstShow);
        Resources.Spawn("Engine/Scenes/Main/CanvasMainScene");
        _LoadOnce = true;
    }
}
