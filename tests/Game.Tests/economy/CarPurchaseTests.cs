/*
 * Follows a car purchase from the stand to the server's answer. The stand's action opens the
 * window, which asks for the bank balance at once and then on a timer; the buy button sends the
 * request, and the balance replies that follow decide whether the window closes or says why not.
 * Those replies are fed in through WebManager._GetData15. The price comes out of the bank's money,
 * so the wallet and the saved records must stay as they were.
 */
using System.Text;
using System.Text.Json;
using Engine;
using Game.Tests.Items;
using Game.Tests.Online;
using Protocol;

namespace Game.Tests.Economy;

public class CarPurchaseTests : OnlineWindowTest
{
    private const string Account = "and_driver";

    public CarPurchaseTests() : base(Account)
    {
        // The test class is created anew for each test, so each starts with a fresh connection. A
        // test that needs an old one sets Ping again afterwards.
        WebManager.Ping = Time.UtcNow;
    }

    private static CarBuyInteractable Stand(string car = "car1", int price = 40000) =>
        EconomyPlaces.CarStand(car, price, new Vector3(0f, 0f, 2f));

    /// <summary>
    /// Goes through the stand's action as a player's tap does. The result is null when the stand
    /// opens nothing, so that case calls the action itself.
    /// </summary>
    private CanvasBuyCar Open(CarBuyInteractable stand)
    {
        stand._Action();
        Host.Step();
        return CanvasBuyCar.instance!;
    }

    /// <summary>
    /// Sub-command in byte 1, JSON from index 2 on. The list grows over the whole test, so later
    /// counts include earlier messages.
    /// </summary>
    private List<(byte Sub, JsonElement Body)> Sent() =>
        Online.Sent(15).Select(m => (m[1], JsonDocument.Parse(Encoding.UTF8.GetString(m, 2, m.Length - 2)).RootElement)).ToList();

    [Fact]
    public void The_stand_opens_a_window_for_its_car_with_a_turning_preview_that_goes_with_the_window()
    {
        var stand = Stand();
        var w = Open(stand);
        Assert.Equal("car1", w._NameCar);
        Assert.Equal("Price: 40000", w._TextPrice!.Value);

        // the preview is a copy of the stand's car, shapes only, standing on the preview point
        Assert.NotSame(stand._Car, w._Car);
        Assert.Same(w._PointCar!.Transform, w._Car!.Transform.Parent);
        // A preview that kept these parts could be tapped, driven or bumped into like the real
        // car.
        Assert.Empty(w._Car.GetComponentsInChildren<Component>().Where(c => c is interactableObject or CarController or Collider));
        var texture = w.PreviewTexture!;
        Assert.Equal((512, 512, "ScreenMemory"), (texture.Width, texture.Height, texture.Name));
        Assert.Same(texture, w._CameraObject!.TargetTexture);
        Assert.Same(texture, w._RawImage!.Texture);
        var turned = w._PointCar.Transform.LocalRotation;
        Host.RunFor(1f);
        Assert.NotEqual(turned, w._PointCar.Transform.LocalRotation);

        // a second tap while it is open opens nothing more
        stand._Action();
        Host.Step();
        // The search also finds the loaded template and windows already closing, so both are left
        // out of the count.
        Assert.Single(EngineObject.FindObjectsOfType<CanvasBuyCar>(), c => !c.GameObject.IsTemplate && !c.IsClosed);

        w._Close();
        Host.Step();
        Assert.Equal(1, SoundsPlayed(CanvasBuyCar.PathCloseSound));
        // The render texture belongs to this window and has to be released along with it, while
        // the car on the stand stays active.
        Assert.True(texture.IsReleased);
        Assert.False(CanvasBuyCar.instance);
        Assert.False(Kivamet._GamePause);
        Assert.True(stand._Car!.ActiveInHierarchy);
    }

    [Fact]
    public void The_balance_is_asked_for_at_once_then_every_three_seconds_and_shows_zero_until_the_server_answers()
    {
        // A balance left from earlier. The window must show 0 until its own answer comes, not this
        // 500.
        CanvasKeshBank.moneyInBank = 500;
        var w = Open(Stand());
        Host.Step();
        Assert.Equal("0", w._TextBankBalance!.Value);
        Assert.Equal(new[] { BankSub.Balance }, Sent().Select(s => s.Sub));
        Assert.Equal($"{{\"user_id\":\"{Account}\"}}", Sent()[0].Body.GetRawText());

        WebManager._GetData15(BankMessages.MoneyCheckReply(72000));
        Host.Step();
        Assert.Equal("72000", w._TextBankBalance.Value);
        Host.RunFor(6.2f);
        // One request on opening, then one after 3 and one after 6 seconds.
        Assert.Equal(3, Sent().Count(s => s.Sub == BankSub.Balance));

        // E closes it a moment later, and the asking stops with it
        InputFeed.Tap(KeyCode.E);
        Host.RunFor(0.1f);
        // The key does not close the window at once: it is still there after 0.1 seconds and gone
        // by 0.3. The 4 seconds run afterwards are longer than one interval, so a timer still
        // running would show up as a fourth request.
        Assert.True(CanvasBuyCar.instance);
        Host.RunFor(0.2f);
        Assert.False(CanvasBuyCar.instance);
        Host.RunFor(4f);
        Assert.Equal(3, Sent().Count(s => s.Sub == BankSub.Balance));
    }

    [Fact]
    public void Buying_asks_the_server_closes_once_the_balance_shows_the_price_paid_and_leaves_nothing_on_the_device()
    {
        MoneyManager._SetMoney(300);
        Open(Stand("car2", 90000));
        WebManager._GetData15(BankMessages.MoneyCheckReply(100000));
        Host.Step();
        Ui.Click("ButtonBuy");
        Host.Step();
        var buy = Assert.Single(Sent(), s => s.Sub == BankSub.BuyCar);
        Assert.Equal($"{{\"user_id\":\"{Account}\",\"car\":\"car2\",\"car_price\":90000}}", buy.Body.GetRawText());
        // open until the server's answer is in
        Assert.True(CanvasBuyCar.instance);
        // The balance is how the window learns of the sale: 100000 - 90000 = 10000. An unchanged
        // balance after the request is read as a car already owned, as the refusal cases show.
        WebManager._GetData15(BankMessages.MoneyCheckReply(10000));
        WebManager._GetData15(BankMessages.MoneyCheckReply(10000));
        Host.RunFor(0.3f);
        Assert.False(CanvasBuyCar.instance);
        // The two counts are added, so zero means that neither notice appeared.
        Assert.Equal(0, NoticesOf(KivametTranslateConts.Get(CanvasKeshBank.NoBankMoneyText)) + NoticesOf(OwnTexts.Get("BankCarOwned")));
        // the bank's money and the cars owned are the server's: a crash now costs the wallet nothing and
        // leaves no record behind to send again
        Assert.Equal(300, RawStore().GetInt("_Money", -1));
        Assert.Equal("", RawStore().GetString(PendingTransaction.MoneyKey, ""));
        Assert.Equal("", RawStore().GetString(PendingTransaction.ObjectKey, ""));
    }

    [Theory]
    // the balance before, what the server answers after the purchase (none: nothing sent), the notice
    [InlineData(-1, -1, "loading")]
    [InlineData(0, -1, "no money")]
    [InlineData(89999, -1, "no money")]
    [InlineData(100000, 100000, "owned")]
    public void A_refused_purchase_keeps_the_window_and_says_why(int before, int after, string why)
    {
        // -1 stands for no reply. 89999 is one short of the price, which tests the limit itself.
        Open(Stand("car2", 90000));
        if (before >= 0) WebManager._GetData15(BankMessages.MoneyCheckReply(before));
        Host.Step();
        Ui.Click("ButtonBuy");
        Host.Step();
        // A case with an answer after the purchase is also one where the request must go out; the
        // others are refused before anything is sent.
        Assert.Equal(after >= 0, Sent().Any(s => s.Sub == BankSub.BuyCar));
        if (after >= 0)
        {
            WebManager._GetData15(BankMessages.MoneyCheckReply(after));
            WebManager._GetData15(BankMessages.MoneyCheckReply(after));
            Host.Step();
        }
        string text = why switch
        {
            "loading" => KivametTranslateConts.Get(CanvasBuyCar.LoadingText),
            "no money" => KivametTranslateConts.Get(CanvasKeshBank.NoBankMoneyText),
            _ => OwnTexts.Get("BankCarOwned"),
        };
        Assert.Equal(1, NoticesOf(text));
        Assert.True(CanvasBuyCar.instance);
    }

    [Fact]
    public void Without_a_fresh_connection_the_buy_stays_open_with_the_notice_and_sends_nothing()
    {
        var w = Open(Stand());
        // Set after Open, because the constructor has just made the connection fresh.
        WebManager.Ping = DateTime.MinValue;
        w._BuyCar();
        Host.Step();
        Assert.Equal(1, Notices(181));
        Assert.True(CanvasBuyCar.instance);
        Assert.DoesNotContain(Sent(), s => s.Sub == BankSub.BuyCar);
    }

    [Fact]
    public void The_stand_opens_nothing_while_another_window_is_open()
    {
        // An open bank window is enough to keep the stand from acting, and it must itself survive
        // the tap.
        var bank = EngineObject.Instantiate(Resources.Load(CanvasKeshBank.PathWindow)!);
        Host.Step();
        Stand()._Action();
        Host.Step();
        Assert.False(CanvasBuyCar.instance);
        Assert.True(bank);
    }
}
