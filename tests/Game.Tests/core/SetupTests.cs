/*
 * Pins the game's fixed tables and defaults, and shows how a settings file in the test's data
 * directory overrides some of them. The settings tests write that file first, then call
 * GameTestState.ResetAll, and only then read the values through SetupMain and SetupWeb. The other
 * tests read tables directly, or fill them through the Initializate methods, which must be
 * repeatable without losing progress.
 */
using System.Text;
using Engine;

namespace Game.Tests.Core;

public class SetupTests : GameTest
{
    /// <summary>
    /// The lookup is case-sensitive, and a miss gives an empty path instead of an exception: "car0"
    /// is found, while "Car0", "car7" and "" are not.
    /// </summary>
    [Theory]
    [InlineData("car0", "__Pashtel/Transport/car0")]
    [InlineData("car6", "__Pashtel/Transport/car6")]
    [InlineData("car7", "")]
    [InlineData("Car0", "")]
    [InlineData("", "")]
    public void Car_table(string name, string path) => Assert.Equal(path, SetupTransport.GetPath(name));

    [Fact]
    public void A_second_fill_of_the_achievements_and_recipes_changes_nothing()
    {
        SetupAchivments.Initializate();
        var list = Kivamet._Achivments!;
        // Marks progress on an entry so that a second fill would show, whether it replaced the
        // list or rewrote its entries in place.
        list[0]._Count = 1;
        list[0]._Completed = true;
        SetupAchivments.Initializate();
        Assert.Same(list, Kivamet._Achivments);
        Assert.True(Kivamet._Achivments![0]._Completed);

        SetupRecipes.Initializate();
        var recipes = SetupRecipes.Recipes;
        SetupRecipes.Initializate();
        Assert.Same(recipes, SetupRecipes.Recipes);
        var r = recipes![0];
        // Keys and amounts are compared in order and pair up by position: three dmAcid, then one
        // of each other ingredient.
        Assert.Equal(new[] { "dmAcid", "dmAccumulatorBreak", "electrical_tape", "conductive_wire" }, r.inputItems.Select(p => p.Key));
        Assert.Equal(new[] { 3, 1, 1, 1 }, r.inputItems.Select(p => p.Value));
        Assert.Equal(("dmAccumulator", 1, 5f), (r.outputItem, r.outputAmount, r.smeltTime));
    }

    [Fact]
    public void Service_values_come_from_the_operators_settings_file_with_built_in_defaults()
    {
        Assert.Equal("Tupelak902", SetupMain._StorePassword);
        Assert.Equal("wss://localhost:8082", SetupWeb._Servers["1"]);

        // The host setting replaces only the host; the wss scheme and port 8082 stay. Server "2"
        // has no entry here and so keeps its default.
        File.WriteAllText(Path.Combine(DataDir, GameSettings.FileName),
            "{\"storePassword\":\"other\",\"serverHost1\":\"play.example.org\",\"linkPolicy\":\"https://example.org/p\",\"adUnitRewarded\":7}");
        GameTestState.ResetAll();

        Assert.Equal("other", SetupMain._StorePassword);
        Assert.Equal("wss://play.example.org:8082", SetupWeb._Servers["1"]);
        Assert.Equal("wss://localhost:8082", SetupWeb._Servers["2"]);
        Assert.Equal("https://example.org/p", SetupMain._linkPolicy);
        Assert.Equal("", SetupMain._RewadYandex); // not a text: the default stays
    }

    [Fact]
    public void Links_and_ad_units_have_no_built_in_values()
    {
        Assert.All(new[]
        {
            SetupMain._linkYotube, SetupMain._linkDiscrod, SetupMain._linkTelegram, SetupMain._linkPolicy,
            SetupMain._linkStore, SetupMain._BannerYandex, SetupMain._InterYandex, SetupMain._RewadYandex,
        }, v => Assert.Equal("", v));
    }

    [Fact]
    public void An_unreadable_settings_file_is_reported_and_the_defaults_stay()
    {
        // Broken JSON must not throw: the defaults stay in force and an error is logged.
        File.WriteAllText(Path.Combine(DataDir, GameSettings.FileName), "{ not json");
        GameTestState.ResetAll();
        Assert.Equal("Tupelak902", SetupMain._StorePassword);
        Assert.True(Debug.Contains("settings file", LogLevel.Error));
    }

    [Fact]
    public void Fixed_defaults()
    {
        Assert.Equal("__Matrel/", SetupMain._PathGame);
        Assert.Equal(("GameMode", "Promo"), (SetupMain._StartSceneMain, SetupMain._StartSceneGameMode));
        Assert.Equal(new[] { 13, 14, 15, 16 }, new[] { SetupMain._IdTranslateDescGhost, SetupMain._IdTranslateDescEasy, SetupMain._IdTranslateDescNorm, SetupMain._IdTranslateDescHard });
        Assert.Equal(Application.Version + "_", SetupWeb.VersionGame);
        Assert.Equal(4, SetupObjects._ObjectsReplace.Count);
        Assert.All(SetupObjects._ObjectsReplace, o => Assert.Equal("__Matrel/Objects/", o._Path));
        Assert.Equal(12, SetupObjects._ObjectsHelp.Count);
        Assert.Equal(new[] { "ghost", "easy", "norm", "hard" },
            new[] { GameModeStates._Ghost, GameModeStates._Easy, GameModeStates._Norm, GameModeStates._Hard });
        Assert.Empty(SetupTrader._Config);
    }
}
