namespace Engine;

/// <summary>Size of the drawing surface in pixels; the window host keeps it current, headless it is fixed.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
    public static bool FullScreen { get; set; }
    /// <summary>Dots per inch, for sizing touch controls; 96 on the desktop.</summary>
    public static float Dpi { get; set; } = 96f;
}

/// <summary>A half-line: origin and unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = Mathx.NormalizeSafe(direction);
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
    public override string ToString() => $"Ray({Origin} -> {Direction})";
}
