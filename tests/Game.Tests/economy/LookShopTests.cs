/*
 * Drives the hair, hat, mask and skin shop windows against small made-up folders of looks, from
 * listing and selecting through buying and wearing to closing. The constructor registers the
 * templates and ownership records before each test; Open and OpenSkins point a window at them and
 * let it start. Tests then press rows and buttons and read the static look, money and ownership
 * state, the saved store, the captured online messages or the render texture count. Hair, hats and
 * masks share one set of helpers keyed by a family name, and their expected differences are
 * spelled out in the test data. Bodies have their own window and helpers.
 */
using System.Text;
using System.Text.Json;
using Engine;
using Game.Tests.Items;
using Game.Tests.Online;

namespace Game.Tests.Economy;

public class LookShopTests : WorldObjectsTest
{
    private const string Click = "Sounds/Standart/click";
    private const string HairDir = "TestLooks/Hair/", HatDir = "TestLooks/Hats/", MaskDir = "TestLooks/Masks/", SkinDir = "TestLooks/Skins/";

    /// <summary>
    /// xUnit builds a new instance for each test case, so this registration runs before every one
    /// of them. The names tell the role: "free" has its record's unlock flag set, "owned" is locked
    /// by its record but owned by the player, and "plain" is neither.
    /// </summary>
    public LookShopTests()
    {
        foreach (var dir in new[] { HairDir, HatDir, MaskDir })
        {
            Item(dir, "free", 80, unlocked: true);
            Item(dir, "owned", 100, unlocked: false);
            Item(dir, "plain", 100, unlocked: false);
            // Neither of these two gets a "_data" partner, so neither may show up as a row. The
            // second also begins with the name of a real item, which must not let it borrow that
            // item's record.
            Resources.Register(dir + "nodata", () => new GameObject("nodata"));
            Resources.Register(dir + "plain_extra", () => new GameObject("plain_extra"));
        }
        // The one hair with isMan false; it should be listed only when the player's sex flag is
        // false.
        Item(HairDir, "woman", 50, unlocked: false, man: false);
        Body("free", price: 0);
        Body("held", price: 300, unlocked: true);
        Body("level", price: 300, level: 3);
        Body("plain", price: 250);
        // A body template without a SkinData component, for the rows that can be neither bought
        // nor worn.
        Resources.Register(SkinDir + "norecord", () => new GameObject("norecord"));
        // The material is stored under the body's path with a trailing underscore, the same form
        // the rows and the worn body use. Its red is what the preview and mannequin tests look
        // for.
        Resources.RegisterAsset(SkinDir + "plain_", new Material("TestPlainBody") { Color = new Color(0.9f, 0.1f, 0.1f) });
        // Ownership comes from these player records alone, because the matching templates were
        // registered as locked.
        Kivamet._HairDictionary!.Add(new HairClasses(HairDir + "owned", true));
        Kivamet._HatDictionary!.Add(new HatClasses(HatDir + "owned", true));
        Kivamet._MaskDictionary!.Add(new MaskClasses(MaskDir + "owned", true));
    }

    /// <summary>
    /// Registers two templates per item: the model under its name and the record under name +
    /// "_data". The folder decides which record component is added, and the man flag is stored for
    /// hair only.
    /// </summary>
    private static void Item(string dir, string name, int price, bool unlocked, bool man = true)
    {
        Resources.Register(dir + name, () =>
        {
            var go = new GameObject(name);
            ModelBuilder.Primitive(PrimitiveKind.Box, "Part", go.Transform, new Vector3(0, 0.3f, 0), new Vector3(0.3f, 0.1f, 0.3f), Color.White);
            return go;
        });
        Resources.Register(dir + name + "_data", () =>
        {
            var go = new GameObject(name + "_data");
            if (dir == HairDir)
            {
                var d = go.AddComponent<HairData>();
                (d.moneyToUnlock, d.stateUnlock, d.isMan) = (price, unlocked, man);
            }
            else if (dir == HatDir)
            {
                var d = go.AddComponent<HatData>();
                (d.moneyToUnlock, d.stateUnlock) = (price, unlocked);
            }
            else
            {
                var d = go.AddComponent<MaskData>();
                (d.moneyToUnlock, d.stateUnlock) = (price, unlocked);
            }
            return go;
        });
    }

    /// <summary>
    /// Unlike the other looks, a body carries its record on the template itself, so there is no
    /// "_data" partner. The isMan flag is true for all of them.
    /// </summary>
    private static void Body(string name, int price, bool unlocked = false, int level = 0) =>
        Resources.Register(SkinDir + name, () =>
        {
            var go = new GameObject(name);
            var d = go.AddComponent<SkinData>();
            (d.moneyToUnlock, d.stateUnlock, d.minLevel, d.isMan) = (price, unlocked, level, true);
            return go;
        });

    private static (string Window, string Dir) Of(string family) => family switch
    {
        "hair" => (CanvasHairs.PathWindow, HairDir),
        "hat" => (CanvasHats.PathWindow, HatDir),
        _ => (CanvasMasks.PathWindow, MaskDir),
    };

    /// <summary>
    /// The folder is set between Instantiate and the first Step, so the window starts up with the
    /// test items. Settling runs 0.2 s, which is past the 0.1 s after which the first row gets
    /// selected; without it that late selection could replace a row the test had clicked.
    /// </summary>
    private LookFamilyWindow Open(string family, bool settle = true)
    {
        var (path, dir) = Of(family);
        var w = EngineObject.Instantiate(Resources.Load(path)!).GetComponent<LookFamilyWindow>()!;
        w._path = dir;
        Host.Step();
        if (settle) Host.RunFor(0.2f);
        return w;
    }

    /// <summary>
    /// As with Open, the folder must be set before the first Step. The skin window is always left
    /// to settle, here for 0.4 s.
    /// </summary>
    private CanvasSkins OpenSkins()
    {
        var w = EngineObject.Instantiate(Resources.Load(CanvasSkins.PathWindow)!).GetComponent<CanvasSkins>()!;
        w._path = SkinDir;
        Host.Step();
        Host.RunFor(0.4f);
        return w;
    }

    /// <summary>
    /// The slash makes the whole last part of the path match, and Single throws when the row is
    /// missing or listed twice.
    /// </summary>
    private static LookFamilyItem Row(LookFamilyWindow w, string name) => w.Rows.Single(r => r._PrefabPath.EndsWith("/" + name, StringComparison.Ordinal));

    /// <summary>
    /// Body rows are keyed by the template path plus an underscore, so "plain" is looked up as the
    /// folder followed by "plain_".
    /// </summary>
    private static PanelSkinItem SkinRow(CanvasSkins w, string name) => w._SkinItems.Single(r => r._PrefabMaterialPath == SkinDir + name + "_");

    /// <summary>
    /// A null or destroyed object counts as hidden. ActiveSelf ignores the parents, so this tells
    /// what the window set on the object itself.
    /// </summary>
    private static bool Shown(GameObject? go) => go && go!.ActiveSelf;

    private static string Worn(string family) => family switch
    {
        "hair" => MySkin._PrefabPlayerHair,
        "hat" => MySkin._PrefabPlayerHat,
        _ => MySkin._PrefabPlayerMask,
    };

    /// <summary>
    /// Counts the records instead of asking whether one exists, so a purchase recorded twice gives
    /// 2 and fails. Records marked not owned are left out.
    /// </summary>
    private static int Owned(string family, string path) => family switch
    {
        "hair" => Kivamet._HairDictionary!.Count(r => r._PrefabPath == path && r.stateUnlock),
        "hat" => Kivamet._HatDictionary!.Count(r => r._PrefabPath == path && r.stateUnlock),
        _ => Kivamet._MaskDictionary!.Count(r => r._PrefabPath == path && r.stateUnlock),
    };

    // ------------------------------------------------------------ the family windows

    [Theory]
    [InlineData("hair", "owned", false)]
    [InlineData("hair", "free", false)]     // the record unlocks it
    [InlineData("hair", "plain", true)]
    [InlineData("hat", "owned", false)]
    [InlineData("hat", "free", true)]       // a hat's record flag does not: it is still to be bought
    [InlineData("hat", "plain", true)]
    [InlineData("mask", "owned", false)]
    [InlineData("mask", "free", false)]
    [InlineData("mask", "plain", true)]
    public void A_row_opens_unlocked_when_owned_and_for_hair_and_masks_also_by_its_record(string family, string item, bool locked)
    {
        var row = Row(Open(family), item);
        // The lock flag, the lock picture and the price text must agree; the price value itself is
        // filled in even on an unlocked row, where its text is hidden.
        Assert.Equal(locked, row._Lock);
        Assert.Equal(locked, Shown(row._ImageLock!.GameObject));
        Assert.Equal(locked, Shown(row._Text!.GameObject));
        Assert.Equal(item == "free" ? "80" : "100", row._Text.Value);
    }

    [Fact]
    public void Only_the_first_owned_record_of_a_path_counts()
    {
        // The not-owned record comes first and the owned one second. The row must stay locked, so
        // a lookup that accepts any owned record would fail here.
        Kivamet._HairDictionary!.Add(new HairClasses(HairDir + "plain", false));
        Kivamet._HairDictionary.Add(new HairClasses(HairDir + "plain", true));
        Assert.True(Row(Open("hair"), "plain")._Lock);
    }

    [Theory]
    [InlineData("hair", true, "free owned plain", true)]
    [InlineData("hair", false, "woman", true)]
    [InlineData("hat", false, "free owned plain", false)]
    [InlineData("mask", false, "free owned plain", true)]
    public void The_grid_lists_the_folder_in_order_leaving_out_record_parts_and_items_without_a_record(string family, bool man, string rows, bool logsMissing)
    {
        // The sex flag filters the hair list only. With it false the hair window shows just
        // "woman", while hats and masks still list all three items.
        MySkin._PrefabPlayerSex = man;
        var w = Open(family);
        // The folder prefix is cut off, so the case data can hold bare names.
        Assert.Equal(rows, string.Join(" ", w.Rows.Select(r => r._PrefabPath[Of(family).Dir.Length..])));
        // three filler cells close the grid
        Assert.Equal(w.Rows.Count + 3, w._content!.Children.Count);
        // Hair and mask windows must log their own exact message for an item without a record. For
        // hats the shorter "нет DATA" is searched, so any wording of that error fails the case.
        string error = family == "hair" ? "CanvasHairs - нет DATA файла у волос" : "CanvasMasks - нет DATA файла у маски";
        Assert.Equal(logsMissing, Debug.Recent.Any(l => l.Level == LogLevel.Error && l.Text.Contains(family == "hat" ? "нет DATA" : error)));
    }

    [Theory]
    [InlineData("hair", "plain", true, "100", true)]
    [InlineData("hair", "owned", false, "", true)]
    [InlineData("hat", "plain", true, "100", false)]
    [InlineData("hat", "owned", false, "100", false)]   // an owned hat keeps its price shown
    [InlineData("mask", "owned", false, "", true)]
    public void A_row_click_offers_buy_with_the_price_while_locked_else_use(string family, string item, bool buy, string price, bool showsPreview)
    {
        var w = Open(family);
        // Switched off by hand first, so a preview that is on afterwards was turned on by the
        // click. The hat case expects it to stay off, although the click does set the texture.
        w._ImageHeroSelect!.Enabled = false;
        var row = Row(w, item);
        row._Click();
        Assert.Same(row, w.Selection);
        Assert.Equal((buy, !buy), (Shown(w._ButtonBuy), Shown(w._ButtonUse)));
        Assert.Equal(price, w._TextPrice!.Value);
        Assert.Same(row._RawImage!.Texture, w._ImageHeroSelect.Texture);
        Assert.Equal(showsPreview, w._ImageHeroSelect.Enabled);
    }

    [Fact]
    public void The_first_row_is_selected_a_tenth_of_a_second_after_opening()
    {
        var w = Open("hair", settle: false);
        // Selection is due at 0.1 s: at about 0.05 s nothing may be selected yet, and at about
        // 0.15 s the first row must be.
        Host.RunFor(0.05f);
        Assert.Null(w.Selection);
        Host.RunFor(0.1f);
        Assert.Same(w._itemFirstSelect, w.Selection);
        Assert.Same(w.Rows[0], w.Selection);
    }

    /// <summary>
    /// The price is 100, so hair and hat pay with their last coin and end at 0, while the mask
    /// buyer starts with 150 and keeps 50. The last value tells whether the coin sound is expected;
    /// the hat window plays the click instead.
    /// </summary>
    [Theory]
    [InlineData("hair", 100, 0, true)]
    [InlineData("mask", 150, 50, true)]
    [InlineData("hat", 100, 0, false)]
    public void Buying_pays_unlocks_the_row_records_and_saves_the_purchase(string family, int money, int left, bool coin)
    {
        Kivamet._Money = money;
        var w = Open(family);
        var row = Row(w, "plain");
        row._Click();
        // The sound counts are taken after the row click, so the differences below hold only what
        // Buy itself played.
        int money0 = 0, coins = Played(Coin), clicks = Played(Click);
        EventManager.StartListening("changeMoney", _ => money0++);
        w.Buy();
        Host.RunFor(0.1f);
        Assert.Equal(left, Kivamet._Money);
        Assert.False(row._Lock);
        Assert.False(Shown(row._ImageLock!.GameObject));
        Assert.Equal((false, true), (Shown(w._ButtonBuy), Shown(w._ButtonUse)));
        Assert.Equal(1, Owned(family, row._PrefabPath));
        Assert.Equal(1, money0);
        // saved at once: the store holds the new record
        string key = family switch { "hair" => "_HairDictionary", "hat" => "_HatDictionary", _ => "_MaskDictionary" };
        // The store keeps owned looks as text with the path, a colon and the flag, so the search
        // covers both the path and its unlocked state.
        Assert.Contains(row._PrefabPath + ":True", RawStore().GetString(key, ""));
        var gift = EngineObject.FindObjectsOfType<ImageGift>().Single(g => !g.GameObject.IsTemplate);
        Assert.True(gift._showRaw);
        Assert.Same(row._RawImage!.Texture, gift._RawImageGift!.Texture);
        Assert.Equal(coin ? 1 : 0, Played(Coin) - coins);
        Assert.Equal(coin ? 0 : 1, Played(Click) - clicks);

        // bought is bought: a second press charges nothing
        Kivamet._Money = 500;
        w.Buy();
        Assert.Equal(500, Kivamet._Money);
        Assert.Equal(1, Owned(family, row._PrefabPath));
    }

    [Theory]
    [InlineData("hair")]
    [InlineData("hat")]
    public void Too_little_money_shows_one_notice_however_often_buy_is_pressed_and_changes_nothing(string family)
    {
        // One short of the price of 100, the nearest amount that must be refused.
        Kivamet._Money = 99;
        var w = Open(family);
        var row = Row(w, "plain");
        row._Click();
        w.Buy();
        // A step between the presses lets the first notice appear, so the second press meets one
        // that is already open.
        Host.Step();
        w.Buy();
        Host.Step();
        Assert.Equal(1, Notices(16));
        Assert.Equal(99, Kivamet._Money);
        Assert.True(row._Lock);
        Assert.Equal(0, Owned(family, row._PrefabPath));
        Assert.Empty(EngineObject.FindObjectsOfType<ImageGift>().Where(g => !g.GameObject.IsTemplate));
        // closing takes the window's notice with it
        w._Close();
        Host.Step();
        Assert.Equal(0, Notices(16));
    }

    [Theory]
    [InlineData("hair", true)]
    [InlineData("mask", true)]
    [InlineData("hat", false)]
    public void Hair_and_mask_windows_pause_the_game_while_open_the_hat_window_does_not(string family, bool pauses)
    {
        // Cleared first, so a pause seen afterwards was set by opening the window.
        Kivamet._GamePause = false;
        var w = Open(family);
        Host.Step();
        Assert.Equal(pauses, Kivamet._GamePause);
        Assert.Contains(w.GameObject, Kivamet._openedWindows);
        w._Close();
        Host.Step();
        Assert.False(Kivamet._GamePause);
        Assert.Empty(Kivamet._openedWindows);
        Assert.False(CanvasHairs.instance || CanvasHats.instance || CanvasMasks.instance);
    }

    [Theory]
    [InlineData("hair")]
    [InlineData("hat")]
    [InlineData("mask")]
    public void Use_wears_the_owned_selection_saves_and_closes(string family)
    {
        var w = Open(family);
        var row = Row(w, "owned");
        row._Click();
        int rebuilt = 0;
        // Wearing must raise this event exactly once; it is what tells the player's models to
        // rebuild, so a changed path without it would go unseen.
        EventManager.StartListening("changeMySkin", _ => rebuilt++);
        w._UseSelectSkin();
        Host.Step();
        Assert.Equal(row._PrefabPath, Worn(family));
        Assert.Equal(1, rebuilt);
        // A destroyed engine object converts to false, so this checks that Use closed the window.
        // The step above is needed for the removal to happen.
        Assert.False(w);
        string key = family switch { "hair" => "_PrefabPlayerHair", "hat" => "_PrefabPlayerHat", _ => "_PrefabPlayerMask" };
        Assert.Equal(row._PrefabPath, RawStore().GetString(key, ""));
    }

    [Fact]
    public void A_locked_row_is_not_worn()
    {
        var w = Open("hair");
        Row(w, "plain")._Click();
        w._UseSelectSkin();
        Host.Step();
        Assert.Equal("", MySkin._PrefabPlayerHair);
        // Use on a locked row must leave the window open, so the player can still buy or choose
        // something else.
        Assert.True(w);
    }

    [Theory]
    [InlineData("hair")]
    [InlineData("mask")]
    public void None_then_use_takes_the_look_off_and_leaves_every_row_as_it_was(string family)
    {
        // Both looks get a path, whichever family runs, so taking one off is a visible change.
        MySkin._PrefabPlayerHair = MySkin._PrefabPlayerMask = "Skins/Hair/Crop";
        Kivamet._Money = 1000;
        var w = Open(family);
        var plain = Row(w, "plain");
        plain._Click();
        w._SetDefaultSkin();
        Assert.True(w.NoneChosen);
        Assert.Equal("", w._TextPrice!.Value);
        Assert.False(w._ImageHeroSelect!.Enabled);
        Assert.Null(w._ImageHeroSelect.Texture);
        Assert.Equal((false, true), (Shown(w._ButtonBuy), Shown(w._ButtonUse)));
        // the row keeps its own path: buying it after "none" buys that item, not an empty one
        Assert.Equal(Of(family).Dir + "plain", plain._PrefabPath);
        // The last clicked row is still locked and 1000 would pay for it, so unchanged money shows
        // that "none" dropped the row as the target of Buy.
        w.Buy();
        Assert.Equal(1000, Kivamet._Money);
        plain._Click();
        w.Buy();
        Assert.Equal(900, Kivamet._Money);
        Assert.Equal(1, Owned(family, Of(family).Dir + "plain"));
        Assert.Equal(0, Owned(family, ""));

        // "None" comes after a purchase here, so Use must take the look off and not wear the item
        // just bought.
        w._SetDefaultSkin();
        w._UseSelectSkin();
        Host.Step();
        Assert.Equal("", Worn(family));
    }

    [Fact]
    public void The_hat_window_has_no_none()
    {
        MySkin._PrefabPlayerHat = HatDir + "owned";
        var w = Open("hat");
        Assert.Null(w.Transform.FindDeep("ButtonNone"));
        // The call is made directly because the window has no such button. It must have no effect,
        // which leaves the first row selected.
        w._SetDefaultSkin();
        Assert.False(w.NoneChosen);
        w._UseSelectSkin();   // the first row, "free", is still locked
        Assert.Equal(HatDir + "owned", MySkin._PrefabPlayerHat);
    }

    [Fact]
    public void The_window_buttons_work_with_the_mouse()
    {
        Kivamet._Money = 100;
        var w = Open("hair");
        Row(w, "plain")._Click();
        Ui.Click("ButtonBuy");
        Assert.Equal(0, Kivamet._Money);
        // The purchase opened a gift window. It is closed and given a step to go before the mouse
        // is used on the shop window again.
        foreach (var gift in EngineObject.FindObjectsOfType<ImageGift>().Where(g => !g.GameObject.IsTemplate)) gift._Close();
        Host.Step();
        Ui.Click("ButtonUse");
        Host.Step();
        Assert.Equal(HairDir + "plain", MySkin._PrefabPlayerHair);
        Assert.False(w);
    }

    // ------------------------------------------------------------ the look sent to the room

    private static JsonElement Json(byte[] m) => JsonDocument.Parse(Encoding.UTF8.GetString(m, 1, m.Length - 1)).RootElement;

    [Theory]
    [InlineData("hair", true)]
    [InlineData("mask", true)]
    [InlineData("hat", false)]
    public void Using_hair_or_a_mask_online_sends_the_whole_look_to_the_room(string family, bool sends)
    {
        // The capture stands in for a connection with player id 7, which must come back as "i" in
        // the message. It is disposed when the test ends.
        using var online = OnlineCapture.Start(Host, 7);
        Kivamet._NickNamePlayer = "Ann";
        // A body this test does not change, set to show that the message carries the whole look
        // and not just the part put on.
        MySkin._PrefabPlayerBody = "Skins/Players/2_";
        var w = Open(family);
        Row(w, "owned")._Click();
        w._UseSelectSkin();
        Host.Step();
        var sent = online.Sent(108);
        Assert.Equal(sends ? 1 : 0, sent.Count);
        if (!sends) return;
        var look = Json(sent[0]);
        // Names and order are both compared, so adding, dropping or moving a field of this message
        // breaks the test.
        Assert.Equal(new[] { "a", "i", "s", "b", "m", "d", "n" }, look.EnumerateObject().Select(p => p.Name));
        Assert.Equal("s", look.GetProperty("a").GetString());
        Assert.Equal(7, look.GetProperty("i").GetInt32());
        Assert.Equal(MySkin._PrefabPlayer, look.GetProperty("s").GetString());
        Assert.Equal("Skins/Players/2_", look.GetProperty("b").GetString());
        Assert.Equal(MySkin._PrefabPlayerMask, look.GetProperty("m").GetString());
        Assert.Equal(MySkin._PrefabPlayerHair, look.GetProperty("d").GetString());
        Assert.Equal(Of(family).Dir + "owned", family == "hair" ? look.GetProperty("d").GetString() : look.GetProperty("m").GetString());
        Assert.Equal("Ann", look.GetProperty("n").GetString());
    }

    [Fact]
    public void Offline_a_use_sends_nothing_and_a_purchase_tells_the_room_only_while_connected()
    {
        using var online = OnlineCapture.Start(Host, 7);
        // An id of -1 makes the session count as offline. A mask is used because wearing one
        // online does send the look, so silence here is due to the missing connection.
        WebManager.playerId = -1;
        Kivamet._Money = 500;
        var w = Open("mask");
        Row(w, "plain")._Click();
        w.Buy();
        w._UseSelectSkin();
        Host.Step();
        // the capture reads through the session, which sends only with a connection id
        WebManager.playerId = 7;
        Assert.Empty(online.Sent(108));
        Assert.Empty(online.Sent(106));

        // The same kind of purchase, now with an id, must send exactly one message, and that
        // message names the coin sound.
        var again = Open("hair");
        Row(again, "plain")._Click();
        again.Buy();
        Host.Step();
        var sound = Assert.Single(online.Sent(106));
        Assert.Contains("Sounds/Standart/coin", Encoding.UTF8.GetString(sound));
    }

    // ------------------------------------------------------------ the skin window

    [Theory]
    [InlineData("free", false, true, " - ")]         // price 0: free, no owned record needed
    [InlineData("held", true, true, " - ")]          // unlocked by its record: the lock stays, Use is offered
    [InlineData("plain", true, false, "Price:  250")]
    [InlineData("norecord", true, false, " - ")]     // no record: no price and nothing to buy or wear
    public void A_body_row_shows_its_lock_and_offers_use_by_its_record(string name, bool lockShown, bool use, string price)
    {
        var w = OpenSkins();
        var row = SkinRow(w, name);
        Assert.Equal(lockShown, Shown(row._ImageLock!.GameObject));
        row._Click(row.GameObject);
        Assert.Equal(use, Shown(w._ButtonUse));
        // Buy is offered just when Use is not, except for a body without a record, which shows
        // neither button. Of the four cases only "plain" expects Buy.
        Assert.Equal(!use && name != "norecord", Shown(w._ButtonBuy));
        Assert.Equal(price, w._TextPrice!.Value);
        Assert.Equal(SkinDir + name + "_", w._SelectHero);
    }

    [Fact]
    public void Every_template_of_the_skin_folder_is_a_row_with_its_own_preview_of_its_body()
    {
        var w = OpenSkins();
        // The list is in name order and not in order of registration: "norecord" was registered
        // after "plain" but comes before it. The separate "plain_" material adds no second row.
        Assert.Equal(new[] { "free_", "held_", "level_", "norecord_", "plain_" }, w._SkinItems.Select(r => r._PrefabMaterialPath[SkinDir.Length..]));
        var rigs = w.GetComponentsInChildren<CameraSkin>(true);
        // The rigs stand 4 units apart starting at -1004, so the fifth, for "plain", is at -1004 -
        // 4 * 4 = -1020. That spacing keeps each preview body apart from its neighbours.
        Assert.Equal(new[] { -1004f, -1008f, -1012f, -1016f, -1020f }, rigs.Select(r => r.Transform.Position.X));
        var plainRig = rigs[4];
        Assert.Equal(new Color(0.9f, 0.1f, 0.1f), plainRig._MeshRendererBody!.Color);
        Assert.Same(plainRig._Camera!.TargetTexture, SkinRow(w, "plain")._RawImage!.Texture);
    }

    /// <summary>
    /// The body "level" needs level 3 and costs 300. Level 0 gets notice 116, level 3 with 100
    /// coins gets 16, and level 3 with 300 buys it and ends at 0. A notice of 0 in the data means
    /// the purchase goes through.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 116, 100)]      // level before money: text 116 even though the money is short too
    [InlineData(3, 100, 16, 100)]
    [InlineData(3, 300, 0, 0)]          // the exact price is enough
    public void Buying_a_body_checks_the_level_then_the_money(int level, int money, int notice, int left)
    {
        Kivamet._LevelPlayer = level;
        Kivamet._Money = money;
        var w = OpenSkins();
        var row = SkinRow(w, "level");
        row._Click(row.GameObject);
        w._BuySkin();
        Host.Step();
        Assert.Equal(left, Kivamet._Money);
        if (notice != 0) Assert.Equal(1, Notices(notice));
        bool bought = notice == 0;
        // Buying changes two places: the record on the row, which the open window reads, and the
        // player's own dictionary.
        Assert.Equal(bought, row._SkinData!.stateUnlock);
        Assert.Equal(bought ? 1 : 0, Kivamet._SkinDictionary!.Count(s => s._PrefabMaterialPath == SkinDir + "level_" && s.stateUnlock));
    }

    [Fact]
    public void Buying_a_body_with_a_record_marked_not_owned_marks_that_record_instead_of_adding_one()
    {
        // The player already has a record for this body, marked not owned. Buying must flip that
        // one, since a second record for the same path would make Single fail.
        Kivamet._SkinDictionary!.Add(new SkinClasses(SkinDir + "plain_", false));
        Kivamet._Money = 250;
        var w = OpenSkins();
        var row = SkinRow(w, "plain");
        row._Click(row.GameObject);
        w._BuySkin();
        Assert.Single(Kivamet._SkinDictionary, s => s._PrefabMaterialPath == SkinDir + "plain_");
        Assert.True(Kivamet._SkinDictionary.Single(s => s._PrefabMaterialPath == SkinDir + "plain_").stateUnlock);
        Assert.Equal(0, Kivamet._Money);

        var none = SkinRow(w, "norecord");
        none._Click(none.GameObject);
        // There is money for any body here, so it is the missing record that keeps Buy from
        // charging.
        Kivamet._Money = 1000;
        w._BuySkin();
        Assert.Equal(1000, Kivamet._Money);
    }

    [Fact]
    public void Wearing_a_body_colours_the_mannequin_and_lasts_until_the_game_ends()
    {
        // The mannequin starts with a blue body, so the red found later can only come from the
        // worn material.
        var mannequin = ModelBuilder.BoxCharacter("Mannequin", new Color(0.3f, 0.42f, 0.62f), Color.White, Color.Black);
        var look = mannequin.AddComponent<MySkin>();
        look._SkinnedMeshBody = mannequin.Transform.FindDeep("TorsoMesh")!.GameObject.GetComponent<Renderer>();
        Host.Step();
        Kivamet._Money = 250;
        var w = OpenSkins();
        var row = SkinRow(w, "plain");
        row._Click(row.GameObject);
        w._BuySkin();
        w._UseSelectSkin();
        Host.Step();
        Assert.Equal(SkinDir + "plain_", MySkin._PrefabPlayerBody);
        Assert.Equal(new Color(0.9f, 0.1f, 0.1f), look._SkinnedMeshBody!.Color);
        Assert.False(w);

        // a new process: the purchase is there, the body is not
        GameTestState.ResetAll();
        ItemsBoot.ResetStatics();
        StartGame();
        Assert.Equal("", MySkin._PrefabPlayerBody);
        Assert.Contains(Kivamet._SkinDictionary!, s => s._PrefabMaterialPath == SkinDir + "plain_" && s.stateUnlock);
    }

    [Fact]
    public void Skin_none_then_use_wears_no_body()
    {
        // A body is worn beforehand, so an empty path at the end shows that Use really took it
        // off.
        MySkin._PrefabPlayerBody = SkinDir + "free_";
        var w = OpenSkins();
        w._SetDefaultSkin();
        Assert.Equal("", w._SelectHero);
        Assert.False(w._ImageHeroSelect!.Enabled);
        w._UseSelectSkin();
        Host.Step();
        Assert.Equal("", MySkin._PrefabPlayerBody);
    }

    // ------------------------------------------------------------ previews

    [Fact]
    public void Each_row_has_a_camera_of_its_own_drawing_into_its_own_256_texture_far_from_the_world()
    {
        var w = Open("mask");
        var rigs = w.GetComponentsInChildren<CameraMask>(true);
        // Mask rigs are 5 units apart from -1005 on, so three rows end at -1015. The skin window
        // uses steps of 4.
        Assert.Equal(new[] { -1005f, -1010f, -1015f }, rigs.Select(r => r.Transform.Position.X));
        var textures = w.Rows.Select(r => (RenderTexture)r._RawImage!.Texture!).ToArray();
        // Three distinct textures for three rows: a shared one would show the same mask in every
        // row.
        Assert.Equal(3, textures.Distinct().Count());
        Assert.All(textures, t => Assert.Equal((256, 256, 24, "ScreenMemory"), (t.Width, t.Height, t.Depth, t.Name)));
        Assert.Equal(textures, rigs.Select(r => r._Camera!.TargetTexture));
        // the mask sits on the rig's head, turned as the head, and goes with the window
        var model = w.Transform.Children.Select(c => c.GameObject).First(g => g.Name == "free");
        Assert.Equal(rigs[0]._pointHat!.Position, model.Transform.Position);
    }

    [Fact]
    public void Opening_and_closing_the_shops_again_and_again_leaves_no_render_texture_behind()
    {
        // The count at the start is the baseline, since textures made elsewhere may already be
        // alive.
        int before = RenderTexture.LiveCount;
        for (int i = 0; i < 20; i++)
        {
            foreach (var family in new[] { "hair", "hat", "mask" })
            {
                // Without settling, the window is closed before its delayed first selection is
                // due, so closing early is covered as well. The count must already equal one
                // texture per row after the first step.
                var w = Open(family, settle: false);
                Assert.Equal(before + w.Rows.Count, RenderTexture.LiveCount);
                w._Close();
                Host.Step();
            }
            var s = OpenSkins();
            Assert.Equal(before + s._SkinItems.Count, RenderTexture.LiveCount);
            s._Close();
            Host.Step();
        }
        Assert.Equal(before, RenderTexture.LiveCount);
        // a scene change takes an open window's textures with it too
        Open("hat");
        // The hat window is left open on purpose: nothing calls _Close, so its textures must be
        // released as the scene goes away.
        LoadScene("LookShopGone", _ => { });
        Host.Step();
        Assert.Equal(before, RenderTexture.LiveCount);
    }
}
