using Engine;

namespace Game.Tests.World;

/// <summary>The hint asked for in the level as a player does: N once the minute ran out, Watch, the ad to its end, the markers.</summary>
public class HintAdPlayThroughTests : HouseTest
{
    public HintAdPlayThroughTests() => WorldBoot.Register();

    private static int MarkersShown() =>
        EngineObject.FindObjectsOfType<Transform>().Count(t => t.Name.StartsWith("Inform", StringComparison.Ordinal)
            && t.Parent != null && t.GameObject.ActiveInHierarchy && !t.GameObject.IsTemplate);

    [Fact]
    public void Watch_in_the_level_plays_the_rewarded_ad_and_then_marks_the_quest_items()
    {
        Load("ghost");
        Advance(Podskazka.Countdown + 1f);
        Key(KeyCode.N);
        Click("ButtonWatch");
        Assert.True(Host.RunUntil(() => UI.Find<RectTransform>("AdRewarded") != null, 2f), "no ad card after Watch");
        Assert.Equal(0, MarkersShown());

        Host.RunFor(AdNetwork.RewardedSeconds + 0.5f);
        Assert.Equal(RoadServices.FrameworkText(202), CanvasMessageReward._SendText);
        Assert.True(MarkersShown() > 0, "no marker after the ad");
        Click("ButtonAdClose");
        Assert.Null(UI.Find<RectTransform>("AdRewarded"));
    }
}
