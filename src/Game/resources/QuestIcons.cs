/*
 * Works out the quest icons pixel by pixel: Paint picks a colour function by item id, and
 * SpriteImage.Paint is given it with the picture size. The functions take a position as fractions
 * of the picture, v growing downwards, and return at the first shape that matches, so the order of
 * their tests decides what lies on top.
 */
using Engine;

namespace Game;

/// <summary>Icons of the four quest items, painted in code.</summary>
internal static class QuestIcons
{
    private const int Size = 96;

    /// <summary>
    /// An id other than the three named here gets the note, so a misspelt id shows paper instead of
    /// failing.
    /// </summary>
    public static SpriteImage Paint(string id) => id switch
    {
        "dmAcid" => SpriteImage.Paint(Size, (u, v) => Bottle(u, v)),
        "dmAccumulatorBreak" => SpriteImage.Paint(Size, (u, v) => Battery(u, v, new Color(0.45f, 0.45f, 0.47f, 1f), cracked: true)),
        "dmAccumulator" => SpriteImage.Paint(Size, (u, v) => Battery(u, v, new Color(0.15f, 0.15f, 0.18f, 1f), cracked: false)),
        _ => SpriteImage.Paint(Size, (u, v) => Note(u, v)),
    };

    private static readonly Color Clear = new(0, 0, 0, 0);

    private static bool In(float u, float v, float x0, float y0, float x1, float y1) => u >= x0 && u <= x1 && v >= y0 && v <= y1;

    private static Color Bottle(float u, float v)
    {
        if (In(u, v, 0.42f, 0.08f, 0.58f, 0.3f)) return new Color(0.85f, 0.85f, 0.8f, 1f);
        float dx = (u - 0.5f) / 0.3f, dy = (v - 0.6f) / 0.32f;
        if (dx * dx + dy * dy <= 1f) return v > 0.55f ? new Color(0.3f, 0.85f, 0.25f, 1f) : new Color(0.75f, 0.9f, 0.75f, 0.8f);
        return Clear;
    }

    private static Color Battery(float u, float v, Color body, bool cracked)
    {
        if (In(u, v, 0.22f, 0.18f, 0.34f, 0.3f)) return new Color(0.85f, 0.15f, 0.15f, 1f);
        if (In(u, v, 0.66f, 0.18f, 0.78f, 0.3f)) return new Color(0.1f, 0.1f, 0.1f, 1f);
        if (!In(u, v, 0.12f, 0.3f, 0.88f, 0.85f)) return Clear;
        // The crack follows u = 0.3 + (v - 0.3) * 0.8, from 0.3 at the top edge to 0.74 at v =
        // 0.85.
        if (cracked && MathF.Abs((u - 0.3f) - (v - 0.3f) * 0.8f) < 0.025f && u < 0.75f) return new Color(0.9f, 0.8f, 0.3f, 1f);
        return body;
    }

    private static Color Note(float u, float v)
    {
        if (!In(u, v, 0.15f, 0.1f, 0.85f, 0.9f)) return Clear;
        for (int i = 0; i < 5; i++)
        {
            float y = 0.25f + i * 0.13f;
            if (MathF.Abs(v - y) < 0.015f && u > 0.25f && u < 0.75f) return new Color(0.25f, 0.3f, 0.55f, 1f);
        }
        return new Color(0.96f, 0.93f, 0.8f, 1f);
    }
}
