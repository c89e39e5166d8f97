/*
 * Pays out the reward whose number stands in ADSKivamet.RewardNumber. _GetReward applies the
 * matching case and opens the reward window, then sets the number back to -1 and saves. The static
 * instance is the component that started last. GiftKivametCustom keeps the same shape with its own
 * number, but only resets and saves.
 */
using System.Globalization;
using Engine;

namespace Game;

/// <summary>Grants the reward the offering screen chose.</summary>
public class GiftKivamet : Component
{
    public static GiftKivamet? instance;

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        // Only the current holder clears the field, so an older component destroyed after a newer
        // one has started leaves the newer one in place.
        if (instance == this) instance = null;
    }

    public void _GetReward()
    {
        switch (ADSKivamet.RewardNumber)
        {
            case 1:
                MoneyManager._AddMoney(1490);
                Kivamet._MessageGiftReward("+1490 " + RoadServices.FrameworkText(24), SpriteTemplates.Coins);
                EventManager.TriggerEvent("changeMoney", null);
                break;
            case 2:
                Kivamet._MessageGiftReward(RoadServices.FrameworkText(202), "");
                GameServices.MarkHelpfulItems?.Invoke();
                break;
            case 3:
                Kivamet._MessageGiftReward(RoadServices.FrameworkText(76), SpriteTemplates.Water);
                // Set rather than added to, so the level before the reward does not matter.
                Kivamet._Water = 100;
                EventManager.TriggerEvent("changeWater", null);
                break;
            case 4:
                Kivamet._MessageGiftReward(RoadServices.FrameworkText(79), SpriteTemplates.Food);
                Kivamet._Food = 100;
                EventManager.TriggerEvent("changeFood", null);
                break;
            case 5:
                // Pays twice the win: with _moneyWin at 300, 600 is added and the window reads
                // "+600".
                int amount = 2 * ControllerSceneWin._moneyWin;
                MoneyManager._AddMoney(amount);
                Kivamet._MessageGiftReward("+" + amount.ToString(CultureInfo.InvariantCulture), SpriteTemplates.Coins);
                EventManager.TriggerEvent("changeMoney", null);
                break;
        }
        // Reset before the save; a second call then matches no case and grants nothing, though it
        // still saves.
        ADSKivamet.RewardNumber = -1;
        RoadServices.Save();
    }

    internal static void _ResetStatics() => instance = null;
}

/// <summary>The game-specific reward hook; this game has none.</summary>
public class GiftKivametCustom : Component
{
    public static GiftKivametCustom? instance;

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void _GetReward()
    {
        ADSKivamet.RewardNumberCustom = -1;
        RoadServices.Save();
    }

    internal static void _ResetStatics() => instance = null;
}
