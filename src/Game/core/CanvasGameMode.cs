/*
 * Lets the player pick a mode and start the game with it. Each choice goes through Select, which
 * sets the shared Kivamet._GameMode, the description and the check mark together. Start picks the
 * normal mode, so _Play has one even if nothing was clicked.
 */
using Engine;

namespace Game;

/// <summary>The mode window: four modes with their descriptions; play goes to the intro.</summary>
public class CanvasGameMode : Component
{
    public GameObject? _checkImg;
    public Transform? checkGhost, checkEasy, checkNormal, checkHard;
    public Text? _DesckMode;

    /// <summary>
    /// Replaces any mode set earlier, and makes no click since the player pressed nothing.
    /// </summary>
    protected override void Start() => Select(GameModeStates._Norm, SetupMain._IdTranslateDescNorm, checkNormal, click: false);

    public void _selectGhost(GameObject? _button) => Select(GameModeStates._Ghost, SetupMain._IdTranslateDescGhost, checkGhost, true);
    public void _selectEasy(GameObject? _button) => Select(GameModeStates._Easy, SetupMain._IdTranslateDescEasy, checkEasy, true);
    public void _selectNorm(GameObject? _button) => Select(GameModeStates._Norm, SetupMain._IdTranslateDescNorm, checkNormal, true);
    public void _selectHard(GameObject? _button) => Select(GameModeStates._Hard, SetupMain._IdTranslateDescHard, checkHard, true);

    /// <summary>
    /// Missing text or mark objects are skipped, but the mode is still set.
    /// </summary>
    private void Select(string mode, int descId, Transform? mark, bool click)
    {
        Kivamet._GameMode = mode;
        if (_DesckMode) _DesckMode!.Value = RoadServices.GameText(descId);
        if (_checkImg && mark) _checkImg!.Transform.Position = mark!.Position;
        if (click) RoadServices.Click(Transform.Position);
    }

    /// <summary>
    /// The mode is not passed along here; it stays in Kivamet._GameMode.
    /// </summary>
    public void _Play()
    {
        SceneRoad.ChangeScene(SetupMain._StartSceneGameMode, SceneRoad.ModeToPromo);
        RoadServices.Click(Transform.Position);
    }
}
