/*
 * Follows the player's health from a hit to its consequences: the blood overlay, the loss of an
 * attempt, the life-lost window and the game over scene. Health is Kivamet._LifesFull and attempts
 * are Kivamet._Lifes; Player.Damage changes both at once, while overlays and windows are looked up
 * after a step. Listen collects the names of the events raised, so tests can check their order and
 * number. Damage counts only in the normal state, and closing the window brings the player back to
 * it.
 */
using Engine;
using Game;

namespace Game.Tests.Characters;

public class DeathTests : PlayerTest
{
    [Fact]
    public void A_hit_below_the_health_lowers_it_shows_blood_and_tells_the_hud_once()
    {
        Room();
        Kivamet._LifesFull = 30;
        var heard = Listen("changeLifes");
        Player.Damage(29.9f, "");
        // 29.9 is cut to 29, so one point is left and the player survives. Rounding up to 30 would
        // have been deadly.
        Assert.Equal(1, Kivamet._LifesFull);
        Assert.Equal(new[] { "changeLifes" }, heard);
        Host.Step();
        Assert.True(CanvasBlood.instance);
        Assert.Equal(StatePlayerConst._Norm, Kivamet._StatePlayer);
        Assert.Equal(1, Player.GetLifes());
    }

    [Fact]
    public void A_second_hit_keeps_one_blood_overlay_with_one_more_splat_and_restarts_its_three_seconds()
    {
        Room();
        Player.Damage(5, "");
        Host.Step();
        var blood = CanvasBlood.instance!;
        Assert.Equal(6, blood._Canvas!.Transform.ChildCount);
        Host.RunFor(2f);
        Player.Damage(5, "");
        Host.Step();
        Assert.True(blood == CanvasBlood.instance);
        Assert.Equal(7, blood._Canvas.Transform.ChildCount);
        Assert.Single(EngineObject.FindObjectsOfType<CanvasBlood>());
        // This is 4.9 s after the first hit but 2.9 s after the second, so the overlay is still
        // there only because the second hit restarted its time. At 3.1 s it is gone.
        Host.RunFor(2.9f);
        Assert.True(blood);
        Host.RunFor(0.2f);
        Assert.False(blood);
        Assert.Null(CanvasBlood.instance);
    }

    [Fact]
    public void Splats_sit_just_outside_the_overlays_edges()
    {
        Room();
        Player.Damage(1, "");
        Host.Step();
        var area = CanvasBlood.instance!._Canvas!;
        var size = area.Rect.Size;
        foreach (var child in area.Transform.Children)
        {
            var p = RectTransform.Of(child.GameObject).AnchoredPosition;
            // Positions count from the centre, where the edge is at size / 2. A splat at size /
            // 1.8 lies beyond it: for a width of 1800 that is 1000 against 900. Touching one pair
            // of edges is enough, as the other coordinate may vary.
            bool onEdge = MathF.Abs(MathF.Abs(p.X) - size.X / 1.8f) < 0.01f || MathF.Abs(MathF.Abs(p.Y) - size.Y / 1.8f) < 0.01f;
            Assert.True(onEdge, $"splat at {p} in {size}");
        }
    }

    [Fact]
    public void Death_costs_an_attempt_puts_the_player_at_the_spawn_and_opens_the_window_with_its_timings()
    {
        {
            Room();
            var ads = Game.Tests.Core.AdProbe.Install();
            Player._SetPosition(new Vector3(3, 0, 3));
            Host.RunFor(0.3f);
            Kivamet._LifesFull = 30;
            Kivamet._Lifes = 2;
            var heard = Listen("changeLifes", "CanvasLifeMinus");
            Player.Damage(34, "");
            // Health is not held at zero: 30 - 34 stays at -4 until the window is closed.
            Assert.Equal(-4, Kivamet._LifesFull);
            Assert.Equal(1, Kivamet._Lifes);
            Assert.Equal(StatePlayerConst._Death, Kivamet._StatePlayer);
            Assert.True(Kivamet._GamePause);
            // The player is already at the spawn before a step has run, so Damage itself makes the
            // move.
            Assert.Equal(new Vector3(0, 1, 0), Player.Transform.Position);
            Host.Step();
            Assert.Equal(new[] { "changeLifes", "changeLifes", "CanvasLifeMinus" }, heard);
            var window = EngineObject.FindObjectOfType<CanvasLifeMinus>()!;
            // The text is one of five lines, ids 118 to 122, then a line with text 123 and the
            // attempts left. The first line is chosen at random, so any of the five is accepted.
            Assert.EndsWith("\n" + KivametTranslateConts.Get(123) + " 1", window._Text!.Value);
            Assert.True(Enumerable.Range(118, 5).Any(id => window._Text.Value.StartsWith(KivametTranslateConts.Get(id) + "\n")));
            Assert.NotNull(EngineObject.FindObjectOfType<FxBlackWhite>());

            // hits while dead change nothing
            Player.Damage(50, "");
            Assert.Equal(-4, Kivamet._LifesFull);

            // The advert is asked for 2 s after death (not at 1.9, but by 2.05) and the button
            // appears at 4 s (not at 3.9, but by 4.05). The game is paused throughout, so these
            // timers must run on during a pause.
            Host.RunFor(1.9f);
            Assert.Equal(0, ads.Asked);
            Assert.False(window._ButtonOk!.ActiveSelf);
            Host.RunFor(0.15f);
            Assert.Equal(1, ads.Asked);
            Host.RunFor(1.85f);
            Assert.False(window._ButtonOk.ActiveSelf);
            Host.RunFor(0.15f);
            Assert.True(window._ButtonOk.ActiveSelf);
            Assert.True(Kivamet._GamePause);
            Assert.Equal(CursorLockMode.None, Cursor.LockState);

            // Closing the window is what refills health, restores the normal state, ends the pause
            // and locks the cursor again.
            window._CloseWindow();
            Host.Step();
            Assert.False(window);
            Assert.Equal(100, Kivamet._LifesFull);
            Assert.Equal(StatePlayerConst._Norm, Kivamet._StatePlayer);
            Assert.False(Kivamet._GamePause);
            Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
            Assert.Equal("changeLifes", heard[^1]);
        }
    }

    [Fact]
    public void The_last_attempt_lost_loads_the_game_over_scene_and_no_window()
    {
        Room();
        // With one attempt left, this death leads to the game over scene in place of the window.
        Kivamet._Lifes = 1;
        Player.Damage(150, "");
        Assert.Equal(0, Kivamet._Lifes);
        Host.RunFor(0.2f);
        Assert.Equal("GameOver", SceneManager.ActiveScene.Name);
        Assert.Null(EngineObject.FindObjectOfType<CanvasLifeMinus>());
    }

    [Fact]
    public void Damage_is_ignored_entirely_unless_the_player_is_normal()
    {
        Room();
        var heard = Listen("changeLifes");
        // States are set directly, without the events that normally lead to them, so the empty
        // event list shows that the hits raised nothing.
        foreach (var state in new[] { StatePlayerConst._Hide, StatePlayerConst._Win, StatePlayerConst._Death })
        {
            Kivamet._StatePlayer = state;
            Player.Damage(40, "");
        }
        Host.Step();
        Assert.Equal(100, Kivamet._LifesFull);
        Assert.Empty(heard);
        Assert.Null(CanvasBlood.instance);
    }

    [Fact]
    public void A_hit_on_the_players_zone_reaches_its_health()
    {
        Room();
        Player.GetComponent<Damage>()!._SetDamage(12.5f, Vector3.Zero, "");
        // The zone passes on 12.5 and the player cuts it to 12. The player's own _valueLifes is
        // checked after a step because it follows the shared health.
        Assert.Equal(88, Kivamet._LifesFull);
        Host.Step();
        Assert.Equal(88, Player._valueLifes);
    }
}
