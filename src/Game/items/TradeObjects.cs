using System.Collections;
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// A shop stand: shows one item with its price floating above it and sells it on a tap, with no
/// window. A one-copy stand shows the gift picture and will not sell again while the player owns one.
/// </summary>
public class TradeObjects : Objects
{
    public const float LoadDelay = 2f;
    public const string PathPriceLabel = "UI3D/text3Dprice";
    public const string PathGift = "UI/ImageGift";

    /// <summary>Price of one purchase; the item's own price once it has loaded.</summary>
    public int _Price;
    /// <summary>Item id of the goods.</summary>
    public string _nameObject = "";
    public bool _oneCopy;
    /// <summary>Where the model stands; the stand itself when not set.</summary>
    public GameObject? _PositionPlace;
    public GameObject? _message;
    public Quaternion _tmpRotation = Quaternion.Identity;

    /// <summary>The goods have been shown and priced; nothing is sold before (the scene's price may be anything).</summary>
    public bool Loaded { get; private set; }

    protected override void Start() => StartRoutine(_LoadItem());

    public IEnumerator _LoadItem()
    {
        yield return new WaitForSeconds(LoadDelay);
        var place = _PositionPlace ? _PositionPlace!.Transform : Transform;
        _tmpRotation = place.LocalRotation;
        var template = Load(Objects._GetPathObject(_nameObject));
        if (!template)
        {
            Debug.LogWarning($"shop stand {Name}: no template for '{_nameObject}', nothing is sold here");
            yield break;
        }
        var copy = Instantiate(template!, place.Position, _tmpRotation);
        copy.Transform.SetParent(Transform, true);
        var item = copy.GetComponent<Objects>();
        if (item)
        {
            _MeshRenderer = item!._MeshRenderer;
            _Price = item.price;
            Destroy(item);
        }
        var box = copy.GetComponent<BoxCollider>();
        if (box) Destroy(box);

        var labelTemplate = Load(PathPriceLabel);
        if (labelTemplate)
        {
            var label = Instantiate(labelTemplate!);
            label.Transform.SetParent(Transform, false);
            label.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            var price = label.GetComponent<text3Dprice>();
            if (price && price!._TMP_Text) price._TMP_Text!.Text = _Price.ToString(CultureInfo.InvariantCulture);
        }
        Loaded = true;
    }

    private static GameObject? Load(string path) => PrefabS.instance ? PrefabS.instance!._Load(path) : Resources.Load(path);

    public override void _Action() => StartRoutine(_ActionCoroutine());

    private IEnumerator _ActionCoroutine()
    {
        yield return new WaitForSeconds(ActionDelay);
        if (CanvasControll.instance && !CanvasControll.instance!._Click3DWorld) yield break;
        _ActionC();
    }

    /// <summary>The purchase.</summary>
    public void _ActionC()
    {
        if (!Loaded) return;
        if (PlayerHooks.BackPackOpen?.Invoke() == true) return;
        var entry = BackPackService._GetItem(_nameObject);
        if (_oneCopy && entry != null && entry._Count > 0)
        {
            Kivamet._Message(RoadServices.FrameworkText(29), 2f, "");
            return;
        }
        if (MoneyManager._GetMoney() >= _Price)
        {
            MoneyManager._AddMoney(-_Price);
            EventManager.TriggerEvent("changeMoney", null);
            RoadServices.Sound(CanvasObjectToOpen.PathCoin, Transform.Position);
            if (entry != null) entry._Count = (int)Math.Min((long)entry._Count + _Count, int.MaxValue);
            else BackPackService._AddItem(_nameObject, _Count, true, 10000);
            EventManager.TriggerEvent(BackPackService.EventUpdateBackPack, _nameObject);
            if (_oneCopy) _ShowGiftWindow();
            RoadServices.Save();
        }
        else if (!_message)
        {
            _message = Kivamet._Message(RoadServices.FrameworkText(16), 2f, "");
        }
    }

    /// <summary>The gift picture of the goods.</summary>
    public void _ShowGiftWindow()
    {
        var template = Resources.Load(Objects._GetPathObject(_nameObject));
        var item = template ? template!.GetComponent<Objects>() : null;
        var go = Resources.Spawn(PathGift);
        var gift = go ? go!.GetComponent<ImageGift>() : null;
        if (!gift) return;
        // item icons are textures: the gift window shows them in its raw picture
        gift!._showRaw = true;
        if (gift._RawImageGift) ItemIcons.Show(gift._RawImageGift!, item ? item!._Ico : null);
    }
}
