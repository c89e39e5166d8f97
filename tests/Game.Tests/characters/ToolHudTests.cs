/*
 * Tests four hand-held tools: the axe, the grenade, the binoculars and the metal detector. Each
 * fixture has a helper or test that builds the room, sets up what the tool depends on and then
 * puts its canvas in the player's hand with HoldTool; that order matters, because the canvas works
 * from the player, the backpack entry or the treasure already there. The tests then click, shoot
 * or let time run, and read the outcome from dummies, the backpack, the cameras or the sent
 * messages. Putting a tool away has to hand back the shared state it took, such as cameras and the
 * tool slot.
 */
using Engine;
using Game;

namespace Game.Tests.Characters;

public class MeleeHudTests : WeaponTest
{
    /// <summary>
    /// The canvas gets the id of the backpack entry, so wear lands on the entry the tests read
    /// back. 30 is the damage of one blow.
    /// </summary>
    private toolWeaponCanvas Axe()
    {
        Room();
        BackPackService._AddItem("axe", 1, false, 10000);
        var entry = BackPackService._GetItem("axe")!;
        return HoldTool<toolWeaponCanvas>(toolWeaponCanvas.PathTemplate, "axe", 30, entry._IdObjects);
    }

    /// <summary>
    /// Leaves the button down and runs no frame; callers step before Release so that the press is
    /// seen.
    /// </summary>
    private static void Press()
    {
        InputFeed.MouseButtonDown(0);
    }

    private void Release()
    {
        InputFeed.MouseButtonUp(0);
        Host.Step();
    }

    /// <summary>
    /// One swing costs 2 wear and sends one message. The press about 0.5 s after the first is
    /// refused, so at 1.2 s just 2 is gone; the next press is accepted, making 4 and two messages.
    /// </summary>
    [Fact]
    public void A_press_during_the_lockout_is_no_swing_one_after_it_is()
    {
        Axe();
        using var online = Online(5);
        var entry = BackPackService._GetItem("axe")!;
        Press(); Host.Step(); Release();
        Host.RunFor(0.5f);
        Press(); Host.Step(); Release();
        Host.RunFor(0.7f);   // 1.2 s after the first press
        Assert.Equal(10000 - 2, entry._Lifes);
        Assert.Single(online.Sent(7));

        Press(); Host.Step(); Release();
        Host.RunFor(0.5f);
        // a swing into empty air still wears the tool and tells the room
        Assert.Equal(10000 - 4, entry._Lifes);
        Assert.Equal(2, online.Sent(7).Count);
        Assert.Equal(new byte[] { 7, 5, 0, 0, 0, 1, 100, 0 }, online.Sent(7)[0]);
    }

    /// <summary>
    /// After the leading 7 come four bytes of id, then 1 for attack or 255 for idle, then the time
    /// in hundredths. 400 gives 40000, or 0x9C40, sent as 40 9C; that is above 32767, so the field
    /// has to be read as unsigned. An infinite time goes out as 0.
    /// </summary>
    [Theory]
    [InlineData(5, "attack", 1f, new byte[] { 7, 5, 0, 0, 0, 1, 100, 0 })]
    [InlineData(-2, "idle", 2.5f, new byte[] { 7, 0xFE, 0xFF, 0xFF, 0xFF, 255, 250, 0 })]
    [InlineData(1, "attack", float.PositiveInfinity, new byte[] { 7, 1, 0, 0, 0, 1, 0, 0 })]
    [InlineData(1, "attack", 400f, new byte[] { 7, 1, 0, 0, 0, 1, 0x40, 0x9C })]
    public void The_swing_message_is_eight_little_endian_bytes(int id, string anim, float time, byte[] bytes)
    {
        Assert.Equal(bytes, toolWeaponCanvas.SwingMessage(id, anim, time));
    }

    [Fact]
    public void Offline_a_swing_sends_nothing()
    {
        Axe();
        using var online = Online(5);
        WebManager.playerId = -1; // no connection id yet
        Press(); Host.Step(); Release();
        WebManager.playerId = 5; // the capture reads back through the same send path
        Assert.Empty(online.Sent(7));
    }

    /// <summary>
    /// Nothing is dealt at 0.25 s, and the blow has landed by 0.45 s. The planks meet on the line
    /// ahead, one covering x -0.3 to 0 and the other 0 to 0.3, yet the full 30 goes to one and is
    /// not shared. Which one is left open.
    /// </summary>
    [Fact]
    public void The_swing_lands_after_a_third_of_a_second_on_one_zone_only()
    {
        var hud = Axe();
        // two planks side by side 1 m ahead of the eyes
        var a = Dummy(Player._cameraR!.Position + new Vector3(-0.15f, 0f, 1f), "Untagged", size: new Vector3(0.3f, 0.3f, 0.3f));
        var b = Dummy(Player._cameraR!.Position + new Vector3(0.15f, 0f, 1f), "Untagged", size: new Vector3(0.3f, 0.3f, 0.3f));
        Host.Step();
        hud._Click();
        Host.RunFor(0.25f);
        Assert.Equal(0f, a.Taken + b.Taken);
        Host.RunFor(0.2f);
        Assert.Equal(30f, a.Taken + b.Taken);
        Assert.True(a.Taken == 0f || b.Taken == 0f);
        Assert.Equal("Player", (a.Taken > 0 ? a : b)._WhoMeKill);
    }

    /// <summary>
    /// A swing at a friend still happens, so the axe wears to 9998 though no damage is dealt. A
    /// dead player or a pause stops the swing before any wear.
    /// </summary>
    [Theory]
    [InlineData("Bot", "normal", false, 0f)]
    [InlineData("BotEnemy", "normal", false, 30f)]
    [InlineData("BotEnemy", "dead", false, 0f)]
    [InlineData("BotEnemy", "normal", true, 0f)]
    public void The_swing_spares_friends_and_waits_for_a_living_unpaused_player(string tag, string state, bool paused, float taken)
    {
        var hud = Axe();
        var target = Dummy(Player._cameraR!.Position + new Vector3(0f, 0f, 1f), tag, size: new Vector3(0.5f, 0.5f, 0.5f));
        var entry = BackPackService._GetItem("axe")!;
        Host.Step();
        Kivamet._StatePlayer = state;
        Kivamet._GamePause = paused;
        hud._Click();
        Host.RunFor(0.5f);
        Assert.Equal(taken, target.Taken);
        // a refused swing does not wear the axe
        Assert.Equal(state == "normal" && !paused ? 9998 : 10000, entry._Lifes);
    }

    [Fact]
    public void Putting_the_axe_away_gives_back_the_main_camera_and_frees_the_slot()
    {
        var hud = Axe();
        Assert.True(Player._cameraShoot!.Enabled);
        Assert.False(Player._cameraMain!.Enabled);
        // Something has to hang at the melee point, or the check for no children below would pass
        // without any clearing.
        new GameObject("AxeModel").Transform.SetParent(Player._pointWeaponMeleeHead!.Transform, false);
        hud._Destroy();
        Host.Step();
        Assert.True(Player._cameraMain.Enabled);
        Assert.False(Player._cameraShoot.Enabled);
        Assert.Null(Player._valueTool!._toolCanvas);
        Assert.Equal(0, Player._pointWeaponMeleeHead!.Transform.ChildCount);
        Assert.False(toolWeaponCanvas.instance);
    }
}

public class GrenadeHudTests : WeaponTest
{
    /// <summary>
    /// Two grenades go into the backpack so that one throw leaves one. Radius and damage are set
    /// once the canvas is in hand, replacing the 0 passed to HoldTool.
    /// </summary>
    private CanvasShootGrenade Grenade()
    {
        Room();
        Resources.Register("Objects/testgrenade", () =>
        {
            var go = ModelBuilder.Primitive(PrimitiveKind.Box, "testgrenade", null, Vector3.Zero, new Vector3(0.15f, 0.15f, 0.15f), Color.Green);
            (go.GetComponent<BoxCollider>() ?? go.AddComponent<BoxCollider>()).IsTrigger = true;
            go.AddComponent<Objects>()._Name = "testgrenade";
            return go;
        });
        BackPackService._AddItem("testgrenade", 2, true, 10000);
        var hud = HoldTool<CanvasShootGrenade>(CanvasShootGrenade.PathTemplate, "testgrenade", 0, BackPackService._GetItem("testgrenade")!._IdObjects);
        hud.nameObject = "testgrenade";
        hud._Radius = 5f;
        hud._Damage = 500;
        return hud;
    }

    /// <summary>
    /// Everyone in reach takes the same 500, with no falloff, while the dummy at 30 m takes none.
    /// Lives of 1000 let them survive the blast, so the loss can be read exactly. It goes off
    /// between 0.5 and 2 seconds after the throw.
    /// </summary>
    [Fact]
    public void The_blast_hurts_every_zone_in_reach_the_players_own_and_friends_included()
    {
        var hud = Grenade();
        var friend = Dummy(new Vector3(1.5f, 1f, 2f), "Bot", lifes: 1000);
        var enemy = Dummy(new Vector3(-1.5f, 1f, 2f), "BotEnemy", lifes: 1000);
        var far = Dummy(new Vector3(0f, 1f, 30f), "BotEnemy", lifes: 1000);
        Kivamet._LifesFull = 1000;
        LookAt(Player.Transform.Position + new Vector3(0f, 0f, 0.8f)); // thrown at the feet
        hud._Shoot();
        Host.RunFor(0.5f);
        Assert.Equal(0f, friend.Taken + enemy.Taken);
        Host.RunFor(1.5f);
        Assert.Equal(500f, friend.Taken);
        Assert.Equal(500f, enemy.Taken);
        Assert.Equal(0f, far.Taken);
        Assert.Equal(500, 1000 - Kivamet._LifesFull);
    }

    [Fact]
    public void A_throw_takes_one_grenade_and_ends_the_throwing_mode()
    {
        var hud = Grenade();
        new GameObject("Held").Transform.SetParent(Player._pointWeapon!.Transform, false);
        hud._Shoot();
        Host.Step();
        Assert.Equal(1, BackPackService._GetItemCount("testgrenade"));
        Assert.False(hud);
        Assert.Null(Player._valueTool!._toolCanvas);
        Assert.Equal("", Player._valueTool._name);
        Assert.Equal(0, Player._pointWeapon!.Transform.ChildCount);
        // Exactly one such object may exist. It differs from its template: Objects is gone, the
        // box is solid instead of a trigger, and a Rigidbody is there to move it.
        var thrown = EngineObject.FindObjectsOfType<Transform>().Single(t => t.GameObject.Name.StartsWith("testgrenade")).GameObject;
        Assert.False(thrown.GetComponent<Objects>());
        Assert.False(thrown.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.True(thrown.GetComponent<Rigidbody>());
    }

    /// <summary>
    /// The template has to be found before anything is spent: after the click both grenades and the
    /// canvas in the slot must still be there.
    /// </summary>
    [Fact]
    public void A_left_click_with_a_grenade_whose_template_is_missing_throws_nothing_and_keeps_it_in_hand()
    {
        Room();
        // an item the backpack holds but this build has no template for
        BackPackService._AddItem("lostgrenade", 2, true, 10000);
        var hud = HoldTool<CanvasShootGrenade>(CanvasShootGrenade.PathTemplate, "lostgrenade", 0, BackPackService._GetItem("lostgrenade")!._IdObjects);
        hud.nameObject = "lostgrenade";
        Host.Step();
        InputFeed.MouseButtonDown(MouseButton.Left);
        Host.Step();
        InputFeed.MouseButtonUp(MouseButton.Left);
        Host.Step();
        Assert.Equal(2, BackPackService._GetItemCount("lostgrenade"));
        Assert.True(hud);
        Assert.Same(hud, Player._valueTool!._toolCanvas);
        Assert.Empty(EngineObject.FindObjectsOfType<SphereDamageBoom>());
    }

    [Theory]
    [InlineData("backpack")]
    [InlineData("window")]
    [InlineData("pause")]
    [InlineData("dead")]
    public void A_throw_is_refused_under_a_window_the_backpack_a_pause_or_death(string why)
    {
        var hud = Grenade();
        // One obstacle is set per case, so each has to refuse the throw by itself.
        switch (why)
        {
            case "backpack": BackPack.instance = new GameObject("BackPack").AddComponent<BackPack>(); break;
            case "window": Kivamet._openedWindows.Add(new GameObject("Window")); break;
            case "pause": Kivamet._GamePause = true; break;
            case "dead": Kivamet._StatePlayer = StatePlayerConst._Death; break;
        }
        hud._Shoot();
        Assert.Equal(2, BackPackService._GetItemCount("testgrenade"));
        Assert.True(hud);
    }
}

public class BinocularsTests : WeaponTest
{
    /// <summary>
    /// Fog, far plane and field of view get known figures before the binoculars are held, so the
    /// zoomed values can be written out as numbers.
    /// </summary>
    private BinokolCanvas Binoculars()
    {
        Room();
        RenderSettings.FogStartDistance = 20f;
        RenderSettings.FogEndDistance = 40f;
        Player._cameraShoot!.FarClipPlane = 50f;
        Player._cameraFX!.FieldOfView = 60f;
        return HoldTool<BinokolCanvas>(BinokolCanvas.PathTemplate, "binoculars", 0, 0);
    }

    private (float, float, float, float, float) Figures() =>
        (Player._cameraShoot!.FieldOfView, Player._cameraFX!.FieldOfView, Player._cameraShoot.FarClipPlane,
         RenderSettings.FogStartDistance, RenderSettings.FogEndDistance);

    /// <summary>
    /// The fields of view shrink to a third (60 to 20), the far plane doubles (50 to 100) and the
    /// fog distances grow by 1.7 (20 to 34, 40 to 68). The return is compared without tolerance:
    /// putting saved figures back meets that, while scaling back could leave rounding errors.
    /// </summary>
    [Fact]
    public void Zooming_narrows_and_pushes_out_and_twice_restores_exactly()
    {
        var hud = Binoculars();
        var before = Figures();
        hud._Click();
        Assert.Equal((68f / 3f, 20f, 100f, 34f, 68f), Figures());
        hud._Click();
        Assert.Equal(before, Figures());
    }

    [Fact]
    public void Putting_them_away_while_zoomed_restores_the_view()
    {
        var hud = Binoculars();
        var before = Figures();
        hud._Click();
        // The zoom is still on here, so _Destroy has to undo it as well as give back the camera.
        hud._Destroy();
        Host.Step();
        Assert.Equal(before, Figures());
        Assert.True(Player._cameraMain!.Enabled);
        Assert.Null(Player._valueTool!._toolCanvas);
    }

    [Fact]
    public void An_aimed_character_is_marked_once_for_thirty_seconds()
    {
        var hud = Binoculars();
        var enemy = Dummy(new Vector3(0f, 1f, 12f));
        var agent = enemy.GameObject.AddComponent<NavMeshAgent>();
        agent.Height = 1.8f;
        Host.Step();
        LookAt(enemy.Transform.Position);
        hud._Click();
        Host.RunFor(1f);
        Assert.Equal(1, CountNamed("Mark(Clone)") + CountNamed("Mark"));
        var mark = enemy._MarkFx!;
        Assert.Equal(new Vector3(0f, 1.8f, 0f), mark.Transform.LocalPosition);
        // At 29.5 s after the click the mark is there, and at 30.5 s it is gone. One more frame
        // sets a new one, as the aim has not moved: a character can be marked again once its mark
        // has expired.
        Host.RunFor(28.5f);
        Assert.True(mark);
        Host.RunFor(1f);
        Assert.False(mark);
        Host.Step();
        Assert.True(enemy._MarkFx);
    }

    [Fact]
    public void Without_the_zoom_nothing_is_marked()
    {
        Binoculars();
        var enemy = Dummy(new Vector3(0f, 1f, 12f));
        Host.Step();
        LookAt(enemy.Transform.Position);
        Host.RunFor(0.5f);
        Assert.False(enemy._MarkFx);
    }
}

public class MetalDetectorTests : WeaponTest
{
    /// <summary>
    /// The counts fit one bar for each 14 m below 70, part bars rounded up: at 30 m, 40 / 14 is
    /// 2.86, so 3; 14 m gives exactly 4 and 13.9 m tips over to 5. The tone climbs with them from
    /// 400 to 1000 Hz: 3 of 5 bars give 400 + 600 * 3 / 5 = 760.
    /// </summary>
    [Theory]
    [InlineData(69f, 1, 520f)]
    [InlineData(30f, 3, 760f)]
    [InlineData(14f, 4, 880f)]
    [InlineData(13.9f, 5, 1000f)]
    [InlineData(0f, 5, 1000f)]
    [InlineData(70f, 0, 400f)]
    [InlineData(500f, 0, 400f)]
    public void Bars_and_tone_grow_towards_the_treasure(float distance, int bars, float tone)
    {
        Assert.Equal(bars, CanvasMetalDetector.BarsAt(distance, 5));
        Assert.Equal(tone, CanvasMetalDetector.ToneFrequency(bars, 5), 3);
    }

    [Fact]
    public void The_tone_is_a_sine_at_the_output_rate()
    {
        var clip = CanvasMetalDetector.Tone(1000f);
        int r = AudioSettings.OutputSampleRate;
        Assert.Equal("Tone", clip.Name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal((int)Math.Ceiling(r * 0.3), clip.Samples.Length);
        Assert.Equal(0f, clip.Samples[0]);
        int quarter = r / 4000; // a quarter period at 1000 Hz when r is a multiple of 4000
        // Worked out from the whole sample actually read, so it also holds where the quarter is
        // cut: at 44100 it is sample 11, just short of the peak.
        Assert.Equal((float)Math.Sin(2 * Math.PI * 1000 * quarter / r) * 0.2f, clip.Samples[quarter], 5);
        Assert.True(clip.Samples.Max() <= 0.2f);
    }

    /// <summary>
    /// Has to be in the scene before the detector is held, as taking it up sets pointKlad from
    /// these points.
    /// </summary>
    private MushroomLoad0 Treasure(params Vector3[] points)
    {
        var data = new GameObject("Treasure").AddComponent<MushroomLoad0>();
        foreach (var p in points)
        {
            var go = new GameObject("Point");
            go.Transform.Position = p;
            data.pointSpawn.Add(go);
        }
        return data;
    }

    /// <summary>
    /// The points lie at z 4 to 60, so the ten farthest start at 24. pointKlad is emptied each
    /// round so the choice is made anew, and more than five different points must turn up, which a
    /// fixed pick would fail.
    /// </summary>
    [Fact]
    public void The_treasure_lies_among_the_ten_points_farthest_from_the_player()
    {
        Room();
        var points = Enumerable.Range(1, 15).Select(i => new Vector3(0f, 0f, i * 4f)).ToArray();
        var data = Treasure(points);
        var seen = new HashSet<float>();
        for (int seed = 0; seed < 60; seed++)
        {
            Rand.Seed(seed);
            data.pointKlad = null;
            CanvasMetalDetector.ChooseTreasure(data);
            seen.Add(data.pointKlad!.Transform.Position.Z);
        }
        Assert.All(seen, z => Assert.True(z >= 24f));
        Assert.True(seen.Count > 5);
    }

    /// <summary>
    /// With one point the choice is certain, and 10 m is close enough for five bars. The find comes
    /// between 2.9 and 3.1 s, and by 4.2 s lights and sound are off. Six more seconds must not
    /// place a second find.
    /// </summary>
    [Fact]
    public void Near_the_treasure_every_bar_lights_the_find_is_placed_and_the_detector_stops()
    {
        Room();
        var data = Treasure(new Vector3(0f, 0f, 10f));
        Host.Step();
        var hud = HoldTool<CanvasMetalDetector>(CanvasMetalDetector.PathTemplate, "metal_detector", 0, 0);
        Assert.Same(data.pointSpawn[0], data.pointKlad);
        Host.RunFor(2.9f);
        Assert.False(data.isKladFinded);
        Host.RunFor(0.2f);
        Assert.True(data.isKladFinded);
        Assert.All(hud.signals, s => Assert.True(s.ActiveSelf));
        Assert.Equal(1, CountNamed("KychkaFind(Clone)") + CountNamed("KychkaFind"));
        Assert.True(hud.GameObject.GetComponent<AudioSource>());
        Host.RunFor(1.1f);
        Assert.All(hud.signals, s => Assert.False(s.ActiveSelf));
        Assert.False(hud.GameObject.GetComponent<AudioSource>());
        Host.RunFor(6f);
        Assert.Equal(1, CountNamed("KychkaFind(Clone)") + CountNamed("KychkaFind"));
    }

    [Fact]
    public void Far_from_the_treasure_no_bar_lights_and_no_tone_plays()
    {
        Room();
        Treasure(new Vector3(0f, 0f, 90f));
        Host.Step();
        var hud = HoldTool<CanvasMetalDetector>(CanvasMetalDetector.PathTemplate, "metal_detector", 0, 0);
        // Waits past the 3.1 s by which the near detector has made its find, so the silence is not
        // just a matter of looking too early.
        Host.RunFor(3.2f);
        Assert.All(hud.signals, s => Assert.False(s.ActiveSelf));
        Assert.False(hud.GameObject.GetComponent<AudioSource>());
    }
}
