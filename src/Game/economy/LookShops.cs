using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The look shop's rooms: the shop (the template <see cref="LookTemplates.PathShop"/>: four counters
/// for hair, hats, masks and bodies, each with a mat in front that opens its window when walked onto,
/// and a mannequin wearing the player's look) stands in the online City and in a room of its own to
/// try it in.
/// </summary>
public static class LookShops
{
    public const string Scene = "LookShop";
    public const string SceneHair = "LookShop.Hair";
    public const string SceneMasks = "LookShop.Masks";
    public const string SceneSkins = "LookShop.Skins";
    /// <summary>The room played by itself: a hat, a mask, hair and a body bought and worn, for a picture of the mannequin.</summary>
    public const string SceneTour = "LookShop.Tour";
    /// <summary>Money the try-out rooms top the wallet up to, so that there is something to buy with.</summary>
    public const int TryOutMoney = 2000;

    public static void Register()
    {
        // the room is resources/scenes/LookShop.json, the player on the hats' mat; a variant puts the
        // player on another mat (its window opens as the player stands there) or plays the tour
        SceneFiles.Register(Scene);
        SceneFiles.Register(SceneHair, Scene, o => OnMat(o, "HairCounter"));
        SceneFiles.Register(SceneMasks, Scene, o => OnMat(o, "MaskCounter"));
        SceneFiles.Register(SceneSkins, Scene, o => OnMat(o, "SkinCounter"));
        SceneFiles.Register(SceneTour, Scene, o =>
        {
            o["SpawnPlayer"].Transform.Position = new Vector3(0f, 0f, -1.9f);
            o["LookShopScene"].GetComponent<LookShopTryOut>()!.Tour = true;
        });
    }

    private static void OnMat(Dictionary<string, GameObject> objects, string counter) =>
        objects["SpawnPlayer"].Transform.Position = objects["LookShop"].Transform.FindDeep(LookTemplates.ZoneOf(counter))!.Position - new Vector3(0f, 1f, 0f);

    internal static void _ResetStatics()
    {
        CanvasHairs.instance = null;
        CanvasHats.instance = null;
        CanvasMasks.instance = null;
        CanvasSkins.instance = null;
    }
}

/// <summary>The try-out rooms' helper: tops the wallet up and, in the tour, buys and wears a look as a player would.</summary>
public class LookShopTryOut : Component
{
    public bool Tour;

    protected override void Start()
    {
        if (MoneyManager._GetMoney() < LookShops.TryOutMoney) MoneyManager._SetMoney(LookShops.TryOutMoney);
        EventManager.TriggerEvent("changeMoney", null);
        if (Tour) StartRoutine(Play());
    }

    private IEnumerator Play()
    {
        yield return new WaitForSeconds(1f);
        foreach (var (window, item) in new[]
        {
            (CanvasHats.PathWindow, LookTemplates.HatFolder + "Cowboy"),
            (CanvasMasks.PathWindow, LookTemplates.MaskFolder + "Bandana"),
            (CanvasHairs.PathWindow, LookTemplates.HairFolder + "Curly"),
        })
        {
            var w = Resources.Spawn(window)!.GetComponent<LookFamilyWindow>()!;
            yield return new WaitForSeconds(0.6f);
            var row = w.Rows.Find(r => r._PrefabPath == item);
            if (!row) continue;
            row!._Click();
            yield return new WaitForSeconds(0.4f);
            w.Buy();
            yield return new WaitForSeconds(0.8f);
            CloseGift();
            w._UseSelectSkin();
            yield return new WaitForSeconds(0.5f);
        }
        var skins = Resources.Spawn(CanvasSkins.PathWindow)!.GetComponent<CanvasSkins>()!;
        yield return new WaitForSeconds(0.8f);
        var body = skins._SkinItems.Find(r => r._PrefabMaterialPath == LookTemplates.SkinFolder + "3_");
        if (body)
        {
            body!._Click(body.GameObject);
            yield return new WaitForSeconds(0.4f);
            skins._BuySkin();
            yield return new WaitForSeconds(0.8f);
            CloseGift();
            skins._UseSelectSkin();
        }
    }

    private static void CloseGift()
    {
        foreach (var gift in FindObjectsOfType<ImageGift>())
            if (!gift.GameObject.IsTemplate) gift._Close();
    }
}
