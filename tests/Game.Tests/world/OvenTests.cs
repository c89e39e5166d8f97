/*
 * Drives the crafting oven from workbench to finished battery. The constructor starts a level with
 * a player and wraps the static save hook in a counter, which Dispose takes off again. A test
 * stocks the backpack, opens the window through OpenAtWorkbench, presses ButtonCraft and lets Host
 * run simulated time past the 5 s fill. Results are read from the backpack counts, the OvenOreo
 * instance and the pause flag, so the order of stocking, opening and waiting matters.
 */
using Engine;

namespace Game.Tests.Escape;

public class OvenTests : WorldTest
{
    private readonly UITestDriver _ui;
    /// <summary>
    /// Counts calls through the wrapped hook. A test compares it with a value read just before the
    /// craft, because saves made earlier count too.
    /// </summary>
    private int _saves;
    /// <summary>
    /// Kept so the wrapper can still pass each save on and Dispose can put it back. With no hook
    /// registered it is null and the wrapper only counts.
    /// </summary>
    private readonly Action? _realSave;

    public OvenTests()
    {
        // read after the base set-up registered the game: a field initialiser runs before it
        _realSave = GameServices.SaveGame;
        _ui = new UITestDriver(Host);
        // Installed before StartLevel, so a save made while the level starts already goes through
        // the counter.
        GameServices.SaveGame = () => { _saves++; _realSave?.Invoke(); };
        StartLevel();
        SpawnPlayer(Vector3.Zero);
    }

    public override void Dispose()
    {
        // The hook is static: left in place, it would carry this instance's counter into later
        // tests.
        GameServices.SaveGame = _realSave;
        base.Dispose();
    }

    /// <summary>
    /// The true lets a repeated id add to what is held: 3 acids and then 1 read back as 4. The test
    /// about the first acid entry passes false to get separate entries.
    /// </summary>
    private static void Give(string id, int count) => BackPackService._AddItem(id, count, true, 10000);

    /// <summary>
    /// Stocks exactly one battery's worth, the same 3, 1, 1, 1 that the oven's row shows. Calling
    /// it twice allows two crafts.
    /// </summary>
    private static void GiveAllIngredients()
    {
        Give("dmAcid", 3);
        Give("dmAccumulatorBreak", 1);
        Give("electrical_tape", 1);
        Give("conductive_wire", 1);
    }

    /// <summary>
    /// Spawns a bench beside the player, triggers it and returns the open window. The last step
    /// gives the new window a frame of its own before a test reads its rows.
    /// </summary>
    private OvenOreo OpenAtWorkbench()
    {
        var bench = Make<OpenCraftMatrel0>("Workbench", new Vector3(1, 1, 0));
        Host.Step();
        bench._Action();
        // The two waits bracket the opening delay: nothing at 0.45 s, a window at 0.55 s.
        Host.RunFor(0.45f);
        Assert.Null(OvenOreo.instance);
        Host.RunFor(0.1f);
        Assert.True(OvenOreo.instance);
        Host.Step();
        return OvenOreo.instance!;
    }

    [Fact]
    public void The_workbench_opens_one_oven_with_the_battery_row_and_its_four_ingredients_in_recipe_order()
    {
        Give("dmAcid", 2);
        var oven = OpenAtWorkbench();
        Assert.Equal(new[] { "dmAccumulator" }, oven.itemsBuild);
        // Templates are filtered out, so Single counts live rows only.
        var row = Assert.Single(EngineObject.FindObjectsOfType<OvenOreoItem>(), r => !r.GameObject.IsTemplate);
        Assert.Equal(GameText(3), row.NameItemCraft!.Value);
        Assert.Equal("Textures/Items/dmAccumulator", row.Ico!.Texture);
        var cells = row.Content!.Transform.Children.Select(c => c.GetComponent<OvenOreoItemItem>()!).ToList();
        // The cells show the amount needed, not held: with two acids in the backpack the first
        // still reads 3.
        Assert.Equal(new[] { "3", "1", "1", "1" }, cells.Select(c => c.Count!.Value));
        Assert.Equal("Textures/Items/dmAcid", cells[0].Ico!.Texture);
        // two acids of three: red; the rest are missing as well
        Assert.All(cells, c => Assert.Equal(new Color(1f, 0f, 0f, 1f), c.Count!.Color));
        Assert.False(oven._ProgressPanel!.ActiveSelf);
        Assert.True(Kivamet._GamePause);

        // a second hold while it is open opens nothing
        var bench = EngineObject.FindObjectOfType<OpenCraftMatrel0>()!;
        bench._ActionWithTimer();
        Host.Step();
        Assert.Single(EngineObject.FindObjectsOfType<OvenOreo>(), o => !o.GameObject.IsTemplate);
    }

    [Fact]
    public void Crafting_fills_the_bar_over_5_s_then_takes_the_ingredients_gives_a_new_battery_closes_and_saves()
    {
        GiveAllIngredients();
        // A fourth acid, one more than needed, so the single one left at the end shows that three
        // were taken and not the whole entry.
        Give("dmAcid", 1);
        var oven = OpenAtWorkbench();
        Assert.All(oven.GetComponentsInChildren<OvenOreoItemItem>(), c => Assert.NotEqual(new Color(1f, 0f, 0f, 1f), c.Count!.Color));
        int saves = _saves;
        _ui.Click("ButtonCraft");
        Assert.True(oven._ProgressPanel!.ActiveSelf);
        // the craft runs while the window keeps the game paused
        Host.RunFor(2.5f);
        // Half of the 5 s fill gives 0.5, and the range allows a quarter of a second either way.
        Assert.InRange(oven._ProgressImage!.FillAmount, 0.45f, 0.55f);
        Assert.Equal(0, BackPackService._GetItemCount("dmAccumulator"));
        // Stops on the frame the bar is full. The ingredients are still there then; they go on the
        // next frame, and the window closes by the one after.
        Assert.True(Host.RunUntil(() => oven._ProgressImage!.FillAmount >= 1f, 3f));
        Assert.Equal(4, BackPackService._GetItemCount("dmAcid"));
        Host.Step();
        Assert.Equal(1, BackPackService._GetItemCount("dmAcid"));
        Assert.Equal(0, BackPackService._GetItemCount("dmAccumulatorBreak"));
        Assert.Equal(0, BackPackService._GetItemCount("electrical_tape"));
        Assert.Equal(0, BackPackService._GetItemCount("conductive_wire"));
        var battery = BackPackService._GetItem("dmAccumulator")!;
        Assert.Equal((1, 10000), (battery._Count, battery._Lifes));
        Host.Step();
        Assert.Null(OvenOreo.instance);
        Assert.False(Kivamet._GamePause);
        Assert.True(_saves > saves);
    }

    [Fact]
    public void Only_the_first_acid_entry_counts_and_a_short_backpack_gets_the_notice_for_4_s_and_nothing_taken()
    {
        // The false keeps two entries, of 2 and 5. Seven acids would cover the 3 needed, but the
        // first entry holds only 2, so the craft is refused.
        BackPackService._AddItem("dmAcid", 2, false, 10000);
        BackPackService._AddItem("dmAcid", 5, false, 10000);
        Give("dmAccumulatorBreak", 1);
        Give("electrical_tape", 1);
        Give("conductive_wire", 1);
        var oven = OpenAtWorkbench();
        _ui.Click("ButtonCraft");
        Host.Step();
        Assert.Equal(new[] { FrameworkText(149) }, Notices());
        Assert.False(oven._ProgressPanel!.ActiveSelf);
        // Six seconds outlasts a whole fill, so a craft begun in spite of the notice would show in
        // the counts.
        Host.RunFor(6f);
        Assert.Equal(7, BackPackService._GetAllItems().Where(e => e._NameItem == "dmAcid").Sum(e => e._Count));
        Assert.Equal(0, BackPackService._GetItemCount("dmAccumulator"));
    }

    [Fact]
    public void An_ingredient_gone_while_the_bar_fills_gives_no_battery_takes_nothing_and_the_oven_can_craft_again()
    {
        GiveAllIngredients();
        var oven = OpenAtWorkbench();
        // Read while the button can still be pressed, so the same point can be pressed again
        // mid-craft.
        var craft = _ui.CentreOf("ButtonCraft");
        _ui.Click("ButtonCraft");
        Host.RunFor(2f);
        // the tape leaves the backpack mid-craft; a second press where the button was changes nothing
        BackPackService._DeleteItem("electrical_tape", 1, false);
        _ui.ClickAt(craft);
        // This makes 5.5 s since the press, past the end of the fill, where the missing tape is
        // found.
        Host.RunFor(3.5f);
        Assert.Equal(0, BackPackService._GetItemCount("dmAccumulator"));
        Assert.Equal((3, 1, 1), (BackPackService._GetItemCount("dmAcid"), BackPackService._GetItemCount("dmAccumulatorBreak"), BackPackService._GetItemCount("conductive_wire")));
        Assert.Equal(new[] { FrameworkText(149) }, Notices());
        Assert.True(OvenOreo.instance);
        Assert.False(oven._ProgressPanel!.ActiveSelf);
        // The bar must be back at zero, or the half-way reading of the second craft below would be
        // off.
        Assert.Equal(0f, oven._ProgressImage!.FillAmount);

        // with the tape back the button crafts, over the whole 5 s again
        Give("electrical_tape", 1);
        _ui.Click("ButtonCraft");
        Host.RunFor(2.5f);
        Assert.InRange(oven._ProgressImage!.FillAmount, 0.45f, 0.55f);
        Host.RunFor(3f);
        Assert.Equal(1, BackPackService._GetItemCount("dmAccumulator"));
        Assert.Equal(0, BackPackService._GetItemCount("electrical_tape"));
        Assert.Null(OvenOreo.instance);
    }

    [Fact]
    public void A_second_press_while_the_bar_fills_starts_no_second_fill()
    {
        // Two sets, so a second craft would have all it needs; only then do one battery and 3 of 6
        // acids prove that a single fill ran.
        GiveAllIngredients();
        GiveAllIngredients();
        var oven = OpenAtWorkbench();
        _ui.Click("ButtonCraft");
        Host.RunFor(2f);
        // the progress panel covers the button; a press that still reaches the row (a second finger) is refused
        EngineObject.FindObjectsOfType<OvenOreoItem>().Single(r => !r.GameObject.IsTemplate)._Create();
        Host.RunFor(1.5f);
        // 3.5 s of 5 gives 0.7. Had the second press restarted the fill at 2 s, the bar would
        // stand near 0.3.
        Assert.InRange(oven._ProgressImage!.FillAmount, 0.68f, 0.72f);
        Host.RunFor(2f);
        Assert.Equal(1, BackPackService._GetItemCount("dmAccumulator"));
        Assert.Equal(3, BackPackService._GetItemCount("dmAcid"));
    }

    [Fact]
    public void Closing_the_oven_during_a_craft_cancels_it_and_Escape_closes_it()
    {
        GiveAllIngredients();
        OpenAtWorkbench();
        _ui.Click("ButtonCraft");
        Host.RunFor(2f);
        _ui.PressKey(KeyCode.Escape);
        // Seven seconds after the press, well past the moment an uncancelled craft would have
        // taken the acid.
        Host.RunFor(5f);
        Assert.Null(OvenOreo.instance);
        Assert.Equal(3, BackPackService._GetItemCount("dmAcid"));
        Assert.Equal(0, BackPackService._GetItemCount("dmAccumulator"));
        // A closed window has to leave this list, since an entry left in it keeps other windows
        // from opening.
        Assert.Empty(Kivamet._openedWindows);
    }

    [Fact]
    public void An_online_craft_reports_one_crafter_point_and_an_offline_one_sends_nothing()
    {
        using var web = Online.OnlineCapture.Start(Host, playerId: 7);
        // The first pass is offline (-1), the second online (7), with all else equal. One message
        // over both passes therefore belongs to the online craft.
        for (int online = 0; online < 2; online++)
        {
            WebManager.playerId = online == 1 ? 7 : -1;
            WebManager.playerIdGlobal = "acc";
            Kivamet._NickNamePlayer = "Hero";
            GiveAllIngredients();
            OpenAtWorkbench();
            _ui.Click("ButtonCraft");
            Host.RunFor(5.5f);
        }
        var sent = Assert.Single(web.Sent(9), m => m.Length > 1 && m[1] == 13);
        Assert.Equal(new byte[] { 9, 13 }, sent.Take(2));
        // The JSON starts after the two leading bytes, so decoding skips them.
        Assert.Equal("{\"user_id\":\"acc\",\"nickname\":\"Hero\",\"skill\":\"crafter\",\"score\":1}", System.Text.Encoding.UTF8.GetString(sent, 2, sent.Length - 2));
    }
}
