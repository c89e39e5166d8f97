/*
 * Drives containers and vending machines through the window that takes or buys their contents. A
 * typical test builds a container, fills it with free or priced entries, opens the window and
 * clicks its buttons by name. It then compares the rows, the backpack, the money and the saved
 * store. Other tests cover the timed hold that precedes opening, the locks that keep a second
 * window out, the turning preview and the clean-up after closing. Kivamet, MoneyManager and
 * CanvasObjectToOpen.instance are static state shared by these steps, so a window has to be closed
 * before the next can open.
 */
using Engine;

namespace Game.Tests.Items;

/// <summary>
/// Row texts tell the two kinds of entry apart: "x 21" is free, while a priced row puts its unit
/// price in front, as in P + " x 3".
/// </summary>
public class ContainerTests : WorldObjectsTest
{
    // the catalogue's price of the pistol rounds the priced rows sell
    private static int P => Item("ammo_pistols").price;

    /// <summary>
    /// Builds a container with a collider, a box model for the preview and object id 14, then runs
    /// one frame before handing it over. A second container in the same test gets the same id.
    /// </summary>
    private UniversalOpenObject Container(Vector3? at = null)
    {
        var go = new GameObject("Cupboard", typeof(BoxCollider));
        go.Transform.Position = at ?? new Vector3(0, 0, 1.5f);
        var model = ModelBuilder.Primitive(PrimitiveKind.Box, "Model", go.Transform, new Vector3(0, 0.5f, 0), Vector3.One, Color.White);
        go.AddComponent<ObjectId>()._id = 14;
        var c = go.AddComponent<UniversalOpenObject>();
        c._parentObject = model;
        Host.Step();
        return c;
    }

    /// <summary>
    /// Calls _ActionWithTimer directly and so skips the two-second hold that _Action starts. It
    /// needs no other window open and no click block, or the assertion fails.
    /// </summary>
    private CanvasObjectToOpen Open(ObjectToOpen c)
    {
        c._ActionWithTimer();
        Host.RunFor(0.1f);
        Assert.True(CanvasObjectToOpen.instance, "the window did not open");
        return CanvasObjectToOpen.instance!;
    }

    /// <summary>
    /// Looks up Row0 to Row9 by name and skips those that do not exist, so the result lists the
    /// visible texts without gaps and does not say which index each came from. An eleventh row
    /// would go unseen.
    /// </summary>
    private string[] Rows() =>
        Enumerable.Range(0, 10).Select(i => UI.Find<CanvasObjectToOpenItem>("Row" + i)).Where(r => r != null)
            .Select(r => r!._Text!.Value).ToArray();

    /// <summary>
    /// A control that does not exist counts as not shown, just like one that is inactive itself or
    /// under an inactive parent.
    /// </summary>
    private static bool Shown(GameObject? go) => go && go!.ActiveInHierarchy;

    // the test's sound marks stay in the scene; everything else is counted
    private static int ObjectsButSounds() =>
        EngineObject.FindObjectsOfType<Transform>(true).Count(t => !t.GameObject.IsTemplate && !t.GameObject.GetComponent<SoundMark>());

    /// <summary>
    /// Gives the close half a second to finish, so that the pause flag, the window list and the
    /// static instance can be checked or the container opened again.
    /// </summary>
    private void CloseAndSettle(CanvasObjectToOpen w)
    {
        w._Close();
        Host.RunFor(0.5f);
    }

    [Fact]
    public void An_empty_container_opens_a_window_with_no_rows_and_no_controls_and_pauses_the_game()
    {
        var c = Container();
        var w = Open(c);
        Assert.Empty(Rows());
        // With no entry there is neither a free nor a priced row, so both sets of controls stay
        // hidden.
        Assert.False(Shown(w._buttonBuy) || Shown(w._buttonGive) || Shown(w._buttonGiveAll) || Shown(w._ObjectBuyCount));
        Assert.True(Kivamet._GamePause);
        Assert.Contains(w.GameObject, Kivamet._openedWindows);
        Assert.True(c.Viewed);
        Assert.Same(w, c._window);
        CloseAndSettle(w);
        Assert.False(Kivamet._GamePause);
        Assert.Empty(Kivamet._openedWindows);
        Assert.Null(CanvasObjectToOpen.instance);
    }

    [Fact]
    public void A_key_is_taken_once_the_take_is_saved_and_reopening_shows_no_row()
    {
        var c = Container();
        c._AddItemToObject(Item("key_blue"), 1);
        var heard = new List<object?>();
        EventManager.StartListening(BackPackService.EventUpdateBackPack, heard.Add);
        var w = Open(c);
        Assert.Equal(new[] { "x 1" }, Rows());
        Assert.True(Shown(w._buttonGive));
        Assert.False(Shown(w._buttonBuy));

        Ui.Click("Row0");
        // A free row is taken whole, so selecting it brings up no count box.
        Assert.False(Shown(w._ObjectBuyCount));
        Ui.Click("ButtonGive");
        Assert.Equal("key_bluex1", Backpack());
        // one from the backpack service, one from the window
        Assert.Equal(new object?[] { "key_blue", "key_blue" }, heard);
        Assert.Empty(Rows());
        Assert.StartsWith("key_blue:1:10000:", RawStore().GetString("_BackPack", ""));
        // The entry is not removed from the container but stays with a count of 0. The window
        // leaves out such entries, which is why reopening shows no row.
        Assert.Equal(0, c._ObjectsInObjectToOpen[0]._Cols);

        CloseAndSettle(w);
        Assert.Empty(Rows());
        w = Open(c);
        Assert.Empty(Rows());
        CloseAndSettle(w);
    }

    [Fact]
    public void Selecting_a_free_row_takes_all_of_it_in_one_addition()
    {
        var c = Container();
        c._AddItemToObject(Item("ammo_pistols"), 21);
        int additions = 0;
        EventManager.StartListening(BackPackService.EventUpdateBackPack, _ => additions++);
        var w = Open(c);
        Assert.Equal(new[] { "x 21" }, Rows());
        Ui.Click("Row0");
        // Selecting a free row sets the count to the entire stock, so one click on the give button
        // moves all 21.
        Assert.Equal(21, w._CountBuy);
        Assert.Equal("21", w._CountBuyText!.Value);
        Ui.Click("ButtonGive");
        Assert.Equal("ammo_pistolsx21", Backpack());
        // One addition raises the event twice, once from the service and once from the window.
        // Adding the 21 rounds one at a time would raise it at least 21 times.
        Assert.Equal(2, additions);
    }

    [Fact]
    public void Two_entries_of_one_id_are_taken_each_from_its_own_row()
    {
        // Same id, different counts: a take that looked its entry up by id would hit the first
        // one, and the counts 1 and 2 reveal it.
        var c = Container();
        c._AddItemToObject(Item("ak47"), 1);
        c._AddItemToObject(Item("ak47"), 2);
        var w = Open(c);
        Assert.Equal(new[] { "x 1", "x 2" }, Rows());

        Ui.Click("Row1");
        // The selected row is marked by its colour, so it has to differ from the unselected one.
        Assert.NotEqual(UI.Find<Image>("Row0")!.Color, UI.Find<Image>("Row1")!.Color);
        Ui.Click("ButtonGive");
        // the second row's units moved and the first row is untouched
        Assert.Equal(new[] { 1, 0 }, c._ObjectsInObjectToOpen.Select(e => e._Cols));
        Assert.Equal(new[] { "x 1" }, Rows());
        Ui.Click("Row0");
        Ui.Click("ButtonGive");
        Assert.Empty(Rows());
        // not stackable: two entries, three units in all
        Assert.Equal("ak47x2 ak47x1", Backpack());
    }

    [Fact]
    public void A_priced_row_is_bought_with_the_count_box_and_exact_money_leaves_nothing()
    {
        var c = Container();
        c._AddItemToObjectWithPrice(Item("ammo_pistols"), 3);
        // Exactly the price of two units, so the purchase must be allowed when money equals cost
        // and must leave 0.
        MoneyManager._SetMoney(2 * P);
        var w = Open(c);
        Assert.Equal(new[] { P + " x 3" }, Rows());
        Assert.True(w.isStore);
        Assert.False(Shown(w._buttonGive));
        Assert.True(Shown(w._buttonBuy));

        Ui.Click("Row0");
        Assert.True(Shown(w._ObjectBuyCount));
        Assert.Equal("1", w._CountBuyText!.Value);
        // The count stays between 1 and the stock. Four clicks up from 1 stop at 3, four clicks
        // down stop at 1, and one more up gives the 2 that are bought.
        for (int i = 0; i < 4; i++) Ui.Click("ButtonPlus");
        Assert.Equal(3, w._CountBuy);
        for (int i = 0; i < 4; i++) Ui.Click("ButtonMinus");
        Assert.Equal(1, w._CountBuy);
        Ui.Click("ButtonPlus");
        int moneyEvents = 0;
        // Listening starts after the money was set, so only the purchase itself is counted.
        EventManager.StartListening("changeMoney", _ => moneyEvents++);

        Ui.Click("ButtonBuy");
        Assert.Equal(0, MoneyManager._GetMoney());
        Assert.Equal(1, moneyEvents);
        Assert.Equal("ammo_pistolsx2", Backpack());
        Assert.Equal(new[] { P + " x 1" }, Rows());
        Host.Step();
        Assert.Equal(1, Played(Coin));
        // The default of -1 separates a stored 0 from a balance that was never written.
        Assert.Equal(0, RawStore().GetInt("_Money", -1));
        Assert.StartsWith("ammo_pistols:2:10000:", RawStore().GetString("_BackPack", ""));
    }

    [Theory]
    [InlineData("take without a selection", 94)]
    [InlineData("buy without a selection", 94)]
    [InlineData("buy more than is left", 91)]
    [InlineData("buy with too little money", 16)]
    public void Refusals_show_their_notice_for_two_seconds_one_at_a_time_and_change_nothing(string what, int textId)
    {
        var c = Container();
        c._AddItemToObjectWithPrice(Item("ammo_pistols"), 3);
        // One short of the price of a single unit, the smallest shortage there can be.
        int money = what == "buy with too little money" ? P - 1 : 1000;
        MoneyManager._SetMoney(money);
        var w = Open(c);
        if (what == "buy more than is left")
        {
            Ui.Click("Row0");
            // Sets the count directly because the plus button stops at the stock of 3; the
            // purchase must check the stock itself.
            w._CountBuy = 4;
        }
        else if (what == "buy with too little money") Ui.Click("Row0");
        Action act = what == "take without a selection" ? w._Give : w._Buy;

        act();
        // The second refusal comes while the first notice is still up and must not add another.
        act();
        Assert.Equal(1, Notices(textId));
        var notice = EngineObject.FindObjectsOfType<Message>().Single(m => !m.GameObject.IsTemplate);
        // No frame has run since the refusal, so the whole two seconds are left.
        Assert.Equal(2f, notice._TimeLeft, 3);
        Assert.Equal(money, MoneyManager._GetMoney());
        Assert.Empty(Kivamet._BackPack!);
        Assert.Equal(3, c._ObjectsInObjectToOpen[0]._Cols);

        // once the notice has gone the next refusal shows again
        Host.RunFor(3.5f);
        Assert.Equal(0, Notices(textId));
        act();
        Assert.Equal(1, Notices(textId));
    }

    [Fact]
    public void Take_without_a_selection_shows_its_notice_with_no_icon_square()
    {
        var c = Container();
        c._AddItemToObject(Item("key_blue"), 1);
        Open(c);
        // No row was clicked, so there is no item whose picture the notice could show and its icon
        // has to be hidden.
        Ui.Click("ButtonGive");
        var notice = EngineObject.FindObjectsOfType<Message>().Single(m => !m.GameObject.IsTemplate);
        Assert.Equal(KivametTranslateConts.Get(94), notice._fullText);
        Assert.False(notice._Ico!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_english_refusal_texts()
    {
        Assert.Equal(("Select Item", "Item Sold Out", "Not Enough Coins"),
            (KivametTranslateConts.Get(94), KivametTranslateConts.Get(91), KivametTranslateConts.Get(16)));
    }

    [Fact]
    public void A_close_asked_for_during_a_purchase_is_ignored()
    {
        var c = Container();
        c._AddItemToObjectWithPrice(Item("ammo_pistols"), 3);
        MoneyManager._SetMoney(500);
        var w = Open(c);
        Ui.Click("Row0");
        // The money event is raised in the middle of the purchase, so this asks for the close
        // before the goods are handed over. The window must stay and the round must still arrive;
        // the ordinary close afterwards works.
        EventManager.StartListening("changeMoney", _ => w._Close());
        Ui.Click("ButtonBuy");
        Host.RunFor(0.2f);
        Assert.True(w);
        Assert.True(Kivamet._GamePause);
        Assert.Equal("ammo_pistolsx1", Backpack());
        CloseAndSettle(w);
        Assert.False(w);
    }

    [Fact]
    public void Compact_entries_read_price_and_icon_from_the_template_and_start_afresh_at_each_opening()
    {
        var c = Container();
        // This overload stores only the id and the count. Price and icon are looked up in the
        // item's template when the window opens, and an id without a template, like the next one,
        // yields no row.
        c._AddItemToObjectWithPrice("ammo_pistols", 5);
        c._AddItemToObjectWithPrice("no_such_item", 5);
        MoneyManager._SetMoney(1000);
        var w = Open(c);
        Assert.Equal(new[] { P + " x 5" }, Rows());
        Assert.Same(Item("ammo_pistols")._Ico, UI.Find<CanvasObjectToOpenItem>("Row0")!._Image!.Texture);
        Ui.Click("Row0");
        Ui.Click("ButtonPlus");
        Ui.Click("ButtonBuy");
        Assert.Equal(new[] { P + " x 3" }, Rows());
        CloseAndSettle(w);
        w = Open(c);
        // Two of the five were bought, yet the reopened window offers five again: the purchase is
        // not written back to the compact entry. Entries added with an item component do keep
        // their reduced count.
        Assert.Equal(new[] { P + " x 5" }, Rows());
        CloseAndSettle(w);
    }

    [Fact]
    public void A_remote_icon_from_the_sprite_cache_replaces_the_rows_own_icon()
    {
        var icons = Path.Combine(Application.PersistentDataPath, "BackPack", "Ico");
        Directory.CreateDirectory(icons);
        // The cached picture is filed under the item's id, not under the name in the remote
        // address, and has to exist before the window opens.
        File.WriteAllBytes(Path.Combine(icons, "ammo_pistols.png"), Core.TestPng.Solid(4, 4, 200, 30, 30));
        var c = Container();
        c._AddItemToObject(Item("ammo_pistols"), 2);
        c._ObjectsInObjectToOpen[0]._IcoRemote = "https://icons.example.org/ammo.png";
        Open(c);
        var row = UI.Find<CanvasObjectToOpenItem>("Row0")!;
        // The picture arrives some time after the row was made, so the texture is compared only
        // after a short wait.
        Host.RunFor(0.3f);
        Assert.NotNull(row._Image!.Texture);
        Assert.NotSame(Item("ammo_pistols")._Ico, row._Image.Texture);
    }

    [Fact]
    public void Rows_written_as_data_under_a_container_fill_it_once_it_started_priced_rows_from_the_item()
    {
        var go = new GameObject("Vending", typeof(BoxCollider));
        go.Transform.Position = new Vector3(0, 0, 1.5f);
        var v = go.AddComponent<Vendings>();
        v._parentObject = ModelBuilder.Primitive(PrimitiveKind.Box, "Model", go.Transform, new Vector3(0, 0.5f, 0), Vector3.One, Color.White);
        // One row for each outcome: a priced item, a free item with a remote icon, and an id that
        // has no template and must be dropped.
        foreach (var (id, cols, priced, remote) in new[] { ("ammo_pistols", 3, true, ""), ("apple", 2, false, "icons/apple.png"), ("none-such", 1, false, "") })
        {
            var row = new GameObject("Row" + id);
            row.Transform.SetParent(go.Transform, false);
            var e = row.AddComponent<ObjectToOpenEntry>();
            (e._Name, e._Cols, e._Price, e._IcoRemote) = (id, cols, priced, remote);
        }
        Host.RunFor(0.1f);
        // Priced rows go to the compact list and free rows to the ordinary one, where the price is
        // 0. The unknown id appears in neither.
        var free = Assert.Single(v._ObjectsInObjectToOpen);
        Assert.Equal(("apple", 2, 0, "icons/apple.png"), (free._Name, free._Cols, free._Price, free._IcoRemote));
        var sold = Assert.Single(v._ObjectsInObjectToOpenOptm);
        Assert.Equal(("ammo_pistols", 3, true), (sold._Name, sold._Cols, sold._Price));
        Open(v);
        // The window lists the free entries before the priced ones, although the priced row came
        // first in the data.
        Assert.Equal(new[] { "x 2", P + " x 3" }, Rows());
    }

    [Fact]
    public void E_closes_the_window_a_fifth_of_a_second_later_and_no_second_window_opens_meanwhile()
    {
        var c = Container();
        var other = Container(new Vector3(1, 0, 1));
        var w = Open(c);
        // The second container is asked while a window is open, so it must open nothing and its
        // _window stays empty.
        other._ActionWithTimer();
        Host.RunFor(0.1f);
        Assert.Same(w, CanvasObjectToOpen.instance);
        Assert.False(other._window);

        InputFeed.KeyDown(KeyCode.E);
        Host.Step();
        InputFeed.KeyUp(KeyCode.E);
        // At about 0.15 seconds the window must still be there; the next run takes the time to
        // about 0.25, past the fifth of a second.
        Host.RunFor(0.15f);
        Assert.True(w);
        Host.RunFor(0.1f);
        Assert.False(w);
        Assert.False(Kivamet._GamePause);
        // the opening and the closing sound
        Assert.Equal(2, SoundsPlayed(CanvasActionWithTimer.PathClickSound));
    }

    /// <summary>
    /// Counts the click sounds within a millimetre of a point. Sound marks stay in the scene, so
    /// the number grows over the whole test: 1 after the first press, 2 after the second.
    /// </summary>
    private static int ClicksAt(Vector3 at) =>
        EngineObject.FindObjectsOfType<SoundMark>().Count(s => s.Path == CanvasActionWithTimer.PathClickSound && !s.GameObject.IsTemplate
            && Vector3.Distance(s.Transform.Position, at) < 1e-3f);

    [Fact]
    public void E_on_the_container_clicks_at_it_in_every_case_and_starts_no_hold_while_a_window_is_open()
    {
        Kivamet._Device = "desktop";
        var c = Container();
        var at = c.Transform.Position;
        Ui.PressKey(KeyCode.E);
        Assert.True(c._CanvasActionWithTimer);
        Assert.Equal(1, ClicksAt(at));
        // Slightly longer than the two-second hold, so the window has opened by itself.
        Host.RunFor(2.2f);
        var w = CanvasObjectToOpen.instance;
        Assert.True(w);

        // the E that closes the window reaches the container too: its click, no new hold
        Ui.PressKey(KeyCode.E);
        Assert.Equal(2, ClicksAt(at));
        Host.RunFor(0.3f);
        Assert.False(w);
        Assert.False(c._CanvasActionWithTimer);
        // Longer than a full hold, so one started by the closing press would have opened a window
        // by now.
        Host.RunFor(2.5f);
        Assert.False(CanvasObjectToOpen.instance);
    }

    [Fact]
    public void The_hold_runs_two_seconds_a_second_tap_does_not_restart_it_and_walking_away_cancels()
    {
        var c = Container();
        c._Action();
        var hold = c._CanvasActionWithTimer;
        Assert.True(hold);
        Host.RunFor(1f);
        c._Action();
        Assert.Same(hold, c._CanvasActionWithTimer);
        // Each tap makes its click although the second leaves the running hold alone.
        Assert.Equal(2, SoundsPlayed(CanvasActionWithTimer.PathClickSound));
        // The first tap is now about 2.1 seconds old. Had the second tap restarted the hold, only
        // 1.1 seconds would count and no window would be open.
        Host.RunFor(1.1f);
        Assert.True(CanvasObjectToOpen.instance);
        CloseAndSettle(CanvasObjectToOpen.instance!);

        c._window = null;
        c._Action();
        Host.RunFor(1f);
        // Moves the player away halfway through the hold. The 2.5 seconds in total would have been
        // enough to open the window if the hold had gone on.
        Player.Transform.Position = new Vector3(0.6f, 0, 0);
        Host.RunFor(1.5f);
        Assert.False(CanvasObjectToOpen.instance);
    }

    [Fact]
    public void Opening_waits_for_other_windows_and_for_the_ui_click_block()
    {
        var c = Container();
        // Any object in the shared list blocks the opening; it need not be a container's window.
        Kivamet._openedWindows.Add(new GameObject("other window"));
        c._ActionWithTimer();
        Host.RunFor(0.1f);
        Assert.False(CanvasObjectToOpen.instance);
        // Emptied so that the second half depends on the click block alone.
        Kivamet._openedWindows.Clear();

        var controls = new GameObject("controls").AddComponent<CanvasControll>();
        Host.Step();
        controls._BlockClick3DWorld();
        c._ActionWithTimer();
        Host.RunFor(0.08f);
        Assert.False(CanvasObjectToOpen.instance);
    }

    [Fact]
    public void Held_movement_keys_stay_while_the_window_is_open_and_closing_clears_them()
    {
        var c = Container();
        Player.StateW = Player.StateA = 1;
        var w = Open(c);
        // Opening leaves the held keys as they are; it is the close that resets them, so the
        // player does not walk on afterwards.
        Assert.Equal((1, 1), (Player.StateW, Player.StateA));
        CloseAndSettle(w);
        Assert.Equal((0, 0), (Player.StateW, Player.StateA));
    }

    [Fact]
    public void The_preview_is_a_bare_copy_of_the_model_under_the_turning_anchor()
    {
        var c = Container();
        // Uses the container itself as the model, so the copied object brings along an id, scripts
        // and a collider that the preview has to strip.
        c._parentObject = c.GameObject;
        c._parentObjectCorrect = new Vector3(0, -0.2f, 0);
        var w = Open(c);
        var copy = w._ObjectRender!;
        Assert.True(copy.Transform.IsChildOf(w._PointRender!.Transform));
        Assert.Equal(new Vector3(0, -0.2f, 0), copy.Transform.LocalPosition);
        Assert.Empty(copy.GetComponentsInChildren<ObjectId>(true));
        Assert.Empty(copy.GetComponentsInChildren<interactableObject>(true));
        Assert.Empty(copy.GetComponentsInChildren<Collider>(true));
        Assert.NotEmpty(copy.GetComponentsInChildren<MeshRenderer>(true));
        // The copy was made from an object with id 14; the lookup must still lead to the container
        // and not to the preview.
        Assert.Same(c.GameObject, ObjectId.GetObjectById(14));

        var turn = w._PointRender.Transform.Rotation;
        Host.RunFor(0.5f);
        // Only a change of rotation is required, not a speed or a direction.
        Assert.NotEqual(turn, w._PointRender.Transform.Rotation);
        var rt = w._RenderTexture!;
        Assert.Equal((512, 512, 24, "ScreenMemory"), (rt.Width, rt.Height, rt.Depth, rt.Name));
        Assert.Same(rt, w._CameraObject!.TargetTexture);
        Assert.Same(rt, w._RawImage!.Texture);
    }

    [Fact]
    public void Opening_and_closing_the_window_a_thousand_times_leaves_no_render_texture_or_copy_behind()
    {
        var c = Container();
        c._AddItemToObject(Item("apple"), 2);
        // One round is played before the counts are taken, so objects created once at the first
        // opening do not look like leaks.
        Open(c);
        CloseAndSettle(CanvasObjectToOpen.instance!);
        int textures = RenderTexture.LiveCount;
        int objects = ObjectsButSounds();
        int renderers = EngineObject.FindObjectsOfType<MeshRenderer>(true).Count;

        for (int i = 0; i < 1000; i++)
        {
            c._ActionWithTimer();
            Host.RunFrames(5);
            var w = CanvasObjectToOpen.instance;
            Assert.True(w, $"opening {i} failed");
            // Exactly one texture more than at rest while the window is open. A leak shows in the
            // round where it happens, not only after the loop.
            Assert.Equal(textures + 1, RenderTexture.LiveCount);
            w!._Close();
            Host.Step();
        }
        // Lets delayed clean-up from the last rounds finish before the totals are compared with
        // the starting counts.
        Host.RunFor(1f);

        Assert.Equal(textures, RenderTexture.LiveCount);
        Assert.Equal(renderers, EngineObject.FindObjectsOfType<MeshRenderer>(true).Count);
        Assert.Equal(objects, ObjectsButSounds());
        Assert.Empty(Kivamet._openedWindows);
        Assert.Null(CanvasObjectToOpen.instance);
    }
}
