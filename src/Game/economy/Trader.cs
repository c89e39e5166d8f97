using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The trader window: sells a fixed list of items for money and buys, one unit at a time, the
/// backpack items named in a second list at a lowered price. Prices are worked out in single
/// precision, the way the price figures have always been.
/// </summary>
public class Trader : ModalWindow
{
    public const string PathWindow = "Engine/Trader/Trader";
    public const string PathPlayerRow = "Engine/Trader/TraderItem";
    public const string PathOfferRow = "Engine/Trader/TradeItemTrader";
    public const string PathCoin = coin.PathSound;
    public const int DefaultModificator = 90;

    public static Trader? instance;

    public Transform? _PlayerTransform;
    public Transform? _TraderTransform;
    public Text? _TextPlayerSelect;
    public Text? _TextTraderSelect;
    public RawImage? _ImagePlayer;
    public RawImage? _ImageTrader;
    /// <summary>Percentage of the unit price the trader pays; 0 is taken as 90.</summary>
    public int _PriceModificator;
    public TraderItem? _TraderItemSelect;
    public TradeItemTrader? _TradeItemTraderSelect;
    public List<string> itemsTrade = new();
    public List<string> itemsBuy = new();
    private GameObject? _message;

    protected override bool ClosesOnEscape => true;
    protected override bool SavesOnClose => true;
    protected override void SetInstance() => instance = this;
    protected override void ClearInstance() { if (instance == this) instance = null; }

    /// <summary>What the trader asks for one unit of an item worth <paramref name="price"/> per <paramref name="count"/>.</summary>
    public static int OfferPrice(int price, int count)
    {
        float unit = (float)price / (float)count;
        return (int)unit;
    }

    /// <summary>What the trader pays for one unit: the unit price lowered to the percentage, left to right in single precision.</summary>
    public static int BuyBackPrice(int price, int count, int modificator)
    {
        float unit = (float)price / (float)count;
        float hundredth = unit / 100f;
        float paid = hundredth * (float)modificator;
        return (int)paid;
    }

    protected override void OnOpened()
    {
        if (_TextPlayerSelect) _TextPlayerSelect!.Value = "";
        if (_TextTraderSelect) _TextTraderSelect!.Value = "";
        if (_PriceModificator == 0) _PriceModificator = DefaultModificator;
        _UpdatePlayersItems();
        foreach (var id in itemsTrade)
        {
            var item = ItemOf(id);
            if (item == null) continue;
            var rowGo = Spawn(PathOfferRow, _TraderTransform);
            var row = rowGo ? rowGo!.GetComponent<TradeItemTrader>() : null;
            if (!row) continue;
            row!._Ico = item._Ico;
            if (row._Image) ItemIcons.Show(row._Image!, item._Ico);
            row._Price = OfferPrice(item.price, item._Count);
            if (row._Text) row._Text!.Value = row._Price.ToString(CultureInfo.InvariantCulture);
            row._Desc = item._GetInfoAboutItem();
            row._Trader = this;
            row._Name = id;
        }
    }

    /// <summary>
    /// The item data of a template, or none. A template that stands for no units cannot be priced per
    /// unit, so it is refused (with a warning) rather than divided by.
    /// </summary>
    private static Objects? ItemOf(string id)
    {
        string path = "Objects/" + id;
        var template = Resources.Load(path);
        if (!template)
        {
            Debug.LogWarning($"Trader: no template at {path}");
            return null;
        }
        var item = template!.GetComponent<Objects>();
        if (!item)
        {
            Debug.LogWarning($"Trader: {id} is not an item");
            return null;
        }
        if (item!._Count <= 0)
        {
            Debug.LogWarning($"Trader: {id} stands for {item._Count} units and cannot be priced");
            return null;
        }
        return item;
    }

    private static GameObject? Spawn(string path, Transform? parent)
    {
        var template = Resources.Load(path);
        if (!template) return null;
        var go = Instantiate(template!);
        if (parent != null) go.Transform.SetParent(parent, false);
        return go;
    }

    public void _UpdatePlayersItems()
    {
        if (_PlayerTransform != null)
        {
            var children = _PlayerTransform.Children.ToList();
            for (int i = children.Count - 1; i >= 0; i--)
            {
                children[i].SetParent(null, false);
                Destroy(children[i].GameObject);
            }
        }
        foreach (var entry in BackPackService._GetAllItems())
        {
            if (entry._Count <= 0 || !itemsBuy.Contains(entry._NameItem)) continue;
            var item = ItemOf(entry._NameItem);
            if (item == null) continue;
            var rowGo = Spawn(PathPlayerRow, _PlayerTransform);
            var row = rowGo ? rowGo!.GetComponent<TraderItem>() : null;
            if (!row) continue;
            row!._Ico = item._Ico;
            if (row._Image) ItemIcons.Show(row._Image!, item._Ico);
            row._Price = BuyBackPrice(item.price, item._Count, _PriceModificator);
            if (row._Text) row._Text!.Value = row._Price.ToString(CultureInfo.InvariantCulture);
            row._Desc = item._GetInfoAboutItem();
            row._Trader = this;
            row._Count = entry._Count;
            row._IdObjects = entry._IdObjects;
            row._Name = entry._NameItem;
            if (row._TextCount) row._TextCount!.Value = entry._Count.ToString(CultureInfo.InvariantCulture);
        }
    }

    internal void SelectPlayerRow(TraderItem row)
    {
        ShowSelected(_ImagePlayer, row._Ico);
        WritePlayerText(row);
        _TraderItemSelect = row;
        RoadServices.Click(row.Transform.Position);
    }

    internal void SelectOffer(TradeItemTrader row)
    {
        ShowSelected(_ImageTrader, row._Ico);
        if (_TextTraderSelect) _TextTraderSelect!.Value = row._Desc;
        _TradeItemTraderSelect = row;
        RoadServices.Click(row.Transform.Position);
    }

    private static void ShowSelected(RawImage? image, object? icon)
    {
        if (!image) return;
        image!.Color = Color.White;
        ItemIcons.Show(image, icon);
    }

    private void WritePlayerText(TraderItem row)
    {
        if (_TextPlayerSelect)
            _TextPlayerSelect!.Value = RoadServices.FrameworkText(96) + ": " + row._Count.ToString(CultureInfo.InvariantCulture) + ". " + row._Desc;
    }

    /// <summary>Sells one unit of the selected backpack row.</summary>
    public void _Sell()
    {
        var row = _TraderItemSelect;
        if (!row) { SelectItemNotice(); return; }
        if (row!._Count > 0)
        {
            // the backpack can change under an open window (a delivery, a reload): pay only for a unit that is there
            if (BackPackService._GetItemCountById(row._IdObjects) < 1)
            {
                _UpdatePlayersItems();
                ClearPlayerSelection();
                return;
            }
            row._Count -= 1;
            WritePlayerText(row);
            if (row._TextCount) row._TextCount!.Value = row._Count.ToString(CultureInfo.InvariantCulture);
            BackPackService._DeleteItemById(row._IdObjects, 1, false);
            MoneyManager._AddMoney(row._Price);
            EventManager.TriggerEvent("changeMoney", null);
            Coin();
        }
        if (row._Count <= 0)
        {
            _UpdatePlayersItems();
            ClearPlayerSelection();
        }
    }

    private void ClearPlayerSelection()
    {
        _TraderItemSelect = null;
        if (_ImagePlayer)
        {
            _ImagePlayer!.Texture = null;
            _ImagePlayer.Color = Color.Black;
        }
        if (_TextPlayerSelect) _TextPlayerSelect!.Value = "";
    }

    /// <summary>Buys one unit of the selected offer.</summary>
    public void _Buy()
    {
        var offer = _TradeItemTraderSelect;
        if (!offer) { SelectItemNotice(); return; }
        if (MoneyManager._GetMoney() < offer!._Price) return;
        MoneyManager._AddMoney(-offer._Price);
        EventManager.TriggerEvent("changeMoney", null);
        var held = BackPackService._GetItem(offer._Name);
        if (held != null) held._Count += 1;
        else BackPackService._AddItem(offer._Name, 1, true, 10000);
        _UpdatePlayersItems();
        Coin();
    }

    private void SelectItemNotice()
    {
        if (_message) return;
        _message = Kivamet._Message(RoadServices.FrameworkText(94), 2f, "");
    }

    private static void Coin()
    {
        PlayerView.TryGetPlayerPosition(out var at);
        RoadServices.Sound(PathCoin, at);
        WebSendSound(PathCoin, at);
    }

    /// <summary>Broadcasts a positioned sound to the room; nothing while not connected.</summary>
    public static void WebSendSound(string Path, Vector3 Pos) => WebManager.WebSendSound(Path, Pos);

    protected override void OnClosing() => EventManager.TriggerEvent(BackPackService.EventUpdateBackPack, null);
}

/// <summary>A backpack row of the trader: what the trader pays for one unit.</summary>
public class TraderItem : Component
{
    public RawImage? _Image;
    public Text? _Text;
    public Text? _TextCount;
    public int _Price;
    public Trader? _Trader;
    public string _Name = "";
    public string _Desc = "";
    public int _Count;
    public int _IdObjects;
    public object? _Ico;

    public void _Click()
    {
        if (_Trader) _Trader!.SelectPlayerRow(this);
    }
}

/// <summary>An offer row of the trader: the price of one unit.</summary>
public class TradeItemTrader : Component
{
    public RawImage? _Image;
    public Text? _Text;
    public int _Price;
    public string _Name = "";
    public Trader? _Trader;
    public string _Desc = "";
    public object? _Ico;

    public void _Click()
    {
        if (_Trader) _Trader!.SelectOffer(this);
    }
}
