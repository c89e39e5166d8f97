using Engine;
using Game.Tests.World;

namespace Game.Tests.Escape;

/// <summary>
/// The escape's last stretch as a player plays it in the try-out room: picking things up, reading the
/// note, opening the safe on its keypad, crafting the battery, fitting it, driving away, the win
/// screen and back to the menu, with the player's hands only (the autopilot's walk, look, E and clicks).
/// </summary>
public class WorkshopPlayThroughTests : WorldTest
{
    private readonly UITestDriver _ui;

    public WorkshopPlayThroughTests()
    {
        _ui = new UITestDriver(Host);
    }

    private Autopilot? _pilot;
    private Autopilot Pilot => _pilot ??= new Autopilot(Host, _ui);

    /// <summary>Walks up to each of them and uses it with E.</summary>
    private void TakeAll(string id)
    {
        foreach (var item in EngineObject.FindObjectsOfType<Objects>().Where(o => o._Name == id && !o.GameObject.IsTemplate).ToList())
        {
            Pilot.Use(item.GameObject);
            Host.RunFor(0.3f);
        }
    }

    private static T One<T>() where T : Component => EngineObject.FindObjectsOfType<T>().Single(c => !c.GameObject.IsTemplate);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void From_the_ingredients_on_the_floor_to_the_menu(int seed)
    {
        Rand.Seed(seed);
        Host.LoadScene("Workshop");
        Host.RunFor(1.5f);
        Assert.True(Kivamet._FPSController);

        // the note and the safe: a wrong code first, then the one on the note
        TakeAll("grPaperCode");
        Pilot.UseFromBackpack("grPaperCode");
        var safe = One<CodeButtons>();
        Assert.True(Host.RunUntil(() => Notices().Contains(safe._CODE), 3f), "the note's notice shows no code");
        Host.RunFor(4.5f);
        Pilot.Use(safe.GameObject);
        Assert.True(MessageCodeButtons.instance);
        string wrong = safe._CODE == "1111" ? "2222" : "1111";
        foreach (char c in wrong) _ui.Click("Button" + c);
        _ui.Click("ButtonOk");
        Assert.True(GameObject.Find("SafeBlockBox"));
        foreach (char c in safe._CODE) _ui.Click("Button" + c);
        _ui.Click("ButtonOk");
        Host.Step();
        Assert.Null(MessageCodeButtons.instance);
        Assert.Null(GameObject.Find("SafeBlockBox"));
        Host.RunFor(0.5f);

        // the ingredients, then the workbench
        foreach (var id in new[] { "dmAcid", "dmAccumulatorBreak", "electrical_tape", "conductive_wire", "key_car0" }) TakeAll(id);
        Assert.Equal(3, BackPackService._GetItemCount("dmAcid"));
        Pilot.Use(One<OpenCraftMatrel0>().GameObject);
        Host.RunFor(0.5f);
        Assert.True(OvenOreo.instance);
        _ui.Click("ButtonCraft");
        Host.RunFor(5.2f);
        Assert.Null(OvenOreo.instance);
        Assert.Equal(1, BackPackService._GetItemCount("dmAccumulator"));
        Assert.Equal(0, BackPackService._GetItemCount("dmAcid"));
        Host.RunFor(0.5f);

        // the car: the battery is tested first, then fitted, then the key wins
        var seat = One<CarEscapeMatrel0>();
        Pilot.Use(seat.GameObject);
        Host.RunFor(1.1f);
        Assert.Contains(GameText(5), Notices());
        var slot = One<BatteryMatrel0>();
        Pilot.Use(slot.GameObject);
        Host.RunFor(2.1f);
        Assert.Equal(1, slot._State);
        Assert.Equal(0, BackPackService._GetItemCount("dmAccumulator"));
        Host.RunFor(4.5f);
        Pilot.Use(seat.GameObject);
        Host.RunFor(1.1f);
        Assert.Equal("win", Kivamet._StatePlayer);
        Assert.True(Kivamet._Achivments!.First(a => a._IDtask == 0)._Completed);
        var gate = One<GateDestroyActivate>();
        Assert.True(Host.RunUntil(() => gate._State == 1, 5f), "the car never reached the gate");

        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene.Name == "Win", 9f));
        Assert.True(Host.RunUntil(() => UI.Find<RectTransform>("ButtonOk") != null, 7f));
        Assert.Equal("+1", UI.Find<Text>("CoinsValue")!.Value);
        // what the win scene may put over its window first: the interstitial card, the rating question
        Host.RunFor(6f);
        foreach (var over in new[] { "ButtonAdClose", "ButtonLater" })
            if (_ui.CanClick(over)) { _ui.Click(over); Host.Step(); }
        _ui.Click("ButtonOk");
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene.Name == "Main", 3f));
    }
}
