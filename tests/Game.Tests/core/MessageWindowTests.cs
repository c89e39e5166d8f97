/*
 * Checks three message windows from opening to destruction: what they show, whether they pause the
 * game, and what closing them does. The constructor loads a bare scene, then each test opens a
 * window through Kivamet, or through a lock for the keypad, and steps the host so that it starts.
 * The windows share static state, namely the pause flag, the list of open windows, the click time
 * and the keypad's instance, and most assertions read that state before and after a close.
 */
using Engine;

namespace Game.Tests.Road;

/// <summary>The book, reward and keypad windows.</summary>
public class MessageWindowTests : RoadGameTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one begins with this scene
    /// freshly loaded and one frame run.
    /// </summary>
    public MessageWindowTests()
    {
        LoadScene("MessageScene", _ => new GameObject("Bootstrap", typeof(LoadPromo)));
        Host.Step();
    }

    [Fact]
    public void The_book_shows_its_own_text_pauses_every_frame_and_closes_without_saving()
    {
        int saves = 0;
        // The save hook is static. It is replaced by a counter here and put back in the finally
        // block, so a failed assertion cannot leave the counter in place.
        var real = GameServices.SaveGame;
        GameServices.SaveGame = () => saves++;
        try
        {
            var go = Kivamet._MessageBook("Page one", "");
            // Made before the first book has had a frame, which is when shared text would be
            // overwritten. The first must still read "Page one" after the step.
            Kivamet._MessageBook("Page two", "")!.SetActive(false); // a later hand-over does not touch the first
            Host.Step();
            var book = go!.GetComponent<MessageBook>()!;
            Assert.Equal("Page one", book._textTmp!.Value);
            Assert.Contains(go, Kivamet._openedWindows);
            // Clearing the flag by hand and stepping once shows that the book sets the pause
            // again, not just when it opens.
            Kivamet._GamePause = false;
            Host.Step();
            Assert.True(Kivamet._GamePause);
            InputFeed.Tap(KeyCode.Escape);
            Host.RunFrames(2);
            Assert.True(book); // no Escape here
            book._Close();
            Host.Step();
            // A destroyed object compares equal to null although the variable still holds the
            // reference, so the same variable can be looked up in the list below.
            Assert.True(go == null);
            Assert.DoesNotContain(go, Kivamet._openedWindows);
            Assert.Equal(0, saves);
        }
        finally { GameServices.SaveGame = real; }
    }

    [Fact]
    public void An_icon_path_without_a_sprite_leaves_the_icon_empty()
    {
        var go = Kivamet._MessageBook("x", "Textures/UI/nothing-here");
        Assert.Null(go!.GetComponent<MessageBook>()!._Ico!.Sprite);
    }

    [Fact]
    public void The_reward_window_pauses_but_never_joins_the_list_and_clears_the_pause_and_its_preview_when_destroyed()
    {
        Kivamet._Device = "desktop";
        // Textures are counted relative to this number: one more while the window is open, and the
        // same number again once it is destroyed.
        int live = RenderTexture.LiveCount;
        // Spawned before the reward so that there is an offer for the reward's close to shut. It
        // is also the sole entry in the window list.
        var offer = Resources.Spawn(CanvasReward.PathTemplate)!.GetComponent<CanvasReward>()!;
        {
            var go = Kivamet._MessageGiftReward("+100 coins", "");
            Host.Step();
            var w = go!.GetComponent<CanvasMessageReward>()!;
            Assert.Equal("+100 coins", w._textTmp!.Value);
            Assert.Equal(live + 1, RenderTexture.LiveCount);
            Assert.Equal("ScreenMemory", w.PreviewTexture!.Name);
            Assert.Equal(1920, w.PreviewTexture.Width);
            Assert.Same(w.PreviewTexture, w._Camera!.TargetTexture);
            Assert.Same(w.PreviewTexture, w._RawImage!.Texture);
            Kivamet._ClickUiTime = 0;
            Host.RunFrames(3);
            Assert.True(Kivamet._GamePause);
            Assert.Equal(new[] { offer.GameObject }, Kivamet._openedWindows); // the offer only
            // With the offer switched off, only the reward window could stamp the click time, so a
            // value still at zero after a frame is conclusive.
            offer.Enabled = false;
            Kivamet._ClickUiTime = 0;
            Host.Step();
            Assert.Equal(0f, Kivamet._ClickUiTime); // it does not stamp the click time

            w._Close();
            Assert.True(offer.IsClosed); // the offer closes with it
            Assert.True(Kivamet._GamePause); // the pause goes when the window is destroyed
            Host.Step();
            Assert.False(Kivamet._GamePause);
            Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
            Assert.Equal(live, RenderTexture.LiveCount);
        }
    }

    /// <summary>
    /// Opens a keypad the way the game does, by acting on a lock, and returns the lock, the pad and
    /// the object the lock will activate. The first step lets the lock start before it is used, and
    /// the second lets the new pad start.
    /// </summary>
    private (CodeButtons Lock, MessageCodeButtons Pad, GameObject Opened) Keypad()
    {
        var opened = new GameObject("Opened");
        var lockGo = new GameObject("Lock");
        var l = lockGo.AddComponent<CodeButtons>();
        l._ActivateObject = opened;
        Host.Step();
        l._Action();
        Host.Step();
        var pad = MessageCodeButtons.instance!;
        Assert.Same(l, pad._CodeButtons);
        return (l, pad, opened);
    }

    [Fact]
    public void The_right_four_digits_open_the_lock_once_and_close_the_keypad_with_two_clicks()
    {
        var (l, pad, opened) = Keypad();
        Assert.Matches("^[0-9]{4}$", l._CODE);
        Assert.False(opened.ActiveSelf);
        Assert.Contains(pad.GameObject, Kivamet._openedWindows);
        // Types the code through the on-screen buttons: a code of 0427 would press Button0,
        // Button4, Button2 and Button7.
        foreach (char c in l._CODE) Ui.Click("Button" + c);
        Assert.Equal(l._CODE, pad.Entry);
        // Counted after the digits are typed, so that only the sounds caused by OK are in the
        // difference.
        int clicks = RoadTest.Clicks();
        Ui.Click("ButtonOk");
        Host.Step();
        Assert.True(opened.ActiveSelf);
        Assert.Null(MessageCodeButtons.instance);
        Assert.Empty(Kivamet._openedWindows);
        // the lock's click, the close's click and the OK's own click
        Assert.Equal(clicks + 3, RoadTest.Clicks());
    }

    [Fact]
    public void Five_digits_or_an_empty_entry_never_open_the_lock_and_the_entry_is_emptied()
    {
        var (l, pad, opened) = Keypad();
        // The right code with one digit too many: 0427 would become 04271. It must not pass on its
        // first four digits.
        foreach (char c in l._CODE + "1") Ui.Click("Button" + c);
        Ui.Click("ButtonOk");
        Assert.Equal("", pad.Entry);
        // The first OK emptied the entry, so this press submits an empty one.
        Ui.Click("ButtonOk");
        Host.Step();
        Assert.False(opened.ActiveSelf);
        Assert.True(MessageCodeButtons.instance);
        Ui.PressKey(KeyCode.Escape); // Escape does nothing here
        Host.Step();
        Assert.True(MessageCodeButtons.instance);
        Assert.True(Kivamet._GamePause);
        Ui.Click("ButtonClose");
        Host.Step();
        Assert.Null(MessageCodeButtons.instance);
        Assert.False(Kivamet._GamePause);
    }

    [Fact]
    public void Each_digit_plays_the_keypad_blip()
    {
        var (_, pad, _) = Keypad();
        Ui.Click("Button7");
        Ui.Click("Button0");
        Host.Step();
        Assert.Equal("70", pad.Entry);
        // The log must hold two "m" sounds, one for each digit pressed.
        Assert.Equal(2, AudioLog.Of("m").Count());
    }
}
