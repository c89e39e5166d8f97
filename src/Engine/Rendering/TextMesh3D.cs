namespace Engine;

/// <summary>Where a text block sits relative to its object's origin.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// Text standing in the world, facing -z of its object (read by a camera looking along +z).
/// Its size comes from <see cref="TextMeasure"/>: a line measured in pixels at
/// <see cref="FontSize"/> spans pixels x <see cref="CharacterSize"/> x 0.1 local units, so at
/// the default character size one font point is 0.01 m. Lines are split at "\n".
/// </summary>
public sealed class TextMesh3D : Renderer
{
    public const float UnitsPerPixel = 0.1f;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 36f;
    public float CharacterSize { get; set; } = 0.1f;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Width and height of the text block in local units (before the object's scale).</summary>
    public Vector2 MeasuredSize
    {
        get
        {
            var lines = (Text ?? "").Split('\n');
            float w = 0, lineHeight = 0;
            foreach (var line in lines)
            {
                var m = TextMeasure.Measure(line, FontSize);
                w = MathF.Max(w, m.X);
                lineHeight = MathF.Max(lineHeight, m.Y);
            }
            float k = CharacterSize * UnitsPerPixel;
            return new Vector2(w * k, lineHeight * lines.Length * k);
        }
    }

    /// <summary>Width of the text block in local units.</summary>
    public float MeasuredWidth => MeasuredSize.X;

    public override Bounds LocalBounds
    {
        get
        {
            var s = MeasuredSize;
            int col = (int)Anchor % 3, row = (int)Anchor / 3;
            float cx = col switch { 0 => s.X * 0.5f, 1 => 0f, _ => -s.X * 0.5f };
            float cy = row switch { 0 => -s.Y * 0.5f, 1 => 0f, _ => s.Y * 0.5f };
            return new Bounds(new Vector3(cx, cy, 0f), new Vector3(s.X * 0.5f, s.Y * 0.5f, 0f));
        }
    }
}
