/*
 * Drives the main menu, the language list and the game mode choice. Buttons call the public
 * handlers, which spawn a window, open a link or leave through SceneRoad.ChangeScene. What must
 * outlive a scene change is put in statics before the change is requested: language and mode in
 * Kivamet, consent in Policy. The windows therefore pass nothing to the next scene directly.
 */
using Engine;

namespace Game;

/// <summary>The main menu window of the "Main" scene.</summary>
public class CanvasMainScene : Component
{
    public Text? TextVersion;

    private GameObject? _languages;
    private GameObject? _OnlineSetup;
    private GameObject? _Achivement;

    protected override void Start()
    {
        if (TextVersion) TextVersion!.Value = OwnTexts.Format("MenuVersion", Application.Version);
    }

    /// <summary>
    /// Repeated every frame and not just at start, so a cursor lock set elsewhere while the menu is
    /// up does not last.
    /// </summary>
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
        // Spawns only when the field holds no live window, so repeated presses do not stack
        // copies; the click sounds either way.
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
        // Consent is held twice, in this static and in the store. Both become -1 before the scene
        // change is requested, so neither keeps the earlier answer when the Policy scene starts.
        Policy._Policy = -1;
        RoadServices.SetInt("_Policy", -1);
        SceneRoad.ChangeScene("Policy", SceneRoad.MenuChange);
        Click();
    }

    /// <summary>
    /// No save call is needed here: Kivamet's start-up subscribes SaveOnQuit to
    /// Application.Quitting.
    /// </summary>
    public void _Exit() => Application.Quit();
}

/// <summary>A menu button with no function: hidden from the first frame.</summary>
/// <summary>A button that opens a configured page: hidden while its link setting holds no page that could open.</summary>
public class LinkButton : Component
{
    /// <summary>Which link: "video", "news", "community" or "policy".</summary>
    public string _Link = "";

    /// <summary>
    /// The match is exact and case-sensitive: "video" gives _linkYotube, while "Video" falls to the
    /// last arm.
    /// </summary>
    public static string Of(string link) => link switch
    {
        "video" => SetupMain._linkYotube,
        "news" => SetupMain._linkTelegram,
        "community" => SetupMain._linkDiscrod,
        "policy" => SetupMain._linkPolicy,
        _ => "",
    };

    protected override void Start()
    {
        // Tested once, at start; a link setting changed later neither hides nor shows this button.
        if (!Application.IsOpenableUrl(Of(_Link))) GameObject.SetActive(false);
    }
}

public class ButtonOurGames : Component
{
    /// <summary>
    /// Hides its object unconditionally, unlike LinkButton, which tests its link first.
    /// </summary>
    protected override void Start() => GameObject.SetActive(false);
    public void _Click() { }
}

/// <summary>The languages window: a choice reloads the texts and the menu; the choice is not saved.</summary>
public class CanvasLanguages : Component
{
    public GameObject? button_Russian, button_English, button_Turkish, button_Spanish, button_Portuguese,
        button_Arabic, button_German, button_Japanese, button_Korean, button_French, button_Chinese,
        button_Italian, button_Indonesian, button_Polish, button_Hindi;

    /// <summary>The languages in the order of the window's buttons.</summary>
    public static readonly string[] Languages =
    {
        "Russian", "English", "Turkish", "Spanish", "Portuguese", "Arabic", "German", "Japanese",
        "Korean", "French", "Chinese", "Italian", "Indonesian", "Polish", "Hindi",
    };

    protected override void Start() => RoadServices.DestroyBanner();

    public void _Russian() => Choose("Russian");
    public void _English() => Choose("English");
    public void _Turkish() => Choose("Turkish");
    public void _Spanish() => Choose("Spanish");
    public void _Portuguese() => Choose("Portuguese");
    public void _Arabic() => Choose("Arabic");
    public void _German() => Choose("German");
    public void _Japanese() => Choose("Japanese");
    public void _Korean() => Choose("Korean");
    public void _French() => Choose("French");
    public void _Chinese() => Choose("Chinese");
    public void _Italian() => Choose("Italian");
    public void _Indonesian() => Choose("Indonesian");
    public void _Polish() => Choose("Polish");
    public void _Hindi() => Choose("Hindi");

    /// <summary>
    /// Stores the language first, then clears both initialization flags so that the texts count as
    /// not loaded, and last reloads the menu through _Close. Without the cleared flags, texts
    /// already loaded for the old language would still pass as current.
    /// </summary>
    private void Choose(string language)
    {
        Kivamet._Language = language;
        KivametTranslateConts.initialization = false;
        Translate.initialization = false;
        _Close();
    }

    /// <summary>
    /// Reloads the Main scene even when no language was chosen; _Back only removes this window.
    /// </summary>
    public void _Close()
    {
        SceneRoad.ChangeScene("Main", SceneRoad.LanguageReload);
        RoadServices.Click(Transform.Position);
    }

    public void _Back()
    {
        // Hidden first, so the window disappears at once even if its destruction is deferred.
        GameObject.SetActive(false);
        Destroy(GameObject);
        RoadServices.Click(Transform.Position);
    }
}

/// <summary>The mode-choice scene's controller: frees the cursor and opens the mode window.</summary>
public class GameModeKivamet : Component
{
    protected override void Start()
    {
        RoadServices.FreeCursor();
        // This static is not cleared here, so it stays true after the scene ends until other code
        // changes it.
        CanvasControll._showCursorAlways = true;
        Resources.Spawn("Engine/Scenes/GameMode/CanvasGameMode");
    }
}

/// <summary>The mode window: four modes with their descriptions; play goes to the intro.</summary>
public class CanvasGameMode : Component
{
    public GameObject? _checkImg;
    public Transform? checkGhost, checkEasy, checkNormal, checkHard;
    public Text? _DesckMode;

    /// <summary>
    /// Preselects the normal mode on each opening, replacing a mode picked on an earlier visit; no
    /// click, since nobody pressed a button.
    /// </summary>
    protected override void Start() => Select(GameModeStates._Norm, SetupMain._IdTranslateDescNorm, checkNormal, click: false);

    /// <summary>
    /// The button argument is ignored in all four handlers; the mark's position comes from the
    /// check fields.
    /// </summary>
    public void _selectGhost(GameObject? _button) => Select(GameModeStates._Ghost, SetupMain._IdTranslateDescGhost, checkGhost, true);
    public void _selectEasy(GameObject? _button) => Select(GameModeStates._Easy, SetupMain._IdTranslateDescEasy, checkEasy, true);
    public void _selectNorm(GameObject? _button) => Select(GameModeStates._Norm, SetupMain._IdTranslateDescNorm, checkNormal, true);
    public void _selectHard(GameObject? _button) => Select(GameModeStates._Hard, SetupMain._IdTranslateDescHard, checkHard, true);

    /// <summary>
    /// The mode takes effect on selection, not on play. Description and mark are optional: if one
    /// is unassigned, only that part of the display is skipped and the mode is still set.
    /// </summary>
    private void Select(string mode, int descId, Transform? mark, bool click)
    {
        Kivamet._GameMode = mode;
        if (_DesckMode) _DesckMode!.Value = RoadServices.GameText(descId);
        if (_checkImg && mark) _checkImg!.Transform.Position = mark!.Position;
        if (click) RoadServices.Click(Transform.Position);
    }

    public void _Play()
    {
        // Select has already stored the mode in Kivamet._GameMode, at the latest from Start, so
        // play only has to change the scene.
        SceneRoad.ChangeScene(SetupMain._StartSceneGameMode, SceneRoad.ModeToPromo);
        RoadServices.Click(Transform.Position);
    }
}
