namespace Engine;

/// <summary>Something drawable as an image: a render target or a decoded picture.</summary>
public abstract class Texture
{
    public string Name { get; set; } = "";
    public abstract int Width { get; }
    public abstract int Height { get; }
}
