/*
 * Runs a mirror the player can walk up to, and fits armour to a body. TriggerMirror switches on
 * the mirror's camera and model, spawns a CanvasMirror and hands it both objects; the window then
 * pauses the game and hides the control canvas until _Close reverses this and saves.
 * ArmorBoneRebinder works on its own, once, in Start.
 */
using Engine;

namespace Game;

/// <summary>A mirror zone: entering it shows the mirror camera and model and opens the mirror window.</summary>
public class TriggerMirror : Component
{
    public GameObject? _Camera;
    public GameObject? _SkinMirror;
    public GameObject? _SpawnMovePlayer;
    /// <summary>
    /// Doubles as the open check: while this window exists, entering again spawns no second one.
    /// </summary>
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
        if (_CanvasMirror) return;
        var window = Resources.Spawn(PathWindow);
        _CanvasMirror = window ? window!.GetComponent<CanvasMirror>() : null;
        if (_CanvasMirror)
        {
            // The window needs both references because its _Close switches the camera and the
            // model off again.
            _CanvasMirror!._Camera = _Camera;
            _CanvasMirror._SkinMirror = _SkinMirror;
        }
        var player = Kivamet._FPSController;
        if (!player) return;
        // Movement is reset before the player is placed, and the held item is put away last.
        player!._ResetControllMove();
        if (_SpawnMovePlayer) player._SetPosition(_SpawnMovePlayer!.Transform.Position);
        Objects._PutAwayHeld();
    }
}

/// <summary>The mirror window: the player sees its look; closing saves it.</summary>
public class CanvasMirror : Component
{
    public static CanvasMirror? instance;
    public GameObject? _Camera;
    public GameObject? _SkinMirror;
    public GameObject? CanvasController;
    /// <summary>
    /// Makes _Close run once, since both the Escape check in Update and an outside call can reach
    /// it.
    /// </summary>
    private bool _closed;

    protected override void Start()
    {
        instance = this;
        Kivamet._GamePause = true;
        if (!Kivamet._openedWindows.Contains(GameObject)) Kivamet._openedWindows.Add(GameObject);
        if (_Camera) _Camera!.SetActive(true);
        if (CanvasControll.instance)
        {
            // Remembered so that _Close can show the same control canvas again.
            CanvasController = CanvasControll.instance!.GameObject;
            CanvasController.SetActive(false);
        }
    }

    protected override void Update()
    {
        RoadServices.FreeCursor();
        Kivamet._GamePause = true;
        Kivamet._ClickUiTime = Time.Now;
        if (RoadServices.EscapeReleased()) _Close();
    }

    public void _Close()
    {
        if (_closed) return;
        _closed = true;
        if (CanvasController) CanvasController!.SetActive(true);
        if (_Camera) _Camera!.SetActive(false);
        if (_SkinMirror) _SkinMirror!.SetActive(false);
        Kivamet._GamePause = false;
        if (Kivamet._Device != "mobile") RoadServices.LockCursor();
        RoadServices.Save();
        // Saved before destruction for the click that follows.
        var at = Transform.Position;
        GameObject.SetActive(false);
        Destroy(GameObject);
        RoadServices.Click(at);
    }

    protected override void OnDestroy()
    {
        // Clears the static only if a newer window has not replaced it.
        if (instance == this) instance = null;
        Kivamet._openedWindows.Remove(GameObject);
        Kivamet._ClickUiTime = Time.Now;
    }
}

/// <summary>Binds an armour mesh's bones to the same-named bones of a body.</summary>
public class ArmorBoneRebinder : Component
{
    /// <summary>The armour's bone list (its skinned mesh) and root bone.</summary>
    public List<Transform?> armorBones = new();
    public Transform? armorRoot;
    public Animator? bodyAnimator;

    /// <summary>
    /// Needs bodyAnimator set beforehand; without it the lists stay unchanged.
    /// </summary>
    protected override void Start()
    {
        if (!bodyAnimator) return;
        var body = bodyAnimator!.Transform;
        for (int i = 0; i < armorBones.Count; i++)
        {
            var bone = armorBones[i];
            if (bone == null) continue;
            // The body's own transform is compared first, then its descendants by name.
            var match = body.GameObject.Name == bone.GameObject.Name ? body : body.FindDeep(bone.GameObject.Name);
            if (match == null) Debug.LogWarning("Кость " + bone.GameObject.Name + " не найдена в теле!");
            // A bone without a match becomes null after the warning, so the list keeps its length
            // and order.
            armorBones[i] = match;
        }
        if (armorRoot != null)
        {
            var root = body.GameObject.Name == armorRoot.GameObject.Name ? body : body.FindDeep(armorRoot.GameObject.Name);
            // Unlike the bones, a root without a match keeps its old value.
            if (root != null) armorRoot = root;
        }
    }
}
