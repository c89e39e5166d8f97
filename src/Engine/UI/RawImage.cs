namespace Engine;

/// <summary>Shows a texture object as it is (a render texture, a downloaded picture).</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The texture to draw; the window host knows the types it can draw.</summary>
    public object? Texture { get; set; }
    /// <summary>Part of the texture shown, in 0..1 texture coordinates.</summary>
    public Rect UVRect { get; set; } = new(0, 0, 1, 1);
}
