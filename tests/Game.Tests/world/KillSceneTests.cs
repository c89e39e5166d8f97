/*
 * Plays out a hunter's catch of a player low on health and checks both ways it can go: a kill
 * scene that runs on its own timeline, or the ordinary death road when the scene's path leads to
 * no template. Catcher has to run first, as it builds the room and brings a hunter to state 0;
 * CaughtWithLowHealth then sets lives and health and moves the player up to her. Results are read
 * from Kivamet's static fields and from the objects present in the scene afterwards.
 */
using Engine;
using Game;
using Game.Tests.Characters;

namespace Game.Tests.World;

/// <summary>The kill scene's own timeline and what it sets; the death road when it cannot be played.</summary>
public class KillSceneTests : PlayerTest
{
    private static readonly Vector3 Home = new(-6f, 0f, -6f);

    /// <summary>A tool HUD that goes when it is told to, as the real ones do.</summary>
    public class ToolHud : toolCanvas
    {
        public override void _Destroy() => Destroy(GameObject);
    }

    /// <summary>A woman whose kill scene is missing.</summary>
    public class HunterWithoutKillScene : SnManiac0
    {
        protected override string KillScenePath => "__Matrel/PromoKill/Missing";
    }

    /// <summary>
    /// The player waits 8 units from Home on the -Z side and is later caught on the +Z side. The
    /// hunter gets up to 6 s to reach state 0, so a test never goes on with one that is still
    /// getting ready.
    /// </summary>
    private HunterBots Catcher(bool withKillScene)
    {
        Room();
        Player._SetPosition(Home + new Vector3(0f, 0f, -8f));
        Kivamet._GameMode = "easy";
        HunterBots h;
        if (withKillScene) h = Resources.Spawn(SnManiac0.PathTemplate, Home, Quaternion.Identity)!.GetComponent<SnManiac0>()!;
        else
        {
            // Built by hand because the template brings the plain SnManiac0. Tag, layer, agent and
            // Damage go on before the hunter component, so they are there when it is added.
            var go = new GameObject("Hunter") { Tag = CharacterTags.BotEnemy, Layer = Layers.NameToLayer("BotEnemy") };
            go.Transform.Position = Home;
            go.AddComponent<NavMeshAgent>();
            go.AddComponent<Damage>();
            h = go.AddComponent<HunterWithoutKillScene>();
        }
        Host.Step();
        Assert.True(Host.RunUntil(() => h._State == 0, 6f));
        return h;
    }

    /// <summary>
    /// A catch in "easy" takes 34 health (100, 66, 32), so with 30 left a single catch kills. The
    /// last step lets whatever the death creates come up before the checks.
    /// </summary>
    private void CaughtWithLowHealth(int lives)
    {
        Kivamet._Lifes = lives;
        Kivamet._LifesFull = 30;
        Player._SetPosition(Home + new Vector3(0f, 0f, 1.6f));
        Assert.True(Host.RunUntil(() => Kivamet._StatePlayer == StatePlayerConst._Death, 1f), "not caught");
        Host.Step();
    }

    [Fact]
    public void With_attempts_left_the_strike_blood_and_the_life_lost_window_follow_on_its_own_timeline()
    {
        var h = Catcher(withKillScene: true);
        var weaponHud = new GameObject("ToolHud").AddComponent<ToolHud>();
        Player._valueTool!._toolCanvas = weaponHud;
        CaughtWithLowHealth(3);
        var kill = EngineObject.FindObjectOfType<ManiacPromoKillCamera>()!;
        Assert.NotNull(kill);
        Assert.Equal(2, Kivamet._Lifes);
        Assert.True(Kivamet._GamePause);
        Assert.Equal(StatePlayerConst._Death, Kivamet._StatePlayer);
        Assert.False(Player._AudioListener!.Enabled);
        // An engine object converts to false once it is destroyed, so this holds because
        // ToolHud._Destroy has run.
        Assert.False(weaponHud);
        Assert.True(Flat(h.Transform.Position, Home) < 0.3f);
        // stands on the floor under the catch
        Assert.Equal(0f, kill.Transform.Position.Y, 2);

        // no second catch while it plays: the player is dead and the hunters paused
        Player._SetPosition(h.Transform.Position + new Vector3(0f, 0f, 1f));
        // Both time checks count from here: the camera gets its Rigidbody at StrikeTime + 0.5 s
        // and the window opens at StrikeTime + 4.5 s, each within 0.05 s.
        float start = Time.Now;
        Assert.True(Host.RunUntil(() => kill._Camera!.GetComponent<Rigidbody>() != null, 3f));
        Assert.InRange(Time.Now - start, ManiacPromoKill.StrikeTime + 0.45f, ManiacPromoKill.StrikeTime + 0.55f);
        Host.Step();
        Assert.NotNull(CanvasBlood.instance);
        Assert.Same(kill._Badmaterial, kill._MeshRendererHead!.Material);
        Assert.True(Host.RunUntil(() => EngineObject.FindObjectOfType<CanvasLifeMinus>() != null, 5f));
        Assert.InRange(Time.Now - start, ManiacPromoKill.StrikeTime + 4.45f, ManiacPromoKill.StrikeTime + 4.55f);
        Host.Step();
        Assert.Equal(2, Kivamet._Lifes);
        Assert.False(kill);
        Assert.True(Player._AudioListener!.Enabled);
        Assert.True(CanvasControll.instance!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The catch costs one life: 3 leaves 2 and opens the window, 1 leaves 0 and loads GameOver.
    /// </summary>
    [Theory]
    [InlineData(3, "life-lost window")]
    [InlineData(1, "GameOver")]
    public void Without_a_kill_scene_the_catch_takes_the_ordinary_death_road(int lives, string expected)
    {
        Catcher(withKillScene: false);
        CaughtWithLowHealth(lives);
        Assert.Equal(lives - 1, Kivamet._Lifes);
        Assert.Equal(StatePlayerConst._Death, Kivamet._StatePlayer);
        if (expected == "GameOver") Assert.True(Host.RunUntil(() => SceneManager.ActiveScene.Name == "GameOver", 1f));
        else Assert.True(Host.RunUntil(() => EngineObject.FindObjectOfType<CanvasLifeMinus>() != null, 1f));
    }

    private static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
}
