/*
 * Ties each emoji's mood to its chat text, colour and resource paths through one fixed table. A
 * path that arrives with a chat line goes through MaterialOf, which ChatPanel.ShowEmoji calls
 * before it spawns the effect. Pictures take another route: Picture walks the pixels and asks a
 * shape function for the colour of each. The table is the only state kept, and each call to
 * Picture paints a new texture.
 */
using Engine;

namespace Game;

/// <summary>The chat emoji: their texts, the materials peers name, and the pictures, all drawn here.</summary>
public static class ChatEmoji
{
    public const string PathEffect = "Engine/FX/Emoji";
    public const string MaterialFolder = "Engine/FX/Emoji/Materials/";
    public const string SpriteFolder = "Engine/UI/Chat/Emoji/";

    public enum Mood { Smile, Laugh, Sad, Angry, Wow, Heart }

    public sealed record Emoji(Mood Mood, string Text, Color Colour)
    {
        /// <summary>
        /// Built from the enum member's name, so Mood.Smile gives
        /// "Engine/FX/Emoji/Materials/Smile". Renaming a member changes this path and the sprite
        /// path with it.
        /// </summary>
        public string PathMaterial => MaterialFolder + Mood;
        public string PathSprite => SpriteFolder + Mood;
    }

    /// <summary>
    /// Must stay above All: static fields are initialised in textual order, and All reads this
    /// value.
    /// </summary>
    private static readonly Color Yellow = new(1f, 0.82f, 0.2f, 1f);

    /// <summary>
    /// The order differs from the enum's: Wow is third here but fifth in Mood, so look an entry up
    /// by its Mood, not by index.
    /// </summary>
    public static readonly Emoji[] All =
    [
        new(Mood.Smile, ":)", Yellow),
        new(Mood.Laugh, ":D", Yellow),
        new(Mood.Wow, ":O", Yellow),
        new(Mood.Sad, ":(", new Color(0.55f, 0.75f, 1f, 1f)),
        new(Mood.Angry, ">:(", new Color(0.95f, 0.35f, 0.25f, 1f)),
        new(Mood.Heart, "<3", new Color(0.92f, 0.15f, 0.3f, 1f)),
    ];

    internal static Material MaterialOf(Emoji e) => new(e.PathMaterial, e.Colour) { Shader = "Unlit" };

    public static Emoji? ByMaterial(string path) => All.FirstOrDefault(e => e.PathMaterial == path);

    /// <summary>The material a peer names, only from the emoji folder; a miss is logged.</summary>
    public static Material? MaterialOf(string path)
    {
        // The prefix is compared ordinally, so case matters, and ".." is refused because it could
        // climb back out of the folder after a matching prefix.
        if (!path.StartsWith(MaterialFolder, StringComparison.Ordinal) || path.Contains("..", StringComparison.Ordinal))
        {
            Debug.LogWarning("chat emoji: refused material path " + path);
            return null;
        }
        return Resources.LoadAsset<Material>(path);
    }

    /// <summary>The button picture: a face (or a heart) painted pixel by pixel, transparent around it.</summary>
    public static PixelTexture Picture(Emoji e, int size = 64)
    {
        var rgba = new byte[size * size * 4];
        var dark = new Color(0.2f, 0.12f, 0.08f, 1f);
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                // -1..1 with y up; rows are stored bottom first
                float x = (px + 0.5f) / size * 2f - 1f, y = (py + 0.5f) / size * 2f - 1f;
                Color? c = e.Mood == Mood.Heart ? HeartPixel(x, y, e.Colour) : FacePixel(e.Mood, x, y, e.Colour, dark);
                // Null means outside the shape: the four bytes stay zero, which leaves the pixel
                // transparent.
                if (c is not Color col) continue;
                int i = (py * size + px) * 4;
                rgba[i] = (byte)(col.R * 255f);
                rgba[i + 1] = (byte)(col.G * 255f);
                rgba[i + 2] = (byte)(col.B * 255f);
                rgba[i + 3] = (byte)(col.A * 255f);
            }
        var tex = new PixelTexture(size, size, TextureFormat.RGBA32, false);
        tex.SetPixels32(rgba);
        tex.Apply();
        return tex;
    }

    private static Color? HeartPixel(float x, float y, Color colour)
    {
        // The scale and shift fit the curve inside the -1..1 square. At x 0, y 0.7, hy is 1.025
        // and the result is above zero, so the notch stays clear; at x 0.4 the same height falls
        // inside a lobe.
        float hx = x * 1.25f, hy = y * 1.25f + 0.15f;
        float a = hx * hx + hy * hy - 1f;
        return a * a * a - hx * hx * hy * hy * hy <= 0f ? colour : null;
    }

    /// <summary>
    /// Tests run from the outside in and the first hit wins: beyond radius 0.9 nothing, down to
    /// 0.82 the dark rim, then the features, and the face colour for what is left.
    /// </summary>
    private static Color? FacePixel(Mood mood, float x, float y, Color face, Color dark)
    {
        float r2 = x * x + y * y;
        if (r2 > 0.9f * 0.9f) return null;
        if (r2 > 0.82f * 0.82f) return dark;
        // eyes
        if (Sq(x - 0.3f) + Sq(y - 0.25f) < 0.012f || Sq(x + 0.3f) + Sq(y - 0.25f) < 0.012f) return dark;
        if (mood == Mood.Angry && Math.Abs(y - 0.5f + Math.Abs(x) * 0.4f - 0.12f) < 0.05f && Math.Abs(x) > 0.12f && Math.Abs(x) < 0.5f) return dark;
        switch (mood)
        {
            case Mood.Smile:
                // A band of a ring of radius 0.45 around (0, 0.05), cut to its lower part; the
                // middle of the mouth lies at y -0.4.
                if (Math.Abs(MathF.Sqrt(Sq(x) + Sq(y - 0.05f)) - 0.45f) < 0.06f && y < -0.12f) return dark;
                break;
            case Mood.Laugh:
                if (Sq(x) + Sq(y + 0.1f) < 0.2f && y < -0.12f) return dark;
                break;
            case Mood.Wow:
                if (Sq(x) / 0.03f + Sq(y + 0.35f) / 0.05f < 1f) return dark;
                break;
            case Mood.Sad:
            case Mood.Angry:
                // The ring's centre is below the mouth, so the part kept is its top, with the
                // middle at y -0.35 and the corners lower.
                if (Math.Abs(MathF.Sqrt(Sq(x) + Sq(y + 0.75f)) - 0.4f) < 0.06f && y > -0.5f) return dark;
                break;
        }
        return face;
    }

    private static float Sq(float v) => v * v;
}
