namespace Engine;

/// <summary>
/// What the UI did with the pointer this frame, finding elements, and building UI objects.
/// Drawing reads: <see cref="Canvases"/> in order, each canvas's <see cref="Canvas.GetDrawList"/>
/// in order, and per graphic its <see cref="RectTransform.GetScreenCorners"/> (pixels, origin
/// bottom left: flip y for a top-left surface), <see cref="Graphic.DrawColor"/>,
/// <see cref="Graphic.ClipRect"/>, and the kind's own data (sprite and fill, texture, text lines,
/// resolved size and alignment, an input field's caret when focused).
/// </summary>
public static class UI
{
    private static UISystem S => UISystem.Instance;

    /// <summary>The mouse pointer is over a ray-catching graphic.</summary>
    public static bool PointerOverUI => S.IsOverUI(-1);
    /// <summary>The mouse or any finger is over a ray-catching graphic.</summary>
    public static bool IsPointerOverUI() => S.AnyOverUI();
    /// <summary>The pointer (-1 the mouse, else a finger id) is over a ray-catching graphic.</summary>
    public static bool IsPointerOverUI(int pointerId) => S.IsOverUI(pointerId);
    /// <summary>A press (mouse or finger) that began this frame landed on the UI: the world must ignore it.</summary>
    public static bool ConsumedPointerThisFrame => S.ConsumedThisFrame;
    /// <summary>Engine time of the last click the UI delivered (-1000 before any).</summary>
    public static float LastClickTime => S.LastClickTime;
    /// <summary>The input field that has keyboard focus, or none.</summary>
    public static InputField? FocusedField => S.Focused;

    /// <summary>Shown root canvases in drawing order (lowest sort order first).</summary>
    public static IReadOnlyList<Canvas> Canvases => S.RootCanvases();

    /// <summary>The top-most ray-catching graphic at a screen point (pixels, origin bottom left), or none.</summary>
    public static Graphic? Raycast(Vector2 screen) => S.RaycastNow(screen);

    /// <summary>
    /// The first shown object of that name carrying a T on a shown canvas, top-most canvas first,
    /// or none.
    /// </summary>
    public static T? Find<T>(string name) where T : Component
    {
        var roots = S.RootCanvases();
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var found = FindIn<T>(roots[i].Transform, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static T? FindIn<T>(Transform t, string name) where T : Component
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name)
        {
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        foreach (var child in t.Children)
        {
            var f = FindIn<T>(child, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>A new root canvas object.</summary>
    public static Canvas CreateCanvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A new UI object under a parent (its local layout kept, not its world position).</summary>
    public static RectTransform CreateObject(string name, Transform? parent)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        return RectTransform.Of(go);
    }

    /// <summary>A new UI object with one component, placed by anchors, size and anchored position.</summary>
    public static T Create<T>(string name, Transform? parent, Vector2 size, Vector2 anchoredPosition = default) where T : Component, new()
    {
        var rt = CreateObject(name, parent);
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchoredPosition;
        return rt.GameObject.AddComponent<T>();
    }
}
