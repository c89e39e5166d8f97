/*
 * Runs the main menu: its button handlers start the game, open child windows, open links, withdraw
 * consent or quit. Child windows are spawned on demand and remembered in fields, while the scene
 * handlers hand over to SceneRoad with a named transition. The cursor is freed again on every
 * frame while the menu is active.
 */
using Engine;

namespace Game;

/// <summary>The main menu window of the "Main" scene.</summary>
public class CanvasMainScene : Component
{
    public Text? TextVersion;

    /// <summary>
    /// Keeps the spawned window so that a second press does not stack another; after that window is
    /// destroyed the test fails and the next press spawns a new one.
    /// </summary>
    private GameObject? _languages;
    private GameObject? _OnlineSetup;
    private GameObject? _Achivement;

    protected override void Start()
    {
        if (TextVersion) TextVersion!.Value = OwnTexts.Format("MenuVersion", Application.Version);
    }

    protected override void Update() => RoadServices.FreeCursor();

    private void Click() => RoadServices.Click(Transform.Position);

    public void _Play()
    {
        RoadServices.ShowInterstitial();
        SceneRoad.ChangeScene(SetupMain._StartSceneMain, SceneRoad.MenuChange);
        Click();
    }

    public void _PlayOnline()
    {
        if (!_OnlineSetup) _OnlineSetup = Resources.Spawn("Engine/Online/OnlineManager");
        Click();
    }

    public void _Achivements()
    {
        if (!_Achivement) _Achivement = Resources.Spawn("Engine/UI/CanvasAchivements");
        Click();
    }

    public void _LanguagesVoid()
    {
        if (!_languages) _languages = Resources.Spawn("UI/CanvasLanguages");
        Click();
    }

    public void _Youtube() { RoadServices.OpenLink(SetupMain._linkYotube); Click(); }
    public void _Telegram() { RoadServices.OpenLink(SetupMain._linkTelegram); Click(); }
    public void _Disqord() { RoadServices.OpenLink(SetupMain._linkDiscrod); Click(); }
    public void _VK() => Click();
    public void _Instagram() => Click();
    public void _TelegramYandex() { }

    /// <summary>Withdraws the privacy consent and goes back to the consent screen.</summary>
    public void _Policy()
    {
        // The static and the stored value are both set before the scene change, so they agree when
        // the consent screen loads.
        Policy._Policy = -1;
        RoadServices.SetInt("_Policy", -1);
        SceneRoad.ChangeScene("Policy", SceneRoad.MenuChange);
        Click();
    }

    public void _Exit() => Application.Quit();
}
