using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Shortest paths over the walkable grid (jump-point search over precomputed straight jumps, plain
/// A* for the unreachable), then pulled taut into corners.
/// </summary>
internal sealed class PathFinder
{
    private NavMeshData? _data;
    private int[] _heapNode = new int[256];
    private double[] _heapF = new double[256];
    private int _heapCount;
    private int _stamp;

    public int LastExpanded { get; private set; }

    private void Prepare(NavMeshData d)
    {
        if (!ReferenceEquals(_data, d) || _state.Length != d.NodeCount)
        {
            _data = d;
            _state = new State[d.NodeCount];
            _stamp = 0;
            _tableVersion = -1;
        }
        if (++_stamp == int.MaxValue) { Array.Clear(_state); _stamp = 1; }
        // nodes are marked _stamp when reached and -_stamp when expanded
    }

    private struct State
    {
        public double G;
        public int Seen; // _stamp when reached in this search, -_stamp once expanded
        public int Parent;
        public int Dir; // direction of the last hop into the node (jump-point search)
    }

    private State[] _state = Array.Empty<State>();

    // Ties of f go to the node nearer the goal: a key of f plus a millionth of h keeps paths
    // optimal to a millionth while the search runs straight at the goal instead of filling the
    // band of equally short paths.
    private const double TieBreak = 1e-6;

    /// <summary>
    /// Finds a path between two nodes: jump-point search first (the same shortest paths as A*
    /// on a uniform grid, touching far fewer cells); with no way through, plain A* ends the path
    /// at the reached node nearest the goal.
    /// </summary>
    public NavMeshPathStatus Find(NavMeshData d, int start, int goal, List<int> cells)
    {
        if (FindJump(d, start, goal, cells)) return NavMeshPathStatus.PathComplete;
        return FindAStar(d, start, goal, cells);
    }

    // ---------------------------------------------------------------- jump-point search

    private static readonly int[] DiagA = { 0, 2, 2, 0 }; // orthogonal parts of diagonals 4..7
    private static readonly int[] DiagB = { 1, 1, 3, 3 };

    private static int DiagOf(int a, int b)
    {
        int lo = Math.Min(a, b), hi = Math.Max(a, b);
        return (lo, hi) switch { (0, 1) => 4, (1, 2) => 5, (2, 3) => 6, _ => 7 };
    }

    /// <summary>The open neighbour in a direction; diagonals also need both side cells open.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Step(int[] links, int[] blocked, int n, int k)
    {
        int m = links[n * 8 + k];
        if (m < 0 || blocked[m] != 0) return -1;
        if (k >= 4 && (blocked[links[n * 8 + DiagA[k - 4]]] != 0 || blocked[links[n * 8 + DiagB[k - 4]]] != 0)) return -1;
        return m;
    }

    // Straight jumps precomputed for every open node and direction, ignoring the goal: the jump
    // point it runs to (-1 for a wall) and how many steps away it (or the wall) is. A diagonal
    // run then asks two table entries per step instead of scanning both ways to the next wall,
    // which on open ground is the whole width of the grid at every diagonal cell.
    private int[] _jumpTo = Array.Empty<int>();
    private int[] _jumpLen = Array.Empty<int>();
    private int _tableVersion = -1;
    private bool _singleStorey;
    private readonly Stack<int> _chain = new();

    private void PrepareJumps(NavMeshData d)
    {
        if (_tableVersion == d.BlockedVersion && _jumpTo.Length == d.NodeCount * 4) return;
        _tableVersion = d.BlockedVersion;
        int count = d.NodeCount;
        if (_jumpTo.Length != count * 4) { _jumpTo = new int[count * 4]; _jumpLen = new int[count * 4]; }
        _singleStorey = true;
        for (int c = 0; c + 1 < d.ColStart.Length; c++)
            if (d.ColStart[c + 1] - d.ColStart[c] > 1) { _singleStorey = false; break; }
        var links = d.Links; var blocked = d.Blocked;
        var to = _jumpTo; var len = _jumpLen;
        for (int k = 0; k < 4; k++)
        {
            int pa = (k + 1) & 3, pb = (k + 3) & 3;
            for (int i = 0; i < count; i++) len[i * 4 + k] = int.MinValue; // not yet known
            for (int i = 0; i < count; i++)
            {
                if (len[i * 4 + k] != int.MinValue) continue;
                // follow the run until a known entry, a wall or a jump point, then fill it backwards
                int cur = i;
                while (true)
                {
                    _chain.Push(cur);
                    int next = Step(links, blocked, cur, k);
                    if (next < 0) { to[cur * 4 + k] = -1; len[cur * 4 + k] = 0; _chain.Pop(); break; }
                    bool forced = (Step(links, blocked, next, pa) >= 0 && Step(links, blocked, cur, pa) < 0) ||
                                  (Step(links, blocked, next, pb) >= 0 && Step(links, blocked, cur, pb) < 0);
                    if (forced) { to[cur * 4 + k] = next; len[cur * 4 + k] = 1; _chain.Pop(); break; }
                    if (len[next * 4 + k] != int.MinValue) break;
                    if (_chain.Count > count) break; // a loop of links cannot happen on a grid; never spin on one
                    cur = next;
                }
                while (_chain.Count > 0)
                {
                    int n = _chain.Pop();
                    int next = Step(links, blocked, n, k);
                    int nl = next >= 0 ? len[next * 4 + k] : int.MinValue;
                    if (nl == int.MinValue) { to[n * 4 + k] = -1; len[n * 4 + k] = 0; continue; }
                    to[n * 4 + k] = to[next * 4 + k];
                    len[n * 4 + k] = nl + 1;
                }
            }
        }
    }

    /// <summary>Whether the goal lies on the straight run from a node in a direction, within so many steps; its distance when so.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool GoalOnRun(NavMeshData d, int n, int k, int reach, int goal, int gx, int gz, out int steps)
    {
        steps = 0;
        int nx = d.NodeX[n], nz = d.NodeZ[n];
        switch (k)
        {
            case 0: if (gz != nz || gx <= nx) return false; steps = gx - nx; break;
            case 1: if (gx != nx || gz <= nz) return false; steps = gz - nz; break;
            case 2: if (gz != nz || gx >= nx) return false; steps = nx - gx; break;
            default: if (gx != nx || gz >= nz) return false; steps = nz - gz; break;
        }
        if (steps > reach) return false;
        if (_singleStorey) return true;
        // storeys: the run may pass over or under the goal's cell, so walk it
        int cur = n;
        for (int i = 0; i < steps; i++) cur = d.Links[cur * 8 + k];
        return cur == goal;
    }

    /// <summary>Walks in one direction until a node where the way may turn (or the goal); -1 when it runs into a wall.</summary>
    private int Jump(NavMeshData d, int n, int k, int goal, int gx, int gz, out int steps)
    {
        if (k < 4)
        {
            int at = n * 4 + k;
            if (GoalOnRun(d, n, k, _jumpLen[at], goal, gx, gz, out steps)) return goal;
            steps = _jumpLen[at];
            return _jumpTo[at];
        }
        int a = DiagA[k - 4], b = DiagB[k - 4];
        var links = d.Links; var blocked = d.Blocked;
        var to = _jumpTo; var len = _jumpLen;
        steps = 0;
        int cur = n;
        while (true)
        {
            int next = Step(links, blocked, cur, k);
            if (next < 0) return -1;
            cur = next;
            steps++;
            if (cur == goal) return cur;
            if (to[cur * 4 + a] >= 0 || to[cur * 4 + b] >= 0) return cur;
            if (GoalOnRun(d, cur, a, len[cur * 4 + a], goal, gx, gz, out _) || GoalOnRun(d, cur, b, len[cur * 4 + b], goal, gx, gz, out _)) return cur;
            if (steps > 1 << 20) return -1;
        }
    }

    private readonly int[] _dirs = new int[8];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool FindJump(NavMeshData d, int start, int goal, List<int> cells)
    {
        cells.Clear();
        Prepare(d);
        PrepareJumps(d);
        var st = _state;
        var nodeX = d.NodeX; var nodeZ = d.NodeZ;
        int gx = nodeX[goal], gz = nodeZ[goal];
        double hs = d.Cell, hd = 0.41421356237 * d.Cell;
        int stamp = _stamp, closedMark = -stamp;
        var links = d.Links;
        double cell = d.Cell, diag = d.Cell * 1.41421356237;
        _heapCount = 0;
        st[start] = new State { G = 0, Seen = stamp, Parent = -1, Dir = -1 };
        Push(start, Octile(nodeX[start] - gx, nodeZ[start] - gz, hs, hd) * (1 + TieBreak));
        int expanded = 0;
        bool found = start == goal;
        while (!found && _heapCount > 0)
        {
            int n = Pop();
            ref var sn = ref st[n];
            if (sn.Seen == closedMark) continue;
            sn.Seen = closedMark;
            expanded++;
            if (n == goal) { found = true; break; }
            double gn = sn.G;
            int count = 0, k = sn.Dir;
            if (k < 0) for (int i = 0; i < 8; i++) _dirs[count++] = i;
            else if (k >= 4)
            {
                _dirs[count++] = DiagA[k - 4]; _dirs[count++] = DiagB[k - 4]; _dirs[count++] = k;
            }
            else
            {
                int pa = (k + 1) & 3, pb = (k + 3) & 3;
                _dirs[count++] = k; _dirs[count++] = pa; _dirs[count++] = pb;
                _dirs[count++] = DiagOf(k, pa); _dirs[count++] = DiagOf(k, pb);
            }
            for (int i = 0; i < count; i++)
            {
                int dir = _dirs[i];
                int m = Jump(d, n, dir, goal, gx, gz, out int steps);
                if (m < 0) continue;
                double ng = gn + steps * (dir < 4 ? cell : diag);
                ref var sm = ref st[m];
                if (sm.Seen == closedMark || (sm.Seen == stamp && ng >= sm.G)) continue;
                sm.Seen = stamp; sm.G = ng; sm.Parent = n; sm.Dir = dir;
                Push(m, ng + Octile(nodeX[m] - gx, nodeZ[m] - gz, hs, hd) * (1 + TieBreak));
            }
        }
        LastExpanded = expanded;
        if (!found) return false;
        // jump points back to cells: each hop is one straight or diagonal run
        _jumps.Clear();
        for (int n = goal; n >= 0; n = st[n].Parent) _jumps.Add(n);
        cells.Add(start);
        for (int i = _jumps.Count - 1; i > 0; i--)
        {
            int from = _jumps[i], to = _jumps[i - 1], dir = st[to].Dir;
            int cur = from;
            for (int guard = 0; cur != to && guard < 1 << 20; guard++)
            {
                cur = links[cur * 8 + dir];
                cells.Add(cur);
            }
        }
        return true;
    }

    private readonly List<int> _jumps = new();

    // ---------------------------------------------------------------- A*

    /// <summary>Plain A* over the eight links (octile heuristic); unreachable goals end at the reached node nearest them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal NavMeshPathStatus FindAStar(NavMeshData d, int start, int goal, List<int> cells)
    {
        cells.Clear();
        Prepare(d);
        var st = _state;
        var nodeX = d.NodeX; var nodeZ = d.NodeZ;
        int gx = nodeX[goal], gz = nodeZ[goal];
        double hs = d.Cell, hd = 0.41421356237 * d.Cell;
        int stamp = _stamp, closedMark = -stamp;
        _heapCount = 0;
        st[start] = new State { G = 0, Seen = stamp, Parent = -1 };
        double h0 = Octile(nodeX[start] - gx, nodeZ[start] - gz, hs, hd);
        Push(start, h0 * (1 + TieBreak));
        int closest = start;
        double closestH = h0;
        int expanded = 0;
        bool found = false;
        double cell = d.Cell, diag = d.Cell * 1.41421356237;
        var links = d.Links;
        var blocked = d.Blocked;
        while (_heapCount > 0)
        {
            int n = Pop();
            ref var sn = ref st[n];
            if (sn.Seen == closedMark) continue; // already expanded through a shorter way
            sn.Seen = closedMark;
            double gn = sn.G;
            expanded++;
            if (n == goal) { found = true; break; }
            double h = Octile(nodeX[n] - gx, nodeZ[n] - gz, hs, hd);
            if (h < closestH) { closestH = h; closest = n; }
            int b = n * 8;
            for (int k = 0; k < 8; k++)
            {
                int m = links[b + k];
                if (m < 0 || blocked[m] != 0) continue;
                if (k >= 4 && (blocked[links[b + (k == 4 || k == 7 ? 0 : 2)]] != 0 || blocked[links[b + (k == 4 || k == 5 ? 1 : 3)]] != 0)) continue;
                double ng = gn + (k < 4 ? cell : diag);
                ref var sm = ref st[m];
                if (sm.Seen == closedMark || (sm.Seen == stamp && ng >= sm.G)) continue;
                sm.Seen = stamp;
                sm.G = ng;
                sm.Parent = n;
                Push(m, ng + Octile(nodeX[m] - gx, nodeZ[m] - gz, hs, hd) * (1 + TieBreak));
            }
        }
        LastExpanded = expanded;
        int end = found ? goal : closest;
        for (int n = end; n >= 0; n = st[n].Parent) cells.Add(n);
        cells.Reverse();
        return found ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Octile(int dx, int dz, double straight, double extraDiag)
    {
        if (dx < 0) dx = -dx;
        if (dz < 0) dz = -dz;
        return dx < dz ? dz * straight + dx * extraDiag : dx * straight + dz * extraDiag;
    }

    private void Push(int n, double f)
    {
        if (_heapCount == _heapNode.Length)
        {
            Array.Resize(ref _heapNode, _heapCount * 2);
            Array.Resize(ref _heapF, _heapCount * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapF[p] <= f) break;
            _heapNode[i] = _heapNode[p]; _heapF[i] = _heapF[p];
            i = p;
        }
        _heapNode[i] = n; _heapF[i] = f;
    }

    private int Pop()
    {
        int n = _heapNode[0];
        int last = --_heapCount;
        if (last == 0) return n;
        int xn = _heapNode[last]; double xf = _heapF[last];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= last) break;
            int r = l + 1;
            int c = r < last && _heapF[r] < _heapF[l] ? r : l;
            if (_heapF[c] >= xf) break;
            _heapNode[i] = _heapNode[c]; _heapF[i] = _heapF[c];
            i = c;
        }
        _heapNode[i] = xn; _heapF[i] = xf;
        return n;
    }

    /// <summary>Whether a straight walk between two nodes stays on open cells with climbable steps.</summary>
    public static bool LineOfSight(NavMeshData d, int a, int b)
    {
        int ca = d.NodeCol[a], cb = d.NodeCol[b];
        int x0 = ca % d.W, z0 = ca / d.W, x1 = cb % d.W, z1 = cb / d.W;
        int dx = Math.Abs(x1 - x0), dz = Math.Abs(z1 - z0);
        int sx = x1 > x0 ? 1 : -1, sz = z1 > z0 ? 1 : -1;
        int x = x0, z = z0, cur = a;
        float climb = d.Settings.AgentClimb + 1e-4f;
        int err = dx - dz;
        // a supercover walk: every cell the line touches must be open
        for (int i = 0; i < dx + dz; i++)
        {
            int e2 = 2 * err;
            int nx = x, nz = z;
            if (e2 > -dz && e2 < dx)
            {
                // the line crosses a corner: both side cells must be open
                if (Step(d, cur, x + sx, z, climb) < 0 || Step(d, cur, x, z + sz, climb) < 0) return false;
                nx = x + sx; nz = z + sz; err += dx - dz; i++;
            }
            else if (e2 > -dz) { nx = x + sx; err -= dz; }
            else { nz = z + sz; err += dx; }
            int next = Step(d, cur, nx, nz, climb);
            if (next < 0) return false;
            cur = next; x = nx; z = nz;
        }
        return cur == b || MathF.Abs(d.NodeY[cur] - d.NodeY[b]) <= climb;
    }

    private static int Step(NavMeshData d, int from, int cx, int cz, float climb)
    {
        int n = d.NodeIn(cx, cz, d.NodeY[from], climb);
        return n;
    }

    /// <summary>Pulls a cell path taut: keeps only the cells where the straight line would leave the open grid.</summary>
    public static void Corners(NavMeshData d, List<int> cells, Vector3 start, Vector3 end, List<Vector3> corners)
    {
        corners.Clear();
        corners.Add(start);
        if (cells.Count == 0) return;
        int i = 0;
        while (i < cells.Count - 1)
        {
            int j = i + 1;
            // furthest visible cell, probing ahead in growing steps and then back
            int lo = j, step = 1;
            while (lo + step < cells.Count && LineOfSight(d, cells[i], cells[lo + step])) { lo += step; step *= 2; }
            int hi = Math.Min(cells.Count - 1, lo + step);
            for (int k = hi; k > lo; k--)
                if (LineOfSight(d, cells[i], cells[k])) { lo = k; break; }
            j = lo;
            if (j < cells.Count - 1) corners.Add(d.NodePos(cells[j]));
            i = j;
        }
        corners.Add(end);
    }
}
