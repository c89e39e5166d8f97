using Engine;
using Game;

namespace Game.Tests.World;

/// <summary>Losing the escape in "easy": caught three times per attempt until the game is over; hiding and pausing on the way.</summary>
public class LossPlayThroughTests : HouseTest
{
    private SnManiac0 Woman => SnManiac0.instance!;

    /// <summary>The woman has just spawned; the player stands 1.5 m in front of her, facing her.</summary>
    private void FaceHerAtTwoSeconds()
    {
        Load("easy");
        Advance(1.1f);
        Assert.NotNull(SnManiac0.instance);
        Assert.Null(Find<Grandpa>());
        Advance(0.9f);
        StandBeforeHer(1.5f);
    }

    private void StandBeforeHer(float distance)
    {
        var at = Woman.Transform.Position + Woman.Transform.Forward * distance;
        PlacePlayer(at, YawTo(at, Woman.Transform.Position));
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
    public void Caught_until_no_attempt_is_left_then_the_game_is_over()
    {
        FaceHerAtTwoSeconds();
        Listen("CanvasLifeMinus");
        int lives = Kivamet._Lifes;
        Assert.Equal(3, lives);

        // blind and still for her first 5 s
        float spawned = Time.Now - 1f;
        Advance(3.5f);
        Assert.Equal(-1, Woman._State);
        Assert.Equal(100, Kivamet._LifesFull);

        for (int attempt = 1; attempt <= lives; attempt++)
        {
            CaughtThreeTimes(lives - attempt + 1);
            if (attempt == 1) Assert.InRange(Time.Now - spawned, 9f, 11f); // first catch as the refill ends at 5 s, then every 2 s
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
            Assert.False(Find<CanvasLifeMinus>()!._ButtonOk!.ActiveSelf);
            Host.RunFor(0.7f);
            // the level's interstitial came up over the window: closed once its countdown allows
            Assert.True(Host.RunUntil(() => UI.Find<RectTransform>("ButtonAdClose")?.GameObject.ActiveInHierarchy == true, AdNetwork.InterstitialSeconds + 1f));
            Click("ButtonAdClose");
            Click("ButtonOk");
            Assert.Equal(100, Kivamet._LifesFull);
            Assert.Equal(StatePlayerConst._Norm, Kivamet._StatePlayer);
            Assert.False(Kivamet._GamePause);
            StandBeforeHer(1.5f);
        }
    }

    [Fact]
    public void A_hidden_player_is_not_caught_in_plain_view_and_is_caught_once_out()
    {
        FaceHerAtTwoSeconds();
        // the hiding spot sets exactly this state (and the spot's camera) while the player is inside
        Kivamet._StatePlayer = StatePlayerConst._Hide;
        Advance(30f);
        Assert.Equal(100, Kivamet._LifesFull);
        Assert.NotEqual(2, Woman._State);
        Assert.NotEqual(3, Woman._State);

        // out again, where she can see the player
        Kivamet._StatePlayer = StatePlayerConst._Norm;
        StandBeforeHer(1.5f);
        Assert.True(UntilCaught(1f) < 0.5f);
        Assert.Equal(66, Kivamet._LifesFull);
    }

    [Fact]
    public void A_window_freezes_her_chase_and_closing_it_resumes_the_chase()
    {
        FaceHerAtTwoSeconds();
        // turned down the hall, with the player 7 m along it
        Woman.Transform.Rotation = Mathx.Euler(0f, -90f, 0f);
        StandBeforeHer(7f);
        Assert.True(Host.RunUntil(() => Woman._State == 2, 6f), "no chase");
        FreeLevelCursor();
        Ui.Click("ButtonSetup");
        Shown("ButtonClose");
        var frozen = Woman.Transform.Position;
        Host.RunFor(1.5f);
        Assert.Equal(frozen, Woman.Transform.Position);
        Assert.Equal(2, Woman._SaveState);
        Click("ButtonClose");
        Host.RunFor(0.1f);
        Assert.Equal(-1, Woman._SaveState);
        Assert.Equal(2, Woman._State);
        Host.RunFor(0.5f);
        Assert.NotEqual(frozen, Woman.Transform.Position);
    }
}
