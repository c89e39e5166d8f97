/*
 * Compares physics queries answered through the moving-collider grid with the same queries
 * answered without it. The test builds a seeded crowd, keeps it moving for a few frames so that
 * the colliders count as loose, and prepares a fixed list of rays and spheres. Snapshot turns the
 * answers into text; it runs once with the grid on and once after GridFrom is raised out of reach.
 * No step runs between the two snapshots, so both see the same scene.
 */
using Engine;

namespace Engine.Tests;

/// <summary>
/// Moving colliders are found through a grid of ground cells once there are many of them. Every
/// query must give what a plain scan of all of them gives: the same nearest hit, the same hits in
/// the same order, the same overlaps in the same order.
/// </summary>
public class BroadPhaseTests : PhysicsTest
{
    public static TheoryData<string, int, float, float, int> Crowds => new()
    {
        // case, movers, spread (m), size (m), seed
        { "a crowd of small movers on a yard", 300, 30f, 0.6f, 1 },
        { "movers packed on cell lines", 120, 8f, 0.5f, 2 },
        { "movers wider than the grid keeps in cells", 60, 30f, 40f, 3 },
        { "movers far from the origin", 80, 5000f, 2f, 4 },
        { "just enough movers for the grid", 24, 20f, 1f, 5 },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Queries_through_the_grid_equal_a_plain_scan(string name, int movers, float spread, float size, int seed)
    {
        _ = name;
        var rnd = new Random(seed);
        Floor(200f);
        // A still wall among the movers makes the queries merge hits on resting and moving
        // colliders.
        Box("Wall", new Vector3(3, 1, 0), new Vector3(0.5f, 2, 20));
        var bodies = new List<GameObject>();
        for (int i = 0; i < movers; i++)
        {
            var at = new Vector3((rnd.NextSingle() - 0.5f) * spread, rnd.NextSingle() * 2f, (rnd.NextSingle() - 0.5f) * spread);
            // on cell lines: corners and edges of the 4 m cells
            if (spread < 10f) at = new Vector3(MathF.Round(at.X / 4f) * 4f, at.Y, MathF.Round(at.Z / 4f) * 4f + (i % 3 - 1) * 0.25f);
            // Even numbers become spheres and odd ones boxes. Triggers are therefore the multiples
            // of 14, and layer 8 holds boxes 5, 15, 25 and so on, which gives the mask and trigger
            // filters something to sort out.
            bodies.Add(i % 2 == 0
                ? Sphere("s" + i, at, size * 0.5f, trigger: i % 7 == 0)
                : Box("b" + i, at, new Vector3(size, size * (1 + i % 3), size * 0.5f), layer: i % 5 == 0 ? 8 : 0));
        }
        var bp = World.Current.GetSystem<PhysicsSystem>().Broad;
        // Moving the bodies before each step keeps them from settling, so they are still loose
        // when the queries run.
        for (int frame = 0; frame < 6; frame++)
        {
            foreach (var b in bodies)
                b.Transform.Position += new Vector3(rnd.NextSingle() - 0.5f, 0, rnd.NextSingle() - 0.5f) * 3f;
            Host.Step();
        }
        // Below GridFrom the grid would not be in use, and the comparison would set the plain scan
        // against itself.
        Assert.True(bp.Loose.Count >= bp.GridFrom, $"only {bp.Loose.Count} colliders are moving");

        var rays = new List<(Vector3 o, Vector3 d, float max)>
        {
            (new Vector3(0, 1, 0), Vector3.UnitX, float.PositiveInfinity),
            (new Vector3(0, 1, 0), -Vector3.UnitZ, 50f),
            (new Vector3(4, 1, 4), Vector3.UnitZ, 30f),          // along a cell line
            (new Vector3(0, 10, 0), -Vector3.UnitY, 20f),        // straight down
            (new Vector3(-500, 1, -500), Vector3.Normalize(new Vector3(1, 0, 1)), float.PositiveInfinity),
            (new Vector3(8000, 1, 0), -Vector3.UnitX, float.PositiveInfinity),
        };
        // Origins reach 0.7 of the spread from the centre while movers start within 0.5, so some
        // rays begin outside the crowd. One in four is unlimited.
        for (int i = 0; i < 150; i++)
        {
            var o = new Vector3((rnd.NextSingle() - 0.5f) * spread * 1.4f, rnd.NextSingle() * 3f, (rnd.NextSingle() - 0.5f) * spread * 1.4f);
            var d = Vector3.Normalize(new Vector3(rnd.NextSingle() - 0.5f, (rnd.NextSingle() - 0.5f) * 0.3f, rnd.NextSingle() - 0.5f));
            rays.Add((o, d, i % 4 == 0 ? float.PositiveInfinity : rnd.NextSingle() * spread));
        }
        // Every tenth sphere has the whole spread as its radius and so covers many cells; the
        // others stay between 0.2 and 3.2 m.
        var spheres = Enumerable.Range(0, 60).Select(i => (c: new Vector3((rnd.NextSingle() - 0.5f) * spread, 1f, (rnd.NextSingle() - 0.5f) * spread), r: i % 10 == 0 ? spread : 0.2f + rnd.NextSingle() * 3f)).ToList();

        // Writes one line per query, with names in the order returned, so a change of order shows
        // up as well as a missing hit. Distances are rounded to four decimals and a miss is a
        // dash.
        string Snapshot()
        {
            var lines = new List<string>();
            foreach (var (o, d, max) in rays)
            {
                lines.Add(Physics.Raycast(o, d, out var hit, max, Physics.AllLayers) ? $"{hit.Collider.Name} {hit.Distance:F4}" : "-");
                lines.Add(Physics.Raycast(o, d, out hit, max, 1 << 8, QueryTriggerInteraction.Collide) ? $"{hit.Collider.Name} {hit.Distance:F4}" : "-");
                lines.Add(string.Join(",", Physics.RaycastAll(o, d, max, Physics.AllLayers, QueryTriggerInteraction.Collide).Select(h => h.Collider.Name)));
            }
            foreach (var (c, r) in spheres)
            {
                lines.Add(string.Join(",", Physics.OverlapSphere(c, r, Physics.AllLayers, QueryTriggerInteraction.Collide).Select(x => x.Name)));
                lines.Add(string.Join(",", Physics.OverlapBox(c, new Vector3(r, 1, r * 0.5f), Mathx.Euler(0, 30, 0)).Select(x => x.Name)));
            }
            return string.Join("\n", lines);
        }

        string viaGrid = Snapshot();
        // No collider count can reach this threshold, so the second snapshot takes the plain scan.
        bp.GridFrom = int.MaxValue;
        string plain = Snapshot();
        Assert.Equal(plain, viaGrid);
        // Two snapshots full of misses would be equal too. The pattern wants a name such as s12 or
        // b7 at the start of a line or after a comma, which Wall and Floor cannot satisfy.
        Assert.Matches(@"(^|[\n,])[sb]\d+", plain); // the queries do meet the movers
    }
}
