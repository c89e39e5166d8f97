/*
 * Lets the player call one of their cars to a phone box. The box spawns the window and hands
 * itself over, so that the window later finds pointSpawnCar. On opening, ListRoutine requests the
 * cars through WebManager until PlayerCars.isGet is true, then BuildList makes the rows. A row
 * click stores its name in SelectCar, and _UseSelectCar replaces the cars in the scene with the
 * chosen one.
 */
using Protocol;
using System.Collections;
using Engine;

namespace Game;

/// <summary>The phone box: a tap opens the window that lists the player's cars.</summary>
public class СallerPhoneBox : interactableObject
{
    public const string PathWindow = "Engine/UI/CanvasPhoneBox";

    /// <summary>Where a chosen car is placed.</summary>
    public GameObject? pointSpawnCar;

    public override void _Action()
    {
        // Any window already open blocks this one, so repeated taps don't stack phone box windows.
        if (Kivamet._openedWindows.Count > 0) return;
        var go = Resources.Spawn(PathWindow);
        var w = go ? go!.GetComponent<CanvasPhoneBox>() : null;
        if (w) w!._СallerPhoneBox = this;
    }
}

/// <summary>The phone box window: asks the server for the owned cars every 3 s until they arrive, then lists them.</summary>
public class CanvasPhoneBox : ModalWindow
{
    public const float AskEvery = 3f;

    public static CanvasPhoneBox? instance;
    public GameObject? DefaultCanvasPhoneBoxItemCar;
    public Transform? CarsContent;
    public GameObject? SelectCarButton;
    public GameObject? checkCar;
    public GameObject? WaitPanelCar;
    public string SelectCar = "";
    public СallerPhoneBox? _СallerPhoneBox;

    protected override bool ReleasesInput => false;
    protected override bool SavesOnClose => true;
    protected override bool UnpausesOnDestroy => true;

    protected override void SetInstance() => instance = this;

    protected override void ClearInstance()
    {
        if (instance == this) instance = null;
    }

    protected override void OnOpened()
    {
        if (SelectCarButton) SelectCarButton!.SetActive(false);
        if (DefaultCanvasPhoneBoxItemCar) DefaultCanvasPhoneBoxItemCar!.SetActive(false);
        if (checkCar) checkCar!.SetActive(false);
        // Clearing the flag makes the window wait for a new reply instead of listing cars from an
        // earlier one. It must come before the routine starts.
        PlayerCars.isGet = false;
        StartRoutine(ListRoutine(0f));
    }

    /// <summary>
    /// The flag is checked after each wait and before each request. The first pass runs one frame
    /// after opening and asks at once; a reply that comes 0.2 s later is listed at the next check,
    /// 3 s after the request.
    /// </summary>
    private IEnumerator ListRoutine(float wait)
    {
        while (true)
        {
            if (wait > 0f) yield return new WaitForSeconds(wait);
            else yield return null;
            if (PlayerCars.isGet)
            {
                BuildList();
                yield break;
            }
            // With no WebManager nothing is sent, but the loop goes on and tries again after the
            // next wait.
            if (WebManager.instance) WebManager.instance!._SendData(PlayerCars.Request(WebManager.playerIdGlobal));
            wait = AskEvery;
        }
    }

    private void BuildList()
    {
        if (PlayerCars.Cars != null && DefaultCanvasPhoneBoxItemCar)
        {
            foreach (var name in PlayerCars.Cars.Keys)
            {
                var row = Instantiate(DefaultCanvasPhoneBoxItemCar!, CarsContent ? CarsContent : DefaultCanvasPhoneBoxItemCar!.Transform.Parent, false);
                var item = row.GetComponent<CanvasPhoneBoxItemCar>();
                if (item)
                {
                    item!._CanvasPhoneBox = this;
                    item._CarName = name;
                    var path = SetupTransport.GetPath(name);
                    // A car without a known path or icon still gets its row, with the template's
                    // picture.
                    var sprite = path == "" ? null : FFunc.__LoadSprite(path + "_ico");
                    if (sprite != null && item._Ico) item._Ico!.Sprite = sprite;
                }
                row.SetActive(true);
            }
        }
        // Runs even when there is nothing to list, so the wait panel doesn't stay up.
        if (WaitPanelCar) WaitPanelCar!.SetActive(false);
    }

    public void _OnRowClicked(CanvasPhoneBoxItemCar row)
    {
        if (SelectCarButton) SelectCarButton!.SetActive(true);
        if (checkCar)
        {
            checkCar!.SetActive(true);
            // One marker serves all rows and is moved to the clicked one.
            checkCar.Transform.Position = row.Transform.Position;
        }
        SelectCar = row._CarName;
    }

    public void _UseSelectCar()
    {
        // the path first: an unknown name keeps the cars in the scene as they are
        var path = SetupTransport.GetPath(SelectCar);
        var template = path == "" ? null : Resources.Load(path);
        // When nothing can be loaded, the old cars stay and the window closes.
        if (template)
        {
            // The car being driven is spared, because the player object is its child during the
            // drive. This loop must run before Instantiate, or it would destroy the new car too.
            foreach (var car in FindObjectsOfType<CarController>(true))
                if (car && car != CarController.instance) Destroy(car.GameObject);
            // Without a spawn point the car appears at this window's own position and rotation.
            var at = _СallerPhoneBox && _СallerPhoneBox!.pointSpawnCar ? _СallerPhoneBox.pointSpawnCar!.Transform : Transform;
            Instantiate(template!, at.Position, at.Rotation);
        }
        _Close();
    }

    protected override void OnOpenFrame()
    {
        if (Input.GetKeyUp(KeyCode.Escape) || Input.GetKeyUp(KeyCode.Q)) _Close();
    }
}

/// <summary>A row of the phone box window: one owned car.</summary>
public class CanvasPhoneBoxItemCar : Component
{
    public Image? _Ico;
    public CanvasPhoneBox? _CanvasPhoneBox;
    public string _CarName = "";

    public void _Click(GameObject? row)
    {
        if (_CanvasPhoneBox) _CanvasPhoneBox!._OnRowClicked(this);
    }
}
