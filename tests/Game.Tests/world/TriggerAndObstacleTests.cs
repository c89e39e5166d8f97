/*
 * Checks door triggers and breakable obstacles in a level that the constructor starts, by changing
 * the scene and then stepping the Host so the components can react. The trigger tests build a
 * volume with Trigger, put a player in it and read the CallEnemy events that the constructor's
 * listener gathers in _calls and _callTimes. The obstacle tests build planks or a wall with
 * Obstacle, strike it through IDamageable and read its lives, the life bar, notices, smoke and
 * sound.
 */
using Engine;

namespace Game.Tests.Escape;

public class TriggerAndObstacleTests : WorldTest
{
    /// <summary>
    /// One listener adds to both lists, so the same index in each belongs to the same call.
    /// </summary>
    private readonly List<object?> _calls = new();
    private readonly List<float> _callTimes = new();

    public TriggerAndObstacleTests()
    {
        // The listener joins only after the level has run its first second, so calls made while it
        // starts are not counted.
        StartLevel();
        EventManager.StartListening("CallEnemy", a => { _calls.Add(a); _callTimes.Add(Time.Now); });
    }

    /// <summary>
    /// At z = 10 the box stands clear of the trigger volume and of the player's path (z from -5 to
    /// 4).
    /// </summary>
    private static GameObject Lock(string name) => ModelBuilder.Primitive(PrimitiveKind.Box, name, null, new Vector3(0, 1, 10), Vector3.One, Color.White);

    /// <summary>A trigger volume 2 m wide round the origin carrying the trigger kind.</summary>
    private DoorTriggerMatrel0 Trigger(int kind, GameObject a, GameObject b, GameObject key)
    {
        var go = new GameObject("Trigger" + kind);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 3, 2);
        // With this size and centre the volume spans -1 to 1 in x and z and 0 to 3 in y: the
        // origin is inside, z = -5 and z = 4 are outside.
        box.Center = new Vector3(0, 1.5f, 0);
        DoorTriggerMatrel0 t = kind switch
        {
            1 => Attach(go.AddComponent<Trigger1ActivateMatrel0>(), x => { x._DoorLock = a; x._KeyGreen = key; }),
            2 => Attach(go.AddComponent<Trigger2ActivateMatrel0>(), x => x._DoorLock = a),
            3 => Attach(go.AddComponent<Trigger3ActivateMatrel0>(), x => { x._DoorLock = a; x._DoorLock2 = b; }),
            _ => Attach(go.AddComponent<Trigger4ActivateMatrel0>(), x => x._DoorLock = a),
        };
        // The trigger must have started before a player comes: kind 1 has hidden its key by the
        // end of this step.
        Host.Step();
        return t;
    }

    /// <summary>
    /// Hands back the same component, so each arm of the switch can set its fields and still be a
    /// single expression.
    /// </summary>
    private static T Attach<T>(T t, Action<T> set) { set(t); return t; }

    /// <summary>
    /// Only kind 3 is given LockB, so LockB must outlast the other kinds.
    /// </summary>
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, true, false)]
    [InlineData(3, true, true)]
    [InlineData(4, true, false)]
    public void The_first_entry_opens_its_locks_and_calls_the_hunters_once_a_second_later_to_where_the_player_is_then(int kind, bool opensFirst, bool opensSecond)
    {
        var a = Lock("LockA");
        var b = Lock("LockB");
        var key = Lock("KeyGreen");
        var trigger = Trigger(kind, a, b, key);
        Assert.Equal(kind != 1, key.ActiveSelf);

        var player = SpawnPlayer(new Vector3(0, 0, -5));
        player.Transform.Position = Vector3.Zero;
        Host.Step();
        float entered = Time.Now;
        Assert.Equal(1, trigger._State);
        // A destroyed object converts to false, so an opened lock is expected to read false.
        Assert.Equal(!opensFirst, (bool)a);
        Assert.Equal(!opensSecond, (bool)b);
        Assert.True(key.ActiveSelf);
        Assert.Empty(_calls);

        // walks on before the call goes out: the call carries where the player is then
        player.Transform.Position = new Vector3(0, 0, 4);
        Host.RunFor(0.5f);
        Assert.Empty(_calls);
        // 0.5 s and 0.55 s make 1.05 s since the entry, just past the one-second delay. The player
        // left the volume meanwhile, which must not cancel the call.
        Host.RunFor(0.55f);
        Assert.Equal(new Vector3(0, 0, 4), Assert.IsType<Vector3>(Assert.Single(_calls)));
        Assert.InRange(_callTimes[0] - entered, 0.98f, 1.02f);

        // out and back in: nothing more
        player.Transform.Position = Vector3.Zero;
        // Longer than the delay, so a second call would have arrived by the check.
        Host.RunFor(3f);
        Assert.Single(_calls);
    }

    [Fact]
    public void Only_the_player_fires_a_trigger_and_a_lock_already_gone_is_skipped()
    {
        var a = Lock("LockA");
        var b = Lock("LockB");
        // The trigger gets a reference to a destroyed first lock and must still go on to open the
        // second.
        EngineObject.Destroy(a);
        var trigger = (Trigger3ActivateMatrel0)Trigger(3, a, b, Lock("Key"));
        var bot = new GameObject("Bot") { Tag = "Bot" };
        bot.AddComponent<BoxCollider>();
        // The bot stands at the origin, inside the volume, for longer than the call's delay.
        Host.RunFor(1.5f);
        Assert.Equal(0, trigger._State);
        Assert.True(b);

        SpawnPlayer(Vector3.Zero);
        Host.Step();
        Assert.Equal(1, trigger._State);
        Assert.False(b);
        Host.RunFor(1.1f);
        // Covers the bot's stay too: a call caused by it would be a second entry.
        Assert.Single(_calls);
    }

    /// <summary>
    /// Blows are the lives divided by the damage, rounded up. Planks have 100: at 40 they go 60,
    /// 20, broken, so 3. The wall has 80: at 30 it goes 50, 20, broken, also 3.
    /// </summary>
    public static TheoryData<string, string, float, int> Blows => new()
    {
        // obstacle, weapon, damage, blows to break
        { "planks", "axe", 40f, 3 },
        { "planks", "axeSmall", 10f, 10 },
        { "wall", "hammer0", 30f, 3 },
        { "wall", "hammer0", 80f, 1 },
    };

    /// <summary>
    /// Returns one component under two types: the first tells whether it still exists, the second
    /// takes the blows.
    /// </summary>
    private static (Component Obstacle, IDamageable Target) Obstacle(string kind)
    {
        var go = ModelBuilder.Primitive(PrimitiveKind.Box, kind, null, new Vector3(2, 1, 0), Vector3.One, Color.White);
        Component c = kind == "planks" ? go.AddComponent<WoodsBlockMatrel>() : go.AddComponent<WallBreakMatrel>();
        return (c, (IDamageable)c);
    }

    [Theory]
    [MemberData(nameof(Blows))]
    public void The_right_tool_wears_the_lives_down_on_a_yellow_bar_and_the_last_blow_breaks_it_with_smoke_and_a_crash(string kind, string weapon, float damage, int blows)
    {
        var (obstacle, target) = Obstacle(kind);
        Host.Step();
        int max = target.GetLifes();
        Assert.Equal(kind == "planks" ? 100 : 80, max);
        // Stops one blow short of breaking; with a single blow it does not run, and the bar goes
        // unchecked.
        for (int i = 1; i < blows; i++)
        {
            target.Damage(damage, weapon);
            Host.Step();
            var bar = CanvasEnemyLifes.instance!;
            Assert.Equal(max - (int)damage * i, target.GetLifes());
            // The cast to float keeps the division from being a whole-number one: a wall after two
            // blows of 30 has 20 of 80 left, a fill of 0.25.
            Assert.Equal((float)(max - (int)damage * i) / max, bar.HealthBarImage!.FillAmount, 4);
            Assert.Equal(GameText(kind == "planks" ? 7 : 10), bar.EnemyNameText!.Value);
            Assert.Equal(new Color(1f, 0.92156863f, 0.015686275f, 1f), bar.EnemyNameText.Color);
        }
        target.Damage(damage, weapon);
        Host.Step();
        Assert.False(obstacle);
        Assert.Null(CanvasEnemyLifes.instance);
        // Templates are found by the search as well, so they are filtered out before Single
        // demands exactly one smoke.
        var smoke = EngineObject.FindObjectsOfType<ParticleEffect>().Single(p => !p.GameObject.IsTemplate);
        Assert.Equal(new Vector3(2, 1, 0), smoke.Transform.Position);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), smoke.Transform.LocalScale);
        Assert.Equal(1, Played("WoodSmash"));
    }

    [Theory]
    [InlineData("planks", "hammer0", 6)]
    [InlineData("planks", "crowbar", 6)]
    [InlineData("wall", "axe", 9)]
    [InlineData("wall", "Axe", 9)]
    public void A_wrong_tool_shows_its_notice_once_while_on_screen_and_takes_no_lives(string kind, string weapon, int textId)
    {
        var (obstacle, target) = Obstacle(kind);
        Host.Step();
        int max = target.GetLifes();
        for (int i = 0; i < 4; i++) { target.Damage(50f, weapon); Host.Step(); }
        Assert.Equal(max, target.GetLifes());
        // Comparing whole lists means four blows in successive steps must leave one notice, not
        // four.
        Assert.Equal(new[] { GameText(textId) }, Notices());
        Assert.Null(CanvasEnemyLifes.instance);
        // the notice lasts 3 s and then slides away; the next wrong blow shows it again
        Host.RunFor(4.5f);
        Assert.Empty(Notices());
        target.Damage(50f, weapon);
        Host.Step();
        Assert.Single(Notices());
        Assert.True(obstacle);
    }
}
