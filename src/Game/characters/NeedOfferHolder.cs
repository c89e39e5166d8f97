using Engine;

namespace Game;

/// <summary>
/// Where a scene holds a food or water offer: opens it once the player has control and that bar is
/// at 20 or less, once for each time the bar runs low, and never over another offer.
/// </summary>
public class NeedOfferHolder : Component
{
    /// <summary>"food" or "water".</summary>
    public string _Need = "food";
    private bool _offered;

    private bool IsWater => _Need == "water";

    protected override void Update()
    {
        int value = IsWater ? Kivamet._Water : Kivamet._Food;
        if (value > 20) { _offered = false; return; }
        if (_offered || !PlayerHasControl() || AnOfferIsUp()) return;
        _offered = true;
        Resources.Spawn(IsWater ? CanvasWaterWant.PathTemplate : CanvasFoodWant.PathTemplate);
    }

    private static bool PlayerHasControl() =>
        CanvasControll.instance && CanvasControll.instance!.GameObject.ActiveInHierarchy && !Kivamet._GamePause;

    // an offer spawned this frame has not started yet, so its instance is still unset
    private static bool AnOfferIsUp() => CanvasReward.instance || FindObjectOfType<NeedOffer>() != null;
}
