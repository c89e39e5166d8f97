/*
 * Compares NavMesh.CalculatePath with a direct PathFinder.FindAStar search between the same
 * endpoints, for speed and for walk length. Measure starts a host, builds the scene, steps, bakes,
 * draws the endpoints, checks lengths, warms both sides up and only then times them. Endpoints can
 * be drawn only after the bake, because RandomPoint samples the baked mesh. The local functions
 * Engine and Plain write into shared buffers, so a result must be read before the next call
 * overwrites it.
 */
using System.Diagnostics;
using Engine;

/// <summary>
/// 1,000 path searches on the open 60 m yard and on the walled house, each beside a plain A* over
/// the same grid (octile heuristic, the same corner pulling), timed in alternating rounds.
/// </summary>
static class PathBench
{
    public static void Run()
    {
        Console.WriteLine($"load average: {LoadAverage()}");
        Measure("open 60 m yard", () =>
        {
            var floor = new GameObject("floor");
            floor.Transform.Position = new Vector3(30, -0.05f, 30);
            floor.AddComponent<BoxCollider>().Size = new Vector3(60, 0.1f, 60);
        }, 60f, 1);
        Measure("house", () => PhysicsBench.BuildHouse(new Random(2)), 50f, 2);
        Console.WriteLine($"load average: {LoadAverage()}");
    }

    internal static string LoadAverage()
    {
        // The first three fields are the 1, 5 and 15 minute averages. A missing file or folder
        // raises a kind of IOException, so a system without /proc gives "unknown" instead of
        // ending the run.
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    private static void Measure(string name, Action build, float size, int seed)
    {
        using var host = new HeadlessHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "he-bench-paths"), LogToFile = false, Seed = 7 });
        build();
        host.Step();
        NavMesh.Bake();
        var sys = World.Current.GetSystem<NavigationSystem>();
        var d = sys.Data;
        var rnd = new Random(seed);
        const int n = 1000;
        var from = new Vector3[n];
        var to = new Vector3[n];
        for (int i = 0; i < n; i++) { from[i] = RandomPoint(rnd, size); to[i] = RandomPoint(rnd, size); }

        var path = new NavMeshPath();
        var plain = new PathFinder();
        var cells = new List<int>();
        var corners = new List<Vector3>();
        void Engine(int i) => NavMesh.CalculatePath(from[i], to[i], NavMesh.AllAreas, path);
        void Plain(int i)
        {
            int s = sys.MapPoint(d, from[i], 1f), g = sys.MapPoint(d, to[i], 1f);
            plain.FindAStar(d, s, g, cells);
            // Ends at cells[^1], not at g, so the corners follow the walk that was returned even
            // where its last cell is not the goal; the list must hold at least one cell.
            PathFinder.Corners(d, cells, NavigationSystem.OnCell(d, s, from[i]), NavigationSystem.OnCell(d, cells[^1], to[i]), corners);
        }

        // the same answers: the jump-point walk costs what plain A*'s does, and the engine's path
        // is never longer than that shortest walk over the grid's links
        double worstSearch = 0, worstPath = double.NegativeInfinity;
        var jumpCells = new List<int>();
        var jump = new PathFinder();
        for (int i = 0; i < n; i++)
        {
            Engine(i);
            Plain(i);
            double best = Cost(d, cells);
            int s = sys.MapPoint(d, from[i], 1f), g = sys.MapPoint(d, to[i], 1f);
            jump.Find(d, s, g, jumpCells);
            // A zero best, as when start and goal share a cell, is left out to avoid dividing by
            // zero. A walk of 10.1 m against 10 m gives 0.01, printed as 1 %.
            if (best > 0) worstSearch = Math.Max(worstSearch, (Cost(d, jumpCells) - best) / best);
            // the walk from the start point to its cell's centre and from the goal's centre to the end point
            double ends = Vector3.Distance(NavigationSystem.OnCell(d, s, from[i]), d.NodePos(s)) + Vector3.Distance(NavigationSystem.OnCell(d, g, to[i]), d.NodePos(g));
            // Can be negative, since corner pulling cuts across the grid's steps; that is why the
            // maximum starts at negative infinity and not at zero.
            worstPath = Math.Max(worstPath, path.Length - (best + ends));
        }

        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1500) for (int i = 0; i < 50; i++) { Engine(i); Plain(i); }
        Thread.Sleep(200);
        const int rounds = 9;
        var engineMs = new double[rounds];
        var plainMs = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < n; i++) Engine(i);
            engineMs[r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < n; i++) Plain(i);
            plainMs[r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(engineMs);
        Array.Sort(plainMs);
        double e = engineMs[rounds / 2], p = plainMs[rounds / 2];
        Console.WriteLine($"paths on the {name} ({d.NodeCount} walkable cells of 0.25 m): {n} searches {e:F1} ms ({e * 1000 / n:F1} us each), " +
            $"plain A* {p:F1} ms ({p * 1000 / n:F1} us each), ratio {e / p:F3} (target at most 0.3); " +
            $"jump-point walks at most {worstSearch * 100:+0.0000;-0.0000} % over plain A*'s, paths at most {worstPath:+0.000;-0.000} m longer than the shortest walk; load average {LoadAverage()}");
    }

    /// <summary>A walk's length over the grid: straight and diagonal steps.</summary>
    private static double Cost(NavMeshData d, List<int> cells)
    {
        double c = 0;
        // Each pair must be neighbouring cells, because a step adds one cell or one diagonal
        // whatever the real gap. With 0.25 m cells, two straight steps and one diagonal give 0.5 +
        // 0.354 = 0.854 m; an empty or one-cell list gives 0.
        for (int i = 1; i < cells.Count; i++)
            c += d.NodeX[cells[i]] != d.NodeX[cells[i - 1]] && d.NodeZ[cells[i]] != d.NodeZ[cells[i - 1]] ? d.Cell * Math.Sqrt(2) : d.Cell;
        return c;
    }

    private static Vector3 RandomPoint(Random rnd, float size)
    {
        while (true)
        {
            // Stays 0.5 m inside the edges, so size 60 draws from 0.5 up to 59.5. A point with no
            // mesh within 0.5 m is redrawn, so the loop ends only if walkable ground reaches into
            // this square.
            var p = new Vector3(0.5f + rnd.NextSingle() * (size - 1), 0, 0.5f + rnd.NextSingle() * (size - 1));
            if (NavMesh.SamplePosition(p, out var hit, 0.5f)) return hit.Position;
        }
    }
}
