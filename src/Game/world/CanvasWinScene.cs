using System.Collections;
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The win window: pays the money won in the level once more, raises the level, saves, shows the
/// money, the time played and a victory line, then (after the interstitial) the OK back to "Main".
/// </summary>
public class CanvasWinScene : Component
{
    public const int FirstLineId = 129;
    public const int DoubleCoinsReward = 5;
    public const int TextDoubleCoins = 106;
    public const string PathOffer = "UI/CanvasReward";

    public Text? _CoinsValue;
    public Text? _TimeGameValue;
    public Text? _Text;
    public GameObject? _Button;
    public GameObject? _Buttonx2;
    /// <summary>The double-coins offer this screen opened, or none.</summary>
    public GameObject? _messageReward;

    protected override void Start()
    {
        RoadServices.FreeCursor();
        CanvasControll._showCursorAlways = true;
        StartRoutine(_ShowUI());
        if (Kivamet._changeLevelUp) Kivamet._LevelPlayer += 1;
        int won = MoneyManager._GetMoney() - LoadGame._StartMoney;
        if (won < 2) won = 1;
        ControllerSceneWin._moneyWin = won;
        MoneyManager._AddMoney(won);
        RoadServices.Save();
        if (_CoinsValue) _CoinsValue!.Value = "+" + won.ToString(CultureInfo.InvariantCulture);
        if (_TimeGameValue) _TimeGameValue!.Value = FFunc.__TimeFormatter(LoadGame._TimeGame, false);
        if (_Button) _Button!.SetActive(false);
        if (_Buttonx2) _Buttonx2!.SetActive(false);
        if (_Text) _Text!.Value = RoadServices.FrameworkText(FirstLineId + Rand.RangeInclusive(0, 4));
    }

    private IEnumerator _ShowUI()
    {
        yield return new WaitForSeconds(2f);
        RoadServices.ShowInterstitial();
        yield return new WaitForSeconds(2f);
        if (_Button) _Button!.SetActive(true);
    }

    public void _ClickOk() => _LoadScene("Main");

    public void _LoadScene(string _name)
    {
        RoadServices.Click(Transform.Position);
        SceneRoad.ChangeScene(_name, SceneRoad.WinToMain);
    }

    public void _x2Coins()
    {
        LevelHooks.SetPendingReward(DoubleCoinsReward, RoadServices.FrameworkText(TextDoubleCoins));
        if (_messageReward) return;
        _messageReward = Resources.Spawn(PathOffer);
        if (_Buttonx2) _Buttonx2!.SetActive(false);
    }
}
