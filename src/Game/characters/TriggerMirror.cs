/*
 * Hides the mirror camera and model at start. A collider tagged as the player shows them on entry.
 * If no window is held yet, that entry also spawns one, hands it both objects, resets the player's
 * movement, moves the player to the spawn point and puts away what is held.
 */
using Engine;

namespace Game;

/// <summary>A mirror zone: entering it shows the mirror camera and model and opens the mirror window.</summary>
public class TriggerMirror : Component
{
    public GameObject? _Camera;
    public GameObject? _SkinMirror;
    public GameObject? _SpawnMovePlayer;
    public CanvasMirror? _CanvasMirror;

    public const string PathWindow = "Engine/UI/CanvasMirror";

    protected override void Start()
    {
        if (_Camera) _Camera!.SetActive(false);
        if (_SkinMirror) _SkinMirror!.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != CharacterTags.Player) return;
        if (_Camera) _Camera!.SetActive(true);
        if (_SkinMirror) _SkinMirror!.SetActive(true);
        // A re-entry while the window is still held ends here, so no second window spawns and the
        // player isn't moved again.
        if (_CanvasMirror) return;
        var window = Resources.Spawn(PathWindow);
        _CanvasMirror = window ? window!.GetComponent<CanvasMirror>() : null;
        if (_CanvasMirror)
        {
            _CanvasMirror!._Camera = _Camera;
            _CanvasMirror._SkinMirror = _SkinMirror;
        }
        var player = Kivamet._FPSController;
        if (!player) return;
        player!._ResetControllMove();
        if (_SpawnMovePlayer) player._SetPosition(_SpawnMovePlayer!.Transform.Position);
        Objects._PutAwayHeld();
    }
}
