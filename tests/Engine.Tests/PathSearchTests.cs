/*
 * Checks the path finder's two searches against each other on baked random scenes. The test builds
 * and bakes a scene, then runs Find and FindAStar on the same random cell pairs. Status and end
 * cells must agree, and Cost walks both cell lists to check their links and compare their lengths.
 * Geometry has to be in place before the bake, and the grid data is read after it.
 */
using Engine;

namespace Engine.Tests;

/// <summary>The jump-point search must give paths as short as plain A*, made of linked open cells.</summary>
public class PathSearchTests : PhysicsTest
{
    /// <summary>
    /// Sums the step lengths of a path. A cell owns eight consecutive entries in Links; a hit at
    /// offset 0 to 3 costs one cell side, 4 to 7 a diagonal. When b is missing, IndexOf returns -1,
    /// so k turns negative and the assert fires. The first cell is not tested for being blocked, as
    /// the caller has done that.
    /// </summary>
    private static float Cost(NavMeshData d, List<int> cells)
    {
        float c = 0;
        for (int i = 1; i < cells.Count; i++)
        {
            int a = cells[i - 1], b = cells[i];
            int k = Array.IndexOf(d.Links, b, a * 8, 8) - a * 8;
            Assert.True(k >= 0, $"cells {a} and {b} are not neighbours");
            Assert.Equal(0, d.Blocked[b]);
            c += k < 4 ? d.Cell : d.Cell * 1.41421356f;
        }
        return c;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Jump_point_paths_cost_the_same_as_plain_a_star_among_random_pillars_and_walls(int seed)
    {
        var rnd = new Random(seed);
        Floor(24);
        for (int i = 0; i < 60; i++)
            Box("p" + i, new Vector3(rnd.NextSingle() * 22 - 11, 1, rnd.NextSingle() * 22 - 11), new Vector3(0.3f + rnd.NextSingle() * 2, 2, 0.3f + rnd.NextSingle() * 2));
        var plank = Box("Plank", new Vector3(0, 1, 0), new Vector3(3, 2, 0.3f));
        plank.AddComponent<NavMeshObstacle>().Size = new Vector3(3, 2, 0.3f);
        NavMesh.Bake();
        var d = World.Current.GetSystem<NavigationSystem>().Data;
        var finder = new PathFinder();
        var jps = new List<int>();
        var astar = new List<int>();
        int complete = 0;
        for (int i = 0; i < 80; i++)
        {
            int a = rnd.Next(d.NodeCount), b = rnd.Next(d.NodeCount);
            if (d.Blocked[a] != 0 || d.Blocked[b] != 0) continue;
            var s1 = finder.Find(d, a, b, jps);
            var s2 = finder.FindAStar(d, a, b, astar);
            Assert.Equal(s2, s1);
            Assert.Equal(a, jps[0]);
            // An incomplete path need not end at b, but both searches must then stop at the same
            // cell.
            Assert.Equal(jps[^1], s1 == NavMeshPathStatus.PathComplete ? b : astar[^1]);
            if (s1 != NavMeshPathStatus.PathComplete) continue;
            complete++;
            Assert.Equal(Cost(d, astar), Cost(d, jps), 3);
        }
        // Pairs with a blocked end or no full path are skipped, so this keeps the test from
        // passing on too few comparisons.
        Assert.True(complete > 40, $"only {complete} complete paths");
    }
}
