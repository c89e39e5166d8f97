namespace Engine;

/// <summary>
/// A picture for UI images, drawn in code: straight-alpha RGBA bytes, rows from the top. Registered as a
/// resource asset under a sprite path, it is what the window host draws for an image of that sprite.
/// </summary>
public sealed class SpriteImage : Texture
{
    private readonly int _width, _height;

    public SpriteImage(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "sprite size must be positive");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"a {width}x{height} sprite needs {width * height * 4} bytes, not {rgba.Length}", nameof(rgba));
        _width = width;
        _height = height;
        Pixels = rgba;
    }

    public override int Width => _width;
    public override int Height => _height;
    public byte[] Pixels { get; }

    /// <summary>The colour of a pixel (x from the left, y from the top).</summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * _width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>
    /// Paints a square picture from a function of the pixel centre (u from the left, v from the top, both
    /// 0..1) giving that pixel's colour.
    /// </summary>
    public static SpriteImage Paint(int size, Func<float, float, Color> colourAt)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var c = colourAt((x + 0.5f) / size, (y + 0.5f) / size);
                int i = (y * size + x) * 4;
                rgba[i] = ToByte(c.R);
                rgba[i + 1] = ToByte(c.G);
                rgba[i + 2] = ToByte(c.B);
                rgba[i + 3] = ToByte(c.A);
            }
        return new SpriteImage(size, size, rgba);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
