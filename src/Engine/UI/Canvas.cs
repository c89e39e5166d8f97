namespace Engine;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScaleFactor"/> pixels.</summary>
    ConstantPixelSize,
    /// <summary>Scales with the screen against <see cref="Canvas.ReferenceResolution"/>.</summary>
    ScaleWithScreenSize,
}

/// <summary>How a canvas that scales with the screen meets a screen of another shape than its reference.</summary>
public enum ScreenMatchMode
{
    /// <summary>Follows the width, the height or a blend of both (<see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight,
    /// <summary>The canvas is at least the reference size both ways: a layout made for the reference fits any shape.</summary>
    Expand,
    /// <summary>The canvas is at most the reference size both ways (the layout fills the screen, edges may be cut).</summary>
    Shrink,
}

/// <summary>
/// A screen overlay holding a UI tree. Root canvases (no canvas above them) fill the screen and are
/// drawn in <see cref="SortOrder"/> order, higher on top; a canvas below another canvas is part of
/// that canvas and only adds its own <see cref="Component.Enabled"/> and <see cref="BlocksInput"/>.
/// </summary>
public sealed class Canvas : Component
{
    private static int _serial;
    internal int Serial { get; } = Interlocked.Increment(ref _serial);

    /// <summary>Drawing and hit-testing order of root canvases: higher is on top; of equal orders the later made is on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// Whether this canvas's ray-catching graphics take the pointer (and so hide what lies under
    /// them, lower canvases and the world included). Off, the canvas is see-through for the pointer.
    /// </summary>
    public bool BlocksInput { get; set; } = true;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ConstantPixelSize;
    public float ConstantScaleFactor { get; set; } = 1f;
    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);
    /// <summary>0 follows the width, 1 the height, between blends them (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; }
    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>No canvas above this one.</summary>
    public bool IsRoot
    {
        get
        {
            for (var p = Transform.Parent; p is not null; p = p.Parent)
                if (p.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>The top-most canvas containing this one (itself when root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (var p = Transform.Parent; p is not null; p = p.Parent)
            {
                var c = p.GetComponent<Canvas>();
                if (c is not null) root = c;
            }
            return root;
        }
    }

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRoot) return RootCanvas.ScaleFactor;
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScaleFactor <= 0 ? 1f : ConstantScaleFactor;
            float w = MathF.Max(1, Screen.Width), h = MathF.Max(1, Screen.Height);
            float sw = w / MathF.Max(1, ReferenceResolution.X), sh = h / MathF.Max(1, ReferenceResolution.Y);
            switch (ScreenMatchMode)
            {
                case ScreenMatchMode.Expand: return MathF.Min(sw, sh);
                case ScreenMatchMode.Shrink: return MathF.Max(sw, sh);
            }
            float lw = MathF.Log2(sw), lh = MathF.Log2(sh);
            float m = Mathx.Clamp01(MatchWidthOrHeight);
            return MathF.Pow(2f, lw + (lh - lw) * m);
        }
    }

    /// <summary>Size in canvas units (the screen divided by the scale factor for a root canvas).</summary>
    public Vector2 Size
    {
        get
        {
            if (!IsRoot) return RectTransform.Size;
            float s = ScaleFactor;
            return new Vector2(Screen.Width / s, Screen.Height / s);
        }
    }

    internal Vector2 ScreenCentre => new(Screen.Width * 0.5f, Screen.Height * 0.5f);

    /// <summary>A top-level root canvas sits at the screen centre scaled to pixels, so world positions of its elements are pixels.</summary>
    internal void ApplyScreen()
    {
        if (Transform.Parent is not null) return;
        var pos = new Vector3(ScreenCentre, 0f);
        var s = ScaleFactor;
        if (Transform.LocalPosition != pos) Transform.LocalPosition = pos;
        if (Transform.LocalScale != new Vector3(s, s, s)) Transform.LocalScale = new Vector3(s, s, s);
        if (Transform.LocalRotation != Quaternion.Identity) Transform.LocalRotation = Quaternion.Identity;
    }

    protected internal override void Awake() => RectTransform.Of(GameObject);
    protected internal override void OnEnable() => UISystem.Instance.Register(this);
    protected internal override void OnDisable() => UISystem.Instance.Unregister(this);

    /// <summary>Shown graphics of this canvas's tree in drawing order (later on top), nested canvases included.</summary>
    public List<Graphic> GetDrawList()
    {
        var list = new List<Graphic>();
        if (IsActiveAndEnabled) Collect(Transform, list, blocking: null);
        return list;
    }

    internal static void Collect(Transform t, List<Graphic> into, List<bool>? blocking, bool blocks = true)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas nested)
            {
                if (!nested.Enabled) return;
                blocks = nested.BlocksInput;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.Enabled && !g.IsDestroyed)
            {
                into.Add(g);
                blocking?.Add(blocks);
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], into, blocking, blocks);
    }
}
