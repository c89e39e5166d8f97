/*
 * Paints the UI through rlgl's batch with depth testing off, and can also hash what it would paint
 * so that an unchanged picture can be recognised. Draw maps selectables to their graphics, walks
 * the canvases, sets the clip for each graphic and hands it to the method for its kind, then adds
 * the caret. Fingerprint walks the same lists with the same skip tests, so a change to what Draw
 * shows needs a matching change there. SpriteLibrary, built at the first Draw, turns sprite names
 * into textures and owns them until Dispose.
 */
using Raylib_cs;

namespace Engine.Raylib.Drawing;

/// <summary>
/// Draws the UI tree over the scene: root canvases by sort order, each one's graphics in tree
/// order. Images (sprites by name from generated textures, fill amount), raw images (render
/// textures), texts, selectables tinted by their state, the caret of the focused input field, and
/// clipping by rect masks (scroll views) through the scissor. The engine's UI has its origin at the
/// bottom left; raylib's is the top left.
/// </summary>
public sealed class UiRenderer : HostPart
{
    /// <summary>
    /// Keyed by object identity and refilled by both Draw and Fingerprint. The cast succeeds
    /// because IEqualityComparer is contravariant, so a comparer of objects serves for graphics.
    /// </summary>
    private readonly Dictionary<Graphic, Selectable> _tints = new(ReferenceEqualityComparer.Instance as IEqualityComparer<Graphic> ?? EqualityComparer<Graphic>.Default);
    /// <summary>
    /// Made at the first Draw and not in a field initialiser, because its constructor uploads
    /// textures and so needs an open window.
    /// </summary>
    private SpriteLibrary? _sprites;
    private readonly PixelUploads _pictures = new();
    /// <summary>
    /// The clip now in force, null for none. SetClip is its sole writer, and Draw leaves it null at
    /// the end.
    /// </summary>
    private Rect? _scissor;
    /// <summary>
    /// Screen height taken at the start of Draw; the methods that flip y from bottom-up to top-down
    /// rely on it, so they must run within Draw.
    /// </summary>
    private int _height;

    public override void Draw(WindowHost host)
    {
        _sprites ??= new SpriteLibrary();
        _height = Screen.Height;
        _tints.Clear();
        // TryAdd keeps the first selectable found when several share one target graphic.
        foreach (var s in World.Current.FindObjectsOfType<Selectable>(false))
            if (s.TargetGraphic != null && s.IsActiveAndEnabled) _tints.TryAdd(s.TargetGraphic, s);

        // Flush what is already queued before switching the depth test, since rlgl applies GL
        // state when the batch is drawn, not when vertices are added.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var canvas in UI.Canvases)
        {
            foreach (var g in canvas.GetDrawList())
            {
                if (!g.IsActiveAndEnabled) continue;
                SetClip(g.ClipRect);
                var color = g.Color;
                if (_tints.TryGetValue(g, out var sel)) color *= sel.CurrentTint;
                // Tested after the tint, so a selectable whose state fades it to nothing is
                // skipped as well.
                if (color.A <= 0.001f) continue;
                // A graphic of another kind draws nothing here, while Fingerprint answers false
                // for it.
                switch (g)
                {
                    case Image img: DrawImage(img, color); break;
                    case RawImage raw: DrawRaw(raw, color); break;
                    case Engine.Text text: DrawText(host, text, color); break;
                }
            }
        }
        // Drop the last graphic's clip, or the caret would start from a scissor that belongs to
        // something else.
        SetClip(null);
        DrawCaret(host);
        // The queued UI has to go out while depth testing is still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// What the UI would draw: each shown graphic's place, colour and content, and the caret. A raw
    /// image of a render texture or a picture changes without telling, so with one shown it is not known.
    /// </summary>
    public override bool Fingerprint(WindowHost host, ref HashCode picture)
    {
        // Fill the tints afresh, as Fingerprint may run without a Draw before it and selectables
        // may have changed since.
        _tints.Clear();
        foreach (var s in World.Current.FindObjectsOfType<Selectable>(false))
            if (s.TargetGraphic != null && s.IsActiveAndEnabled) _tints.TryAdd(s.TargetGraphic, s);
        // Allocated once outside the loops, because stackalloc inside them would use more stack
        // for each graphic until the method returns.
        Span<Vector2> c = stackalloc Vector2[4];
        foreach (var canvas in UI.Canvases)
        {
            foreach (var g in canvas.GetDrawList())
            {
                if (!g.IsActiveAndEnabled) continue;
                var color = g.Color;
                if (_tints.TryGetValue(g, out var sel)) color *= sel.CurrentTint;
                if (color.A <= 0.001f) continue;
                // Hash by identity, so replacing a graphic with an equal looking one still counts
                // as a change.
                picture.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(g));
                picture.Add(color);
                picture.Add(g.ClipRect);
                g.RectTransform.GetScreenCorners(c);
                // Scale is hashed besides the corners because it sets border widths and text size,
                // which can change while the rect stays put.
                picture.Add(g.RectTransform.ScreenScale);
                for (int i = 0; i < 4; i++) picture.Add(c[i]);
                switch (g)
                {
                    case Image img:
                        picture.Add(img.Sprite); picture.Add(img.Type); picture.Add(img.FillAmount);
                        picture.Add(img.FillMethod); picture.Add(img.FillOrigin); picture.Add(img.FillClockwise);
                        break;
                    case RawImage raw:
                        // A null texture also ends here with false, not just render textures and
                        // pixel pictures. Whatever was already added to the hash is then of no
                        // use.
                        if (raw.Texture is not string sprite) return false;
                        picture.Add(sprite); picture.Add(raw.UVRect);
                        break;
                    case Engine.Text text:
                        // The laid out lines are hashed, as they are what DrawText draws.
                        foreach (var line in text.Lines) picture.Add(line);
                        picture.Add(text.ResolvedFontSize); picture.Add(text.FontStyle); picture.Add(text.Alignment);
                        picture.Add(text.OutlineColor); picture.Add(text.OutlineWidth); picture.Add(text.LineHeight(text.ResolvedFontSize));
                        break;
                    default:
                        return false;
                }
            }
        }
        var field = UI.FocusedField;
        if (field != null && field.IsActiveAndEnabled)
        {
            // The blink phase, by the same formula as in DrawCaret, so the hash changes each half
            // second while a field has focus: 1.2 s gives 0 (shown), 1.7 s gives 1 (hidden).
            picture.Add((int)(Time.RealtimeSinceStartup * 2f) % 2);
            picture.Add(field.CaretPosition);
            picture.Add(field.DrawStart);
            picture.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(field));
        }
        return true;
    }

    private void SetClip(Rect? clip)
    {
        // Neighbouring graphics often share a clip; leaving early keeps them in one batch.
        if (clip == _scissor) return;
        // Quads queued so far belong to the old scissor and must be drawn under it.
        Rlgl.DrawRenderBatchActive();
        if (_scissor is not null) RL.EndScissorMode();
        _scissor = clip;
        if (clip is Rect r)
        {
            // The scissor wants its top edge measured from the top: with height 600, a clip from y
            // 100 to 300 starts at 600 - 300 = 300 and is 200 tall. MayShow repeats this rounding,
            // so change both together.
            int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(_height - r.YMax);
            RL.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
        }
    }

    /// <summary>Screen corners in raylib space: top left, bottom left, bottom right, top right.</summary>
    private void Corners(RectTransform rt, Span<Vector2> q)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetScreenCorners(c); // bottom left, top left, top right, bottom right (origin bottom left)
        // Reorders as well as flips: the engine's corner 1 (top left) becomes 0. With height 600,
        // a corner at y 100 lands at 500.
        q[0] = new(c[1].X, _height - c[1].Y);
        q[1] = new(c[0].X, _height - c[0].Y);
        q[2] = new(c[3].X, _height - c[3].Y);
        q[3] = new(c[2].X, _height - c[2].Y);
    }

    /// <summary>Whether a quad can leave a mark: some of it on screen and inside the clip.</summary>
    private bool MayShow(ReadOnlySpan<Vector2> q, Rect? clip)
    {
        // Tests the box around the four corners, so a turned quad may pass although none of it
        // shows, but a visible one is not dropped.
        float x0 = MathF.Min(MathF.Min(q[0].X, q[1].X), MathF.Min(q[2].X, q[3].X));
        float x1 = MathF.Max(MathF.Max(q[0].X, q[1].X), MathF.Max(q[2].X, q[3].X));
        float y0 = MathF.Min(MathF.Min(q[0].Y, q[1].Y), MathF.Min(q[2].Y, q[3].Y));
        float y1 = MathF.Max(MathF.Max(q[0].Y, q[1].Y), MathF.Max(q[2].Y, q[3].Y));
        // A quad that merely touches the screen edge counts as outside.
        if (x1 <= 0 || y1 <= 0 || x0 >= Screen.Width || y0 >= _height) return false;
        if (clip is not Rect r) return true;
        // the scissor box as SetClip rounds it, in raylib space
        float cx = MathF.Floor(r.X), cy = MathF.Floor(_height - r.YMax);
        float cx1 = cx + Math.Max(0, MathF.Ceiling(r.Width)), cy1 = cy + Math.Max(0, MathF.Ceiling(r.Height));
        return x1 > cx && x0 < cx1 && y1 > cy && y0 < cy1;
    }

    private void DrawImage(Image img, Color color)
    {
        var rt = img.RectTransform;
        Span<Vector2> q = stackalloc Vector2[4];
        Corners(rt, q);
        // Culling comes before the sprite lookup, so a painted picture is not uploaded until an
        // image using it may show.
        if (!MayShow(q, _scissor)) return;
        var sprite = _sprites!.Get(img.Sprite);
        var tint = SceneRenderer.ToRl(color);
        // A fill of 1 or more falls through and is drawn like an ordinary image, border included.
        if (img.Type == ImageType.Filled && img.FillAmount < 1f)
        {
            DrawFilled(img, q, sprite.Texture, tint);
            return;
        }
        // NineSlice builds upright cells from two corners, so a rect turned by 0.01 degrees or
        // more is stretched as one quad instead.
        if (sprite.Border > 0 && MathF.Abs(ScreenRotation(q)) < 0.01f)
        {
            NineSlice(q, sprite, rt.ScreenScale, tint);
            return;
        }
        Quad(sprite.Texture, q, 0, 0, 1, 1, tint);
    }

    /// <summary>The rect's turn on screen in degrees (sign aside), from its bottom edge.</summary>
    private static float ScreenRotation(ReadOnlySpan<Vector2> q)
    {
        // Bottom left to bottom right; y is negated because raylib's y runs down. An edge of (0,
        // -10) gives 90 degrees, and a rect with no width counts as unturned.
        var d = q[2] - q[1];
        if (d.LengthSquared() < 1e-12f) return 0f;
        return MathF.Atan2(-d.Y, d.X) * Mathx.Rad2Deg;
    }

    private static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    /// <summary>A point of the rect from fractions (s from the left, t from the bottom).</summary>
    private static Vector2 At(ReadOnlySpan<Vector2> q, float s, float t)
    {
        // Blending the corners instead of using x and y ranges lets partial fills follow a turned
        // rect.
        var bottom = Lerp(q[1], q[2], s);
        var top = Lerp(q[0], q[3], s);
        return Lerp(bottom, top, t);
    }

    private void DrawFilled(Image img, ReadOnlySpan<Vector2> q, RTexture tex, RColor tint)
    {
        float f = img.FillAmount;
        if (f <= 0f) return;
        switch (img.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Origin 1 fills from the right: f = 0.25 gives 0.75 to 1. The same fractions
                // serve as texture u, so the picture is cut off and not squeezed.
                float s0 = img.FillOrigin == 1 ? 1f - f : 0f, s1 = img.FillOrigin == 1 ? 1f : f;
                Quad(tex, [At(q, s0, 1), At(q, s0, 0), At(q, s1, 0), At(q, s1, 1)], s0, 0, s1, 1, tint);
                break;
            }
            case FillMethod.Vertical:
            {
                // t rises from the bottom but v from the top, hence 1 - t: f = 0.25 from the
                // bottom covers t 0 to 0.25 and v 0.75 to 1.
                float t0 = img.FillOrigin == 1 ? 1f - f : 0f, t1 = img.FillOrigin == 1 ? 1f : f;
                Quad(tex, [At(q, 0, t1), At(q, 0, t0), At(q, 1, t0), At(q, 1, t1)], 0, 1 - t1, 1, 1 - t0, tint);
                break;
            }
            default:
            {
                // radial: a fan from the centre, starting at the origin side (0 bottom, 1 left, 2 top, 3 right)
                float start = img.FillOrigin switch { 1 => MathF.PI, 2 => MathF.PI / 2, 3 => 0f, _ => -MathF.PI / 2 };
                // The sweep is the method's full angle times the fill: Radial180 at 0.5 turns 90
                // degrees. Methods not named here use the whole circle.
                float span = img.FillMethod switch { FillMethod.Radial90 => MathF.PI / 2, FillMethod.Radial180 => MathF.PI, _ => MathF.PI * 2 } * f;
                float dir = img.FillClockwise ? -1f : 1f;
                // About 7.5 degrees a slice for a full circle method: half full gives 24 slices.
                // The floor of 3 keeps tiny fills from getting none.
                int steps = Math.Max(3, (int)(48 * f));
                Rlgl.SetTexture(tex.Id);
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
                var centre = At(q, 0.5f, 0.5f);
                for (int i = 0; i < steps; i++)
                {
                    var a = EdgePoint(start + dir * span * i / steps);
                    var b = EdgePoint(start + dir * span * (i + 1) / steps);
                    var pa = At(q, a.X, a.Y);
                    var pb = At(q, b.X, b.Y);
                    // keep the winding the same whichever way the fill turns
                    if (dir < 0) (pa, pb, a, b) = (pb, pa, b, a);
                    // Each triangle takes its texture point from the same fractions as its
                    // position, with v flipped, so the picture stays still while the fill moves.
                    Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex2f(centre.X, centre.Y);
                    Rlgl.TexCoord2f(a.X, 1 - a.Y); Rlgl.Vertex2f(pa.X, pa.Y);
                    Rlgl.TexCoord2f(b.X, 1 - b.Y); Rlgl.Vertex2f(pb.X, pb.Y);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
                break;
            }
        }
    }

    /// <summary>Where a ray from the rect's centre at an angle meets its edge, as fractions.</summary>
    private static Vector2 EdgePoint(float angle)
    {
        // Dividing by the larger component stretches the unit vector to the edge: 45 degrees gives
        // (1, 1) and 0 degrees gives (1, 0.5). The divisor is at least about 0.707, so never zero.
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * (0.5f / m);
    }

    private void NineSlice(ReadOnlySpan<Vector2> q, SpriteLibrary.Sprite sprite, float scale, RColor tint)
    {
        float x0 = q[0].X, y0 = q[0].Y, x1 = q[2].X, y1 = q[2].Y;
        float w = x1 - x0, h = y1 - y0;
        // The border follows the screen scale, though not below a quarter, and is held to half the
        // shorter side so that opposite corners cannot overlap: border 20 at scale 1 on a rect 30
        // wide becomes 15.
        float b = MathF.Min(sprite.Border * MathF.Max(scale, 0.25f), MathF.Min(w, h) * 0.5f);
        // The texture's share stays fixed even when b was cut down, so small rects get shrunken
        // corners, not cropped ones. Border 20 of 64 pixels is 0.3125.
        float bu = (float)sprite.Border / sprite.Texture.Width, bv = (float)sprite.Border / sprite.Texture.Height;
        ReadOnlySpan<float> xs = [x0, x0 + b, x1 - b, x1], ys = [y0, y0 + b, y1 - b, y1];
        ReadOnlySpan<float> us = [0, bu, 1 - bu, 1], vs = [0, bv, 1 - bv, 1];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                // Middle cells vanish when the borders use up the whole width or height.
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                Quad(sprite.Texture, [new(xs[i], ys[j]), new(xs[i], ys[j + 1]), new(xs[i + 1], ys[j + 1]), new(xs[i + 1], ys[j])],
                    us[i], vs[j], us[i + 1], vs[j + 1], tint);
            }
    }

    /// <summary>A textured quad from corners (top left, bottom left, bottom right, top right) and the texture rect.</summary>
    internal static void Quad(RTexture tex, ReadOnlySpan<Vector2> q, float u0, float v0, float u1, float v1, RColor tint)
    {
        // Corners run anticlockwise on screen, the winding rlgl treats as front facing; the order
        // of q must be kept.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(q[0].X, q[0].Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(q[1].X, q[1].Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(q[2].X, q[2].Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(q[3].X, q[3].Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawRaw(RawImage raw, Color color)
    {
        Span<Vector2> q = stackalloc Vector2[4];
        Corners(raw.RectTransform, q);
        if (!MayShow(q, _scissor)) return;
        var uv = raw.UVRect;
        var tint = SceneRenderer.ToRl(color);
        // v is passed swapped, so a full UV rect puts v = 1 at the top corners. A render texture
        // with no colour target matches no later case either and ends at the placeholder.
        if (raw.Texture is RenderTexture rt && RenderTargets.ColourOf(rt) is RTexture tex)
        {
            // render targets are stored bottom row first
            Quad(tex, q, uv.X, uv.Y + uv.Height, uv.X + uv.Width, uv.Y, tint);
            return;
        }
        if (raw.Texture is PixelTexture picture)
        {
            // uploaded bottom row first, like render targets
            Quad(_pictures.Of(picture), q, uv.X, uv.Y + uv.Height, uv.X + uv.Width, uv.Y, tint);
            return;
        }
        if (raw.Texture is string sprite)
        {
            // a painted sprite named by its path, drawn like an image's
            Quad(_sprites!.Get(sprite).Texture, q, uv.X, uv.Y, uv.X + uv.Width, uv.Y + uv.Height, tint);
            return;
        }
        // nothing drawn yet (or a kind of texture the host does not know): a dark placeholder
        Quad(_sprites!.Get(null).Texture, q, 0, 0, 1, 1, SceneRenderer.ToRl(new Color(0.1f, 0.1f, 0.1f, color.A)));
    }

    private void DrawText(WindowHost host, Engine.Text text, Color color)
    {
        var lines = text.Lines;
        if (lines.Count == 0) return;
        var rt = text.RectTransform;
        float scale = rt.ScreenScale;
        // A scale of zero or less would ask for text of no size.
        if (scale <= 0) return;
        int size = text.ResolvedFontSize;
        float px = size * scale;
        bool bold = text.FontStyle is FontStyle.Bold or FontStyle.BoldItalic;
        float lineH = text.LineHeight(size) * scale;
        var r = rt.ScreenRect;
        // Alignment counts along rows of three: 5 gives column 2 and row 1, which is right and
        // middle.
        int col = (int)text.Alignment % 3, row = (int)text.Alignment / 3;
        float top = _height - r.YMax;
        float blockH = lineH * lines.Count;
        // Places the whole block of lines: two lines of 30 in a rect 100 tall start 20 below the
        // top when centred.
        float y = row switch { 0 => top, 1 => top + (r.Height - blockH) * 0.5f, _ => top + r.Height - blockH };
        var tint = SceneRenderer.ToRl(color);
        // Multiplying by the text's own alpha makes the outline fade along with it.
        RColor? outline = text.OutlineColor is Color oc ? SceneRenderer.ToRl(oc.WithAlpha(oc.A * color.A)) : null;
        foreach (var line in lines)
        {
            if (line.Length > 0)
            {
                // The line is requested at its final pixel size, so it can be drawn below without
                // scaling.
                var e = host.Textures.Get(line, px, bold, ink: color);
                // The column times a half gives 0, 0.5 or 1 of the spare width: a line of 80 in a
                // rect of 200 starts at 0, 60 or 120.
                float x = r.X + (r.Width - e.Width) * col * 0.5f;
                float ly = y + (lineH - e.Height) * 0.5f;
                // Whole pixels keep the texture's pixels in line with the screen's.
                int ix = (int)MathF.Round(x), iy = (int)MathF.Round(ly);
                if (outline is RColor o)
                {
                    // The outline is the mask drawn four times, shifted by at least one pixel,
                    // before the text that covers its middle.
                    int d = Math.Max(1, (int)MathF.Round(text.OutlineWidth * scale));
                    RL.DrawTexture(e.Mask, ix - d, iy, o);
                    RL.DrawTexture(e.Mask, ix + d, iy, o);
                    RL.DrawTexture(e.Mask, ix, iy - d, o);
                    RL.DrawTexture(e.Mask, ix, iy + d, o);
                }
                // a coloured text has its ink baked in; only the fade is a tint
                RL.DrawTexture(e.Texture, ix, iy, e.Coloured ? new RColor((byte)255, (byte)255, (byte)255, tint.A) : tint);
            }
            // Empty lines draw nothing but still take up their height.
            y += lineH;
        }
    }

    private void DrawCaret(WindowHost host)
    {
        var field = UI.FocusedField;
        if (field == null || !field.IsActiveAndEnabled) return;
        if ((int)(Time.RealtimeSinceStartup * 2f) % 2 == 1) return;
        var text = field.TextComponent;
        if (text == null) return;
        var rt = text.RectTransform;
        float scale = rt.ScreenScale;
        int size = text.ResolvedFontSize;
        // the text component holds the part of the field's text that fits, from DrawStart on
        var shown = text.Value;
        // CaretPosition counts in the field's full text: 12 with a DrawStart of 5 is index 7 here.
        // The clamp keeps the slice below in range when the caret lies outside the shown part.
        int caret = Math.Clamp(field.CaretPosition - field.DrawStart, 0, shown.Length);
        float full = TextMeasure.Measure(shown, size).X * scale;
        float before = TextMeasure.Measure(shown[..caret], size).X * scale;
        var r = rt.ScreenRect;
        int col = (int)text.Alignment % 3;
        // Finds the line's left edge as DrawText does, then moves on by the width of the text
        // before the caret.
        float x = r.X + (r.Width - full) * col * 0.5f + before;
        float lineH = text.LineHeight(size) * scale;
        // The caret is centred on the rect's middle and spans 0.9 of a line, half above and half
        // below.
        float cy = _height - r.Center.Y;
        SetClip(text.ClipRect);
        RL.DrawRectangle((int)MathF.Round(x), (int)MathF.Round(cy - lineH * 0.45f), Math.Max(1, (int)MathF.Round(scale * 2)), (int)MathF.Round(lineH * 0.9f),
            SceneRenderer.ToRl(text.Color));
        // Flushes the caret under its own clip and returns _scissor to null for the next Draw.
        SetClip(null);
    }

    public override void Dispose()
    {
        _sprites?.Dispose();
        _pictures.Dispose();
        // With the field null again, a later Draw would build a fresh library and not reach for
        // unloaded textures.
        _sprites = null;
    }
}

/// <summary>
/// UI sprites by name: the pictures the game painted for their paths, else shapes drawn here (a white
/// square, a rounded panel nine-sliced, a circle and a few icons) picked by words in the name.
/// </summary>
internal sealed class SpriteLibrary : IDisposable
{
    /// <summary>
    /// Border is in texture pixels; 0 means the sprite is stretched as a whole.
    /// </summary>
    public readonly record struct Sprite(RTexture Texture, int Border);

    /// <summary>
    /// Several names may map to one shared shape, so Dispose does not unload from this table, which
    /// could free a texture twice.
    /// </summary>
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Sprite _white, _rounded, _circle, _check, _cross, _arrow;
    /// <summary>
    /// Textures made for single names, listed so that Dispose can unload each once.
    /// </summary>
    private readonly List<Sprite> _painted = new();

    public SpriteLibrary()
    {
        _white = new Sprite(Textures.Solid(4, 4, 255), 0);
        // The border of 20 is wider than the corner radius of 16, so the whole curve stays inside
        // the unstretched corner cells. Alpha is 0.5 on the outline and reaches 0 or 1 half a
        // pixel to either side.
        _rounded = new Sprite(Textures.FromAlpha(64, 64, (x, y) => Math.Clamp(0.5f - Textures.RoundedDistance(x, y, 64, 64, 16), 0, 1)), 20);
        _circle = new Sprite(Textures.Circle(128), 0);
        // The nearer of two strokes decides: alpha is 1 up to 4 pixels from a stroke's centre line
        // and falls to 0 at 5.
        _check = new Sprite(Textures.FromAlpha(64, 64, (x, y) =>
            Math.Clamp(5f - MathF.Min(Segment(x, y, 12, 34, 26, 48), Segment(x, y, 26, 48, 52, 16)), 0, 1)), 0);
        _cross = new Sprite(Textures.FromAlpha(64, 64, (x, y) =>
            Math.Clamp(5f - MathF.Min(Segment(x, y, 14, 14, 50, 50), Segment(x, y, 50, 14, 14, 50)), 0, 1)), 0);
        // A triangle pointing right, 24.5 pixels either way at x = 16 and narrowing to 0.5 at x =
        // 48, with hard edges.
        _arrow = new Sprite(Textures.FromAlpha(64, 64, (x, y) => x >= 16 && x <= 48 && MathF.Abs(y - 32) <= (48 - x) * 0.75f + 0.5f ? 1f : 0f), 0);
    }

    private static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        var p = new Vector2(px, py);
        var a = new Vector2(ax, ay);
        var ab = new Vector2(bx, by) - a;
        // Clamping the projection to the two ends gives strokes round caps. The ends must differ,
        // since their squared distance is the divisor.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    public Sprite Get(string? name)
    {
        // No name means plain white, so an image without a sprite shows as a rectangle of its
        // colour.
        if (string.IsNullOrEmpty(name)) return _white;
        // The first answer for a name is kept, so a picture painted under it afterwards is not
        // looked up.
        if (_byName.TryGetValue(name, out var s)) return s;
        if (Resources.FindAsset<SpriteImage>(name) is SpriteImage painted)
        {
            // a picture the game painted for this path
            s = new Sprite(Textures.FromRgba(painted.Width, painted.Height, painted.Pixels), 0);
            _painted.Add(s);
            _byName[name] = s;
            return s;
        }
        var n = name.ToLowerInvariant();
        // The first match wins, so order matters: "check_circle" gives the check mark.
        // "round_icon" is a circle, but "round_panel" goes on to the rounded panel.
        s = n.Contains("check") || n.Contains("tick") ? _check
            : n.Contains("close") || n.Contains("cross") ? _cross
            : n.Contains("arrow") || n.Contains("play") ? _arrow
            : n.Contains("circle") || n.Contains("knob") || n.Contains("round") && n.Contains("icon") ? _circle
            : n.Contains("round") || n.Contains("panel") || n.Contains("button") || n.Contains("background") ? _rounded
            : _white;
        _byName[name] = s;
        return s;
    }

    public void Dispose()
    {
        // The library is finished after this, as _byName still maps names to the unloaded
        // textures.
        foreach (var s in new[] { _white, _rounded, _circle, _check, _cross, _arrow }) RL.UnloadTexture(s.Texture);
        foreach (var s in _painted) RL.UnloadTexture(s.Texture);
        _painted.Clear();
    }
}
