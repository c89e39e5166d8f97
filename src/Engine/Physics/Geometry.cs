/*
 * Answers the geometric questions behind rays, overlap queries and contacts: where a ray enters a
 * shape, which point of a shape is nearest, whether two shapes overlap and by how much.
 * World-space shapes are built through the factory methods, which normalise their input, and the
 * later maths relies on that. Boxes are handled by moving points into the box's own axes, working
 * against a centred box, and turning the result back to world space. Capsules are reduced to their
 * core segment, so their tests become a distance to a segment compared with a radius. Pair tests
 * pick a routine by the two kinds and report a push direction for the first shape.
 */
namespace Engine;

/// <summary>Axis-aligned box used by the broad phase.</summary>
internal struct Aabb
{
    public Vector3 Min, Max;

    public Aabb(Vector3 min, Vector3 max) { Min = min; Max = max; }

    /// <summary>
    /// Inverted infinities make this the neutral start for Encapsulate: the first box merged in
    /// replaces both corners exactly.
    /// </summary>
    public static Aabb Empty => new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));
    public readonly Vector3 Center => (Min + Max) * 0.5f;
    /// <summary>
    /// Looking at X alone is enough for Empty, which is inverted on all three axes.
    /// </summary>
    public readonly bool IsEmpty => Min.X > Max.X;

    public void Encapsulate(in Aabb b)
    {
        Min = Vector3.Min(Min, b.Min);
        Max = Vector3.Max(Max, b.Max);
    }

    /// <summary>
    /// Inclusive comparisons, so boxes that only touch still pass. The exact Penetration tests
    /// reject mere touching afterwards.
    /// </summary>
    public readonly bool Overlaps(in Aabb b) =>
        Min.X <= b.Max.X && Max.X >= b.Min.X && Min.Y <= b.Max.Y && Max.Y >= b.Min.Y && Min.Z <= b.Max.Z && Max.Z >= b.Min.Z;

    /// <summary>Slab test; entry distance in tEnter (may be negative when the origin is inside).</summary>
    public readonly bool Ray(Vector3 o, Vector3 invDir, float maxT, out float tEnter)
    {
        // invDir holds 1/direction per component. Each axis yields the distances to its two
        // planes, and a negative component reverses their order, hence the Min and Max. The ray is
        // in the box only while it is between all three plane pairs, so the latest entry and the
        // earliest exit are kept.
        float t1 = (Min.X - o.X) * invDir.X, t2 = (Max.X - o.X) * invDir.X;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (Min.Y - o.Y) * invDir.Y; t2 = (Max.Y - o.Y) * invDir.Y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (Min.Z - o.Z) * invDir.Z; t2 = (Max.Z - o.Z) * invDir.Z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        tEnter = tmin;
        // The exit must not lie behind the origin, which drops boxes behind the ray but keeps one
        // that contains the origin.
        return tmax >= MathF.Max(tmin, 0f) && tmin <= maxT;
    }
}

internal enum ShapeKind { Box, Capsule }

/// <summary>
/// A collider's shape in world space: an oriented box, or a capsule (segment A-B with a radius;
/// a sphere is a capsule whose ends meet).
/// </summary>
internal struct WorldShape
{
    /// <summary>
    /// Kind decides which fields count. A box uses Half, the axes and Aligned; a capsule uses A, B
    /// and Radius and leaves the box fields at zero, so the local and world conversions below are
    /// meaningful for boxes only.
    /// </summary>
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 Half;
    public Vector3 A, B;
    public float Radius;
    /// <summary>Box axes in world space (rows of the rotation), for cheap local coordinates.</summary>
    public Vector3 AxisX, AxisY, AxisZ;
    /// <summary>
    /// True only for an exact identity rotation; the conversions then skip the axis products.
    /// </summary>
    public bool Aligned;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        float l = rotation.LengthSquared();
        // A near-zero quaternion, such as a default one, becomes identity, and one that is
        // noticeably off unit length is normalised: (0,0,0,2) has squared length 4 and becomes
        // (0,0,0,1). The axes below must be unit length, or local coordinates would be scaled.
        rotation = l > 1e-12f && MathF.Abs(l - 1f) > 1e-6f ? Quaternion.Normalize(rotation) : l <= 1e-12f ? Quaternion.Identity : rotation;
        // Half must not be negative: ClampBox passes -h and h to Math.Clamp, which throws when the
        // minimum exceeds the maximum.
        var s = new WorldShape { Kind = ShapeKind.Box, Center = center, Rotation = rotation, Half = Vector3.Abs(half) };
        s.Aligned = rotation == Quaternion.Identity;
        s.AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        s.AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        s.AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        return s;
    }

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius) =>
        new() { Kind = ShapeKind.Capsule, A = a, B = b, Center = (a + b) * 0.5f, Radius = MathF.Abs(radius), Rotation = Quaternion.Identity };

    /// <summary>
    /// With equal ends the segment routines take their zero-length branches, so spheres need no
    /// shape kind of their own.
    /// </summary>
    public static WorldShape Sphere(Vector3 c, float radius) => Capsule(c, c, radius);

    public readonly Aabb Bounds()
    {
        if (Kind == ShapeKind.Capsule)
        {
            var r = new Vector3(Radius);
            return new Aabb(Vector3.Min(A, B) - r, Vector3.Max(A, B) + r);
        }
        // A turned box reaches along a world axis by the sum of its half sizes, each weighted by
        // how far its own axis leans that way. Half (2,1,1) turned 45 degrees about Y gives
        // 0.707*2 + 0.707*1, about 2.12, along X.
        var e = Aligned ? Half : Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
        return new Aabb(Center - e, Center + e);
    }

    public readonly Vector3 ToLocal(Vector3 p) => DirToLocal(p - Center);
    /// <summary>
    /// The axes are unit length and perpendicular, so three dot products undo the rotation;
    /// DirToWorld is the exact reverse.
    /// </summary>
    public readonly Vector3 DirToLocal(Vector3 d) =>
        Aligned ? d : new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    public readonly Vector3 ToWorld(Vector3 p) => Center + DirToWorld(p);
    public readonly Vector3 DirToWorld(Vector3 d) => Aligned ? d : AxisX * d.X + AxisY * d.Y + AxisZ * d.Z;

    /// <summary>
    /// Strict comparisons: a point on the surface is not contained, and a shape with zero radius or
    /// a zero half size contains nothing.
    /// </summary>
    public readonly bool Contains(Vector3 p)
    {
        if (Kind == ShapeKind.Capsule)
            return Vector3.DistanceSquared(p, Geo.ClosestOnSegment(A, B, p)) < Radius * Radius;
        var l = ToLocal(p);
        return MathF.Abs(l.X) < Half.X && MathF.Abs(l.Y) < Half.Y && MathF.Abs(l.Z) < Half.Z;
    }

    /// <summary>First entry of a ray (unit direction) into the shape. A ray starting inside never hits.</summary>
    public readonly bool Raycast(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        return Kind == ShapeKind.Box ? RayBox(o, d, maxT, out t, out normal) : RayCapsule(o, d, maxT, out t, out normal);
    }

    private readonly bool RayBox(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var lo = ToLocal(o);
        var ld = DirToLocal(d);
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        // The axis whose plane is entered last, and the side of that face. It stays -1 when no
        // slab raised tmin, as with a zero direction.
        int axis = -1; float sign = 0;
        if (!SlabAxis(lo.X, ld.X, Half.X, 0, ref tmin, ref tmax, ref axis, ref sign)) return false;
        if (!SlabAxis(lo.Y, ld.Y, Half.Y, 1, ref tmin, ref tmax, ref axis, ref sign)) return false;
        if (!SlabAxis(lo.Z, ld.Z, Half.Z, 2, ref tmin, ref tmax, ref axis, ref sign)) return false;
        if (axis < 0 || tmin < 0f || tmin > maxT) return false; // behind, inside, or too far
        t = tmin;
        var ln = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        normal = DirToWorld(ln);
        return true;
    }

    /// <summary>
    /// Narrows tmin..tmax to the part of the ray between the planes -hi and hi, and returns false
    /// once nothing is left. With hi 1, origin -3 and direction +1 the planes are met at 2 and 4,
    /// so tmin is 2 and the sign -1, the face towards the origin.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool SlabAxis(float oi, float di, float hi, int index, ref float tmin, ref float tmax, ref int axis, ref float sign)
    {
        // A ray parallel to the planes never crosses them: it either lies between them all along
        // or misses, and dividing by di must be avoided.
        if (di < 1e-12f && di > -1e-12f) return oi >= -hi && oi <= hi;
        float inv = 1f / di;
        float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
        float s = -1f;
        if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
        // Strictly greater, so when two faces are entered together, at an edge, the earlier axis
        // supplies the normal.
        if (t1 > tmin) { tmin = t1; axis = index; sign = s; }
        if (t2 < tmax) tmax = t2;
        return tmin <= tmax;
    }

    private readonly bool RayCapsule(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        // Starts at infinity so that the nearest of the three candidates, two end spheres and the
        // side, wins. Use t only when the method returns true.
        t = float.PositiveInfinity; normal = default;
        float r2 = Radius * Radius;
        if (Vector3.DistanceSquared(o, Geo.ClosestOnSegment(A, B, o)) < r2) return false;
        bool hit = false;
        if (RaySphere(o, d, A, Radius, out float ts) && ts < t) { t = ts; hit = true; }
        if (B != A && RaySphere(o, d, B, Radius, out ts) && ts < t) { t = ts; hit = true; }
        var axis = B - A;
        float len2 = axis.LengthSquared();
        if (len2 > 1e-12f)
        {
            // infinite cylinder, then keep the hit if it projects inside the segment
            var m = o - A;
            float md = Vector3.Dot(m, axis), nd = Vector3.Dot(d, axis);
            // Removing the part along the axis leaves a ray against a circle, solved as a
            // quadratic. For A (0,0,0), B (0,2,0), radius 1, origin (-3,1,0) and direction +X: a
            // 1, b -6, c 8, disc 4, so tc is 2.
            var dp = d - axis * (nd / len2);
            var mp = m - axis * (md / len2);
            float a = dp.LengthSquared(), b = 2f * Vector3.Dot(mp, dp), c = mp.LengthSquared() - r2;
            float disc = b * b - 4 * a * c;
            // A ray parallel to the axis has a near zero and can enter only through an end sphere.
            if (a > 1e-12f && disc >= 0)
            {
                float tc = (-b - MathF.Sqrt(disc)) / (2 * a);
                // A negative near root means the origin is already within the endless cylinder or
                // past it; from there only an end sphere can be entered.
                if (tc >= 0)
                {
                    float s = (md + tc * nd) / len2;
                    if (s >= 0 && s <= 1 && tc < t) { t = tc; hit = true; }
                }
            }
        }
        if (!hit || t > maxT) return false;
        var p = o + d * t;
        normal = Vector3.Normalize(p - Geo.ClosestOnSegment(A, B, p));
        return true;
    }

    /// <summary>
    /// Relies on d being unit length, which makes the leading coefficient 1. From 5 units away,
    /// straight at a radius of 1: b is -5, cc 24, disc 1, and t is 4. An origin inside gives a
    /// negative t and no hit.
    /// </summary>
    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        var m = o - c;
        float b = Vector3.Dot(m, d), cc = m.LengthSquared() - r * r;
        t = 0;
        if (cc > 0 && b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0;
    }
}

internal static class Geo
{
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        // Avoids dividing by zero for a segment without length, which is how a sphere arrives
        // here.
        if (l2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                // Parallel segments have no single best s, so 0 is taken and the steps below
                // correct it. For (0,0,0)-(2,0,0) and (1,1,0)-(3,1,0), t comes out as -0.5, is
                // clamped to 0, and s becomes 0.5: points (1,0,0) and (1,1,0).
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                // Once t is clamped, the earlier s no longer fits it and must be solved again for
                // that end point.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        c1 = p1 + d1 * s; c2 = p2 + d2 * t;
    }

    private static Vector3 ClampBox(Vector3 p, Vector3 h) =>
        new(Math.Clamp(p.X, -h.X, h.X), Math.Clamp(p.Y, -h.Y, h.Y), Math.Clamp(p.Z, -h.Z, h.Z));

    /// <summary>Closest points between a local-space segment and a centred box (convex, so a ternary search is exact enough).</summary>
    private static void ClosestSegmentBoxLocal(Vector3 a, Vector3 b, Vector3 h, out Vector3 onSeg, out Vector3 onBox)
    {
        float lo = 0, hi = 1;
        var ab = b - a;
        if (ab.LengthSquared() > 1e-12f)
        {
            // Each pass keeps two thirds of the interval, so 40 passes leave about 1e-7 of the
            // segment.
            for (int i = 0; i < 40; i++)
            {
                float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
                var p1 = a + ab * m1; var p2 = a + ab * m2;
                if (Vector3.DistanceSquared(p1, ClampBox(p1, h)) <= Vector3.DistanceSquared(p2, ClampBox(p2, h))) hi = m2;
                else lo = m1;
            }
        }
        onSeg = a + ab * ((lo + hi) * 0.5f);
        onBox = ClampBox(onSeg, h);
    }

    /// <summary>
    /// Clips the segment, as t from 0 to 1, against the three slabs. Touching a face counts as a
    /// hit.
    /// </summary>
    private static bool SegmentHitsBoxLocal(Vector3 a, Vector3 b, Vector3 h)
    {
        var d = b - a;
        float tmin = 0, tmax = 1;
        for (int i = 0; i < 3; i++)
        {
            float ai = i == 0 ? a.X : i == 1 ? a.Y : a.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < 1e-12f) { if (ai < -hi || ai > hi) return false; continue; }
            float t1 = (-hi - ai) / di, t2 = (hi - ai) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1); tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        return true;
    }

    /// <summary>The point of a shape's surface (or inside it) nearest to a segment.</summary>
    public static Vector3 ClosestOnShapeToSegment(in WorldShape s, Vector3 a, Vector3 b)
    {
        if (s.Kind == ShapeKind.Capsule)
        {
            ClosestSegmentSegment(a, b, s.A, s.B, out var onSeg, out var onCore);
            var d = onSeg - onCore;
            float l = d.Length();
            // Beyond the radius the answer lies on the surface, towards the segment; within it,
            // the segment's own point is already inside the capsule. The comparison also keeps l
            // above zero for the division.
            return l > s.Radius ? onCore + d / l * s.Radius : onSeg;
        }
        ClosestSegmentBoxLocal(s.ToLocal(a), s.ToLocal(b), s.Half, out _, out var onBox);
        return s.ToWorld(onBox);
    }

    public static bool Overlap(in WorldShape a, in WorldShape b) => Penetration(a, b, out _, out _);

    /// <summary>
    /// Whether the shapes overlap; if so the direction to push a out of b (unit) and how far.
    /// </summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        if (a.Kind == ShapeKind.Capsule && b.Kind == ShapeKind.Capsule)
        {
            ClosestSegmentSegment(a.A, a.B, b.A, b.B, out var ca, out var cb);
            return SpherePush(ca, cb, a.Radius + b.Radius, a.Center - b.Center, out normal, out depth);
        }
        if (a.Kind == ShapeKind.Capsule) return CapsuleBox(a, b, out normal, out depth);
        if (b.Kind == ShapeKind.Capsule)
        {
            bool hit = CapsuleBox(b, a, out normal, out depth);
            // CapsuleBox gives the direction that moves the capsule, but here a is the box, so it
            // is reversed.
            normal = -normal;
            return hit;
        }
        return BoxBox(a, b, out normal, out depth);
    }

    private static bool SpherePush(Vector3 pa, Vector3 pb, float r, Vector3 fallback, out Vector3 normal, out float depth)
    {
        var d = pa - pb;
        float dist2 = d.LengthSquared();
        normal = default; depth = 0;
        if (dist2 >= r * r) return false;
        float dist = MathF.Sqrt(dist2);
        if (dist > 1e-6f) normal = d / dist;
        else normal = fallback.LengthSquared() > 1e-12f ? Vector3.Normalize(fallback) : Vector3.UnitY;
        depth = r - dist;
        return true;
    }

    private static bool CapsuleBox(in WorldShape cap, in WorldShape box, out Vector3 normal, out float depth)
    {
        normal = default; depth = 0;
        var la = box.ToLocal(cap.A); var lb = box.ToLocal(cap.B);
        var h = box.Half;
        float r = cap.Radius;
        // The distance to the box only gives a direction while the core segment stays outside.
        // Once it touches or crosses the box that distance is zero, and the axis search below
        // takes over.
        if (!SegmentHitsBoxLocal(la, lb, h))
        {
            ClosestSegmentBoxLocal(la, lb, h, out var s, out var q);
            var d = s - q;
            float dist2 = d.LengthSquared();
            if (dist2 >= r * r) return false;
            float dist = MathF.Sqrt(dist2);
            normal = box.DirToWorld(dist > 1e-7f ? d / dist : Vector3.UnitY);
            depth = r - dist;
            return true;
        }
        // the core segment is inside: push out along the box axis of least travel
        float best = float.PositiveInfinity;
        Vector3 bestN = Vector3.UnitY;
        for (int i = 0; i < 3; i++)
        {
            float ai = i == 0 ? la.X : i == 1 ? la.Y : la.Z;
            float bi = i == 0 ? lb.X : i == 1 ? lb.Y : lb.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            float mn = MathF.Min(ai, bi), mx = MathF.Max(ai, bi);
            var axis = i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
            // Travel needed for the whole capsule to clear the positive or the negative face. With
            // hi 1, r 0.5 and ends at 0.2 and 0.6, up is 1.3 and down is 2.1, so up is preferred.
            float up = hi + r - mn, down = mx + hi + r;
            if (up < best) { best = up; bestN = axis; }
            if (down < best) { best = down; bestN = -axis; }
        }
        normal = box.DirToWorld(bestN);
        depth = best;
        return true;
    }

    /// <summary>
    /// Separating axis test: two boxes are apart exactly when some face normal or cross product of
    /// edges shows a gap between their projections. Without a gap, the axis of least overlap
    /// becomes the push direction. The outputs count only when it returns true.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        normal = default; depth = float.PositiveInfinity;
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> bx = stackalloc Vector3[3];
        ax[0] = a.DirToWorld(Vector3.UnitX); ax[1] = a.DirToWorld(Vector3.UnitY); ax[2] = a.DirToWorld(Vector3.UnitZ);
        bx[0] = b.DirToWorld(Vector3.UnitX); bx[1] = b.DirToWorld(Vector3.UnitY); bx[2] = b.DirToWorld(Vector3.UnitZ);
        var t = a.Center - b.Center;
        for (int k = 0; k < 15; k++)
        {
            Vector3 n;
            if (k < 3) n = ax[k];
            else if (k < 6) n = bx[k - 3];
            else
            {
                // Values 6 to 14 run through the nine edge pairs; 10, for example, pairs ax[1]
                // with bx[1].
                n = Vector3.Cross(ax[(k - 6) / 3], bx[(k - 6) % 3]);
                float l = n.LengthSquared();
                // Nearly parallel edges have no usable cross product, and the face axes already
                // cover that case.
                if (l < 1e-8f) continue;
                n /= MathF.Sqrt(l);
            }
            // Half the length of each box's projection on n. Two boxes of half size 1 with centres
            // 1.5 apart along X give 1 + 1 - 1.5, an overlap of 0.5.
            float ra = a.Half.X * MathF.Abs(Vector3.Dot(ax[0], n)) + a.Half.Y * MathF.Abs(Vector3.Dot(ax[1], n)) + a.Half.Z * MathF.Abs(Vector3.Dot(ax[2], n));
            float rb = b.Half.X * MathF.Abs(Vector3.Dot(bx[0], n)) + b.Half.Y * MathF.Abs(Vector3.Dot(bx[1], n)) + b.Half.Z * MathF.Abs(Vector3.Dot(bx[2], n));
            float dist = Vector3.Dot(t, n);
            float overlap = ra + rb - MathF.Abs(dist);
            if (overlap <= 0) return false;
            // prefer face axes over edge axes when nearly equal, for steadier contacts
            if (overlap < depth - (k >= 6 ? 1e-4f : 0f))
            {
                depth = overlap;
                // t runs from b to a, so its sign along n turns the normal towards a.
                normal = dist >= 0 ? n : -n;
            }
        }
        return true;
    }
}
