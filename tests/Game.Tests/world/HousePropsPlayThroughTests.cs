using Engine;
using Xunit.Abstractions;

namespace Game.Tests.World;

/// <summary>
/// The house's small props as a player meets them, every run entered from the main menu by clicks:
/// the hunters' props that only some modes lay out, the living room's turning fan, the hall camera
/// that follows the player, the hall's ladder up into the attic, the grounds' steel fence that the
/// culler switches on near the garage, and the trophy and calendar that a won game brings.
/// </summary>
public class HousePropsPlayThroughTests : HouseTest
{
    private readonly ITestOutputHelper _out;

    public HousePropsPlayThroughTests(ITestOutputHelper output)
    {
        _out = output;
        WorldBoot.Register();
    }

    private void EnterFromTheMenu(string modeButton)
    {
        Host.LoadScene(GameBoot.FirstScene);
        Click("ButtonYes");
        Reach("Main");
        Click("ButtonPlay");
        Reach("GameMode");
        Click(modeButton);
        Click("ButtonPlay");
        Reach("Promo");
        Click("ButtonSkip");
        Reach("Game");
        Advance(1f);
    }

    private static GameObject? Maybe(string name) =>
        EngineObject.FindObjectsOfType<Transform>(true).FirstOrDefault(t => t.GameObject.Name == name)?.GameObject;

    private static GameObject Prop(string name) => Maybe(name) ?? throw new InvalidOperationException("no prop " + name);

    /// <summary>Seen in the level: there and active (an unearned trophy is gone altogether).</summary>
    private static bool Seen(string name) => Maybe(name)?.ActiveInHierarchy == true;

    [Theory]
    [InlineData("ButtonGhost", "ghost", false, false)]
    [InlineData("ButtonEasy", "easy", false, false)]
    [InlineData("ButtonNormal", "norm", true, false)]
    [InlineData("ButtonHard", "hard", true, true)]
    public void The_hunters_props_lie_out_by_mode_and_the_fan_turns(string button, string mode, bool trap, bool chains)
    {
        Rand.Seed(3);
        EnterFromTheMenu(button);
        Assert.Equal(mode, Kivamet._GameMode);
        Assert.Equal(trap, Prop("Trap_Hall").ActiveInHierarchy);
        Assert.Equal(chains, Prop("Chains_Basement").ActiveInHierarchy);
        // their children go with them
        Assert.Equal(trap, Prop("Trap_Hall_Jaw").ActiveInHierarchy);

        var fan = Prop("Fan_Living_Blade_0").Transform;
        var before = fan.Right;
        Advance(0.5f);
        var after = fan.Right;
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(before, after), -1f, 1f)) * Mathx.Rad2Deg;
        // 120 degrees a second, level: the blade stays in the ceiling's plane
        Assert.InRange(turned, 50f, 70f);
        Assert.InRange(after.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void The_hall_camera_follows_the_player_in_the_hall_and_turns_back_when_he_walks_on()
    {
        Rand.Seed(4);
        EnterFromTheMenu("ButtonGhost");
        var cam = Prop("HallCamera").Transform;
        var rest = cam.Rotation;
        // from the bedroom it is out of range and keeps its watch
        Advance(1f);
        Assert.True(Quaternion.Dot(rest, cam.Rotation) > 0.9999f);

        Assert.True(Pilot.WalkTo(new Vector3(3.0f, 0f, 8.2f)), "could not walk into the hall");
        Advance(1.5f);
        var toPlayer = Vector3.Normalize(Player.Transform.Position - cam.Position);
        var facing = cam.Forward;
        Assert.True(Vector3.Dot(facing, toPlayer) > 0.95f, $"camera faces {facing}, player lies along {toPlayer}");

        Assert.True(Pilot.WalkTo(new Vector3(11.5f, 0f, 8.0f)), "could not walk down the hall");
        Advance(1.5f);
        Assert.True(Quaternion.Dot(rest, cam.Rotation) > 0.9999f, "the camera did not turn back to its watch");
    }

    /// <summary>In the attic: on its boards, clear of the hatch, and no longer on the ladder.</summary>
    private bool InTheAttic()
    {
        var p = Player.Transform.Position;
        bool overHatch = p.X > 5.5f && p.X < 7.7f && p.Z > 7.7f && p.Z < 10.1f;
        return p.Y > 2.95f && p.Y < 3.4f && !overHatch && !Player.isClimbing;
    }

    [Fact]
    public void The_hall_ladder_takes_the_player_up_through_the_hatch_into_the_attic_and_back_down()
    {
        Rand.Seed(5);
        EnterFromTheMenu("ButtonGhost");
        // to the foot of the ladder, facing its rungs
        Assert.True(Pilot.WalkTo(new Vector3(6.6f, 0f, 7.6f)), "could not walk to the ladder");
        Pilot.LookAt(new Vector3(6.6f, 1.6f, 9.75f));
        float hurt = Kivamet._LifesFull;

        // W walks onto the ladder, climbs it and steps off at the top onto the attic boards
        InputFeed.KeyDown(KeyCode.W);
        Assert.True(Host.RunUntil(() => Player.isClimbing, 1f), "the ladder did not take the player");
        Assert.True(Host.RunUntil(InTheAttic, 4f), $"not in the attic but at {Player.Transform.Position}");
        InputFeed.KeyUp(KeyCode.W);
        Advance(0.5f);
        Assert.True(InTheAttic(), $"slipped back to {Player.Transform.Position}");

        // back over the hatch: the ladder catches the player before the drop, S climbs down
        Pilot.LookAt(new Vector3(6.6f, 3.2f, 8.0f));
        InputFeed.KeyDown(KeyCode.W);
        Assert.True(Host.RunUntil(() => Player.isClimbing, 3f), $"walked over the hatch without the ladder at {Player.Transform.Position}");
        InputFeed.KeyUp(KeyCode.W);
        Advance(0.5f);
        Assert.True(Player.Transform.Position.Y > 2.5f, $"fell down the hatch to {Player.Transform.Position}");
        Pilot.Hold(KeyCode.S, 1.5f);
        Assert.InRange(Player.Transform.Position.Y, -0.1f, 0.2f);
        // a step aside off the ladder and the hall floor holds again
        Pilot.Hold(KeyCode.A, 0.25f);
        Advance(0.5f);
        Assert.False(Player.isClimbing);
        Assert.InRange(Player.Transform.Position.Y, -0.1f, 0.2f);
        Assert.Equal(hurt, Kivamet._LifesFull);
    }

    [Fact]
    public void The_fence_shows_near_the_garage_and_a_won_game_puts_the_trophy_on_the_bookcase()
    {
        Rand.Seed(11);
        EnterFromTheMenu("ButtonGhost");
        var fences = EngineObject.FindObjectsOfType<fenceSteelR>(true).Select(f => f.GameObject).ToList();
        Assert.Equal(new[] { "Fence_East", "Fence_North", "Fence_West" }, fences.Select(f => f.Name).OrderBy(n => n));
        // far from the grounds the culler keeps them off
        Advance(1f);
        Assert.All(fences, f => Assert.False(f.ActiveSelf, f.Name + " is on from the bedroom"));
        Assert.False(Seen("Trophy_Living"));
        Assert.False(Seen("Calendar_Kitchen"));

        Pilot.Escape();
        Assert.Equal("win", Kivamet._StatePlayer);
        // the car is at the gate: the grounds are in view and their fence on
        Assert.All(fences, f => Assert.True(f.ActiveSelf, f.Name + " is off beside the car"));

        Reach("Win", 9f);
        Shown("ButtonOk", 8f);
        Host.RunFor(6f);
        foreach (var over in new[] { "ButtonAdClose", "ButtonLater" })
            if (Ui.CanClick(over)) Click(over);
        Click("ButtonOk");
        Reach("Main", 3f);
        Shown("ButtonPlay", 2f);
        Click("ButtonPlay");
        Reach("GameMode");
        Click("ButtonGhost");
        Click("ButtonPlay");
        Reach("Promo");
        Click("ButtonSkip");
        Reach("Game");
        Advance(1f);
        _out.WriteLine($"player level after the win: {Kivamet._LevelPlayer}");
        Assert.True(Seen("Trophy_Living"), "the trophy of the first escape is missing");
        Assert.Equal(Kivamet._LevelPlayer >= 1, Seen("Calendar_Kitchen"));
    }
}
