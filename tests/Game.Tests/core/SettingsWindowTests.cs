/*
 * Works the settings window as a player would and checks three places: the live setting, the
 * control that shows it and the stored preference. The constructor brings up the menu for each
 * test, and Open then clicks the setup button and fills _w, which the tests use from there on.
 * Values a test needs at the start are set before Open, because the window fills its controls as
 * it opens. Steps and checks change most settings at once, while _Close applies post-processing
 * and the frame counter and writes the preferences.
 */
using Engine;

namespace Game.Tests.Road;

/// <summary>The settings window's controls, what they change and what the close saves.</summary>
public class SettingsWindowTests : RoadGameTest
{
    /// <summary>
    /// Null until Open or the first test assigns it, so nothing may touch it before the window is
    /// up.
    /// </summary>
    private CanvasSetup _w = null!;

    public SettingsWindowTests()
    {
        // Skips the long wait of the first menu, which each test would otherwise pay for.
        MainSceneController._LoadOnce = true;
        Host.LoadScene("Main");
        Shown("ButtonSetup");
    }

    private void Open()
    {
        Ui.Click("ButtonSetup");
        Shown("ButtonClose");
        _w = CanvasSetup.instance!;
        Assert.True(_w);
    }

    [Fact]
    public void Opening_registers_the_window_selects_the_common_tab_with_one_click_and_fills_the_controls()
    {
        Kivamet._Setup_Sensitivity = 2.5f;
        Kivamet._AutoShoot = true;
        Kivamet._NickNamePlayer = "Ann";
        // Counted before the icon is used, so clicks made earlier do not enter the sum.
        int before = RoadTest.Clicks();
        var ico = EngineObject.FindObjectOfType<SetupIco>()!;
        ico._CLick();
        Host.RunFrames(3);
        _w = CanvasSetup.instance!;
        Assert.Contains(_w.GameObject, Kivamet._openedWindows);
        // the icon's click and the common tab's click
        Assert.Equal(before + 2, RoadTest.Clicks());
        Assert.True(_w._TabCommon!.ActiveSelf);
        Assert.False(_w._TabWeapon!.ActiveSelf || _w._TabOthers!.ActiveSelf || _w._TabGraphics!.ActiveSelf || _w._TabBluestack!.ActiveSelf);
        Assert.Equal("2.5", _w._SensValue!.Value);
        Assert.True(_w._CheckAutoShoot!.ActiveSelf);
        Assert.Equal("Ann", _w.inputFieldName!.Text);
        Assert.False(_w.ButtonOther!.ActiveSelf);
        Assert.True(Kivamet._GamePause);

        ico._CLick(); // the icon opens no second window while the first exists
        Host.RunFrames(2);
        Assert.Single(EngineObject.FindObjectsOfType<CanvasSetup>());
    }

    /// <summary>
    /// The values are compared without tolerance. Ten steps down from 1 must give exactly 0, so
    /// plain repeated subtraction of 0.1f, which drifts, would fail; each result has to land on a
    /// clean tenth.
    /// </summary>
    [Theory]
    [InlineData(1f, +1, 1, 1f)]
    [InlineData(0f, -1, 1, 0f)]
    [InlineData(1f, -1, 10, 0f)]
    [InlineData(0.3f, +1, 2, 0.5f)]
    public void Volume_steps_stay_on_tenths_within_0_and_1(float start, int sign, int steps, float expected)
    {
        // Master and music steps start from different places, the listener and
        // Kivamet._VolumeMusic, so both are set to the same start.
        AudioListener.Volume = start;
        Kivamet._VolumeMusic = start;
        Open();
        for (int i = 0; i < steps; i++)
        {
            if (sign > 0) { _w._volPlus(); _w._volPlusMusic(); } else { _w._volMinus(); _w._volMinusMusic(); }
        }
        Assert.Equal(expected, AudioListener.Volume);
        Assert.Equal(expected, Kivamet._Volume);
        Assert.Equal(expected, Kivamet._VolumeMusic);
        Assert.Equal(expected, _w.VolumeFill!.FillAmount);
        Assert.Equal(expected, _w.VolumeFillMusic!.FillAmount);
    }

    /// <summary>
    /// At the floor a step down leaves 0.1 as it is. The 9.9 row shows that 10 is displayed without
    /// a decimal part.
    /// </summary>
    [Theory]
    [InlineData(0.1f, -1, 0.1f, "0.1")]
    [InlineData(3f, +1, 3.1f, "3.1")]
    [InlineData(9.9f, +1, 10f, "10")]
    [InlineData(1f, -1, 0.9f, "0.9")]
    public void Sensitivity_steps_by_tenths_with_a_floor_and_no_ceiling(float start, int sign, float expected, string shown)
    {
        Kivamet._Setup_Sensitivity = start;
        Open();
        if (sign > 0) _w._SensPlus(); else _w._SensMinus();
        Assert.Equal(expected, Kivamet._Setup_Sensitivity);
        Assert.Equal(shown, _w._SensValue!.Value);
    }

    [Fact]
    public void The_master_volume_step_starts_from_the_listener_as_changed_elsewhere()
    {
        Open();
        // Changed after the window opened, so a value remembered at opening would give the wrong
        // result: the step has to read the listener now, 0 + 0.1 = 0.1.
        AudioListener.Volume = 0f; // the mute button elsewhere
        _w._volPlus();
        Assert.Equal(0.1f, Kivamet._Volume);
    }

    [Fact]
    public void Music_sources_follow_the_music_volume_at_once_and_at_their_start()
    {
        var music = new GameObject("Music");
        var src = music.AddComponent<AudioSource>();
        // The source's own volume is kept as a base and multiplied by the music volume: 0.5 x 1 =
        // 0.5 at first, and after two steps down 0.5 x 0.8 = 0.4.
        src.Volume = 0.5f;
        music.AddComponent<MusicVolumeGame>();
        Host.Step();
        Assert.Equal(0.5f, src.Volume, 3);
        Open();
        _w._volMinusMusic();
        _w._volMinusMusic();
        Assert.Equal(0.4f, src.Volume, 3);
        EngineObject.Destroy(music);
        // Destruction takes effect with the step, so the next volume change meets a source that is
        // gone.
        Host.Step();
        _w._volMinusMusic(); // a destroyed source is no longer called
        var later = new GameObject("Music2").AddComponent<AudioSource>();
        later.Volume = 1f;
        later.GameObject.AddComponent<MusicVolumeGame>();
        Host.Step();
        // The third step brought the music volume to 0.7 before this source existed, so it must
        // pick the value up at its start: 1 x 0.7.
        Assert.Equal(0.7f, later.Volume, 3);
    }

    /// <summary>
    /// The field keeps what was typed up to 20 units, while the state also loses a bracketed tag or
    /// markup. The second row cuts 25 letters after the t, the twentieth.
    /// </summary>
    [Theory]
    [InlineData("[ABC] Bob", "[ABC] Bob", "Bob")]
    [InlineData("abcdefghijklmnopqrstuvwxy", "abcdefghijklmnopqrst", "abcdefghijklmnopqrst")]
    [InlineData("<b>Zed</b>", "<b>Zed</b>", "Zed")]
    public void The_nickname_is_cut_to_20_in_the_field_and_cleaned_in_the_state(string typed, string field, string nick)
    {
        Open();
        Ui.Click("InputFieldName");
        Ui.Type(typed);
        // Return ends the editing, and the state is checked only after that.
        Ui.PressKey(KeyCode.Return);
        Assert.Equal(field, _w.inputFieldName!.Text);
        Assert.Equal(nick, Kivamet._NickNamePlayer);
    }

    [Theory]
    [InlineData("abcdefghijklmnopqrstuvwxy", "abcdefghijklmnopqrst")]
    [InlineData("WWWWWWWWWWWWWWWWWWWWWWWW", "WWWWWWWWWWWWWWWWWWWW")]
    [InlineData("aaaaaaaaaaaaaaaaaaa\U0001F600", "aaaaaaaaaaaaaaaaaaa")] // the pair does not fit whole
    public void While_typing_the_nickname_stops_at_20_and_stays_inside_its_box(string typed, string kept)
    {
        Open();
        Ui.Click("InputFieldName");
        Ui.Type(typed);
        var field = _w.inputFieldName!;
        Assert.Equal(kept, field.Text);
        var shown = field.TextComponent!;
        Assert.Single(shown.Lines);
        // The field holds the full text while its text component shows only as much as fits on one
        // line.
        Assert.True(TextMeasure.Measure(shown.Value, shown.FontSize).X <= shown.RectTransform.Rect.Width);
        var box = field.GetComponent<RectTransform>()!.ScreenRect;
        var text = shown.RectTransform.ScreenRect;
        Assert.True(text.XMin >= box.XMin && text.XMax <= box.XMax && text.YMin >= box.YMin && text.YMax <= box.YMax);
        // the end being typed is what shows
        Assert.EndsWith(shown.Value, field.Text);
        // Leaving the field moves the view back to the beginning: what shows is now the start of
        // the name and no longer its end.
        Ui.PressKey(KeyCode.Return);
        Assert.StartsWith(shown.Value, field.Text);
    }

    [Fact]
    public void The_cut_never_splits_a_character_made_of_two_units()
    {
        // The string is 22 units long and the pair occupies units 20 and 21, so a cut after 20
        // would halve it; the cut steps back to 19. The second check covers a text below the
        // limit, which stays unchanged.
        string name = new string('a', 19) + "\U0001F600" + "b";
        Assert.Equal(new string('a', 19), CanvasSetup.CutAtCodePoint(name, 20));
        Assert.Equal(new string('a', 5), CanvasSetup.CutAtCodePoint(new string('a', 5), 20));
    }

    [Fact]
    public void An_edited_nickname_goes_to_the_server_once_connected_and_as_the_ban_name_while_banned()
    {
        using var server = new Online.MemoryServer().Install();
        new GameObject("Online").AddComponent<WebManager>();
        // The connection is pumped until it stands, because a name entered earlier could go unsent
        // for lack of a connection and not for lack of an id.
        Assert.True(Online.RealTime.PumpUntil(Host, () => WebSocketClient.IsConnected));
        Open();
        Ui.Click("InputFieldName");
        Ui.Type("Neo");
        Ui.PressKey(KeyCode.Return); // no connection id yet: nothing goes out

        WebManager.playerId = 7;
        Ui.Click("InputFieldName");
        // Typing goes on at the end of the existing text, so the name becomes Neox.
        Ui.Type("x");
        Ui.PressKey(KeyCode.Return);
        // The first message of this kind already carries Neox; had the earlier edit been sent, Neo
        // would be found here instead. The first byte is not part of the JSON and is skipped.
        var sent = server.NextOfKind(110)!;
        Assert.Equal("{\"a\":\"s\",\"i\":7,\"n\":\"Neox\"}", System.Text.Encoding.UTF8.GetString(sent, 1, sent.Length - 1));

        // While banned, the name entered is replaced by the ban name in the state as well as in
        // the message.
        WebManager._IsBanned = true;
        Ui.Click("InputFieldName");
        Ui.Type("y");
        Ui.PressKey(KeyCode.Return);
        Assert.Equal("-=Ban=-", Kivamet._NickNamePlayer);
        Assert.EndsWith("\"n\":\"-=Ban=-\"}", System.Text.Encoding.UTF8.GetString(server.NextOfKind(110)!));
    }

    [Fact]
    public void The_nickname_message_escapes_quotes_and_keeps_other_scripts_as_utf8()
    {
        var bytes = CanvasSetup.NickNameMessage(3, "Ива\"н\\");
        Assert.Equal("{\"a\":\"s\",\"i\":3,\"n\":\"Ива\\\"н\\\\\"}", System.Text.Encoding.UTF8.GetString(bytes, 1, bytes.Length - 1));
    }

    [Fact]
    public void Checks_toggle_their_settings_and_marks()
    {
        // Both are set to true so that one toggle must end at false, the opposite direction to the
        // two settings checked above them.
        SetupWeb.SetupShowNickName = true;
        SetupWeb.SetupShowChat = true;
        Open();
        _w._ChangeAutoShoot();
        _w._ChangeFPSGraphics();
        _w._SetShowNickNames();
        _w._SetShowChat();
        Assert.True(Kivamet._AutoShoot && _w._CheckAutoShoot!.ActiveSelf);
        Assert.True(Kivamet._FPSGraphics && _w._CheckFPSGraphics!.ActiveSelf);
        Assert.False(SetupWeb.SetupShowNickName || _w._CheckShowNicks!.ActiveSelf);
        Assert.False(SetupWeb.SetupShowChat || _w._CheckShowChat!.ActiveSelf);
    }

    [Fact]
    public void Post_processing_and_the_frame_counter_take_effect_at_the_close()
    {
        // The frame counter belongs to the level's canvas, so one has to exist for the close to
        // act on.
        var level = Resources.Spawn(LoadGame.PathCanvasControll)!.GetComponent<CanvasControll>()!;
        Host.Step();
        Open();
        _w._ChangePostGraphics();
        _w._ChangeFPSGraphics();
        Host.Step();
        Assert.False(GlobalVolume.instance);
        Assert.False(level._FPS!.ActiveSelf);
        _w._Close();
        Host.RunFrames(2);
        Assert.True(GlobalVolume.instance);
        Assert.True(level._FPS!.ActiveSelf);

        // toggled on and off again: nothing changes at the close
        Open();
        // Held on to so the check after the close can tell the same volume from one that was
        // destroyed and made anew.
        var volume = GlobalVolume.instance!.GameObject;
        _w._ChangePostGraphics();
        _w._ChangePostGraphics();
        _w._Close();
        Host.RunFrames(2);
        Assert.True(volume);
        Assert.Single(EngineObject.FindObjectsOfType<GlobalVolume>());

        Open();
        _w._ChangePostGraphics();
        _w._Close();
        Host.RunFrames(2);
        Assert.False(GlobalVolume.instance);
    }

    /// <summary>
    /// Both ways out must leave the same state: no window, no pause, post-processing applied and
    /// the sensitivity stored, 1 + 0.1 = 1.1.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Escape_closes_exactly_as_the_close_button_applies_and_saves(bool byEscape)
    {
        Open();
        _w._SensPlus();
        _w._ChangePostGraphics();
        if (byEscape) Ui.PressKey(KeyCode.Escape); else Ui.Click("ButtonClose");
        Host.RunFrames(2);
        Assert.Null(CanvasSetup.instance);
        Assert.Empty(Kivamet._openedWindows);
        Assert.False(Kivamet._GamePause);
        Assert.True(GlobalVolume.instance);
        Assert.Equal(1.1f, SPlayerPrefs.GetFloat("_Setup_Sensitivity", 0f), 3);
    }

    [Fact]
    public void The_saved_keys_of_every_control()
    {
        Open();
        _w._volMinus();
        _w._volMinusMusic();
        _w._SensPlus();
        _w._ChangeAutoShoot();
        _w._SetShowNickNames();
        _w._SetShowChat();
        // The text is set without raising an event, so HandleInput is called by hand to pass the
        // name on.
        _w.inputFieldName!.SetTextWithoutNotify("Kim");
        _w.HandleInput("Kim");
        _w._Close();
        Host.Step();
        // The fallback of -1 is outside the range of each setting, so a key that was not written
        // shows up as a failure.
        Assert.Equal(0.9f, SPlayerPrefs.GetFloat("_Volume", -1f), 3);
        Assert.Equal(0.9f, SPlayerPrefs.GetFloat("_VolumeMusic", -1f), 3);
        Assert.Equal(1.1f, SPlayerPrefs.GetFloat("_Setup_Sensitivity", -1f), 3);
        Assert.Equal(1, SPlayerPrefs.GetInt("_AutoShoot", -1));
        // The starting value is not set in this test, so the expected number is taken from the
        // setting as it stands after the toggle.
        Assert.Equal(SetupWeb.SetupShowNickName ? 1 : 0, SPlayerPrefs.GetInt("SetupShowNickName", -1));
        Assert.Equal(SetupWeb.SetupShowChat ? 1 : 0, SPlayerPrefs.GetInt("SetupShowChat", -1));
        Assert.Equal("Kim", SPlayerPrefs.GetString("_NickNamePlayer", ""));

        // a new run of the game reads them back
        FreshProcess();
        MainSceneController._LoadOnce = true;
        Host.LoadScene("Main");
        Host.RunFrames(3);
        Assert.Equal(1.1f, Kivamet._Setup_Sensitivity, 3);
        Assert.Equal(0.9f, Kivamet._VolumeMusic, 3);
        Assert.True(Kivamet._AutoShoot);
        Assert.Equal("Kim", Kivamet._NickNamePlayer);
    }

    [Fact]
    public void The_return_to_the_menu_saves_at_once_and_is_not_lost_when_escape_comes_during_the_wait()
    {
        Open();
        _w._SensPlus();
        Ui.Click("ButtonMainMenu");
        // Checked right after the click, with the window still open, so the saving cannot come
        // from the later close.
        Assert.Equal(1.1f, SPlayerPrefs.GetFloat("_Setup_Sensitivity", 0f), 3);
        Assert.NotNull(GameObject.Find("LoadingCanvas"));
        Ui.PressKey(KeyCode.Escape);
        Host.Step();
        Assert.True(CanvasSetup.instance); // the window stays until the scene changes
        MainSceneController._LoadOnce = true;
        float start = Time.Now;
        // The result is not looked at; if the window never went away, the 5 s limit would push the
        // elapsed time out of the range below.
        Host.RunUntil(() => !CanvasSetup.instance, 5f);
        Assert.InRange(Time.Now - start, 1.85f, 2.05f);
        Assert.Equal("Main", Active);
        Assert.Empty(Kivamet._openedWindows);
    }
}
