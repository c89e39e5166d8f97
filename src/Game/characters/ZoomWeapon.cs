/*
 * Toggles a sniper scope on the right mouse button, except on mobile, where a call to _Click has
 * to do it. Start saves the fields of view and the fog distances, and must run before the first
 * _Click, which divides the saved angles by _ZoomValue. Zooming out and _Destroy both go through
 * Restore, which writes the saved values back to the cameras and the global fog.
 */
using Protocol;
using Engine;

namespace Game;

/// <summary>The sniper scope: narrows both fields of view and pushes the far plane and fog out.</summary>
public class ZoomWeapon : Component
{
    public const string PathTemplate = "UI/ZoomWeapon";

    public static ZoomWeapon? instance;

    public float _ZoomValue = 3f;
    public bool _Zoom;
    public float _fieldOfViewDefault;
    public float _fieldOfViewDefaultFX;
    public float _fogStartDefault;
    public float _fogEndDefault;
    /// <summary>The scope picture shown while zoomed.</summary>
    public GameObject? _Overlay;

    protected override void Start()
    {
        instance = this;
        var player = Kivamet._FPSController;
        if (player && player!._cameraShoot) _fieldOfViewDefault = player._cameraShoot!.FieldOfView;
        if (player && player!._cameraFX) _fieldOfViewDefaultFX = player._cameraFX!.FieldOfView;
        _fogStartDefault = RenderSettings.FogStartDistance;
        _fogEndDefault = RenderSettings.FogEndDistance;
        if (_Overlay) _Overlay!.SetActive(false);
    }

    public void _Click()
    {
        var player = Kivamet._FPSController;
        if (!_Zoom)
        {
            _Zoom = true;
            // A saved angle of 60 with _ZoomValue 3 becomes 20.
            if (player) SetCameras(player!, _fieldOfViewDefault / _ZoomValue, _fieldOfViewDefaultFX / _ZoomValue, 60f);
            // At the default _ZoomValue of 3 the fog runs from 57 to 60, so it is complete at the
            // far plane of 60 set above.
            RenderSettings.FogStartDistance = 10f * _ZoomValue + 27f;
            RenderSettings.FogEndDistance = 10f * _ZoomValue + 30f;
        }
        else
        {
            _Zoom = false;
            Restore(player);
        }
        if (_Overlay) _Overlay!.SetActive(_Zoom);
    }

    private void Restore(FPSController? player)
    {
        // The far plane returns to a fixed 30; unlike the angles and the fog, it isn't saved in
        // Start.
        if (player) SetCameras(player!, _fieldOfViewDefault, _fieldOfViewDefaultFX, 30f);
        RenderSettings.FogStartDistance = _fogStartDefault;
        RenderSettings.FogEndDistance = _fogEndDefault;
    }

    private static void SetCameras(FPSController player, float fov, float fovFx, float far)
    {
        if (player._cameraShoot)
        {
            player._cameraShoot!.FieldOfView = fov;
            player._cameraShoot.FarClipPlane = far;
        }
        if (player._cameraFX) player._cameraFX!.FieldOfView = fovFx;
    }

    protected override void Update()
    {
        if (Kivamet._Device != "mobile" && Input.GetMouseButtonDown(1)) _Click();
    }

    public void _Destroy()
    {
        var hud = GetComponentInParent<CanvasShoot>();
        // Clears the HUD's link only while it still points here, so a scope that has taken this
        // one's place stays linked.
        if (hud && hud!._ZoomWeapon == this) hud._ZoomWeapon = null;
        if (instance == this) instance = null;
        _Zoom = false;
        var player = Kivamet._FPSController;
        if (player) Restore(player);
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
