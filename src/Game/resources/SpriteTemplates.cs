using Engine;

namespace Game;

/// <summary>
/// The sprites the game names by path, painted in code: the loading mark of the overlays and the coin,
/// food and water icons of the notices and rewards.
/// </summary>
public static class SpriteTemplates
{
    public const string Loading = "Textures/UI/loading";
    public const string Coins = "Textures/UI/coins";
    public const string Food = "Textures/UI/food";
    public const string Water = "Textures/UI/water";
    /// <summary>The running job's HUD icon: a briefcase.</summary>
    public const string Job = "Textures/UI/job";

    private const int Size = 128;
    /// <summary>One pixel in picture units: the width of the soft edge.</summary>
    private const float Px = 1f / Size;

    public static void Register()
    {
        Resources.RegisterAsset(Loading, PaintLoading());
        Resources.RegisterAsset(Coins, PaintCoin());
        Resources.RegisterAsset(Food, PaintApple());
        Resources.RegisterAsset(Water, PaintDrop());
        Resources.RegisterAsset(Job, PaintBriefcase());
    }

    /// <summary>Coverage of a shape from its signed distance (negative inside), smooth over a pixel.</summary>
    private static float Cover(float d) => Math.Clamp(0.5f - d / Px, 0f, 1f);

    private static float Circle(float u, float v, float cx, float cy, float r) => MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy)) - r;

    private static float Segment(float u, float v, float ax, float ay, float bx, float by, float halfWidth)
    {
        float px = u - ax, py = v - ay, dx = bx - ax, dy = by - ay;
        float t = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = px - dx * t, ey = py - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey) - halfWidth;
    }

    /// <summary>Paints a layer over what is there (straight alpha).</summary>
    private static Color Over(Color below, Color top, float coverage)
    {
        float a = top.A * coverage;
        if (a <= 0f) return below;
        float outA = a + below.A * (1f - a);
        if (outA <= 0f) return new Color(0, 0, 0, 0);
        float k = below.A * (1f - a);
        return new Color((top.R * a + below.R * k) / outA, (top.G * a + below.G * k) / outA, (top.B * a + below.B * k) / outA, outA);
    }

    private static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Twelve spokes round a ring, the leading one solid and each behind it fainter: the usual waiting
    /// mark, readable while it stands still. White, so the overlay's colour tints it.
    /// </summary>
    public static SpriteImage PaintLoading() => SpriteImage.Paint(Size, (u, v) =>
    {
        const int spokes = 12;
        var c = Clear;
        for (int i = 0; i < spokes; i++)
        {
            // the solid spoke at the top, fading clockwise behind it
            float angle = MathF.PI / 2 + i * 2 * MathF.PI / spokes;
            float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
            float d = Segment(u, v, 0.5f + cos * 0.24f, 0.5f - sin * 0.24f, 0.5f + cos * 0.42f, 0.5f - sin * 0.42f, 0.045f);
            float alpha = 1f - i * 0.8f / (spokes - 1);
            c = Over(c, new Color(1, 1, 1, alpha), Cover(d));
        }
        return c;
    });

    /// <summary>A gold coin: a dark rim, a raised inner ring, a bar struck in the middle and a shine.</summary>
    public static SpriteImage PaintCoin() => SpriteImage.Paint(Size, (u, v) =>
    {
        var rim = new Color(0.72f, 0.5f, 0.08f, 1f);
        var face = new Color(0.98f, 0.78f, 0.22f, 1f);
        var ring = new Color(0.85f, 0.62f, 0.12f, 1f);
        var c = Over(Clear, rim, Cover(Circle(u, v, 0.5f, 0.5f, 0.44f)));
        c = Over(c, face, Cover(Circle(u, v, 0.5f, 0.5f, 0.38f)));
        c = Over(c, ring, Cover(MathF.Abs(Circle(u, v, 0.5f, 0.5f, 0.3f)) - 0.018f));
        c = Over(c, ring, Cover(Segment(u, v, 0.5f, 0.36f, 0.5f, 0.64f, 0.05f)));
        c = Over(c, new Color(1f, 0.97f, 0.8f, 0.7f), Cover(Segment(u, v, 0.3f, 0.42f, 0.4f, 0.27f, 0.025f)));
        return c;
    });

    /// <summary>A red apple with a brown stalk and a green leaf.</summary>
    public static SpriteImage PaintApple() => SpriteImage.Paint(Size, (u, v) =>
    {
        var red = new Color(0.86f, 0.16f, 0.14f, 1f);
        // two lobes and a rounder bottom make the apple's outline
        float body = MathF.Min(MathF.Min(Circle(u, v, 0.38f, 0.56f, 0.27f), Circle(u, v, 0.62f, 0.56f, 0.27f)), Circle(u, v, 0.5f, 0.6f, 0.25f));
        float dent = Circle(u, v, 0.5f, 0.24f, 0.07f);
        var c = Over(Clear, new Color(0.4f, 0.25f, 0.1f, 1f), Cover(Segment(u, v, 0.5f, 0.34f, 0.54f, 0.12f, 0.025f)));
        c = Over(c, red, Cover(MathF.Max(body, -dent)));
        c = Over(c, new Color(1f, 0.75f, 0.7f, 0.55f), Cover(Circle(u, v, 0.36f, 0.46f, 0.07f)));
        // the leaf: the common part of two discs
        float leaf = MathF.Max(Circle(u, v, 0.62f, 0.22f, 0.12f), Circle(u, v, 0.74f, 0.12f, 0.12f));
        c = Over(c, new Color(0.3f, 0.68f, 0.2f, 1f), Cover(leaf));
        return c;
    });

    /// <summary>A blue drop of water with a highlight.</summary>
    public static SpriteImage PaintDrop() => SpriteImage.Paint(Size, (u, v) =>
    {
        // a disc at the bottom that narrows to a point at the top
        const float cx = 0.5f, cy = 0.62f, r = 0.28f, tipY = 0.08f;
        float disc = Circle(u, v, cx, cy, r);
        // the sides are tangents from the tip to the disc
        float along = cy - tipY;
        float sinA = r / along, cosA = MathF.Sqrt(1f - sinA * sinA);
        float dx = MathF.Abs(u - cx), dy = v - tipY;
        float cone = dx * cosA - dy * sinA;
        float tangentY = tipY + along * cosA * cosA;
        float drop = v < tangentY ? MathF.Max(cone, tipY - v) : disc;
        var c = Over(Clear, new Color(0.16f, 0.5f, 0.92f, 1f), Cover(drop));
        c = Over(c, new Color(0.45f, 0.75f, 1f, 1f), Cover(MathF.Max(drop + 0.05f, -(Circle(u, v, cx + 0.06f, cy + 0.05f, r)))));
        c = Over(c, new Color(1f, 1f, 1f, 0.8f), Cover(Segment(u, v, 0.38f, 0.58f, 0.42f, 0.72f, 0.03f)));
        return c;
    });

    /// <summary>A box with rounded corners, as a signed distance.</summary>
    private static float Rounded(float u, float v, float cx, float cy, float hw, float hh, float r)
    {
        float qx = MathF.Abs(u - cx) - hw + r, qy = MathF.Abs(v - cy) - hh + r;
        return MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    public static SpriteImage PaintBriefcase() => SpriteImage.Paint(Size, (u, v) =>
    {
        // the handle over the case, the case, its lid seam and clasp
        float handle = MathF.Max(Rounded(u, v, 0.5f, 0.26f, 0.14f, 0.08f, 0.05f), -Rounded(u, v, 0.5f, 0.28f, 0.08f, 0.05f, 0.02f));
        var c = Over(Clear, new Color(0.35f, 0.22f, 0.12f, 1f), Cover(handle));
        c = Over(c, new Color(0.6f, 0.38f, 0.2f, 1f), Cover(Rounded(u, v, 0.5f, 0.58f, 0.38f, 0.26f, 0.06f)));
        c = Over(c, new Color(0.42f, 0.26f, 0.13f, 1f), Cover(Segment(u, v, 0.14f, 0.5f, 0.86f, 0.5f, 0.015f)));
        c = Over(c, new Color(0.95f, 0.8f, 0.3f, 1f), Cover(Rounded(u, v, 0.5f, 0.5f, 0.06f, 0.045f, 0.015f)));
        return c;
    });
}
