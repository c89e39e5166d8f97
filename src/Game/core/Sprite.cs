using Engine;

namespace Game;

/// <summary>A picture cut from a texture: the whole texture, pivot at the centre.</summary>
public sealed class Sprite(PixelTexture texture, Rect rect, Vector2 pivot)
{
    public PixelTexture Texture { get; } = texture;
    public Rect Rect { get; } = rect;
    public Vector2 Pivot { get; } = pivot;
}
