using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// A staged NPC dialog: its camera takes the view, the player stands at a mark, lines come as
/// speech bubbles with voice blips, then control comes back. Everything pending runs as routines
/// of this component, so stopping them all breaks the dialog off cleanly.
/// </summary>
public class Dialogs : Component
{
    public const string PathCamera = "Dialogs/CameraDialog";
    public static readonly string[] VoiceBlips =
    {
        "Sounds/Standart/Tobrin/m", "Sounds/Standart/Tobrin/n", "Sounds/Standart/Tobrin/o", "Sounds/Standart/Tobrin/p",
    };

    public static Dialogs? instance;
    /// <summary>True while a dialog is staged; talking NPCs keep silent meanwhile.</summary>
    public static bool _isShowDialog;

    public GameObject? _CameraPosition;
    public GameObject? _PlayerPosition;
    public GameObject? _CameraDialog;
    /// <summary>0 ready, 1 playing or played, 2 broken off by the player's death.</summary>
    public int _StateDialog;

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public virtual void _StartDialog()
    {
        _isShowDialog = true;
        var template = Resources.Load(PathCamera);
        if (template)
        {
            var at = _CameraPosition ? _CameraPosition!.Transform : Transform;
            _CameraDialog = Instantiate(template!, at.Position, at.Rotation);
        }
        _CorrectPosition();
        StartRoutine(After(0.2f, _CorrectPosition));
    }

    public void _CorrectPosition()
    {
        var p = Kivamet._FPSController;
        if (!p) return;
        p!._Looking = false;
        var cc = p.m_CharacterController;
        if (cc) cc!.Enabled = false;
        if (_PlayerPosition) p.Transform.SetPositionAndRotation(_PlayerPosition!.Transform.Position, _PlayerPosition.Transform.Rotation);
        if (p._Model) p._Model!.Transform.LocalRotation = Quaternion.Identity;
        if (cc) cc!.Enabled = true;
        p.SetAnimate("idle");
        if (CanvasControll.instance) CanvasControll.instance!._Hide();
        p._ResetControllMove();
    }

    public virtual void _EndDialog(float time) => StartRoutine(After(time, () =>
    {
        RestoreControl();
        GameObject.SetActive(false);
    }));

    public virtual void _ShowMessage(float time, float timeShow, bool showLeft, int idTranslate) =>
        StartRoutine(ShowLine(time, timeShow, showLeft, idTranslate));

    private IEnumerator ShowLine(float time, float timeShow, bool showLeft, int idTranslate)
    {
        yield return new WaitForSeconds(time);
        string text = Translate.Get(idTranslate);
        if (showLeft) Kivamet._MessageDialogLeft(text, timeShow);
        else Kivamet._MessageDialogRight(text, timeShow);
        int blips = text.Length >= 4 ? text.Length / 4 : 0;
        for (int k = 0; k < blips; k++) StartRoutine(After(k * 0.3f, () => Blip(Transform.Position)));
    }

    /// <summary>One of the four voice sounds, picked at random.</summary>
    public static void Blip(Vector3 at)
    {
        var t = Resources.Load(VoiceBlips[Rand.Range(0, VoiceBlips.Length)]);
        if (t) Instantiate(t!, at, Quaternion.Identity);
    }

    public virtual void _StopDialogDead()
    {
        if (Kivamet._StatePlayer != StatePlayerConst._Death) return;
        BreakOff();
    }

    /// <summary>Breaks off a staged dialog whatever the player's state (for a button).</summary>
    public virtual void _StopDialogs()
    {
        if (_isShowDialog) BreakOff();
    }

    private void BreakOff()
    {
        StopAllRoutines();
        RestoreControl();
        var p = Kivamet._FPSController;
        if (p && p!.m_CharacterController) p.m_CharacterController!.Enabled = true;
    }

    private void RestoreControl()
    {
        if (_CameraDialog) Destroy(_CameraDialog);
        _CameraDialog = null;
        var p = Kivamet._FPSController;
        if (p) p!._Looking = true;
        if (CanvasControll.instance) CanvasControll.instance!._Show();
        _isShowDialog = false;
    }

    protected static IEnumerator After(float seconds, Action then)
    {
        if (seconds > 0f) yield return new WaitForSeconds(seconds);
        then();
    }
}

/// <summary>The NPC dialog placed in scenes: walking into its trigger plays its lines once.</summary>
public class AnyDialog : Dialogs
{
    public float _TimeReplica = 3f;
    /// <summary>The marker over the NPC, hidden while the dialog plays.</summary>
    public GameObject? _Fx;
    public List<int> translateDialogs = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || _StateDialog != 0 || Kivamet._StatePlayer != StatePlayerConst._Norm) return;
        Objects._PutAwayHeld();
        if (_Fx) _Fx!.SetActive(false);
        _StateDialog = 1;
        _StartDialog();
        for (int i = 0; i < translateDialogs.Count; i++)
            _ShowMessage(i * _TimeReplica, _TimeReplica, i % 2 == 1, translateDialogs[i]);
        _EndDialog(translateDialogs.Count * _TimeReplica);
    }

    protected override void Update()
    {
        if (_StateDialog == 0) return;
        if (Kivamet._StatePlayer == StatePlayerConst._Death && _StateDialog == 1)
        {
            _StopDialogDead();
            _StateDialog = 2;
            if (_Fx) _Fx!.SetActive(true);
        }
        else if (Kivamet._StatePlayer == StatePlayerConst._Norm && _StateDialog == 2) _StateDialog = 0;
    }
}
