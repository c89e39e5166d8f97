namespace Engine;

/// <summary>How the walkable grid is built.</summary>
public sealed class NavMeshBuildSettings
{
    public float CellSize { get; set; } = 0.25f;
    public float AgentRadius { get; set; } = 0.3f;
    public float AgentHeight { get; set; } = 1.8f;
    /// <summary>Highest step between neighbouring cells, and ledges the agent walks over.</summary>
    public float AgentClimb { get; set; } = 0.4f;
    public float AgentSlope { get; set; } = 45f;
    /// <summary>Layers whose colliders are baked.</summary>
    public int LayerMask { get; set; } = ~(1 << Layers.IgnoreRaycast);
    /// <summary>Optional region to bake (min, max); everything the colliders cover when not set.</summary>
    public (Vector3 min, Vector3 max)? Bounds { get; set; }
}

/// <summary>Leaves a collider (and everything below its object) out of the navigation bake: hinged doors, props that move.</summary>
public sealed class NavMeshModifier : Component
{
    public bool IgnoreFromBuild { get; set; } = true;
}

/// <summary>
/// The walkable grid: columns of cell size over the level, each holding the heights of the
/// floors an agent can stand on there (several for storeys). Nodes link to their eight
/// neighbours when the height step is climbable; diagonals need both sides open.
/// </summary>
internal sealed class NavMeshData
{
    public float Cell;
    public float MinX, MinZ;
    public int W, H;
    public int[] ColStart = Array.Empty<int>(); // W*H+1
    public float[] NodeY = Array.Empty<float>();
    public int[] NodeCol = Array.Empty<int>();
    public short[] NodeX = Array.Empty<short>(), NodeZ = Array.Empty<short>();
    public int[] Links = Array.Empty<int>(); // 8 per node, -1 none
    public int[] Blocked = Array.Empty<int>(); // obstacles covering the node
    /// <summary>Bumped whenever <see cref="Blocked"/> changes, so tables built over the open cells know to rebuild.</summary>
    public int BlockedVersion;
    public NavMeshBuildSettings Settings = new();
    /// <summary>
    /// Which connected region of open cells each node is in (-1 blocked): the nodes a flood from
    /// the lowest unlabelled node reaches over straight links. The numbers only tell regions apart.
    /// Built whole once; after that only the cells an obstacle changed, and the regions beside
    /// them, are looked at again (see <see cref="Regions"/>).
    /// </summary>
    public int[] Region = Array.Empty<int>();
    // The pieces of open cells joined by straight links followed either way. Where every link of a
    // piece leads both ways the piece is one region; a link can lead one way only (steps: the
    // neighbour's nearest floor is another node of this column), and a piece holding one is cut
    // into regions by the flood's order, which only a flood over the piece can tell.
    private int[] _piece = Array.Empty<int>();
    private readonly List<int> _pieceSize = new(), _pieceOneWay = new();
    private bool[] _oneWay = Array.Empty<bool>();
    private int _nextRegion;
    private readonly Stack<int> _flood = new();
    // nodes whose blocked state may have flipped since the labels were last brought up to date
    private readonly List<int> _pending = new();
    private int[] _seen = Array.Empty<int>();
    private int _seenStamp;

    /// <summary>Covers a node with one more obstacle.</summary>
    public void Block(int n)
    {
        if (Blocked[n]++ == 0) _pending.Add(n);
    }

    /// <summary>Takes one obstacle off a node.</summary>
    public void Unblock(int n)
    {
        if (--Blocked[n] == 0) _pending.Add(n);
    }

    /// <summary>The region labels, brought up to date with the obstacles' changes since the last call.</summary>
    public int[] Regions()
    {
        if (Region.Length != NodeCount || _piece.Length != NodeCount) { RebuildRegions(); return Region; }
        if (_pending.Count == 0) return Region;
        // numbers are not reused: start afresh once they run far past the nodes
        if (_nextRegion > 2 * NodeCount + 64 || !UpdateRegions()) RebuildRegions();
        return Region;
    }

    private int[] _nearStart = Array.Empty<int>(), _near = Array.Empty<int>();

    // the straight neighbours of each node, a link counted both ways; nodes at a one-way link marked
    private void BuildNear()
    {
        int n = NodeCount;
        var count = new int[n + 1];
        _oneWay = new bool[n];
        bool Back(int a, int m) { for (int k = 0; k < 4; k++) if (Links[m * 8 + k] == a) return true; return false; }
        for (int a = 0; a < n; a++)
            for (int k = 0; k < 4; k++)
            {
                int m = Links[a * 8 + k];
                if (m < 0) continue;
                count[a]++;
                if (!Back(a, m)) { count[m]++; _oneWay[a] = _oneWay[m] = true; }
            }
        _nearStart = new int[n + 1];
        for (int a = 0; a < n; a++) _nearStart[a + 1] = _nearStart[a] + count[a];
        _near = new int[_nearStart[n]];
        var fill = new int[n];
        for (int a = 0; a < n; a++)
            for (int k = 0; k < 4; k++)
            {
                int m = Links[a * 8 + k];
                if (m < 0) continue;
                _near[_nearStart[a] + fill[a]++] = m;
                if (!Back(a, m)) _near[_nearStart[m] + fill[m]++] = a;
            }
    }

    /// <summary>Every node labelled from scratch: one flood per piece, then the regions of pieces with one-way links.</summary>
    public void RebuildRegions()
    {
        if (_nearStart.Length != NodeCount + 1) BuildNear();
        _pending.Clear();
        if (_piece.Length != NodeCount) _piece = new int[NodeCount];
        if (Region.Length != NodeCount) Region = new int[NodeCount];
        Array.Fill(_piece, -1);
        _pieceSize.Clear(); _pieceOneWay.Clear();
        _nextRegion = 0;
        for (int i = 0; i < NodeCount; i++)
        {
            if (_piece[i] >= 0 || Blocked[i] != 0) continue;
            Relabel(i, -1, NewRegion());
        }
        Array.Copy(_piece, Region, NodeCount);
        // a piece with a one-way link: the flood over the links as they lead, lowest node first
        int stamp = NextSeen();
        for (int i = 0; i < NodeCount; i++)
        {
            if (_piece[i] < 0 || _pieceOneWay[_piece[i]] == 0 || _seen[i] == stamp) continue;
            int id = NewRegion();
            _seen[i] = stamp;
            Region[i] = id;
            _flood.Push(i);
            while (_flood.Count > 0)
            {
                int a = _flood.Pop();
                for (int k = 0; k < 4; k++)
                {
                    int m = Links[a * 8 + k];
                    if (m < 0 || Blocked[m] != 0 || _seen[m] == stamp) continue;
                    _seen[m] = stamp;
                    Region[m] = id;
                    _flood.Push(m);
                }
            }
        }
    }

    private int NewRegion()
    {
        int id = _nextRegion++;
        if (id >= _pieceSize.Count) { _pieceSize.Add(0); _pieceOneWay.Add(0); }
        else { _pieceSize[id] = 0; _pieceOneWay[id] = 0; }
        return id;
    }

    private ref int SizeOf(int piece) => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pieceSize)[piece];

    // floods the open nodes of piece `from` reachable from n with `to` (regions follow); returns how many
    private int Relabel(int n, int from, int to)
    {
        int count = 1, oneWay = _oneWay[n] ? 1 : 0;
        _piece[n] = Region[n] = to;
        _flood.Push(n);
        while (_flood.Count > 0)
        {
            int a = _flood.Pop();
            // straight links only: diagonals never join what the straight links do not
            for (int j = _nearStart[a], e = _nearStart[a + 1]; j < e; j++)
            {
                int m = _near[j];
                if (Blocked[m] != 0 || _piece[m] != from) continue;
                _piece[m] = Region[m] = to;
                count++;
                if (_oneWay[m]) oneWay++;
                _flood.Push(m);
            }
        }
        if (to >= 0) { SizeOf(to) += count; _pieceOneWay[to] += oneWay; }
        return count;
    }

    private int NextSeen()
    {
        if (_seen.Length != NodeCount) { _seen = new int[NodeCount]; _seenStamp = 0; }
        if (_seenStamp == int.MaxValue) { Array.Clear(_seen); _seenStamp = 0; }
        return ++_seenStamp;
    }

    private readonly List<int> _closed = new(), _opened = new(), _seeds = new();

    // Brings the pieces up to date from the cells that flipped; false (nothing changed) when a
    // changed cell or a piece beside one has a one-way link, whose regions only a flood can tell.
    private bool UpdateRegions()
    {
        // what flipped for good since the labels were made (a node shut and opened again did not)
        int stamp = NextSeen();
        _closed.Clear(); _opened.Clear();
        foreach (int n in _pending)
        {
            if (_seen[n] == stamp) continue;
            _seen[n] = stamp;
            bool open = Blocked[n] == 0;
            if (!open && _piece[n] >= 0) _closed.Add(n);
            else if (open && _piece[n] < 0) _opened.Add(n);
        }
        foreach (int n in _closed) if (_oneWay[n] || _pieceOneWay[_piece[n]] > 0) return false;
        foreach (int n in _opened)
        {
            if (_oneWay[n]) return false;
            for (int j = _nearStart[n], e = _nearStart[n + 1]; j < e; j++)
            {
                int m = _near[j];
                if (_piece[m] >= 0 && _pieceOneWay[_piece[m]] > 0) return false;
            }
        }
        _pending.Clear();

        // shut cells leave their piece, which may fall apart: the parts around them are told apart
        foreach (int n in _closed) { SizeOf(_piece[n])--; _piece[n] = Region[n] = -1; }
        stamp = NextSeen();
        _seeds.Clear();
        foreach (int n in _closed)
            for (int j = _nearStart[n], e = _nearStart[n + 1]; j < e; j++)
            {
                int m = _near[j];
                if (Blocked[m] != 0 || _piece[m] < 0 || _seen[m] == stamp) continue;
                _seen[m] = stamp;
                _seeds.Add(m);
            }
        if (_seeds.Count > 1) Split();

        // opened cells join every piece they touch
        foreach (int n in _opened)
        {
            if (_piece[n] >= 0) continue; // already reached from another opened cell
            Relabel(n, -1, NewRegion());
        }
        foreach (int n in _opened)
            for (int j = _nearStart[n], e = _nearStart[n + 1]; j < e; j++)
            {
                int m = _near[j];
                if (Blocked[m] != 0) continue;
                int a = _piece[n], b = _piece[m];
                if (a == b || a < 0 || b < 0) continue;
                // the smaller piece takes the larger one's number
                if (SizeOf(a) < SizeOf(b)) { Relabel(n, a, b); SizeOf(a) = 0; }
                else { Relabel(m, b, a); SizeOf(b) = 0; }
            }
        return true;
    }

    // One flood from each seed, advanced a node at a time in turn. Floods that meet are one piece;
    // a flood that runs out before meeting the rest is a piece of its own and gets a new number.
    // Once a single flood is left it is the rest of the old region and keeps its number, so the
    // work is the size of the pieces that broke off, not of the region.
    private int[] _owner = Array.Empty<int>();
    private readonly List<int> _parent = new();
    private readonly List<List<int>> _queue = new(), _visited = new();
    private readonly List<int> _head = new();
    private readonly List<List<int>> _spareLists = new();

    private int Root(int f)
    {
        while (_parent[f] != f) { _parent[f] = _parent[_parent[f]]; f = _parent[f]; }
        return f;
    }

    private List<int> TakeList()
    {
        if (_spareLists.Count == 0) return new List<int>();
        var l = _spareLists[^1];
        _spareLists.RemoveAt(_spareLists.Count - 1);
        l.Clear();
        return l;
    }

    private void Split()
    {
        if (_owner.Length != NodeCount) _owner = new int[NodeCount];
        int stamp = NextSeen();
        _parent.Clear(); _queue.Clear(); _visited.Clear(); _head.Clear();
        // seeds by the region they are in: only floods within one region can meet
        var live = new List<int>();
        for (int i = 0; i < _seeds.Count; i++)
        {
            int s = _seeds[i];
            _parent.Add(i); _head.Add(0);
            var q = TakeList(); q.Add(s); _queue.Add(q);
            var v = TakeList(); v.Add(s); _visited.Add(v);
            _seen[s] = stamp; _owner[s] = i;
            live.Add(i);
        }
        var activeIn = new Dictionary<int, int>();
        foreach (int s in _seeds) activeIn[_piece[s]] = activeIn.GetValueOrDefault(_piece[s]) + 1;
        while (live.Count > 0)
        {
            for (int li = 0; li < live.Count; li++)
            {
                int f = live[li];
                if (Root(f) != f) { live[li] = live[^1]; live.RemoveAt(live.Count - 1); li--; continue; }
                int region = _piece[_queue[f][0]];
                if (activeIn[region] <= 1)
                {
                    // the last flood of its region: what it has not reached is already numbered right
                    live[li] = live[^1]; live.RemoveAt(live.Count - 1); li--;
                    continue;
                }
                var q = _queue[f];
                if (_head[f] == q.Count)
                {
                    // ran out without meeting another: a piece of its own
                    int id = NewRegion();
                    foreach (int n in _visited[f]) _piece[n] = Region[n] = id;
                    SizeOf(id) = _visited[f].Count;
                    SizeOf(region) -= _visited[f].Count;
                    activeIn[region]--;
                    live[li] = live[^1]; live.RemoveAt(live.Count - 1); li--;
                    continue;
                }
                int a = q[_head[f]++];
                for (int j = _nearStart[a], e = _nearStart[a + 1]; j < e; j++)
                {
                    int m = _near[j];
                    if (Blocked[m] != 0 || _piece[m] != region) continue;
                    if (_seen[m] != stamp)
                    {
                        _seen[m] = stamp; _owner[m] = f;
                        q.Add(m); _visited[f].Add(m);
                        continue;
                    }
                    int g = Root(_owner[m]);
                    if (g == f) continue;
                    // two floods met: one piece; the larger takes the smaller's work
                    int big = _visited[f].Count >= _visited[g].Count ? f : g, small = big == f ? g : f;
                    _parent[small] = big;
                    for (int i = _head[small]; i < _queue[small].Count; i++) _queue[big].Add(_queue[small][i]);
                    _visited[big].AddRange(_visited[small]);
                    _queue[small].Clear(); _head[small] = 0;
                    activeIn[region]--;
                    f = big; q = _queue[f];
                }
            }
        }
        foreach (var l in _queue) _spareLists.Add(l);
        foreach (var l in _visited) _spareLists.Add(l);
    }

    /// <summary>The node of a region nearest to a point (by ground distance, then height), or -1.</summary>
    public int NearestInRegion(Vector3 p, int region, int[] regions)
    {
        if (NodeCount == 0) return -1;
        ColumnOf(p.X, p.Z, out int px, out int pz);
        px = Math.Clamp(px, 0, W - 1); pz = Math.Clamp(pz, 0, H - 1);
        // how far the point lies outside the grid, for the stopping rule below
        float ox = MathF.Max(0, MathF.Max(MinX - p.X, p.X - (MinX + W * Cell)));
        float oz = MathF.Max(0, MathF.Max(MinZ - p.Z, p.Z - (MinZ + H * Cell)));
        float outside = MathF.Sqrt(ox * ox + oz * oz);
        int best = -1; float bestD = float.PositiveInfinity;
        int maxR = Math.Max(W, H);
        for (int r = 0; r <= maxR; r++)
        {
            // ring r around the point's column; stop once a found node is nearer than this ring can be
            if (best >= 0 && (r - 1) * Cell - outside > MathF.Sqrt(bestD)) break;
            for (int cz = pz - r; cz <= pz + r; cz++)
            {
                if (cz < 0 || cz >= H) continue;
                bool edge = cz == pz - r || cz == pz + r;
                for (int cx = px - r; cx <= px + r; cx += edge ? 1 : 2 * r)
                {
                    if (cx >= 0 && cx < W)
                    {
                        int col = cz * W + cx;
                        for (int n = ColStart[col]; n < ColStart[col + 1]; n++)
                        {
                            if (regions[n] != region) continue;
                            var q = NodePos(n);
                            float dd = (q.X - p.X) * (q.X - p.X) + (q.Z - p.Z) * (q.Z - p.Z) + 0.01f * (q.Y - p.Y) * (q.Y - p.Y);
                            if (dd < bestD) { bestD = dd; best = n; }
                        }
                    }
                    if (r == 0) break;
                }
            }
        }
        return best;
    }
    public Scene? Scene;
    public int NodeCount => NodeY.Length;

    public static readonly int[] Dx = { 1, 0, -1, 0, 1, -1, -1, 1 };
    public static readonly int[] Dz = { 0, 1, 0, -1, 1, 1, -1, -1 };

    public int ColX(int col) => col % W;
    public int ColZ(int col) => col / W;
    public Vector3 NodePos(int n) { int c = NodeCol[n]; return new Vector3(MinX + (c % W + 0.5f) * Cell, NodeY[n], MinZ + (c / W + 0.5f) * Cell); }
    public bool Open(int n) => Blocked[n] == 0;

    public bool ColumnOf(float x, float z, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((x - MinX) / Cell);
        cz = (int)MathF.Floor((z - MinZ) / Cell);
        return cx >= 0 && cz >= 0 && cx < W && cz < H;
    }

    /// <summary>The open node of a column whose floor is nearest the height, or -1.</summary>
    public int NodeIn(int cx, int cz, float y, float maxDy)
    {
        if (cx < 0 || cz < 0 || cx >= W || cz >= H) return -1;
        int col = cz * W + cx;
        int best = -1; float bestDy = maxDy;
        for (int n = ColStart[col]; n < ColStart[col + 1]; n++)
        {
            if (Blocked[n] != 0) continue;
            float dy = MathF.Abs(NodeY[n] - y);
            if (dy <= bestDy) { bestDy = dy; best = n; }
        }
        return best;
    }

    /// <summary>
    /// The nearest open walkable point to a position within a distance: the position itself
    /// dropped onto the floor when it lies over an open cell, else the nearest point of the nearest cell.
    /// </summary>
    public bool Sample(Vector3 p, float maxDist, out Vector3 point, out int node)
    {
        point = default; node = -1;
        if (!(maxDist >= 0) || NodeCount == 0) return false;
        float r = MathF.Min(maxDist, 1000f);
        int x0 = (int)MathF.Floor((p.X - r - MinX) / Cell), x1 = (int)MathF.Floor((p.X + r - MinX) / Cell);
        int z0 = (int)MathF.Floor((p.Z - r - MinZ) / Cell), z1 = (int)MathF.Floor((p.Z + r - MinZ) / Cell);
        x0 = Math.Max(x0, 0); z0 = Math.Max(z0, 0); x1 = Math.Min(x1, W - 1); z1 = Math.Min(z1, H - 1);
        float best = maxDist * maxDist;
        bool found = false;
        for (int cz = z0; cz <= z1; cz++)
        for (int cx = x0; cx <= x1; cx++)
        {
            int col = cz * W + cx;
            int s = ColStart[col], e = ColStart[col + 1];
            if (s == e) continue;
            float minx = MinX + cx * Cell, minz = MinZ + cz * Cell;
            float qx = Math.Clamp(p.X, minx, minx + Cell), qz = Math.Clamp(p.Z, minz, minz + Cell);
            float dxz = (qx - p.X) * (qx - p.X) + (qz - p.Z) * (qz - p.Z);
            if (dxz > best) continue;
            for (int n = s; n < e; n++)
            {
                if (Blocked[n] != 0) continue;
                float dy = NodeY[n] - p.Y;
                float d2 = dxz + dy * dy;
                if (d2 <= best) { best = d2; point = new Vector3(qx, NodeY[n], qz); node = n; found = true; }
            }
        }
        return found;
    }

    // ---------------------------------------------------------------- bake

    public static NavMeshData Bake(PhysicsSystem physics, NavMeshBuildSettings settings)
    {
        var d = new NavMeshData { Settings = settings, Cell = MathF.Max(0.05f, settings.CellSize) };
        int stamp = Environment.TickCount ^ 0x5a5a5a5a;
        if (stamp == 0) stamp = 1;
        var bounds = Aabb.Empty;
        int included = 0;
        foreach (var p in physics.AllProxies)
        {
            p.Mark = 0;
            if (!Bakes(p, settings.LayerMask)) continue;
            p.Mark = stamp;
            bounds.Encapsulate(p.Box);
            included++;
        }
        if (settings.Bounds is { } b) bounds = new Aabb(b.min, b.max);
        if (included == 0 || bounds.IsEmpty)
        {
            d.ColStart = new int[1];
            return d;
        }
        float cell = d.Cell;
        d.MinX = bounds.Min.X; d.MinZ = bounds.Min.Z;
        d.W = Math.Clamp((int)MathF.Ceiling((bounds.Max.X - bounds.Min.X) / cell), 1, 4096);
        d.H = Math.Clamp((int)MathF.Ceiling((bounds.Max.Z - bounds.Min.Z) / cell), 1, 4096);
        float top = bounds.Max.Y + 1f, depth = bounds.Max.Y - bounds.Min.Y + 2f;
        float walkY = MathF.Cos(Math.Clamp(settings.AgentSlope, 0f, 89f) * Mathx.Deg2Rad);
        float climb = MathF.Max(0f, settings.AgentClimb);
        float clearH = MathF.Max(0.05f, settings.AgentHeight - climb);
        float rad = MathF.Max(settings.AgentRadius, cell * 0.5f);

        var colStart = new int[d.W * d.H + 1];
        var ys = new List<float>(d.W * d.H);
        var cols = new List<int>(d.W * d.H);
        var hits = new List<(float t, Vector3 n, ColliderProxy p)>();
        var surf = new List<float>();
        for (int cz = 0; cz < d.H; cz++)
        for (int cx = 0; cx < d.W; cx++)
        {
            int col = cz * d.W + cx;
            colStart[col] = ys.Count;
            float x = d.MinX + (cx + 0.5f) * cell, z = d.MinZ + (cz + 0.5f) * cell;
            hits.Clear();
            physics.RaycastMarked(new Vector3(x, top, z), -Vector3.UnitY, depth, stamp, hits);
            if (hits.Count == 0) continue;
            surf.Clear();
            foreach (var h in hits)
                if (h.n.Y >= walkY) surf.Add(top - h.t);
            surf.Sort((a, c) => c.CompareTo(a));
            float last = float.PositiveInfinity;
            foreach (float y in surf)
            {
                if (last - y < 0.05f) continue;
                last = y;
                var clear = WorldShape.Box(new Vector3(x, y + climb + clearH * 0.5f, z), Quaternion.Identity, new Vector3(rad, clearH * 0.5f, rad));
                if (physics.OverlapsMarked(clear, stamp)) continue;
                ys.Add(y); cols.Add(col);
            }
        }
        colStart[d.W * d.H] = ys.Count;
        // nodes were added column by column but highest first; order inside a column does not matter
        d.ColStart = colStart;
        d.NodeY = ys.ToArray();
        d.NodeCol = cols.ToArray();
        d.Blocked = new int[d.NodeY.Length];
        d.NodeX = new short[d.NodeY.Length]; d.NodeZ = new short[d.NodeY.Length];
        for (int i = 0; i < d.NodeCol.Length; i++) { d.NodeX[i] = (short)(d.NodeCol[i] % d.W); d.NodeZ[i] = (short)(d.NodeCol[i] / d.W); }
        d.BuildLinks(climb);
        foreach (var p in physics.AllProxies) if (p.Mark == stamp) p.Mark = 0;
        return d;
    }

    /// <summary>Static, solid, on a baked layer, not on anything that moves by itself (bodies, controllers, agents) and not marked to be left out.</summary>
    internal static bool Bakes(ColliderProxy p, int layerMask)
    {
        var c = p.Collider;
        if (c.IsTrigger || c is CharacterController) return false;
        if ((layerMask & (1 << c.GameObject.Layer)) == 0) return false;
        if (c.GetComponentInParent<Rigidbody>() != null) return false;
        if (c.GetComponentInParent<CharacterController>() != null) return false; // the player and what it carries
        if (c.GetComponentInParent<NavMeshAgent>() != null) return false;
        if (c.GetComponentInParent<NavMeshObstacle>() != null) return false;
        var m = c.GetComponentInParent<NavMeshModifier>();
        if (m != null && m!.IgnoreFromBuild) return false;
        return true;
    }

    internal void BuildLinks(float climb)
    {
        int n = NodeY.Length;
        Links = new int[n * 8];
        Array.Fill(Links, -1);
        for (int i = 0; i < n; i++)
        {
            int col = NodeCol[i], cx = col % W, cz = col / W;
            for (int k = 0; k < 4; k++) Links[i * 8 + k] = Neighbour(cx + Dx[k], cz + Dz[k], NodeY[i], climb);
        }
        for (int i = 0; i < n; i++)
        {
            int col = NodeCol[i], cx = col % W, cz = col / W;
            for (int k = 4; k < 8; k++)
            {
                // diagonal: the two orthogonal cells beside it must be linked too (no corner cutting)
                int a = k == 4 ? 0 : k == 5 ? 2 : k == 6 ? 2 : 0;
                int b = k == 4 ? 1 : k == 5 ? 1 : k == 6 ? 3 : 3;
                if (Links[i * 8 + a] < 0 || Links[i * 8 + b] < 0) continue;
                Links[i * 8 + k] = Neighbour(cx + Dx[k], cz + Dz[k], NodeY[i], climb);
            }
        }
    }

    private int Neighbour(int cx, int cz, float y, float climb)
    {
        if (cx < 0 || cz < 0 || cx >= W || cz >= H) return -1;
        int col = cz * W + cx;
        int best = -1; float bestDy = climb + 1e-4f;
        for (int m = ColStart[col]; m < ColStart[col + 1]; m++)
        {
            float dy = MathF.Abs(NodeY[m] - y);
            if (dy <= bestDy) { bestDy = dy; best = m; }
        }
        return best;
    }
}
