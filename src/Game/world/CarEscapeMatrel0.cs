/*
 * Ends the game in a win from the driver's place. The action opens a timed hold, and its handler
 * checks player state, battery and key in that order, stopping at the first that fails.
 */
using Engine;

namespace Game;

/// <summary>The driver's place: with the battery fitted and the car key in the backpack a 1 s hold wins.</summary>
public class CarEscapeMatrel0 : interactableObject
{
    public const float HoldSeconds = 1f;
    public const int BatterySlotId = 25;
    public const string CarKey = "key_car0";
    public const int TextCarKeysNeeded = 8;
    public const string PathPromoWin = "__Matrel/PromoWin/Game/PromoWinCar0";

    public override void _Action() => CanvasActionWithTimer.Open(this, HoldSeconds);

    public override void _ActionWithTimer()
    {
        if (Kivamet._StatePlayer != "normal") return;
        var slotObject = ObjectId.GetObjectById(BatterySlotId);
        var slot = slotObject ? slotObject!.GetComponent<BatteryMatrel0>() : null;
        // A missing object, a missing component and state 0 all count as no battery.
        if (!slot || slot!._State == 0)
        {
            BatteryMatrel0.BatteryRequired();
            return;
        }
        if (BackPackService._GetItemCount(CarKey) <= 0)
        {
            Kivamet._Message(RoadServices.GameText(TextCarKeysNeeded), 4f, "");
            return;
        }
        // Once this is set, a further finished hold stops at the state check above.
        Kivamet._StatePlayer = "win";
        Resources.Spawn(PathPromoWin);
    }
}
