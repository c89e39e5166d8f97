using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// Base of every world object the player can act on. A short tap within reach runs the object's
/// action a moment later; subclasses give the action its meaning.
/// </summary>
public class interactableObject : Component, IWorldPointerHandler
{
    /// <summary>Longest press that still counts as a tap, in seconds.</summary>
    public const float TapMaxSeconds = 0.2f;
    /// <summary>Farthest the player's camera may be from the object, in units.</summary>
    public const float TapMaxDistance = 3f;
    public const float ActionDelay = 0.05f;
    /// <summary>A world tap this soon after a UI click is the same click going through.</summary>
    public const float UiClickGuard = 0.4f;
    // absorbs the frame clock's float rounding so an exact 0.2 s press or a 3 unit reach is in
    private const float Tolerance = 1e-4f;

    /// <summary>The renderer that gets the look-at outline; none means never outlined.</summary>
    public Renderer? _MeshRenderer;

    /// <summary>The outline shown on the object right now; reads as none once it removed itself.</summary>
    public Outline? _Outline;

    /// <summary>Engine time at which the last pointer press on the object began.</summary>
    public float _TimeClick = -10f;

    /// <summary>The hold overlay open for this object; reads as none once it is gone.</summary>
    public CanvasActionWithTimer? _CanvasActionWithTimer;

    /// <summary>The content has been looked at (the outline turns red).</summary>
    public bool Viewed;

    public List<interactableObjectEvent>? _interactableObjectEvents;

    public virtual void _Action() { }

    public virtual void _ActionWithTimer() { }

    public virtual void _Events_Action()
    {
        if (_interactableObjectEvents == null) return;
        foreach (var e in _interactableObjectEvents.ToArray())
            if (e) e._Action();
    }

    public virtual void _AddEvents_Action(interactableObjectEvent _ObjectEvent)
    {
        _interactableObjectEvents ??= new List<interactableObjectEvent>();
        _interactableObjectEvents.Add(_ObjectEvent);
    }

    /// <summary>Subclasses overriding this call the base, which makes the world route presses to the object.</summary>
    protected override void OnEnable() => WorldPointerSystem.Ensure();

    void IWorldPointerHandler.OnWorldPointerDown() => OnPointerDown();
    void IWorldPointerHandler.OnWorldPointerUp() => OnPointerUp();

    /// <summary>A pointer press began on the object's collider.</summary>
    public void OnPointerDown() => _TimeClick = Time.Now;

    /// <summary>The press that began on the object's collider was released.</summary>
    public void OnPointerUp()
    {
        if (Time.Now - _TimeClick > TapMaxSeconds + Tolerance) return;
        if (!PlayerView.TryGetCameraPosition(out var camera)) return;
        if (Vector3.Distance(Transform.Position, camera) > TapMaxDistance + Tolerance) return;
        StartRoutine(_StartAction());
    }

    private IEnumerator _StartAction()
    {
        yield return new WaitForSeconds(ActionDelay);
        // measured when the wait ends, on engine time (the game clock stops while paused)
        if (Time.Now - Kivamet._ClickUiTime < UiClickGuard) yield break;
        if (Kivamet._openedWindows.Count > 0) yield break;
        _Action();
    }
}
