using System.Collections;
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// What the four look shops share: the preview rigs, each drawing into a 256 x 256 texture of its own
/// that goes with the window; the big preview, the buy and use buttons; the one notice a window shows
/// at a time; the purchase popup and the sounds.
/// </summary>
public abstract class LookShopWindow : ModalWindow
{
    public const string PathFiller = "Skins/UI/PanelSkinItemNull";
    public const string PathCoin = "Sounds/Standart/coin";
    public const int PreviewSize = 256;

    public string _path = "Hats/Players/";
    public Transform? _content;
    public GameObject? _ButtonBuy, _ButtonUse;
    public RawImage? _ImageHeroSelect;
    public Text? _TextPrice;
    public GameObject? _MessageWindow;

    /// <summary>The name of each template directly in the folder, in the folder's order.</summary>
    protected IEnumerable<string> ListNames()
    {
        foreach (var p in Resources.ListFolder(_path))
        {
            var name = p[_path.Length..];
            if (name.Length > 0 && !name.Contains('/')) yield return name;
        }
    }

    /// <summary>Spawns a rig far from the world with a new texture of its own; the texture is released when the rig goes.</summary>
    protected T? MakeRig<T>(string template, Vector3 at, out RenderTexture? texture) where T : LookRig
    {
        texture = null;
        var go = Resources.Spawn(template, at, Quaternion.Identity);
        if (!go) return null;
        var rig = go!.GetComponent<T>();
        texture = new RenderTexture(PreviewSize, PreviewSize, 24, RenderTextureFormat.ARGB32) { Name = "ScreenMemory" }.OwnedBy(go);
        if (rig && rig!._Camera) rig._Camera!.TargetTexture = texture;
        return rig;
    }

    /// <summary>Hangs an object on the window keeping where it is in the world, so that it goes with the window.</summary>
    protected void Keep(GameObject go) => go.Transform.SetParent(Transform, true);

    protected void AddFillers()
    {
        for (int i = 0; i < 3; i++) Resources.Spawn(PathFiller, _content);
    }

    protected static void Show(GameObject? go, bool on)
    {
        if (go) go!.SetActive(on);
    }

    protected void ShowBuy(bool buy)
    {
        Show(_ButtonBuy, buy);
        Show(_ButtonUse, !buy);
    }

    protected void SetPrice(string text)
    {
        if (_TextPrice) _TextPrice!.Value = text;
    }

    protected void ShowPreview(object? texture, bool enable)
    {
        if (!_ImageHeroSelect) return;
        _ImageHeroSelect!.Texture = texture;
        if (enable) _ImageHeroSelect.Enabled = true;
    }

    protected void HidePreview()
    {
        if (!_ImageHeroSelect) return;
        _ImageHeroSelect!.Enabled = false;
        _ImageHeroSelect.Texture = null;
    }

    /// <summary>The window's notice, unless the last one still shows.</summary>
    protected void Notice(int frameworkTextId)
    {
        if (_MessageWindow) return;
        _MessageWindow = Kivamet._Message(RoadServices.FrameworkText(frameworkTextId), 3f, "");
    }

    protected void ClickHere() => RoadServices.Click(Transform.Position);

    /// <summary>After a purchase: the popup with the bought item's preview, and the coin (or the window's click).</summary>
    protected void Purchased(RawImage? preview, bool coin)
    {
        var go = Resources.Spawn(TradeObjects.PathGift);
        var gift = go ? go!.GetComponent<ImageGift>() : null;
        if (gift)
        {
            gift!._showRaw = true;
            if (gift._RawImageGift) gift._RawImageGift!.Texture = preview ? preview!.Texture : null;
        }
        if (!coin)
        {
            ClickHere();
            return;
        }
        PlayerView.TryGetPlayerPosition(out var at);
        RoadServices.Sound(PathCoin, at);
        WebManager.WebSendSound(PathCoin, at);
    }

    /// <summary>Sends the player's own look to the room, only in a session with a connection id.</summary>
    protected static void SendLook()
    {
        if (WebManager.playerId != -1 && WebManager.instance) WebManager._GetData108(null, true);
    }

    protected IEnumerator SelectFirst(float delay, Action click)
    {
        yield return new WaitForSeconds(delay);
        click();
    }

    protected override void OnClosing()
    {
        if (!_MessageWindow) return;
        _MessageWindow!.SetActive(false);
        Destroy(_MessageWindow);
        _MessageWindow = null;
    }
}

