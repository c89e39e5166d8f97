/*
 * Loads whole look-at scenes by name, lets them run for a moment and then examines what stands in
 * them and which window is open. Windows are found through the shared list Kivamet._openedWindows,
 * and Assert.Single both checks that exactly one is open and returns it for the next check.
 */
using Engine;
using Game;

namespace Game.Tests.Core;

/// <summary>The look-at rooms read from their files: what each shows once it settles, a variant's start action included.</summary>
public class SceneVariantTests : GameTest
{
    /// <summary>
    /// Templates are excluded because they are found by the same search, and a slot without a
    /// placeObject counts as empty.
    /// </summary>
    private static List<BuildObject> BuiltSlots() =>
        EngineObject.FindObjectsOfType<BuildObject>().Where(s => !s.GameObject.IsTemplate && s.placeObject).ToList();

    [Theory]
    [InlineData(ClanBaseCity.Scene, null)]
    [InlineData(ClanBaseCity.SceneBuild, typeof(CanvasClansObject))]
    public void A_clan_base_room_shows_three_built_slots_and_its_variant_the_build_window(string scene, Type? window)
    {
        Host.LoadScene(scene);
        Host.RunFor(1f);
        // The ids are made relative to BaseId and sorted, so the result does not depend on the
        // order in which the search returns the slots.
        Assert.Equal(new[] { 2, 4, 6 }, BuiltSlots().Select(s => s.SlotId - ClanBaseCity.BaseId).Order());
        if (window == null) Assert.Empty(Kivamet._openedWindows);
        else Assert.NotNull(Assert.Single(Kivamet._openedWindows).GetComponent(window));
    }

    [Fact]
    public void The_market_room_opens_the_buy_window_on_the_sample_page_with_its_second_offer_chosen()
    {
        Host.LoadScene(MarketStall.RoomScene);
        // The page arrives only after PageDelay, so the run is tied to that constant with a second
        // to spare.
        Host.RunFor(CanvasBazarBuy.PageDelay + 1f);
        var window = Assert.Single(Kivamet._openedWindows).GetComponent<CanvasBazarBuy>()!;
        // Only active rows count as offers; index 1 is the second of these, and the window must
        // hold that same row as its choice.
        var rows = window._Content!.GetComponentsInChildren<CanvasBazarBuyItem>().Where(r => r.GameObject.ActiveSelf).ToList();
        Assert.Equal(5, rows.Count);
        Assert.Same(rows[1], window._CanvasBazarBuyItem);
    }
}
