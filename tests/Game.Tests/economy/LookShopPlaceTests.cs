/*
 * Checks the look shop inside the city, the separate try-out rooms and the scripted tour by
 * loading each scene and letting it run. No input is sent: the scenes themselves put the player on
 * a mat or play the tour. Results are read from the static look, money and open-window state, so
 * the length of each run matters.
 */
using Engine;

namespace Game.Tests.Economy;

public class LookShopPlaceTests : GameTest
{
    [Fact]
    public void The_City_has_its_look_shop_with_a_mat_for_each_window_and_the_door_toward_the_road()
    {
        Host.LoadScene(OnlineBoot.City);
        Host.Step();
        // Templates and nested objects are filtered out, so Single fails unless exactly one placed
        // root has this name.
        var shop = EngineObject.FindObjectsOfType<Transform>().Single(t => t.GameObject.Name == "LookShop" && t.Parent == null && !t.GameObject.IsTemplate);
        Assert.Equal(new Vector3(-34f, 0, -20f), shop.Position);
        var zones = shop.GameObject.GetComponentsInChildren<WindowZone>(true);
        // The order of the mats is compared too: hairs, hats, masks, skins.
        Assert.Equal(new[] { CanvasHairs.PathWindow, CanvasHats.PathWindow, CanvasMasks.PathWindow, CanvasSkins.PathWindow }, zones.Select(z => z.Path));
        // the road runs along z = 0: the doorway's lintel is on the shop's side toward it
        Assert.True(shop.FindDeep("Lintel")!.Position.Z > shop.Position.Z);
    }

    [Theory]
    [InlineData(LookShops.Scene, typeof(CanvasHats))]
    [InlineData(LookShops.SceneHair, typeof(CanvasHairs))]
    [InlineData(LookShops.SceneMasks, typeof(CanvasMasks))]
    [InlineData(LookShops.SceneSkins, typeof(CanvasSkins))]
    public void A_try_out_room_starts_with_the_player_on_a_mat_and_its_window_open(string scene, Type window)
    {
        Host.LoadScene(scene);
        Host.RunFor(1f);
        var open = Assert.Single(Kivamet._openedWindows);
        Assert.IsType(window, open.GetComponent<LookShopWindow>());
        Assert.True(Kivamet._Money >= LookShops.TryOutMoney);
    }

    [Fact]
    public void The_tour_buys_and_wears_a_look_that_the_mannequin_shows()
    {
        Host.LoadScene(LookShops.SceneTour);
        // The run must outlast the whole tour, since the next check wants its windows closed
        // again.
        Host.RunFor(14f);
        Assert.Empty(Kivamet._openedWindows);
        Assert.Equal((LookTemplates.HatFolder + "Cowboy", LookTemplates.MaskFolder + "Bandana", LookTemplates.HairFolder + "Curly", LookTemplates.SkinFolder + "3_"),
            (MySkin._PrefabPlayerHat, MySkin._PrefabPlayerMask, MySkin._PrefabPlayerHair, MySkin._PrefabPlayerBody));
        var mirror = EngineObject.FindObjectsOfType<MySkin>().Single(s => s.GameObject.Name == "MirrorModel");
        Assert.True(mirror._Hat && mirror._Mask && mirror._Hair);
        Assert.Equal(Resources.LoadAsset<Material>(LookTemplates.SkinFolder + "3_")!.Color, mirror._SkinnedMeshBody!.Color);
        // The four purchases cost 180 + 50 + 200 + 350 = 780, so a look charged twice or not at
        // all changes the remainder.
        Assert.Equal(LookShops.TryOutMoney - 180 - 50 - 200 - 350, Kivamet._Money);
    }
}
