using Engine;

namespace Game;

/// <summary>
/// A board of odd jobs: E takes one, and the job's icon comes up on the HUD (J or the icon quits
/// it). A job kept from another scene gets its icon back here, so it can always be quit.
/// </summary>
public class JobBoard : interactableObject
{
    // a frame on, once the scene's start-up has made the canvas the icon goes on
    protected override void Start() => StartRoutine(IconBack());

    private System.Collections.IEnumerator IconBack()
    {
        yield return null;
        if (BaseJob.Instance && !BaseJob.IcoJob) BaseJob.Instance!._SetIcoJob(SpriteTemplates.Job);
    }

    public override void _Action()
    {
        if (Kivamet._openedWindows.Count > 0) return;
        if (BaseJob.Instance)
        {
            Kivamet._Message(OwnTexts.Get("JobBoardBusy"), 3f, "");
            return;
        }
        var job = new GameObject("Job").AddComponent<BaseJob>();
        job._SetIcoJob(SpriteTemplates.Job);
        Kivamet._Message(OwnTexts.Get("JobBoardTaken"), 4f, "");
    }
}
