using System.Collections;
using Engine;

namespace Game;

public partial class Kivamet
{
    /// <summary>Makes the full-screen loading overlay; the scene load that follows removes it.</summary>
    public static GameObject _CreateLoading() => SceneRoad.CreateLoadingOverlay();
}

/// <summary>The timed scene changes of the road: overlay, fixed wait, single load.</summary>
public static class SceneRoad
{
    public const float PolicyToMain = 1.36f;
    public const float MenuFirstShow = 5f;
    public const float MenuLaterShow = 0.6f;
    public const float MenuChange = 1.46f;
    public const float LanguageReload = 1f;
    public const float ModeToPromo = 2f;
    public const float PromoToGame = 1.46f;
    public const float SettingsToMain = 2f;
    public const float GameOverToMain = 2f;
    public const float WinToMain = 2f;
    public const float EnterRoomWait = 0.143f;

    /// <summary>
    /// Starts a change to a scene: the overlay at once, the load after the wait. The wait runs on the
    /// overlay itself, so closing or destroying whatever started it cannot lose the load.
    /// </summary>
    public static GameObject ChangeScene(string sceneName, float wait)
    {
        var overlay = Kivamet._CreateLoading();
        var change = overlay.AddComponent<SceneChange>();
        change.Begin(sceneName, wait);
        return overlay;
    }

    internal static GameObject CreateLoadingOverlay()
    {
        var go = new GameObject("LoadingCanvas");
        UiKit.MakeOverlayCanvas(go, 99);
        UiKit.FullScreenImage(go, new Color(0, 0, 0, 1));
        var child = new GameObject("LoadingImage");
        child.Transform.SetParent(go.Transform, false);
        UiKit.CentredImage(child, SpriteTemplates.Loading, new Color(1, 1, 1, 1), 100, 100);
        return go;
    }

    /// <summary>The routine form of a change, for owners that run it themselves.</summary>
    public static IEnumerator LoadAfter(string sceneName, float wait)
    {
        yield return new WaitForSeconds(wait);
        SceneManager.LoadScene(sceneName, LoadSceneMode.Single);
    }
}

/// <summary>Carries a started scene change on the loading overlay; it cannot be cancelled.</summary>
public sealed class SceneChange : Component
{
    public string SceneName { get; private set; } = "";
    public float Wait { get; private set; }

    internal void Begin(string sceneName, float wait)
    {
        SceneName = sceneName;
        Wait = wait;
        StartRoutine(SceneRoad.LoadAfter(sceneName, wait));
    }
}

/// <summary>The consent screen: asked until agreed, then passed at once on every later start.</summary>
public class Policy : Component
{
    /// <summary>-1 not given, 0 agreed; mirrored in the store under "_Policy".</summary>
    public static int _Policy;

    // the statics' defaults are written once, in the reset below
    static Policy() => _ResetStatics();

    internal static void _ResetStatics() => _Policy = -1;

    public Text? _Desc;
    public Text? _Link;
    public GameObject? _PanelAndroid;
    public GameObject? _PanelWebGL;
    public GameObject? _ButtonWebGLPlay;


    protected override void Start()
    {
        if (_PanelAndroid) _PanelAndroid!.SetActive(false);
        if (_PanelWebGL) _PanelWebGL!.SetActive(false);
        if (_ButtonWebGLPlay) _ButtonWebGLPlay!.SetActive(false);
        RoadServices.KeepScreenAwake();
        if (_PanelAndroid) _PanelAndroid!.SetActive(true);
        _Policy = RoadServices.GetInt("_Policy", -1);
        if (_Policy != -1) StartChange();
        if (_Desc) _Desc!.Value = OwnTexts.Get("PolicyDesc");
        if (_Link) _Link!.Value = OwnTexts.Get("MenuPrivacy");
    }

    /// <summary>The agree button: stores consent and goes to the main menu.</summary>
    public void _ClickYes()
    {
        _Policy = 0;
        RoadServices.SetInt("_Policy", 0);
        StartChange();
    }

    /// <summary>The policy link: opens the privacy page in the system browser (http and https only).</summary>
    public void _LinkToWeb() => RoadServices.OpenLink(SetupMain._linkPolicy);

    private static void StartChange() => SceneRoad.ChangeScene("Main", SceneRoad.PolicyToMain);
}

/// <summary>The consent scene's controller: the fade-in and the consent canvas.</summary>
public class PolicyController : Component
{
    protected override void Start()
    {
        Resources.Spawn("UI/CanvasFxBlackWhite");
        Resources.Spawn("Engine/Scenes/Policy/CanvasPolicy");
    }
}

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

/// <summary>A trigger zone that loads a scene when the player walks in, once.</summary>
public class EnterRoom : Component
{
    public string _SceneName = "";
    public int _State;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_State != 0 || other.GameObject.Tag != "Player") return;
        _State = 1;
        SceneRoad.ChangeScene(_SceneName, SceneRoad.EnterRoomWait);
    }
}

/// <summary>A scene change on a timer: wait, overlay, wait, load.</summary>
public class LoadSceneTimer : Component
{
    public float _TimeBefore;
    public float _TimeAfter;
    public string _NameScene = "";

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return new WaitForSeconds(_TimeBefore);
        Kivamet._CreateLoading();
        yield return new WaitForSeconds(_TimeAfter);
        SceneManager.LoadScene(_NameScene, LoadSceneMode.Single);
    }
}

/// <summary>Shows an object once its start time has run out (and again every later frame).</summary>
public class ActivateObject : Component
{
    public float _timeStart;
    public GameObject? _object;

    protected override void Update()
    {
        _timeStart -= Time.DeltaTime;
        if (_timeStart <= 0 && _object) _object!.SetActive(true);
    }
}
