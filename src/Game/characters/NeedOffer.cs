/*
 * Runs a window that pauses the game and offers a rewarded ad for food or water. Start registers
 * the window and shows its buttons after a delay, and Update holds the pause while it is open.
 * Closing destroys the object, and OnDestroy then undoes the registration, the pause and the free
 * cursor. The subclasses supply the reward's number and text and keep their own static instance.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>A reward offer for food or water; a scene may hold one.</summary>
public abstract class NeedOffer : Component
{
    public GameObject? _ButtonClose;
    public GameObject? _ButtonAds;
    public GameObject? _messageReward;

    protected abstract int RewardNumber { get; }
    protected abstract int RewardTextId { get; }

    protected override void Start()
    {
        SetInstance(true);
        if (_ButtonClose) _ButtonClose!.SetActive(false);
        if (_ButtonAds) _ButtonAds!.SetActive(false);
        RoadServices.ReleasePlayerInput();
        StartRoutine(ShowButtons());
    }

    /// <summary>
    /// Both buttons stay hidden for the first 2 seconds, so the window can't be closed or accepted
    /// at once.
    /// </summary>
    private IEnumerator ShowButtons()
    {
        yield return new WaitForSeconds(2f);
        if (_ButtonClose) _ButtonClose!.SetActive(true);
        if (_ButtonAds) _ButtonAds!.SetActive(true);
    }

    protected override void Update()
    {
        RoadServices.FreeCursor();
        // Set again each frame, so the pause holds even if other code clears it while the window
        // is open.
        Kivamet._GamePause = true;
    }

    public void _showAds()
    {
        // a second press while its offer is up opens no second one
        if (_messageReward)
        {
            // ADSKivamet keeps the reward in statics, so they are set again to this window's
            // reward in case another offer has changed them.
            ADSKivamet.RewardNumber = RewardNumber;
            ADSKivamet.RewardDesc = KivametTranslateConts.Get(RewardTextId);
        }
        else _messageReward = ADSKivamet.OfferReward(RewardNumber, KivametTranslateConts.Get(RewardTextId), GameObject);
        RoadServices.Click(Transform.Position);
    }

    public void _Close()
    {
        GameObject.SetActive(false);
        Destroy(GameObject);
        RoadServices.Click(Transform.Position);
    }

    /// <summary>
    /// The clean-up sits here and not in _Close, so it also runs when the window is destroyed
    /// another way.
    /// </summary>
    protected override void OnDestroy()
    {
        SetInstance(false);
        Kivamet._GamePause = false;
        if (Kivamet._Device != "mobile") RoadServices.LockCursor();
    }

    protected abstract void SetInstance(bool on);
}

public class CanvasFoodWant : NeedOffer
{
    public const string PathTemplate = "UI/CanvasFoodWant";
    public static CanvasFoodWant? instance;
    protected override int RewardNumber => 4;
    protected override int RewardTextId => 79;
    /// <summary>
    /// Clears the field only if it still points to this window, so a late destroy can't wipe out a
    /// newer one.
    /// </summary>
    protected override void SetInstance(bool on) { if (on) instance = this; else if (instance == this) instance = null; }
}

public class CanvasWaterWant : NeedOffer
{
    public const string PathTemplate = "UI/CanvasWaterWant";
    public static CanvasWaterWant? instance;
    protected override int RewardNumber => 3;
    protected override int RewardTextId => 76;
    protected override void SetInstance(bool on) { if (on) instance = this; else if (instance == this) instance = null; }
}
