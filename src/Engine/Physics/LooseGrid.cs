namespace Engine;

/// <summary>
/// The colliders that move, filed by the ground cells (x and z) their bounds cover, so a query or
/// a ray looks only at those in the cells it passes instead of at every moving collider. A
/// collider is filed again only when it crosses into other cells; one too large for a few cells,
/// or with bounds that are not finite, is kept aside and tested on every query.
/// </summary>
internal sealed class LooseGrid
{
    public const float CellSize = 4f;
    private const float InvCell = 1f / CellSize;
    // a collider wider than this many cells on either axis is kept aside
    private const int MaxSpan = 8;
    // coordinates past this many cells from the origin are kept aside too (no overflow of the key)
    private const float Far = 1_000_000f * CellSize;

    private readonly Dictionary<long, List<ColliderProxy>> _cells = new();
    private readonly Stack<List<ColliderProxy>> _spare = new();
    private readonly List<ColliderProxy> _aside = new();
    private int _filed;
    // the cells ever used since the grid was last empty (rays are clipped to them)
    private int _minX, _minZ, _maxX, _maxZ;
    private int _stamp;

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static int CellOf(float v) => (int)MathF.Floor(v * InvCell);

    private static bool Fits(in Aabb b, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = z0 = x1 = z1 = 0;
        if (!(b.Min.X >= -Far && b.Max.X <= Far && b.Min.Z >= -Far && b.Max.Z <= Far && b.Min.X <= b.Max.X && b.Min.Z <= b.Max.Z)) return false;
        x0 = CellOf(b.Min.X); x1 = CellOf(b.Max.X);
        z0 = CellOf(b.Min.Z); z1 = CellOf(b.Max.Z);
        return x1 - x0 < MaxSpan && z1 - z0 < MaxSpan;
    }

    public void Add(ColliderProxy p)
    {
        if (!Fits(p.Box, out int x0, out int z0, out int x1, out int z1))
        {
            p.GridAside = true;
            _aside.Add(p);
            return;
        }
        p.GridAside = false;
        p.GridX0 = x0; p.GridZ0 = z0; p.GridX1 = x1; p.GridZ1 = z1;
        if (_filed++ == 0) { _minX = x0; _minZ = z0; _maxX = x1; _maxZ = z1; }
        else
        {
            if (x0 < _minX) _minX = x0;
            if (z0 < _minZ) _minZ = z0;
            if (x1 > _maxX) _maxX = x1;
            if (z1 > _maxZ) _maxZ = z1;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long k = Key(x, z);
                if (!_cells.TryGetValue(k, out var list))
                {
                    list = _spare.Count > 0 ? _spare.Pop() : new List<ColliderProxy>(4);
                    _cells[k] = list;
                }
                list.Add(p);
            }
    }

    public void Remove(ColliderProxy p)
    {
        if (p.GridAside)
        {
            _aside.Remove(p);
            p.GridAside = false;
            return;
        }
        _filed--;
        for (int x = p.GridX0; x <= p.GridX1; x++)
            for (int z = p.GridZ0; z <= p.GridZ1; z++)
            {
                long k = Key(x, z);
                if (!_cells.TryGetValue(k, out var list)) continue;
                int i = list.IndexOf(p);
                if (i < 0) continue;
                list[i] = list[^1];
                list.RemoveAt(list.Count - 1);
                if (list.Count == 0) { _cells.Remove(k); _spare.Push(list); }
            }
    }

    /// <summary>The collider's bounds changed: file it again when its cells did.</summary>
    public void Moved(ColliderProxy p)
    {
        if (!p.GridAside && Fits(p.Box, out int x0, out int z0, out int x1, out int z1)
            && x0 == p.GridX0 && z0 == p.GridZ0 && x1 == p.GridX1 && z1 == p.GridZ1) return;
        Remove(p);
        Add(p);
    }

    /// <summary>
    /// Adds the colliders whose bounds overlap the box, each once, in no particular order; false
    /// (nothing added) when the box covers so many cells that a plain scan is cheaper.
    /// </summary>
    public bool Query(in Aabb box, int looseCount, List<ColliderProxy> into)
    {
        if (!(box.Min.X >= -Far && box.Max.X <= Far && box.Min.Z >= -Far && box.Max.Z <= Far)) return false;
        int x0 = Math.Max(CellOf(box.Min.X), _minX), x1 = Math.Min(CellOf(box.Max.X), _maxX);
        int z0 = Math.Max(CellOf(box.Min.Z), _minZ), z1 = Math.Min(CellOf(box.Max.Z), _maxZ);
        if (_filed > 0 && x0 <= x1 && z0 <= z1 && (long)(x1 - x0 + 1) * (z1 - z0 + 1) > looseCount) return false;
        int stamp = NextStamp();
        if (_filed > 0)
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!_cells.TryGetValue(Key(x, z), out var list)) continue;
                    for (int i = 0; i < list.Count; i++)
                    {
                        var p = list[i];
                        if (p.GridStamp == stamp) continue;
                        p.GridStamp = stamp;
                        if (p.Box.Overlaps(box)) into.Add(p);
                    }
                }
        foreach (var p in _aside)
            if (p.Box.Overlaps(box)) into.Add(p);
        return true;
    }

    /// <summary>
    /// Visits the colliders whose bounds the ray enters before maxT, walking the cells under the
    /// ray from its origin on and stopping once a cell starts past the visitor's maxT.
    /// </summary>
    public float Ray<TV>(Vector3 o, Vector3 d, Vector3 inv, float maxT, ref TV visitor) where TV : struct, IRayVisitor
    {
        if (_filed > 0) maxT = Walk(o, inv, maxT, ref visitor);
        for (int i = 0; i < _aside.Count; i++)
        {
            var p = _aside[i];
            if (!BroadPhase.Slab(p.Box.Min, p.Box.Max, o, inv, maxT, out _)) continue;
            maxT = visitor.Visit(p, p.Shape, BroadPhase.FlagsOf(p), maxT);
        }
        return maxT;
    }

    private float Walk<TV>(Vector3 o, Vector3 inv, float maxT, ref TV visitor) where TV : struct, IRayVisitor
    {
        // clip the ray to the cells in use
        float t0 = 0f, t1 = maxT;
        float ax = (_minX * CellSize - o.X) * inv.X, bx = ((_maxX + 1) * CellSize - o.X) * inv.X;
        t0 = MathF.Max(t0, MathF.Min(ax, bx)); t1 = MathF.Min(t1, MathF.Max(ax, bx));
        float az = (_minZ * CellSize - o.Z) * inv.Z, bz = ((_maxZ + 1) * CellSize - o.Z) * inv.Z;
        t0 = MathF.Max(t0, MathF.Min(az, bz)); t1 = MathF.Min(t1, MathF.Max(az, bz));
        if (!(t0 <= t1)) return maxT;

        float dx = inv.X > 0 ? 1f : -1f, dz = inv.Z > 0 ? 1f : -1f;
        // the start cell, from the point where the ray enters the cells in use
        float sx = o.X + t0 / inv.X, sz = o.Z + t0 / inv.Z;
        int cx = Math.Clamp(CellOf(sx), _minX, _maxX), cz = Math.Clamp(CellOf(sz), _minZ, _maxZ);
        int stepX = dx > 0 ? 1 : -1, stepZ = dz > 0 ? 1 : -1;
        float nextX = ((dx > 0 ? cx + 1 : cx) * CellSize - o.X) * inv.X;
        float nextZ = ((dz > 0 ? cz + 1 : cz) * CellSize - o.Z) * inv.Z;
        float deltaX = CellSize * MathF.Abs(inv.X), deltaZ = CellSize * MathF.Abs(inv.Z);
        int stamp = NextStamp();
        for (int guard = (_maxX - _minX + 1) + (_maxZ - _minZ + 1) + 2; guard > 0; guard--)
        {
            if (_cells.TryGetValue(Key(cx, cz), out var list))
                for (int i = 0; i < list.Count; i++)
                {
                    var p = list[i];
                    if (p.GridStamp == stamp) continue;
                    p.GridStamp = stamp;
                    if (!BroadPhase.Slab(p.Box.Min, p.Box.Max, o, inv, maxT, out _)) continue;
                    maxT = visitor.Visit(p, p.Shape, BroadPhase.FlagsOf(p), maxT);
                }
            float exit = MathF.Min(nextX, nextZ);
            if (exit > maxT || exit > t1) break;
            if (nextX <= nextZ) { cx += stepX; nextX += deltaX; }
            else { cz += stepZ; nextZ += deltaZ; }
            if (cx < _minX || cx > _maxX || cz < _minZ || cz > _maxZ) break;
        }
        return maxT;
    }

    private int NextStamp()
    {
        if (_stamp == int.MaxValue)
        {
            _stamp = 0;
            foreach (var list in _cells.Values) foreach (var p in list) p.GridStamp = 0;
        }
        return ++_stamp;
    }
}
