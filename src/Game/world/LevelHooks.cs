using Engine;
using System.Diagnostics.CodeAnalysis;

namespace Game;

/// <summary>
/// What the level's objects need of the player's hands, the control canvas, the containers and the
/// ad facade, in one place. Each hook does what the neighbouring subsystem offers today; where that
/// subsystem gives a direct call, the hook's body becomes that call.
/// </summary>
public static class LevelHooks
{
    // the statics' defaults are written once, in the reset below
    static LevelHooks() => _ResetStatics();

    /// <summary>The name of the tool in the local player's hand, "" when none.</summary>
    public static Func<string> HeldToolName;

    /// <summary>Hides or shows the control canvas.</summary>
    public static Action<bool> ShowControls;

    /// <summary>Puts the held firearm and tools away (the firearm HUD, the held models, the tool HUD).</summary>
    public static Action PutAwayHeldItems;

    /// <summary>Names the reward the next rewarded ad grants: its number and the offer's text.</summary>
    public static Action<int, string> SetPendingReward;

    /// <summary>Puts a count of an item into a container's content; false when the object holds no container.</summary>
    public static Func<GameObject, Objects, int, bool> AddToContainer;

    /// <summary>Every active container of the scene with the item ids and counts of its two content lists.</summary>
    public static Func<IEnumerable<ContainerContent>> Containers;

    private static string NoTool()
    {
        var player = Kivamet._FPSController;
        var tool = player ? player!._valueTool : null;
        return tool ? tool!._name ?? "" : "";
    }

    private static void SetControlsShown(bool shown)
    {
        var canvas = CanvasControll.instance;
        if (!canvas) return;
        if (shown) canvas!._Show(); else canvas!._Hide();
    }

    private static bool AddToUniversal(GameObject owner, Objects item, int count)
    {
        var container = owner.GetComponent<UniversalOpenObject>();
        if (!container) return false;
        container!._AddItemToObject(item, count);
        return true;
    }

    private static IEnumerable<ContainerContent> AllContainers() =>
        EngineObject.FindObjectsOfType<ObjectToOpen>()
            .Where(c => !c.GameObject.IsTemplate)
            .Select(c => new ContainerContent(c.GameObject,
                c._ObjectsInObjectToOpen.Select(e => (e._Name, e._Cols)).ToList(),
                c._ObjectsInObjectToOpenOptm.Select(e => (e._Name, e._Cols)).ToList()));

    private static void SetReward(int number, string desc)
    {
        ADSKivamet.RewardNumber = number;
        ADSKivamet.RewardDesc = desc;
    }

    [MemberNotNull(nameof(HeldToolName), nameof(ShowControls), nameof(PutAwayHeldItems), nameof(SetPendingReward), nameof(AddToContainer), nameof(Containers))]
    internal static void _ResetStatics()
    {
        HeldToolName = NoTool;
        ShowControls = SetControlsShown;
        PutAwayHeldItems = Objects._PutAwayHeld;
        SetPendingReward = SetReward;
        AddToContainer = AddToUniversal;
        Containers = AllContainers;
    }
}

/// <summary>One container as the hints see it: its object and, per content list, the item ids with the counts left.</summary>
public readonly record struct ContainerContent(
    GameObject Owner,
    IReadOnlyList<(string Name, int Cols)> Entries,
    IReadOnlyList<(string Name, int Cols)> Compact);
