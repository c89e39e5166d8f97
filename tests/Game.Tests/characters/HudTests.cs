/*
 * Checks the on-screen display of a level: status bars, money counter, online row, touch controls,
 * offer windows, toasts and labels. Most tests call Room, change static state such as that in
 * Kivamet, and read the widgets back. Level start loads saved values, so a test that needs its own
 * starting value sets it after Room and then rebuilds the canvas with FreshHud. Later changes go
 * through SetFood or SetMoney, which write the value and raise the event the widget reacts to.
 * Time is advanced by hand through Host, so a duration is tested by running to just before and
 * just after its end.
 */
using Engine;
using Game;

namespace Game.Tests.Characters;

public class HudTests : PlayerTest
{
    private int Notices() => EngineObject.FindObjectsOfType<Message>().Count;

    /// <summary>A fresh control canvas drawn from the values set now (the level start loads the saved ones).</summary>
    private GameObject FreshHud()
    {
        // The step after Destroy lets the old canvas go before its replacement is spawned; the
        // step after Spawn gives the new widgets a frame to draw themselves before the caller
        // reads them.
        EngineObject.Destroy(CanvasControll.instance!.GameObject);
        Host.Step();
        var hud = Resources.Spawn(LoadGame.PathCanvasControll)!;
        Host.Step();
        return hud;
    }

    private void SetFood(int v)
    {
        // Writes the value with no range check, so a test can pass one below zero and see what the
        // handling of the event makes of it. Without the event the bar would not be told of the
        // change.
        Kivamet._Food = v;
        EventManager.TriggerEvent("changeFood", null);
        Host.Step();
    }

    [Fact]
    public void The_food_bar_is_brown_above_twenty_red_at_twenty_with_one_notice_and_hidden_from_seventy()
    {
        Room();
        // 69 is the last whole value at which the bar still shows, and it fills 69 / 100 = 0.69 of
        // it. It is set after Room, whose level start would overwrite it.
        Kivamet._Food = 69;
        var bar = FreshHud().GetComponentInChildren<Food>(true)!._image!;
        Assert.True(bar.GameObject.ActiveSelf);
        Assert.Equal(0.69f, bar.FillAmount, 4);
        Assert.Equal(new Color(0.722f, 0.471f, 0.271f, 1f), bar.Color);
        Assert.Equal(0, Notices());

        SetFood(20);
        Assert.Equal(new Color(1, 0, 0, 1), bar.Color);
        Assert.Equal(1, Notices());
        SetFood(15);
        Assert.Equal(1, Notices());                // shown once while low
        // The first notice must be gone by now, otherwise the count of one further down could not
        // tell a new notice from the old one. Going up to 25 then leaves the low range, so that 18
        // enters it afresh.
        Host.RunFor(8f);
        SetFood(25);
        Assert.Equal(new Color(0.722f, 0.471f, 0.271f, 1f), bar.Color);
        SetFood(18);
        Assert.Equal(1, Notices());                // low again: a new notice

        // A value below zero is brought back to 0 in the shared state as well as in the bar.
        SetFood(-5);
        Assert.Equal(0, Kivamet._Food);
        Assert.Equal(0f, bar.FillAmount);
        Assert.Equal(new Color(1, 0, 0, 1), bar.Color);

        SetFood(70);
        Assert.False(bar.GameObject.ActiveSelf);
        SetFood(40);
        Assert.False(bar.GameObject.ActiveSelf);   // nothing shows a hidden bar again
    }

    /// <summary>
    /// The cases fix the state at 100 and at 50 only; they say nothing of the value in between at
    /// which the bar switches.
    /// </summary>
    [Theory]
    [InlineData(100, false)]
    [InlineData(50, true)]
    public void The_water_bar_starts_hidden_when_full(int water, bool shown)
    {
        Room();
        Kivamet._Water = water;
        var bar = FreshHud().GetComponentInChildren<Water>(true)!._image!;
        Assert.Equal(shown, bar.GameObject.ActiveSelf);
        if (shown) Assert.Equal(new Color(0.396f, 0.788f, 0.788f, 1f), bar.Color);
    }

    [Fact]
    public void The_health_bar_follows_the_health()
    {
        Room();
        var bar = EngineObject.FindObjectOfType<Lifes>()!._image!;
        Assert.Equal(1f, bar.FillAmount);
        // 35 off a full 100 leaves a fill of 0.65. No step follows, so the bar has to be up to
        // date by the time Damage returns.
        Player.Damage(35, "");
        Assert.Equal(0.65f, bar.FillAmount, 4);
    }

    private void SetMoney(int v)
    {
        // Unlike SetFood this runs no frame, so the assertions that follow see what the event
        // handler did at once; a caller that wants a frame steps the host itself.
        MoneyManager._SetMoney(v);
        EventManager.TriggerEvent("changeMoney", null);
    }

    [Fact]
    public void Money_rising_flies_the_coins_once_and_falling_only_changes_the_text()
    {
        Room();
        Kivamet._Money = 100;
        var money = FreshHud().GetComponentInChildren<Money>()!;
        Host.Step();
        Assert.Equal("100", money._text!.Value);
        Assert.False(money.isMovingCoins);          // a counter starting above 0 flies nothing
        Assert.All(money._coins, c => Assert.False(c.GameObject.ActiveSelf));

        SetMoney(90);
        Assert.Equal("90", money._text.Value);
        Assert.False(money.isMovingCoins);

        // Up from 90 to 150: the whole set of coins must be switched on within the event itself,
        // before any frame runs.
        SetMoney(150);
        Assert.True(money.isMovingCoins);
        Assert.All(money._coins, c => Assert.True(c.GameObject.ActiveSelf));
        Host.Step();
        // A second rise while the coins are still in the air. The text jumps to the new sum at
        // once, and a single distinct active state means the coins are all on or all off, with
        // none left out of step.
        SetMoney(200);
        Assert.Equal("200", money._text.Value);
        Assert.Single(money._coins.Select(c => c.GameObject.ActiveSelf).Distinct());
        // RunUntil gives the flight up to three seconds to end and reports whether it did;
        // afterwards each coin must be hidden again.
        Assert.True(Host.RunUntil(() => !money.isMovingCoins, 3f));
        Assert.All(money._coins, c => Assert.False(c.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The player counts too: 3 others give 4 icons and the label 4. With 30 others the label still
    /// counts everyone, 31, while the icons stop at 18.
    /// </summary>
    [Theory]
    [InlineData(3, 4, "4")]
    [InlineData(30, 18, "31")]
    public void The_online_row_shows_the_others_and_the_player(int others, int icons, string label)
    {
        Room();
        var cc = CanvasControll.instance!;
        cc._SetIconsOnlinePleoples(others);
        int shown = cc.ContentPeoplesOnline!.Children.Count(c => c.GameObject.ActiveSelf);
        Assert.Equal(icons, shown);
        Assert.Equal(label, cc.TextPeoplesOnline!.Value);
        // Going down to one other must hide the surplus icons of the earlier call, leaving 1 + 1 =
        // 2.
        cc._SetIconsOnlinePleoples(1);
        Assert.Equal(2, cc.ContentPeoplesOnline.Children.Count(c => c.GameObject.ActiveSelf));
    }

    [Fact]
    public void Q_sends_the_item_sound_to_the_room_only_while_no_window_is_open()
    {
        Room();
        using var web = Online.OnlineCapture.Start(Host, playerId: 2);
        // A bare object in the list is enough to count as an open window, so no real window is
        // needed to block the key.
        var window = new GameObject("Window");
        Kivamet._openedWindows.Add(window);
        Tap(KeyCode.Q);
        Assert.Empty(web.Sent(106));
        Kivamet._openedWindows.Remove(window);
        Tap(KeyCode.Q);
        var sent = Assert.Single(web.Sent(106));
        // The message starts with its number as the first byte and carries the sound path as plain
        // UTF-8 text.
        Assert.Equal(106, sent[0]);
        Assert.Contains("Sounds/Standart/item", System.Text.Encoding.UTF8.GetString(sent));
    }

    [Theory]
    [InlineData("desktop", false)]
    [InlineData("mobile", true)]
    public void The_touch_controls_show_only_on_phones(string device, bool shown)
    {
        // The device has to be known before the level loads, so it goes in through Room rather
        // than being set afterwards.
        Room(device: device);
        var cc = CanvasControll.instance!;
        Assert.All(cc._imagesMobile, i => Assert.Equal(shown, i.Enabled));
        Assert.Equal(device == "desktop" ? CursorLockMode.Locked : CursorLockMode.None, Cursor.LockState);
    }

    [Fact]
    public void The_sit_button_follows_the_sit_setting()
    {
        // Set before Room, so that the canvas already finds it when the level starts.
        SetupPlayerView.canSit = false;
        Room();
        var cc = CanvasControll.instance!;
        Assert.False(cc._buttonSit!.ActiveSelf);
        // An explicit request to show the button must not override the setting, yet the C key
        // below still makes the player sit.
        cc._ShowSit();
        Assert.False(cc._buttonSit.ActiveSelf);
        Tap(KeyCode.C);
        Assert.Equal(1, Player._StateSitUp);
    }

    [Fact]
    public void The_fade_overlay_goes_clear_in_its_time_and_is_removed_as_long_after()
    {
        var go = Resources.Spawn(LoadGame.PathFxBlackWhite)!;
        var fx = go.GetComponent<FxBlackWhite>()!;
        // Half a second in, the alpha is about half, so the fade lasts about one second; at 1.05 s
        // it is fully clear.
        Host.RunFor(0.5f);
        Assert.InRange(fx.image!.Color.A, 0.45f, 0.55f);
        Host.RunFor(0.55f);
        Assert.Equal(0f, fx.Alpha);
        Host.RunFor(0.9f);
        // At 1.95 s the object is still alive and at 2.10 s it is gone, which puts its removal at
        // about two seconds, twice the fade time.
        Assert.True(go);
        Host.RunFor(0.15f);
        Assert.False(go);
    }

    [Fact]
    public void A_pointer_at_a_target_behind_the_camera_sits_at_the_border_and_turns_away()
    {
        Room();
        var canvas = UiKit.Canvas("Hud", 5);
        var icon = RectTransform.Of(UiKit.Image(canvas.Transform, "Hint", Color.White, 0, 0, 20, 20));
        var target = new GameObject("Target");
        var cam = Player._cameraMain!;
        // Five units behind the camera and two to its right, so a plain projection to the screen
        // would not give a usable place.
        target.Transform.Position = cam.Transform.Position - cam.Transform.Forward * 5f + cam.Transform.Right * 2f;
        var pointer = canvas.AddComponent<CanvasHelpObject>();
        pointer.target = target.Transform;
        pointer.hintIcon = icon;
        pointer.canvas = RectTransform.Of(canvas);
        pointer.mainCamera = cam;
        Host.Step();
        var size = pointer.canvas.Rect.Size;
        // The icon stays 50 units inside the edge: on a canvas 1920 wide that would be -960 + 50 =
        // -910.
        Assert.Equal(-size.X / 2f + 50f, icon.AnchoredPosition.X, 2);   // right behind: mirrored to the left border
        Assert.NotEqual(Quaternion.Identity, icon.Transform.LocalRotation);

        // Back in front of the camera, the icon must drop the rotation it was given at the border.
        target.Transform.Position = cam.Transform.Position + cam.Transform.Forward * 5f;
        Host.Step();
        Assert.Equal(Quaternion.Identity, icon.Transform.LocalRotation);
    }

    [Fact]
    public void The_picture_window_releases_its_render_texture_when_it_closes()
    {
        var go = new GameObject("ImageGift");
        var cam = new GameObject("Cam").AddComponent<Camera>();
        var gift = go.AddComponent<ImageGift>();
        // Assigned before the first step, in which the window gives this camera its render
        // texture.
        gift._Camera = cam;
        Host.Step();
        // The texture is held here because it is checked after the window has closed.
        var texture = cam.TargetTexture!;
        Assert.Equal((1920, 1080), (texture.Width, texture.Height));
        gift._Close();
        Host.Step();
        Assert.True(texture.IsReleased);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_level_label_reads_level_and_the_number_a_moment_after_start_where_levels_are_shown(bool shown)
    {
        Room();
        // Both values are set between Room and FreshHud, so the new label starts from them.
        SetupMain._ShowMainLevels = shown;
        Kivamet._LevelPlayer = 4;
        var label = FreshHud().GetComponentInChildren<Level>(true)!;
        Assert.Equal(shown, label.GameObject.ActiveSelf);
        if (!shown) return;
        Assert.Equal("", label._textValue!.Value);
        // The text is filled in only after a short delay, which 0.35 s is enough to pass.
        Host.RunFor(0.35f);
        Assert.Equal(KivametTranslateConts.Get(8) + ": 4", label._textValue.Value);
    }

    [Fact]
    public void The_food_offer_pauses_shows_its_buttons_after_two_seconds_and_its_close_gives_the_game_back()
    {
        Room();
        var go = new GameObject("Offer");
        var offer = go.AddComponent<CanvasFoodWant>();
        offer._ButtonClose = new GameObject("Close");
        offer._ButtonAds = new GameObject("Ads");
        // Stands for a walk key held as the offer opens; the offer must clear it, or the player
        // would still be walking during the pause.
        Player.StateW = 1;
        Host.Step();
        Assert.True(CanvasFoodWant.instance == offer);
        Assert.Equal(0, Player.StateW);
        Assert.True(Kivamet._GamePause);
        Assert.False(offer._ButtonClose.ActiveSelf || offer._ButtonAds.ActiveSelf);
        // The two-second wait for the buttons runs on although the game counts as paused.
        Host.RunFor(2.05f);
        Assert.True(offer._ButtonClose.ActiveSelf && offer._ButtonAds.ActiveSelf);
        offer._Close();
        Host.Step();
        Assert.Null(CanvasFoodWant.instance);
        Assert.False(Kivamet._GamePause);
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
    }

    [Fact]
    public void The_water_offers_ad_button_opens_one_reward_offer_however_often_it_is_pressed()
    {
        Room();
        var offer = new GameObject("Offer").AddComponent<CanvasWaterWant>();
        Host.Step();
        // Two presses with no frame between them, the hardest case for keeping to one reward
        // window.
        offer._showAds();
        offer._showAds();
        Host.Step();
        Assert.Single(EngineObject.FindObjectsOfType<CanvasReward>());
        Assert.Equal((3, KivametTranslateConts.Get(76)), (ADSKivamet.RewardNumber, ADSKivamet.RewardDesc));
    }

    [Fact]
    public void The_information_window_counts_as_open_while_it_lives()
    {
        Room();
        var info = new GameObject("Info").AddComponent<CanvasInfoHelpPetsEnemy>();
        Host.Step();
        // The window enters itself in the list of open windows during its first frame and must
        // take itself out again on closing, which also ends the pause.
        Assert.Contains(info.GameObject, Kivamet._openedWindows);
        Assert.True(Kivamet._GamePause);
        Tap(KeyCode.Q);   // no backpack key while a window is open
        info._Close();
        Host.Step();
        Assert.Empty(Kivamet._openedWindows);
        Assert.False(Kivamet._GamePause);
        Assert.Equal(Time.Now, Kivamet._ClickUiTime, 2);
    }

    [Fact]
    public void Toasts_and_labels_go_by_themselves()
    {
        Room();
        var money = new GameObject("MoneyAdd").AddComponent<CanvasMoneyAdd>();
        var toast = Resources.Spawn(ItemFromBag.PathTemplate)!;
        Host.Step();
        Assert.True(toast.Transform.Parent == Kivamet._Canvas!.Transform);
        // The label is alive at 2.95 s and gone at 3.05 s; the toast is alive at 3.95 s and gone
        // at 4.05 s. Their lives are thus about three and four seconds.
        Host.RunFor(2.95f);
        Assert.True(money);
        Host.RunFor(0.1f);
        Assert.False(money);
        Host.RunFor(0.9f);
        Assert.True(toast);
        Host.RunFor(0.1f);
        Assert.False(toast);
    }

    [Fact]
    public void A_3D_text_shows_its_game_text_and_keeps_its_own_without_an_id()
    {
        var a = new GameObject("A");
        a.AddComponent<TextMesh3D>().Text = "keep";
        // No id is set here, and the default must leave the text alone; the second object gets id
        // 10 and has its text replaced.
        a.AddComponent<SetText3D>();
        var b = new GameObject("B");
        b.AddComponent<TextMesh3D>().Text = "keep";
        b.AddComponent<SetText3D>().IdTranslate = 10;
        Host.Step();
        Assert.Equal("keep", a.GetComponent<TextMesh3D>()!.Text);
        Assert.Equal(Translate.Get(10), b.GetComponent<TextMesh3D>()!.Text);
    }
}
