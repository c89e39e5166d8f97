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
    public int TreeEpoch = -1;
    public int LooseIndex = -1;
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
    private const int LeafSize = 4;

    private Vector3[] _nodeMin = new Vector3[16];
    private Vector3[] _nodeMax = new Vector3[16];
    private int[] _left = new int[16];
    private int[] _right = new int[16];
    private int[] _start = new int[16];
    private int[] _count = new int[16];
    private int _nodeCount;
    private ColliderProxy[] _items = Array.Empty<ColliderProxy>();
    private int _itemCount;
    private readonly int[] _stack = new int[128];

    public readonly List<ColliderProxy> Loose = new();
    public int Epoch { get; private set; }
    public int StaleInTree;
    public int TreeSize => _itemCount;
    public int LastBuildFrame = int.MinValue / 2;

    public void AddLoose(ColliderProxy p)
    {
        if (p.LooseIndex >= 0) return;
        p.LooseIndex = Loose.Count;
        Loose.Add(p);
    }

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
    }

    public void TakeOutOfTree(ColliderProxy p)
    {
        if (p.TreeEpoch != Epoch) return;
        p.TreeEpoch = -1;
        StaleInTree++;
    }

    /// <summary>Rebuilds the tree from the settled colliders; the moving ones stay loose.</summary>
    public void Rebuild(IEnumerable<ColliderProxy> all, Func<ColliderProxy, bool> isMoving, int frame)
    {
        Epoch++;
        StaleInTree = 0;
        LastBuildFrame = frame;
        var list = new List<ColliderProxy>();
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
        int need = Math.Max(1, 2 * _itemCount / LeafSize + 2);
        if (_nodeMin.Length < need)
        {
            int n = Math.Max(need, _nodeMin.Length * 2);
            _nodeMin = new Vector3[n]; _nodeMax = new Vector3[n];
            _left = new int[n]; _right = new int[n]; _start = new int[n]; _count = new int[n];
        }
        if (_itemCount > 0) Build(0, _itemCount);
    }

    private static readonly Comparison<ColliderProxy>[] ByAxis =
    {
        (a, b) => (a.Box.Min.X + a.Box.Max.X).CompareTo(b.Box.Min.X + b.Box.Max.X),
        (a, b) => (a.Box.Min.Y + a.Box.Max.Y).CompareTo(b.Box.Min.Y + b.Box.Max.Y),
        (a, b) => (a.Box.Min.Z + a.Box.Max.Z).CompareTo(b.Box.Min.Z + b.Box.Max.Z),
    };

    private int Build(int start, int end)
    {
        int node = _nodeCount++;
        if (node >= _nodeMin.Length) GrowNodes();
        var box = Aabb.Empty;
        var cmin = new Vector3(float.PositiveInfinity);
        var cmax = new Vector3(float.NegativeInfinity);
        for (int i = start; i < end; i++)
        {
            box.Encapsulate(_items[i].Box);
            var c = _items[i].Box.Center;
            cmin = Vector3.Min(cmin, c); cmax = Vector3.Max(cmax, c);
        }
        _nodeMin[node] = box.Min; _nodeMax[node] = box.Max;
        int count = end - start;
        var ext = cmax - cmin;
        if (count <= LeafSize || (ext.X < 1e-6f && ext.Y < 1e-6f && ext.Z < 1e-6f && count <= 64))
        {
            _left[node] = -1; _right[node] = -1; _start[node] = start; _count[node] = count;
            return node;
        }
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        _items.AsSpan(start, count).Sort(ByAxis[axis]);
        int mid = start + count / 2;
        int l = Build(start, mid);
        int r = Build(mid, end);
        _left[node] = l; _right[node] = r; _count[node] = 0;
        return node;
    }

    private void GrowNodes()
    {
        int n = _nodeMin.Length * 2;
        Array.Resize(ref _nodeMin, n); Array.Resize(ref _nodeMax, n);
        Array.Resize(ref _left, n); Array.Resize(ref _right, n);
        Array.Resize(ref _start, n); Array.Resize(ref _count, n);
    }

    /// <summary>Visits the colliders whose bounds the ray enters before maxT; the visitor returns a new maxT (shrinks the search).</summary>
    public float Ray<TV>(Vector3 o, Vector3 d, float maxT, ref TV visitor) where TV : struct, IRayVisitor
    {
        var inv = new Vector3(Inv(d.X), Inv(d.Y), Inv(d.Z));
        if (_itemCount > 0)
        {
            int sp = 0;
            _stack[sp++] = 0;
            while (sp > 0)
            {
                int n = _stack[--sp];
                var nb = new Aabb(_nodeMin[n], _nodeMax[n]);
                if (!nb.Ray(o, inv, maxT, out _)) continue;
                if (_left[n] < 0)
                {
                    int s = _start[n], e = s + _count[n];
                    for (int i = s; i < e; i++)
                    {
                        var p = _items[i];
                        if (p.TreeEpoch != Epoch) continue;
                        if (!p.Box.Ray(o, inv, maxT, out _)) continue;
                        maxT = visitor.Visit(p, maxT);
                    }
                    continue;
                }
                int l = _left[n], r = _right[n];
                // nearer child on top of the stack
                var lb = new Aabb(_nodeMin[l], _nodeMax[l]);
                var rb = new Aabb(_nodeMin[r], _nodeMax[r]);
                bool hl = lb.Ray(o, inv, maxT, out float tl);
                bool hr = rb.Ray(o, inv, maxT, out float tr);
                if (hl && hr)
                {
                    if (tl <= tr) { _stack[sp++] = r; _stack[sp++] = l; }
                    else { _stack[sp++] = l; _stack[sp++] = r; }
                }
                else if (hl) _stack[sp++] = l;
                else if (hr) _stack[sp++] = r;
                if (sp >= _stack.Length - 2) throw new InvalidOperationException("broad phase tree too deep");
            }
        }
        for (int i = 0; i < Loose.Count; i++)
        {
            var p = Loose[i];
            if (!p.Box.Ray(o, inv, maxT, out _)) continue;
            maxT = visitor.Visit(p, maxT);
        }
        return maxT;
    }

    // a zero component would give 0 * infinity = NaN in the slab test for rays lying in a face plane
    internal static float Inv(float v) => 1f / (MathF.Abs(v) < 1e-30f ? (v < 0 ? -1e-30f : 1e-30f) : v);

    /// <summary>Adds every collider whose bounds overlap the box to the list.</summary>
    public void Query(in Aabb box, List<ColliderProxy> into)
    {
        if (_itemCount > 0)
        {
            int sp = 0;
            _stack[sp++] = 0;
            while (sp > 0)
            {
                int n = _stack[--sp];
                var nb = new Aabb(_nodeMin[n], _nodeMax[n]);
                if (!nb.Overlaps(box)) continue;
                if (_left[n] < 0)
                {
                    int s = _start[n], e = s + _count[n];
                    for (int i = s; i < e; i++)
                    {
                        var p = _items[i];
                        if (p.TreeEpoch == Epoch && p.Box.Overlaps(box)) into.Add(p);
                    }
                    continue;
                }
                _stack[sp++] = _left[n];
                _stack[sp++] = _right[n];
            }
        }
        for (int i = 0; i < Loose.Count; i++)
            if (Loose[i].Box.Overlaps(box)) into.Add(Loose[i]);
    }
}

internal interface IRayVisitor
{
    float Visit(ColliderProxy p, float maxT);
}
