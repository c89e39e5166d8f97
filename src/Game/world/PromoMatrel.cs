/*
 * Runs a scripted scare as a small state machine. _State starts at -1, where Update does nothing;
 * the routine begun in OnEnable sets it to 0 after the wait, Walk raises it to 1 on arrival, and
 * FaceCamera raises it to 2 when it strikes. Update has no case for 2, so the strike routine
 * starts once per run. That routine then plays the sounds and effects in order and hands over to
 * MatrelPromo.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>The intro's hunter: waits, walks to a mark, turns to the camera and strikes it.</summary>
public class PromoMatrel : Component
{
    public const float WaitBeforeWalk = 10f;
    public const float StrikeDistance = 4.6f;

    public GameObject? _CameraPlayer;
    public GameObject? _pointGo;
    public Renderer? _skinnedMeshRenderer;
    public Material? _materialFaceMatrel;
    public Animator? _Animator;
    public NavMeshAgent? _agent;
    public int _State = -1;
    public string AnimT2 = "";

    private Routine? _waiting;

    protected override void Start() => _agent = GetComponent<NavMeshAgent>();

    protected override void OnEnable()
    {
        // Stopping the old wait keeps a quick disable and enable from leaving two timers that
        // would both reset _State.
        if (_waiting != null) StopRoutine(_waiting);
        _waiting = StartRoutine(_ChangeState(WaitBeforeWalk, 0));
    }

    private IEnumerator _ChangeState(float wait, int state)
    {
        yield return new WaitForSeconds(wait);
        _State = state;
        _agent = GetComponent<NavMeshAgent>();
        StartRoutine(_LoadRingRing());
    }

    private IEnumerator _LoadRingRing()
    {
        yield return new WaitForSeconds(0.1f);
        PromoSounds.At("__Matrel/Sounds/RingRing", Transform.Position);
    }

    public void SetAnimate(string name)
    {
        // Walk asks for its animation every frame; only a changed name gets through to the
        // animator.
        if (name == AnimT2) return;
        AnimT2 = name;
        if (_Animator) _Animator!.SetOnly(name);
    }

    protected override void Update()
    {
        switch (_State)
        {
            case 0: Walk(); break;
            case 1: FaceCamera(); break;
        }
    }

    private void Walk()
    {
        SetAnimate("walk");
        if (_Animator) _Animator!.Speed = 0.7f;
        if (!_pointGo) return;
        if (_agent) _agent!.SetDestination(_pointGo!.Transform.Position);
        if (Vector3.Distance(Transform.Position, _pointGo!.Transform.Position) > 1f) return;
        SetAnimate("idle");
        // Making its own position the destination stops the agent, which would otherwise keep
        // closing the last unit.
        if (_agent) _agent!.SetDestination(Transform.Position);
        _State = 1;
    }

    private void FaceCamera()
    {
        if (!_CameraPlayer) return;
        var dir = _CameraPlayer!.Transform.Position - Transform.Position;
        // Dropping the height keeps the body upright while it turns; the strike test below still
        // measures the full 3D distance.
        dir.Y = 0f;
        if (dir == Vector3.Zero) return;
        Transform.Rotation = Mathx.Slerp(Transform.Rotation, Mathx.LookRotation(dir), Time.DeltaTime * 5f);
        if (Vector3.Distance(Transform.Position, _CameraPlayer.Transform.Position) > StrikeDistance) return;
        if (_skinnedMeshRenderer) _skinnedMeshRenderer!.Material = _materialFaceMatrel;
        if (_agent) _agent!.SetDestination(Transform.Position);
        _State = 2;
        StartRoutine(_puchSound());
    }

    private IEnumerator _puchSound()
    {
        // The position is read once, so the later sounds stay at the strike point even if the
        // camera moves on.
        var at = _CameraPlayer ? _CameraPlayer!.Transform.Position : Transform.Position;
        PromoSounds.At("__Matrel/Sounds/DarkSoundFX", at);
        yield return new WaitForSeconds(0.8f);
        PromoSounds.At("Sounds/Standart/punch", at);
        PromoSounds.Flat("__Matrel/Sounds/GrandpaLaugh", at);
        yield return new WaitForSeconds(0.05f);
        Resources.Spawn("Engine/UI/CanvasBlood");
        yield return new WaitForSeconds(0.1f);
        Resources.Spawn(LoadGame.PathFxBlackWhite);
        // Counted from the strike: punch at 0.8 s, blood at 0.85 s, black-and-white at 0.95 s,
        // hand-over at about 1.05 s.
        yield return new WaitForSeconds(0.1f);
        if (MatrelPromo.instance) MatrelPromo.instance!._ActivatePromo5();
    }
}
