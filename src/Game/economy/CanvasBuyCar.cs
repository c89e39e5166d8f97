using System.Collections;
using System.Globalization;
using Engine;
using Protocol;

namespace Game;

/// <summary>
/// The car purchase window: a turning preview of the car, its price and the bank balance (asked for
/// every 3 s), and a buy button that asks the server to buy the car with bank money. The server keeps
/// the balance and the cars owned and decides; nothing of the player's changes here.
/// </summary>
public class CanvasBuyCar : ModalWindow
{
    public const string PathWindow = "Engine/UI/CanvasBuyCar";
    public const int PreviewSize = 512;
    public const float BalanceInterval = 3f;
    public const float CloseDelay = 0.2f;
    public const string PathCloseSound = "Sounds/Standart/clickObject";
    public const int LoadingText = 38;

    public static CanvasBuyCar? instance;

    public RawImage? _RawImage;
    public GameObject? _PointCar;
    public Camera? _CameraObject;
    public GameObject? _Car;
    public int _Price;
    public string _NameCar = "";
    public Text? _TextPrice;
    public Text? _TextBankBalance;

    private RenderTexture? _RenderTexture;
    // a purchase sent: the balance before it and the reply count at which the server's answer is in
    private int _buyingFrom = -1;
    private int _buyAnsweredAt;
    private int _repliesAtOpen;

    /// <summary>The preview texture this window made; none before it opens and after it is gone.</summary>
    public RenderTexture? PreviewTexture => _RenderTexture;

    protected override bool SavesOnClose => true;
    protected override bool UnpausesOnDestroy => true;
    protected override void SetInstance() => instance = this;
    protected override void ClearInstance() { if (instance == this) instance = null; }

    protected override void OnOpened()
    {
        _RenderTexture = CameraPreview.Attach(_CameraObject, _RawImage, PreviewSize, PreviewSize);
        Kivamet._GamePause = true;
        if (_Car && _PointCar)
        {
            // shapes only: the copy can be neither tapped nor driven
            var copy = PreviewModel.Copy(_Car!);
            copy.Transform.SetParent(_PointCar!.Transform, false);
            copy.Transform.LocalPosition = Vector3.Zero;
            copy.Transform.LocalRotation = Quaternion.Identity;
            _Car = copy;
        }
        if (_TextPrice) _TextPrice!.Value = RoadServices.FrameworkText(0) + ": " + _Price.ToString(CultureInfo.InvariantCulture);
        CanvasKeshBank.moneyInBank = 0;
        _repliesAtOpen = CanvasKeshBank.moneyReplies;
        StartRoutine(_GetBankBalans(0f));
    }

    public IEnumerator _GetBankBalans(float _TimerInterval)
    {
        yield return new WaitForSeconds(_TimerInterval);
        if (WebManager.instance) WebManager.instance!._SendData(BankMessages.BalanceRequest(WebManager.playerIdGlobal));
        StartRoutine(_GetBankBalans(BalanceInterval));
    }

    protected override void OnOpenFrame()
    {
        if (Input.GetKeyDown(KeyCode.E)) CloseAfter(CloseDelay);
        if (_TextBankBalance) _TextBankBalance!.Value = CanvasKeshBank.moneyInBank.ToString(CultureInfo.InvariantCulture);
        if (_buyingFrom >= 0 && CanvasKeshBank.moneyReplies >= _buyAnsweredAt) Answered();
    }

    private bool BalanceKnown => CanvasKeshBank.moneyReplies > _repliesAtOpen;

    /// <summary>The server's answer to the purchase: the balance went down by the price, or the car was refused.</summary>
    private void Answered()
    {
        int before = _buyingFrom;
        _buyingFrom = -1;
        int now = CanvasKeshBank.moneyInBank;
        if (now <= before - _Price) { _Close(); return; }
        Kivamet._Message(now < _Price ? RoadServices.FrameworkText(CanvasKeshBank.NoBankMoneyText) : OwnTexts.Get("BankCarOwned"), 3f, "");
    }

    /// <summary>
    /// The buy button. The server charges its own price once per car; without a live connection the
    /// request would be dropped unseen, so the window stays open with the connection notice instead.
    /// </summary>
    public void _BuyCar()
    {
        if (_buyingFrom >= 0 || !WebManager.checkPing(1, true)) return;
        if (!BalanceKnown || CanvasKeshBank.moneyInBank < _Price)
        {
            // the balance is asked for at once when the window opens: until it is in, "Loading"
            Kivamet._Message(RoadServices.FrameworkText(BalanceKnown ? CanvasKeshBank.NoBankMoneyText : LoadingText), 3f, "");
            return;
        }
        // the server answers the purchase with the balance; a balance request sent after it is answered
        // after that, so the second reply from now holds the outcome whatever was already on its way
        _buyingFrom = CanvasKeshBank.moneyInBank;
        _buyAnsweredAt = CanvasKeshBank.moneyReplies + 2;
        WebManager.instance!._SendData(BankMessages.BuyCarRequest(WebManager.playerIdGlobal, _NameCar, _Price));
        WebManager.instance!._SendData(BankMessages.BalanceRequest(WebManager.playerIdGlobal));
    }

    protected override void PlayCloseClick()
    {
        PlayerView.TryGetPlayerPosition(out var at);
        RoadServices.Sound(PathCloseSound, at);
    }

    // the preview's pixels do not go with the object
    protected override void OnWindowDestroyed() => CameraPreview.Release(_CameraObject, _RawImage, ref _RenderTexture);
}

/// <summary>A car stand: a tap opens the car purchase window for the stand's car while no window is open.</summary>
public class CarBuyInteractable : interactableObject
{
    public GameObject? _Car;
    public string _NameCar = "";
    public int _Price;

    public override void _Action()
    {
        if (Kivamet._openedWindows.Count > 0) return;
        var go = Resources.Spawn(CanvasBuyCar.PathWindow);
        var w = go ? go!.GetComponent<CanvasBuyCar>() : null;
        if (!w) return;
        // before the window's start makes the preview
        w!._Car = _Car;
        w._Price = _Price;
        w._NameCar = _NameCar;
    }
}
