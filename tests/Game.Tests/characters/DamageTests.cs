/*
 * Checks how damage travels from its sources to whatever can receive it, and what a hit shows or
 * sends on the way. A Damage zone scales an amount and hands it to the IDamageable on its object,
 * here either a Bots character or the recording Crate. Melee volumes and blasts reach those zones
 * through trigger contact, so their tests place colliders and let time run. The constructor loads
 * a scene that already contains a player, and a test that needs none destroys it first.
 */
using Engine;
using Game;

namespace Game.Tests.Characters;

public class DamageTests : GameTest
{
    /// <summary>
    /// Records what a zone passes on. The total is a float, so fractions that a character would cut
    /// off stay visible, and the fixed 7 shows that a health query was answered by this receiver.
    /// </summary>
    private sealed class Crate : Component, IDamageable
    {
        public float Taken;
        public string Who = "";
        public void Damage(float damage, string weaponName) => Taken += damage;
        public void WhoKill(string _name, Vector3 _position) => Who = _name;
        public int GetLifes() => 7;
    }

    public DamageTests()
    {
        LoadScene("Arena", _ => new GameObject("Bootstrap", typeof(LoadGame)));
        Host.Step();
        Host.Step();
    }

    /// <summary>
    /// Builds a character with a collider, a name and a damage zone, then steps once so that it
    /// starts. Health is set before that step because the starting value becomes _maxLifes, the
    /// base of the health bar's fraction. An id of -1 means no text from that list.
    /// </summary>
    private Bots Character(int lifes, int gameTextId = -1, int frameworkTextId = -1, Vector3? at = null)
    {
        var go = new GameObject("Bot");
        go.Transform.Position = at ?? new Vector3(0, 0, 5);
        go.AddComponent<BoxCollider>();
        var name = go.AddComponent<BotsName>();
        name._Id = gameTextId;
        name._IdTex = frameworkTextId;
        name._Color = Color.Red;
        var bot = go.AddComponent<Bots>();
        bot._valueLifes = lifes;
        go.AddComponent<Damage>();
        Host.Step();
        return bot;
    }

    /// <summary>
    /// The fraction is dropped, not rounded: 34.9 takes 34 and leaves 66. With -0.5 nothing
    /// changes, whereas rounding down would take -1 and heal to 101.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 100)]
    [InlineData(34.9f, 66)]
    [InlineData(-0.5f, 100)]
    public void Damage_takes_the_amount_truncated_toward_zero(float amount, int left)
    {
        var bot = Character(100);
        bot.Damage(amount, "");
        Assert.Equal(left, bot.GetLifes());
    }

    [Fact]
    public void A_hit_from_the_player_shows_the_bar_with_the_name_a_bot_hit_shows_none()
    {
        var bot = Character(100, frameworkTextId: 8);
        // The attacker is named before the damage is dealt, because Damage decides on the bar from
        // the last name given.
        bot.WhoKill("Bot", Vector3.Zero);
        bot.Damage(10, "");
        Assert.False(CanvasEnemyLifes.instance);

        bot.WhoKill("Player", Vector3.Zero);
        bot.Damage(10, "");
        var bar = CanvasEnemyLifes.instance!;
        // The bot's hit counted although it showed no bar: 100 - 10 - 10 leaves 80 of 100.
        Assert.Equal(0.8f, bar.HealthBarImage!.FillAmount, 4);
        Assert.Equal(KivametTranslateConts.Get(8), bar.EnemyNameText!.Value);
        Assert.Equal(Color.Red, bar.EnemyNameText.Color);

        // a second character hit in turn takes over the one bar
        var other = Character(50);
        other.WhoKill("Player", Vector3.Zero);
        // Without a name component the bar must fall back to an empty text in white, not keep the
        // first character's name and red.
        other._BotsName = null;
        other.Damage(25, "");
        Assert.True(bar == CanvasEnemyLifes.instance);
        Assert.Equal(0.5f, bar.HealthBarImage.FillAmount, 4);
        Assert.Equal("", bar.EnemyNameText.Value);
        Assert.Equal(Color.White, bar.EnemyNameText.Color);

        // a deadly hit removes it at once; a hit on the dead with no bar makes none
        other.Damage(30, "");
        Host.Step();
        Assert.False(CanvasEnemyLifes.instance);
        other.Damage(5, "");
        Assert.False(CanvasEnemyLifes.instance);
    }

    [Fact]
    public void The_name_comes_from_the_game_list_then_the_framework_list_then_is_empty()
    {
        var go = new GameObject("N");
        var n = go.AddComponent<BotsName>();
        // Both ids are still at their defaults here. Setting the framework id first and the game
        // id second shows that the game list wins when both are present.
        Assert.Equal("", n._GetName());
        n._IdTex = 8;
        Assert.Equal(KivametTranslateConts.Get(8), n._GetName());
        n._Id = 3;
        Assert.Equal(Translate.Get(3), n._GetName());
    }

    [Fact]
    public void A_zone_multiplies_forwards_and_shows_the_number_only_with_a_player()
    {
        // The player is removed so that the first hit has nobody to show a number to. The step
        // lets the removal take effect and clear the static reference.
        EngineObject.Destroy(Kivamet._FPSController!.GameObject);
        var crate = new GameObject("Crate");
        var receiver = crate.AddComponent<Crate>();
        var zone = crate.AddComponent<Damage>();
        zone._Mnojitel = 2f;
        Host.Step();
        Assert.Null(Kivamet._FPSController);

        zone._SetDamage(17f, new Vector3(1, 2, 3), "axe");
        Assert.Equal(34f, receiver.Taken);
        Assert.Null(EngineObject.FindObjectOfType<text3Ddamage>());   // no player in the scene

        Resources.Spawn(LoadGame.PathMyPlayer);
        Host.Step();
        // 35 x 0.5 gives 17.5, which shows that the number displays the scaled damage and keeps
        // its fraction.
        zone._Mnojitel = 0.5f;
        zone._SetDamage(35f, new Vector3(1, 2, 3), "axe");
        var number = EngineObject.FindObjectOfType<text3Ddamage>()!;
        Assert.Equal("17.5", number._TMP_Text!.Text);
        Assert.NotNull(number.GetComponent<moveDamage>());
        Host.RunFor(2.1f);
        Assert.False(number);
        zone.WhoKill("Player", Vector3.Zero);
        Assert.Equal("Player", receiver.Who);
        Assert.Equal(7, zone._GetLifes());
    }

    [Fact]
    public void Online_every_hit_sends_the_damage_count_line_with_score_zero()
    {
        using var web = Online.OnlineCapture.Start(Host, playerId: 4);
        var bot = Character(100);
        bot._Damage!._SetDamage(5, Vector3.Zero, "");
        var sent = Assert.Single(web.SentMessages);
        // Two leading bytes come before the JSON text, so decoding starts at offset 2. The score
        // stays 0 although the hit was worth 5.
        Assert.Equal(new byte[] { 9, 13 }, sent.Take(2));
        Assert.Contains("\"skill\":\"damagecount\",\"score\":0", System.Text.Encoding.UTF8.GetString(sent, 2, sent.Length - 2));
    }

    [Fact]
    public void Asking_for_the_current_flag_again_leaves_the_animator_alone()
    {
        var model = new GameObject("Model");
        var anim = model.AddComponent<Animator>();
        anim.Controller = AnimatorController.ForCharacter("T", "idle", "walk");
        var go = new GameObject("Bot");
        var bot = go.AddComponent<Bots>();
        bot._Model = model;
        Host.Step();
        bot.SetAnimate("walk");
        Assert.True(anim.GetBool("walk") && !anim.GetBool("idle"));
        // Setting idle from outside makes a repeated request visible: had SetAnimate written its
        // flags again, idle would be off. It compares with the last requested name, not with the
        // animator's flags.
        anim.SetBool("idle", true);   // touched from outside
        bot.SetAnimate("walk");
        Assert.True(anim.GetBool("idle"));
        bot.SetAnimate("idle");
        Assert.True(anim.GetBool("idle") && !anim.GetBool("walk"));
    }

    /// <summary>
    /// A small target whose Crate records what its zone receives. The tag decides whether a weapon
    /// regards it as a bot.
    /// </summary>
    private GameObject Zone(string name, Vector3 at, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        go.AddComponent<Crate>();
        go.AddComponent<Damage>();
        return go;
    }

    /// <summary>
    /// Creates a 2 unit trigger box that acts as one swing. It does not step, so the caller runs
    /// time for the contacts to happen.
    /// </summary>
    private DamageMeleeWeapon Swing(Vector3 at)
    {
        var go = new GameObject("Melee");
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        var melee = go.AddComponent<DamageMeleeWeapon>();
        melee._DamageValue = 25;
        melee._NameTool = "axe";
        return melee;
    }

    [Fact]
    public void A_melee_volume_hurts_one_zone_only_never_bots_and_only_while_normal()
    {
        var a = Zone("A", new Vector3(0, 0, 2)).GetComponent<Crate>()!;
        var b = Zone("B", new Vector3(0.5f, 0, 2)).GetComponent<Crate>()!;
        var bot = Zone("C", new Vector3(10, 0, 2), CharacterTags.Bot).GetComponent<Crate>()!;
        Host.Step();
        Swing(new Vector3(0.25f, 0, 2));
        Host.RunFor(0.2f);
        // Both zones lie inside the box, 0.25 to each side of its centre. Contact order is not
        // fixed, so the sum is checked: 25 means that exactly one of them was hit.
        Assert.Equal(25f, a.Taken + b.Taken);
        Assert.Equal("Player", a.Taken > 0 ? a.Who : b.Who);

        Swing(new Vector3(10, 0, 2));
        Host.RunFor(0.2f);
        Assert.Equal(0f, bot.Taken);

        Kivamet._StatePlayer = StatePlayerConst._Death;
        float before = a.Taken + b.Taken;
        Swing(new Vector3(0.25f, 0, 2));
        Host.RunFor(0.2f);
        Assert.Equal(before, a.Taken + b.Taken);
        // Volumes remove themselves within the 0.2 s, including the one swung while dead.
        Assert.Null(EngineObject.FindObjectOfType<DamageMeleeWeapon>());
    }

    /// <summary>
    /// The blast does harm from about 1.0 to 1.2 s after it appears. Early is inside only from 0 to
    /// 0.5 s, InTime appears at about 1.07 s, and Late moves in at about 1.5 s, so only InTime is
    /// hurt. It carries the bot tag, which protects from melee but not from a blast, and it stays
    /// inside afterwards yet is charged once.
    /// </summary>
    [Fact]
    public void A_blast_is_off_for_a_second_then_hurts_every_zone_entering_for_a_fifth_of_a_second()
    {
        var go = Resources.Spawn("Objects/damage/SphereDamageBoom")!;
        var blast = go.GetComponent<SphereDamageBoom>()!;
        blast._Damage = 50;
        var early = Zone("Early", new Vector3(20, 0, 0)).GetComponent<Crate>()!;
        Host.Step();
        early.Transform.Position = new Vector3(1, 0, 0);
        Host.RunFor(0.5f);
        early.Transform.Position = new Vector3(20, 0, 0);   // left before the blast armed
        Host.RunFor(0.55f);
        var inTime = Zone("InTime", new Vector3(1, 0, 0), CharacterTags.Bot).GetComponent<Crate>()!;
        Host.RunFor(0.1f);
        var late = Zone("Late", new Vector3(20, 0, 0)).GetComponent<Crate>()!;
        Host.RunFor(0.3f);
        late.Transform.Position = new Vector3(1, 0, 0);
        Host.RunFor(0.2f);
        Assert.Equal(0f, early.Taken);
        Assert.Equal(50f, inTime.Taken);
        Assert.Equal(0f, late.Taken);
        Host.RunFor(4f);
        Assert.False(go);
    }

    [Fact]
    public void Characters_join_the_scene_list_at_start_and_leave_it_at_their_end()
    {
        var bot = Character(10);
        Assert.Contains(bot, Kivamet._BotsOnScene!);
        Assert.Equal(10, bot._maxLifes);
        EngineObject.Destroy(bot.GameObject);
        // Destruction takes effect with the step, and only then does the character leave the list.
        Host.Step();
        Assert.DoesNotContain(bot, Kivamet._BotsOnScene!);
    }

    [Fact]
    public void Off_the_navigation_mesh_a_path_check_answers_no_and_a_teleport_still_moves_the_character()
    {
        // The scene has no navigation mesh, so the agent cannot find a path or be placed on one.
        // The teleport must therefore set the transform directly.
        var go = new GameObject("Walker", typeof(NavMeshAgent));
        var bot = go.AddComponent<Bots>();
        Host.Step();
        Assert.False(bot._CheckPath(new Vector3(3, 0, 3)));
        bot._TeleporteT(new Vector3(5, 0, 1));
        Assert.Equal(new Vector3(5, 0, 1), go.Transform.Position);
    }
}
