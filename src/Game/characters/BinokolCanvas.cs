/*
 * Switches the player's cameras and the fog between a normal and a zoomed view and, while zoomed,
 * casts a ray each frame to find a character to mark. Start records the normal values, _Click
 * scales from them and _Destroy writes them back, so Start has to run before either. _Destroy also
 * gives the view back to the main camera and clears the weapon point before closing.
 */
using Engine;

namespace Game;

/// <summary>The binoculars: a zoom that marks the characters it rests on for 30 s.</summary>
public class BinokolCanvas : ToolHud
{
    public const string PathTemplate = "UI/BinokolCanvas";
    public const string PathMark = "Engine/FX/Mark";

    public static BinokolCanvas? instance;

    public int layerMask;
    public bool _Zoom;
    public float _defaultDistance;
    public float _fieldOfViewDefault;
    public float _fieldOfViewDefaultFX;
    public float fogStart;
    public float fogEnd;
    /// <summary>The picture of the two lenses shown while zoomed.</summary>
    public GameObject? _Overlay;

    protected override void Start()
    {
        instance = this;
        // The mask is inverted: the ray meets every layer except these two, so the player's own
        // body does not block it.
        layerMask = ~LayerMask.GetMask("Player", "Ignore Raycast");
        var player = Kivamet._FPSController;
        if (player)
        {
            CanvasShoot.HandsOn(player!, out _);
            if (player!._cameraShoot)
            {
                _defaultDistance = player._cameraShoot!.FarClipPlane;
                _fieldOfViewDefault = player._cameraShoot.FieldOfView;
            }
            if (player._cameraFX) _fieldOfViewDefaultFX = player._cameraFX!.FieldOfView;
        }
        fogStart = RenderSettings.FogStartDistance;
        fogEnd = RenderSettings.FogEndDistance;
        if (_Overlay) _Overlay!.SetActive(false);
    }

    public void _Click()
    {
        _Zoom = !_Zoom;
        // Both branches work from the values saved in Start, not the current ones, so repeated
        // toggling does not drift: a field of view of 60 becomes 20, then 60 again.
        if (_Zoom) Apply(_fieldOfViewDefault / 3f, _fieldOfViewDefaultFX / 3f, _defaultDistance * 2f, fogStart * 1.7f, fogEnd * 1.7f);
        else Apply(_fieldOfViewDefault, _fieldOfViewDefaultFX, _defaultDistance, fogStart, fogEnd);
        if (_Overlay) _Overlay!.SetActive(_Zoom);
    }

    private static void Apply(float fov, float fovFx, float far, float start, float end)
    {
        var player = Kivamet._FPSController;
        if (player && player!._cameraShoot)
        {
            player._cameraShoot!.FieldOfView = fov;
            player._cameraShoot.FarClipPlane = far;
        }
        if (player && player!._cameraFX) player._cameraFX!.FieldOfView = fovFx;
        RenderSettings.FogStartDistance = start;
        RenderSettings.FogEndDistance = end;
    }

    protected override void Update()
    {
        // On mobile the mouse button is ignored, and the zoom changes only through a call to
        // _Click.
        if (Kivamet._Device != "mobile" && Input.GetMouseButtonDown(1)) _Click();
        if (!_Zoom) return;
        var player = Kivamet._FPSController;
        if (!player || !player!._cameraR) return;
        var forward = CanvasShoot.Direction(player._cameraR!.Forward);
        if (forward == Vector3.Zero || !Physics.Raycast(player._cameraR.Position, forward, out var hit, Physics.Infinity, layerMask)) return;
        var zone = hit.GameObject.GetComponent<Damage>();
        if (!zone) return;
        var bot = zone!._Bot;
        // A character whose _MarkFx is still set is skipped, so resting the view on it neither
        // stacks marks nor restarts the 30 s.
        if (!bot || bot!._MarkFx) return;
        var template = CanvasShoot.Template(PathMark);
        if (!template) return;
        // The mark is a child of the character and so moves with it; it sits at the agent's
        // height, or at 2 m without an agent.
        var mark = Instantiate(template!, bot.Transform, false);
        float height = bot._NavMeshAgent ? bot._NavMeshAgent!.Height : 2f;
        mark.Transform.LocalPosition = new Vector3(0f, height, 0f);
        mark.AddComponent<DestroyObject>()._TimeLeft = 30f;
        bot._MarkFx = mark;
    }

    public override void _Destroy()
    {
        // Cleared only if it still points here, so that closing an older instance does not drop a
        // newer one.
        if (instance == this) instance = null;
        var player = Kivamet._FPSController;
        if (player)
        {
            ReleaseSlot();
            _Zoom = false;
            Apply(_fieldOfViewDefault, _fieldOfViewDefaultFX, _defaultDistance, fogStart, fogEnd);
            if (player!._cameraMain) player._cameraMain!.Enabled = true;
            if (player._cameraShoot) player._cameraShoot!.Enabled = false;
            if (player._bodyHand) player._bodyHand!.SetActive(false);
            CanvasShoot.ClearPoint(player._pointWeapon);
        }
        Close();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this) instance = null;
    }
}

