using System.Text.RegularExpressions;
using Engine;
using Game.Tests.Road;

namespace Game.Tests.Localisation;

/// <summary>
/// What a player reads, in Russian: the consent screen, the main menu, the keyboard help, an ad, the job
/// window and the car display. Russian shares no words with English, so a Latin word left on screen is a
/// text that did not follow the language; only key caps and the game's name stay as they are.
/// </summary>
public class VisibleTextsTests : RoadGameTest
{
    private static readonly Regex Neutral = new(@"HOUSE ESCAPE|House Escape|W A S D|\b(Tab|Enter|Esc|[A-Z])\b", RegexOptions.CultureInvariant);

    private static IEnumerable<(string Name, string Text)> Shown() =>
        EngineObject.FindObjectsOfType<Text>()
            .Where(t => !t.GameObject.IsTemplate && t.GameObject.ActiveInHierarchy && t.Value.Length > 0 && t.Canvas != null && t.Canvas.GameObject.ActiveInHierarchy)
            .Select(t => (t.GameObject.Name, t.Value));

    private static void AllInRussian(string screen)
    {
        var texts = Shown().ToList();
        Assert.NotEmpty(texts);
        var english = texts.Where(t => Regex.IsMatch(Neutral.Replace(t.Text, ""), "[A-Za-z]")).Select(t => $"{t.Name}: '{t.Text}'").ToList();
        Assert.True(english.Count == 0, screen + " shows untranslated texts: " + string.Join("; ", english));
    }

    [Fact]
    public void The_screens_without_text_ids_of_their_own_read_in_the_chosen_language()
    {
        Application.SystemLanguageOverride = "Russian";
        // every link configured, so that the link buttons show
        SetupMain._linkYotube = "https://video.example/";
        SetupMain._linkTelegram = "https://news.example/";
        SetupMain._linkDiscrod = "https://chat.example/";
        SetupMain._linkPolicy = "https://example.org/privacy";

        Host.LoadScene("Policy");
        Shown("ButtonYes");
        AllInRussian("the consent screen");
        Ui.Click("ButtonYes");
        Reach("Main");
        Shown("ButtonPlay");
        AllInRussian("the main menu");
        Assert.Equal("Выход", Label("ButtonExit"));

        Ui.Click("ButtonSetup");
        Shown("ButtonBluestack");
        Ui.Click("ButtonBluestack");
        Host.Step();
        AllInRussian("the keyboard help");
        Ui.Click("ButtonClose");
        Host.Step();

        Ui.Click("ButtonPlay");
        Assert.True(Host.RunUntil(() => UI.Find<RectTransform>("AdInterstitial") != null, 2f), "no interstitial");
        Host.Step();
        AllInRussian("the ad");
        Assert.StartsWith("Закрыть через ", UI.Find<Text>("Countdown")!.Value);

        // the job quit window and the car display come up in the city and in a car
        foreach (var window in new[] { IcoJob.PathExit, CarController.PathDisplay })
        {
            var go = Resources.Spawn(window)!;
            Host.Step();
            AllInRussian(window);
            EngineObject.Destroy(go);
            Host.Step();
        }
    }
}
