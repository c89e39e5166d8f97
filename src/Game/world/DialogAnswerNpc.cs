/*
 * Drives the NPC question window. Opening turns on the window's camera, hides the game controls
 * and spawns a row per record; a clicked row calls _ShowAnswer with its answer and spawn path, and
 * a routine reveals the answer. Destroying the window undoes the camera and control changes.
 * DialogAnswerClass must be filled before OnOpened, which reads it once.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>A question the player can ask an NPC, its answer and what the answer brings.</summary>
public sealed class DialogAnswerNpcClass
{
    public int QuestionId;
    public int AnswerId;
    /// <summary>Template spawned when the answer shows; empty for none.</summary>
    public string PathSpawn = "";

    public DialogAnswerNpcClass(int questionId, int answerId, string pathSpawn)
    {
        QuestionId = questionId;
        AnswerId = answerId;
        // With null turned into an empty string, the later check for "" is enough.
        PathSpawn = pathSpawn ?? "";
    }
}


/// <summary>The NPC question window: a row per question, the answer panel, a gently floating camera.</summary>
public class DialogAnswerNpc : ModalWindow
{
    public const string PathItem = "Engine/UI/DialogAnswer/DialogAnswerNpcItem";

    public static DialogAnswerNpc? instance;
    public Transform? Content;
    public GameObject? AnswerNpc;
    public Text? AnswerNpcText;
    public GameObject? Camera;
    public List<DialogAnswerNpcClass> DialogAnswerClass = new();
    private float floatSpeed = 0.5f;
    private float floatHeight = 0.05f;
    private Vector3 initialCameraPosition;

    protected override bool ReleasesInput => false;

    protected override void SetInstance() => instance = this;

    protected override void ClearInstance()
    {
        if (instance == this) instance = null;
    }

    protected override void OnOpened()
    {
        if (Camera) Camera!.SetActive(true);
        if (AnswerNpc) AnswerNpc!.SetActive(false);
        if (CanvasControll.instance) CanvasControll.instance!._Hide();
        // Kept as the fixed base of the floating motion; adding the offset to the current position
        // each frame would make the camera drift.
        if (Camera) initialCameraPosition = Camera!.Transform.Position;
        foreach (var record in DialogAnswerClass)
        {
            var row = Resources.Spawn(PathItem, Content);
            var item = row ? row!.GetComponent<DialogAnswerNpcItem>() : null;
            // A row without the item component is left unfilled, and the remaining questions still
            // get theirs.
            if (!item) continue;
            item!._DialogAnswerNpc = this;
            if (item._Text) item._Text!.Value = Translate.Get(record.QuestionId);
            item.AnswerId = record.AnswerId;
            item.PathSpawn = record.PathSpawn;
        }
    }

    protected override void OnOpenFrame()
    {
        if (!Camera) return;
        var p = initialCameraPosition;
        // The height swings 0.05 either way; at speed 0.5 a full cycle takes 2π / 0.5, about 12.6
        // seconds.
        Camera!.Transform.Position = new Vector3(p.X, p.Y + floatHeight * MathF.Sin(Time.Now * floatSpeed), p.Z);
    }

    /// <summary>Shows the row's answer a moment after clearing the last one.</summary>
    public void _ShowAnswer(int answerId, string pathSpawn)
    {
        if (AnswerNpc) AnswerNpc!.SetActive(false);
        if (AnswerNpcText) AnswerNpcText!.Value = "";
        StartRoutine(ShowAnswerLater(answerId, pathSpawn));
    }

    private IEnumerator ShowAnswerLater(int answerId, string pathSpawn)
    {
        yield return new WaitForSeconds(0.1f);
        if (AnswerNpc) AnswerNpc!.SetActive(true);
        if (AnswerNpcText) AnswerNpcText!.Value = Translate.Get(answerId);
        // The extra object appears at the window's own position, together with the answer and not
        // at the click.
        if (pathSpawn != "") Resources.Spawn(pathSpawn, Transform.Position, Quaternion.Identity);
    }

    protected override void OnWindowDestroyed()
    {
        if (Camera) Camera!.SetActive(false);
        if (CanvasControll.instance) CanvasControll.instance!._Show();
    }
}

