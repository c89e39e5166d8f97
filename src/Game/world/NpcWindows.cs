/*
 * Holds three separate pieces of game UI: the NPC question window, the running job with its icon
 * and quit window, and the lift window. Both list windows work alike: their data list is turned
 * into rows when they open, each row keeps a reference to its window, and a click on a row goes
 * back through that reference. A job lives in the static BaseJob.Instance; IcoJob opens
 * CanvasJobExit, which ends the job through FinishJob. Each window's static instance is set and
 * cleared through the ModalWindow hooks.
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
        // Null is turned into empty because ShowAnswerLater compares with the empty string alone
        // before it spawns.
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
        // The resting point is stored once, and OnOpenFrame offsets from it instead of from the
        // current position, so the floating never drifts.
        if (Camera) initialCameraPosition = Camera!.Transform.Position;
        // Rows are built here once, so DialogAnswerClass must be filled before the window opens;
        // records added later get no row.
        foreach (var record in DialogAnswerClass)
        {
            var row = Resources.Spawn(PathItem, Content);
            var item = row ? row!.GetComponent<DialogAnswerNpcItem>() : null;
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
        // With the default values the camera moves at most 0.05 up or down, and one full swing
        // takes 2π / 0.5, about 12.6 s.
        Camera!.Transform.Position = new Vector3(p.X, p.Y + floatHeight * MathF.Sin(Time.Now * floatSpeed), p.Z);
    }

    /// <summary>Shows the row's answer a moment after clearing the last one.</summary>
    public void _ShowAnswer(int answerId, string pathSpawn)
    {
        if (AnswerNpc) AnswerNpc!.SetActive(false);
        if (AnswerNpcText) AnswerNpcText!.Value = "";
        // The panel stays hidden for 0.1 s, so picking another question visibly closes the old
        // answer before the new text appears.
        StartRoutine(ShowAnswerLater(answerId, pathSpawn));
    }

    private IEnumerator ShowAnswerLater(int answerId, string pathSpawn)
    {
        yield return new WaitForSeconds(0.1f);
        if (AnswerNpc) AnswerNpc!.SetActive(true);
        if (AnswerNpcText) AnswerNpcText!.Value = Translate.Get(answerId);
        if (pathSpawn != "") Resources.Spawn(pathSpawn, Transform.Position, Quaternion.Identity);
    }

    protected override void OnWindowDestroyed()
    {
        if (Camera) Camera!.SetActive(false);
        if (CanvasControll.instance) CanvasControll.instance!._Show();
    }
}

/// <summary>A question row of the NPC window.</summary>
public class DialogAnswerNpcItem : Component
{
    public DialogAnswerNpc? _DialogAnswerNpc;
    public Text? _Text;
    public int AnswerId;
    public string PathSpawn = "";

    public void _Click()
    {
        if (_DialogAnswerNpc) _DialogAnswerNpc!._ShowAnswer(AnswerId, PathSpawn);
    }
}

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
    /// <summary>
    /// Set only on the job that took the slot. A rejected duplicate keeps it false, so its
    /// OnDestroy leaves the running job's state alone.
    /// </summary>
    private bool _initialized;

    protected override void Start()
    {
        // The job already running wins: a second one, such as a copy placed in a newly loaded
        // scene, removes itself without touching the shared state.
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

    /// <summary>
    /// The constant PathIco is the template of the icon object, while the argument pathIco is the
    /// sprite to draw in it. The old icon is destroyed first, so calling this again replaces the
    /// icon. A sprite that cannot be loaded is logged, and the icon stays with its template's
    /// picture.
    /// </summary>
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
        // The hook runs before any state is cleared, so an override can still use Instance, IcoJob
        // and IsJobActive.
        OnFinishJob();
        if (IcoJob) Destroy(IcoJob);
        IcoJob = null;
        IsJobActive = false;
        // Freeing the slot here lets a new job claim it straight away, without waiting for this
        // object's OnDestroy, which then finds Instance changed and does nothing.
        if (Instance == this) Instance = null;
        Destroy(GameObject);
    }
}

/// <summary>The job's HUD icon: J or its button opens the quit window.</summary>
public class IcoJob : Component
{
    public const string PathExit = "Engine/Jobs/CanvasJobExit";

    public static IcoJob? instance;
    public Image? _Ico;

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (Input.GetKeyUp(KeyCode.J)) _Click();
    }

    public void _Click()
    {
        // The key and the button share this check: the quit window does not open over another open
        // window or a second time.
        if (Kivamet._openedWindows.Count > 0 || CanvasJobExit.instance) return;
        Resources.Spawn(PathExit);
    }
}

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
        if (BaseJob.Instance) BaseJob.Instance!.FinishJob();
        _Close();
    }
}

/// <summary>One floor of a lift.</summary>
public sealed class LiftListData
{
    public string NameLevel;
    public int Level;

    public LiftListData(string nameLevel, int level)
    {
        // A null name becomes empty, so the row shows a blank name beside its number.
        NameLevel = nameLevel ?? "";
        Level = level;
    }
}

/// <summary>What a lift does with the chosen floor; this kind does nothing.</summary>
public class LiftMaintriggerClass : Component
{
    public virtual void SelectLevel(int SelectLevelT) { }
}

/// <summary>The lift window: a row per floor; a choice goes to the lift's trigger.</summary>
public class CanvasLiftMain : ModalWindow
{
    public static CanvasLiftMain? instance;
    public LiftMaintriggerClass? _LiftTrigger;
    public List<LiftListData> _LiftListData = new();
    public Transform? _Content;
    public GameObject? _DefaultItem;

    protected override bool SavesOnClose => true;
    protected override bool UnpausesOnDestroy => true;

    protected override void SetInstance() => instance = this;

    protected override void ClearInstance()
    {
        if (instance == this) instance = null;
    }

    protected override void OnOpened()
    {
        if (_DefaultItem)
        {
            // Each floor gets a clone of _DefaultItem, placed under _Content or, without one,
            // beside the template. The clone is switched on explicitly, so an inactive template
            // still gives visible rows, and the template is hidden once the loop is done.
            foreach (var floor in _LiftListData)
            {
                var row = Instantiate(_DefaultItem!, _Content ? _Content : _DefaultItem!.Transform.Parent, false);
                var item = row.GetComponent<CanvasLiftMainItem>();
                if (item)
                {
                    item!._CanvasLiftMain = this;
                    item._Level = floor.Level;
                    // The invariant culture keeps the digits and the minus sign the same on every
                    // system, so floor -1 reads "-1".
                    if (item._TextNumberFloor) item._TextNumberFloor!.Value = floor.Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    if (item._TextNameFloor) item._TextNameFloor!.Value = floor.NameLevel;
                }
                row.SetActive(true);
            }
            _DefaultItem!.SetActive(false);
        }
    }

    protected override void OnOpenFrame()
    {
        if (Input.GetKeyUp(KeyCode.Q)) _Close();
    }

    protected override bool ClosesOnEscape => true;

    public void _Click(int SelectLevelT)
    {
        // The choice is handed over before the window closes; without a trigger the click just
        // closes it.
        if (_LiftTrigger) _LiftTrigger!.SelectLevel(SelectLevelT);
        _Close();
    }
}

/// <summary>A floor row of the lift window.</summary>
public class CanvasLiftMainItem : Component
{
    public CanvasLiftMain? _CanvasLiftMain;
    public int _Level;
    public Text? _TextNumberFloor;
    public Text? _TextNameFloor;

    public void _Click(GameObject? _)
    {
        if (_CanvasLiftMain) _CanvasLiftMain!._Click(_Level);
    }
}
