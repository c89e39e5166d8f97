/*
 * Tests the path search and the region labels against simpler methods that give the same answer
 * more slowly. Layout builds a grid from a seeded Random, the test bakes it, and Data hands over
 * the cells for direct checks. CompareWithAStar runs the jump-point finder and plain A* on the
 * same node pairs and uses Cost to check and measure both walks; FloodLabels recomputes the
 * regions and SamePartition compares them with the ones kept by the engine. The Random passed to
 * Layout goes on to pick pairs or obstacle changes, so an added or removed draw alters everything
 * after it for that seed.
 */
using Engine;

namespace Engine.Tests;

/// <summary>
/// The jump-point search must give paths as short as plain A* (to a hundredth of a per cent), made
/// of linked open cells, on every kind of grid and after obstacles change; reachability must say
/// what a complete path would.
/// </summary>
public class PathSearchTests : PhysicsTest
{
    private static double Cost(NavMeshData d, List<int> cells)
    {
        // Adds up the walk step by step and fails if two cells in a row are not linked or a cell
        // entered is blocked. A single-cell walk costs 0. With 0.25 m cells, two straight steps
        // and a diagonal one cost 0.25 + 0.25 + 0.354 = 0.854.
        double c = 0;
        for (int i = 1; i < cells.Count; i++)
        {
            int a = cells[i - 1], b = cells[i];
            // Node a owns the eight slots from a * 8 on. For a = 3, a hit at index 29 gives k = 5;
            // a miss gives -1 - 24, below zero for any a, which the next assertion catches.
            int k = Array.IndexOf(d.Links, b, a * 8, 8) - a * 8;
            Assert.True(k >= 0, $"cells {a} and {b} are not neighbours");
            Assert.Equal(0, d.Blocked[b]);
            // Slots 0 to 3 hold the straight neighbours and 4 to 7 the diagonal ones, which are √2
            // cells away.
            c += k < 4 ? d.Cell : d.Cell * Math.Sqrt(2);
        }
        return c;
    }

    /// <summary>Random pairs of open nodes: the jump-point walk against plain A*'s.</summary>
    private static int CompareWithAStar(NavMeshData d, PathFinder finder, Random rnd, int pairs)
    {
        // Both lists are reused for all the pairs, so a search has to replace what the last one
        // left; the check on the first cell would fail otherwise.
        var jps = new List<int>();
        var astar = new List<int>();
        var plain = new PathFinder();
        int complete = 0;
        for (int i = 0; i < pairs; i++)
        {
            int a = rnd.Next(d.NodeCount), b = rnd.Next(d.NodeCount);
            // Blocked nodes are not valid ends, so such pairs are dropped and fewer than the
            // requested number may be compared.
            if (d.Blocked[a] != 0 || d.Blocked[b] != 0) continue;
            var s1 = finder.Find(d, a, b, jps);
            var s2 = plain.FindAStar(d, a, b, astar);
            Assert.Equal(s2, s1);
            Assert.Equal(a, jps[0]);
            // A complete walk must end on the goal. A partial one must stop at the very cell A*
            // chose, so both searches have to settle on the same nearest cell, ties included.
            Assert.Equal(jps[^1], s1 == NavMeshPathStatus.PathComplete ? b : astar[^1]);
            // Partial walks are compared by status and end cell, not by cost.
            if (s1 != NavMeshPathStatus.PathComplete) continue;
            complete++;
            double best = Cost(d, astar), got = Cost(d, jps);
            // The small allowances absorb rounding, as the two searches add up the same lengths in
            // different orders.
            Assert.True(got <= best * 1.0001 + 1e-9, $"jump-point walk {got} against A* {best} from {a} to {b}");
        }
        return complete;
    }

    /// <summary>
    /// Belongs to the current world, so it is read after the layout has been baked.
    /// </summary>
    private static NavMeshData Data => World.Current.GetSystem<NavigationSystem>().Data;

    public static TheoryData<string, int> Grids => new()
    {
        { "pillars", 1 }, { "pillars", 2 }, { "pillars", 3 },
        // open ground: the goal is met by a straight run from a diagonal one
        { "open", 4 },
        // one-cell corridors and rooms with doors: forced turns everywhere
        { "maze", 5 },
        // two storeys over the same columns joined by stairs: runs pass over and under the goal's cell
        { "storeys", 6 },
    };

    /// <summary>The grids the searches are tried on, built from boxes on a floor.</summary>
    private static void Layout(string grid, Random rnd)
    {
        switch (grid)
        {
            case "pillars":
                Floor(24);
                // Pillars are 0.3 to 2.3 m wide and may overlap or enclose ground, which gives
                // partial paths as well as complete ones.
                for (int i = 0; i < 60; i++)
                    Box("p" + i, new Vector3(rnd.NextSingle() * 22 - 11, 1, rnd.NextSingle() * 22 - 11), new Vector3(0.3f + rnd.NextSingle() * 2, 2, 0.3f + rnd.NextSingle() * 2));
                var plank = Box("Plank", new Vector3(0, 1, 0), new Vector3(3, 2, 0.3f));
                plank.AddComponent<NavMeshObstacle>().Size = new Vector3(3, 2, 0.3f);
                break;
            case "open":
                Floor(20);
                break;
            case "maze":
                Floor(16);
                // parallel walls 2 m apart, each with a 1.6 m gap somewhere along it: a winding way
                for (int i = 0; i < 7; i++)
                {
                    float at = -6 + i * 2f, door = rnd.NextSingle() * 12 - 6;
                    float lo = door - 0.8f, hi = door + 0.8f;
                    // The two pieces run from z = -8 to lo and from hi to 8. For door = 1, lo is
                    // 0.2, so the first has its centre at -3.9 and length 8.2, and the second,
                    // from 1.8, has 4.9 and 6.2. As door stays within -6 to 6, both lengths are at
                    // least 1.2 m.
                    Box("w" + i + "a", new Vector3(at, 1, (lo - 8) / 2), new Vector3(0.2f, 2, lo + 8));
                    Box("w" + i + "b", new Vector3(at, 1, (8 + hi) / 2), new Vector3(0.2f, 2, 8 - hi));
                }
                break;
            case "storeys":
                Floor(30);
                // The twelfth step, the landing and the upper floor all have their tops at 3 m, so
                // the stairs link the two storeys.
                Box("Upper", new Vector3(10, 2.9f, 0), new Vector3(10, 0.2f, 6));
                for (int i = 0; i < 12; i++)
                    Box("Step" + i, new Vector3(-3.75f + i * 0.75f + 0.375f, (i + 1) * 0.125f, 5), new Vector3(0.75f, (i + 1) * 0.25f, 2));
                Box("Landing", new Vector3(7, 1.5f, 4.5f), new Vector3(4, 3f, 3));
                for (int i = 0; i < 20; i++)
                    Box("p" + i, new Vector3(rnd.NextSingle() * 28 - 14, 0.5f, rnd.NextSingle() * 28 - 14), new Vector3(0.5f, 1, 0.5f + rnd.NextSingle() * 3));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Grids))]
    public void Jump_point_walks_cost_what_plain_a_star_does(string grid, int seed)
    {
        var rnd = new Random(seed);
        Layout(grid, rnd);
        NavMesh.Bake();
        var d = Data;
        int complete = CompareWithAStar(d, new PathFinder(), rnd, 150);
        // Guards against an empty success: if nearly all pairs were blocked or cut off, the cost
        // comparison would hardly have run.
        Assert.True(complete > 40, $"only {complete} complete paths");
    }

    /// <summary>Region labels found from scratch: from each unlabelled open node in turn, a flood over the straight links as they lead.</summary>
    private static int[] FloodLabels(NavMeshData d)
    {
        // Blocked nodes keep -1. With nodes 0 and 1 linked, 2 blocked and 3 alone, the result is
        // 0, 0, -1, 1.
        var label = Enumerable.Repeat(-1, d.NodeCount).ToArray();
        var stack = new Stack<int>();
        int next = 0;
        for (int i = 0; i < d.NodeCount; i++)
        {
            if (label[i] >= 0 || d.Blocked[i] != 0) continue;
            label[i] = next;
            stack.Push(i);
            while (stack.Count > 0)
            {
                int n = stack.Pop();
                for (int k = 0; k < 4; k++)
                {
                    int m = d.Links[n * 8 + k];
                    // The label is set on pushing, not on popping, so a node reached from several
                    // sides goes on the stack once. A missing neighbour is stored as a negative
                    // link and must be tested before it is used as an index.
                    if (m >= 0 && d.Blocked[m] == 0 && label[m] < 0) { label[m] = next; stack.Push(m); }
                }
            }
            next++;
        }
        return label;
    }

    /// <summary>The same regions: blocked nodes alike, and the numbers matched one to one.</summary>
    private static void SamePartition(int[] expected, int[] actual, string when)
    {
        Assert.Equal(expected.Length, actual.Length);
        // Label numbers may differ, so a map is kept each way. Expected 0, 0, 1 matches 7, 7, 3.
        // Against 7, 3, 4 the first map fails, as one region has two labels; against 7, 7, 7 the
        // second fails, as one label covers two regions.
        var there = new Dictionary<int, int>();
        var back = new Dictionary<int, int>();
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True((expected[i] < 0) == (actual[i] < 0), $"{when}: node {i} is {(expected[i] < 0 ? "blocked" : "open")} but labelled {actual[i]}");
            if (expected[i] < 0) continue;
            if (!there.TryAdd(expected[i], actual[i])) Assert.True(there[expected[i]] == actual[i], $"{when}: one region holds labels {there[expected[i]]} and {actual[i]}");
            if (!back.TryAdd(actual[i], expected[i])) Assert.True(back[actual[i]] == expected[i], $"{when}: label {actual[i]} spans two regions");
        }
    }

    public static TheoryData<string, int> RegionGrids => new()
    {
        { "pillars", 21 }, { "open", 22 }, { "maze", 23 }, { "storeys", 24 },
    };

    [Theory]
    [MemberData(nameof(RegionGrids))]
    public void Region_labels_kept_up_after_obstacle_changes_equal_a_full_flood(string grid, int seed)
    {
        // walls that shut and open doors, cut rooms in two, overlap and move, a few at a time
        var rnd = new Random(seed);
        Layout(grid, rnd);
        var obstacles = new List<NavMeshObstacle>();
        for (int i = 0; i < 14; i++)
        {
            // Every third obstacle is a 1.5 m block; the others are 12 m walls, along x for even i
            // and along z for odd, so that they cross and cut the ground into pieces.
            bool wall = i % 3 != 2;
            var size = wall ? (i % 2 == 0 ? new Vector3(12, 2, 0.3f) : new Vector3(0.3f, 2, 12)) : new Vector3(1.5f, 2, 1.5f);
            var go = new GameObject("o" + i);
            go.Transform.Position = new Vector3(rnd.NextSingle() * 16 - 8, 1, rnd.NextSingle() * 16 - 8);
            var o = go.AddComponent<NavMeshObstacle>();
            o.Size = size;
            o.Enabled = rnd.Next(2) == 0;
            obstacles.Add(o);
        }
        NavMesh.Bake();
        // The step lets the obstacles' starting state reach the grid before the first comparison.
        World.Current.Step(1f / 60f);
        // Fetched once and read after every later step, so the steps have to update this object in
        // place; the split and join counts at the end depend on it.
        var d = Data;
        SamePartition(FloodLabels(d), d.Regions(), "after the bake");
        int splits = 0, joins = 0;
        for (int step = 0; step < 60; step++)
        {
            int before = d.Regions().Where(r => r >= 0).Distinct().Count();
            // One to three changes go into a single step, as the upper bound of Next is exclusive.
            // The same obstacle may be drawn twice, and a change to one that is switched off may
            // alter nothing.
            for (int c = rnd.Next(1, 4); c > 0; c--)
            {
                var o = obstacles[rnd.Next(obstacles.Count)];
                switch (rnd.Next(3))
                {
                    case 0: o.Enabled = !o.Enabled; break;
                    case 1: o.Transform.Position = new Vector3(rnd.NextSingle() * 16 - 8, 1, rnd.NextSingle() * 16 - 8); break;
                    default: o.GameObject.SetActive(!o.GameObject.ActiveSelf); break;
                }
            }
            World.Current.Step(1f / 60f);
            var labels = d.Regions();
            var flood = FloodLabels(d);
            SamePartition(flood, labels, $"step {step}");
            // Counted from the flood, while the earlier count came from the kept labels; the
            // comparisons passed so far make the two equivalent. This is the net change, so a
            // split and a join in one step can cancel out.
            int after = flood.Where(r => r >= 0).Distinct().Count();
            if (after > before) splits++;
            if (after < before) joins++;
        }
        // the changes did cut regions apart and join them again
        Assert.True(splits > 3 && joins > 3, $"{splits} splits and {joins} joins");
    }

    [Fact]
    public void A_finder_kept_across_obstacle_changes_plans_over_the_cells_open_now()
    {
        // a wall across the yard with a plank in its door: shut, open, shut again, with one finder
        Floor(20);
        // The walls cover x from -10 to -1 and from 1 to 10, the full width of the floor, and the
        // plank fills the 2 m between them, so the door is the one way across.
        Box("WallA", new Vector3(-5.5f, 1, 0), new Vector3(9, 2, 0.2f));
        Box("WallB", new Vector3(5.5f, 1, 0), new Vector3(9, 2, 0.2f));
        var plank = Box("Plank", new Vector3(0, 1, 0), new Vector3(2, 2, 0.2f));
        var obstacle = plank.AddComponent<NavMeshObstacle>();
        obstacle.Size = new Vector3(2, 2, 0.2f);
        NavMesh.Bake();
        var d = Data;
        // Kept for all four rounds on purpose: whatever it remembers about the grid must not
        // outlive a change of obstacles. A stale walk through the plank would fail Cost's check
        // for blocked cells.
        var finder = new PathFinder();
        var rnd = new Random(9);
        var path = new NavMeshPath();
        var south = new Vector3(0, 0, -6);
        var north = new Vector3(0, 0, 6);
        // Both directions of change are covered, and shutting again after opening shows that the
        // finder does not hold on to the open door.
        foreach (bool open in new[] { false, true, false, true })
        {
            obstacle.Enabled = !open;
            World.Current.Step(1f / 60f);
            // Here the finder under test is called directly, while the two queries below go
            // through the engine's own search and region labels.
            CompareWithAStar(d, finder, rnd, 60);
            NavMesh.CalculatePath(south, north, NavMesh.AllAreas, path);
            Assert.Equal(open ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, path.Status);
            Assert.Equal(open, NavMesh.IsReachable(south, north));
        }
    }

    [Fact]
    public void Reachability_says_what_a_complete_path_would_for_any_two_points()
    {
        // rooms walled off, a room behind a plank, a raised platform and points off the grid
        var rnd = new Random(11);
        Floor(24);
        // The four ring walls close off x 3 to 9 and z 3 to 9. The platform's top at 2 m has no
        // way up, and the last wall and the plank shut the corner beyond x = -3 and z = 4 against
        // the floor's edge.
        Box("Ring1", new Vector3(6, 1, 3), new Vector3(6, 2, 0.2f));
        Box("Ring2", new Vector3(6, 1, 9), new Vector3(6, 2, 0.2f));
        Box("Ring3", new Vector3(3, 1, 6), new Vector3(0.2f, 2, 6));
        Box("Ring4", new Vector3(9, 1, 6), new Vector3(0.2f, 2, 6));
        Box("Platform", new Vector3(-6, 1, -6), new Vector3(4, 2, 4));
        var plank = Box("Plank", new Vector3(-3, 1, 8), new Vector3(0.2f, 2, 8));
        plank.AddComponent<NavMeshObstacle>().Size = new Vector3(0.2f, 2, 8);
        Box("Wall", new Vector3(-7.5f, 1, 4), new Vector3(9, 2, 0.2f));
        NavMesh.Bake();
        var path = new NavMeshPath();
        int each = 0, reachable = 0;
        for (int i = 0; i < 300; i++)
        {
            // Points range over ±15 on a floor of ±12 and up to 2.5 m high, so some fall off the
            // grid, some near the platform's top and some inside walls.
            var a = new Vector3(rnd.NextSingle() * 30 - 15, rnd.NextSingle() * 2.5f, rnd.NextSingle() * 30 - 15);
            var b = new Vector3(rnd.NextSingle() * 30 - 15, rnd.NextSingle() * 2.5f, rnd.NextSingle() * 30 - 15);
            NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path);
            // The return value is ignored because Status covers failure too: a start off the grid
            // leaves PathInvalid, which must match an answer of not reachable.
            bool complete = path.Status == NavMeshPathStatus.PathComplete;
            Assert.Equal(complete, NavMesh.IsReachable(a, b));
            if (complete) reachable++;
            each++;
        }
        // At least 20 pairs of each outcome are needed; a method that gave the same answer every
        // time could otherwise pass.
        Assert.InRange(reachable, 20, each - 20);
    }

    [Fact]
    public void A_goal_in_plain_sight_is_walked_to_in_a_straight_line()
    {
        Floor(20);
        Box("Pillar", new Vector3(0, 1, 5), new Vector3(1, 2, 1));
        NavMesh.Bake();
        var path = new NavMeshPath();
        // Neither point is at a cell centre. The straight line passes x = 0 at about z = -1.1,
        // well clear of the pillar, which starts at z = 4.5.
        var from = new Vector3(-7.1f, 0, -6.3f);
        var to = new Vector3(6.2f, 0, 3.4f);
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // Two corners mean the cells between were smoothed away, and the ends must be the exact
        // points asked for, not the centres of their cells.
        Assert.Equal(2, path.CornerCount);
        Near(from, path.GetCorner(0));
        Near(to, path.GetCorner(1));
        // behind the pillar: the way bends round it
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, 0), new Vector3(0, 0, 8), NavMesh.AllAreas, path));
        Assert.True(path.CornerCount > 2);
    }
}
