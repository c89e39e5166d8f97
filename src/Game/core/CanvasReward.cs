using Engine;

namespace Game;

/// <summary>The reward offer: watch a video to get the reward the opener chose.</summary>
public class CanvasReward : ModalWindow
{
    public const string PathTemplate = "UI/CanvasReward";

    public static CanvasReward? instance;

    public Text? _Description;
    /// <summary>Removed once the ad is shown (the chest, the hunger or thirst window); may be none.</summary>
    public GameObject? _Offering;

    protected override bool UnpausesOnClose => false;
    protected override bool UnpausesOnDestroy => true;

    protected override void SetInstance() => instance = this;

    protected override void ClearInstance()
    {
        if (instance == this) instance = null;
    }

    protected override void OnOpened()
    {
        if (_Description) _Description!.Value = RoadServices.FrameworkText(27) + " " + ADSKivamet.RewardDesc;
    }

    public void _ShowAD()
    {
        bool shown = ADSKivamet.instance && ADSKivamet.instance!._ShowReward();
        // the offer stays where no ad could be shown, so nothing is lost for nothing
        if (shown && _Offering)
        {
            _Offering!.SetActive(false);
            Destroy(_Offering);
        }
        RoadServices.Click(Transform.Position);
    }

    protected override void OnWindowDestroyed()
    {
        if (Kivamet._Device != "mobile") RoadServices.LockCursor();
    }

    internal static void _ResetStatics() => instance = null;
}
