using Engine;

namespace Game;

/// <summary>
/// The removal post by a slot: a role above "member" holds it for 1 s to open the removal window;
/// members are told they cannot, and nothing happens while the server has not been heard for 1 s.
/// </summary>
public class ClansObjectModDestroy : interactableObject
{
    public const int TextMemberRefused = 194;

    public BuildObject? _BuildObject;

    public override void _Action()
    {
        if (!WebManager.checkPing(1f, true)) return;
        if (Kivamet._ClanRolePlayer == "member")
        {
            Kivamet._Message(RoadServices.FrameworkText(TextMemberRefused), 4f, "");
            return;
        }
        CanvasActionWithTimer.Open(this, BuildObject.HoldSeconds);
    }

    public override void _ActionWithTimer()
    {
        if (Kivamet._openedWindows.Count > 0) return;
        var go = Resources.Spawn(CanvasClansModDestroy.PathTemplate);
        var window = go ? go!.GetComponent<CanvasClansModDestroy>() : null;
        if (window && _BuildObject) window!._ObjectIdDelete = _BuildObject!.SlotId;
    }
}
