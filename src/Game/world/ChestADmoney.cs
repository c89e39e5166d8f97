using Engine;

namespace Game;

/// <summary>A chest that offers money for watching an advertisement when the player walks in.</summary>
public class ChestADmoney : Component
{
    public const int Reward = 1;
    private GameObject? _messageReward;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(CharacterTags.Player)) return;
        string desc = "+1490 " + KivametTranslateConts.Get(24);
        ADSKivamet.RewardNumber = Reward;
        ADSKivamet.RewardDesc = desc;
        // the window removes the chest once the ad is shown
        if (!_messageReward) _messageReward = ADSKivamet.OfferReward(Reward, desc, GameObject);
        var p = Kivamet._FPSController;
        if (p) p!._ResetControllMove();
    }
}

