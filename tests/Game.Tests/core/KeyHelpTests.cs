/*
 * Opens the keyboard help through the main menu's buttons and checks its rows in English and
 * German. OpenHelp does the clicking and returns the rows as a dictionary from key text to action
 * text, in which the theory then looks up one key per case.
 */
using Engine;

namespace Game.Tests.Road;

/// <summary>The settings window's keyboard help, read as a player opens it from the main menu.</summary>
public class KeyHelpTests : RoadGameTest
{
    /// <summary>
    /// Sets the language before loading the scene, so that the menu comes up in it. Two rows with
    /// the same key text would make Add throw and fail the test.
    /// </summary>
    private Dictionary<string, string> OpenHelp(string language)
    {
        Application.SystemLanguageOverride = language;
        MainSceneController._LoadOnce = true;
        Host.LoadScene("Main");
        Shown("ButtonSetup");
        Ui.Click("ButtonSetup");
        Shown("ButtonBluestack");
        Ui.Click("ButtonBluestack");
        Host.Step();
        var rows = new Dictionary<string, string>(StringComparer.Ordinal);
        // Rows are numbered from 0 and reading stops at the first missing number. Each row's lower
        // edge must be at 0 or above to count as on screen.
        for (int i = 0; UI.Find<Text>("Key" + i) is { } key; i++)
        {
            Assert.True(key.RectTransform.ScreenRect.YMin >= 0, "row " + i + " runs off the screen");
            rows.Add(key.Value, UI.Find<Text>("Action" + i)!.Value);
        }
        return rows;
    }

    [Theory]
    // the key as written on the help, what it says in English, the start of it in German
    [InlineData("W A S D", "walk", "W A S D", "gehen")]
    [InlineData("Mouse", "look around", "Maus", "umsehen")]
    [InlineData("Left button", "strike, shoot, use the tool in hand", "Linke Taste", "zuschlagen")]
    [InlineData("Right button", "aim", "Rechte Taste", "zielen")]
    [InlineData("E", "use, pick up, open; get in and out of a car", "E", "benutzen")]
    [InlineData("Q", "backpack", "Q", "Rucksack")]
    [InlineData("C", "crouch (to get through the vents)", "C", "ducken")]
    [InlineData("Space", "jump; brake while driving", "Leertaste", "springen")]
    [InlineData("R", "reload", "R", "nachladen")]
    [InlineData("N", "hint", "N", "Hinweis")]
    [InlineData("J", "quit the job (City)", "J", "Job beenden")]
    [InlineData("Tab", "players in the room (online)", "Tab", "Spieler im Raum")]
    [InlineData("T", "chat (online)", "T", "Chat")]
    [InlineData("Enter", "send the chat message", "Enter", "Chatnachricht")]
    [InlineData("Esc", "close a window, free the mouse", "Esc", "Fenster schließen")]
    public void The_help_names_each_key_the_desktop_game_reads_in_the_chosen_language(string key, string english, string germanKey, string german)
    {
        // A key absent from the help makes the indexer throw, so a missing row fails too. English
        // is compared in full, German only by its beginning.
        Assert.Equal(english, OpenHelp("English")[key]);
        Host.LoadScene("Main");
        Host.Step();
        Assert.StartsWith(german, OpenHelp("German")[germanKey], StringComparison.Ordinal);
    }
}
