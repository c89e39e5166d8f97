/*
 * Prepares the room at start, then after one second runs the case named by _Show, which puts items
 * in the backpack or opens a piece as a player would. Other values of _Show do nothing more. The
 * cases wait a frame or two between opening something and looking for what it brings, and skip
 * objects they do not find.
 */
using Engine;

namespace Game;

/// <summary>Starts the try-out room: the hint button and, for a picture, one piece in use.</summary>
public class WorkshopStart : Component
{
    public string _Show = "";

    protected override void Start()
    {
        // the level's own script brings the hint button there
        if (!FindObjectOfType<LoadGameMatrel0>()) Resources.Spawn(LoadGameMatrel0.PathHintButton);
        StartRoutine(Show());
    }

    private System.Collections.IEnumerator Show()
    {
        yield return new WaitForSeconds(1f);
        var player = Kivamet._FPSController;
        switch (_Show)
        {
            case "Keypad":
                if (player) player!.Transform.SetPositionAndRotation(new Vector3(-5.2f, 0f, 0.2f), Quaternion.Identity);
                var safe = FindObjectOfType<CodeButtons>();
                if (!safe) yield break;
                safe!._Action();
                yield return null;
                // Looked up only after the frame's wait, which gives the window opened by _Action
                // time to appear.
                if (MessageCodeButtons.instance)
                {
                    // Subtracting '0' turns a digit character into its number, so '7' gives 7.
                    // Only the first two digits of the code are entered.
                    MessageCodeButtons.instance!._ClickNumber(safe._CODE[0] - '0');
                    MessageCodeButtons.instance._ClickNumber(safe._CODE[1] - '0');
                }
                break;
            case "Oven":
                // These items go in before the bench is opened, so they are already there when it
                // does.
                foreach (var (id, count) in new[] { ("dmAcid", 3), ("dmAccumulatorBreak", 1), ("electrical_tape", 1), ("conductive_wire", 1) })
                    BackPackService._AddItem(id, count, true, 10000);
                var bench = FindObjectOfType<OpenCraftMatrel0>();
                if (bench) bench!._ActionWithTimer();
                yield return null;
                yield return null;
                var row = FindObjectOfType<OvenOreoItem>();
                // The search may return the template of a row, which must not be used to craft.
                if (row && !row!.GameObject.IsTemplate) row._Create();
                break;
            case "Note":
                foreach (var id in new[] { "grPaperCode", "crowbar", "dmAcid" }) BackPackService._AddItem(id, 1, true, 10000);
                Resources.Spawn(BackPack.PathTemplate);
                yield return null;
                // Finds the backpack entry that holds the note; entries without an object are
                // passed over.
                var note = FindObjectsOfType<ItemBackPack>().FirstOrDefault(c => c._Object && c._Object!._Name == "grPaperCode");
                if (note) note!._Click(null);
                break;
            case "Car":
                BackPackService._AddItem("key_car0", 1, true, 10000);
                var slot = FindObjectOfType<BatteryMatrel0>();
                // Set before the seat is used, so its action meets the slot already in state 1.
                if (slot) slot!._State = 1;
                var seat = FindObjectOfType<CarEscapeMatrel0>();
                if (seat) seat!._ActionWithTimer();
                break;
        }
    }
}
