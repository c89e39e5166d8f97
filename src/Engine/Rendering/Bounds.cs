/*
 * Keeps an immutable box as centre and half sizes, from which its corners, overlap tests, merging
 * and transforming are derived.
 */
namespace Engine;

/// <summary>An axis-aligned box: centre and half sizes.</summary>
public readonly struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 extents)
    {
        Center = center;
        // Abs keeps Min at or below Max, which the tests and ClosestPoint rely on.
        Extents = Vector3.Abs(extents);
    }

    public Vector3 Center { get; }
    /// <summary>Half the size along each axis.</summary>
    public Vector3 Extents { get; }
    public Vector3 Size => Extents * 2f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    /// <summary>
    /// Swapped corners still work, as the constructor drops the sign: min 3 and max 1 give centre
    /// 2, half size 1.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>
    /// Boxes that only touch count as intersecting.
    /// </summary>
    public bool Intersects(Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    /// <summary>The smallest box holding both.</summary>
    public Bounds Encapsulate(Bounds o) => FromMinMax(Vector3.Min(Min, o.Min), Vector3.Max(Max, o.Max));

    public Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    /// <summary>The axis-aligned box around this box carried through a matrix (row-vector form).</summary>
    public Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        // Sums how far the half sizes reach along each new axis; absolute values stop opposite
        // signs cancelling. Extents (2, 1, 0) turned 45° about z reach about 2.12 on x and y.
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ext);
    }

    /// <summary>
    /// Compares without tolerance, so boxes differing by rounding are unequal.
    /// </summary>
    public bool Equals(Bounds o) => Center == o.Center && Extents == o.Extents;
    public override bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(Center, Extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override string ToString() => $"Bounds(center {Center}, extents {Extents})";
}
