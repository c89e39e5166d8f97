using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Raylib.Drawing;

/// <summary>Textures made in code (no image files): plain, disc, rounded panel, and a few icon shapes for UI sprites.</summary>
internal static class Textures
{
    /// <summary>A texture from a function giving the alpha (0..1) of each pixel centre; colour is white.</summary>
    public static unsafe RTexture FromAlpha(int w, int h, Func<float, float, float> alpha, bool smooth = true)
    {
        var data = (byte*)NativeMemory.Alloc((nuint)(w * h * 4));
        try
        {
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = (y * w + x) * 4;
                    data[i] = data[i + 1] = data[i + 2] = 255;
                    data[i + 3] = (byte)Math.Clamp(MathF.Round(alpha(x + 0.5f, y + 0.5f) * 255f), 0, 255);
                }
            var image = new RImage { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(tex, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            return tex;
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    /// <summary>A texture from straight-alpha RGBA bytes, rows from the top.</summary>
    public static unsafe RTexture FromRgba(int w, int h, byte[] rgba)
    {
        fixed (byte* p = rgba)
        {
            var image = new RImage { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    public static RTexture Solid(int w, int h, byte alpha) => FromAlpha(w, h, (_, _) => alpha / 255f, smooth: false);

    /// <summary>A soft round dot (particles).</summary>
    public static RTexture Disc(int size) => FromAlpha(size, size, (x, y) =>
    {
        float r = size * 0.5f;
        float d = MathF.Sqrt((x - r) * (x - r) + (y - r) * (y - r)) / r;
        return Math.Clamp(1f - d, 0f, 1f) * 1.6f;
    });

    /// <summary>A circle with an anti-aliased edge.</summary>
    public static RTexture Circle(int size) => FromAlpha(size, size, (x, y) =>
    {
        float r = size * 0.5f;
        float d = MathF.Sqrt((x - r) * (x - r) + (y - r) * (y - r));
        return Math.Clamp(r - d, 0f, 1f);
    });

    /// <summary>Signed distance to a rounded rectangle (negative inside).</summary>
    public static float RoundedDistance(float x, float y, float w, float h, float radius)
    {
        float qx = MathF.Abs(x - w * 0.5f) - (w * 0.5f - radius);
        float qy = MathF.Abs(y - h * 0.5f) - (h * 0.5f - radius);
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }
}
