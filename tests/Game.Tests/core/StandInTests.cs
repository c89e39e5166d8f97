/*
 * Exercises small level behaviours one at a time: timed overlays, the enemy life bar, speed
 * bonuses, cursor locking, the settings window and hit zones. The constructor loads a Level scene
 * and steps it once, so tests can use the singletons and Kivamet statics that start-up fills.
 * Tests then advance time with Host.Step or Host.RunFor and look at the result. Many checks use an
 * engine object as a bool, which turns false once the object is destroyed although the C#
 * reference is still held.
 */
using Engine;

namespace Game.Tests.Core;

public class StandInTests : GameTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one starts from a
    /// freshly loaded level. The step is needed for LoadGame to start and spawn the player and
    /// canvases.
    /// </summary>
    public StandInTests()
    {
        LoadScene("Level", _ => new GameObject("Bootstrap", typeof(LoadGame)));
        Host.Step();
    }

    [Fact]
    public void The_fade_overlay_of_the_level_start_fades_over_its_time_then_waits_as_long_and_goes()
    {
        var fx = EngineObject.FindObjectOfType<FxBlackWhite>()!;
        Assert.True(fx.Alpha > 0.95f);
        // Half of a one-second fade gives an alpha near 0.5. At about 1.05 s it is 0 but the
        // object still exists, and at about 2.1 s the equally long wait is over and it is gone.
        Host.RunFor(0.5f);
        Assert.InRange(fx.Alpha, 0.45f, 0.55f);
        Assert.InRange(fx.image!.Color.A, 0.45f, 0.55f);
        Host.RunFor(0.55f);
        Assert.Equal(0f, fx.Alpha);
        Assert.True(fx);
        Host.RunFor(1.05f);
        Assert.False(fx);
    }

    [Fact]
    public void Bag_toast_sits_under_the_main_canvas_and_goes_after_four_seconds()
    {
        var toast = Resources.Spawn(ItemFromBag.PathTemplate)!;
        Host.Step();
        Assert.True(toast.Transform.Parent == Kivamet._Canvas!.Transform);
        // Checked on both sides of the limit: still there at about 3.9 s, gone at about 4.05 s.
        Host.RunFor(3.9f);
        Assert.True(toast);
        Host.RunFor(0.15f);
        Assert.False(toast);
    }

    [Fact]
    public void Enemy_life_bar_fills_by_health_and_goes_two_seconds_after_its_last_update_or_at_zero()
    {
        var go = Resources.Spawn(CanvasEnemyLifes.PathTemplate)!;
        var bar = CanvasEnemyLifes.instance!;
        // The fill is health over maximum: 30 / 120 = 0.25.
        bar._setLifes(30, 120, "Grandpa", Color.Red);
        Assert.Equal(0.25f, bar.HealthBarImage!.FillAmount, 4);
        Assert.Equal("Grandpa", bar.EnemyNameText!.Value);
        Host.RunFor(1.5f);
        // This update restarts the two-second countdown. The bar is still there 1.5 s later, 3 s
        // after the first update, and gone at 2.1 s after this one.
        bar._setLifes(60, 120, "Grandpa", Color.Red);
        Host.RunFor(1.5f);
        Assert.True(go);
        Host.RunFor(0.6f);
        Assert.False(go);
        Assert.False(CanvasEnemyLifes.instance);

        Resources.Spawn(CanvasEnemyLifes.PathTemplate);
        var second = CanvasEnemyLifes.instance!;
        // Zero health skips the wait: one step is enough to remove the bar.
        second._setLifes(0, 120, "", Color.White);
        Host.Step();
        Assert.False(second);
    }

    [Fact]
    public void The_test_reset_forgets_every_scene_singleton()
    {
        Resources.Spawn(CanvasEnemyLifes.PathTemplate);
        new GameObject("Online", typeof(WebManager), typeof(WebSocketClient));
        // Makes sure the singletons are really set, so that the nulls below are the work of the
        // reset. Assert.Null asks for more than a destroyed object: the static reference itself
        // must be cleared.
        Assert.True(CanvasEnemyLifes.instance && CanvasControll.instance && PrefabS.instance && EventManager.instance);

        GameTestState.ResetAll();

        Assert.Null(CanvasEnemyLifes.instance);
        Assert.Null(CanvasControll.instance);
        Assert.Null(PrefabS.instance);
        Assert.Null(EventManager.instance);
        Assert.Null(DetectModelsSteps.instance);
        Assert.Null(WebManager.instance);
        Assert.Null(WebSocketClient.instance);
        Assert.Null(Kivamet._FPSController);
        Assert.Null(Kivamet._Canvas);
    }

    [Fact]
    public void The_next_test_gets_the_catalogue_item_templates_back_after_a_fixture_swapped_one()
    {
        string path = Objects._GetPathObject("ak47");
        // Replaces the catalogue's ak47 with a bare Objects component. Building another fixture
        // must register the real template again, recognised by its FirearmItem type.
        Resources.Register(path, () => new GameObject("ak47", typeof(Objects)));
        using var next = new NextTest();
        Assert.IsType<FirearmItem>(Resources.Load(path)!.GetComponent<Objects>());
    }

    /// <summary>
    /// Lets a test run the base fixture's set-up a second time while it is still running itself.
    /// </summary>
    private sealed class NextTest : GameTest { }

    /// <summary>
    /// State 1 walks at the full base speed of 4, and the other states tested at a third of it. The
    /// bonus is added before the division: (4 + 2) / 3 = 2 in the last case.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 0f, 4f)]
    [InlineData(0, 0f, 0f, 4f / 3f)]
    [InlineData(1, 2f, 1f, 6f)]
    [InlineData(2, 2f, 1f, 2f)]
    public void Walking_speed_with_a_timed_bonus_and_a_third_unless_standing(int state, float boost, float time, float expected)
    {
        var up = Kivamet._FPSController!._PlayerUpgrades!;
        up._SetSpeedBoost(boost, time);
        Assert.Equal(expected, up._GetStartSpeed(state), 4);
    }

    [Fact]
    public void A_speed_bonus_runs_out_and_is_then_cleared()
    {
        var up = Kivamet._FPSController!._PlayerUpgrades!;
        up._SetSpeedBoost(3f, 0.05f);
        // Asks for the speed on each step, as the bonus of 0.05 s runs out during the loop.
        // Afterwards both the speed and the stored bonus must be back to their resting values.
        for (int i = 0; i < 10; i++) { up._GetStartSpeed(1); Host.Step(); }
        Assert.Equal(4f, up._GetStartSpeed(1));
        Assert.Equal(0f, up._SpeedBoost);
    }

    [Fact]
    public void World_taps_are_blocked_for_a_tenth_of_a_second_after_a_ui_control()
    {
        var canvas = CanvasControll.instance!;
        canvas._BlockClick3DWorld();
        Assert.False(canvas._Click3DWorld);
        // Still blocked at 0.05 s, free again at about 0.15 s.
        Host.RunFor(0.05f);
        Assert.False(canvas._Click3DWorld);
        Host.RunFor(0.1f);
        Assert.True(canvas._Click3DWorld);
    }

    [Fact]
    public void Cursor_is_locked_on_release_unless_kept_free_and_freed_when_the_level_goes()
    {
        Kivamet._Device = "desktop";
        // Press and release go into separate steps, so each is handled in a frame of its own; the
        // lock is expected after the release.
        InputFeed.MouseButtonDown(0);
        Host.Step();
        InputFeed.MouseButtonUp(0);
        Host.Step();
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);

        // After _showCursor the same click must leave the cursor free, until _hideCursor locks it
        // again at once, without a step.
        CanvasControll.instance!._showCursor();
        Cursor.LockState = CursorLockMode.None;
        InputFeed.MouseButtonDown(0);
        Host.Step();
        InputFeed.MouseButtonUp(0);
        Host.Step();
        Assert.Equal(CursorLockMode.None, Cursor.LockState);

        CanvasControll.instance._hideCursor();
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
        Assert.False(Cursor.Visible);
        EngineObject.Destroy(GameObject.Find("Bootstrap"));
        Host.Step();
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
        Assert.True(Cursor.Visible);
    }

    [Fact]
    public void Resetting_the_player_controls_forgets_fingers_and_held_keys()
    {
        var p = Kivamet._FPSController!;
        p.StateW = p.StateA = 1;
        p._ResetControllMove();
        Assert.Equal((0, 0), (p.StateW, p.StateA));
        Assert.True(p._pointWeapon && p._pointWeaponMeleeHead);
        Assert.True(p._pointWeapon!.Transform.Parent == p._cameraR);
    }

    [Fact]
    public void The_settings_icon_opens_one_window_at_a_time()
    {
        Resources.Register("UI/CanvasSetup", () => new GameObject("CanvasSetup"));
        var ico = new GameObject("SetupIco").AddComponent<SetupIco>();
        ico._CLick();
        var first = ico._CanvasSetup;
        ico._CLick();
        Assert.True(first && ico._CanvasSetup == first);
        // Once the window is destroyed, the kept reference counts as false, so the next click
        // opens a new one.
        EngineObject.Destroy(first);
        Host.Step();
        ico._CLick();
        Assert.True(ico._CanvasSetup && ico._CanvasSetup != first);
    }

    [Fact]
    public void A_hit_zone_passes_damage_times_its_multiplier_to_its_owner()
    {
        var owner = new GameObject("Owner").AddComponent<Target>();
        var zone = new GameObject("Head").AddComponent<Damage>();
        zone._Owner = owner.GameObject;
        zone._Mnojitel = 2.5f;
        // 10 * 2.5 = 25 reaches the owner, with the weapon name unchanged. _GetLifes likewise asks
        // the owner, and gives 0 once the owner is destroyed.
        zone._SetDamage(10f, Vector3.Zero, "axe");
        Assert.Equal((25f, "axe"), (owner.Taken, owner.Weapon));
        Assert.Equal(7, zone._GetLifes());
        EngineObject.Destroy(owner.GameObject);
        Host.Step();
        zone._SetDamage(10f, Vector3.Zero, "axe"); // owner gone: nothing happens
        Assert.Equal(0, zone._GetLifes());
    }

    private sealed class Target : Component, IDamageable
    {
        public float Taken;
        public string Weapon = "";
        /// <summary>
        /// Adds up instead of overwriting, so a hit delivered twice would read 50 and not 25.
        /// </summary>
        public void Damage(float damage, string weaponName) { Taken += damage; Weapon = weaponName; }
        public void WhoKill(string _name, Vector3 _position) { }
        public int GetLifes() => 7;
    }
}
