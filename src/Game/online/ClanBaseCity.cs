using Engine;
using Protocol;

namespace Game;

/// <summary>
/// The clan base in the city: the base object's and its slots' ids, and the rooms to look at a base
/// in: "ClanBase" (some slots built, from a canned reply) and "ClanBaseBuild" (the build-choice window
/// open over an empty slot). The yard with its slots and removal posts is built by
/// <see cref="ClanBaseTemplates.BuildBase"/>.
/// </summary>
public static class ClanBaseCity
{
    public const string Scene = "ClanBase";
    public const string SceneBuild = "ClanBaseBuild";

    /// <summary>The base object's id; its slots follow it.</summary>
    public const int BaseId = 7100;
    public const int Slots = 6;
    public const float Spacing = 4f;

    public static void Register()
    {
        // the rooms are resources/scenes/ClanBase.json (no server: a canned reply stands in for its
        // answer); the build variant opens the build-choice window over an empty slot
        SceneFiles.Register(Scene);
        SceneFiles.Register(SceneBuild, Scene, o => o["ClanBaseShowcase"].GetComponent<ClanBaseShowcase>()!._OpenWindow = true);
    }

    internal static void _ResetStatics()
    {
        ClansObjectBase.instance = null;
        CanvasClansObject.instance = null;
        CanvasClansModDestroy.instance = null;
    }

    public static int SlotId(int index) => BaseId + 1 + index;
}

/// <summary>Fills a look-at base from a canned reply (three slots built) and, when asked, opens the build window on an empty slot.</summary>
public class ClanBaseShowcase : Component
{
    public bool _OpenWindow;
    private bool _done;

    protected override void Update()
    {
        if (_done || !ClansObjectBase.instance) return;
        _done = true;
        var built = new[] { 1, 3, 5 }.Select(i => new BaseObject(ClanBaseCity.SlotId(i), "dmAccumulator", ""));
        ClansObjectBase.instance!.SyncData(ClanBaseMessages.ObjectsText(ClanBaseMessages.Objects, built, ServerTimeFrame.Text(Time.UtcNow)));
        if (!_OpenWindow) return;
        // two acids of three: the window shows that count in red
        BackPackService._AddItem("dmAcid", 2, true, 10000);
        BackPackService._AddItem("dmAccumulatorBreak", 1, true, 10000);
        BackPackService._AddItem("electrical_tape", 1, true, 10000);
        var slot = ObjectId.GetObjectById(ClanBaseCity.SlotId(1));
        if (slot) slot!.GetComponent<BuildObject>()!._ActionWithTimer();
    }
}
