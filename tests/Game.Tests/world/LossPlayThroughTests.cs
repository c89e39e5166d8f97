using Engine;
using Game;

namespace Game.Tests.World;

/// <summary>
/// Losing the escape in "easy", walked with the player's hands only: caught three times per attempt
/// until the game is over, the life-lost window's OK each time, then "GameOver" and back to "Main";
/// hiding in the wardrobe and pausing on the way.
/// </summary>
public class LossPlayThroughTests : HouseTest
{

    private SnManiac0 Woman => SnManiac0.instance!;

    /// <summary>The woman spawns at 1 s; the player walks out of the bedroom and stands before her, facing her.</summary>
    private void WalkUpToHer(float distance = 1.5f)
    {
        Load("easy");
        Advance(1.1f);
        Assert.NotNull(SnManiac0.instance);
        Assert.Null(Find<Grandpa>());
        StandBeforeHer(distance);
    }

    /// <summary>Walks to the floor spot that far in front of her and looks her in the face.</summary>
    private void StandBeforeHer(float distance)
    {
        var at = Woman.Transform.Position + Woman.Transform.Forward * distance;
        Assert.True(NavMesh.SamplePosition(at, out var nav, 1.5f), "no floor before her");
        int health = Kivamet._LifesFull;
        // a catch on the way ends the walk: the player stands where it happened
        Pilot.WalkTo(nav.Position, 0.3f, 20f, () => Kivamet._LifesFull != health || Kivamet._StatePlayer != StatePlayerConst._Norm);
        if (Kivamet._LifesFull == health) Pilot.LookAt(Woman.Transform.Position + new Vector3(0f, 1.5f, 0f));
    }

    /// <summary>Runs until the player's health changes or the kill scene comes; returns the seconds it took.</summary>
    private float UntilCaught(float max = 12f)
    {
        int before = Kivamet._LifesFull;
        float start = Time.Now;
        Assert.True(Host.RunUntil(() => Kivamet._LifesFull != before || Find<ManiacPromoKill>() != null, max), "no catch");
        return Time.Now - start;
    }

    /// <summary>Three catches from full health: 66, 32, then the kill scene with everything it sets at once.</summary>
    private void CaughtThreeTimes(int livesBefore)
    {
        if (Kivamet._LifesFull == 100) UntilCaught();
        Host.Step();
        Assert.Equal(66, Kivamet._LifesFull);
        Assert.Equal(3, Woman._State);
        Assert.NotNull(CanvasBlood.instance);
        // she stands in the attack for 2 s, then walks at the player, sees and catches again
        float second = UntilCaught();
        Assert.InRange(second, 1.9f, 2.6f);
        Assert.Equal(32, Kivamet._LifesFull);
        UntilCaught();
        Assert.Equal(StatePlayerConst._Death, Kivamet._StatePlayer);
        Host.Step();
        Assert.NotNull(Find<ManiacPromoKill>());
        Assert.Equal(livesBefore - 1, Kivamet._Lifes);
        Assert.True(Kivamet._GamePause);
        Assert.True(Flat(Player.Transform.Position, Obj("SpawnPlayer").Transform.Position) < 0.5f);
        Assert.True(Flat(Woman.Transform.Position, Woman._spawnPosition) < 0.5f);
        Assert.False(CanvasControll.instance!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Caught_until_no_attempt_is_left_then_the_game_is_over_and_its_exit_leads_to_the_menu()
    {
        WalkUpToHer(4f);
        Listen("CanvasLifeMinus");
        int lives = Kivamet._Lifes;
        Assert.Equal(3, lives);

        for (int attempt = 1; attempt <= lives; attempt++)
        {
            CaughtThreeTimes(lives - attempt + 1);
            var kill = Find<ManiacPromoKillCamera>()!;
            float start = Time.Now;
            Assert.True(Host.RunUntil(() => CanvasBlood.instance != null && kill._Camera!.GetComponent<Rigidbody>() != null, 3f));
            Assert.InRange(Time.Now - start, ManiacPromoKill.StrikeTime + 0.45f, ManiacPromoKill.StrikeTime + 0.6f);

            if (attempt == lives)
            {
                Assert.True(Host.RunUntil(() => SceneManager.ActiveScene.Name == "GameOver", 8f), "no game over");
                Assert.InRange(Time.Now - start, ManiacPromoKill.StrikeTime + 6.4f, ManiacPromoKill.StrikeTime + 6.7f);
                Assert.Equal(lives - 1, HeardCount("CanvasLifeMinus"));
                Assert.Equal(0, Kivamet._Lifes);
                // the game-over window, its exit, the menu
                Pilot.Click("ButtonExit", 6f);
                Reach("Main", 4f);
                Shown("ButtonPlay", 8f);
                return;
            }

            Assert.True(Host.RunUntil(() => Find<CanvasLifeMinus>() != null, 6f));
            Assert.InRange(Time.Now - start, ManiacPromoKill.StrikeTime + 4.4f, ManiacPromoKill.StrikeTime + 4.6f);
            Host.Step();
            Assert.Equal(attempt, HeardCount("CanvasLifeMinus"));
            Assert.Equal(0, Woman._State);
            Assert.Equal(0f, Woman._EnemySeePlayer);
            Assert.True(Flat(Woman.Transform.Position, Woman._spawnPosition) < 0.5f);
            Assert.True(CanvasControll.instance!.GameObject.ActiveSelf);
            Assert.Null(Find<ManiacPromoKill>());
            Assert.EndsWith(KivametTranslateConts.Get(123) + " " + (lives - attempt), Find<CanvasLifeMinus>()!._Text!.Value);
            // OK stays hidden for 4 s
            Host.RunFor(3.5f);
            Assert.False(Ui.CanClick("ButtonOk"));
            // the level's interstitial comes up over the window: closed once its countdown allows
            Pilot.Click("ButtonAdClose", AdNetwork.InterstitialSeconds + 2f);
            Pilot.Click("ButtonOk", 1f);
            Assert.Equal(100, Kivamet._LifesFull);
            Assert.Equal(StatePlayerConst._Norm, Kivamet._StatePlayer);
            Assert.False(Kivamet._GamePause);
            Host.RunFor(0.5f);
            StandBeforeHer(4f);
        }
    }

    [Fact]
    public void A_player_hidden_in_the_wardrobe_is_not_caught_and_is_caught_once_out_before_her()
    {
        Load("easy");
        Advance(1.1f);
        Pilot.Use(Obj("Wardrobe"));
        Host.RunFor(0.3f);
        Assert.Equal(StatePlayerConst._Hide, Kivamet._StatePlayer);
        Assert.True(Ui.CanClick("ButtonShowMe"));
        Advance(30f);
        Assert.Equal(100, Kivamet._LifesFull);
        Assert.NotEqual(2, Woman._State);
        Assert.NotEqual(3, Woman._State);

        // out again and up to her, where she sees the player
        Pilot.Click("ButtonShowMe");
        Host.RunFor(0.5f);
        Assert.Equal(StatePlayerConst._Norm, Kivamet._StatePlayer);
        StandBeforeHer(4f);
        // seen out of hiding, she comes at once: caught on the way up, or within moments of standing before her
        if (Kivamet._LifesFull == 100) Assert.InRange(UntilCaught(3f), 0f, 1.5f);
        Assert.Equal(66, Kivamet._LifesFull);
    }

    [Fact]
    public void A_window_freezes_her_chase_and_closing_it_resumes_the_chase()
    {
        Load("easy");
        Advance(1.1f);
        // out into the hall's far end, looking down it at her: she wakes, sees the player and comes
        Pilot.WalkTo(Obj("PointHall_0").Transform.Position, 0.3f, 15f);
        Pilot.LookAt(Woman.Transform.Position + new Vector3(0f, 1.5f, 0f));
        Assert.True(Host.RunUntil(() => Woman._State == 2, 8f), "no chase");
        Assert.True(Flat(Woman.Transform.Position, Player.Transform.Position) > 4f);
        FreeLevelCursor();
        Pilot.Click("ButtonSetup");
        Shown("ButtonClose");
        var frozen = Woman.Transform.Position;
        Host.RunFor(1.5f);
        Assert.Equal(frozen, Woman.Transform.Position);
        Assert.Equal(2, Woman._SaveState);
        Pilot.Click("ButtonClose");
        Host.RunFor(0.1f);
        Assert.Equal(-1, Woman._SaveState);
        Assert.Equal(2, Woman._State);
        Host.RunFor(0.5f);
        Assert.NotEqual(frozen, Woman.Transform.Position);
    }
}
