/*
 * Drives non-player characters through a simulated world and checks where they go and which state
 * they end in: fleeing civilians, a path walker placed by server time, wanderers, talkers, an item
 * collector, a killed walker and a mover. A test that spawns something first calls Room, then
 * places its characters, then lets time pass with Host.Step or Host.RunFor before reading their
 * fields. States are plain numbers, so a test often writes one directly to start in the middle of
 * a behaviour. The server time, clock override and dialog flag are static, so they reach beyond
 * the object under test.
 */
using Engine;
using Game;

namespace Game.Tests.Characters;

public class CivilianTests : WeaponTest
{
    private static GameObject Marker<T>(Vector3 at) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.Transform.Position = at;
        go.AddComponent<T>();
        return go;
    }

    /// <summary>
    /// Lets 0.6 s pass before returning, so the civilian has already been updating when a test sets
    /// its fields or adds an enemy.
    /// </summary>
    private BotAwayFromEnemyV2 Civilian(Vector3 at, string tag = "Untagged")
    {
        var c = BotBuilder.Civilian(at, tag);
        Host.RunFor(0.6f);
        return c;
    }

    private SolderBot Enemy(Vector3 at)
    {
        var e = BotBuilder.Soldier("BotEnemy", at);
        e._StayTimePoint = 1000f;
        e._shootDistance = 0f;   // it stands where it is put and never fires
        Host.Step();
        // Written after the step, so it replaces whatever the first step left in the running
        // countdown.
        e._StayTimePointT = 1000f;
        return e;
    }

    [Fact]
    public void A_civilian_runs_to_the_run_point_most_opposite_its_enemy()
    {
        Room();
        var west = Marker<ClassPoints0>(new Vector3(-15f, 0f, 5f));
        Marker<ClassPoints0>(new Vector3(0f, 0f, 18f));
        var civ = Civilian(new Vector3(0f, 0f, 5f));
        var enemy = Enemy(new Vector3(10f, 0f, 5f));
        // Seen from the civilian the enemy lies along +X, so straight away is (-1, 0, 0). The west
        // point matches that fully, while the other lies at a right angle to it.
        civ.runPointsList = new() { new Vector3(-15f, 0f, 5f), new Vector3(0f, 0f, 18f) };
        civ.ChooseRunPoint(enemy);
        Assert.Equal(west.Transform.Position, civ._PointGo);
        // State 2 is also where a civilian with no enemy stands, so the goal above is what proves
        // the choice.
        Assert.Equal(2, civ._State);
    }

    [Fact]
    public void Without_a_far_enough_reachable_run_point_it_heads_back_to_its_last_goal()
    {
        Room();
        var civ = Civilian(new Vector3(0f, 0f, 5f));
        var enemy = Enemy(new Vector3(10f, 0f, 5f));
        civ._PointGo = new Vector3(1f, 0f, 1f);
        // The first point is on the enemy's side, only about 7.3 m from it; the second, at z =
        // 300, is the unreachable one. With both refused, the goal set just before must survive.
        civ.runPointsList = new() { new Vector3(12f, 0f, 12f), new Vector3(0f, 0f, 300f) };
        civ.ChooseRunPoint(enemy);
        Assert.Equal(new Vector3(1f, 0f, 1f), civ._PointGo);
    }

    [Fact]
    public void A_scene_without_enemies_leaves_its_civilians_standing()
    {
        Room();
        Marker<ClassPoints0>(new Vector3(-15f, 0f, 5f));
        var civ = Civilian(new Vector3(0f, 0f, 5f));
        Host.RunFor(3f);
        Assert.Equal(2, civ._State);
        Assert.InRange(Vector3.Distance(civ.Transform.Position, new Vector3(0f, 0f, 5f)), 0f, 0.05f);
    }

    [Fact]
    public void The_civilian_flees_and_hides_at_the_nearest_safe_point()
    {
        Room();
        Marker<ClassPoints0>(new Vector3(-15f, 0f, 5f));
        Marker<ClassPoints1>(new Vector3(-16f, 0f, 12f));
        var civ = Civilian(new Vector3(0f, 0f, 5f));
        Enemy(new Vector3(9f, 0f, 5f));
        // No lists are filled here, so the civilian has to find both markers itself. The hiding
        // place is about 17.5 m from its start, and arrival counts within 1.3 m, not on the exact
        // spot.
        Host.RunFor(20f);
        Assert.Equal(5, civ._State);
        Assert.InRange(Vector3.Distance(civ.Transform.Position, new Vector3(-16f, 0f, 12f)), 0f, 1.3f);
    }

    /// <summary>
    /// State 5 is hiding and 0 is choosing again. On the same floor 9 m leaves it hidden and 7.9 m
    /// drives it out; the same 7.9 m with the enemy 3 m higher does not.
    /// </summary>
    [Theory]
    [InlineData(9f, 0f, 5)]
    [InlineData(7.9f, 0f, 0)]
    [InlineData(7.9f, 3f, 5)]
    public void A_hiding_civilian_runs_only_from_an_enemy_near_it_on_its_floor(float distance, float above, int state)
    {
        // The shelf's top is at 2.9 + 0.1 = 3 m, which is the height the raised enemy is put at.
        Room(() => Solid("Shelf", new Vector3(-10f, 2.9f, -10f), new Vector3(3f, 0.2f, 3f)));
        var civ = Civilian(new Vector3(-10f, 0f, -10f - distance));
        var enemy = Enemy(new Vector3(-30f, 0f, -30f));
        civ.currentEnemy = enemy;
        civ._State = 5;
        enemy.Transform.Position = new Vector3(-10f, above, -10f);
        // Switched off so that the enemy's own update cannot move it from the measured distance
        // during the step.
        enemy.Enabled = false;
        Host.Step();
        Assert.Equal(state, civ._State);
    }

    [Fact]
    public void A_safe_point_taken_by_a_friend_sends_it_choosing_again()
    {
        Room();
        // civilians of the player's side count themselves: a second one within 3 m is one too many
        var civ = Civilian(new Vector3(0f, 0f, 5f), "Bot");
        var enemy = Enemy(new Vector3(30f, 0f, 30f));
        civ.currentEnemy = enemy;
        BotBuilder.Civilian(new Vector3(1.5f, 0f, 5f), "Bot");
        Host.Step();
        // The safe point is the civilian's own position, so it counts itself at 0 m and its friend
        // at 1.5 m. That makes two within 3 m, and state 4, heading for the point, falls back to
        // 0.
        civ.nearestSavePoint = new Vector3(0f, 0f, 5f);
        civ._State = 4;
        Host.Step();
        Assert.Equal(0, civ._State);
    }

    [Fact]
    public void A_hit_takes_whole_lives_and_speeds_the_civilian_up_for_twenty_seconds()
    {
        Room();
        var civ = Civilian(new Vector3(0f, 0f, 5f));
        Enemy(new Vector3(30f, 0f, 30f));
        civ._valueLifes = 60;
        civ.Damage(10.7f, "");
        // The fraction of the damage is dropped before subtracting: 10.7 takes 10, leaving 50.
        // Rounding the damage, or cutting the result 49.3, would give 49.
        Assert.Equal(50, civ._valueLifes);
        Host.RunFor(15f);
        Assert.Equal(civ._ValueSpeed + 3f, civ._NavMeshAgent!.Speed);
        // A second hit at 15 s restarts the twenty seconds without adding another 3 to the speed.
        // At 30 s the first boost alone would be over, yet the speed still holds; 21 s after the
        // second hit it is back to normal.
        civ.Damage(1f, "");
        Host.RunFor(15f);
        Assert.Equal(civ._ValueSpeed + 3f, civ._NavMeshAgent.Speed);
        Host.RunFor(6f);
        Assert.Equal(civ._ValueSpeed, civ._NavMeshAgent.Speed);
    }

    [Fact]
    public void A_civilian_dies_even_before_it_has_seen_an_enemy()
    {
        Room();
        var civ = Civilian(new Vector3(0f, 0f, 5f));
        // No enemy has been spawned, so dying must not depend on having one.
        civ.Damage(100f, "");
        Host.Step();
        Assert.Equal((6, "death", "death"), (civ._State, civ._StateBot, civ.AnimT2));
        Assert.False(civ._NavMeshAgent!.Enabled);
        Assert.False(civ._BoxColliders[0].Enabled);
    }

    [Fact]
    public void With_no_safe_point_on_the_mesh_it_does_not_walk_to_the_worlds_origin()
    {
        Room();
        var civ = Civilian(new Vector3(5f, 0f, 5f));
        var enemy = Enemy(new Vector3(30f, 0f, 30f));
        civ.currentEnemy = enemy;
        // This point hangs 50 m above the floor, so no mesh is near it. A failed lookup taken as a
        // result could yield the zero vector, which is why the civilian and its goal start away
        // from the origin.
        civ.savePointsList = new() { new Vector3(0f, 50f, 0f) };
        civ._PointGo = civ.Transform.Position;
        civ._State = 2;
        Host.Step();
        Host.Step();
        Assert.NotEqual(4, civ._State);
        Assert.NotEqual(Vector3.Zero, civ._PointGo);
    }
}

public class WebNPCPathTests : WeaponTest
{
    /// <summary>
    /// Segments last 10, 20 and 30 s. A loop time of 25 is 15 s into the second, and 15 / 20 =
    /// 0.75. A time exactly on a boundary belongs to the later segment, so 10.0 gives segment 1 at
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(25.0, 1, 0.75f)]
    [InlineData(0.0, 0, 0f)]
    [InlineData(9.99, 0, 0.999f)]
    [InlineData(10.0, 1, 0f)]
    [InlineData(59.9, 2, 0.99667f)]
    public void The_loop_time_picks_the_segment_and_the_way_along_it(double loop, int segment, float t)
    {
        var (seg, along) = WebNPCPath.Locate(new[] { 10f, 20f, 30f }, loop);
        Assert.Equal(segment, seg);
        Assert.Equal(t, along, 3);
    }

    /// <summary>
    /// Only the time of day counts: 00:02:05 is 125 s, and 125 % 50 = 25. With a 7 s loop the last
    /// second of the day gives 5, and midnight then cuts that loop short and starts again at 0.
    /// </summary>
    [Theory]
    [InlineData("2026-12-27T00:00:25Z", 60.0, 25.0)]
    [InlineData("2026-12-27T23:59:59Z", 60.0, 59.0)]
    [InlineData("2026-12-28T00:00:00Z", 60.0, 0.0)]     // midnight: back to the start
    [InlineData("2026-12-27T00:02:05Z", 50.0, 25.0)]
    [InlineData("2026-12-27T23:59:59Z", 7.0, 86399 % 7)] // a day not a whole multiple of the loop
    public void The_loop_time_is_the_servers_time_of_day_modulo_the_loop(string time, double total, double loop)
    {
        // AdjustToUniversal keeps the parsed time in UTC; by default it would be converted to the
        // machine's zone and the expected seconds would shift.
        var server = DateTime.Parse(time, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal);
        Assert.Equal(loop, WebNPCPath.LoopTime(server, total), 6);
    }

    /// <summary>
    /// Both clocks and the path points are set before the first step, so the component finds them
    /// when it starts. The local clock stays frozen at the given moment until a test replaces the
    /// override.
    /// </summary>
    private WebNPCPath Npc(DateTime server, DateTime local)
    {
        Time.UtcOverride = () => local;
        WebManager.serverTime = server;
        var points = new[] { new Vector3(0f, 0f, 0f), new Vector3(20f, 0f, 0f), new Vector3(20f, 0f, 40f) }
            .Select(p => { var g = new GameObject("P"); g.Transform.Position = p; return g; }).ToList();
        var go = new GameObject("Npc");
        var npc = go.AddComponent<WebNPCPath>();
        npc.pathPoints = points;
        Host.Step();
        return npc;
    }

    public override void Dispose()
    {
        // The override is static, so left in place it would freeze the clock for later tests.
        Time.UtcOverride = null;
        base.Dispose();
    }

    [Fact]
    public void Clients_that_agree_on_the_server_time_place_the_npc_at_the_same_point()
    {
        Room();
        // loop of 20 m + 40 m + 44.72 m at 2 m/s; 25 s into the day is 10 m along the second segment
        var server = new DateTime(2026, 12, 27, 0, 0, 25, DateTimeKind.Utc);
        var a = Npc(server, new DateTime(2026, 12, 27, 9, 0, 0, DateTimeKind.Utc));
        Host.Step();
        var atA = a.Transform.Position;
        // The first 20 m take 10 s at 2 m/s. By 25 s the NPC has covered 50 m, so it is 30 m up
        // the second segment, at (20, 0, 30).
        Assert.Equal(10f, a.segmentTimes[0], 3);
        Assert.InRange(Vector3.Distance(atA, new Vector3(20f, 0f, 30f)), 0f, 0.05f);
        EngineObject.Destroy(a.GameObject);
        // another client learnt the server time 3 s earlier by its own clock
        var now = new DateTime(2026, 12, 27, 9, 0, 0, DateTimeKind.Utc);
        // This client learns 00:00:22 at local 08:59:57. Moving its clock on 3 s must bring it to
        // the same 25 s as the first client.
        var b = Npc(server.AddSeconds(-3), now.AddSeconds(-3));
        Time.UtcOverride = () => now;
        Host.Step();
        Assert.InRange(Vector3.Distance(atA, b.Transform.Position), 0f, 0.05f);
        Assert.Equal("walk", b.AnimT2);
    }

    [Fact]
    public void Until_the_server_time_is_known_the_npc_stands_idle()
    {
        Room();
        // DateTime.MinValue stands for a server time not yet received.
        var npc = Npc(DateTime.MinValue, DateTime.UtcNow);
        Host.RunFor(0.5f);
        Assert.Equal(("idle", false), (npc.AnimT2, npc.timeSynced));
        WebManager.serverTime = new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);
        Host.Step();
        Assert.True(npc.timeSynced);
        Assert.Equal("walk", npc.AnimT2);
    }
}

public class WanderAndTalkTests : WeaponTest
{
    [Fact]
    public void A_wanderers_goal_lies_four_to_nine_metres_off_on_both_axes()
    {
        Room();
        var w = BotBuilder.Wanderer(new Vector3(0f, 0f, 5f), 30f);
        Host.Step();
        var right = w.Transform.Right;
        var forward = w.Transform.Forward;
        // Goals are random, hence many draws. The offsets are measured along the wanderer's own
        // axes with the sign dropped, so a goal may also lie behind it or to its left.
        for (int i = 0; i < 300; i++)
        {
            var d = w.NextGoal() - w.Transform.Position;
            float f = MathF.Abs(Vector3.Dot(d, forward)), r = MathF.Abs(Vector3.Dot(d, right));
            Assert.InRange(f, 3.999f, 9.001f);
            Assert.InRange(r, 3.999f, 9.001f);
        }
    }

    [Fact]
    public void A_wanderer_walks_waits_at_its_goal_and_picks_another()
    {
        Room();
        var w = BotBuilder.Wanderer(new Vector3(0f, 0f, 0f));
        Host.Step();
        Host.Step();
        Assert.Equal(1, w._State);
        var first = w._PointGo;
        Host.RunFor(12f);
        Assert.NotEqual(first, w._PointGo);
    }

    [Fact]
    public void A_stuck_wanderer_gives_up_its_goal_after_half_a_second()
    {
        Room();
        var w = BotBuilder.Wanderer(new Vector3(0f, 0f, 0f));
        Host.Step();
        Host.Step();
        // Stopping the agent imitates being stuck: the goal stays but no ground is covered.
        w._NavMeshAgent!.IsStopped = true;
        var goal = w._PointGo;
        Host.RunFor(0.45f);
        Assert.Equal(1, w._State);
        Host.RunFor(0.2f);
        // After 0.65 s it may be caught choosing (state 0) or already walking to a new goal, so
        // either counts.
        Assert.True(w._State == 0 || w._PointGo != goal);
    }

    [Fact]
    public void A_bubble_with_a_random_interval_appears_after_40_to_69_seconds_and_never_during_a_dialog()
    {
        Room();
        var go = new GameObject("Talker");
        var talk = go.AddComponent<BotAnyDialog>();
        talk._IDtranslate = 2;
        Host.Step();
        Assert.InRange(talk._timer, 40f, 69f);
        float first = talk._timer;
        Host.RunFor(first - 0.5f);
        Assert.Empty(go.GetComponentsInChildren<Message3DV2>());
        Dialogs._isShowDialog = true;
        // This second crosses the moment the bubble was due. It is skipped, not postponed: the
        // timer has drawn a whole new interval by the time the dialog ends.
        Host.RunFor(1f);
        Assert.Empty(go.GetComponentsInChildren<Message3DV2>());
        Dialogs._isShowDialog = false;
        Assert.InRange(talk._timer, 40f, 69f);
        Host.RunFor(talk._timer + 0.1f);
        var bubble = Assert.Single(go.GetComponentsInChildren<Message3DV2>());
        Assert.Equal(Translate.Get(2), bubble._text);
        Assert.Equal(new Vector3(0f, 2f, 0f), bubble.Transform.LocalPosition);
    }

    [Fact]
    public void A_once_only_bubble_speaks_once()
    {
        Room();
        var go = new GameObject("Talker");
        var talk = go.AddComponent<BotAnyDialog>();
        talk._Interval = 1f;
        talk._snowOnce = true;
        // Outlives the 5 s run, so a repeated bubble would be counted beside the first.
        talk._TimerDestroy = 100f;
        Host.RunFor(5f);
        Assert.Single(go.GetComponentsInChildren<Message3DV2>());
    }

    [Fact]
    public void A_collector_fetches_each_named_item_to_the_final_point()
    {
        Room();
        var final = new GameObject("FinalPoint");
        final.Transform.Position = new Vector3(-8f, 0f, 8f);
        foreach (var (name, at) in new[] { ("apple", new Vector3(6f, 0.2f, 6f)), ("apple", new Vector3(8f, 0.2f, -4f)), ("stone", new Vector3(0f, 0.2f, 12f)) })
        {
            var item = new GameObject(name);
            item.Transform.Position = at;
            item.AddComponent<Objects>()._Name = name;
        }
        var go = BotBuilder.Wanderer(new Vector3(0f, 0f, 0f)).GameObject;
        // Removed at once, so that two walking behaviours do not steer the same body.
        EngineObject.DestroyImmediate(go.GetComponent<BotAnyWalk>()!);
        var collector = go.AddComponent<BotWalkPointCollectV2>();
        collector._ValueSpeed = 4f;
        collector._searchObjectsName = new() { "apple" };
        var heard = Listen("FinalPointAction");
        Host.RunFor(60f);
        Assert.Equal(2, heard.Count);
        Assert.Equal(4, collector._State);
        // Both apples are gone and the stone, whose name was not asked for, is the one left.
        Assert.Single(EngineObject.FindObjectsOfType<Objects>());
    }

    [Fact]
    public void A_killed_walker_falls_and_sinks_away_a_mover_stops_on_its_target()
    {
        Room();
        var body = BotBuilder.Wanderer(new Vector3(3f, 0f, 3f)).GameObject;
        EngineObject.DestroyImmediate(body.GetComponent<BotAnyWalk>()!);
        var walker = body.AddComponent<BotGoToLifes>();
        walker._valueLifes = 10;
        Host.Step();
        walker.Damage(20f, "");
        Host.Step();
        Assert.Equal((3, "death"), (walker._State, walker._StateBot));
        Host.RunFor(6.8f);
        // A destroyed engine object converts to false, so these checks place its removal between
        // about 6.8 and 7.3 s after death.
        Assert.True(walker);
        Host.RunFor(0.5f);
        Assert.False(walker);

        var target = new GameObject("T");
        target.Transform.Position = new Vector3(1f, 2f, 3f);
        var mover = new GameObject("M").AddComponent<MoveToTarget>();
        mover.target = target;
        Host.RunFor(0.2f);
        // About 1 m in 0.2 s is 5 m/s. The target is 3.74 m away, so the next second is more than
        // enough, and the mover must end exactly on it without overshooting.
        Assert.InRange(Vector3.Distance(mover.Transform.Position, Vector3.Zero), 0.9f, 1.1f);
        Host.RunFor(1f);
        Assert.Equal(target.Transform.Position, mover.Transform.Position);
    }
}
