/*
 * Checks two kinds of world object: a stand that sells goods for coins, and a box and a window
 * that break under blows. The stand tests set the money, build a stand with Stand, wait a little
 * over two seconds for its goods to load, then call its action through Tap and compare money,
 * backpack and notices. The breakable tests deal damage directly or through a hit zone, then step
 * a frame so that destroyed objects are really gone before looking for what replaced them.
 */
using Engine;

namespace Game.Tests.Items;

public class StandTests : WorldObjectsTest
{
    private static int Axe => Item("axe").price;

    /// <summary>
    /// The place object is a child one unit up, which is where the model and the price label are
    /// expected. Only one frame passes here, so the goods are not loaded yet on return; a test that
    /// wants a sale must run the host for about two seconds first.
    /// </summary>
    private TradeObjects Stand(string goods = "axe", bool oneCopy = false, int scenePrice = 0)
    {
        var go = new GameObject("Stand", typeof(BoxCollider));
        go.Transform.Position = new Vector3(0, 0, 1.5f);
        var place = new GameObject("Place");
        place.Transform.SetParent(go.Transform, false);
        place.Transform.LocalPosition = new Vector3(0, 1f, 0);
        var stand = go.AddComponent<TradeObjects>();
        stand._nameObject = goods;
        stand._oneCopy = oneCopy;
        stand._Price = scenePrice;
        stand._PositionPlace = place;
        Host.Step();
        return stand;
    }

    /// <summary>
    /// Calls the action directly, without any pointer press, then runs 0.1 s so that its effects
    /// are in place before the asserts.
    /// </summary>
    private void Tap(TradeObjects stand)
    {
        stand._Action();
        Host.RunFor(0.1f);
    }

    [Fact]
    public void Nothing_is_sold_before_the_goods_have_loaded_then_the_item_price_holds()
    {
        MoneyManager._SetMoney(1000);
        var stand = Stand(scenePrice: 0);
        Tap(stand);
        Assert.Equal(1000, MoneyManager._GetMoney());
        Assert.Empty(Kivamet._BackPack!);
        // A tap before loading is ignored silently: it costs nothing and does not raise the notice
        // about missing coins either.
        Assert.Equal(0, Notices(16));

        Host.RunFor(2f);
        Assert.True(stand.Loaded);
        // The scene price was 0, so the price now held must have come from the item itself.
        Assert.Equal(Axe, stand._Price);
        var label = stand.GetComponentInChildren<text3Dprice>()!;
        Assert.Equal(Axe.ToString(System.Globalization.CultureInfo.InvariantCulture), label._TMP_Text!.Text);
        Assert.Equal(new Vector3(0, 1, 0), label.Transform.LocalPosition);
        // the model on the stand is only a model
        var model = stand.Transform.Children.Single(t => t.Name == "axe");
        Host.Step();
        Assert.Null(model.GetComponent<Objects>());
        Assert.Null(model.GetComponent<BoxCollider>());
        Assert.Equal(stand.Transform.Position + new Vector3(0, 1, 0), model.Position);

        Tap(stand);
        Assert.Equal(1000 - Axe, MoneyManager._GetMoney());
        Assert.Equal("axex1", Backpack());
    }

    /// <summary>
    /// The number is added to the price: 0 means exactly enough money, which still buys, and -1
    /// means one coin short. Both cases tap twice, so the first shows a sale followed by a refusal
    /// and the second shows two refusals.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void A_purchase_takes_the_price_or_says_not_enough_coins_once_at_a_time(int moreThanPrice, bool sold)
    {
        int money = Axe + moreThanPrice;
        MoneyManager._SetMoney(money);
        var stand = Stand();
        Host.RunFor(2.1f);
        int moneyEvents = 0;
        EventManager.StartListening("changeMoney", _ => moneyEvents++);
        Tap(stand);
        Tap(stand);
        Host.Step();
        if (sold)
        {
            Assert.Equal(0, MoneyManager._GetMoney());
            Assert.Equal("axex1", Backpack());
            Assert.Equal(1, moneyEvents);
            Assert.Equal(1, Played(Coin));
            // The default of -1 tells a stored zero apart from a value that was not saved.
            Assert.Equal(0, RawStore().GetInt("_Money", -1));
            // Only the start is compared, because the test does not choose the id that the new
            // entry gets.
            Assert.StartsWith("axe:1:10000:", RawStore().GetString("_BackPack", ""));
            Assert.Equal(1, Notices(16)); // the second tap, with no money left
        }
        else
        {
            Assert.Equal(money, MoneyManager._GetMoney());
            Assert.Empty(Kivamet._BackPack!);
            Assert.Equal(0, moneyEvents);
            // Two refused taps leave a single notice 16, unlike notice 29 for an owned item, which
            // appears anew with each tap.
            Assert.Equal(1, Notices(16));
        }
    }

    [Fact]
    public void A_one_copy_stand_gives_a_gift_picture_refuses_while_owned_and_sells_again_once_gone()
    {
        MoneyManager._SetMoney(1000);
        var stand = Stand(oneCopy: true);
        Host.RunFor(2.1f);
        Tap(stand);
        Assert.Equal("axex1", Backpack());
        // The search can also return the template, so it is filtered out before Single demands
        // exactly one.
        var gift = EngineObject.FindObjectsOfType<ImageGift>().Single(g => !g.GameObject.IsTemplate);
        Assert.True(gift._showRaw);
        Assert.Same(Item("axe")._Ico, gift._RawImageGift!.Texture);

        Tap(stand);
        Tap(stand);
        Assert.Equal(1000 - Axe, MoneyManager._GetMoney());
        Assert.Equal(2, Notices(29)); // a new notice on every such tap
        Assert.Equal("You Already Have This Item", KivametTranslateConts.Get(29));

        gift._Close();
        // Ownership is judged by the backpack at the moment of the tap, so deleting the axe is
        // enough to make the stand sell again, and the price is taken a second time.
        BackPackService._DeleteItem("axe", 1, false);
        Tap(stand);
        Assert.Equal(1000 - 2 * Axe, MoneyManager._GetMoney());
        Assert.Equal("axex1", Backpack());
    }

    [Fact]
    public void A_stackable_item_already_held_grows_in_its_own_entry()
    {
        MoneyManager._SetMoney(1000);
        BackPackService._AddExactItem("ammo_pistols", 3, 9, 8000);
        var stand = Stand("ammo_pistols");
        Host.RunFor(2.1f);
        Tap(stand);
        Assert.Equal("ammo_pistolsx4", Backpack());
        // The purchase raises the count from 3 to 4 and leaves the entry's own id 9 and life 8000
        // untouched, where a fresh entry would have brought its own values.
        Assert.Equal((9, 8000), (Kivamet._BackPack![0]._IdObjects, Kivamet._BackPack[0]._Lifes));
        Assert.Equal(1000 - Item("ammo_pistols").price, MoneyManager._GetMoney());
    }

    [Fact]
    public void A_stand_sells_nothing_while_the_backpack_window_is_open()
    {
        MoneyManager._SetMoney(1000);
        var stand = Stand();
        Host.RunFor(2.1f);
        bool open = true;
        var before = PlayerHooks.BackPackOpen;
        // The lambda captures the variable, so setting open to false later changes the hook's
        // answer without assigning it again. The hook is static, hence the restore in the finally
        // block, which keeps a failed assert from affecting other tests.
        PlayerHooks.BackPackOpen = () => open;
        try
        {
            Tap(stand);
            Assert.Equal(1000, MoneyManager._GetMoney());
            Assert.Empty(Kivamet._BackPack!);
            open = false;
            Tap(stand);
            Assert.Equal(1000 - Axe, MoneyManager._GetMoney());
        }
        finally
        {
            PlayerHooks.BackPackOpen = before;
        }
    }

    [Fact]
    public void A_stand_whose_goods_have_no_template_never_sells()
    {
        MoneyManager._SetMoney(1000);
        var stand = Stand("no_such_item");
        // The wait is longer than the one that suffices for an axe, so the stand is unloaded
        // because the template is missing and not because time was short.
        Host.RunFor(2.5f);
        Tap(stand);
        Assert.False(stand.Loaded);
        Assert.Equal(1000, MoneyManager._GetMoney());
        Assert.True(Debug.Contains("no template for 'no_such_item'", LogLevel.Warning));
    }
}

public class BreakableTests : WorldObjectsTest
{
    private box Box()
    {
        var go = new GameObject("box", typeof(BoxCollider));
        go.Transform.Position = new Vector3(1, 0.4f, 2);
        var b = go.AddComponent<box>();
        Host.Step();
        return b;
    }

    /// <summary>
    /// Looks only at root objects that are not templates, since a template can carry the same name.
    /// Gives null when nothing matches, which the truth asserts read as absent.
    /// </summary>
    private static GameObject? Spawned(string name) =>
        EngineObject.FindObjectsOfType<Transform>().Select(t => t.GameObject).FirstOrDefault(g => g.Name == name && !g.IsTemplate && g.Transform.Parent == null);

    [Fact]
    public void Three_axe_blows_of_40_fill_the_bar_to_80_and_40_then_break_the_box_into_smoke()
    {
        var b = Box();
        // through its hit zone, as a melee weapon hits
        var zone = b.GameObject.AddComponent<Damage>();
        zone._SetDamage(40f, b.Transform.Position, "axe");
        var bar = CanvasEnemyLifes.instance!;
        // A box starts with 120 life, so the blows leave 80, then 40, then 0, and the bar shows
        // the remaining share: 80/120, then 40/120.
        Assert.Equal(80f / 120f, bar.HealthBarImage!.FillAmount, 4);
        Assert.Equal("Box", bar.EnemyNameText!.Value);
        Assert.Equal(new Color(1f, 235f / 255f, 4f / 255f, 1f), bar.EnemyNameText.Color);
        zone._SetDamage(40f, b.Transform.Position, "axe");
        Assert.Same(bar, CanvasEnemyLifes.instance);
        Assert.Equal(40f / 120f, bar.HealthBarImage.FillAmount, 4);
        Assert.Equal(40, b.GetLifes());

        zone._SetDamage(40f, b.Transform.Position, "axe");
        Assert.False(b.GameObject.ActiveSelf);
        // a second blow in the frame it broke (the object goes at the frame's end) breaks nothing more
        b.Damage(40f, "axe");
        Host.Step();
        // An engine object converts to false once destroyed, although the variable still holds a
        // reference; that is what these asserts test.
        Assert.False(b);
        Assert.False(bar);
        var smoke = Spawned("Smoke");
        Assert.True(smoke);
        Assert.Equal(new Vector3(0.5f), smoke!.Transform.LocalScale);
        Assert.Equal(new Vector3(1, 0.4f, 2), smoke.Transform.Position);
        Assert.Equal(1, Played(box.PathSmash));
    }

    /// <summary>
    /// The third value is the life after one blow, but two are dealt, so the loss is doubled: for
    /// 39.9 damage one blow leaves 81, a loss of 39, and two leave 120 - 2 * 39 = 42. The fraction
    /// of a blow is thus not taken from the life.
    /// </summary>
    [Theory]
    [InlineData("axeSmall", 10f, 110, false)]
    [InlineData("axe", 39.9f, 81, false)]
    [InlineData("hammer0", 50f, 120, true)]
    [InlineData("", 50f, 120, true)]      // a firearm
    [InlineData("Axe", 50f, 120, true)]   // the name is compared exactly
    public void Only_an_axe_harms_a_box_and_anything_else_says_need_an_axe(string weapon, float damage, int left, bool refused)
    {
        var b = Box();
        b.Damage(damage, weapon);
        b.Damage(damage, weapon);
        Assert.Equal(refused ? 120 : 120 - 2 * (120 - left), b.GetLifes());
        // Two refused blows share one notice.
        Assert.Equal(refused ? 1 : 0, NoticesOf("Need an axe"));
        if (refused) Assert.Equal(3f, b._Message!.GetComponent<Message>()!._TimeLeft, 3);
    }

    [Fact]
    public void A_window_breaks_at_a_blow_of_its_life_and_its_broken_model_takes_the_point()
    {
        var go = new GameObject("window", typeof(BoxCollider));
        var w = go.AddComponent<windowsBreak>();
        var point = new GameObject("point");
        point.Transform.Position = new Vector3(2, 1, 3);
        point.Transform.LocalRotation = Mathx.Euler(0, 90, 0);
        w._pointBreakWindow = point;
        Host.Step();

        w.Damage(4f, "");
        // The window starts with 10 life, so a blow of 4 leaves 6 and the next one of 6.5 is
        // enough to break it.
        Assert.Equal(6, w.GetLifes());
        Assert.True(go.ActiveSelf);
        Assert.False(Spawned("WindowsBreak"));

        w.Damage(6.5f, "hammer0");
        // This blow lands before the frame ends, while the broken window still exists, and must
        // not create a second broken model.
        w.Damage(10f, "");
        Host.Step();
        Assert.Single(EngineObject.FindObjectsOfType<Transform>(), t => t.Name == "WindowsBreak" && !t.GameObject.IsTemplate);
        Assert.False(w);
        var broken = Spawned("WindowsBreak")!;
        // The window itself stands at the origin, so this position and the 90 degree turn can only
        // come from the point object.
        Assert.Equal(new Vector3(2, 1, 3), broken.Transform.Position);
        Assert.Equal(90f, broken.Transform.EulerAngles.Y, 2);
    }
}
