namespace Engine;

/// <summary>Components that place their children or themselves before hit testing and drawing.</summary>
internal interface IUILayout
{
    void DoLayout();
}

/// <summary>
/// Routes the mouse and touches to the UI at the start of each frame, right after input: hover
/// (enter/exit), press, release, click, drag and scroll. The hit is the top-most ray-catching
/// graphic under the pointer: root canvases by sort order (highest first), then drawing order
/// (later on top). Events go to the first object at or above the hit that handles them. A press
/// that hits UI is the UI's: the world pointer and game code ask <see cref="UI.IsPointerOverUI(int)"/>
/// or <see cref="UI.ConsumedPointerThisFrame"/> before acting on the world.
/// </summary>
public sealed class UISystem : WorldSystem
{
    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public const float DragThreshold = 10f;

    private readonly List<Canvas> _canvases = new();
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<Graphic> _hitList = new();
    private readonly List<bool> _hitBlocks = new();
    private readonly List<int> _stale = new();
    // scratch kept between frames so the per-frame pass allocates nothing
    private readonly List<Canvas> _roots = new();
    private readonly List<Canvas> _layoutRoots = new(); // apart from _roots: a layout handler may hit-test
    private readonly HashSet<int> _seen = new();
    private readonly List<GameObject> _chain = new();
    private InputField? _focused;

    public override int Order => -900;

    internal static UISystem Instance
    {
        get
        {
            var w = World.Current;
            var ui = w.FindSystem<UISystem>();
            if (ui is not null) return ui;
            // input first, so a frame's events are applied before the UI reads them
            w.GetSystem<InputSystem>();
            return w.GetSystem<UISystem>();
        }
    }

    internal bool ConsumedThisFrame { get; private set; }
    internal float LastClickTime { get; private set; } = -1000f;
    internal InputField? Focused => _focused is not null && !_focused.IsDestroyed ? _focused : null;

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>Shown root canvases, lowest sort order first (the drawing order).</summary>
    internal List<Canvas> RootCanvases()
    {
        var list = new List<Canvas>();
        FillRoots(list);
        return list;
    }

    private void FillRoots(List<Canvas> list)
    {
        list.Clear();
        foreach (var c in _canvases)
            if (!c.IsDestroyed && c.IsActiveAndEnabled && c.IsRoot) list.Add(c);
        list.Sort(CanvasOrder);
    }

    private static readonly Comparison<Canvas> CanvasOrder =
        static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Serial.CompareTo(b.Serial);

    internal bool IsOverUI(int pointerId) =>
        _pointers.TryGetValue(pointerId, out var p) && p.Hovered is not null && !p.Hovered.IsDestroyed;

    internal bool AnyOverUI()
    {
        foreach (var p in _pointers.Values)
            if (p.Hovered is not null && !p.Hovered.IsDestroyed) return true;
        return false;
    }

    /// <summary>How many pointers count the object as entered (it keeps that through a hide and show within one frame).</summary>
    internal int PointersInside(GameObject go)
    {
        int n = 0;
        foreach (var p in _pointers.Values)
            if (p.Entered.Contains(go)) n++;
        return n;
    }

    internal void SetFocus(InputField field)
    {
        var old = Focused;
        _focused = field;
        if (old is not null && !ReferenceEquals(old, field)) old.DeactivateInputField();
    }

    internal void ClearFocus(InputField field)
    {
        if (ReferenceEquals(_focused, field)) _focused = null;
    }

    public override void BeginFrame()
    {
        ConsumedThisFrame = false;
        LayoutPass();
        BuildHitList();

        var mouse = Pointer(-1);
        // a locked cursor points at nothing: the UI neither sees it nor drags with it
        bool locked = Cursor.LockState == CursorLockMode.Locked;
        var mousePos = locked || !InputSystem.Instance.MouseSeen ? new Vector2(-1, -1) : Input.MousePosition;
        // a release by focus loss is no click, like a cancelled touch
        Route(mouse, mousePos, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), cancel: InputSystem.Instance.ButtonLost(0), touch: false, canDrag: !locked);
        var scroll = Input.MouseScrollDelta;
        if (scroll != Vector2.Zero && mouse.Hovered is not null) Scroll(mouse, scroll);

        var seen = _seen;
        seen.Clear();
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            seen.Add(t.FingerId);
            var p = Pointer(t.FingerId);
            bool ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            Route(p, t.Position, t.Phase == TouchPhase.Began, ended, t.Phase == TouchPhase.Canceled, touch: true);
            if (ended) _pointers.Remove(t.FingerId);
        }
        _stale.Clear();
        foreach (var id in _pointers.Keys) if (id >= 0 && !seen.Contains(id)) _stale.Add(id);
        foreach (var id in _stale)
        {
            var p = _pointers[id];
            Route(p, p.Position, false, true, cancel: true, touch: true);
            _pointers.Remove(id);
        }

        var f = Focused;
        if (f is not null) f.ProcessKeys();
    }

    // handlers are called through lambdas: kept out of the per-frame paths, whose captures would allocate every frame
    private static void Scroll(PointerEventData mouse, Vector2 scroll)
    {
        mouse.ScrollDelta = scroll;
        var target = FindHandler<IScrollHandler>(mouse.Hovered);
        Execute<IScrollHandler>(target, h => h.OnScroll(mouse));
        mouse.ScrollDelta = default;
    }

    private static void Exit(GameObject go, PointerEventData p) => Execute<IPointerExitHandler>(go, h => h.OnPointerExit(p));

    private static void Enter(GameObject go, PointerEventData p) => Execute<IPointerEnterHandler>(go, h => h.OnPointerEnter(p));

    public override void LateFrame() => LayoutPass();

    private PointerEventData Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var p))
        {
            p = new PointerEventData { PointerId = id, Position = id < 0 ? Input.MousePosition : default };
            _pointers[id] = p;
        }
        return p;
    }

    private void Route(PointerEventData p, Vector2 pos, bool down, bool up, bool cancel, bool touch, bool canDrag = true)
    {
        p.Delta = down && touch ? Vector2.Zero : pos - p.Position;
        p.Position = pos;
        var hit = Raycast(pos);
        var hitGo = hit is null ? null : hit.GameObject;
        p.Hovered = hitGo;
        // a control hidden while held loses the click, even if it is shown again before the release
        if (p.IsPressed && p.ClickTarget is not null && !Shown(p.ClickTarget)) p.ClickTarget = null;
        if (!touch || down || p.IsPressed) UpdateHover(p, hitGo);
        if (down) Press(p, hitGo);
        if (canDrag && p.IsPressed && !down && p.Delta != Vector2.Zero) Drag(p);
        if (up && p.IsPressed) Release(p, hitGo, cancel);
        if (touch && up)
        {
            UpdateHover(p, null);
            p.Hovered = null;
        }
    }

    private void Press(PointerEventData p, GameObject? go)
    {
        p.IsPressed = true;
        p.PressPosition = p.Position;
        p.Dragging = false;
        p.Cancelled = false;
        p.UseDragThreshold = true;
        if (go is not null) ConsumedThisFrame = true;

        var field = FindHandler<InputField>(go);
        var focused = Focused;
        if (focused is not null && !ReferenceEquals(focused.GameObject, field)) focused.DeactivateInputField();

        var downTarget = FindHandler<IPointerDownHandler>(go);
        p.ClickTarget = FindHandler<IPointerClickHandler>(go);
        p.PressTarget = downTarget ?? p.ClickTarget;
        Execute<IPointerDownHandler>(downTarget, h => h.OnPointerDown(p));
        p.DragTarget = FindHandler<IDragHandler>(go);
        Execute<IInitializePotentialDragHandler>(p.DragTarget, h => h.OnInitializePotentialDrag(p));
    }

    private void Drag(PointerEventData p)
    {
        var target = p.DragTarget;
        if (target is null || target.IsDestroyed) return;
        if (!p.Dragging)
        {
            if (p.UseDragThreshold && (p.Position - p.PressPosition).Length() < DragThreshold) return;
            p.Dragging = true;
            Execute<IBeginDragHandler>(target, h => h.OnBeginDrag(p));
            if (p.PressTarget is not null && !ReferenceEquals(p.PressTarget, target))
            {
                // a drag that belongs to a container (a scroll view) takes the press from the button in it
                Execute<IPointerUpHandler>(p.PressTarget, h => h.OnPointerUp(p));
                p.PressTarget = null;
                p.ClickTarget = null;
            }
        }
        Execute<IDragHandler>(target, h => h.OnDrag(p));
    }

    private void Release(PointerEventData p, GameObject? go, bool cancel)
    {
        Execute<IPointerUpHandler>(p.PressTarget, h => h.OnPointerUp(p));
        if (!cancel && p.ClickTarget is not null && !GoingAway(p.ClickTarget) && ReferenceEquals(FindHandler<IPointerClickHandler>(go), p.ClickTarget))
        {
            LastClickTime = Time.Now;
            Execute<IPointerClickHandler>(p.ClickTarget, h => h.OnPointerClick(p));
        }
        if (p.Dragging) Execute<IEndDragHandler>(p.DragTarget, h => h.OnEndDrag(p));
        p.IsPressed = false;
        p.Dragging = false;
        p.PressTarget = null;
        p.ClickTarget = null;
        p.DragTarget = null;
    }

    /// <summary>Active, and no canvas on the way up is switched off.</summary>
    private static bool Shown(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return false;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var c = t.GetComponent<Canvas>();
            if (c is not null && !c.Enabled) return false;
        }
        return true;
    }

    /// <summary>
    /// The object or one above it is destroyed or due to go at the end of the frame (a window closed
    /// by another pointer's click or by this release): it takes no click.
    /// </summary>
    private static bool GoingAway(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var o = t.GameObject;
            if (o._destroyed || o._destroyQueued) return true;
        }
        return false;
    }

    /// <summary>Sends exit to objects the pointer left and enter to those it came on (the hit and everything above it).</summary>
    private void UpdateHover(PointerEventData p, GameObject? go)
    {
        var chain = _chain;
        chain.Clear();
        for (var t = go is null ? null : go.Transform; t is not null; t = t.Parent) chain.Add(t.GameObject);
        for (int i = p.Entered.Count - 1; i >= 0; i--)
        {
            var old = p.Entered[i];
            if (chain.Contains(old)) continue;
            p.Entered.RemoveAt(i);
            Exit(old, p);
        }
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var now = chain[i];
            if (p.Entered.Contains(now)) continue;
            p.Entered.Add(now);
            Enter(now, p);
        }
    }

    /// <summary>The object at or above the given one with an enabled component of the kind.</summary>
    internal static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go is null || go.IsDestroyed ? null : go.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    private static void Execute<T>(GameObject? go, Action<T> call) where T : class
    {
        if (go is null || go.IsDestroyed) return;
        foreach (var c in go.Components.ToArray())
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h); }
            catch (Exception e) { Debug.LogError($"UI event on '{go.Name}' failed: {e}"); }
        }
    }

    private void BuildHitList()
    {
        _hitList.Clear();
        _hitBlocks.Clear();
        var roots = _roots;
        FillRoots(roots);
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var c = roots[i];
            int start = _hitList.Count;
            Canvas.Collect(c.Transform, _hitList, _hitBlocks, c.BlocksInput);
            // within one canvas the last drawn is on top
            _hitList.Reverse(start, _hitList.Count - start);
            _hitBlocks.Reverse(start, _hitBlocks.Count - start);
        }
    }

    private Graphic? Raycast(Vector2 screen)
    {
        if (screen.X < 0 || screen.Y < 0 || screen.X > Screen.Width || screen.Y > Screen.Height) return null;
        for (int i = 0; i < _hitList.Count; i++)
        {
            var g = _hitList[i];
            if (!_hitBlocks[i] || !g.RaycastTarget || g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            if (g.HitTest(screen)) return g;
        }
        return null;
    }

    /// <summary>The top-most ray-catching graphic at a screen point, from the current tree.</summary>
    internal Graphic? RaycastNow(Vector2 screen)
    {
        BuildHitList();
        return Raycast(screen);
    }

    private void LayoutPass()
    {
        FillRoots(_layoutRoots);
        foreach (var c in _layoutRoots) LayoutTree(c.Transform);
    }

    private static void LayoutTree(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        // keep every element's transform current, for code that reads world positions of UI
        var rt = go.GetComponent<RectTransform>();
        if (rt is not null) rt.SyncFromParent();
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IUILayout l && components[i].Enabled)
            {
                try { l.DoLayout(); }
                catch (Exception e) { Debug.LogError($"UI layout of '{go.Name}' failed: {e}"); }
            }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) LayoutTree(children[i]);
    }
}
