/*
 * Checks navigation from the outside: a test lays a floor and boxes, then either queries the
 * static NavMesh or gives an agent a destination and steps the world. The grid is baked from the
 * boxes on the first query or step that needs it, so boxes may be added freely before that, while
 * static geometry added later needs an explicit NavMesh.Bake. Obstacles are kept apart from the
 * bake: switching, moving or destroying one takes a step, not a bake, before paths see it. Agent
 * and RoomWithPlank build the shared set-ups, and the room's plank is the switch that turns a
 * complete path into a partial one.
 */
using Engine;

namespace Engine.Tests;

public class NavigationTests : PhysicsTest
{
    /// <summary>
    /// The position is set before the component is added, so the agent starts out at its test
    /// position and not at the origin. No path exists until the caller sets a destination.
    /// </summary>
    private static NavMeshAgent Agent(Vector3 at, float speed = 3.5f)
    {
        var go = new GameObject("Hunter");
        go.Transform.Position = at;
        var a = go.AddComponent<NavMeshAgent>();
        a.Speed = speed;
        return a;
    }

    /// <summary>A 6 x 6 m room around (10, 0, 0) with a 1.2 m doorway in its south wall at z = -3, closed by a plank.</summary>
    private static GameObject RoomWithPlank()
    {
        // North and the south pieces are centred on z = 3 and -3, and East and West on x = 13 and
        // 7. The extra 0.3 m on North, one wall thickness, lets it cover the corners, so no gap
        // opens there.
        Box("North", new Vector3(10, 1.25f, 3), new Vector3(6.3f, 2.5f, 0.3f));
        Box("East", new Vector3(13, 1.25f, 0), new Vector3(0.3f, 2.5f, 6));
        Box("West", new Vector3(7, 1.25f, 0), new Vector3(0.3f, 2.5f, 6));
        // SouthA spans x 6.85 to 9.55 and SouthB 10.45 to 13.15. The plank spans 9.3 to 10.7, so
        // it overlaps both pieces and leaves no slit beside it.
        Box("SouthA", new Vector3(8.2f, 1.25f, -3), new Vector3(2.7f, 2.5f, 0.3f));
        Box("SouthB", new Vector3(11.8f, 1.25f, -3), new Vector3(2.7f, 2.5f, 0.3f));
        var plank = Box("Plank", new Vector3(10, 1f, -3), new Vector3(1.4f, 2f, 0.1f));
        // The obstacle is what makes the plank removable: its box stays out of the baked grid and
        // blocks cells separately. As a plain box it would be baked in, and taking it away would
        // open nothing until the next bake.
        var obstacle = plank.AddComponent<NavMeshObstacle>();
        obstacle.Size = new Vector3(1.4f, 2f, 0.1f);
        return plank;
    }

    [Fact]
    public void Agent_walks_around_a_wall_to_a_point_without_touching_it()
    {
        // The wall reaches from x = -5 to 5 on a floor from -10 to 10, so there is a way round at
        // both ends.
        Floor(20);
        Box("Wall", new Vector3(0, 1.25f, 0), new Vector3(10, 2.5f, 0.3f));
        var agent = Agent(new Vector3(0, 0, -4));
        agent.SetDestination(new Vector3(0, 0, 4));
        // SetDestination just records the request; the path is planned in the next step, which is
        // why PathPending holds before Host.Step and is cleared after it.
        Assert.True(agent.PathPending);
        Host.Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        // A straight path has two corners, so at least three proves a bend round the wall. The
        // upper bound catches a path left as a string of cells.
        Assert.InRange(agent.Path.CornerCount, 3, 6);

        // WorldShape.Box takes half extents where Box takes full sizes: 5, 1.25 and 0.15 describe
        // the same 10 x 2.5 x 0.3 wall.
        var wall = WorldShape.Box(new Vector3(0, 1.25f, 0), Quaternion.Identity, new Vector3(5, 1.25f, 0.15f));
        bool arrived = Host.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            // Tested inside the polled condition, so positions all along the walk are checked and
            // not just the end. The capsule spans y 0.01 to 1.79, clear of the floor.
            Assert.False(Geo.Overlap(WorldShape.Capsule(p + new Vector3(0, 0.3f, 0), p + new Vector3(0, 1.5f, 0), 0.29f), wall), $"inside the wall at {p}");
            return Vector3.Distance(p, new Vector3(0, 0, 4)) < 0.05f;
        }, 20f);
        Assert.True(arrived, $"ended at {agent.Transform.Position}");
        Assert.Equal(0f, agent.Transform.Position.Y, 3);
        Assert.True(agent.RemainingDistance < 0.05f);
        // Arrival counts from 5 cm away, when the agent may still be moving; the extra frames let
        // it settle before its velocity must be zero.
        Host.RunFrames(5);
        Assert.True(agent.Velocity.LengthSquared() < 1e-6f);
    }

    [Fact]
    public void Agent_speeds_up_turns_to_face_its_way_and_keeps_its_speed()
    {
        Floor(40);
        var agent = Agent(new Vector3(-15, 0, 0), speed: 2f);
        agent.SetDestination(new Vector3(15, 0, 0));
        Host.RunFrames(3);
        // At 8 m/s², three frames of 1/60 s give about 0.4 m/s. The range rules out both a
        // standing agent and one that jumps straight to its full 2 m/s.
        Assert.InRange(agent.Velocity.Length(), 0.1f, 1f); // 8 m/s² from rest
        Host.RunFrames(60);
        Assert.Equal(2f, agent.Velocity.Length(), 2);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.99f, $"faces +x: {agent.Transform.Forward}");
    }

    [Fact]
    public void Stop_is_not_sticky_and_the_teleport_pattern_walks_again()
    {
        Floor(40);
        var agent = Agent(new Vector3(0, 0, 0));
        agent.SetDestination(new Vector3(10, 0, 0));
        Host.RunFrames(30);
        // Stopping must hold the agent where it is and zero its velocity while the old destination
        // is still set, with no slide from the speed it had.
        agent.IsStopped = true;
        var held = agent.Transform.Position;
        Host.RunFrames(30);
        Near(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        agent.SetDestination(new Vector3(0, 0, 10));
        // Setting a destination clears IsStopped by itself; callers do not have to reset it.
        Assert.False(agent.IsStopped);
        Host.RunFrames(30);
        Assert.True(agent.Transform.Position.Z > held.Z + 1f);

        // stop, clear, warp, new destination: as a teleport does
        agent.IsStopped = true;
        agent.ResetPath();
        Assert.True(agent.Warp(new Vector3(-10, 0.5f, -10)));
        // Warp puts the agent on the grid and not at the raw point: the height of 0.5 comes down
        // to the floor at 0.
        Near(new Vector3(-10, 0, -10), agent.Transform.Position);
        Assert.False(agent.HasPath);
        agent.SetDestination(new Vector3(-10, 0, -5));
        Assert.True(Host.RunUntil(() => Vector3.Distance(agent.Transform.Position, new Vector3(-10, 0, -5)) < 0.05f, 10f));
        // The floor ends at 20 on x and z, so there is no walkable point near (100, 100) and Warp
        // reports failure.
        Assert.False(agent.Warp(new Vector3(100, 0, 100)));
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("disable")]
    [InlineData("deactivate")]
    public void Path_is_partial_while_a_plank_blocks_the_door_and_complete_once_it_is_gone(string how)
    {
        Floor(40);
        var plank = RoomWithPlank();
        var path = new NavMeshPath();
        var outside = new Vector3(10, 0, -8);
        var inside = new Vector3(10, 0, 0);
        // CalculatePath returns true for a partial path too; the boolean tells that some path was
        // found, and Status whether it reaches the target.
        Assert.True(NavMesh.CalculatePath(outside, inside, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        // The doorway is 3 m from the room's centre, so a path that ends outside it must end more
        // than 2 m short.
        Assert.True(Vector3.Distance(path.GetCorner(path.CornerCount - 1), inside) > 2f);
        int baked = NavMesh.WalkableCellCount;

        // Three ways for an obstacle to stop counting: its object is destroyed, its component
        // disabled, or its object deactivated. They must all free the same cells.
        switch (how)
        {
            case "destroy": EngineObject.Destroy(plank); break;
            case "disable": plank.GetComponent<NavMeshObstacle>()!.Enabled = false; break;
            default: plank.SetActive(false); break;
        }
        // The change is picked up in a step, so the query has to come after it.
        Host.Step();
        Assert.True(NavMesh.CalculatePath(outside, inside, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Near(inside, path.GetCorner(path.CornerCount - 1));
        // The baked count stays the same because blocked cells are counted apart from walkable
        // ones; the count of blocked cells is what falls to zero.
        Assert.Equal(baked, NavMesh.WalkableCellCount); // no bake in between
        Assert.Equal(0, NavMesh.BlockedCellCount);
    }

    [Fact]
    public void Agent_heading_for_an_unreachable_point_stops_at_the_nearest_reachable_one_then_goes_through_once_opened()
    {
        Floor(40);
        var plank = RoomWithPlank();
        var agent = Agent(new Vector3(10, 0, -8));
        agent.SetDestination(new Vector3(10, 0, 0));
        // The walk to the door is about 4.5 m, under two seconds at 3.5 m/s, so 240 frames leave
        // ample time to arrive and stand still.
        Host.RunFrames(240);
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);
        var p = agent.Transform.Position;
        // The plank's outer face is at z = -3.05. Blocked cells reach further out than that by the
        // agent's clearance, so it stops somewhat before the face.
        Assert.InRange(p.Z, -4f, -3.3f); // at the plank, outside
        // The remaining distance is measured to the end of the partial path, not to the requested
        // point, which is still more than 3 m away.
        Assert.True(agent.RemainingDistance < 0.05f);

        var path = new NavMeshPath();
        Assert.True(agent.CalculatePath(new Vector3(10, 0, 0), path));
        Assert.NotEqual(NavMeshPathStatus.PathComplete, path.Status);

        EngineObject.Destroy(plank);
        Host.Step();
        Assert.True(agent.CalculatePath(new Vector3(10, 0, 0), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // the grid changed under its path: it plans again by itself and walks in
        Assert.True(Host.RunUntil(() => Vector3.Distance(agent.Transform.Position, new Vector3(10, 0, 0)) < 0.05f, 10f));
    }

    [Fact]
    public void Start_off_the_grid_gives_an_invalid_path_and_an_agent_off_the_grid_is_not_on_it()
    {
        Floor(10);
        var path = new NavMeshPath();
        // The start is 10 m above the floor, too far to be placed on the grid. That gives false,
        // PathInvalid and no corners, unlike an unreachable target, which gives true and a partial
        // path.
        Assert.False(NavMesh.CalculatePath(new Vector3(0, 10, 0), Vector3.Zero, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.Equal(0, path.CornerCount);

        var floating = Agent(new Vector3(0, 5, 0));
        var grounded = Agent(new Vector3(2, 0.3f, 2));
        Host.Step();
        Assert.False(floating.IsOnNavMesh);
        Assert.True(grounded.IsOnNavMesh);
        // A start slightly above the floor is accepted and drawn down onto it: 0.3 becomes 0
        // within one step.
        Near(new Vector3(2, 0, 2), grounded.Transform.Position);
        Assert.False(floating.CalculatePath(Vector3.Zero, path));
    }

    /// <summary>
    /// The limit of 1 m is a true 3D distance, height included. From (5.6, 0.5, 5.6) to the floor's
    /// corner it is √(0.36 + 0.36 + 0.25) ≈ 0.98, which is found; with height 0.8 it is √1.36 ≈
    /// 1.17, which is not.
    /// </summary>
    public static TheoryData<Vector3, bool, Vector3> Samples => new()
    {
        // query point, found, nearest walkable point (floor top y = 0 over x, z in -5..5; a pillar on (2, 2))
        { new Vector3(0, 0.5f, 0), true, new Vector3(0, 0, 0) },
        { new Vector3(0, 0.95f, 0), true, new Vector3(0, 0, 0) },
        { new Vector3(0, 1.2f, 0), false, default },
        { new Vector3(5.8f, 0, 1), true, new Vector3(5, 0, 1) },
        { new Vector3(6.2f, 0, 1), false, default },
        { new Vector3(5.6f, 0.5f, 5.6f), true, new Vector3(5, 0, 5) },
        { new Vector3(5.6f, 0.8f, 5.6f), false, default },
        { new Vector3(2.3f, 0, 2), true, new Vector3(2.5f, 0, 2) },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Sampling_finds_the_nearest_walkable_point_within_one_metre(Vector3 query, bool found, Vector3 expected)
    {
        // No bake is asked for: the query below is the first one, so it bakes the floor and pillar
        // together.
        Floor(10);
        Box("Pillar", new Vector3(2, 1, 2), new Vector3(0.5f, 2, 0.5f));
        Assert.Equal(found, NavMesh.SamplePosition(query, out var hit, 1f, NavMesh.AllAreas));
        Assert.Equal(found, hit.Hit);
        if (!found) return;
        // within a cell of the expected point (the pillar's edge is eroded by the agent radius to whole cells)
        Assert.True(Vector3.Distance(expected, hit.Position) <= 0.26f, $"got {hit.Position}");
        // The distance must be measured from the query to the point returned, not to the expected
        // one, since the two may differ by about a 0.25 m cell.
        Assert.Equal(Vector3.Distance(query, hit.Position), hit.Distance, 3);
        Assert.True(hit.Distance <= 1f);
    }

    [Fact]
    public void Storeys_are_separate_floors_joined_by_stairs()
    {
        Floor(30);
        // an upper floor 3 m up over x in 5..15, reached by steps of 0.25 m along +x from x = -3.75 and a landing
        Box("Upper", new Vector3(10, 2.9f, 0), new Vector3(10, 0.2f, 6));
        // Step i has its top at (i + 1) * 0.25, so the twelfth reaches 3 m, level with the landing
        // and the upper floor. The steps end at x = 5.25, overlapping the landing that starts at
        // 5, and the landing meets the upper floor at z = 3.
        for (int i = 0; i < 12; i++)
            Box("Step" + i, new Vector3(-3.75f + i * 0.75f + 0.375f, (i + 1) * 0.125f, 5), new Vector3(0.75f, (i + 1) * 0.25f, 2));
        Box("Landing", new Vector3(7, 1.5f, 4.5f), new Vector3(4, 3f, 3));
        var path = new NavMeshPath();
        Assert.True(NavMesh.SamplePosition(new Vector3(10, 3.1f, 0), out var up, 0.5f));
        Assert.Equal(3f, up.Position.Y, 2);
        // Same x and z as the query above but near the ground: one column must hold two walkable
        // heights, and the search radius picks between them.
        Assert.True(NavMesh.SamplePosition(new Vector3(10, 0.1f, 0), out var down, 0.5f));
        Assert.Equal(0f, down.Position.Y, 2);
        Assert.True(NavMesh.CalculatePath(new Vector3(10, 0, -8), new Vector3(10, 3, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // The start and the target both have x = 10, so a corner at negative x can come only from
        // the detour to the low end of the stairs.
        Assert.True(path.Corners.Any(c => c.X < 0), "goes by the stairs");
    }

    [Fact]
    public void Each_scene_gets_its_own_bake_on_first_use()
    {
        // The two floors are 100 m apart, so a grid left over from the first scene would fail both
        // queries made after the second is loaded.
        SceneManager.Register("NavTestA", _ => Box("FloorA", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10)));
        SceneManager.Register("NavTestB", _ => Box("FloorB", new Vector3(100, -0.5f, 0), new Vector3(10, 1, 10)));
        Host.LoadScene("NavTestA");
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out _, 0.5f));
        Assert.False(NavMesh.SamplePosition(new Vector3(100, 0, 0), out _, 0.5f));
        Host.LoadScene("NavTestB");
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 0.5f));
        Assert.True(NavMesh.SamplePosition(new Vector3(100, 0, 0), out _, 0.5f));
    }

    [Fact]
    public void Moving_obstacle_carves_where_it_is_now()
    {
        Floor(40);
        var plank = RoomWithPlank();
        var path = new NavMeshPath();
        var outside = new Vector3(10, 0, -8);
        var inside = new Vector3(10, 0, 0);
        // The first query must both bake the grid and apply the obstacle, as no step has run yet.
        NavMesh.CalculatePath(outside, inside, path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        plank.Transform.Position = new Vector3(-10, 1, -10);
        Host.Step();
        NavMesh.CalculatePath(outside, inside, path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // The plank is just 0.1 m thick, yet nothing is found within 0.2 m of its centre, because
        // the agent's clearance is blocked as well.
        Assert.False(NavMesh.SamplePosition(new Vector3(-10, 0, -10), out _, 0.2f), "carved at its new place");
        // Moving back must block the door again and not merely free the cells it left.
        plank.Transform.Position = new Vector3(10, 1, -3);
        Host.Step();
        NavMesh.CalculatePath(outside, inside, path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
    }

    [Fact]
    public void Hinged_door_left_out_of_the_bake_stays_passable()
    {
        Floor(40);
        // The plank no longer blocks, and even with its obstacle disabled it stays out of the bake
        // below, so the door is what decides the result.
        RoomWithPlank().GetComponent<NavMeshObstacle>()!.Enabled = false;
        var door = Box("Door", new Vector3(10, 1, -3), new Vector3(1.2f, 2f, 0.05f));
        door.AddComponent<NavMeshModifier>();
        NavMesh.Bake();
        var path = new NavMeshPath();
        NavMesh.CalculatePath(new Vector3(10, 0, -8), new Vector3(10, 0, 0), path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // DestroyImmediate is needed because the bake follows with no step between. Without the
        // modifier the door is baked as an ordinary wall and closes the room.
        EngineObject.DestroyImmediate(door.GetComponent<NavMeshModifier>());
        NavMesh.Bake();
        NavMesh.CalculatePath(new Vector3(10, 0, -8), new Vector3(10, 0, 0), path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
    }

    [Fact]
    public void Far_off_or_walled_off_targets_give_partial_paths_to_the_nearest_reachable_point()
    {
        Floor(20); // walkable x, z in -10..10
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(Vector3.Zero, new Vector3(1000, 0, 0), path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        Assert.InRange(path.GetCorner(path.CornerCount - 1).X, 9.5f, 10f);

        // a closed 2 m box of walls in a corner: inside is walkable but cut off
        Box("N", new Vector3(7, 1, 9), new Vector3(4, 2, 0.3f));
        Box("S", new Vector3(7, 1, 5), new Vector3(4, 2, 0.3f));
        Box("E", new Vector3(9, 1, 7), new Vector3(0.3f, 2, 4));
        Box("W", new Vector3(5, 1, 7), new Vector3(0.3f, 2, 4));
        // The queries above have already baked the bare floor, so the walls would go unseen
        // without this call.
        NavMesh.Bake();
        Assert.True(NavMesh.SamplePosition(new Vector3(7, 0, 7), out _, 0.1f));
        Assert.True(NavMesh.CalculatePath(Vector3.Zero, new Vector3(7, 0, 7), path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        var end = path.GetCorner(path.CornerCount - 1);
        // The wall centres are 2 m from the target. Adding half a wall's thickness, the agent's
        // clearance and cell rounding still keeps the nearest outside point within 2.7 m.
        Assert.True(Vector3.Distance(end, new Vector3(7, 0, 7)) < 2.7f, $"ends by the walls: {end}");
        Assert.False(end.X > 5 && end.X < 9 && end.Z > 5 && end.Z < 9, $"outside: {end}");
    }

    [Fact]
    public void Movers_and_what_they_carry_are_left_out_of_the_bake()
    {
        Floor(20);
        var player = new GameObject("Player");
        player.AddComponent<CharacterController>();
        // The zone has no mover component of its own; it is left out because its parent has a
        // CharacterController. It covers y 0 to 2 above the origin and would block the floor there
        // if baked.
        var zone = Box("HitZone", Vector3.Zero, new Vector3(1, 2, 1));
        zone.Transform.SetParent(player.Transform, false);
        zone.Transform.LocalPosition = new Vector3(0, 1, 0);
        var crate = Box("Crate", new Vector3(5, 0.5f, 0), Vector3.One);
        crate.AddComponent<Rigidbody>();
        var bot = Box("Bot", new Vector3(-5, 1, 0), new Vector3(0.5f, 2, 0.5f));
        bot.AddComponent<NavMeshAgent>();
        // The control case: a plain box in the same bake must still block the floor beneath it and
        // offer its top as a floor.
        Box("Table", new Vector3(0, 0.5f, 5), new Vector3(1, 1, 1));
        NavMesh.Bake();
        foreach (var at in new[] { Vector3.Zero, new Vector3(5, 0, 0), new Vector3(-5, 0, 0) })
        {
            Assert.True(NavMesh.SamplePosition(at, out var hit, 0.1f), $"walkable at {at}");
            Assert.Equal(0f, hit.Position.Y, 3);
        }
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 1, 5), out var top, 0.1f), "the table top is a floor");
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 5), out _, 0.1f), "but not the floor under it");
    }

    [Fact]
    public void A_new_destination_in_the_same_cell_moves_the_path_end_and_plans_again_only_for_another_cell_or_a_changed_grid()
    {
        Floor();
        var plank = RoomWithPlank();
        var agent = Agent(new Vector3(0, 0, -8));
        var sys = World.Current.GetSystem<NavigationSystem>();
        // With 0.25 m cells, x = -5.1 lies between -5.25 and -5 and z = 6.1 between 6 and 6.25.
        // The nudge to (-5.05, 6.05) stays inside, while adding 0.3 to x is more than a cell and
        // must leave it.
        var goal = new Vector3(-5.1f, 0, 6.1f); // inside a 0.25 m cell, clear of its edges
        agent.SetDestination(goal);
        World.Current.Step(1f / 60f);
        int planned = sys.PathsPlanned;
        var nudged = goal + new Vector3(0.05f, 0, -0.05f);
        agent.SetDestination(nudged);
        World.Current.Step(1f / 60f);
        Assert.Equal(planned, sys.PathsPlanned);
        // The plan is reused but its last corner must follow the new point, or the agent would
        // stop 7 cm off.
        Near(nudged, agent.Path.GetCorner(agent.Path.CornerCount - 1));
        agent.SetDestination(goal + new Vector3(0.3f, 0, 0));
        World.Current.Step(1f / 60f);
        Assert.Equal(planned + 1, sys.PathsPlanned);
        EngineObject.Destroy(plank); // the grid changes: the walk is planned again
        World.Current.Step(1f / 60f);
        World.Current.Step(1f / 60f);
        // Two steps, yet one more plan: a changed grid causes a single new search and not one per
        // step. The plank is far from this walk, so the change counts wherever it happens.
        Assert.Equal(planned + 2, sys.PathsPlanned);
    }
}
