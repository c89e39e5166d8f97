using Engine;

namespace Game.Tests.World;

/// <summary>
/// A player who comes back hungry or thirsty (the saved bar at 20 or less) meets the hunger or thirst
/// window in the level, entered from the main menu by clicks, and either watches the ad that fills the bar
/// or closes the window; the window comes once for each time the bar runs low.
/// </summary>
public class NeedOfferPlayThroughTests : HouseTest
{
    public NeedOfferPlayThroughTests() => WorldBoot.Register();

    private void EnterHungry(int food, int water)
    {
        SPlayerPrefs.SetInt("_Food", food);
        SPlayerPrefs.SetInt("_Water", water);
        Host.LoadScene(GameBoot.FirstScene);
        Click("ButtonYes");
        Reach("Main");
        Click("ButtonPlay");
        Reach("GameMode");
        Click("ButtonGhost");
        Click("ButtonPlay");
        Reach("Promo");
        Click("ButtonSkip");
        Reach("Game");
        Advance(1f);
    }

    private static bool Up(string window) => UI.Find<RectTransform>(window)?.GameObject.ActiveInHierarchy == true;

    private static Image Bar(string name) =>
        EngineObject.FindObjectsOfType<Image>(true).Single(i => i.GameObject.Name == name && i.GameObject.GetComponent<NeedBar>() != null);

    [Theory]
    [InlineData("food", "CanvasFoodWant", "Food", 77, 79)]
    [InlineData("water", "CanvasWaterWant", "Water", 74, 76)]
    public void A_low_bar_opens_its_window_whose_ad_fills_the_bar_and_frees_the_game(string need, string window, string bar, int notice, int reward)
    {
        EnterHungry(need == "food" ? 12 : 100, need == "water" ? 12 : 100);
        Assert.True(Up(window), "no " + window + " with the bar at 12");
        Assert.Equal(new Color(1f, 0f, 0f, 1f), Bar(bar).Color);
        Assert.Equal(RoadServices.FrameworkText(notice), UI.Find<RectTransform>("TextNotice")!.GameObject.GetComponent<Text>()!.Value);
        Assert.True(Kivamet._GamePause);

        Advance(2.2f); // the buttons come after 2 s
        Click("ButtonAds");
        Assert.Equal(RoadServices.FrameworkText(reward), ADSKivamet.RewardDesc);
        Click("ButtonWatch");
        Assert.False(Up(window), "the window stays behind the ad");
        Host.RunFor(AdNetwork.RewardedSeconds + 0.5f);
        Click("ButtonAdClose");
        // the gift's announcement, closed as the player closes it
        Assert.Equal(RoadServices.FrameworkText(reward), CanvasMessageReward._SendText);
        Click("ButtonClose");

        Assert.Equal(100, need == "food" ? Kivamet._Food : Kivamet._Water);
        Assert.False(Bar(bar).GameObject.ActiveInHierarchy, "a full bar is hidden");
        Assert.False(Kivamet._GamePause);
        Advance(3f);
        Assert.False(Up(window));
    }

    [Fact]
    public void Both_low_come_one_after_the_other_and_a_closed_window_does_not_come_back_while_the_bar_stays_low()
    {
        EnterHungry(food: 15, water: 8);
        Assert.True(Up("CanvasFoodWant"));
        Assert.False(Up("CanvasWaterWant"), "two windows at once");

        Advance(2.2f);
        Click("ButtonClose");
        Assert.False(Up("CanvasFoodWant"));
        Assert.Equal(15, Kivamet._Food);
        Host.Step();
        Assert.True(Up("CanvasWaterWant"), "the thirst window after the hunger one");

        Advance(2.2f);
        Click("ButtonClose");
        Assert.False(Kivamet._GamePause);
        // the player walks on, still hungry and thirsty, and is not asked again
        Advance(5f);
        Assert.False(Up("CanvasFoodWant") || Up("CanvasWaterWant"));
        Assert.Equal((15, 8), (Kivamet._Food, Kivamet._Water));
    }

    [Fact]
    public void A_bar_above_twenty_opens_nothing()
    {
        EnterHungry(food: 21, water: 69);
        Advance(3f);
        Assert.False(Up("CanvasFoodWant") || Up("CanvasWaterWant"));
        Assert.False(Kivamet._GamePause);
    }
}
