/*
 * Tests firing, reloading, scope and wear of firearms through CanvasShoot, the weapon HUD that
 * handles the trigger. FirearmTests builds a gun with chosen numbers through Gun and pulls the
 * trigger with _Shoot, the mouse or the phone button; EquippedWeaponTests takes real items out of
 * the backpack instead. Ammunition stock and weapon wear are kept in BackPackService, while the
 * loaded count is on the held weapon. A pull passes the state refusals first, then the ammunition
 * checks. The time of the last shot, in _shootCoolDown, limits the rate, so tests that need an
 * immediate shot move it into the past.
 */
using System.Text;
using Engine;
using Game;

namespace Game.Tests.Characters;

public class FirearmTests : WeaponTest
{
    /// <summary>
    /// Puts ammunition and a gun entry in the backpack, then holds a gun tied to that entry's id so
    /// that wear shows up on the entry. The entry starts with 10000 points of condition. With a
    /// stock of 0 no ammunition item is added at all.
    /// </summary>
    private CanvasShoot Gun(int stock = 30, int magazine = 12, float rate = 0.25f, float reload = 1f, int damage = 10,
        int critical = 0, string type = "pistols", bool muzzle = true, Action? furnish = null)
    {
        Room(furnish);
        if (stock > 0) BackPackService._AddItem("ammo_" + type, stock, true, 10000);
        BackPackService._AddItem("gun", 1, false, 10000);
        return HoldGun(type, magazine, rate, reload, damage, critical, BackPackService._GetItem("gun")!._IdObjects, muzzle);
    }

    private static int Notices() => EngineObject.FindObjectsOfType<Message>().Count;
    private static int Stock(string type = "pistols") => BackPackService._GetItemCount("ammo_" + type);
    private valueWeapon Held => Player._valueWeapon!;

    /// <summary>A wall 10 m ahead of the player's eyes.</summary>
    private static void Wall() => Solid("Wall", new Vector3(0f, 1.5f, 10.1f), new Vector3(10f, 3f, 0.2f));

    /// <summary>
    /// Dates the last shot ten seconds back, which is longer than the firing rates used here, so
    /// the next pull is not held up by the rate.
    /// </summary>
    private void Ready(CanvasShoot hud) => hud._shootCoolDown = Time.Now - 10f;

    [Theory]
    [InlineData("window")]
    [InlineData("reward")]
    [InlineData("backpack")]
    [InlineData("reload")]
    [InlineData("pause")]
    [InlineData("dead")]
    [InlineData("hide")]
    public void Each_refusal_ends_the_pull_silently_before_the_ammunition_is_looked_at(string why)
    {
        // The gun has no ammunition, so a pull that got past a refusal would show the
        // out-of-ammunition notice. Silence therefore proves that the refusal comes first.
        var hud = Gun(stock: 0);
        switch (why)
        {
            case "window": Kivamet._openedWindows.Add(new GameObject("Window")); break;
            case "reward": CanvasReward.instance = new GameObject("Offer").AddComponent<CanvasReward>(); break;
            case "backpack": BackPack.instance = new GameObject("BackPack").AddComponent<BackPack>(); break;
            case "reload": hud._processReload = true; break;
            case "pause": Kivamet._GamePause = true; break;
            case "dead": Kivamet._StatePlayer = StatePlayerConst._Death; break;
            case "hide": Kivamet._StatePlayer = StatePlayerConst._Hide; break;
        }
        int before = Notices();
        hud._Shoot();
        Assert.Equal(before, Notices());
        Assert.Null(hud._messageAmmoOut);
    }

    [Fact]
    public void Without_ammunition_the_pull_says_so_once_and_never_reloads()
    {
        var hud = Gun(stock: 0);
        int before = Notices();
        hud._Shoot();
        Assert.Equal(before + 1, Notices());
        Assert.Equal(KivametTranslateConts.Get(28), Message._SendText);
        // The first notice is still standing, so the second pull adds none.
        hud._Shoot();
        Assert.Equal(before + 1, Notices());
        Assert.False(hud._processReload);
    }

    [Fact]
    public void An_empty_magazine_asks_for_a_reload_once_and_the_reload_fills_it_from_the_stock()
    {
        var hud = Gun(stock: 5, magazine: 12, reload: 1f);
        Held._magazinCountCurrent = 0;
        int before = Notices();
        hud._Shoot();
        Assert.Equal(KivametTranslateConts.Get(30), Message._SendText);
        Assert.True(hud._processReload);
        // holding the trigger while the notice stands neither shows it again nor starts a second reload
        for (int i = 0; i < 10; i++) { hud._Shoot(); Host.Step(); }
        Assert.Equal(before + 1, Notices());
        // The ten steps above took about 0.17 s, so the reload of 1 s is now at about 0.87. The
        // magazine stays at 0 until the end and is then filled in one go.
        Host.RunFor(0.7f);
        Assert.Equal(0, Held._magazinCountCurrent);
        Assert.InRange(hud.reloadFill!.FillAmount, 0.6f, 0.99f);
        Host.RunFor(0.2f);
        Assert.False(hud._processReload);
        // The stock of 5 is smaller than the magazine of 12, so the reload loads just 5.
        Assert.Equal("5/12", hud._countMagazin!.Value);
        Assert.Equal(1f, hud.reloadFill.FillAmount);
    }

    [Fact]
    public void R_reloads_and_the_magazine_never_exceeds_the_stock_or_its_size()
    {
        var hud = Gun(stock: 40, magazine: 12, reload: 0.5f);
        Assert.Equal("12/12", hud._countMagazin!.Value);
        Ready(hud);
        hud._Shoot();
        // A shot lowers both the magazine and the stock, so the stock includes the loaded
        // cartridges. That is why a magazine may not show more than the stock.
        Assert.Equal("11/12", hud._countMagazin.Value);
        Assert.Equal(39, Stock());
        Tap(KeyCode.R);
        Assert.True(hud._processReload);
        Host.RunFor(0.6f);
        Assert.Equal("12/12", hud._countMagazin.Value);
    }

    /// <summary>
    /// The elapsed time must be greater than the rate, not equal to it. Both pulls happen without a
    /// step between them, so the clock is the same and only _shootCoolDown differs.
    /// </summary>
    [Fact]
    public void A_pull_exactly_at_the_rate_does_not_fire_a_moment_later_it_does()
    {
        var hud = Gun(rate: 0.25f);
        hud._shootCoolDown = Time.Now - 0.25f;
        hud._Shoot();
        Assert.Equal(30, Stock());
        hud._shootCoolDown = Time.Now - 0.2501f;
        hud._Shoot();
        Assert.Equal(29, Stock());
        Assert.Equal("11/12", hud._countMagazin!.Value);
    }

    [Fact]
    public void Holding_the_button_fires_at_the_weapons_rate()
    {
        var hud = Gun(rate: 0.25f, stock: 30, magazine: 30);
        Ready(hud);
        InputFeed.MouseButtonDown(0);
        // At sixty steps a second this is 66 frames, with shots in frames 1, 17, 33, 49 and 65.
        // The fifteenth frame after a shot is at exactly 0.25 s and does not fire.
        Host.RunFor(1.1f);
        InputFeed.MouseButtonUp(0);
        Host.Step();
        Assert.Equal(5, 30 - Stock()); // a shot every sixteenth frame, the first one past 0.25 s
    }

    /// <summary>
    /// Fires one shot at a target 6 m ahead and returns the damage taken. The seed is set directly
    /// before the shot, because the critical draw must be the first number taken from the
    /// generator.
    /// </summary>
    private float ShotDamage(int seed, int critical)
    {
        var hud = Gun(damage: 10, critical: critical);
        var target = Dummy(new Vector3(0f, 1.4f, 6f));
        Host.Step();
        LookAt(target.Transform.Position);
        Ready(hud);
        Rand.Seed(seed);
        hud._Shoot();
        return target.Taken;
    }

    /// <summary>
    /// Repeats the draw made by a shot, from 0 to 100 with both ends included. If the shot's range
    /// or order of draws changes, this must change with it, or the chosen seeds stop meaning the
    /// intended draw.
    /// </summary>
    private static int FirstDraw(int seed)
    {
        Rand.Seed(seed);
        return Rand.RangeInclusive(0, 100);
    }

    /// <summary>
    /// Searches for the first seed whose draw is wanted, and throws if none of the 100000 fits.
    /// </summary>
    private static int SeedDrawing(Func<int, bool> wanted) => Enumerable.Range(0, 100000).First(s => wanted(FirstDraw(s)));

    [Theory]
    [InlineData(0, 50, 10f)]     // a draw of 50 never doubles at 0 %
    [InlineData(60, 50, 20f)]    // below the chance: doubled
    [InlineData(50, 50, 10f)]    // equal to the chance: not doubled
    [InlineData(100, 99, 20f)]
    [InlineData(100, 100, 10f)]  // at 100 % only the draw of 100 spares
    [InlineData(101, 100, 20f)]
    [InlineData(100, 0, 20f)]
    public void A_critical_hit_doubles_the_damage_when_the_draw_is_below_the_chance(int critical, int draw, float damage)
    {
        int seed = SeedDrawing(d => d == draw);
        Assert.Equal(damage, ShotDamage(seed, critical));
    }

    [Fact]
    public void A_hit_wears_the_weapon_by_four_draws_a_trail_and_relays_it()
    {
        // The wall gives the shot something to hit, which wear and the trail need.
        var hud = Gun(furnish: Wall);
        using var online = Online(3);
        var entry = BackPackService._GetItem("gun")!;
        Ready(hud);
        hud._Shoot();
        Assert.Equal(10000 - 4, entry._Lifes);
        Host.Step();
        // The two names are added up because an instance may or may not carry the clone suffix.
        Assert.Equal(1, CountNamed("FX_Bullet_Trail_Mesh(Clone)") + CountNamed("FX_Bullet_Trail_Mesh"));
        // Messages consist of the letter j and then JSON text, so decoding starts at the second
        // byte. The effect's data is itself JSON inside a string, hence the escaped quotes below,
        // and its 3 is the player id given to Online.
        var texts = online.Sent((byte)'j').Select(m => ((char)m[0], Encoding.UTF8.GetString(m, 1, m.Length - 1))).ToList();
        Assert.All(texts, t => Assert.Equal('j', t.Item1));
        var fxs = texts.Single(t => t.Item2.Contains("\"fxs\"")).Item2;
        Assert.StartsWith("{\"a\":\"fxs\",\"d\":\"{\\\"i\\\":3,\\\"v\\\":\\\"", fxs);
        Assert.Contains("\\\"t\\\":\\\"0|", fxs);
        Assert.Contains("|1000\\\"}\"}", fxs); // the wall 10 m ahead, in centimetres
        var sound = texts.Single(t => t.Item2.Contains("\"sound\"")).Item2;
        Assert.Contains("Sounds/Standart/Weapons/pistols", sound);
        Assert.DoesNotContain(texts, t => t.Item2.Contains("BulletDrop"));
    }

    [Fact]
    public void A_friend_in_the_line_of_fire_takes_nothing_but_the_shot_still_wears_and_trails()
    {
        var hud = Gun();
        var friend = Dummy(new Vector3(0f, 1.4f, 6f), "Bot");
        var entry = BackPackService._GetItem("gun")!;
        Host.Step();
        LookAt(friend.Transform.Position);
        Ready(hud);
        hud._Shoot();
        Host.Step();
        // The tag Bot marks a friend. The hit still counts as a hit, so it costs the usual 4
        // points and leaves a trail even though no damage is dealt.
        Assert.Equal(0f, friend.Taken);
        Assert.Equal(9996, entry._Lifes);
        Assert.Equal(1, CountNamed("FX_Bullet_Trail_Mesh(Clone)") + CountNamed("FX_Bullet_Trail_Mesh"));
    }

    [Fact]
    public void While_the_player_may_not_shoot_its_bots_setting_is_off_a_firearm_damages_nothing()
    {
        var hud = Gun();
        var enemy = Dummy(new Vector3(0f, 1.4f, 6f));
        Host.Step();
        LookAt(enemy.Transform.Position);
        // Turning the setting off withdraws damage from enemies as well, not just from the
        // player's own bots.
        SetupMain._dontShootMyBots = false;
        Ready(hud);
        hud._Shoot();
        Assert.Equal(0f, enemy.Taken);
    }

    [Fact]
    public void A_shot_into_the_sky_uses_a_cartridge_and_is_heard_but_wears_and_trails_nothing()
    {
        var hud = Gun();
        var entry = BackPackService._GetItem("gun")!;
        var heard = Listen("PlayerShoot");
        // Aims almost straight up, 10 units of height to 1 forward, so the shot meets nothing.
        // Wear and trail depend on a hit, the cartridge and the sound event do not.
        LookAt(Player._cameraR!.Position + new Vector3(0f, 10f, 1f));
        Ready(hud);
        hud._Shoot();
        Host.Step();
        Assert.Equal(29, Stock());
        Assert.Single(heard);
        Assert.Equal(10000, entry._Lifes);
        Assert.Equal(0, CountNamed("FX_Bullet_Trail_Mesh(Clone)") + CountNamed("FX_Bullet_Trail_Mesh"));
    }

    [Theory]
    [InlineData("pistols", 3f)]
    [InlineData("shotguns", 4f)]
    [InlineData("snipers", 6f)]
    public void Each_shot_tilts_the_view_by_the_types_angle(string type, float angle)
    {
        var hud = Gun(type: type);
        Ready(hud);
        hud._Shoot();
        var tilt = Player._CameraShakeTilt!;
        Assert.True(tilt.isShake);
        Assert.Equal(angle, tilt.tiltAngle);
        Assert.Equal(0.1f, tilt.tiltTime);
    }

    [Theory]
    [InlineData(true, true, "BotEnemy", 1)]
    [InlineData(true, true, "Bot", 0)]
    [InlineData(true, false, "BotEnemy", 0)]
    [InlineData(false, true, "BotEnemy", 0)]
    public void Automatic_fire_shoots_at_living_enemies_only_with_both_settings_on(bool auto, bool phones, string tag, int shots)
    {
        var hud = Gun(rate: 0.25f, stock: 30, magazine: 30);
        var target = Dummy(new Vector3(0f, 1.4f, 6f), tag);
        Host.Step();
        LookAt(target.Transform.Position);
        Kivamet._AutoShoot = auto;
        SetupMain._AutoShootInMobile = phones;
        Ready(hud);
        // The run is shorter than the rate of 0.25 s, so automatic fire can get off one shot at
        // most. The trigger is not touched, so a shot here can come only from the automatic
        // setting.
        Host.RunFor(0.2f);
        Assert.Equal(shots, 30 - Stock());
    }

    [Fact]
    public void The_scope_narrows_the_view_and_pushes_the_fog_out_and_twice_returns_to_the_start()
    {
        var hud = Gun(type: "snipers");
        // Fog and field of view get known values first, so that the return from the scope can be
        // compared with them exactly.
        RenderSettings.FogStartDistance = 15f;
        RenderSettings.FogEndDistance = 25f;
        Player._cameraFX!.FieldOfView = 60f;
        var zoom = EngineObject.Instantiate(Resources.Load(ZoomWeapon.PathTemplate)!).GetComponent<ZoomWeapon>()!;
        zoom.Transform.SetParent(hud.Transform, false);
        // The scope is fitted by hand: it becomes a child of the HUD and is entered in its field,
        // which _Destroy must clear again.
        hud._ZoomWeapon = zoom;
        zoom._ZoomValue = 3f;
        Host.Step();
        zoom._Click();
        // A zoom of 3 divides both fields of view: 68 / 3, and 60 / 3 = 20. The clip plane moves
        // from 30 to 60 so that the farther scene is drawn, and the fog ends there, starting 3
        // units before.
        Assert.Equal((68f / 3f, 20f, 60f, 57f, 60f),
            (Player._cameraShoot!.FieldOfView, Player._cameraFX.FieldOfView, Player._cameraShoot.FarClipPlane,
             RenderSettings.FogStartDistance, RenderSettings.FogEndDistance));
        // The right mouse button toggles the scope like _Click, so this second toggle must bring
        // back the stored values.
        InputFeed.MouseButtonDown(1);
        Host.Step();
        InputFeed.MouseButtonUp(1);
        Host.Step();
        Assert.False(zoom._Zoom);
        Assert.Equal((68f, 60f, 30f, 15f, 25f),
            (Player._cameraShoot.FieldOfView, Player._cameraFX.FieldOfView, Player._cameraShoot.FarClipPlane,
             RenderSettings.FogStartDistance, RenderSettings.FogEndDistance));
        zoom._ZoomValue = 1.5f;
        zoom._Click();
        Assert.Equal((42f, 45f), (RenderSettings.FogStartDistance, RenderSettings.FogEndDistance));
        // The scope is removed while still zoomed in, so the removal itself has to restore the
        // view and the fog.
        zoom._Destroy();
        Host.Step();
        Assert.Null(hud._ZoomWeapon);
        Assert.Equal((68f, 30f, 15f), (Player._cameraShoot.FieldOfView, Player._cameraShoot.FarClipPlane, RenderSettings.FogStartDistance));
    }

    [Fact]
    public void Putting_the_firearm_away_restores_the_view_and_empties_the_hands()
    {
        var hud = Gun();
        Assert.Same(hud, CanvasShoot.instance);
        Assert.True(Player._bodyHand!.ActiveSelf);
        hud._Destroy();
        Host.Step();
        Assert.False(CanvasShoot.instance);
        // The reference must really be null here, not merely point to a destroyed object.
        Assert.Null(Held._weaponCanvas);
        Assert.False(Player._bodyHand.ActiveSelf);
        Assert.True(Player._cameraMain!.Enabled);
        Assert.Equal(0, Player._pointWeapon!.Transform.ChildCount);
    }

    [Fact]
    public void The_firearm_hud_hides_and_shows_with_the_control_canvas()
    {
        var hud = Gun();
        CanvasControll.instance!._Hide();
        Assert.False(hud.GameObject.ActiveSelf);
        CanvasControll.instance._Show();
        Assert.True(hud.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_phone_fire_button_fires_while_held()
    {
        var hud = Gun(rate: 0.25f, stock: 30, magazine: 30);
        Kivamet._Device = "mobile";
        Ready(hud);
        hud._MobileClickShootDown();
        Assert.Equal(0.2f, hud.shootImage!.Color.A, 3);
        // With shots sixteen frames apart, 0.55 s holds three: at about 0, 0.27 and 0.53 s. The
        // next 0.5 s would be long enough for more, so the total of three also shows that letting
        // go stops the fire.
        Host.RunFor(0.55f);
        hud._MobileClickShootUp();
        Host.RunFor(0.5f);
        Assert.Equal(1f, hud.shootImage.Color.A);
        Assert.Equal(3, 30 - Stock());
    }
}

/// <summary>
/// Equips real items through their backpack action, so the damage and magazine size come from the
/// item's own data and are compared with the held weapon's values, not with fixed damage numbers.
/// </summary>
public class EquippedWeaponTests : WeaponTest
{
    private static Objects Item(string id) => Resources.Load(Objects._GetPathObject(id))!.GetComponent<Objects>()!;

    [Fact]
    public void A_rifle_taken_from_the_backpack_fires_from_its_ammunition_and_hurts_what_it_hits()
    {
        Room();
        BackPackService._AddItem("ammo_assaults", 45, true, 10000);
        BackPackService._AddItem("ak47", 1, false, 10000);
        var entry = BackPackService._GetItem("ak47")!;
        Item("ak47")._ActionInBackpack(entry._IdObjects);
        Host.Step();
        var hud = Assert.IsType<CanvasShoot>(Player._valueWeapon!._weaponCanvas);
        Assert.Equal("30/30", hud._countMagazin!.Value);
        // Health of 1000 is set well above a single hit, so the target outlasts the shot.
        var enemy = Dummy(new Vector3(0f, 1.4f, 6f), lifes: 1000);
        Host.Step();
        LookAt(enemy.Transform.Position);
        hud._shootCoolDown = Time.Now - 10f;
        Rand.Seed(SeedWithoutCritical());
        hud._Shoot();
        Assert.Equal(Player._valueWeapon._Damage, enemy.Taken);
        Assert.Equal(44, BackPackService._GetItemCount("ammo_assaults"));
        Assert.Equal(9996, entry._Lifes);
    }

    /// <summary>
    /// Accepts only a draw of 100, the one that is not doubled even at a critical chance of 100, so
    /// the rifle's own chance need not be known.
    /// </summary>
    private static int SeedWithoutCritical() => Enumerable.Range(0, 1000).First(s => { Rand.Seed(s); return Rand.RangeInclusive(0, 100) >= 100; });

    [Fact]
    public void An_axe_taken_from_the_backpack_breaks_a_plank_with_its_swing()
    {
        Room();
        BackPackService._AddItem("axe", 1, false, 10000);
        var entry = BackPackService._GetItem("axe")!;
        Item("axe")._ActionInBackpack(entry._IdObjects);
        Host.Step();
        var hud = Assert.IsType<toolWeaponCanvas>(Player._valueTool!._toolCanvas);
        var plank = Dummy(Player._cameraR!.Position + new Vector3(0f, 0f, 1f), "Untagged", size: new Vector3(0.4f, 0.4f, 0.4f));
        Host.Step();
        hud._Click();
        // The blow lands during the swing and not on the click, so time must pass before the plank
        // is checked.
        Host.RunFor(0.5f);
        Assert.Equal(Player._valueTool._Damage, plank.Taken);
        // Guards the line above, which would also pass if the tool's damage were 0.
        Assert.True(plank.Taken > 0f);
        Assert.Equal(9998, entry._Lifes);
    }
}
