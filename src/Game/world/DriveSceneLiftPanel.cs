using Engine;

namespace Game;

/// <summary>The drive scene's lift panel: a tap opens the lift window with three floors.</summary>
public class DriveSceneLiftPanel : interactableObject
{
    public override void _Action()
    {
        if (Kivamet._openedWindows.Count > 0) return;
        var template = Resources.Load(DriveScene.PathLiftWindow);
        if (!template) return;
        var go = Instantiate(template!);
        var lift = go.GetComponent<CanvasLiftMain>()!;
        lift._LiftTrigger = GetComponent<LiftMaintriggerClass>() ?? GameObject.AddComponent<LiftMaintriggerClass>();
        lift._LiftListData = new List<LiftListData> { new("Garage", -1), new("Hall", 0), new("Roof", 1) };
        go.SetActive(true);
    }
}
