using Engine;

namespace Game;

/// <summary>
/// The call point of a lift: walking up to its doors opens the lift window with the building's
/// floors, whose choice goes to the lift's trigger.
/// </summary>
public class LiftCall : Component
{
    public LiftMaintriggerClass? _LiftTrigger;
    /// <summary>The floors from the lowest up, as own-text keys joined by "|".</summary>
    public string _Floors = "";
    /// <summary>The number of the lowest floor.</summary>
    public int _FirstLevel;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(CharacterTags.Player) || Kivamet._openedWindows.Count > 0 || CanvasLiftMain.instance) return;
        var template = Resources.Load(DriveScene.PathLiftWindow);
        if (!template) return;
        var go = Instantiate(template!);
        go.SetActive(false);
        var lift = go.GetComponent<CanvasLiftMain>()!;
        lift._LiftTrigger = _LiftTrigger;
        lift._LiftListData = Floors();
        go.SetActive(true);
    }

    public List<LiftListData> Floors()
    {
        var floors = new List<LiftListData>();
        int level = _FirstLevel;
        foreach (var key in _Floors.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            floors.Add(new LiftListData(OwnTexts.Get(key), level++));
        return floors;
    }
}
