namespace Engine;

/// <summary>A component that hears presses that begin on its object's collider, and their release.</summary>
public interface IWorldPointerHandler
{
    void OnWorldPointerDown();
    /// <summary>The press that began on this object ended, wherever the pointer is now.</summary>
    void OnWorldPointerUp();
}

/// <summary>
/// Delivers mouse and touch presses on world colliders: a press that the UI did not take is picked
/// through the main camera and told to the handlers on the hit collider's object (or its nearest
/// parent with one); the release of that press goes to the same handlers. With the cursor locked
/// the mouse points at the middle of the screen. Runs after the UI has routed the pointer.
/// </summary>
public sealed class WorldPointerSystem : WorldSystem
{
    private readonly Dictionary<int, List<IWorldPointerHandler>> _pressed = new();

    public override int Order => -850;

    /// <summary>Makes sure the current world routes world presses (handlers call it when they appear).</summary>
    public static void Ensure()
    {
        // the modules this one asks are made now: one made while the frame walks the module list
        // re-sorts that list under the walk
        _ = Input.GetMouseButton(0);
        _ = UI.PointerOverUI;
        _ = Physics.GetIgnoreLayerCollision(0, 0);
        World.Current.GetSystem<WorldPointerSystem>();
    }

    public override void BeginFrame()
    {
        var mousePos = Cursor.LockState == CursorLockMode.Locked
            ? new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f)
            : Input.MousePosition;
        if (Input.GetMouseButtonDown(0) && !UI.PointerOverUI) Press(-1, mousePos);
        if (Input.GetMouseButtonUp(0)) Release(-1);

        foreach (var t in Input.Touches)
        {
            if (t.Phase == TouchPhase.Began && !UI.IsPointerOverUI(t.FingerId)) Press(t.FingerId, t.Position);
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) Release(t.FingerId);
        }
    }

    private void Press(int pointer, Vector2 screen)
    {
        _pressed.Remove(pointer);
        var collider = Physics.PickAtScreenPoint(screen);
        if (collider == null) return;
        var handlers = HandlersOf(collider.GameObject);
        if (handlers.Count == 0) return;
        _pressed[pointer] = handlers;
        foreach (var h in handlers)
            if (EngineObject.IsAlive(h)) h.OnWorldPointerDown();
    }

    private void Release(int pointer)
    {
        if (!_pressed.Remove(pointer, out var handlers)) return;
        foreach (var h in handlers)
            if (EngineObject.IsAlive(h) && h is Component c && c.IsActiveAndEnabled) h.OnWorldPointerUp();
    }

    private static List<IWorldPointerHandler> HandlersOf(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponents<IWorldPointerHandler>();
            if (found.Count > 0)
            {
                found.RemoveAll(h => h is Component c && !c.IsActiveAndEnabled);
                if (found.Count > 0) return found;
            }
        }
        return new List<IWorldPointerHandler>();
    }
}
