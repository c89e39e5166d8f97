/*
 * Checks small scene behaviours one at a time: visibility by level, mode or achievement, timed
 * removal, trigger zones, pooling, spawning, and the contents of a chest and a trash can. A test
 * builds a room, sets the shared static state and the component's fields, and only then steps the
 * host, because many of these behaviours decide when they start. Zone and Body supply the two
 * sides of a trigger contact, and moving either side produces the enter and leave events. Elapsed
 * time is simulated, so durations are chosen just below and just above each limit.
 */
using Engine;
using Game.Tests.Characters;

namespace Game.Tests.World;

public class SceneBehaviourTests : PlayerTest
{
    /// <summary>
    /// The box reaches 1 unit from its centre on each axis, so a zone at X 10 covers 9 to 11. The
    /// behaviour is handed out so that a test can set its fields before the first step.
    /// </summary>
    private static GameObject Zone<T>(Vector3 at, out T behaviour) where T : Component, new()
    {
        var go = new GameObject("Zone");
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        behaviour = go.AddComponent<T>();
        return go;
    }

    /// <summary>
    /// Adds a collider but no Rigidbody. The tag is what lets a zone tell the player from other
    /// objects.
    /// </summary>
    private static GameObject Body(string name, string tag, Vector3 at)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        return go;
    }

    /// <summary>
    /// Here -1 means unset, and both ends of a range are included. After 3 alone shows from 3
    /// upwards, After 3 with To 5 shows 3 to 5, and To 1 alone shows 0 and 1. With nothing set, the
    /// object is hidden at every level tried.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, 3, -1, new[] { 3, 4, 10 }, new[] { 0, 2 })]
    [InlineData(-1, -1, 3, 5, new[] { 3, 4, 5 }, new[] { 2, 6, 0 })]
    [InlineData(-1, -1, -1, -1, new int[0], new[] { 0, 1, 5 })]
    [InlineData(2, 4, -1, -1, new[] { 2, 3, 4 }, new[] { 1, 5 })]
    [InlineData(-1, -1, -1, 1, new[] { 0, 1 }, new[] { 2 })]
    [InlineData(1, 2, 6, 8, new[] { 6, 8 }, new[] { 1, 2, 5, 9 })] // a set pair After..To overrides the Start..Finish range
    public void Level_bound_objects_show_only_for_their_levels(int start, int finish, int after, int to, int[] shown, int[] hidden)
    {
        Room();
        // Folds both lists into pairs of level and expected visibility, so a single loop covers
        // shown and hidden levels.
        foreach (var (level, expect) in shown.Select(l => (l, true)).Concat(hidden.Select(l => (l, false))))
        {
            Kivamet._LevelPlayer = level;
            var go = new GameObject("Levelled");
            // A fresh object is needed for each level, with its bounds filled in before the step
            // in which it decides.
            var d = go.AddComponent<LevelDestroy>();
            (d._LevelStart, d._LevelFinish, d._LevelAfter, d._LevelTo) = (start, finish, after, to);
            Host.Step();
            Assert.True(expect == go.ActiveSelf, $"level {level}");
            Assert.True(go); // hidden, never destroyed
        }
    }

    [Fact]
    public void A_timed_removal_counts_only_while_the_game_runs()
    {
        Room();
        var go = new GameObject("Timed");
        go.AddComponent<DestroyObject>()._TimeLeft = 1f;
        Kivamet._GamePause = true;
        Host.RunFor(3f);
        Assert.True(go && go.ActiveSelf); // a paused game stops the clock
        Kivamet._GamePause = false;
        // Only 0.5 s of the 1 s has counted so far; the next 0.6 s makes 1.1 s and removes the
        // object. Had the 3 paused seconds counted, it would be gone already.
        Host.RunFor(0.5f);
        Assert.True(go);
        Host.RunFor(0.6f);
        Assert.False(go);
    }

    /// <summary>
    /// Hiding takes both the Hide flag and a tick for the current mode. The second row has the flag
    /// but another mode, the third has the ticked mode but no flag, and both objects stay active.
    /// </summary>
    [Theory]
    [InlineData("hard", true, true, false)]
    [InlineData("norm", true, true, true)]
    [InlineData("hard", false, true, true)]
    [InlineData("ghost", false, false, true)]
    public void A_mode_bound_object_hides_in_its_ticked_modes_only_when_asked_to_hide(string mode, bool hide, bool hardTicked, bool active)
    {
        Room();
        Kivamet._GameMode = mode;
        var go = new GameObject("ByMode");
        var m = go.AddComponent<IfGameMode>();
        m.GameModeHard = hardTicked;
        m.Hide = hide;
        Host.Step();
        Assert.Equal(active, go.ActiveSelf);
    }

    [Fact]
    public void The_map_mark_shows_while_the_player_stands_inside_and_hides_when_anything_leaves()
    {
        Room();
        var zone = Zone<BlockMapWalk>(new Vector3(10, 1, 10), out var block);
        var mark = ModelBuilder.Primitive(PrimitiveKind.Box, "Mark", zone.Transform, Vector3.Zero, Vector3.One, Color.Red).GetComponent<Renderer>()!;
        block._Renderer = mark;
        Host.Step();
        Assert.False(mark.Enabled);
        // Stands at X 10.5, inside the zone's 9 to 11, and remains there so that it can leave
        // later.
        var crate = Body("Crate", "Untagged", new Vector3(10.5f, 1, 10));
        Host.RunFor(0.1f);
        Assert.False(mark.Enabled); // only the player shows it
        var player = Body("P", "Player", new Vector3(10, 1, 10));
        Host.RunFor(0.1f);
        Assert.True(mark.Enabled);
        player.Transform.Position = new Vector3(-30, 1, 30);
        Host.RunFor(0.1f);
        Assert.False(mark.Enabled);
        // Switched on by hand because the player's exit has already hidden the mark; otherwise the
        // crate's exit would have nothing to change.
        mark.Enabled = true;
        crate.Transform.Position = new Vector3(30, 1, 30);
        Host.RunFor(0.1f);
        Assert.False(mark.Enabled); // any object leaving hides it
    }

    /// <summary>
    /// The earlier level is not remembered: 0.4 goes to 0, while 0 goes to 1 and not back to some
    /// former value. The icon shows exactly when the volume is 0.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0f, true)]
    [InlineData(0f, 1f, false)]
    [InlineData(1f, 0f, true)]
    public void The_mute_button_swaps_the_master_volume_between_nothing_and_full(float before, float after, bool iconShown)
    {
        Room();
        AudioListener.Volume = before;
        Kivamet._Volume = before;
        var icon = new GameObject("Disabled");
        var mute = new GameObject("Mute").AddComponent<volumeMute>();
        mute._Disabled = icon;
        Host.Step();
        // Before any click, the first step has already matched the icon to the starting volume.
        Assert.Equal(before == 0f, icon.ActiveSelf);
        mute._Click();
        Assert.Equal(after, AudioListener.Volume);
        Assert.Equal(after, Kivamet._Volume);
        Assert.Equal(iconShown, icon.ActiveSelf);
    }

    /// <summary>
    /// The scale is the distance divided by 7, so 14 gives 2 and 3.5 gives 0.5. There is no lower
    /// limit: at distance 0 the mark shrinks to nothing.
    /// </summary>
    [Theory]
    [InlineData(14f, 2f)]
    [InlineData(0f, 0f)]
    [InlineData(3.5f, 0.5f)]
    public void A_mark_scales_with_its_distance_from_the_player_over_seven(float distance, float scale)
    {
        Room();
        var mark = new GameObject("Mark");
        mark.Transform.Position = Player.Transform.Position + new Vector3(0, 0, distance);
        new GameObject("Sizer").AddComponent<SizeByDistance>()._Object = mark.Transform;
        Host.Step();
        Assert.Equal(scale, mark.Transform.LocalScale.X, 3);
        Assert.Equal(scale, mark.Transform.LocalScale.Z, 3);
    }

    [Fact]
    public void A_pooled_object_taken_again_before_its_time_starts_a_full_new_time()
    {
        Room();
        // The factory builds the template, whose prefabPath repeats the key it is registered
        // under, so that a finished copy goes back to the pool it came from.
        Resources.Register("Test/Pooled", () =>
        {
            var t = new GameObject("PooledTemplate");
            var back = t.AddComponent<DestroyObjectToPool>();
            (back._TimeLeft, back.prefabPath) = (1f, "Test/Pooled");
            return t;
        });
        var first = PrefabS.instance!.GetFromPool("Test/Pooled", Vector3.Zero, Quaternion.Identity)!;
        Host.RunFor(0.7f);
        first.SetActive(false); // taken back early by its owner
        first.SetActive(true);
        // By now 1.4 s have passed in all, more than the 1 s allowed, yet the object is active:
        // switching it back on restarted the clock. The next 0.4 s brings the new count to 1.1 s
        // and ends it.
        Host.RunFor(0.7f);
        Assert.True(first.ActiveSelf);
        Host.RunFor(0.4f);
        Assert.False(first.ActiveSelf);
        // The pool hands out the same instance again, so anything a pooled behaviour counts has to
        // be reset on activation.
        var again = PrefabS.instance.GetFromPool("Test/Pooled", Vector3.One, Quaternion.Identity);
        Assert.True(again == first);
    }

    [Fact]
    public void The_ladder_sets_climbing_for_the_player_only_while_inside()
    {
        Room();
        // At 4 units away the zone begins 3 units from the player's position, so only the crate is
        // inside at first, and it must not set climbing.
        var ladder = Zone<LadderController>(Player.Transform.Position + new Vector3(4, 1, 0), out _);
        var crate = Body("Crate", "Untagged", ladder.Transform.Position);
        Host.RunFor(0.1f);
        Assert.False(Player.isClimbing);
        // Moves the zone over the player instead of moving the player; the contact is noticed
        // either way.
        ladder.Transform.Position = Player.Transform.Position + new Vector3(0, 1, 0);
        Host.RunFor(0.1f);
        Assert.True(Player.isClimbing);
        ladder.Transform.Position += new Vector3(10, 0, 0);
        Host.RunFor(0.1f);
        Assert.False(Player.isClimbing);
        Assert.True(crate);
    }

    /// <summary>
    /// An object with showIfComplete stays only if the achievement is completed; one with
    /// hideIfComplete stays only if it is not. The other outcome destroys the object instead of
    /// hiding it.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false)]
    [InlineData(true, false, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(false, true, false, true)]
    public void An_achievement_bound_object_goes_by_its_achievement(bool showIfComplete, bool hideIfComplete, bool completed, bool stays)
    {
        Room();
        Kivamet._Achivments!.Add(new Achivments { _IDtask = 7, _Completed = completed });
        var go = new GameObject("Trophy");
        var a = go.AddComponent<IfAchivComplete>();
        (a.IdAchievement, a.showIfComplete, a.hideIfComplete) = (7, showIfComplete, hideIfComplete);
        // No achievement has id 99. Such an object is left alone, unlike one whose achievement
        // exists but is not completed.
        var unknown = new GameObject("Unknown").AddComponent<IfAchivComplete>();
        (unknown.IdAchievement, unknown.showIfComplete) = (99, true);
        Host.Step();
        Assert.Equal(stays, (bool)go);
        Assert.True(unknown);
    }

    [Fact]
    public void A_world_item_already_in_the_backpack_goes_when_asked_to()
    {
        Room();
        BackPackService._AddItem("key_blue", 1, true, 10000);
        GameObject Item(string id, bool destroyIfHave)
        {
            var go = new GameObject(id);
            go.AddComponent<Objects>()._Name = id;
            go.AddComponent<ObjectIsBackPack>()._DestroyIfHave = destroyIfHave;
            return go;
        }
        // Only the first meets both conditions: the second is in the backpack but lacks the flag,
        // and the third has the flag but is not in the backpack.
        var had = Item("key_blue", true);
        var kept = Item("key_blue", false);
        var other = Item("key_green", true);
        Host.Step();
        Assert.False(had);
        Assert.True(kept && other);
    }

    [Fact]
    public void A_thrown_object_stays_where_it_lands_in_a_trigger_and_goes_after_five_seconds_otherwise()
    {
        Room();
        // Covers heights from -0.5 to 1.5 below the landing body, which starts at 3. The other
        // body falls at X -6, well clear of it.
        Zone<ShopTrigger>(new Vector3(6, 0.5f, 0), out _);
        var landing = Body("Landing", "Untagged", new Vector3(6, 3, 0));
        landing.AddComponent<RigidbodyObjectSpawn>();
        var flying = Body("Flying", "Untagged", new Vector3(-6, 3, 0));
        flying.AddComponent<RigidbodyObjectSpawn>();
        Host.RunFor(1.5f);
        Assert.True(landing.GetComponent<Rigidbody>()!.IsKinematic);
        // Landing freezes the body and takes the behaviour off it, and with it the timed removal,
        // which is why this object outlives the 5 s.
        Assert.Null(landing.GetComponent<RigidbodyObjectSpawn>());
        float y = landing.Transform.Position.Y;
        // Brings the total to 5.5 s, just past the limit for a body that met no trigger.
        Host.RunFor(4f);
        Assert.True(landing);
        Assert.Equal(y, landing.Transform.Position.Y, 3);
        Assert.False(flying);
    }

    [Fact]
    public void An_object_moves_to_one_of_the_named_markers_picked_at_random_and_stays_without_one()
    {
        Room();
        var spots = new[] { new Vector3(3, 0, 3), new Vector3(-3, 0, 3) };
        foreach (var s in spots) new GameObject("Spot").AddComponent<SpawnPlayer>().Transform.Position = s;
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("Finder");
            // The marker is named by its component type, not by the name of its object, which is
            // "Spot" here.
            go.AddComponent<ObjectFindSpawn>()._nameSpawnPoint = nameof(SpawnPlayer);
            Host.Step();
            seen.Add(go.Transform.Position);
        }
        // The first argument is the allowed set: both spots and the origin, where a Finder begins.
        // The two checks after it require that each spot was picked at least once in the 20 tries.
        Assert.Subset(spots.Append(Vector3.Zero).Append(new Vector3(0, 0, 0)).ToHashSet(), seen);
        Assert.Contains(spots[0], seen);
        Assert.Contains(spots[1], seen);
        var lost = new GameObject("Lost");
        lost.Transform.Position = new Vector3(1, 2, 3);
        lost.AddComponent<ObjectFindSpawn>()._nameSpawnPoint = "NoSuchMarker";
        Host.Step();
        Assert.Equal(new Vector3(1, 2, 3), lost.Transform.Position);
    }

    [Fact]
    public void A_turning_object_turns_about_its_ticked_axes_only()
    {
        Room();
        var go = new GameObject("Fan");
        var r = go.AddComponent<RotateObject>();
        (r.rotateY, r.rotationSpeed) = (true, 90f);
        Host.RunFor(0.5f);
        var e = Mathx.ToEuler(go.Transform.Rotation);
        // 90 degrees a second for 0.5 s gives 45; the margin allows for time advancing in whole
        // steps.
        Assert.InRange(e.Y, 44f, 46.6f);
        Assert.Equal(0f, e.X, 2);
        Assert.Equal(0f, e.Z, 2);
    }
}

/// <summary>
/// Moves the player into and out of a trigger chest and checks that the offer is made a single
/// time.
/// </summary>
public class ChestTests : PlayerTest
{
    [Fact]
    public void Walking_into_the_money_chest_offers_1490_once_and_hands_the_chest_to_the_offer()
    {
        Room();
        var chest = new GameObject("Chest");
        chest.Transform.Position = new Vector3(8, 1, 0);
        var box = chest.AddComponent<BoxCollider>();
        (box.Size, box.IsTrigger) = (new Vector3(2, 2, 2), true);
        chest.AddComponent<ChestADmoney>();
        // Set to a nonzero value so that the 0 checked below must come from the offer.
        Player.StateW = 1;
        Player._SetPosition(new Vector3(8, 0.1f, 0));
        Host.RunFor(0.1f);
        Assert.Equal(1, ADSKivamet.RewardNumber);
        Assert.Equal("+1490 " + KivametTranslateConts.Get(24), ADSKivamet.RewardDesc);
        var offer = CanvasReward.instance!;
        Assert.True(offer._Offering == chest);
        Assert.Equal(0, Player.StateW);

        // Leaves and enters again while the first offer still exists; a second canvas would mean
        // that the chest had fired twice.
        Player._SetPosition(new Vector3(-8, 0.1f, 0));
        Host.RunFor(0.1f);
        Player._SetPosition(new Vector3(8, 0.1f, 0));
        Host.RunFor(0.1f);
        Assert.Single(EngineObject.FindObjectsOfType<CanvasReward>());
    }
}

/// <summary>
/// Checks that a container is filled from spawned items whose copies do not remain in the world.
/// </summary>
public class TrashCanTests : PlayerTest
{
    [Fact]
    public void The_test_container_holds_a_blue_key_and_21_shells_and_the_spawned_copies_go()
    {
        Room();
        var can = new GameObject("TrashCan");
        can.AddComponent<BoxCollider>();
        var box = can.AddComponent<UniversalOpenObject>();
        can.AddComponent<trashCanTest>();
        Host.Step();
        // A second step gives the spawned copies time to be removed after their contents have been
        // recorded.
        Host.Step();
        // Looks only at the last two entries, in order, so anything listed before them does not
        // matter.
        Assert.Equal(new[] { ("key_blue", 1), ("ammo_shotguns", 21) }, box._ObjectsInObjectToOpen.Select(e => (e._Name, e._Cols)).TakeLast(2));
        // The container itself is left out of the search, so only leftover copies can fail the
        // check.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Objects>(), o => o.GameObject != can && (o._Name == "key_blue" || o._Name == "ammo_shotguns"));
    }
}
