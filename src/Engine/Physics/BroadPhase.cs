/*
 * Finds the colliders a ray or box may touch, from a tree of settled colliders and a list of loose
 * ones. A ColliderProxy recomputes its shape and bounds in Refresh; TransformWatch passes
 * transform changes on as MarkDirty calls. BroadPhase.Rebuild splits the proxies into the two
 * sets, builds a binary tree and collapses it into eight-wide nodes: Ray walks the wide nodes,
 * Query the binary ones. The tree holds copies taken at the rebuild; an epoch number on proxies
 * and items marks what still belongs. Ray hands candidates to an IRayVisitor, whose returned
 * distance limits the rest of the search.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Engine;

/// <summary>Told by a transform when its world placement may have changed.</summary>
internal interface ITransformWatcher
{
    void TransformChanged(Transform t);
}

/// <summary>The physics world's record of one collider: its world shape, bounds and trigger pairs.</summary>
internal sealed class ColliderProxy
{
    public readonly PhysicsSystem System;
    public readonly Collider Collider;
    public readonly Transform Transform;
    public readonly int Id;
    public WorldShape Shape;
    public Aabb Box;
    /// <summary>
    /// Belongs to the current tree only while equal to BroadPhase.Epoch; -1 matches no epoch, as
    /// those start at 0 and count up.
    /// </summary>
    public int TreeEpoch = -1;
    public int TreeSlot = -1;
    public int LooseIndex = -1;
    // the cells of the moving colliders' grid this one is filed in (see LooseGrid)
    public int GridX0, GridZ0, GridX1, GridZ1, GridStamp;
    public bool GridAside;
    public bool Dirty;
    public bool Touched;
    public bool Dead;
    public int LastMoveFrame = int.MinValue;
    public int MoveFrames;
    public readonly List<TriggerPair> Pairs = new(2);
    public Rigidbody? Body;
    public int BodyVersion = -1;
    /// <summary>Free tag for passes that pick a subset of colliders (the navigation bake).</summary>
    public int Mark;

    public ColliderProxy(PhysicsSystem system, Collider collider, int id)
    {
        System = system; Collider = collider; Transform = collider.Transform; Id = id;
    }

    public bool IsTrigger => Collider.IsTrigger;
    public int Layer => Collider.GameObject.Layer;

    /// <summary>
    /// The bounds come from the shape, so the shape is built first. The broad phase is not told: a
    /// loose proxy needs BroadPhase.Moved afterwards to update the grid, and one in the tree keeps
    /// its old bounds there until it is taken out or the tree is rebuilt.
    /// </summary>
    public void Refresh()
    {
        Shape = Collider.BuildShape();
        Box = Shape.Bounds();
    }
}

internal sealed class TransformWatch : ITransformWatcher
{
    public readonly List<ColliderProxy> Proxies = new(1);
    public void TransformChanged(Transform t)
    {
        foreach (var p in Proxies) p.System.MarkDirty(p);
    }
}

/// <summary>
/// Bounding-volume tree over the colliders that stay put, plus a short list of colliders that
/// moved recently (tested one by one). Colliders settle back into the tree when they stop moving.
/// </summary>
internal sealed class BroadPhase
{
    private const int LeafSize = 1;

    // one cache line per node: bounds, then either two children (Count = 0) or a run of items
    private struct Node
    {
        public Vector3 Min;
        public int Left;   // first item for a leaf
        public Vector3 Max;
        /// <summary>
        /// The sign tells the kinds apart: a leaf has at least one item, so it is negative, and a
        /// child index is above 0 because the root takes node 0. Three items from slot 10 give Left
        /// 10 and Right -3.
        /// </summary>
        public int Right;  // item count for a leaf, negated; child index otherwise
    }

    private struct Item
    {
        public Vector3 Min;
        public int Epoch;
        public Vector3 Max;
        public int Flags; // layer and trigger, read by ray filters without touching the collider
    }

    public const int LayerBits = 31, TriggerFlag = 32;

    /// <summary>
    /// The layer fills the low five bits, so flags &amp; LayerBits gives it back: layer 5 on a
    /// trigger is 5 | 32 = 37. This needs layers from 0 to 31.
    /// </summary>
    public static int FlagsOf(ColliderProxy p) => p.Layer | (p.IsTrigger ? TriggerFlag : 0);

    private int _flagsVersion;

    private void RefreshFlags()
    {
        _flagsVersion = GameObject.LayerVersion;
        for (int i = 0; i < _itemCount; i++) _boxes[i].Flags = FlagsOf(_items[i]);
    }

    private const int Lanes = 8;

    // the binary tree collapsed to eight children a node, tested eight at a time
    private struct Wide
    {
        public Vector256<float> MinX, MinY, MinZ, MaxX, MaxY, MaxZ;
        public Vector256<int> Child; // >= 0 a wide node; < 0 a leaf run: ~first item
        public Vector256<int> Count; // items in a leaf run
    }

    // wide nodes live in a pinned buffer from a 64-byte boundary on, so no node straddles an extra cache line
    private float[] _wideStore = Array.Empty<float>();
    private int _wideOffset;
    private int _wideCapacity;
    private int _wideCount;

    /// <summary>
    /// _wideOffset counts floats while i counts whole Wide nodes, hence two steps. No bounds are
    /// checked: i must be below the capacity set by EnsureWide.
    /// </summary>
    private ref Wide WideAt(int i) =>
        ref Unsafe.Add(ref Unsafe.As<float, Wide>(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_wideStore), _wideOffset)), i);

    /// <summary>
    /// Discards the old nodes when it grows, so it must run before Widen writes any. Pinning keeps
    /// the address fixed, and with it the offset worked out here. A Wide is eight 32-byte vectors,
    /// 256 bytes or 64 floats; the 16 extra floats leave room for the shift, e.g. an address 16
    /// bytes past a boundary skips 48 bytes, 12 floats.
    /// </summary>
    private unsafe void EnsureWide(int count)
    {
        if (_wideCapacity >= count) return;
        int floats = Unsafe.SizeOf<Wide>() / sizeof(float);
        _wideStore = GC.AllocateUninitializedArray<float>(count * floats + 16, pinned: true);
        nint at = (nint)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(_wideStore));
        _wideOffset = (int)((64 - (at & 63)) & 63) / sizeof(float);
        _wideCapacity = count;
    }
    private Node[] _nodes = new Node[16];
    private int _nodeCount;
    private ColliderProxy[] _items = Array.Empty<ColliderProxy>();
    private Item[] _boxes = Array.Empty<Item>();
    private WorldShape[] _shapes = Array.Empty<WorldShape>(); // tree items' shapes, side by side for the narrow phase
    private int _itemCount;

    public readonly List<ColliderProxy> Loose = new();
    private readonly LooseGrid _grid = new();
    /// <summary>
    /// Scratch list for Query, shared by its calls, so two may not run at once on one instance.
    /// </summary>
    private readonly List<ColliderProxy> _near = new();
    private static readonly Comparison<ColliderProxy> ByLooseIndex = static (a, b) => a.LooseIndex.CompareTo(b.LooseIndex);

    /// <summary>From this many moving colliders on, queries and rays find them through the grid instead of one by one.</summary>
    internal int GridFrom = 24;
    public int Epoch { get; private set; }
    public int StaleInTree;
    public int TreeSize => _itemCount;
    public int LastBuildFrame = int.MinValue / 2;

    public void AddLoose(ColliderProxy p)
    {
        if (p.LooseIndex >= 0) return;
        p.LooseIndex = Loose.Count;
        Loose.Add(p);
        _grid.Add(p);
    }

    /// <summary>A collider's bounds were refreshed.</summary>
    public void Moved(ColliderProxy p)
    {
        if (p.LooseIndex >= 0) _grid.Moved(p);
    }

    /// <summary>
    /// Fills the gap with the last entry, so the order of Loose changes: removing index 1 of 4
    /// moves entry 3 there. When p is itself last, moved is p, which is why its LooseIndex is set
    /// to -1 only after the swap.
    /// </summary>
    public void RemoveLoose(ColliderProxy p)
    {
        int i = p.LooseIndex;
        if (i < 0) return;
        int last = Loose.Count - 1;
        var moved = Loose[last];
        Loose[i] = moved;
        moved.LooseIndex = i;
        Loose.RemoveAt(last);
        p.LooseIndex = -1;
        _grid.Remove(p);
    }

    /// <summary>
    /// Leaves the tree's nodes as they are and only marks the item stale. The first test makes a
    /// repeated call do nothing, so StaleInTree counts a proxy once. Loose is not touched: a proxy
    /// must be added there to be found before the next rebuild.
    /// </summary>
    public void TakeOutOfTree(ColliderProxy p)
    {
        if (p.TreeEpoch != Epoch) return;
        p.TreeEpoch = -1;
        if (p.TreeSlot >= 0 && p.TreeSlot < _itemCount && ReferenceEquals(_items[p.TreeSlot], p)) _boxes[p.TreeSlot].Epoch = -1;
        StaleInTree++;
    }

    /// <summary>Rebuilds the tree from the settled colliders; the moving ones stay loose.</summary>
    public void Rebuild(IEnumerable<ColliderProxy> all, Func<ColliderProxy, bool> isMoving, int frame)
    {
        // Raising the epoch first ends every old membership at once, even of proxies missing from
        // the sequence.
        Epoch++;
        StaleInTree = 0;
        LastBuildFrame = frame;
        var list = new List<ColliderProxy>();
        // AddLoose and RemoveLoose change Loose inside this loop, so the sequence must not be
        // Loose itself. Bounds and shapes are read as they stand, so proxies need their Refresh
        // beforehand.
        foreach (var p in all)
        {
            if (p.Dead) continue;
            if (isMoving(p))
            {
                p.TreeEpoch = -1;
                AddLoose(p);
            }
            else
            {
                RemoveLoose(p);
                p.TreeEpoch = Epoch;
                list.Add(p);
            }
        }
        _items = list.ToArray();
        _itemCount = _items.Length;
        _nodeCount = 0;
        // A binary tree with n one-item leaves has 2n - 1 nodes: 5 items need 9 and get 12.
        int need = Math.Max(1, 2 * _itemCount / LeafSize + 2);
        if (_nodes.Length < need) _nodes = new Node[Math.Max(need, _nodes.Length * 2)];
        if (_itemCount > 0) Build(0, _itemCount);
        _wideCount = 0;
        if (_itemCount > 0)
        {
            EnsureWide(_nodeCount);
            Widen(0);
        }
        // Copies are made only now because Build reorders _items; slot i must name the same
        // collider in _items, _boxes and _shapes.
        _boxes = new Item[_itemCount];
        _shapes = new WorldShape[_itemCount];
        _flagsVersion = GameObject.LayerVersion;
        for (int i = 0; i < _itemCount; i++)
        {
            _items[i].TreeSlot = i;
            _boxes[i] = new Item { Min = _items[i].Box.Min, Max = _items[i].Box.Max, Epoch = Epoch, Flags = FlagsOf(_items[i]) };
            _shapes[i] = _items[i].Shape;
        }
    }

    private static readonly Comparison<ColliderProxy>[] ByAxis =
    {
        (a, b) => (a.Box.Min.X + a.Box.Max.X).CompareTo(b.Box.Min.X + b.Box.Max.X),
        (a, b) => (a.Box.Min.Y + a.Box.Max.Y).CompareTo(b.Box.Min.Y + b.Box.Max.Y),
        (a, b) => (a.Box.Min.Z + a.Box.Max.Z).CompareTo(b.Box.Min.Z + b.Box.Max.Z),
    };

    private const int Bins = 32;

    /// <summary>
    /// Half the surface area, enough for comparing costs as the factor 2 is common to them: a 1 by
    /// 2 by 3 box gives 2 + 6 + 3 = 11, not 22.
    /// </summary>
    private static float Area(in Aabb b)
    {
        var e = b.Max - b.Min;
        return e.X * e.Y + e.Y * e.Z + e.Z * e.X;
    }

    /// <summary>
    /// Minimum plus maximum is twice the centre. Build measures cmin and cmax in the same doubled
    /// units, so the bins come out right without halving.
    /// </summary>
    private static float CentreOn(ColliderProxy p, int axis) => axis == 0 ? p.Box.Min.X + p.Box.Max.X : axis == 1 ? p.Box.Min.Y + p.Box.Max.Y : p.Box.Min.Z + p.Box.Max.Z;

    /// <summary>Top-down build that splits where the surface-area cost is lowest (binned), so rays enter few boxes.</summary>
    private int Build(int start, int end)
    {
        // Taken before the children, so the root is node 0. Nodes are reached by index throughout,
        // as a Resize further down the recursion would leave a held ref pointing into the old
        // array.
        int node = _nodeCount++;
        if (node >= _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        var box = Aabb.Empty;
        var cmin = new Vector3(float.PositiveInfinity);
        var cmax = new Vector3(float.NegativeInfinity);
        for (int i = start; i < end; i++)
        {
            box.Encapsulate(_items[i].Box);
            var c = _items[i].Box.Min + _items[i].Box.Max;
            cmin = Vector3.Min(cmin, c); cmax = Vector3.Max(cmax, c);
        }
        _nodes[node].Min = box.Min; _nodes[node].Max = box.Max;
        int count = end - start;
        var ext = cmax - cmin;
        // Items with practically equal centres cannot be told apart by a split, so up to 64 share
        // a leaf. More than that are halved below by count: 100 become two leaves of 50.
        if (count <= LeafSize || (ext.X < 1e-6f && ext.Y < 1e-6f && ext.Z < 1e-6f && count <= 64))
        {
            _nodes[node].Left = start; _nodes[node].Right = -count;
            return node;
        }

        int bestAxis = -1, bestSplit = 0;
        float bestCost = float.PositiveInfinity;
        Span<int> binCount = stackalloc int[Bins];
        Span<Aabb> binBox = stackalloc Aabb[Bins];
        Span<float> rightArea = stackalloc float[Bins];
        Span<int> rightCount = stackalloc int[Bins];
        for (int axis = 0; axis < 3; axis++)
        {
            float lo = axis == 0 ? cmin.X : axis == 1 ? cmin.Y : cmin.Z;
            float span = axis == 0 ? ext.X : axis == 1 ? ext.Y : ext.Z;
            if (span < 1e-6f) continue;
            float scale = Bins / span;
            for (int b = 0; b < Bins; b++) { binCount[b] = 0; binBox[b] = Aabb.Empty; }
            for (int i = start; i < end; i++)
            {
                // The largest centre would land one past the end: with lo 0 and span 8 the scale
                // is 4, so 8 maps to 32 and is clamped to 31.
                int b = Math.Min(Bins - 1, (int)((CentreOn(_items[i], axis) - lo) * scale));
                binCount[b]++;
                binBox[b].Encapsulate(_items[i].Box);
            }
            var acc = Aabb.Empty; int n = 0;
            // From the right, entry b gathers bins b to 31; the sweep after it gathers bins 0 to b
            // and pairs them with entry b + 1, so each split is costed without another pass over
            // the items.
            for (int b = Bins - 1; b > 0; b--)
            {
                acc.Encapsulate(binBox[b]); n += binCount[b];
                rightArea[b] = n > 0 ? Area(acc) : 0; rightCount[b] = n;
            }
            acc = Aabb.Empty; n = 0;
            for (int b = 0; b < Bins - 1; b++)
            {
                acc.Encapsulate(binBox[b]); n += binCount[b];
                if (n == 0 || rightCount[b + 1] == 0) continue;
                float cost = Area(acc) * n + rightArea[b + 1] * rightCount[b + 1];
                if (cost < bestCost) { bestCost = cost; bestAxis = axis; bestSplit = b + 1; }
            }
        }
        int mid;
        if (bestAxis < 0)
        {
            // No split had a finite cost, as with more than 64 equal centres: sort on the widest
            // axis and cut at the median.
            int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
            _items.AsSpan(start, count).Sort(ByAxis[axis]);
            mid = start + count / 2;
        }
        else
        {
            float lo = bestAxis == 0 ? cmin.X : bestAxis == 1 ? cmin.Y : cmin.Z;
            float scale = Bins / (bestAxis == 0 ? ext.X : bestAxis == 1 ? ext.Y : ext.Z);
            int i = start, j = end - 1;
            while (i <= j)
            {
                // Same formula as in the counting above, so the sides match the costed split.
                // After a swap i stays, because the item brought in has not been looked at yet.
                int b = Math.Min(Bins - 1, (int)((CentreOn(_items[i], bestAxis) - lo) * scale));
                if (b < bestSplit) i++;
                else { (_items[i], _items[j]) = (_items[j], _items[i]); j--; }
            }
            mid = i;
            // An empty side would make the recursion repeat the same range forever.
            if (mid == start || mid == end) mid = start + count / 2;
        }
        int l = Build(start, mid);
        int r = Build(mid, end);
        _nodes[node].Left = l; _nodes[node].Right = r;
        return node;
    }

    private int Widen(int node)
    {
        // Taken before the recursion, so the root becomes wide node 0, where RayTree starts.
        int w = _wideCount++;
        Span<int> kids = stackalloc int[Lanes];
        int k = 0;
        ref var nd = ref _nodes[node];
        if (nd.Right < 0) kids[k++] = node; // a lone leaf as the root
        else
        {
            // open the largest inner child until the node is full: big boxes are the ones rays enter most
            kids[k++] = nd.Left; kids[k++] = nd.Right;
            while (k < Lanes)
            {
                int pick = -1; float best = -1f;
                for (int i = 0; i < k; i++)
                {
                    ref var cn = ref _nodes[kids[i]];
                    if (cn.Right < 0) continue;
                    float a = Area(new Aabb(cn.Min, cn.Max));
                    if (a > best) { best = a; pick = i; }
                }
                if (pick < 0) break;
                ref var open = ref _nodes[kids[pick]];
                kids[k++] = open.Right;
                kids[pick] = open.Left;
            }
        }
        Span<float> minX = stackalloc float[Lanes], minY = stackalloc float[Lanes], minZ = stackalloc float[Lanes];
        Span<float> maxX = stackalloc float[Lanes], maxY = stackalloc float[Lanes], maxZ = stackalloc float[Lanes];
        Span<int> child = stackalloc int[Lanes], count = stackalloc int[Lanes];
        for (int i = 0; i < Lanes; i++)
        {
            if (i >= k)
            {
                minX[i] = minY[i] = minZ[i] = float.PositiveInfinity;
                maxX[i] = maxY[i] = maxZ[i] = float.NegativeInfinity;
                // Count 0 makes a visit of an unused lane do nothing, whatever the ray test says
                // of it.
                child[i] = ~0; count[i] = 0;
                continue;
            }
            ref var c = ref _nodes[kids[i]];
            minX[i] = c.Min.X; minY[i] = c.Min.Y; minZ[i] = c.Min.Z;
            maxX[i] = c.Max.X; maxY[i] = c.Max.Y; maxZ[i] = c.Max.Z;
            // The complement keeps item 0 usable: ~0 is -1 and still negative, where -0 would read
            // as wide node 0. Item 10 becomes -11. Inner children hold -1 until the loop below
            // widens them.
            if (c.Right < 0) { child[i] = ~c.Left; count[i] = -c.Right; }
            else { child[i] = -1; count[i] = 0; }
        }
        for (int i = 0; i < k; i++)
        {
            ref var c = ref _nodes[kids[i]];
            if (c.Right >= 0) child[i] = Widen(kids[i]);
        }
        ref var wn = ref WideAt(w);
        wn.MinX = Vector256.Create<float>(minX); wn.MinY = Vector256.Create<float>(minY); wn.MinZ = Vector256.Create<float>(minZ);
        wn.MaxX = Vector256.Create<float>(maxX); wn.MaxY = Vector256.Create<float>(maxY); wn.MaxZ = Vector256.Create<float>(maxZ);
        wn.Child = Vector256.Create<int>(child); wn.Count = Vector256.Create<int>(count);
        return w;
    }

    /// <summary>Slab test with plain comparisons (MathF.Min/Max pay for NaN rules we do not need).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool Slab(in Vector3 min, in Vector3 max, in Vector3 o, in Vector3 inv, float maxT, out float tEnter)
    {
        // A negative direction swaps the two planes, so each pair is ordered first. With x from 2
        // to 4, origin 0 and inv 1, this axis gives 2 and 4. The latest entry and the earliest
        // exit over the axes remain.
        float t1 = (min.X - o.X) * inv.X, t2 = (max.X - o.X) * inv.X;
        float tmin = t1 < t2 ? t1 : t2, tmax = t1 < t2 ? t2 : t1;
        t1 = (min.Y - o.Y) * inv.Y; t2 = (max.Y - o.Y) * inv.Y;
        float a = t1 < t2 ? t1 : t2, b = t1 < t2 ? t2 : t1;
        if (a > tmin) tmin = a;
        if (b < tmax) tmax = b;
        t1 = (min.Z - o.Z) * inv.Z; t2 = (max.Z - o.Z) * inv.Z;
        a = t1 < t2 ? t1 : t2; b = t1 < t2 ? t2 : t1;
        if (a > tmin) tmin = a;
        if (b < tmax) tmax = b;
        tEnter = tmin;
        // Entry is negative when the origin is inside, which counts as a hit; a negative exit
        // means the box lies behind. Entering at exactly maxT still counts.
        return tmax >= (tmin > 0f ? tmin : 0f) && tmin <= maxT;
    }

    private struct Pending
    {
        public int Child; // >= 0 a wide node; < 0 a leaf run: ~first item
        public int Count;
        public float Enter;
    }

    private const int StackSize = 256;

    /// <summary>
    /// Visits the colliders whose bounds the ray enters before maxT, nearest box first; the visitor
    /// returns a new maxT (shrinks the search). Children entered at the same distance go higher lane first.
    /// </summary>
    [SkipLocalsInit]
    public float Ray<TV>(Vector3 o, Vector3 d, float maxT, ref TV visitor) where TV : struct, IRayVisitor
    {
        // Inv keeps each factor finite. Box distances are multiples of d, so maxT must be given in
        // the same measure.
        var inv = new Vector3(Inv(d.X), Inv(d.Y), Inv(d.Z));
        if (_itemCount > 0)
        {
            if (_flagsVersion != GameObject.LayerVersion) RefreshFlags();
            // The tree goes first, and its shortened maxT limits the loose pass, whose plain scan
            // follows list order, not distance.
            maxT = RayTree(o, inv, maxT, ref visitor);
        }
        if (Loose.Count >= GridFrom) return _grid.Ray(o, d, inv, maxT, ref visitor);
        for (int i = 0; i < Loose.Count; i++)
        {
            var p = Loose[i];
            if (!Slab(p.Box.Min, p.Box.Max, o, inv, maxT, out _)) continue;
            maxT = visitor.Visit(p, p.Shape, FlagsOf(p), maxT);
        }
        return maxT;
    }

    /// <summary>
    /// Starts at wide node 0, so the tree must hold an item. Each round tests eight boxes, goes
    /// straight on with the nearest one entered and stacks the rest; when a branch ends, the stack
    /// supplies the next. The order is nearest first within a node, not over the whole tree.
    /// </summary>
    [SkipLocalsInit]
    private float RayTree<TV>(Vector3 o, Vector3 inv, float maxT, ref TV visitor) where TV : struct, IRayVisitor
    {
        ref Wide wide = ref WideAt(0);
        Span<Pending> stack = stackalloc Pending[StackSize];
        ref Pending st = ref MemoryMarshal.GetReference(stack);
        Span<long> keys = stackalloc long[Lanes];
        var ox = Vector256.Create(o.X); var oy = Vector256.Create(o.Y); var oz = Vector256.Create(o.Z);
        var ix = Vector256.Create(inv.X); var iy = Vector256.Create(inv.Y); var iz = Vector256.Create(inv.Z);
        int sp = 0;
        int node = 0;
        while (true)
        {
            ref var wn = ref Unsafe.Add(ref wide, node);
            var ax = (wn.MinX - ox) * ix; var bx = (wn.MaxX - ox) * ix;
            var ay = (wn.MinY - oy) * iy; var by = (wn.MaxY - oy) * iy;
            var az = (wn.MinZ - oz) * iz; var bz = (wn.MaxZ - oz) * iz;
            // the native forms are single instructions; the plain Min/Max keep IEEE rules for NaN and
            // signed zeros, which cost three each and cannot arise here (finite origin, no zero divisor)
            var tmin = Vector256.MaxNative(Vector256.MaxNative(Vector256.MinNative(ax, bx), Vector256.MinNative(ay, by)), Vector256.MinNative(az, bz));
            var tmax = Vector256.MinNative(Vector256.MinNative(Vector256.MaxNative(ax, bx), Vector256.MaxNative(ay, by)), Vector256.MaxNative(az, bz));
            var ok = Vector256.GreaterThanOrEqual(tmax, Vector256.MaxNative(tmin, Vector256<float>.Zero))
                   & Vector256.LessThanOrEqual(tmin, Vector256.Create(maxT));
            // One bit per lane that passed the same conditions as in Slab: 0b10010 means lanes 1
            // and 4.
            uint mask = ok.ExtractMostSignificantBits();
            if (mask != 0)
            {
                ref int childs = ref Unsafe.As<Vector256<int>, int>(ref wn.Child);
                ref int counts = ref Unsafe.As<Vector256<int>, int>(ref wn.Count);
                ref float enters = ref Unsafe.As<Vector256<float>, float>(ref tmin);
                int near;
                if ((mask & (mask - 1)) == 0) near = System.Numerics.BitOperations.TrailingZeroCount(mask);
                else
                {
                    int a = System.Numerics.BitOperations.TrailingZeroCount(mask);
                    uint rest = mask & (mask - 1);
                    if ((rest & (rest - 1)) == 0)
                    {
                        int b = System.Numerics.BitOperations.TrailingZeroCount(rest);
                        float ta = Unsafe.Add(ref enters, a), tb = Unsafe.Add(ref enters, b);
                        // equal entries: the higher lane first
                        int far;
                        if (ta < tb) { near = a; far = b; }
                        else { near = b; far = a; }
                        // Push writes through refs without bounds checks, so a full stack must
                        // throw here.
                        if (sp >= StackSize) throw new InvalidOperationException("broad phase tree too deep");
                        Push(ref st, ref sp, ref childs, ref counts, ref enters, far);
                    }
                    else
                    {
                        // three or more: order by entry distance (signed zeros made equal), then higher lane
                        var tz = Vector256.ConditionalSelect(Vector256.Equals(tmin, Vector256<float>.Zero), Vector256<float>.Zero, tmin).AsInt32();
                        // Float bits compare correctly as integers for positive values but
                        // backwards for negative ones, which occur when the origin is inside a
                        // box. Flipping the lower 31 bits of those puts -2 (0xBFFFFFFF) below -1
                        // (0xC07FFFFF).
                        var ord = tz ^ (Vector256.ShiftRightArithmetic(tz, 31) & Vector256.Create(0x7FFFFFFF));
                        ref int ords = ref Unsafe.As<Vector256<int>, int>(ref ord);
                        int k = 0;
                        for (uint m = mask; m != 0; m &= m - 1)
                        {
                            int lane = System.Numerics.BitOperations.TrailingZeroCount(m);
                            // Distance sits above three bits of 7 - lane, so at equal distance
                            // lane 6 (1) sorts before lane 2 (5), and the lane can be read back
                            // from the key.
                            long key = ((long)Unsafe.Add(ref ords, lane) << 3) | (uint)(Lanes - 1 - lane);
                            int j = k++;
                            while (j > 0 && keys[j - 1] > key) { keys[j] = keys[j - 1]; j--; }
                            keys[j] = key;
                        }
                        if (sp + k >= StackSize) throw new InvalidOperationException("broad phase tree too deep");
                        // Furthest first, so that the nearest of them is popped first; keys[0] is
                        // not stacked but followed at once.
                        for (int j = k - 1; j > 0; j--) Push(ref st, ref sp, ref childs, ref counts, ref enters, Lanes - 1 - (int)(keys[j] & 7));
                        near = Lanes - 1 - (int)(keys[0] & 7);
                    }
                }
                int c = Unsafe.Add(ref childs, near);
                if (c >= 0) { node = c; continue; }
                maxT = VisitRun(~c, Unsafe.Add(ref counts, near), o, inv, maxT, ref visitor);
            }
            // next: the nearest pending child still in reach
            while (true)
            {
                if (sp == 0) return maxT;
                ref var e = ref Unsafe.Add(ref st, --sp);
                // A hit found since this entry was stacked may have shortened maxT to less than
                // its entry distance.
                if (e.Enter > maxT) continue;
                if (e.Child >= 0) { node = e.Child; break; }
                maxT = VisitRun(~e.Child, e.Count, o, inv, maxT, ref visitor);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Push(ref Pending st, ref int sp, ref int childs, ref int counts, ref float enters, int lane)
    {
        ref var e = ref Unsafe.Add(ref st, sp++);
        e.Child = Unsafe.Add(ref childs, lane); e.Count = Unsafe.Add(ref counts, lane); e.Enter = Unsafe.Add(ref enters, lane);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float VisitRun<TV>(int s, int count, Vector3 o, Vector3 inv, float maxT, ref TV visitor) where TV : struct, IRayVisitor
    {
        var boxes = _boxes;
        int epoch = Epoch;
        if (count == 1)
        {
            // a lone item: its lane test was its own box
            ref var one = ref boxes[s];
            // Items taken out of the tree keep their slot but carry epoch -1, so they are passed
            // over here.
            if (one.Epoch == epoch) maxT = visitor.Visit(_items[s], _shapes[s], one.Flags, maxT);
            return maxT;
        }
        for (int i = s, e = s + count; i < e; i++)
        {
            ref var it = ref boxes[i];
            if (it.Epoch != epoch) continue;
            if (!Slab(it.Min, it.Max, o, inv, maxT, out _)) continue;
            maxT = visitor.Visit(_items[i], _shapes[i], it.Flags, maxT);
        }
        return maxT;
    }

    // a zero component would give 0 * infinity = NaN in the slab test for rays lying in a face plane
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Inv(float v) => 1f / (MathF.Abs(v) < 1e-30f ? (v < 0 ? -1e-30f : 1e-30f) : v);

    /// <summary>Adds every collider whose bounds overlap the box to the list.</summary>
    [SkipLocalsInit, MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Query(in Aabb box, List<ColliderProxy> into)
    {
        if (_itemCount > 0)
        {
            var nodes = _nodes;
            var boxes = _boxes;
            int epoch = Epoch;
            // Going depth first, the stack grows by at most one entry per level, so 96 slots cover
            // trees over 90 levels deep; deeper ones throw below.
            Span<int> stack = stackalloc int[96];
            int sp = 0;
            stack[sp++] = 0;
            while (sp > 0)
            {
                ref var nd = ref nodes[stack[--sp]];
                if (!(nd.Min.X <= box.Max.X && nd.Max.X >= box.Min.X && nd.Min.Y <= box.Max.Y && nd.Max.Y >= box.Min.Y && nd.Min.Z <= box.Max.Z && nd.Max.Z >= box.Min.Z)) continue;
                if (nd.Right < 0)
                {
                    int s = nd.Left, e = s - nd.Right;
                    for (int i = s; i < e; i++)
                    {
                        ref var it = ref boxes[i];
                        // Tested again per item because a leaf of equal centres can hold boxes of
                        // different sizes, and some may have been taken out.
                        if (it.Epoch == epoch && it.Min.X <= box.Max.X && it.Max.X >= box.Min.X && it.Min.Y <= box.Max.Y && it.Max.Y >= box.Min.Y && it.Min.Z <= box.Max.Z && it.Max.Z >= box.Min.Z)
                            into.Add(_items[i]);
                    }
                    continue;
                }
                if (sp >= stack.Length - 2) throw new InvalidOperationException("broad phase tree too deep");
                stack[sp++] = nd.Left;
                stack[sp++] = nd.Right;
            }
        }
        if (Loose.Count >= GridFrom)
        {
            _near.Clear();
            // When the grid answers false, the plain scan below does the work instead, and _near
            // is cleared at its next use.
            if (_grid.Query(box, Loose.Count, _near))
            {
                // in the order of the moving list, as a plain scan gives them
                if (_near.Count > 1) _near.Sort(ByLooseIndex);
                into.AddRange(_near);
                _near.Clear();
                return;
            }
        }
        for (int i = 0; i < Loose.Count; i++)
            if (Loose[i].Box.Overlaps(box)) into.Add(Loose[i]);
    }
}

/// <summary>
/// Implemented by structs, as BroadPhase.Ray requires, and passed by ref so that what it gathers
/// stays in the caller's copy. Return the given maxT to go on unchanged, or a smaller one to cut
/// off boxes further away.
/// </summary>
internal interface IRayVisitor
{
    /// <summary>flags: the collider's layer and trigger bit (<see cref="BroadPhase.FlagsOf"/>).</summary>
    float Visit(ColliderProxy p, in WorldShape shape, int flags, float maxT);
}
