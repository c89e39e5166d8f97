/*
 * Places an icon on the canvas in the direction of a world target. Each frame the target is
 * projected to the screen, scaled to canvas units from the centre, and clamped inside the border;
 * off screen, the icon also turns toward it.
 */
using Engine;

namespace Game;

/// <summary>The pointer at the screen's border toward a world object.</summary>
public class CanvasHelpObject : Component
{
    public Transform? target;
    public RectTransform? hintIcon;
    public RectTransform? canvas;
    public Camera? mainCamera;

    protected override void Update()
    {
        var cam = mainCamera ? mainCamera : Camera.Main;
        if (!target || !hintIcon || !canvas || !cam) return;
        var p = cam!.WorldToScreenPoint(target!.Position);
        if (p.Z < 0f) { p.X = -p.X; p.Y = -p.Y; }
        float sw = Screen.Width, sh = Screen.Height;
        float vx = sw > 0 ? p.X / sw : 0.5f, vy = sh > 0 ? p.Y / sh : 0.5f;
        var size = canvas!.Rect.Size;
        float w = size.X, h = size.Y;
        // The margin is 50 units: a canvas 800 wide allows -350 to 350. The Max matters for
        // canvases narrower than 100, where the upper bound would fall below the lower one and
        // Math.Clamp would throw.
        float x = Math.Clamp(w * (vx - 0.5f), -w / 2f + 50f, MathF.Max(-w / 2f + 50f, w / 2f - 50f));
        float y = Math.Clamp(h * (vy - 0.5f), -h / 2f + 50f, MathF.Max(-h / 2f + 50f, h / 2f - 50f));
        hintIcon!.AnchoredPosition = new Vector2(x, y);
        // Depth is part of the test, so a target behind the camera counts as off screen even if
        // its mirrored point lands inside.
        bool onScreen = p.Z >= 0f && p.X >= 0f && p.X <= sw && p.Y >= 0f && p.Y <= sh;
        if (onScreen) hintIcon.Transform.LocalRotation = Quaternion.Identity;
        else
        {
            float angle = MathF.Atan2(p.Y - Screen.Height / 2, p.X - Screen.Width / 2) * Mathx.Rad2Deg;
            hintIcon.Transform.LocalRotation = Mathx.Euler(0f, 0f, angle);
        }
    }
}

