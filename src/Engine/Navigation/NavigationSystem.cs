namespace Engine;

/// <summary>Holds the walkable grid of a world, moves its agents and keeps obstacles carved.</summary>
public sealed class NavigationSystem : WorldSystem
{
    private NavMeshData? _data;
    private bool _explicitBake;
    internal readonly PathFinder Finder = new();
    internal readonly List<NavMeshAgent> Agents = new();
    internal readonly List<NavMeshObstacle> Obstacles = new();
    private readonly List<int> _cells = new();
    /// <summary>Bumped whenever walkable cells change (bake, carve); agents re-plan.</summary>
    internal int Version;

    public override int Order => -40;

    public NavMeshBuildSettings DefaultSettings { get; set; } = new();

    internal NavMeshData Data
    {
        get
        {
            var scene = World.Current.Scenes.Active;
            if (_data is null || (!_explicitBake && !ReferenceEquals(_data.Scene, scene))) Bake(null, false);
            return _data!;
        }
    }

    internal bool HasData => _data is not null;
    internal NavMeshData? CurrentData => _data;

    internal void Bake(NavMeshBuildSettings? settings, bool explicitBake = true)
    {
        var physics = World.Current.GetSystem<PhysicsSystem>();
        _data = NavMeshData.Bake(physics, settings ?? DefaultSettings);
        _data.Scene = World.Current.Scenes.Active;
        _explicitBake = explicitBake;
        Version++;
        foreach (var o in Obstacles) o.Carved = null;
        foreach (var o in Obstacles) o.Carve(this, _data);
    }

    internal void ClearData() { _data = null; _explicitBake = false; Version++; }

    internal void CarveChanged() => Version++;

    public override void BeginFrame()
    {
        if (Obstacles.Count == 0 && Agents.Count == 0) return;
        var d = Data;
        for (int i = 0; i < Obstacles.Count; i++) Obstacles[i].Refresh(this, d);
        float dt = World.Current.DeltaTime;
        for (int i = 0; i < Agents.Count; i++) Agents[i].Tick(this, d, dt);
    }

    /// <summary>Maps a point onto the grid for path ends: the node under or nearest to it within a short reach.</summary>
    internal int MapPoint(NavMeshData d, Vector3 p, float reach)
    {
        if (d.ColumnOf(p.X, p.Z, out int cx, out int cz))
        {
            int n = d.NodeIn(cx, cz, p.Y, MathF.Max(reach, d.Settings.AgentHeight));
            if (n >= 0) return n;
        }
        return d.Sample(p, reach, out _, out int node) ? node : -1;
    }

    /// <summary>Paths planned so far (tools and tests).</summary>
    internal int PathsPlanned;

    internal NavMeshPathStatus CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        PathsPlanned++;
        var d = Data;
        path._corners.Clear();
        int s = MapPoint(d, from, 1f);
        if (s < 0) { path.Status = NavMeshPathStatus.PathInvalid; return path.Status; }
        int g = MapPoint(d, to, 1f);
        var regions = d.Regions();
        NavMeshPathStatus status;
        Vector3 end;
        if (g >= 0 && regions[g] == regions[s])
        {
            // in plain sight: the straight walk is the shortest there is, no search needed
            if (PathFinder.LineOfSight(d, s, g))
            {
                _cells.Clear();
                _cells.Add(s);
                if (g != s) _cells.Add(g);
                status = NavMeshPathStatus.PathComplete;
            }
            else status = Finder.Find(d, s, g, _cells);
            int last = _cells[^1];
            end = status == NavMeshPathStatus.PathComplete ? OnCell(d, last, to) : d.NodePos(last);
        }
        else
        {
            // out of reach (walled off, or off the grid): head for the reachable point nearest the target
            int near = d.NearestInRegion(to, regions[s], regions);
            if (near < 0) near = s;
            Finder.Find(d, s, near, _cells);
            status = NavMeshPathStatus.PathPartial;
            end = d.NodePos(_cells[^1]);
        }
        var start = OnCell(d, s, from);
        PathFinder.Corners(d, _cells, start, end, path._corners);
        path.Status = status;
        return status;
    }

    /// <summary>
    /// Whether a complete path leads from one point to another, answered from the connected
    /// regions of the open cells without a search: the same answer as a path's status being complete.
    /// </summary>
    internal bool Reachable(Vector3 from, Vector3 to)
    {
        var d = Data;
        int s = MapPoint(d, from, 1f);
        if (s < 0) return false;
        int g = MapPoint(d, to, 1f);
        if (g < 0) return false;
        var regions = d.Regions();
        return regions[g] == regions[s];
    }

    /// <summary>The point itself at the node's floor height when it lies in the node's cell, else the cell centre.</summary>
    internal static Vector3 OnCell(NavMeshData d, int node, Vector3 p)
    {
        var c = d.NodePos(node);
        float h = d.Cell * 0.5f + 1e-4f;
        if (MathF.Abs(p.X - c.X) <= h && MathF.Abs(p.Z - c.Z) <= h) return new Vector3(p.X, c.Y, p.Z);
        return c;
    }

    /// <summary>Floor height under a point near a known height (for agents between corners).</summary>
    internal static bool FloorAt(NavMeshData d, Vector3 p, out float y)
    {
        y = p.Y;
        if (!d.ColumnOf(p.X, p.Z, out int cx, out int cz)) return false;
        int col = cz * d.W + cx;
        int best = -1; float bestDy = d.Settings.AgentClimb + 0.5f;
        for (int n = d.ColStart[col]; n < d.ColStart[col + 1]; n++)
        {
            float dy = MathF.Abs(d.NodeY[n] - p.Y);
            if (dy < bestDy) { bestDy = dy; best = n; }
        }
        if (best < 0) return false;
        y = d.NodeY[best];
        return true;
    }
}
