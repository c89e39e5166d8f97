/*
 * Drives single hunters in an open room and checks how their numbered state reacts to sight,
 * calls, hits, pauses and time. A test builds the room with the player parked behind Home, spawns
 * a hunter there, usually waits out her loading period, then moves the player or fires an event
 * and steps the host. Mode, player state, lives and pause are static fields of Kivamet, so the
 * order of writes and steps decides what a hunter sees. The states checked are -1 loading, 0 idle,
 * 1 walking to a called point, 2 chase, 3 strike, 4 walk to the proxy and 6 dead.
 */
using Engine;
using Game;
using Game.Tests.Characters;

namespace Game.Tests.World;

/// <summary>The hunters' rules in an open room with the real player: modes, sight, transitions, hits and the laugh pause.</summary>
public class HunterTests : PlayerTest
{
    private static readonly Vector3 Home = new(-10f, 0f, -10f);

    /// <summary>
    /// T picks the prefab as well as the component: Grandpa gets his own template and every other
    /// type gets that of SnManiac0. The mode is written before the spawn, and the single step after
    /// it is all the mode test allows before it expects lives, speed and wait to be set.
    /// </summary>
    private T Spawn<T>(string mode, Vector3 at, float yaw = 0f) where T : HunterBots
    {
        Kivamet._GameMode = mode;
        var path = typeof(T) == typeof(Grandpa) ? Grandpa.PathTemplate : SnManiac0.PathTemplate;
        var go = Resources.Spawn(path, at, Mathx.Euler(0f, yaw, 0f))!;
        Host.Step();
        return go.GetComponent<T>()!;
    }

    /// <summary>Runs until the hunter's first refill has ended (blind for 5 s).</summary>
    private void Ready(HunterBots h) => Assert.True(Host.RunUntil(() => h._State == 0, 6f), "still loading points");

    /// <summary>
    /// Moves the player without turning him, then steps once so that the hunters run a frame with
    /// him at the new place.
    /// </summary>
    private void Place(Vector3 at)
    {
        Player._SetPosition(at);
        Host.Step();
    }

    /// <summary>A room with the player kept out of the way until a test places it.</summary>
    private void OpenRoom(Action? furnish = null)
    {
        Room(furnish);
        // At yaw 0 a hunter at Home looks along +z, so 8 m along -z is outside her view and she
        // can finish loading without starting a chase.
        Place(Home + new Vector3(0f, 0f, -8f)); // behind where the hunters stand, facing away
    }

    [Theory]
    [InlineData("easy", 60, 2f, 5f)]
    [InlineData("norm", 100, 2.5f, 4f)]
    [InlineData("hard", 130, 3.3f, 2f)]
    [InlineData("ghost", 100, 2.5f, 5f)]
    public void The_mode_sets_lives_speed_and_the_idle_time(string mode, int lives, float speed, float wait)
    {
        OpenRoom();
        var h = Spawn<SnManiac0>(mode, Home);
        Assert.Equal((lives, speed, wait), (h._valueLifes, h._ValueSpeed, h.__TimePointWaitSetup));
        Assert.Equal(speed, h._NavMeshAgent!.Speed);
        // After one step the mode's values are in place but she is still loading, hence -1 and not
        // idle.
        Assert.Equal(-1, h._State);
    }

    public static TheoryData<string, Vector3, float, string, string, string, int> SightCases => new()
    {
        // case, player offset from the hunter (she faces +z), memory, player state, mode, furniture, expected state
        { "ahead at 10 m", new Vector3(0, 0, 10), 0f, "normal", "easy", "", 2 },
        { "at her side, nothing remembered", new Vector3(10, 0, 0), 0f, "normal", "easy", "", 0 },
        { "at her side while she remembers", new Vector3(10, 0, 0), 1.5f, "normal", "easy", "", 2 },
        { "behind a wall", new Vector3(0, 0, 10), 0f, "normal", "easy", "wall", 0 },
        { "behind a trigger on Ignore Raycast", new Vector3(0, 0, 10), 0f, "normal", "easy", "trigger", 2 },
        { "beyond the 40 m ray", new Vector3(0, 0, 42), 0f, "normal", "easy", "", 0 },
        { "hiding", new Vector3(0, 0, 10), 0f, "hide", "easy", "", 0 },
        { "dead", new Vector3(0, 0, 10), 0f, "dead", "easy", "", 0 },
        { "won", new Vector3(0, 0, 10), 0f, "win", "easy", "", 0 },
        { "in ghost mode", new Vector3(0, 0, 10), 0f, "normal", "ghost", "", 0 },
        { "within 2 m: caught", new Vector3(0, 0, 1.6f), 0f, "normal", "easy", "", 3 },
    };

    /// <summary>
    /// Each row changes what matters for one condition and expects 2 for a chase, 0 for no reaction
    /// or 3 for a strike. The two side rows differ only in memory: 10 m to the side is outside the
    /// cone, so 1.5 s of remembered sight alone turns 0 into 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(SightCases))]
    public void Sight_needs_a_clear_ray_the_cone_or_memory_and_a_player_in_normal(string name, Vector3 offset, float memory, string state, string mode, string furniture, int expected)
    {
        _ = name;
        var wallAt = Home + new Vector3(0f, 1.5f, 5f);
        OpenRoom(() =>
        {
            if (furniture == "wall") Solid("Wall", wallAt, new Vector3(4f, 3f, 0.2f));
            if (furniture == "trigger")
            {
                // The zone has the size and place of the wall in the row above it, so only the
                // trigger flag and the layer can account for the different result.
                var t = Solid("Zone", wallAt, new Vector3(4f, 3f, 0.2f));
                t.GetComponent<BoxCollider>()!.IsTrigger = true;
                t.Layer = Layers.IgnoreRaycast;
            }
        });
        var h = Spawn<SnManiac0>(mode, Home);
        Ready(h);
        Place(Home + offset);
        Kivamet._StatePlayer = state;
        // Memory and player state are written after Ready and Place, because the steps in those
        // calls could already change what she remembers.
        h._EnemySeePlayer = memory;
        Host.RunFrames(4);
        Assert.Equal(expected, h._State);
        // Only the catch at 1.6 m costs lives, and just one strike may land in the four frames:
        // 100 - 34 = 66.
        Assert.Equal(expected == 3 ? 66 : 100, Kivamet._LifesFull);
    }

    [Fact]
    public void A_new_hunter_stands_blind_for_5_s()
    {
        OpenRoom();
        var h = Spawn<SnManiac0>("easy", Home);
        // The player stands 6 m straight ahead in plain view, so only the loading state can hold
        // her back. She must still be at -1 after 4.8 s and in chase within the next 0.5 s, which
        // brackets the 5 s.
        Place(Home + new Vector3(0f, 0f, 6f));
        var start = h.Transform.Position;
        Host.RunFor(4.8f);
        Assert.Equal(-1, h._State);
        Assert.Equal(start, h.Transform.Position);
        Assert.True(Host.RunUntil(() => h._State == 2, 0.5f));
    }

    [Fact]
    public void Out_of_sight_she_tracks_for_3_s_then_walks_to_the_last_point_and_idles()
    {
        OpenRoom();
        var h = Spawn<SnManiac0>("easy", Home);
        Ready(h);
        Place(Home + new Vector3(0f, 0f, 12f));
        Assert.True(Host.RunUntil(() => h._State == 2, 0.2f));
        // Hiding ends sight, so from here only her 3 s of memory keeps the chase going. During it
        // her goal still follows the unseen player, as the check after 1 s shows.
        Kivamet._StatePlayer = StatePlayerConst._Hide;
        Place(Home + new Vector3(4f, 0f, 12f));
        Host.RunFor(1f);
        Assert.Equal(Player.Transform.Position, h._GoPoint);
        // 1 s + 2.2 s = 3.2 s, just past the memory, so the goal is now frozen. The player's next
        // move must leave it unchanged.
        Host.RunFor(2.2f);
        var last = h._GoPoint;
        Place(Home + new Vector3(-6f, 0f, 14f));
        Host.RunFor(0.5f);
        Assert.Equal(last, h._GoPoint);
        Assert.True(Host.RunUntil(() => h._State == 0, 8f));
        Assert.True(Vector3.Distance(h.Transform.Position, last) < 1.3f);
    }

    [Fact]
    public void A_target_without_a_path_sends_her_to_the_proxy_where_she_waits_3_s()
    {
        // a fence the navigation grid keeps but the sight ray passes (it is on the hunters' own layer)
        OpenRoom(() =>
        {
            // Four panels 3.2 m long, set 1.5 m from the centre, overlap at the corners and leave
            // no gap in the grid. The player is then placed in the middle.
            var c = Home + new Vector3(0f, 0f, 10f);
            foreach (var (o, s) in new[] { (new Vector3(0, 0.5f, -1.5f), new Vector3(3.2f, 1f, 0.2f)), (new Vector3(0, 0.5f, 1.5f), new Vector3(3.2f, 1f, 0.2f)), (new Vector3(-1.5f, 0.5f, 0), new Vector3(0.2f, 1f, 3.2f)), (new Vector3(1.5f, 0.5f, 0), new Vector3(0.2f, 1f, 3.2f)) })
                Solid("Fence", c + o, s).Layer = Layers.NameToLayer("BotEnemy");
        });
        var h = Spawn<SnManiac0>("easy", Home);
        Ready(h);
        Place(Home + new Vector3(0f, 0f, 10f));
        Assert.True(Host.RunUntil(() => h._State == 4, 1f), "no walk to the proxy");
        Assert.Equal(3f, h._TimerState4, 1);
        // the proxy lags behind the player; here it waits outside the fence
        Kivamet._StatePlayer = StatePlayerConst._Hide;
        BotHelper.instance!._TeleporteT(Home + new Vector3(0f, 0f, 6f));
        Assert.True(Host.RunUntil(() => Vector3.Distance(h.Transform.Position, BotHelper.instance!.Transform.Position) < 1.3f, 5f));
        // The clock starts on arrival within 1.3 m of the proxy, so the 3 s are measured as
        // waiting time and exclude the walk.
        float at = Time.Now;
        Assert.True(Host.RunUntil(() => h._State == 0, 4f));
        Assert.InRange(Time.Now - at, 2.9f, 3.2f);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void After_a_pause_only_a_chase_resumes(int before, int after)
    {
        OpenRoom();
        var h = Spawn<SnManiac0>("easy", Home);
        Ready(h);
        // Each starting state is reached by its normal cause: sight at 12 m for 2, a call for 1,
        // and nothing at all for 0, where Ready has left her.
        if (before == 2) Place(Home + new Vector3(0f, 0f, 12f));
        if (before == 1) EventManager.TriggerEvent("CallEnemy", Home + new Vector3(0f, 0f, 12f));
        Assert.True(Host.RunUntil(() => h._State == before, 0.5f));
        Kivamet._GamePause = true;
        // Two frames let the pause take hold before the position is noted; after that she may not
        // move at all.
        Host.RunFrames(2);
        var frozen = h.Transform.Position;
        Host.RunFor(1f);
        Assert.Equal(frozen, h.Transform.Position);
        Assert.Equal(before, h._SaveState);
        Kivamet._GamePause = false;
        Host.Step();
        // -1 in _SaveState means that nothing is saved. The step after the pause must both use up
        // the saved state and clear it, or a later pause would start from a stale one.
        Assert.Equal(-1, h._SaveState);
        Assert.Equal(after, h._State);
    }

    [Fact]
    public void A_call_sends_every_living_hunter_and_a_dead_one_ignores_it()
    {
        OpenRoom();
        var woman = Spawn<SnManiac0>("hard", Home);
        var man = Spawn<Grandpa>("hard", Home + new Vector3(3f, 0f, 0f));
        var point = Home + new Vector3(0f, 0f, 8f);
        // called while still loading points
        EventManager.TriggerEvent("CallEnemy", point);
        // No step lies between the event and this check, so the call takes effect inside
        // TriggerEvent and overrides the loading state at once.
        Assert.Equal((1, 1), (woman._State, man._State));
        Assert.Equal(point, woman._GoPoint);
        // 500 is well above the 130 lives of hard mode, so one blow kills.
        man.Damage(500f, "");
        Host.RunFrames(2);
        Assert.Equal(6, man._State);
        EventManager.TriggerEvent("CallEnemy", Home);
        Assert.Equal(6, man._State);
        Assert.Equal(StateBotConst._Death, man._StateBot);
        Assert.False(man._NavMeshAgent!.Enabled);
        Assert.All(man._BoxColliders, b => Assert.False(b.Enabled));
    }

    [Fact]
    public void A_call_to_a_point_she_cannot_reach_is_given_up()
    {
        var pen = Home + new Vector3(0f, 0f, 8f);
        OpenRoom(() =>
        {
            foreach (var (o, s) in new[] { (new Vector3(0, 1, -1.5f), new Vector3(3.2f, 2f, 0.2f)), (new Vector3(0, 1, 1.5f), new Vector3(3.2f, 2f, 0.2f)), (new Vector3(-1.5f, 1, 0), new Vector3(0.2f, 2f, 3.2f)), (new Vector3(1.5f, 1, 0), new Vector3(0.2f, 2f, 3.2f)) })
                Solid("Pen", pen + o, s);
        });
        var h = Spawn<SnManiac0>("easy", Home);
        Ready(h);
        Place(Home + new Vector3(0f, 0f, -8f)); // behind her, out of sight
        // off the grid altogether: the walk ends at once
        EventManager.TriggerEvent("CallEnemy", new Vector3(200f, 5f, 200f));
        Host.RunFrames(3);
        Assert.Equal(0, h._State);
        // inside a walled pen: she does not start walking for ever either
        EventManager.TriggerEvent("CallEnemy", pen);
        // The call itself sets state 1, so this wait cannot be met by the idle state from before
        // it.
        Assert.True(Host.RunUntil(() => h._State == 0, 10f), "still walking to a point she cannot reach");
    }

    [Fact]
    public void The_life_lost_window_sends_her_home_idle_and_forgetful()
    {
        OpenRoom();
        var h = Spawn<SnManiac0>("easy", Home);
        Ready(h);
        Place(Home + new Vector3(0f, 0f, 10f));
        Assert.True(Host.RunUntil(() => h._State == 2, 0.5f));
        // At the easy speed of 2 m/s she gets up to 3 m from Home, so being within 0.3 m of it
        // afterwards proves that she was moved back.
        Host.RunFor(1.5f);
        Assert.NotEqual(Home, h.Transform.Position);
        EventManager.TriggerEvent("CanvasLifeMinus", null);
        // Checked without a step: the event's handler has to reset state, memory and position
        // before TriggerEvent returns.
        Assert.Equal((0, 0f), (h._State, h._EnemySeePlayer));
        Assert.True(Flat(h.Transform.Position, Home) < 0.3f);
    }

    [Fact]
    public void A_hit_sends_a_calm_hunter_to_the_attacker_and_the_killing_hits_drop_one_key()
    {
        // A bare object is enough for the key, since the test only counts objects by name.
        if (!Resources.Exists(HunterBots.PathGreenKey)) Resources.Register(HunterBots.PathGreenKey, () => new GameObject("key_green"));
        OpenRoom();
        var h = Spawn<SnManiac0>("easy", Home);
        Ready(h);
        var from = Home + new Vector3(5f, 0f, -3f);
        // WhoKill comes before Damage because it supplies the point that the hit sends her to.
        // That point lies behind her, so sight cannot be what moved her.
        h.WhoKill("Player", from);
        h.Damage(20.9f, "axe");
        // The fraction of the damage is dropped before it is subtracted: 60 - 20 = 40, whereas
        // cutting 60 - 20.9 = 39.1 afterwards would give 39.
        Assert.Equal((1, 40), (h._State, h._valueLifes));
        Assert.Equal(from, h._GoPoint);
        Assert.NotNull(h.Transform.Find("HitBlood(Clone)") ?? h.Transform.Children.FirstOrDefault(c => c.GameObject.GetComponent<ParticleEffect>() != null));

        // three blows in one frame: the first that reaches 0 drops the key, the rest change nothing
        h.Damage(40f, "axe");
        h.Damage(40f, "axe");
        h.Damage(40f, "axe");
        Host.Step();
        Assert.Equal(0, h._valueLifes);
        Assert.Equal(6, h._State);
        Assert.Single(EngineObject.FindObjectsOfType<Transform>().Where(t => t.GameObject.Name.StartsWith("key_green")));
    }

    [Fact]
    public void Grandpas_laugh_pause_comes_after_17_s_of_chase_and_always_ends_after_3_s()
    {
        OpenRoom();
        var woman = Spawn<SnManiac0>("hard", Home + new Vector3(-6f, 0f, 0f));
        var man = Spawn<Grandpa>("hard", Home);
        Ready(man);
        // 30 m is inside the 40 m sight ray yet far enough that he cannot catch the player during
        // the test.
        Place(Home + new Vector3(0f, 0f, 30f));
        Assert.True(Host.RunUntil(() => man._State == 2, 0.5f));
        // the woman remembers someone; 16.9 s of chase already counted
        woman._EnemySeePlayer = 100f;
        // Leaves 0.1 s to the 17 s mark, so the laugh must start within the 0.3 s allowed.
        man._TimerState2 = 16.9f;
        Assert.True(Host.RunUntil(() => man.GrandpaLaugh, 0.3f));
        var stood = man.Transform.Position;
        Assert.NotNull(GameObject.Find("GrandpaLaugh(Clone)") ?? GameObject.Find("GrandpaLaugh"));
        // she forgets mid-pause: the pause runs on his own clock and still ends
        Host.RunFor(1f);
        woman._EnemySeePlayer = 0f;
        woman._State = 0;
        // 1 s + 1.5 s = 2.5 s into the pause he must still be standing, with his state still 2.
        // The wait below then allows 1 s more for the 3 s to end.
        Host.RunFor(1.5f);
        Assert.Equal(2, man._State);
        Assert.True(Vector3.Distance(stood, man.Transform.Position) < 0.3f);
        Assert.True(Host.RunUntil(() => !man.GrandpaLaugh, 1f), "the pause did not end");
        // The chase count starts again from 0, so the next laugh needs another full 17 s.
        Assert.Equal(0f, man._TimerState2, 1);
        Host.RunFor(1f);
        Assert.True(Vector3.Distance(stood, man.Transform.Position) > 1f);
    }

    /// <summary>A friendly character of the player's side, standing still.</summary>
    private static Bots Friend(Vector3 at)
    {
        // The tag, the body collider and the Damage and Bots components make up the target; the
        // collider's centre at half its 1.8 m height puts its base on the floor.
        var go = new GameObject("Friend") { Tag = CharacterTags.Bot };
        go.Transform.Position = at;
        var body = go.AddComponent<BoxCollider>();
        body.Center = new Vector3(0f, 0.9f, 0f);
        body.Size = new Vector3(0.5f, 1.8f, 0.4f);
        go.AddComponent<NavMeshAgent>().Height = 2f;
        go.AddComponent<Damage>();
        var bot = go.AddComponent<Bots>();
        bot._valueLifes = 100;
        return bot;
    }

    /// <summary>
    /// At 0.7 m the aim point is √(1.82² + 0.7²) ≈ 1.95 m from her feet, just inside the 2 m catch,
    /// and the strike leaves 100 - 34 = 66. With the player hidden the same bot at the same spot is
    /// left alone.
    /// </summary>
    [Theory]
    [InlineData("normal", 66, 3)]
    [InlineData("hide", 100, 0)]
    public void A_friendly_bot_close_by_is_struck_for_34_unless_the_player_hides(string playerState, int lives, int state)
    {
        OpenRoom();
        var h = Spawn<SnManiac0>("easy", Home);
        // her aim at a bot is 1.82 m up whatever its height, and the catch measures from her feet:
        // the aim point is within 2 m only for a bot within about 0.85 m
        var friend = Friend(Home + new Vector3(0f, 0f, 0.7f));
        Ready(h);
        Kivamet._StatePlayer = playerState;
        Host.RunFrames(4);
        Assert.Equal((lives, state), (friend._valueLifes, h._State));
        if (state == 3)
        {
            Assert.Same(friend.GameObject, h._TargetPeople);
            // The victim records the striker as "Bot" together with her position, the same pair of
            // facts that WhoKill passes in the hit test.
            Assert.Equal(("Bot", h.Transform.Position), (friend._WhoMeKill, friend._WhoMeKillPosition));
        }
    }

    [Fact]
    public void The_chase_music_plays_while_she_remembers_then_fades_and_goes()
    {
        OpenRoom();
        var h = Spawn<SnManiac0>("easy", Home);
        Ready(h);
        Place(Home + new Vector3(0f, 0f, 12f));
        Assert.True(Host.RunUntil(() => MusicPresledovanie.instance != null, 1f));
        Host.RunFor(1.5f);
        var music = MusicPresledovanie.instance!;
        Assert.Equal(1f, music.audioSource!.Volume, 2);
        // out of sight: 3 s of memory, 4 s more of music, then 2 s of fading
        Kivamet._StatePlayer = StatePlayerConst._Hide;
        // 6.5 s is still inside the 3 + 4 s before fading, so the volume must be full. The fade
        // ends at about 9 s, within the 4 s of waiting that follow.
        Host.RunFor(6.5f);
        Assert.Equal(1f, music.audioSource.Volume, 2);
        Assert.True(Host.RunUntil(() => MusicPresledovanie.instance == null, 4f));
        // The local variable still holds the old reference, so this tests the engine object's own
        // conversion to bool, which is false once it is destroyed.
        Assert.False(music);
    }

    /// <summary>
    /// Distance over the floor only: height is ignored, so a small difference in y cannot fail the
    /// check that she is back home.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
}
