using System.Diagnostics;
using Engine;
using Xunit.Abstractions;

namespace Game.Tests.World;

/// <summary>
/// The win play-through of the escape level in "ghost", every seed walked by the autopilot with
/// the player's hands only: every quest item found where the level hid it, every obstacle passed
/// with its own tool, the note read in the backpack and its code typed on the safe, the battery
/// crafted and fitted, the car driven out, the win screen and back to the menu.
/// </summary>
public class WinPlayThroughTests : HouseTest
{
    private readonly ITestOutputHelper _out;

    // other tests put plain templates under the quest items' paths; the registry is process-wide
    public WinPlayThroughTests(ITestOutputHelper output)
    {
        _out = output;
        WorldBoot.Register();
    }

    public static IEnumerable<object[]> Seeds => Enumerable.Range(1, 20).Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(Seeds))]
    public void In_ghost_mode_every_seed_is_won_by_walking(int seed)
    {
        var wall = Stopwatch.StartNew();
        Load("ghost", seed);
        Advance(3.3f);
        float start = Time.Now;
        Assert.Equal(LoadGameMatrel0.PathSkin, MySkin._PrefabPlayer);
        Assert.Null(Find<SnManiac0>());
        Assert.Null(Find<Grandpa>());
        bool batteryInSafe = BatteryInTheSafe();
        PlayToWin();
        float played = Time.Now - start;
        LeaveTheWinScene();
        _out.WriteLine($"seed {seed}: won in {played:0.0} s of game time, {wall.Elapsed.TotalSeconds:0.00} s wall time; battery in the safe: {batteryInSafe}; code {Pilot.Code}");
    }

    private static bool BatteryInTheSafe() => EngineObject.FindObjectsOfType<ObjectToOpen>()
        .Any(c => c.GetComponent<ObjectId>()?._id == 2 && c._ObjectsInObjectToOpen.Any(e => e._Name == "dmAccumulatorBreak" && e._Cols > 0));

    /// <summary>The seeds above include draws that hide the broken battery in the safe, so the note must be read to win them.</summary>
    [Fact]
    public void The_seeds_include_draws_with_the_broken_battery_in_the_safe()
    {
        var inSafe = new List<int>();
        foreach (int seed in Seeds.Select(s => (int)s[0]))
        {
            Load("ghost", seed);
            Advance(3.3f);
            if (BatteryInTheSafe()) inSafe.Add(seed);
        }
        _out.WriteLine("the battery in the safe: seeds " + string.Join(", ", inSafe));
        Assert.NotEmpty(inSafe);
        Assert.NotEqual(20, inSafe.Count);
    }

    /// <summary>From the level's first seconds to the car leaving, through the player's hands.</summary>
    private void PlayToWin()
    {
        Assert.Empty(Kivamet._BackPack!);
        Listen("CallEnemy");
        Pilot.Escape();
        Assert.Equal("win", Kivamet._StatePlayer);
        // the safe opened with the code the note showed
        Assert.Equal(Find<CodeButtons>()!._CODE, Pilot.Code);
        Assert.Null(GameObject.Find("SafeBlockBox"));
        // each door trigger called once
        Assert.Equal(4, HeardCount("CallEnemy"));
        Assert.True(Kivamet._Achivments!.First(a => a._IDtask == 0)._Completed);
        Assert.True(Host.RunUntil(() => Find<GateDestroyActivate>()!._State == 1, 8f), "the car never reached the gate");
    }

    /// <summary>The win scene's window after its interstitial and rating question, and its OK back to the menu.</summary>
    private void LeaveTheWinScene()
    {
        Reach("Win", 9f);
        Shown("ButtonOk", 8f);
        // what the win scene may put over its window first: the interstitial card, the rating question
        Host.RunFor(6f);
        foreach (var over in new[] { "ButtonAdClose", "ButtonLater" })
            if (Ui.CanClick(over)) Click(over);
        Click("ButtonOk");
        Reach("Main", 3f);
    }

    [Fact]
    public void The_whole_road_from_the_consent_screen_through_a_won_level_back_to_the_menu()
    {
        Rand.Seed(11);
        Host.LoadScene(GameBoot.FirstScene);
        Click("ButtonYes");
        Reach("Main");
        // the menu's own windows, each opened and closed with its button
        foreach (var (open, close, window) in new[] { ("ButtonSetup", "ButtonClose", "CanvasSetup"), ("ButtonLanguages", "ButtonBack", "CanvasLanguages"), ("ButtonAchivements", "ButtonClose", "CanvasAchivements") })
        {
            Pilot.Click(open);
            Shown(close);
            Assert.True(Kivamet._openedWindows.Count > 0 || GameObject.Find(window) != null, window + " did not open");
            Pilot.Click(close);
            Host.RunFor(0.5f);
            Assert.Empty(Kivamet._openedWindows);
            Assert.Equal("Main", Active);
        }
        Click("ButtonPlay");
        Reach("GameMode");
        Click("ButtonGhost");
        Click("ButtonPlay");
        Reach("Promo");
        Click("ButtonSkip");
        Reach("Game");
        Assert.Equal("ghost", Kivamet._GameMode);
        Advance(3.5f);
        PlayToWin();
        LeaveTheWinScene();
        Shown("ButtonPlay", 2f);
    }

    [Fact]
    public void In_hard_mode_the_car_ending_is_reached_with_both_hunters_about_and_nobody_is_caught_once_the_car_starts()
    {
        Load("hard", 5);
        Advance(3.5f);
        Assert.NotNull(Find<SnManiac0>());
        Assert.NotNull(Find<Grandpa>());
        // the stage of a short run (a whole escape under two hunters in "hard" is more than the autopilot
        // survives): the house's gates already gone, and the car's two parts in the chest at the bed's foot
        foreach (var gate in new[] { "LockBlue", "DoorLock_Kitchen", "DoorLock_Stairs", "Planks", "WallBreak", "DoorLock_Corridor", "LockGreen", "DoorLock_Driver" })
            EngineObject.Destroy(Obj(gate));
        var chest = Obj("BedChest_12").GetComponent<ObjectToOpen>()!;
        chest._ObjectsInObjectToOpen.Clear();
        foreach (var part in new[] { "dmAccumulator", "key_car0" }) chest._ObjectsInObjectToOpen.Add(new ObjectsInObjectToOpen { _Name = part, _Cols = 1 });
        Host.Step();
        // the player's part: take them from the chest, walk down to the garage, fit the battery, drive
        Pilot.TakeFrom(chest);
        Assert.True(BackPackService._GetItemCount("dmAccumulator") == 1 && BackPackService._GetItemCount("key_car0") == 1, "the car's parts were not taken");
        Pilot.Hunted = true;
        Pilot.CarOnly = true;
        Pilot.Escape(40);
        _out.WriteLine(string.Join("\n", Pilot.Log));
        int lives = Kivamet._Lifes, health = Kivamet._LifesFull;
        // the player is no longer seen: no catch while the car drives out
        Advance(5f);
        Assert.Equal("win", Kivamet._StatePlayer);
        Assert.Equal((lives, health), (Kivamet._Lifes, Kivamet._LifesFull));
        Assert.Null(Find<CanvasLifeMinus>());
        Reach("Win", 6f);
    }
}
