/*
 * Checks the hint button's countdown and offer, and the markers the hint hangs on quest items and
 * on containers that hold them. The constructor starts a level with the main canvas and sends
 * pending rewards into a list, where the tests read which reward was named. Tests reach the end of
 * the countdown either by running host time or by writing _TimeLeft directly.
 */
using Engine;

namespace Game.Tests.Escape;

public class HintTests : WorldTest
{
    private readonly List<(int Number, string Desc)> _rewards = new();
    private readonly UITestDriver _ui;

    public HintTests()
    {
        _ui = new UITestDriver(Host);
        // The hook is static while xUnit builds a new instance for each test, so it is pointed at
        // this instance's list every time.
        LevelHooks.SetPendingReward = (n, d) => _rewards.Add((n, d));
        StartLevel(_ => Resources.Spawn(LoadGame.PathCanvasMain));
    }

    private Podskazka Button()
    {
        var go = Resources.Spawn(WorldTemplates.PathHintButton)!;
        Host.Step();
        return go.GetComponent<Podskazka>()!;
    }

    [Fact]
    public void The_button_sits_on_the_main_canvas_shows_60_and_counts_down_only_while_unpaused()
    {
        var hint = Button();
        Assert.Same(EngineObject.FindObjectOfType<CanvasMain>()!.Transform, hint.Transform.Parent);
        Assert.Equal("60", hint._Time!.Value);
        // 60 - 9.9 leaves 50.1, shown as 50. The 20 paused seconds must take nothing off; 49.6
        // more leave about 0.5, shown as 0, and the last 0.6 pass zero and clear the text.
        Host.RunFor(9.9f);
        Assert.Equal("50", hint._Time.Value);
        Kivamet._GamePause = true;
        Host.RunFor(20f);
        Assert.Equal("50", hint._Time.Value);
        Kivamet._GamePause = false;
        Host.RunFor(49.6f);
        Assert.Equal("0", hint._Time.Value);
        Host.RunFor(0.6f);
        Assert.Equal("", hint._Time.Value);
    }

    /// <summary>
    /// 7.5 and 6.5 together pin the rounding: half up would show 7 for 6.5, and cutting off would
    /// show 7 for 7.5. At 0.4 there is still time left, so 0 is shown and not an empty text.
    /// </summary>
    [Theory]
    [InlineData(7.5f, "8")]
    [InlineData(6.5f, "6")]
    [InlineData(0.4f, "0")]
    [InlineData(0f, "")]
    [InlineData(-3f, "")]
    public void The_seconds_round_half_to_even_and_nothing_shows_once_it_ran_out(float left, string shown)
    {
        var hint = Button();
        hint._TimeLeft = left;
        hint._UpdateText();
        Assert.Equal(shown, hint._Time!.Value);
    }

    [Fact]
    public void A_press_during_the_countdown_only_shows_the_notice_for_3_s()
    {
        var hint = Button();
        _ui.Click("Podskazka");
        Host.Step();
        Assert.Equal(new[] { FrameworkText(40) }, Notices());
        Assert.Empty(_rewards);
        Assert.Null(hint._messageReward);
        // The range allows for the step run since the click. Templates are skipped so that the
        // notice read is a live one.
        Assert.InRange(EngineObject.FindObjectsOfType<Message>().First(m => !m.GameObject.IsTemplate)._TimeLeft, 2.9f, 3f);
    }

    [Fact]
    public void After_the_minute_N_offers_the_hint_reward_once_and_starts_the_minute_again()
    {
        var hint = Button();
        Host.RunFor(60.1f);
        // The key is held for one step and released for another; the single entry expected below
        // shows that one press names the reward once.
        InputFeed.KeyDown(KeyCode.N);
        Host.Step();
        InputFeed.KeyUp(KeyCode.N);
        Host.Step();
        Assert.Equal(new[] { (2, " " + FrameworkText(202)) }, _rewards);
        var offer = hint._messageReward;
        Assert.True(offer);
        Assert.InRange(hint._TimeLeft, 59.9f, 60f);

        // the minute again, and the offer still open: the reward is named again, no second window
        hint._TimeLeft = 0f;
        hint._Click();
        Assert.Equal(2, _rewards.Count);
        Assert.Same(offer, hint._messageReward);
        // With the old window destroyed and a step run, the next click has to build a new one
        // instead of keeping the dead reference.
        EngineObject.Destroy(offer);
        Host.Step();
        hint._TimeLeft = 0f;
        hint._Click();
        Assert.True(hint._messageReward);
        Assert.NotSame(offer, hint._messageReward);
    }

    private static GameObject Item(string id, Vector3 at)
    {
        var go = ModelBuilder.Primitive(PrimitiveKind.Box, id, null, at, new Vector3(0.2f, 0.4f, 0.2f), Color.White);
        go.AddComponent<Objects>()._Name = id;
        return go;
    }

    private static TestContainer Container(string name, Vector3 at, params (string, int)[] entries)
    {
        var go = ModelBuilder.Primitive(PrimitiveKind.Box, name, null, at, Vector3.One, Color.White);
        var c = go.AddComponent<TestContainer>();
        c.Entries.AddRange(entries);
        return c;
    }

    /// <summary>
    /// Looks at direct children only, so a marker counts only when it is parented to the very
    /// object it marks.
    /// </summary>
    private static int Markers(GameObject on) => on.Transform.Children.Count(c => c.Name.StartsWith("Inform", StringComparison.Ordinal));

    [Fact]
    public void The_hint_marks_every_quest_item_lying_about_and_each_container_holding_one_once()
    {
        // The cases: a quest item, an ordinary item, an inactive quest item, a container with two
        // quest items that gets one marker, one whose quest item has count 0, and one holding its
        // item in the Compact list.
        var axe = Item("axe", new Vector3(2, 0, 0));
        var apple = Item("apple", new Vector3(3, 0, 0));
        var hidden = Item("hammer0", new Vector3(4, 0, 0));
        hidden.SetActive(false);
        var two = Container("Wardrobe", new Vector3(0, 1, 5), ("key_blue", 1), ("grPaperCode", 1));
        var taken = Container("Drawer", new Vector3(2, 1, 5), ("key_car0", 0), ("apple", 3));
        var compact = Container("Crate", new Vector3(4, 1, 5));
        compact.Compact.Add(("dmAcid", 2));
        Host.Step();

        new GameObject("Hint").AddComponent<PodskazkaAction>();
        Host.Step();
        Assert.Equal(1, Markers(axe));
        Assert.Equal(0, Markers(apple));
        Assert.Equal(0, Markers(hidden));
        Assert.Equal(1, Markers(two.GameObject));
        Assert.Equal(0, Markers(taken.GameObject));
        Assert.Equal(1, Markers(compact.GameObject));
        Assert.Null(GameObject.Find("Hint"));

        // 1 unit over the model's middle, and it moves with the item
        var marker = axe.Transform.Children.First(c => c.Name.StartsWith("Inform", StringComparison.Ordinal));
        Assert.Equal(new Vector3(2, 1, 0), marker.Position);
        axe.Transform.Position = new Vector3(2, 0, 3);
        Assert.Equal(new Vector3(2, 1, 3), marker.Position);
        // The markers are temporary: by 30.1 s the axe has lost its own.
        Host.RunFor(30.1f);
        Assert.Equal(0, Markers(axe));
    }
}
