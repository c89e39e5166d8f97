/*
 * Runs the window shown after a lost life. Start fills the text and starts Open, which shows an
 * interstitial after two seconds and the OK button after four. Update holds the pause and the free
 * cursor until _CloseWindow restores the player.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>The life-lost window: an encouragement and the attempts left; OK after 4 s gives full health back.</summary>
public class CanvasLifeMinus : Component
{
    public GameObject? _ButtonOk;
    public Text? _Text;

    protected override void Start()
    {
        Resources.Spawn(LoadGame.PathFxBlackWhite);
        // Hidden until Open finishes, so the player cannot close the window before the
        // interstitial call.
        if (_ButtonOk) _ButtonOk!.SetActive(false);
        StartRoutine(Open());
        if (_Text)
            _Text!.Value = KivametTranslateConts.Get(Rand.RangeInclusive(118, 122)) + "\n" + KivametTranslateConts.Get(123) + " " + Kivamet._Lifes;
        EventManager.TriggerEvent("CanvasLifeMinus", null);
    }

    private IEnumerator Open()
    {
        yield return new WaitForSeconds(2f);
        RoadServices.ShowInterstitial();
        yield return new WaitForSeconds(2f);
        if (_ButtonOk) _ButtonOk!.SetActive(true);
    }

    protected override void Update()
    {
        RoadServices.FreeCursor();
        Kivamet._GamePause = true;
    }

    public void _CloseWindow()
    {
        Kivamet._GamePause = false;
        Kivamet._StatePlayer = StatePlayerConst._Norm;
        // Health is set before the event goes out, so listeners that read it get the full value.
        Kivamet._LifesFull = 100;
        EventManager.TriggerEvent("changeLifes", null);
        if (CanvasControll.instance) CanvasControll.instance!._Show();
        var at = Transform.Position;
        // Deactivated at once, since another Update would set the pause again.
        GameObject.SetActive(false);
        Destroy(GameObject);
        if (Kivamet._Device != "mobile")
        {
            // _hideCursor also clears the request to keep the cursor visible; a bare lock is
            // enough when there are no controls.
            if (CanvasControll.instance) CanvasControll.instance!._hideCursor();
            else RoadServices.LockCursor();
        }
        RoadServices.Click(at);
    }
}
