namespace Engine;

/// <summary>Something drawn on a canvas: a rect with a colour. Ray-catching graphics take the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether the pointer can hit this graphic (events go to it or the first handler above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => RectTransform.Of(GameObject);
    /// <summary>The root canvas this graphic is drawn on, or none.</summary>
    public Canvas? Canvas => RectTransform.Canvas;

    /// <summary>Screen rect in pixels that the graphic is clipped to (scroll viewports), or none.</summary>
    public Rect? ClipRect
    {
        get
        {
            Rect? clip = null;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var mask = t.GetComponent<RectMask>();
                if (mask is null || !mask.Enabled) continue;
                var r = mask.RectTransform.ScreenRect;
                clip = clip is null ? r : Rect.Intersect(clip.Value, r);
            }
            return clip;
        }
    }

    /// <summary>The colour to draw: <see cref="Color"/> times the tint of a control on the same object that targets this graphic.</summary>
    public Color DrawColor
    {
        get
        {
            foreach (var c in GameObject.Components)
                if (c is Selectable s && ReferenceEquals(s.TargetGraphic, this)) return Color * s.CurrentTint;
            return Color;
        }
    }

    /// <summary>The screen point lies on the graphic's rect and inside its clip.</summary>
    public virtual bool HitTest(Vector2 screen)
    {
        if (!RectTransform.ContainsScreenPoint(screen)) return false;
        var clip = ClipRect;
        return clip is null || clip.Value.Contains(screen);
    }

    protected internal override void Awake() => RectTransform.Of(GameObject);
}
