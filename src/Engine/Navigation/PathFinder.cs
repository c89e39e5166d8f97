namespace Engine;

/// <summary>A* over the walkable grid, then the cell path pulled taut into corners.</summary>
internal sealed class PathFinder
{
    private NavMeshData? _data;
    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _seen = Array.Empty<int>();
    private int[] _heapNode = new int[256];
    private float[] _heapF = new float[256];
    private int _heapCount;
    private int _stamp;
    private readonly List<int> _cells = new();

    public int LastExpanded { get; private set; }

    private void Prepare(NavMeshData d)
    {
        if (!ReferenceEquals(_data, d) || _g.Length != d.NodeCount)
        {
            _data = d;
            _g = new float[d.NodeCount];
            _parent = new int[d.NodeCount];
            _seen = new int[d.NodeCount];
            _stamp = 0;
        }
        if (++_stamp == int.MaxValue) { Array.Clear(_seen); _stamp = 1; }
    }

    private float H(NavMeshData d, int n, int gx, int gz)
    {
        int col = d.NodeCol[n];
        int dx = Math.Abs(col % d.W - gx), dz = Math.Abs(col / d.W - gz);
        int mn = Math.Min(dx, dz), mx = Math.Max(dx, dz);
        return (mx + 0.41421356f * mn) * d.Cell;
    }

    /// <summary>Finds a path between two nodes; with no way through, the path ends at the reached node nearest the goal.</summary>
    public NavMeshPathStatus Find(NavMeshData d, int start, int goal, List<int> cells)
    {
        cells.Clear();
        Prepare(d);
        int gcol = d.NodeCol[goal];
        int gx = gcol % d.W, gz = gcol / d.W;
        _heapCount = 0;
        _g[start] = 0; _parent[start] = -1; _seen[start] = _stamp;
        Push(start, H(d, start, gx, gz));
        int closest = start;
        float closestH = H(d, start, gx, gz);
        int expanded = 0;
        bool found = false;
        float diag = d.Cell * 1.41421356f;
        var links = d.Links;
        var blocked = d.Blocked;
        while (_heapCount > 0)
        {
            Pop(out int n, out float f);
            float gn = _g[n];
            if (f - H(d, n, gx, gz) > gn + 1e-4f) continue; // stale heap entry
            expanded++;
            if (n == goal) { found = true; break; }
            float h = f - gn;
            if (h < closestH) { closestH = h; closest = n; }
            int b = n * 8;
            for (int k = 0; k < 8; k++)
            {
                int m = links[b + k];
                if (m < 0 || blocked[m] != 0) continue;
                if (k >= 4 && (blocked[links[b + (k == 4 || k == 7 ? 0 : 2)]] != 0 || blocked[links[b + (k == 4 || k == 5 ? 1 : 3)]] != 0)) continue;
                float ng = gn + (k < 4 ? d.Cell : diag);
                if (_seen[m] == _stamp && ng >= _g[m]) continue;
                _seen[m] = _stamp;
                _g[m] = ng;
                _parent[m] = n;
                Push(m, ng + H(d, m, gx, gz));
            }
        }
        LastExpanded = expanded;
        int end = found ? goal : closest;
        for (int n = end; n >= 0; n = _parent[n]) cells.Add(n);
        cells.Reverse();
        return found ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
    }

    private void Push(int n, float f)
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

    private void Pop(out int n, out float f)
    {
        n = _heapNode[0]; f = _heapF[0];
        int last = --_heapCount;
        if (last == 0) return;
        int xn = _heapNode[last]; float xf = _heapF[last];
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
