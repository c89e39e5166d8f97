/*
 * Walks the game's scenes by simulated clicks: from the consent screen through the mode choice,
 * the intro and a level, then through the menu's language and settings windows. Each test loads a
 * scene through Host, uses Shown and Reach between the clicks to check that the next element or
 * scene has come, and steps the game where a click needs a frame to take effect. Results are read
 * from the labels on screen, from Kivamet's statics and, for the settings, from SPlayerPrefs.
 */
using Engine;

namespace Game.Tests.Road;

/// <summary>The whole road as a player walks it, by clicking UI elements by name.</summary>
public class WholeRoadTests : RoadGameTest
{
    [Fact]
    public void Consent_menu_each_mode_intro_and_level_then_back_to_the_menu_from_the_settings()
    {
        GameBoot.Register();
        Host.LoadScene(GameBoot.FirstScene);
        Shown("ButtonYes");
        Ui.Click("ButtonYes");
        Reach("Main");
        Shown("ButtonPlay", 6f);
        Assert.Equal("Play", Label("ButtonPlay"));

        (string Button, string Mode, int DescId)[] modes =
        {
            ("ButtonGhost", "ghost", 13), ("ButtonEasy", "easy", 14), ("ButtonNormal", "norm", 15), ("ButtonHard", "hard", 16),
        };
        // Each pass ends in Main again, where the next one starts. From the second pass on,
        // Kivamet._GameMode still holds the mode played before, so the check for "norm" shows that
        // opening the window resets it.
        foreach (var (button, mode, descId) in modes)
        {
            Ui.Click("ButtonPlay");
            Reach("GameMode");
            Shown("ButtonPlay");
            Host.Step();
            // every opening starts at "norm"
            Assert.Equal("norm", Kivamet._GameMode);
            Ui.Click(button);
            Assert.Equal(mode, Kivamet._GameMode);
            Assert.Equal(Translate.Get(descId), UI.Find<Text>("DescMode")!.Value);
            var mark = GameObject.Find("CheckImg")!.Transform.Position;
            // Substring(6) drops the word "Button", so "ButtonEasy" looks up "checkEasy". The mark
            // has to sit exactly on that object's position.
            Assert.Equal(GameObject.Find("check" + button.Substring(6))!.Transform.Position, mark);
            Ui.Click("ButtonPlay");
            Reach("Promo");
            Shown("ButtonSkip");
            Ui.Click("ButtonSkip");
            Reach("Game");
            Assert.Equal(mode, Kivamet._GameMode);
            Assert.NotNull(GameObject.Find("Floor_Hall"));

            // back to the menu from the level's settings window
            Shown("ButtonSetup");
            Host.RunFor(0.5f);
            FreeLevelCursor();
            Ui.Click("ButtonSetup");
            Shown("ButtonMainMenu");
            Ui.Click("ButtonMainMenu");
            Reach("Main");
            Shown("ButtonPlay", 2f);
        }
    }

    [Fact]
    public void Choosing_a_language_reloads_the_menu_in_that_language_and_going_back_keeps_it()
    {
        MainSceneController._LoadOnce = true;
        Host.LoadScene("Main");
        Shown("ButtonPlay");
        Host.Step();
        Assert.Equal("Play", Label("ButtonPlay"));
        // Kept in English so that the end of the test can show that a second label changed too,
        // not only the play button.
        string settingsEnglish = Label("ButtonSetup");

        Ui.Click("ButtonLanguages");
        Shown("button_German");
        // Leaving without a choice must close the list, keep the translations initialised and stay
        // in Main.
        Ui.Click("ButtonBack");
        Host.Step();
        Assert.Null(UI.Find<RectTransform>("button_German"));
        Assert.True(KivametTranslateConts.initialization);
        Assert.Equal("Main", Active);

        Ui.Click("ButtonLanguages");
        Shown("button_German");
        Ui.Click("button_German");
        Assert.Equal("German", Kivamet._Language);
        Assert.NotNull(GameObject.Find("LoadingCanvas"));
        float start = Time.Now;
        Host.RunUntil(() => GameObject.Find("LoadingCanvas") == null, 3f);
        // The loading canvas has to stay for about one second. The limit of 3 above only ends the
        // wait if it never goes away.
        Assert.InRange(Time.Now - start, 0.95f, 1.1f);
        Shown("ButtonPlay", 1f);
        Host.Step();
        Assert.Equal(KivametTranslateConts.Get(9), Label("ButtonPlay"));
        // The line before would also hold if the table were still English, since label and table
        // would then agree. This one rules that out.
        Assert.NotEqual("Play", Label("ButtonPlay"));
        Assert.NotEqual(settingsEnglish, Label("ButtonSetup"));
    }

    [Fact]
    public void Settings_changed_in_the_window_are_saved_when_it_closes()
    {
        MainSceneController._LoadOnce = true;
        Host.LoadScene("Main");
        Shown("ButtonSetup");
        Host.Step();
        Ui.Click("ButtonSetup");
        Shown("ButtonClose");
        // The expected values fit steps of 0.1 from 1: two clicks up give 1.2, one down gives 0.9
        // for the volume, two down give 0.8 for the music.
        Ui.Click("ButtonSensPlus");
        Ui.Click("ButtonSensPlus");
        Ui.Click("ButtonVolumeMinus");
        Ui.Click("ButtonVolumeMusicMinus");
        Ui.Click("ButtonVolumeMusicMinus");
        Ui.Click("InputFieldName");
        // The bracketed tag must not reach the saved name: "[TAG] Hero" is stored as "Hero".
        Ui.Type("[TAG] Hero");
        Ui.PressKey(KeyCode.Return);
        Ui.Click("ButtonWeapon");
        Ui.Click("ButtonAutoShoot");
        Assert.Null(UI.Find<RectTransform>("ButtonOther")); // the others tab is off by default
        Ui.Click("ButtonClose");
        Host.Step();
        Assert.Null(CanvasSetup.instance);

        // The fallbacks passed to the getters differ from the expected values, so a setting that
        // was not saved fails here instead of passing by its default.
        Assert.Equal(1.2f, SPlayerPrefs.GetFloat("_Setup_Sensitivity", 0f), 3);
        Assert.Equal(0.9f, SPlayerPrefs.GetFloat("_Volume", 0f), 3);
        Assert.Equal(0.8f, SPlayerPrefs.GetFloat("_VolumeMusic", 0f), 3);
        Assert.Equal(1, SPlayerPrefs.GetInt("_AutoShoot", 0));
        Assert.Equal("Hero", SPlayerPrefs.GetString("_NickNamePlayer", ""));
        Assert.Equal(0.9f, AudioListener.Volume, 3);
    }
}
