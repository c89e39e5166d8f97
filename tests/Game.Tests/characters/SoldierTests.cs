/*
 * Drives soldier bots through a stepped scene and checks whom they target, when they shoot, walk,
 * rest or die, and what a kill pays. A scene test sets up the room with Arena, spawns bots, then
 * sets their fields or raises an event and reads _State and _GoTo back. In these tests _State 0
 * goes with resting, 1 with walking to _GoTo, 3 with death and 5 with shooting. Pause, money,
 * player state and the list of bots are static fields of Kivamet, shared by the bots and the test.
 */
using Engine;
using Game;

namespace Game.Tests.Characters;

public class SoldierTests : WeaponTest
{
    private void Arena(Action? furnish = null) => Room(furnish);

    /// <summary>
    /// Runs one frame before handing the bot back, so its fields can be used at once; a bot spawned
    /// earlier has lived more frames than a later one.
    /// </summary>
    private SolderBot Soldier(string tag, Vector3 at, float yaw = 0f, int coins = 300)
    {
        var bot = BotBuilder.Soldier(tag, at, yaw, coins);
        Host.Step();
        return bot;
    }

    /// <summary>
    /// Runs the target search for this bot directly instead of waiting for the manager's turn. The
    /// pick comes back through _TargetShoot, null when nobody qualifies.
    /// </summary>
    private static Bots? TargetOf(SolderBot bot)
    {
        ManagerBotsShooting.Serve(bot, Kivamet._BotsOnScene!);
        return bot._BotShootData!._TargetShoot;
    }

    /// <summary>
    /// B is turned 180 degrees to face A. Each picker judges range and field for itself: at 3 m
    /// with A turned 35 degrees, A gets null while B still picks A. At 5 m neither picks, though
    /// they face each other squarely.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, true, true)]
    [InlineData(5f, 0f, false, false)]
    [InlineData(4f, 0f, false, false)]        // the range is strict
    [InlineData(3f, 35f, false, true)]        // A turned away beyond the half-angle
    [InlineData(3f, 30f, false, true)]        // the half-angle is strict
    [InlineData(3f, 29f, true, true)]
    public void Opposing_soldiers_pick_each_other_only_strictly_in_range_and_field(float distance, float turnA, bool aPicks, bool bPicks)
    {
        Arena();
        var a = Soldier("Bot", new Vector3(-20f, 0f, 10f), turnA);
        var b = Soldier("BotEnemy", new Vector3(-20f, 0f, 10f + distance), 180f);
        Assert.Equal(aPicks ? b : null, TargetOf(a));
        Assert.Equal(bPicks ? a : null, TargetOf(b));
    }

    [Fact]
    public void An_enemy_picks_the_nearer_of_the_player_and_a_friendly_soldier()
    {
        Arena();
        var enemy = Soldier("BotEnemy", new Vector3(0f, 0f, 3f), 180f);
        // The friend first stands about 5.02 m off, beyond the 4 m that is already refused above.
        // A reach of 10 m lets it compete, so the player wins by being nearer. Moved, the friend
        // is about 2.02 m off and wins.
        enemy._BotShootData!._shootDistance = 10f;
        var friend = Soldier("Bot", new Vector3(0.5f, 0f, -2f), 0f);
        Assert.Same(Player, TargetOf(enemy));
        friend.Transform.Position = new Vector3(0.3f, 0f, 1f);
        Assert.Same(friend, TargetOf(enemy));
    }

    [Fact]
    public void The_manager_serves_one_character_a_frame_and_only_one_manager_stays()
    {
        Arena();
        var a = Soldier("Bot", new Vector3(-20f, 0f, 10f));
        Soldier("BotEnemy", new Vector3(-20f, 0f, 13f), 180f);
        EngineObject.Instantiate(Resources.Load(ManagerBotsShooting.PathTemplate)!);
        Host.Step();
        Assert.Single(EngineObject.FindObjectsOfType<ManagerBotsShooting>());
        int before = ManagerBotsShooting.instance!.currentBotIndex;
        Host.Step();
        // The index moves one place a frame and wraps at the end of the list: with two bots
        // listed, 1 is followed by 0.
        Assert.Equal((before + 1) % Kivamet._BotsOnScene!.Count, ManagerBotsShooting.instance.currentBotIndex);
        _ = a;
    }

    /// <summary>
    /// Records hits instead of losing lives and reports 100 however often it is struck, so it lasts
    /// through a long run.
    /// </summary>
    private sealed class Hits : Bots
    {
        public readonly List<float> Amounts = new();
        public override void Damage(float damageTmp, string weaponName) => Amounts.Add(damageTmp);
        public override int GetLifes() => 100;
    }

    /// <summary>
    /// The post stands 3 m straight ahead of the shooter, inside its range. Damage varies from hit
    /// to hit, so many hits are needed to see all four values: were they equally likely, fifty hits
    /// would miss a given one less than once in a million runs.
    /// </summary>
    [Fact]
    public void A_hit_draws_between_two_below_and_one_above_the_guns_damage()
    {
        Arena();
        var go = new GameObject("Post") { Tag = "Bot" };
        go.Transform.Position = new Vector3(0f, 0f, 12f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 4f, 1f);
        box.Center = new Vector3(0f, 1.5f, 0f);
        go.AddComponent<NavMeshAgent>().Height = 1.8f;
        var post = go.AddComponent<Hits>();
        go.AddComponent<Damage>();
        var shooter = Soldier("BotEnemy", new Vector3(0f, 0f, 9f), 0f);
        Host.RunFor(60f);
        Assert.True(post.Amounts.Count > 50);
        Assert.Equal(new[] { 8f, 9f, 10f, 11f }, post.Amounts.Distinct().OrderBy(x => x));
        Assert.Equal(5, shooter._State);
    }

    [Fact]
    public void A_shot_blocked_by_cover_sends_the_soldier_towards_its_target_and_drops_it()
    {
        Arena(() => Solid("Cover", new Vector3(-20f, 1f, 11.5f), new Vector3(3f, 2f, 0.3f)));
        var a = Soldier("Bot", new Vector3(-20f, 0f, 10f));
        var b = Soldier("BotEnemy", new Vector3(-20f, 0f, 13f), 180f);
        // A last shot far in the past makes the next one due, and setting the target by hand skips
        // the wait for the manager, so one frame is enough.
        a._BotShootData!._lastShootTime = -10f;
        a._BotShootData._TargetShoot = b;
        Host.Step();
        Assert.Equal(1, a._State);
        Assert.Equal(b.Transform.Position, a._GoTo);
    }

    /// <summary>
    /// The soldier at z 18 hears the shot and the one at z 21 does not. The friend and the busy
    /// soldier stand nearer than both, so side and state keep them out, not distance. No frame runs
    /// between the event and the checks.
    /// </summary>
    [Fact]
    public void A_resting_enemy_walks_to_a_shot_it_hears_a_friend_or_a_busy_soldier_does_not()
    {
        Arena();
        var resting = Soldier("BotEnemy", new Vector3(0f, 0f, 18f));
        var far = Soldier("BotEnemy", new Vector3(0f, 0f, 21f));
        var friend = Soldier("Bot", new Vector3(3f, 0f, 10f));
        var busy = Soldier("BotEnemy", new Vector3(-3f, 0f, 10f));
        // A long rest keeps the patrol from starting by itself and changing _State.
        foreach (var s in new[] { resting, far, friend, busy }) s._StayTimePointT = 100f;
        busy._State = 5;
        EventManager.TriggerEvent("PlayerShoot", null);
        Assert.Equal((1, Player.Transform.Position), (resting._State, resting._GoTo));
        Assert.Equal(0, far._State);
        Assert.Equal(0, friend._State);
        Assert.Equal(5, busy._State);
    }

    [Fact]
    public void Allies_walk_to_where_a_shooter_of_their_side_aims()
    {
        Arena();
        var shooter = Soldier("BotEnemy", new Vector3(0f, 0f, 20f));
        var ally = Soldier("BotEnemy", new Vector3(5f, 0f, 20f));
        var other = Soldier("Bot", new Vector3(-5f, 0f, 20f));
        ally._StayTimePointT = other._StayTimePointT = shooter._StayTimePointT = 100f;
        var aim = new Vector3(1f, 1f, 1f);
        // The shooter names itself in _Me and is passed over. Its ally takes the aim point
        // unchanged, height included.
        EventManager.TriggerEvent("BotEnemyNearShoot", new FriendBotShoot { _Me = shooter, _TargetPos = aim });
        Assert.Equal((1, aim), (ally._State, ally._GoTo));
        Assert.Equal(0, shooter._State);
        Assert.Equal(0, other._State);
    }

    [Fact]
    public void A_pause_stands_every_soldier_still_and_a_walk_resumes_after_it()
    {
        Arena();
        var walker = Soldier("BotEnemy", new Vector3(10f, 0f, 10f));
        var rester = Soldier("BotEnemy", new Vector3(-5f, 0f, 10f));
        rester._StayTimePointT = 100f;
        walker._StayTimePointT = 100f;
        var goal = new Vector3(10f, 0f, -10f);
        EventManager.TriggerEvent("BotEnemyNearShoot", new FriendBotShoot { _Me = rester, _TargetPos = goal });
        Host.RunFor(0.5f);
        Kivamet._GamePause = true;
        Host.RunFor(0.5f);
        Assert.Equal((0, "idleWeapon"), (walker._State, walker.AnimT2));
        Assert.Equal((0, "idleWeapon"), (rester._State, rester.AnimT2));
        Kivamet._GamePause = false;
        Host.Step();
        // During the pause both soldiers showed state 0, so the interrupted walk and its goal have
        // to be remembered apart from _State.
        Assert.Equal((1, goal), (walker._State, walker._GoTo));
        Assert.Equal(0, rester._State);
    }

    [Fact]
    public void A_shot_soldier_walks_to_where_it_was_shot_from()
    {
        Arena();
        var s = Soldier("BotEnemy", new Vector3(0f, 0f, 15f));
        s._StayTimePointT = 100f;
        var from = new Vector3(4f, 0f, 4f);
        s.WhoKill("Player", from);
        Host.Step();
        Assert.Equal((1, from, ""), (s._State, s._GoTo, s._WhoMeKill));
    }

    /// <summary>
    /// Up to 5000 the reward is full; the cases from 5001 to 10000 halve it in whole numbers, so 7
    /// gives 3. At 15001 and above the cases pay 10 whatever the coins, even for a soldier worth 7.
    /// </summary>
    [Theory]
    [InlineData(300, 5000, 300)]
    [InlineData(300, 5001, 150)]
    [InlineData(300, 10000, 150)]
    [InlineData(300, 12000, 50)]
    [InlineData(300, 15001, 10)]
    [InlineData(300, 20000, 10)]
    [InlineData(300, 25000, 10)]
    [InlineData(7, 25000, 10)]
    [InlineData(7, 6000, 3)]
    public void The_reward_falls_with_the_players_money(int coins, int money, int reward)
    {
        Assert.Equal(reward, SolderBot.Reward(coins, money));
    }

    /// <summary>
    /// A soldier has 300 coins by default, which pays 50 at 12000 money. The friend's case uses 0
    /// money, where an enemy would pay the full 300, so its 0 comes from the tag.
    /// </summary>
    [Theory]
    [InlineData("BotEnemy", "Player", 12000, 50)]
    [InlineData("BotEnemy", "Bot", 12000, 0)]
    [InlineData("Bot", "Player", 0, 0)]
    public void A_kill_pays_the_player_unless_a_bot_killed_or_a_friend_died(string tag, string killer, int money, int paid)
    {
        Arena();
        var s = Soldier(tag, new Vector3(0f, 0f, 15f));
        var heard = Listen("changeMoney");
        Kivamet._Money = money;
        // The killer goes on record before the blow, because the 150 damage is fatal and the
        // payment depends on the name.
        s._Damage!.WhoKill(killer, Vector3.Zero);
        s._Damage._SetDamage(150f, s.Transform.Position, "");
        Host.Step();
        Assert.Equal(money + paid, Kivamet._Money);
        Assert.Equal(paid > 0 ? 1 : 0, heard.Count);
    }

    [Fact]
    public void A_dead_soldier_falls_sinks_and_is_gone_about_seven_seconds_later()
    {
        Arena();
        var s = Soldier("BotEnemy", new Vector3(0f, 0f, 15f));
        var box = s._BoxColliders[0];
        s._Damage!._SetDamage(150f, s.Transform.Position, "");
        Host.Step();
        Assert.Equal((3, "death"), (s._State, s._StateBot));
        Assert.False(box.Enabled);
        Assert.False(s.GameObject.GetComponent<NavMeshAgent>());
        Assert.False(s.GameObject.GetComponent<Damage>());
        Host.RunFor(6.5f);
        // The variable keeps its reference after the object is destroyed, so life is read through
        // the conversion to bool. 6.5 and 7.5 seconds bracket the removal.
        Assert.True(s);
        Host.RunFor(1f);
        Assert.False(s);
    }

    [Fact]
    public void When_the_player_dies_the_soldiers_go_back_to_their_spawn()
    {
        Arena();
        var s = Soldier("BotEnemy", new Vector3(5f, 0f, 15f));
        // The spawn is about 7.6 m away and one frame is given, so the soldier has to be placed
        // there, not walk.
        s.Transform.Position = new Vector3(8f, 0f, 8f);
        Kivamet._StatePlayer = StatePlayerConst._Death;
        Host.Step();
        Assert.InRange(Vector3.Distance(new Vector3(5f, 0f, 15f), s.Transform.Position), 0f, 0.001f);
        Assert.Equal(0, s._State);
    }

    [Fact]
    public void The_patrol_skips_unreachable_waypoints_and_rests_with_a_warning_when_none_is_left()
    {
        Arena(() => Solid("Island", new Vector3(0f, 0.5f, 60f), new Vector3(2f, 1f, 2f)));
        var s = Soldier("BotEnemy", new Vector3(0f, 0f, 10f));
        var island = new GameObject("Far");
        island.Transform.Position = new Vector3(0f, 1f, 60f);
        s._Waypoints.Add(island);
        s._StayTimePointT = 0.01f;
        Host.RunFor(0.1f);
        Assert.Equal(0, s._State);
        Assert.True(Debug.Contains("No reachable waypoints available.", LogLevel.Warning));

        var near = new GameObject("Near");
        near.Transform.Position = new Vector3(6f, 0f, 10f);
        s._Waypoints.Add(near);
        // The rest is cut short again so a new choice falls within the next 0.1 s. The island is
        // still listed, so going to the near point shows it was skipped.
        s._StayTimePointT = 0.01f;
        Host.RunFor(0.1f);
        Assert.Equal((1, near.Transform.Position), (s._State, s._GoTo));
        Host.RunFor(5f);
        Assert.Equal(0, s._State);
        Assert.InRange(Vector3.Distance(s.Transform.Position, near.Transform.Position), 0f, 2.01f);
    }

    [Fact]
    public void Waypoints_come_from_the_named_marker_and_the_call_zone_sets_the_called_state()
    {
        Arena();
        foreach (var x in new[] { -6f, 6f })
        {
            var p = new GameObject("Point");
            p.Transform.Position = new Vector3(x, 0f, 20f);
            p.AddComponent<ClassPoints0>();
        }
        // Built without the Soldier helper, since that runs a frame: BotsPoint goes on before the
        // bot's first frame, and the markers it names are already in the scene.
        var s = BotBuilder.Soldier("BotEnemy", new Vector3(0f, 0f, 20f));
        s.GameObject.AddComponent<BotsPoint>().className = "ClassPoints0";
        var listed = BotBuilder.Soldier("Bot", new Vector3(0f, 0f, 25f));
        Host.Step();
        Assert.Equal(2, s._Waypoints.Count);

        var zone = new GameObject("CallZone");
        zone.Transform.Position = new Vector3(0f, 1f, 3f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(3f, 2f, 1f);
        var call = zone.AddComponent<CallEnemyZone>();
        // This flag reaches the enemy, which is not on the zone's list; the friendly soldier is
        // called through _Bots.
        call._CallAllEnemy = true;
        call._Bots.Add(listed);
        Host.Step();
        Hold(KeyCode.W, 1f);
        Assert.Equal(CallEnemyZone.CalledState, s._State);
        Assert.Equal(CallEnemyZone.CalledState, listed._State);
    }

    /// <summary>
    /// It is about 5.8 m to the first point and 10 m between the two. The checks at 6 and 14
    /// seconds suit a pace of roughly 1.1 to 1.8 m/s, so a change of speed or points needs new
    /// times.
    /// </summary>
    [Fact]
    public void The_body_walker_visits_the_safe_points_in_a_loop()
    {
        Arena();
        var points = new[] { new Vector3(5f, 0f, 5f), new Vector3(-5f, 0f, 5f) };
        foreach (var at in points)
        {
            var p = new GameObject("Safe");
            p.Transform.Position = at;
            p.AddComponent<ClassPoints1>();
        }
        var body = new GameObject("Body");
        body.Transform.Position = new Vector3(0f, 0f, 8f);
        body.AddComponent<CharacterController>();
        var walker = body.AddComponent<FPSControllerBot>();
        Host.Step();
        Assert.False(body.GetComponent<CharacterController>()!.Enabled);
        Assert.Equal(points[0], walker._pointGo);
        Host.RunFor(6f);
        Assert.Equal(points[1], walker._pointGo);
        Host.RunFor(8f);
        Assert.Equal(points[0], walker._pointGo);
    }
}
