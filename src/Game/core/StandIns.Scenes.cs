using System.Collections;
using Engine;

namespace Game;

// The intro is built by the world subsystem; until then this keeps the road walkable and says
// on screen what it stands for.

/// <summary>The intro's stand-in: a caption, a skip button, and the change to the level when it ends.</summary>
public class PromoStandIn : Component
{
    /// <summary>How long the stand-in intro runs before it ends by itself.</summary>
    public float _Length = 5f;
    private bool _ended;

    protected override void Start()
    {
        var canvas = RoadUi.Canvas("CanvasPromo", 10);
        RoadUi.Stretch(canvas.Transform, "Backdrop", new Color(0.02f, 0.02f, 0.03f, 1f));
        RoadUi.Label(canvas.Transform, "Caption", "Intro: the story scenes come here in a later version.", 30, 0, 40, 1100, 80);
        RoadUi.Pin(RoadUi.Translated(RoadUi.Button(canvas.Transform, "ButtonSkip", "", 520, -300, 200, 60, Skip), 117), 1, 0);
        StartRoutine(RunIntro());
    }

    private IEnumerator RunIntro()
    {
        yield return new WaitForSeconds(_Length);
        Skip();
    }

    /// <summary>Ends the intro (its own end or the skip button).</summary>
    public void Skip()
    {
        if (_ended) return;
        _ended = true;
        SceneRoad.ChangeScene("Game", SceneRoad.PromoToGame);
    }
}

/// <summary>
/// The level's result window (stand-in): frees the cursor, grants the money gained in the level
/// (at least 1), saves, shows the play time and a closing line, and leads back to the menu.
/// </summary>
public class CanvasWinScene : Component
{
    public Text? _TextTime;
    public Text? _TextMoney;
    public Text? _TextWin;
    /// <summary>The double-coins offer; hidden once its offer window is open.</summary>
    public GameObject? _ButtonDouble;

    /// <summary>The first of the five winning lines in the framework's texts.</summary>
    public const int FirstLineId = 129;

    protected override void Start()
    {
        RoadServices.FreeCursor();
        int gained = Math.Max(1, MoneyManager._GetMoney() - LoadGame._StartMoney);
        ControllerSceneWin._moneyWin = gained;
        MoneyManager._AddMoney(gained);
        EventManager.TriggerEvent("changeMoney", null);
        RoadServices.Save();
        if (_TextTime) _TextTime!.Value = FFunc.__TimeFormatter(LoadGame._TimeGame, false);
        if (_TextMoney) _TextMoney!.Value = "+" + gained.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_TextWin) _TextWin!.Value = RoadServices.FrameworkText(FirstLineId + Rand.RangeInclusive(0, 4));
        StartRoutine(InterstitialLater());
    }

    private IEnumerator InterstitialLater()
    {
        yield return new WaitForSeconds(2f);
        RoadServices.ShowInterstitial();
    }

    /// <summary>Offers twice the winnings for watching a rewarded ad.</summary>
    public void _DoubleMoney()
    {
        ADSKivamet.OfferReward(5, RoadServices.FrameworkText(106), null);
        if (_ButtonDouble) _ButtonDouble!.SetActive(false);
        RoadServices.Click(Transform.Position);
    }

    /// <summary>The result screen's button: back to the main menu.</summary>
    public void _MainMenu()
    {
        RoadServices.Click(Transform.Position);
        SceneRoad.ChangeScene("Main", SceneRoad.WinToMain);
    }
}
