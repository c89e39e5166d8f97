/*
 * Checks what a chosen look does to the player and to models: speed, lives, footsteps, masks and
 * hair. A look is picked by writing resource paths into static fields of MySkin, which components
 * read when they start or when changeMySkin is raised. The paths are therefore written first, and
 * the first frame or the event comes after. Most looks are small resources registered by the test
 * itself, so the expected figures can be traced to its own arguments.
 */
using Engine;
using Game;

namespace Game.Tests.Characters;

public class StatsTests : PlayerTest
{
    private static void Skin(string path, int lifes, float speed, bool hair = false)
    {
        Resources.Register(path, () =>
        {
            var go = new GameObject("Skin");
            var d = go.AddComponent<SkinData>();
            d.lifes = lifes;
            d.speed = speed;
            d.hair = hair;
            d.jumpHeight = 5f;
            return go;
        });
    }

    /// <summary>
    /// 5.5 is the base 4 plus 1 from the skin and 0.5 from the body; the boost adds 2 and gives
    /// 7.5. The body is chosen with a trailing underscore that its registered path lacks, and its
    /// speed still counts.
    /// </summary>
    [Fact]
    public void Skin_and_body_speeds_add_to_four_and_a_boost_runs_down_only_while_asked()
    {
        Skin("Skins/Players/test1", 2, 1f);
        Skin("Skins/Bodies/test1", 0, 0.5f);
        MySkin._PrefabPlayer = "Skins/Players/test1";
        MySkin._PrefabPlayerBody = "Skins/Bodies/test1_";
        var up = new GameObject("P").AddComponent<PlayerUpgrades>();
        Host.Step();
        Assert.Equal(5.5f, up._Speed);
        up._SetSpeedBoost(2f, 1f);
        Assert.Equal(7.5f, up._GetStartSpeed(1));
        Assert.Equal(2.5f, up._GetStartSpeed(0));
        Host.RunFor(2f);
        Assert.Equal(2f, up._GetSpeedBoost());      // not asked: the boost time stands still
        // Each call spends that frame's time from the boost, so asking over 70 frames uses up its
        // one second.
        for (int i = 0; i < 70; i++) { up._GetStartSpeed(1); Host.Step(); }
        Assert.Equal(5.5f, up._GetStartSpeed(1));
        Assert.Equal(0f, up._SpeedBoost);
    }

    [Fact]
    public void A_look_change_resets_the_attempts_to_the_new_skin_and_tells_the_hud_half_a_second_later()
    {
        Skin("Skins/Players/test5", 5, 0f);
        Room();
        Assert.Equal(3, Kivamet._Lifes);   // the default skin's lives
        // Lowered first so that a reset shows. The new skin's 5 replaces the 1 with no frame run;
        // only the changeLifes event waits.
        Kivamet._Lifes = 1;
        var heard = Listen("changeLifes");
        MySkin._PrefabPlayer = "Skins/Players/test5";
        EventManager.TriggerEvent("changeMySkin", null);
        Assert.Equal(5, Kivamet._Lifes);
        Host.RunFor(0.45f);
        Assert.Empty(heard);
        Host.RunFor(0.1f);
        Assert.Equal(new[] { "changeLifes" }, heard);
    }

    [Fact]
    public void A_skin_without_a_record_falls_back_to_the_first_skin()
    {
        MySkin._PrefabPlayer = "Skins/Players/none";
        var up = new GameObject("P").AddComponent<PlayerUpgrades>();
        Host.Step();
        // The choice itself is rewritten, so later readers of the path find a skin that exists.
        // Speed 4 means the default look adds nothing to the base.
        Assert.Equal(PlayerUpgrades.DefaultSkin, MySkin._PrefabPlayer);
        Assert.Equal(3, up._Lifes);
        Assert.Equal(4f, up._Speed);
    }

    private ModelSounds Walker(Vector3 at, string floor)
    {
        var go = new GameObject("Walker");
        go.Transform.Position = at;
        var s = go.AddComponent<ModelSounds>();
        s._NameFloor = floor;
        Host.Step();
        return s;
    }

    [Theory]
    [InlineData("Wood", "Cement")]
    [InlineData("Stone", "Stone")]
    [InlineData("Carpet", "Grass")]
    public void Steps_play_the_floors_four_sounds_in_turn(string floor, string folder)
    {
        Room();
        var s = Walker(new Vector3(1, 0, 0), floor);
        // The counter moves on and wraps before a sound is played: starting at 3, the steps go 0,
        // 1, 2, 3 and leave it at 3 again.
        s._nextStep = 3;
        int before = DetectModelsSteps.instance!.trackedObjects.Count;
        for (int i = 0; i < 4; i++) { s._Step(); Host.Step(); }
        var tracked = DetectModelsSteps.instance.trackedObjects.Skip(before).ToList();
        Assert.Equal(4, tracked.Count);
        Assert.Equal(3, s._nextStep);
        Assert.Equal("Sounds/Standart/Steps/" + folder + "/step", ModelSounds.StepPrefix(floor));
        Assert.Equal(new[] { "step0", "step1", "step2", "step3" }, tracked.Select(t => t.Name.Replace("[Pooled] ", "")));
    }

    /// <summary>
    /// The walkers stand on either side of a limit near 15 m. The near one is heard once before a
    /// window opens, so its later silence is down to the window.
    /// </summary>
    [Fact]
    public void Steps_are_silent_far_from_the_player_when_asked_to_be_and_under_any_window()
    {
        Room();
        var far = Walker(new Vector3(15.1f, -0.1f, 0), "Wood");
        far.checkDistanceToPlayer = true;
        var near = Walker(new Vector3(14.9f, -0.1f, 0), "Wood");
        near.checkDistanceToPlayer = true;
        int before = DetectModelsSteps.instance!.trackedObjects.Count;
        far._Step();
        Assert.Equal(before, DetectModelsSteps.instance.trackedObjects.Count);
        near._Step();
        Assert.Equal(before + 1, DetectModelsSteps.instance.trackedObjects.Count);
        Kivamet._openedWindows.Add(new GameObject("Window"));
        near._Step();
        Assert.Equal(before + 1, DetectModelsSteps.instance.trackedObjects.Count);
    }

    private MySkin Model(bool onPlayer)
    {
        var go = new GameObject("Model");
        // Added before MySkin and before the first frame, so the skin can find out at its start
        // that it sits on the player.
        if (onPlayer) go.AddComponent<FPSController>();
        var head = ModelBuilder.Primitive(PrimitiveKind.Box, "Head", go.Transform, Vector3.Zero, Vector3.One, Color.White);
        var skin = go.AddComponent<MySkin>();
        skin._SkinnedMeshHeadMan = head.GetComponent<Renderer>();
        skin._pointHat = skin._pointHair = head.Transform;
        Host.Step();
        return skin;
    }

    [Fact]
    public void A_mask_is_put_on_other_models_never_on_the_players_own_and_goes_when_cleared()
    {
        Resources.Register("Skins/Masks/test", () => new GameObject("Mask"));
        // The record under the mask's path plus _data carries hideHead, which is why the mirror
        // model's head goes inactive below.
        Resources.Register("Skins/Masks/test_data", () =>
        {
            var go = new GameObject("MaskData");
            go.AddComponent<MaskData>().hideHead = true;
            return go;
        });
        Room();
        MySkin._PrefabPlayerMask = "Skins/Masks/test";
        var mirror = Model(onPlayer: false);
        var own = Model(onPlayer: true);
        Assert.True(mirror._Mask);
        Assert.False(mirror._SkinnedMeshHeadMan!.GameObject.ActiveSelf);
        Assert.False(own._Mask);

        MySkin._PrefabPlayerMask = "";
        EventManager.TriggerEvent("changeMySkin", null);
        Host.Step();
        Assert.False(mirror._Mask);
    }

    [Fact]
    public void A_bought_hair_replaces_the_skins_own_hair()
    {
        Skin("Skins/Players/hairy", 3, 0f, hair: true);
        Resources.Register("Skins/Players/hairy_Hair", () => new GameObject("SkinHair"));
        Resources.Register("Skins/Hair/long", () => new GameObject("LongHair"));
        Room();
        MySkin._PrefabPlayer = "Skins/Players/hairy";
        var m = Model(onPlayer: false);
        // The instance is named after the last part of its path, not SkinHair as the factory calls
        // it.
        Assert.Equal("hairy_Hair", m._Hair!.Name);
        MySkin._PrefabPlayerHair = "Skins/Hair/long";
        EventManager.TriggerEvent("changeMySkin", null);
        Host.Step();
        Assert.Equal("long", m._Hair!.Name);
        Assert.True(m._Hair.Transform.Parent == m._pointHair);
        // Counts active children, so an old hair left showing beside the new one would fail here.
        Assert.Single(m._pointHair!.Children, c => c.GameObject.ActiveSelf);
    }
}
