namespace Engine;

/// <summary>
/// Layout of a UI object inside its parent's rect: anchors (fractions of the parent rect), pivot
/// (fraction of its own rect), size delta and anchored position, in canvas units. Rotation and
/// scale are the object's <see cref="Transform"/> local rotation (about z, counter-clockwise on
/// screen) and local scale. The object's local position is kept equal to the anchor reference
/// point plus <see cref="AnchoredPosition"/>; writing the Transform's position directly moves the
/// element too (the anchored position is then derived from it).
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchored;
    private bool _anchoredSet;
    private bool _synced;
    private bool _wasRoot;
    private Vector2 _lastRef;
    private Vector2 _lastLocal;

    /// <summary>Lower-left anchor as a fraction of the parent rect (0..1).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    /// <summary>Upper-right anchor as a fraction of the parent rect (0..1).</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    /// <summary>The point of the own rect that the position and rotation refer to (0..1).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Size beyond the anchors' span: the size itself when both anchors meet.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The pivot's offset from the anchor reference point, canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get { EnsureLayout(); return _anchored; }
        set
        {
            EnsureLayout();
            _anchored = value;
            _anchoredSet = true;
            Write(_lastRef + value);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var delta = value - OffsetMin;
            SizeDelta -= delta;
            AnchoredPosition += delta * (Vector2.One - Pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var delta = value - OffsetMax;
            SizeDelta += delta;
            AnchoredPosition += delta * Pivot;
        }
    }

    /// <summary>The own rect in local canvas units, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = LocalSize();
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => LocalSize();

    /// <summary>Fills the parent rect, inset on every side by the given canvas units.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets the size keeping the anchors (size delta absorbs the difference).</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentSize();
        SizeDelta = size - parent * (AnchorMax - AnchorMin);
    }

    /// <summary>The root canvas this element is drawn on, or none.</summary>
    public Canvas? Canvas
    {
        get
        {
            var c = GameObject.GetComponentInParent<Canvas>();
            return c is null ? null : c.RootCanvas;
        }
    }

    /// <summary>Gets the object's rect transform, adding one when missing (filling the parent on a canvas object).</summary>
    public static RectTransform Of(GameObject go)
    {
        var rt = go.GetComponent<RectTransform>();
        if (rt is not null) return rt;
        rt = go.AddComponent<RectTransform>();
        if (go.GetComponent<Canvas>() is not null)
        {
            // a canvas placed under another canvas fills it
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = Vector2.Zero;
        }
        return rt;
    }

    // ------------------------------------------------------------- screen geometry (pixels, origin bottom left)

    /// <summary>Corners on screen in pixels: bottom left, top left, top right, bottom right.</summary>
    public Vector2[] GetScreenCorners()
    {
        var c = new Vector2[4];
        Corners(c);
        return c;
    }

    /// <summary>The same corners into a caller's buffer of four (drawing reads them every frame).</summary>
    public void GetScreenCorners(Span<Vector2> into) => Corners(into);

    private void Corners(Span<Vector2> into)
    {
        EnsureLayout();
        var r = Rect;
        into[0] = LocalToScreen(new Vector2(r.XMin, r.YMin));
        into[1] = LocalToScreen(new Vector2(r.XMin, r.YMax));
        into[2] = LocalToScreen(new Vector2(r.XMax, r.YMax));
        into[3] = LocalToScreen(new Vector2(r.XMax, r.YMin));
    }

    /// <summary>Bounds of the corners on screen in pixels (the rect itself when not rotated).</summary>
    public Rect ScreenRect
    {
        get
        {
            // hit tests under a scroll view's mask read this every frame: no array
            Span<Vector2> c = stackalloc Vector2[4];
            Corners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>Rotation on screen in degrees, counter-clockwise.</summary>
    public float ScreenRotation
    {
        get
        {
            var c = GetScreenCorners();
            var d = c[3] - c[0];
            if (d.LengthSquared() < 1e-12f) return 0f;
            return MathF.Atan2(d.Y, d.X) * Mathx.Rad2Deg;
        }
    }

    /// <summary>Pixels per canvas unit along this element's x axis (canvas scale times local scales).</summary>
    public float ScreenScale
    {
        get
        {
            EnsureLayout();
            return (LocalToScreen(Vector2.UnitX) - LocalToScreen(Vector2.Zero)).Length();
        }
    }

    public bool ContainsScreenPoint(Vector2 screen)
    {
        EnsureLayout();
        return Rect.Contains(ScreenToLocal(screen));
    }

    /// <summary>A local point (canvas units, relative to the pivot) on screen in pixels.</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        var world = Transform.TransformPoint(new Vector3(local, 0f));
        var canvas = Canvas;
        if (canvas is null) return new Vector2(world.X, world.Y);
        var inCanvas = canvas.Transform.InverseTransformPoint(world);
        return canvas.ScreenCentre + new Vector2(inCanvas.X, inCanvas.Y) * canvas.ScaleFactor;
    }

    /// <summary>A screen point in pixels as a local point relative to the pivot.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var canvas = Canvas;
        Vector3 world;
        if (canvas is null) world = new Vector3(screen, 0f);
        else
        {
            float s = canvas.ScaleFactor;
            var inCanvas = s == 0 ? Vector2.Zero : (screen - canvas.ScreenCentre) / s;
            world = canvas.Transform.TransformPoint(new Vector3(inCanvas, 0f));
        }
        var local = Transform.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    // ------------------------------------------------------------- layout

    private Vector2 LocalSize()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRoot) return canvas.Size;
        return ParentSize() * (AnchorMax - AnchorMin) + SizeDelta;
    }

    private RectTransform? ParentRectTransform()
    {
        var p = Transform.Parent;
        return p is null ? null : p.GetComponent<RectTransform>();
    }

    private Vector2 ParentSize()
    {
        var p = ParentRectTransform();
        return p is null ? Vector2.Zero : p.LocalSize();
    }

    private Vector2 AnchorReference()
    {
        var p = ParentRectTransform();
        if (p is null) return Vector2.Zero;
        var pr = p.Rect;
        var a = AnchorMin + (AnchorMax - AnchorMin) * Pivot;
        return pr.Min + pr.Size * a;
    }

    /// <summary>Brings the positions of this element and everything above it up to date.</summary>
    internal void EnsureLayout()
    {
        var p = ParentRectTransform();
        if (p is not null) p.EnsureLayout();
        Sync();
    }

    /// <summary>Brings this element up to date, its parent being current already (the per-frame pass).</summary>
    internal void SyncFromParent() => Sync();

    private void Sync()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRoot)
        {
            canvas.ApplyScreen();
            _synced = true;
            _wasRoot = true;
            return;
        }
        if (_wasRoot)
        {
            // a screen canvas put under another canvas: drop the screen placement it had, keep its layout
            _wasRoot = false;
            _synced = false;
            _anchoredSet = true;
            Transform.LocalScale = Vector3.One;
            Transform.LocalRotation = Quaternion.Identity;
        }
        var r = AnchorReference();
        var lp = Transform.LocalPosition;
        var l2 = new Vector2(lp.X, lp.Y);
        if (!_synced)
        {
            _synced = true;
            // a position written on the transform before the rect existed is kept
            if (!_anchoredSet && l2 != Vector2.Zero) _anchored = l2 - r;
            _lastRef = r;
            Write(r + _anchored);
            return;
        }
        if (l2 != _lastLocal) _anchored = l2 - r; // moved through the transform
        else if (r != _lastRef) { _lastRef = r; Write(r + _anchored); return; }
        _lastRef = r;
        _lastLocal = l2;
    }

    private void Write(Vector2 local)
    {
        var lp = Transform.LocalPosition;
        if (lp.X != local.X || lp.Y != local.Y) Transform.LocalPosition = new Vector3(local, lp.Z);
        _lastLocal = local;
    }

    protected internal override void OnCloned(Component source)
    {
        // the copy's transform was written by the cloner: adopt it like a fresh rect
        _synced = false;
        _anchoredSet = true;
    }
}
