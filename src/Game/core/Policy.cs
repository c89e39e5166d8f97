using Engine;

namespace Game;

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
