/*
 * Handles the player's action on the grille: without the crowbar in hand it only shows a notice,
 * with it the grille gets a body, a push away from the player, a sound and a timed removal. _State
 * moves from 0 to 1 once and blocks further actions.
 */
using Engine;

namespace Game;

/// <summary>A vent grille that only a crowbar in the hand knocks away.</summary>
public class VentilationObject : interactableObject
{
    public const string Crowbar = "crowbar";
    public const string PathSound = "Sounds/Standart/Metal/ReshetkaSound";

    public BoxCollider? _BoxCollider;
    private GameObject? _message;
    private int _State;

    /// <summary>0 in place, 1 knocked away.</summary>
    public int State => _State;

    public override void _Action()
    {
        if (_State != 0) return;
        if (LevelHooks.HeldToolName() != Crowbar)
        {
            var entry = BackPackService._GetItem(Crowbar);
            // Text 40 is for a crowbar that is in the backpack but not in hand, 39 for none at
            // all.
            int text = entry != null && entry._Count > 0 ? 40 : 39;
            OneNotice.Show(ref _message, RoadServices.FrameworkText(text), 2f);
            return;
        }
        var box = _BoxCollider ? _BoxCollider : GetComponent<BoxCollider>();
        if (box) box!.Size *= 0.9f;
        var body = GetComponent<Rigidbody>() ?? AddComponent<Rigidbody>();
        // Without a known player position the direction becomes zero, so the grille gets no push.
        var from = PlayerView.TryGetPlayerPosition(out var p) ? p : Transform.Position;
        var away = Transform.Position - from;
        var dir = away.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(away);
        body.AddForce(dir * 5f, ForceMode.Impulse);
        // The object lives on until its timer ends, so this keeps a second action from pushing it
        // again.
        _State = 1;
        AddComponent<DestroyObject>()._TimeLeft = 1.5f;
        Resources.Spawn(PathSound, Transform.Position, Quaternion.Identity);
    }
}
