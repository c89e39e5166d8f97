/*
 * Covers ray casts, overlap queries, screen picking and layer masks, mostly with small scenes
 * whose distances can be worked out by hand. BuildRange and Cases feed a table of single rays.
 * Other tests change colliders between queries to see that the results follow, in the same frame
 * or after they have settled into the tree. The largest test compares thousands of rays with a
 * direct test of each live collider's shape, down to equal floats and the order of ties.
 */
using Engine;

namespace Engine.Tests;

public class RaycastTests : PhysicsTest
{
    // A row of targets along +z from the origin at eye height 1:
    // z=2 box on "Ignore Raycast", z=3 trigger box, z=5 wall, z=10 ball; a "Player" box at x=5.
    private void BuildRange()
    {
        // Boxes 0.5 deep have their near face 0.25 before their centre: 1.75, 2.75 and 4.75 for
        // the three on the z axis. The ball begins at 9.5 and the side box at x = 4.5, and the
        // table's distances follow from these.
        Box("Ghost", new Vector3(0, 1, 2), new Vector3(4, 2, 0.5f), layer: Layers.IgnoreRaycast);
        Box("Zone", new Vector3(0, 1, 3), new Vector3(4, 2, 0.5f), trigger: true);
        Box("Wall", new Vector3(0, 1, 5), new Vector3(4, 2, 0.5f));
        Sphere("Ball", new Vector3(0, 1, 10), 0.5f);
        Box("Me", new Vector3(5, 1, 0), new Vector3(1, 2, 1), layer: 8);
    }

    /// <summary>
    /// A ray that starts inside a solid does not report that solid: from z = 5 in the wall the
    /// first hit is the ball, 9.5 - 5 = 4.5 away. The limits 4.7 and 4.76 bracket the wall's face
    /// at 4.75.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, string, bool, string, float> Cases => new()
    {
        // case, origin, direction, max distance (0 = unlimited), mask layers ("" = default, "*" = all), hit triggers, expected ("" = miss), distance
        { "nearest solid past ignored layer and trigger", new Vector3(0, 1, 0), Vector3.UnitZ, 0, "", false, "Wall", 4.75f },
        { "too short", new Vector3(0, 1, 0), Vector3.UnitZ, 4.7f, "", false, "", 0 },
        { "just long enough", new Vector3(0, 1, 0), Vector3.UnitZ, 4.76f, "", false, "Wall", 4.75f },
        { "pointing away", new Vector3(0, 1, 0), -Vector3.UnitZ, 0, "", false, "", 0 },
        { "unlimited length from far away", new Vector3(0, 1, -1000), Vector3.UnitZ, 0, "", false, "Wall", 1004.75f },
        { "starts inside the wall: passes it", new Vector3(0, 1, 5), Vector3.UnitZ, 0, "", false, "Ball", 4.5f },
        { "starts inside the ball: nothing beyond", new Vector3(0, 1, 10), Vector3.UnitZ, 0, "", false, "", 0 },
        { "mask without Default", new Vector3(0, 1, 0), Vector3.UnitZ, 0, "Player", false, "", 0 },
        { "all layers sees Ignore Raycast", new Vector3(0, 1, 0), Vector3.UnitZ, 0, "*", false, "Ghost", 1.75f },
        { "triggers when asked", new Vector3(0, 1, 0), Vector3.UnitZ, 0, "", true, "Zone", 2.75f },
        { "player layer hit sideways", new Vector3(0, 1, 0), Vector3.UnitX, 0, "", false, "Me", 4.5f },
        { "player layer masked out", new Vector3(0, 1, 0), Vector3.UnitX, 0, "Default", false, "", 0 },
        { "over the wall", new Vector3(0, 2.1f, 0), Vector3.UnitZ, 20, "", false, "", 0 },
        { "ball from above", new Vector3(0, 5, 10), -Vector3.UnitY, 0, "", false, "Ball", 3.5f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Ray_cast_table(string name, Vector3 origin, Vector3 dir, float max, string mask, bool triggers, string expected, float distance)
    {
        BuildRange();
        int m = mask == "" ? Physics.DefaultRaycastLayers : mask == "*" ? Physics.AllLayers : LayerMask.GetMask(mask.Split(','));
        // UseGlobal leaves the choice to the physics-wide setting, which the base class has reset;
        // the rows count on it to skip triggers.
        bool hit = Physics.Raycast(origin, dir, out var h, max == 0 ? Physics.Infinity : max, m,
            triggers ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.UseGlobal);
        Assert.True(hit == (expected != ""), $"{name}: hit={hit} ({(hit ? h.GameObject.Name : "-")})");
        // On a miss the hit holds nothing to compare.
        if (!hit) return;
        Assert.Equal(expected, h.GameObject.Name);
        Assert.Same(h.Collider.Transform, h.Transform);
        Assert.Equal(distance, h.Distance, 3);
        Near(origin + Vector3.Normalize(dir) * distance, h.Point);
        Assert.True(Vector3.Dot(h.Normal, dir) < 0, $"{name}: normal {h.Normal} faces the ray");
    }

    [Fact]
    public void Hit_normals_and_shapes_follow_rotation_and_scale()
    {
        var wall = Box("Turned", new Vector3(0, 0, 5), new Vector3(2, 2, 0.2f));
        wall.Transform.Rotation = Mathx.Euler(0, 45, 0);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        // The front face lies 0.1 from the centre along its normal. At 45 degrees that is 0.1
        // times the square root of 2 along the ray, so the hit comes at about 4.859.
        Assert.True(MathF.Abs(5 - 0.1f * MathF.Sqrt(2) - h.Distance) < 1e-3f, $"distance {h.Distance} normal {h.Normal}");
        Near(Vector3.Normalize(new Vector3(-1, 0, -1)), h.Normal);

        var parent = new GameObject("Parent");
        parent.Transform.LocalScale = new Vector3(3, 3, 3);
        var child = Sphere("Scaled", Vector3.Zero, 0.5f);
        child.Transform.SetParent(parent.Transform, false);
        // The parent's scale of 3 multiplies both offset and radius: the centre lands at z = -10
        // and the radius becomes 1.5, giving a distance of 8.5.
        child.Transform.LocalPosition = new Vector3(0, 0, -10f / 3f);
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out h));
        Assert.Equal("Scaled", h.GameObject.Name);
        Assert.Equal(10 - 1.5f, h.Distance, 3);

        var pole = new GameObject("Pole");
        pole.Transform.Position = new Vector3(0, 0, 20);
        var cap = pole.AddComponent<CapsuleCollider>();
        // Height includes the round ends, so the capsule reaches x = 2 on either side and keeps
        // its full radius up to 1.5. A ray at x = 1.4 meets it at 30 - 20 - 0.5 = 9.5; one at 2.6
        // passes beyond the tip.
        cap.Radius = 0.5f; cap.Height = 4f; cap.Direction = CapsuleDirection.X;
        Assert.True(Physics.Raycast(new Vector3(1.4f, 0, 30), -Vector3.UnitZ, out h));
        Assert.Equal("Pole", h.GameObject.Name);
        Assert.Equal(9.5f, h.Distance, 3);
        Assert.False(Physics.Raycast(new Vector3(2.6f, 0, 30), -Vector3.UnitZ, out _), "beyond the capsule's end cap");
    }

    /// <summary>
    /// Apart from the destroy at the end, no step runs between a change and the query after it, so
    /// the queries must pick up changes themselves. The expected distance is the wall's centre less
    /// half its depth.
    /// </summary>
    [Fact]
    public void Queries_follow_moves_disables_destroys_and_layer_changes_at_once()
    {
        var wall = Box("Wall", new Vector3(0, 0, 5), new Vector3(2, 2, 0.5f));
        var col = wall.GetComponent<BoxCollider>()!;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal(4.75f, h.Distance, 3);

        wall.Transform.Position = new Vector3(0, 0, 8);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.Equal(7.75f, h.Distance, 3);

        col.Size = new Vector3(2, 2, 2.5f);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.Equal(6.75f, h.Distance, 3);

        wall.Layer = Layers.IgnoreRaycast;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        // Back on the default layer, so that the next miss can come from the disabled collider
        // alone.
        wall.Layer = 0;

        col.Enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        col.Enabled = true;
        wall.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        wall.SetActive(true);
        // Confirms the wall is hit again; otherwise the miss after the destroy would prove
        // nothing.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        EngineObject.Destroy(wall);
        // Destruction is checked after a step, unlike the changes above.
        Host.Step();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Fact]
    public void A_parent_moving_carries_child_colliders_in_and_out_of_the_broad_phase_tree()
    {
        // many settled colliders so the tree is in use, then one child moved through its parent frames later
        for (int i = 0; i < 300; i++) Box("b" + i, new Vector3(i % 20 * 3, 50, i / 20 * 3), Vector3.One);
        var parent = new GameObject("Carrier");
        var child = Box("Child", new Vector3(0, 0, 5), Vector3.One);
        child.Transform.SetParent(parent.Transform);
        // Enough frames without movement for the colliders to settle into the tree.
        Host.RunFrames(40);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal("Child", h.GameObject.Name);
        for (int f = 0; f < 5; f++)
        {
            // Only the parent is touched, and the ray is cast before the step, so the child's new
            // place must reach the query in the same frame. The near face moves from 4.5 to 5.5 in
            // the first round and to 9.5 in the last.
            parent.Transform.Position = new Vector3(0, 0, f + 1);
            Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
            Assert.Equal(4.5f + f + 1, h.Distance, 3);
            Host.Step();
        }
        Host.RunFrames(40); // settles back
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.Equal(9.5f, h.Distance, 3);
        // Box 19 is the last of the first row, at x = 19 * 3 = 57 and z = 0. Others stand behind
        // it in the same column, so this also checks that the nearest one wins.
        Assert.True(Physics.Raycast(new Vector3(57, 50, -5), Vector3.UnitZ, out h));
        Assert.Equal("b19", h.GameObject.Name);
    }

    [Fact]
    public void Ray_cast_all_lists_every_hit_nearest_first_and_overlaps_find_shapes()
    {
        Box("A", new Vector3(0, 0, 3), Vector3.One);
        Box("B", new Vector3(0, 0, 6), Vector3.One);
        Sphere("C", new Vector3(0, 0, 9), 0.5f);
        Box("T", new Vector3(0, 0, 12), Vector3.One, trigger: true);
        var hits = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(new[] { "A", "B", "C" }, hits.Select(x => x.GameObject.Name));
        // The same ray counts the trigger box too once triggers are asked for.
        Assert.Equal(4, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100, Physics.AllLayers, QueryTriggerInteraction.Collide).Length);

        // The sphere reaches back to z = 6.4 and box B ends at 6.5, so they overlap. In the next
        // check it spans 7.1 to 8.1, which falls in the gap between B and C.
        Assert.Equal(new[] { "B" }, Physics.OverlapSphere(new Vector3(0, 0, 7), 0.6f).Select(c => c.Name));
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 0, 7.6f), 0.5f));
        // The box argument is half extents: z runs from 3.3 to 5.7 and reaches into both A and B.
        // The names are sorted because this check does not depend on the order returned.
        Assert.Equal(new[] { "A", "B" }, Physics.OverlapBox(new Vector3(0, 0, 4.5f), new Vector3(0.2f, 0.2f, 1.2f)).Select(c => c.Name).OrderBy(n => n));
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 0, 12), 0.3f));
        Assert.Single(Physics.OverlapSphere(new Vector3(0, 0, 12), 0.3f, Physics.AllLayers, QueryTriggerInteraction.Collide));
        // The radii add up to 0.95, so centres 0.9 apart touch and centres 1.1 apart do not.
        Assert.True(Physics.CheckSphere(new Vector3(0.9f, 0, 9), 0.45f));
        Assert.False(Physics.CheckSphere(new Vector3(1.1f, 0, 9), 0.45f));
    }

    // the tree walk against every collider tried in turn: same collider, distance, point and normal
    [Theory]
    [InlineData(11, false)]
    [InlineData(12, true)]
    [InlineData(13, false)]
    public void Tree_ray_casts_match_testing_every_collider(int seed, bool someMoving)
    {
        // One generator drives both scene and rays, so adding, removing or reordering a draw
        // changes everything after it for that seed.
        var rnd = new Random(seed);
        var all = new List<Collider>();
        for (int i = 0; i < 600; i++)
        {
            var go = new GameObject("c" + i) { Layer = rnd.Next(4) == 0 ? 8 : 0 };
            go.Transform.Position = new Vector3(rnd.NextSingle() * 40 - 20, rnd.NextSingle() * 6, rnd.NextSingle() * 40 - 20);
            go.Transform.Rotation = Mathx.Euler(rnd.NextSingle() * 360, rnd.NextSingle() * 360, rnd.NextSingle() * 360);
            go.Transform.LocalScale = new Vector3(0.5f + rnd.NextSingle(), 0.5f + rnd.NextSingle(), 0.5f + rnd.NextSingle());
            Collider c;
            switch (i % 3)
            {
                case 0: c = go.AddComponent<BoxCollider>(); ((BoxCollider)c).Size = new Vector3(0.2f + rnd.NextSingle() * 3, 0.2f + rnd.NextSingle() * 3, 0.2f + rnd.NextSingle() * 3); break;
                case 1: c = go.AddComponent<SphereCollider>(); ((SphereCollider)c).Radius = 0.1f + rnd.NextSingle(); break;
                default:
                    var cap = go.AddComponent<CapsuleCollider>();
                    // The height can come out below twice the radius, so capsules with no straight
                    // part are in the mix too.
                    cap.Radius = 0.1f + rnd.NextSingle() * 0.5f; cap.Height = rnd.NextSingle() * 3; cap.Direction = (CapsuleDirection)rnd.Next(3);
                    c = cap; break;
            }
            c.IsTrigger = rnd.Next(10) == 0;
            // The list also takes in the floor and the twins. Boxes fall on multiples of 3, so
            // twins appear at i = 0, 150, 300 and 450.
            all.Add(c);
            // twins on the very same spot: equal distances, so the tie rule shows
            if (i % 50 == 0 && c is BoxCollider) all.Add(EngineObject.Instantiate(go).GetComponent<BoxCollider>()!);
        }
        Floor(60);
        all.Add(GameObject.Find("Floor")!.GetComponent<BoxCollider>()!);
        Host.RunFrames(40); // settled into the tree
        // Both conditions together switch off one collider in fourteen.
        for (int i = 0; i < all.Count; i += 7) if (i % 2 == 0) all[i].Enabled = false; // gaps in the tree
        // filters changed on colliders already in the tree
        for (int i = 5; i < all.Count; i += 13) all[i].GameObject.Layer = all[i].GameObject.Layer == 8 ? 0 : 8;
        for (int i = 9; i < all.Count; i += 17) all[i].IsTrigger = !all[i].IsTrigger;
        // No step follows this move, so the moved colliders are outside the tree for the queries
        // below, and tree hits and loose hits have to be merged.
        if (someMoving)
            for (int i = 3; i < all.Count; i += 11) all[i].Transform.Position += new Vector3(0.3f, 0, 0); // loose until they settle

        // Taken after the switches above, so that the reference leaves out disabled colliders just
        // as the queries must.
        var live = all.Where(c => c.Enabled).ToList();
        for (int r = 0; r < 2000; r++)
        {
            var o = new Vector3(rnd.NextSingle() * 50 - 25, rnd.NextSingle() * 8 - 0.5f, rnd.NextSingle() * 50 - 25);
            var d = new Vector3(rnd.NextSingle() * 2 - 1, rnd.NextSingle() * 2 - 1, rnd.NextSingle() * 2 - 1);
            // Multiples of 5 point along +x when even and along -y when odd, which leaves two
            // direction components at zero.
            if (r % 5 == 0) d = r % 2 == 0 ? Vector3.UnitX : -Vector3.UnitY; // along the axes: flat slabs
            float max = r % 3 == 0 ? rnd.NextSingle() * 20 : Physics.Infinity;
            int mask = r % 4 == 0 ? 1 << 8 : Physics.DefaultRaycastLayers;
            bool triggers = r % 6 == 0;
            var q = triggers ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore;

            // The query gets the raw direction, while the reference needs a unit one so that t is
            // a distance in metres.
            var dn = Mathx.NormalizeSafe(d);
            var expected = new List<RaycastHit>();
            foreach (var c in live)
                if ((mask & (1 << c.GameObject.Layer)) != 0 && (triggers || !c.IsTrigger) && c.BuildShape().Raycast(o, dn, max, out float t, out var n))
                    expected.Add(new RaycastHit(c, o + dn * t, n, t));
            // Equal distances are ordered by proxy id, lowest first. Without this second key the
            // twins could come in either order, and the comparison by identity below would be
            // arbitrary.
            expected = expected.OrderBy(h => h.Distance).ThenBy(h => h.Collider._proxy!.Id).ToList();

            bool hit = Physics.Raycast(o, d, out var got, max, mask, q);
            Assert.Equal(expected.Count > 0, hit);
            if (hit)
            {
                var want = expected[0];
                Assert.Same(want.Collider, got.Collider);
                // Compared without tolerance: the query must give the very same float as a direct
                // cast on the shape, so a change in the order of arithmetic on one side can fail
                // here.
                Assert.Equal(want.Distance, got.Distance);
                Assert.Equal(want.Point, got.Point);
                Assert.Equal(want.Normal, got.Normal);
            }
            // The full list must match in order as well as in content, ties included.
            var every = Physics.RaycastAll(o, d, max, mask, q);
            Assert.Equal(expected.Select(h => h.Collider), every.Select(h => h.Collider));
            Assert.Equal(expected.Select(h => h.Distance), every.Select(h => h.Distance));
        }
    }

    [Fact]
    public void Screen_point_pick_goes_through_the_main_camera()
    {
        // No main camera exists yet, and the pick must answer null rather than throw.
        Assert.Null(Physics.PickAtScreenPoint(new Vector2(640, 360)));
        Box("Wall", new Vector3(0, 1, 5), new Vector3(4, 2, 0.5f));
        Box("Far", new Vector3(0, 1, 50), new Vector3(100, 100, 0.5f));
        var camGo = new GameObject("Cam") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 1, 0);
        camGo.AddComponent<Camera>();
        Assert.Equal("Wall", Physics.PickAtScreenPoint(new Vector2(Screen.Width / 2f, Screen.Height / 2f))!.Name);
        // At the screen's edge the ray leaves the view axis steeply enough to clear the 2 m high
        // wall and lands on the large one behind it.
        Assert.Equal("Far", Physics.PickAtScreenPoint(new Vector2(Screen.Width / 2f, Screen.Height - 1))!.Name);
        // The wall's face is 4.75 m away, beyond the limit of 3.
        Assert.Null(Physics.PickAtScreenPoint(new Vector2(Screen.Width / 2f, Screen.Height / 2f), Physics.DefaultRaycastLayers, 3f));
    }

    [Fact]
    public void Layer_names_and_masks()
    {
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(8, LayerMask.NameToLayer("Player"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        // An unknown name adds no bit to the mask, although NameToLayer gives -1 for it. The
        // result is 256 + 4 = 260.
        Assert.Equal((1 << 8) | (1 << 2), LayerMask.GetMask("Player", "Ignore Raycast", "Nope"));
        Assert.Equal("Skins", LayerMask.LayerToName(9));
        // Layer 2 already bears the name Ignore Raycast, and giving it a different one is refused.
        Assert.Throws<InvalidOperationException>(() => Layers.Define(2, "Other"));
    }

    /// <summary>
    /// The copy is made while the source is live and must have its own entry in the physics world.
    /// After the source is destroyed the ray has to reach the copy at 10 - 0.5 = 9.5; a leftover
    /// source would answer at 4.5.
    /// </summary>
    [Fact]
    public void Copies_of_live_objects_are_colliders_of_their_own()
    {
        var wall = Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        wall.AddComponent<Rigidbody>().IsKinematic = true;
        var copy = EngineObject.Instantiate(wall, new Vector3(0, 0, 10), Quaternion.Identity);
        EngineObject.Destroy(wall);
        Host.Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Same(copy, h.GameObject);
        Assert.Equal(9.5f, h.Distance, 3);
    }
}
