namespace Engine;

public enum ImageType { Simple, Sliced, Tiled, Filled }

public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>A sprite (by resource path) or a plain coloured rect.</summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    /// <summary>Resource path of the sprite; none draws a plain rect in <see cref="Graphic.Color"/>.</summary>
    public string? Sprite { get; set; }
    /// <summary>Only <see cref="ImageType.Filled"/> draws a part of the image by <see cref="FillAmount"/>.</summary>
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial360: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }

    /// <summary>Shown part of a filled image, kept within 0..1 (NaN reads 0).</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = Mathx.Clamp01(value);
    }
}
