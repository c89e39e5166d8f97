/*
 * Lets the player quit the current job with _ExitJob, or close the window unchanged with Escape or
 * J.
 */
using Engine;

namespace Game;

/// <summary>The quit-job window.</summary>
public class CanvasJobExit : ModalWindow
{
    public static CanvasJobExit? instance;

    protected override bool ReleasesInput => false;
    protected override bool SavesOnClose => true;

    protected override void SetInstance() => instance = this;

    protected override void ClearInstance()
    {
        if (instance == this) instance = null;
    }

    protected override void OnOpenFrame()
    {
        if (Input.GetKeyUp(KeyCode.Escape) || Input.GetKeyUp(KeyCode.J)) _Close();
    }

    public void _ExitJob()
    {
        // With no job running the button just closes the window.
        if (BaseJob.Instance) BaseJob.Instance!.FinishJob();
        _Close();
    }
}

