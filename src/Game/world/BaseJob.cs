using Engine;

namespace Game;

/// <summary>
/// A job: one at a time, kept across scene loads, with a HUD icon that opens the quit window.
/// No job kind exists yet; a scene places one where it needs it.
/// </summary>
public class BaseJob : Component
{
    public const string PathIco = "Engine/Jobs/IcoJob";

    public static BaseJob? Instance;
    public static bool IsJobActive;
    public static GameObject? IcoJob;
    private bool _initialized;

    protected override void Start()
    {
        if (Instance)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        _initialized = true;
        IsJobActive = true;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (_initialized && Instance == this)
        {
            Instance = null;
            IsJobActive = false;
        }
    }

    public virtual void OnFinishJob() { }

    public void _SetIcoJob(string pathIco)
    {
        if (IcoJob) Destroy(IcoJob);
        IcoJob = Resources.Spawn(PathIco, Kivamet._Canvas ? Kivamet._Canvas!.Transform : null);
        if (!IcoJob) return;
        var ico = IcoJob!.GetComponent<IcoJob>();
        var sprite = FFunc.__LoadSprite(pathIco);
        if (sprite == null) Debug.LogError("ERROR Sprite not found at path: " + pathIco);
        else if (ico && ico!._Ico) ico._Ico!.Sprite = sprite;
    }

    public void FinishJob()
    {
        OnFinishJob();
        if (IcoJob) Destroy(IcoJob);
        IcoJob = null;
        IsJobActive = false;
        if (Instance == this) Instance = null;
        Destroy(GameObject);
    }
}

