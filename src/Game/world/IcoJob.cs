/*
 * The J key and _Click share one path, which spawns the quit window only while no window is open.
 */
using Engine;

namespace Game;

/// <summary>The job's HUD icon: J or its button opens the quit window.</summary>
public class IcoJob : Component
{
    public const string PathExit = "Engine/Jobs/CanvasJobExit";

    public static IcoJob? instance;
    public Image? _Ico;

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        // A newer icon may already hold the slot, so only the current holder clears it.
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (Input.GetKeyUp(KeyCode.J)) _Click();
    }

    public void _Click()
    {
        if (Kivamet._openedWindows.Count > 0 || CanvasJobExit.instance) return;
        Resources.Spawn(PathExit);
    }
}

