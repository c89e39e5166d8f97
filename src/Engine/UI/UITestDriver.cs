namespace Engine;

/// <summary>
/// Drives the UI of a headless host the way a player would: real pointer and key events fed
/// through <see cref="InputFeed"/> and routed by the UI, one frame per step. A press by name goes
/// to a point of the element that a player could press now, and refuses an element that is
/// hidden, covered or takes no clicks, naming it and why.
/// </summary>
public sealed class UITestDriver
{
    private readonly HeadlessHost _host;

    public UITestDriver(HeadlessHost host) => _host = host;

    /// <summary>Press with a finger instead of the mouse (works while the cursor is locked).</summary>
    public bool UseTouch { get; set; }
    public int FingerId { get; set; }

    /// <summary>The shown element of that name (any UI component), or a failure naming it.</summary>
    public RectTransform Element(string name) =>
        UI.Find<RectTransform>(name) ?? throw new InvalidOperationException($"no shown UI element named '{name}'");

    /// <summary>The element's centre on screen in pixels.</summary>
    public Vector2 CentreOf(string name)
    {
        var rt = Element(name);
        var c = rt.GetScreenCorners();
        return (c[0] + c[2]) * 0.5f;
    }

    /// <summary>Why a player could not click the element now, or none; <paramref name="at"/> is where they would.</summary>
    public string? WhyNotClickable(string name, out Vector2 at) => Check(name, needsClick: true, out at);

    /// <summary>A player could click the element now.</summary>
    public bool CanClick(string name) => WhyNotClickable(name, out _) is null;

    /// <summary>The point a player would press on the element, or a failure with the element's name and why not.</summary>
    public Vector2 ClickPoint(string name) => Reachable(name, needsClick: true);

    private Vector2 Reachable(string name, bool needsClick)
    {
        var why = Check(name, needsClick, out var at);
        if (why is not null) throw new InvalidOperationException($"cannot click '{name}': {why}");
        return at;
    }

    /// <summary>Why a player could not click this very element now (one of several of a name: a list's row), or none.</summary>
    public string? WhyNotClickable(Component element, out Vector2 at)
    {
        at = default;
        var go = element.GameObject;
        if (go.IsDestroyed) return "destroyed";
        var hidden = HiddenWhy(go);
        if (hidden is not null) return hidden;
        return Check(RectTransform.Of(go), needsClick: true, out at);
    }

    /// <summary>Clicks this very element, with the same refusals as a click by name.</summary>
    public void Click(Component element)
    {
        var why = WhyNotClickable(element, out var at);
        if (why is not null) throw new InvalidOperationException($"cannot click '{element.GameObject.Name}': {why}");
        ClickAt(at);
    }

    private string? Check(string name, bool needsClick, out Vector2 at)
    {
        at = default;
        var rt = UI.Find<RectTransform>(name);
        if (rt is null)
        {
            var any = World.Current.AllObjects.FirstOrDefault(o => o.Name == name && !o.IsDestroyed && o.GetComponent<RectTransform>() is not null);
            return any is null ? "no UI element of that name" : HiddenWhy(any) ?? "hidden: on no shown canvas";
        }
        return Check(rt, needsClick, out at);
    }

    private string? Check(RectTransform rt, bool needsClick, out Vector2 at)
    {
        at = default;
        if (!UseTouch && Cursor.LockState == CursorLockMode.Locked) return "the cursor is locked, so the pointer reaches no UI";

        // the part of it on screen and inside every mask above it
        var area = Rect.Intersect(rt.ScreenRect, new Rect(0, 0, Screen.Width, Screen.Height));
        if (area.Width <= 0 || area.Height <= 0) return "hidden: off screen at " + rt.ScreenRect;
        for (var t = rt.Transform.Parent; t is not null; t = t.Parent)
        {
            var mask = t.GetComponent<RectMask>();
            if (mask is null || !mask.Enabled) continue;
            area = Rect.Intersect(area, mask.RectTransform.ScreenRect);
            if (area.Width <= 0 || area.Height <= 0) return $"hidden: scrolled out of '{t.GameObject.Name}'";
        }

        var drawn = Drawn(rt.Transform).ToList();
        if (drawn.Count == 0 || drawn.All(g => g.DrawColor.A <= 0.001f)) return "hidden: nothing of it is drawn (transparent)";

        if (needsClick)
        {
            for (var t = rt.Transform; t is not null; t = t.Parent)
            {
                var s = t.GetComponent<Selectable>();
                if (s is not null && (!s.Interactable || !s.Enabled)) return $"not interactable ('{t.GameObject.Name}' is disabled)";
            }
            if (!drawn.Any(g => g.RaycastTarget)) return "takes no clicks (raycast target off)";
        }

        // a point of it where the UI's own hit test lands on it or on one of its children
        Graphic? cover = null;
        foreach (var p in Probes(area))
        {
            var hit = UI.Raycast(p);
            if (hit is not null && IsSelfOrChild(hit.Transform, rt.Transform))
            {
                at = p;
                return null;
            }
            if (cover is null && hit is not null) cover = hit;
        }
        return cover is null
            ? "takes no clicks (nothing there catches the pointer)"
            : $"covered by '{cover.GameObject.Name}'" + (cover.Canvas is { } c ? $" of canvas '{c.GameObject.Name}'" : "");
    }

    /// <summary>Why the object is not shown: switched off itself or above, or on a switched-off canvas; none when shown.</summary>
    private static string? HiddenWhy(GameObject any)
    {
        if (!any.ActiveInHierarchy)
        {
            for (var t = any.Transform; t is not null; t = t.Parent)
                if (!t.GameObject.ActiveSelf) return t.GameObject == any ? "hidden: inactive" : $"hidden: inactive in the hierarchy ('{t.GameObject.Name}' is off)";
            return "hidden: inactive in the hierarchy";
        }
        for (var t = any.Transform; t is not null; t = t.Parent)
        {
            var c = t.GetComponent<Canvas>();
            if (c is not null && !c.Enabled) return $"hidden: canvas '{t.GameObject.Name}' is switched off";
        }
        return null;
    }

    private static IEnumerable<Graphic> Drawn(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy) yield break;
        var canvas = t.GetComponent<Canvas>();
        if (canvas is not null && !canvas.Enabled) yield break;
        foreach (var c in t.GameObject.Components)
            if (c is Graphic g && g.Enabled && !g.IsDestroyed) yield return g;
        foreach (var child in t.Children)
            foreach (var g in Drawn(child)) yield return g;
    }

    private static bool IsSelfOrChild(Transform hit, Transform of)
    {
        for (var t = hit; t is not null; t = t.Parent)
            if (ReferenceEquals(t, of)) return true;
        return false;
    }

    /// <summary>The centre first, then a grid over the area: a player aims at any part they can see.</summary>
    private static IEnumerable<Vector2> Probes(Rect area)
    {
        yield return area.Center;
        const int n = 5;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
                yield return new Vector2(area.X + area.Width * (i + 0.5f) / n, area.Y + area.Height * (j + 0.5f) / n);
    }

    /// <summary>Presses on the element and releases there a frame later (two frames); refuses what a player could not click.</summary>
    public void Click(string name) => ClickAt(ClickPoint(name));

    public void ClickAt(Vector2 screen)
    {
        PressAt(screen);
        Release();
    }

    /// <summary>Moves the pointer to the point and presses (one frame).</summary>
    public void PressAt(Vector2 screen)
    {
        if (UseTouch) InputFeed.TouchBegin(FingerId, screen);
        else
        {
            InputFeed.MouseMove(screen);
            InputFeed.MouseButtonDown(MouseButton.Left);
        }
        _host.Step();
    }

    /// <summary>Presses on the element (one frame), with the same refusals as <see cref="Click"/>.</summary>
    public void Press(string name) => PressAt(ClickPoint(name));

    /// <summary>Moves the pointer (pressed or not) to the point (one frame).</summary>
    public void MoveTo(Vector2 screen)
    {
        if (UseTouch) InputFeed.TouchMove(FingerId, screen);
        else InputFeed.MouseMove(screen);
        _host.Step();
    }

    /// <summary>Moves the pointer onto a shown, uncovered part of the element (one frame).</summary>
    public void Hover(string name) => MoveTo(Reachable(name, needsClick: false));

    /// <summary>Releases the pointer where it is (one frame).</summary>
    public void Release()
    {
        if (UseTouch) InputFeed.TouchEnd(FingerId);
        else InputFeed.MouseButtonUp(MouseButton.Left);
        _host.Step();
    }

    /// <summary>Press, move in steps to the end point, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        PressAt(from);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release();
    }

    /// <summary>Types text into the focused field (one frame).</summary>
    public void Type(string text)
    {
        InputFeed.Type(text);
        _host.Step();
    }

    /// <summary>Key down one frame, up the next (two frames).</summary>
    public void PressKey(KeyCode key)
    {
        InputFeed.KeyDown(key);
        _host.Step();
        InputFeed.KeyUp(key);
        _host.Step();
    }

    /// <summary>Wheel notches with the pointer at the point (one frame).</summary>
    public void ScrollAt(Vector2 screen, float notches)
    {
        InputFeed.MouseMove(screen);
        InputFeed.Scroll(notches);
        _host.Step();
    }
}
