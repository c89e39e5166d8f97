using System.Collections;
using System.Globalization;
using Engine;
using Protocol;

namespace Game;

/// <summary>
/// The market's sell window: the player's warehouse entries, one of which is offered at an asking price
/// set with hold-to-repeat buttons. Selling needs an account older than 48 hours.
/// </summary>
public class CanvasBazar : MarketWindow
{
    public const string PathWindow = "Engine/UI/CanvasBazar";
    public const int MinAgeHours = 48;
    public const float RepeatAfter = 0.5f;
    public const float FastAfter = 2f;

    public static CanvasBazar? instance;

    public GameObject? _Content;
    public GameObject? _DefaultItem;
    public Text? _ObjectCount;
    public Text? _ObjectPrice;
    public GameObject? _Controll;
    public RawImage? _ImageSelect;
    public Text? _InfoItem;
    public CanvasBazarItem? _CanvasBazarItem;
    public int _PriceSell = 1;
    private bool isHoldingPrice;
    private int _StepPrice = 1;
    private float holdTimePrice;
    private bool PriceClickOnce;

    protected override void SetInstance() => instance = this;
    protected override void ClearInstance() { if (instance == this) instance = null; }

    protected override void OnOpened()
    {
        Show(_Controll, false);
        if (_ImageSelect) _ImageSelect!.GameObject.SetActive(false);
        if (_InfoItem) _InfoItem!.Value = "";
        _ShowBackPack();
    }

    public void _ShowBackPack()
    {
        ObjectBazarSellBuy.ClearRows(_Content, _DefaultItem);
        ObjectBazarSellBuy.Send(stall => MarketMessages.WarehouseRequest(stall, WebManager.playerIdGlobal));
    }

    /// <summary>The "warehouseProducts" answer: the rows, replacing any shown (a repeated answer adds nothing).</summary>
    internal void ShowEntries(MarketAnswer answer)
    {
        ObjectBazarSellBuy.ClearRows(_Content, _DefaultItem);
        // the window keeps its numbers in 32 bits
        foreach (var e in answer.Entries)
            _AddElement(WireJson.ToInt32(e.Id), e.Item, WireJson.ToInt32(e.Count), WireJson.ToInt32(e.Lifes));
    }

    public void _AddElement(int _idWarehouse, string _objectNameWarehouse, int _countWarehouse, int _lifeWarehouse)
    {
        var item = ObjectBazarSellBuy.ItemOf(_objectNameWarehouse);
        if (item == null) return;
        var row = ObjectBazarSellBuy.NewRow<CanvasBazarItem>(_DefaultItem, _Content, r => r._Click);
        if (!row) return;
        if (row!._Count) row._Count!.Value = _countWarehouse.ToString(CultureInfo.InvariantCulture);
        if (row._Lifes) row._Lifes!.Value = ObjectBazarSellBuy.WearText(_lifeWarehouse);
        ObjectBazarSellBuy.ShowIcon(row, row._Ico, item, _objectNameWarehouse);
        row._Desc = item._GetInfoAboutItem();
        row._CountInt = _countWarehouse;
        row._idWarehouse = _idWarehouse;
        row._objectNameWarehouse = _objectNameWarehouse;
        row._PriceInt = DefaultPrice(_countWarehouse, item.price);
        row._CanvasBazar = this;
    }

    /// <summary>The count times the item's price, worked out wide so a large count cannot wrap, kept to the allowed prices.</summary>
    public static int DefaultPrice(int count, int price) => (int)Math.Clamp((long)count * price, 1, MarketMessages.MaxPrice);

    internal void Select(CanvasBazarItem row)
    {
        _CanvasBazarItem = row;
        ShowSelection(_ImageSelect, row._Ico, _InfoItem, row._Desc);
        if (_ObjectCount) _ObjectCount!.Value = row._CountInt.ToString(CultureInfo.InvariantCulture);
        _PriceSell = row._PriceInt;
        _UpdatePriceCount();
        RoadServices.Click(row.Transform.Position);
    }

    public void _PriceObjectPlusDown() => HoldDown(1);
    public void _PriceObjectMinusDown() => HoldDown(-1);
    public void _PriceObjectPlusUp() => HoldUp();
    public void _PriceObjectMinusUp() => HoldUp();

    private void HoldDown(int step)
    {
        isHoldingPrice = true;
        _StepPrice = step;
        holdTimePrice = 0f;
        PriceClickOnce = false;
    }

    private void HoldUp()
    {
        // a press let go before any frame saw it still counts as one step
        if (isHoldingPrice && !PriceClickOnce) AddSteps(1);
        isHoldingPrice = false;
        PriceClickOnce = false;
        holdTimePrice = 0f;
    }

    /// <summary>One frame of a held price button: one step at first, then one a frame from 0.5 s, three a frame from 2 s.</summary>
    public void HoldFrame(float deltaTime)
    {
        if (!isHoldingPrice) return;
        holdTimePrice += deltaTime;
        if (holdTimePrice < RepeatAfter)
        {
            if (PriceClickOnce) return;
            PriceClickOnce = true;
            AddSteps(1);
        }
        else
        {
            PriceClickOnce = true;
            AddSteps(holdTimePrice < FastAfter ? 1 : 3);
        }
    }

    private void AddSteps(int times)
    {
        long price = (long)_PriceSell + (long)_StepPrice * times;
        _PriceSell = (int)Math.Clamp(price, 1, MarketMessages.MaxPrice);
        _UpdatePriceCount();
    }

    public void _UpdatePriceCount()
    {
        Show(_Controll, true);
        if (_ObjectPrice) _ObjectPrice!.Value = _PriceSell.ToString(CultureInfo.InvariantCulture);
    }

    public void _SellObject()
    {
        var row = _CanvasBazarItem;
        if (!row) return;
        if (!WebManager.checkPing(1, true)) return;
        if (WebManager.playerAgeHours > MinAgeHours)
        {
            int entry = row!._idWarehouse, price = _PriceSell;
            ObjectBazarSellBuy.Send(stall => MarketMessages.ListRequest(stall, WebManager.playerIdGlobal, entry, price));
            _Close();
            return;
        }
        string left = (MinAgeHours - WebManager.playerAgeHours).ToString(CultureInfo.InvariantCulture);
        Kivamet._Message(RoadServices.FrameworkText(199).Replace("{0}", left), 5f, "");
    }

    protected override void OnOpenFrame()
    {
        CloseOnKeyRelease();
        HoldFrame(Time.DeltaTime);
    }
}

/// <summary>A sell row: one warehouse entry and the asking price it starts at.</summary>
public class CanvasBazarItem : Component
{
    public Text? _Count;
    public RawImage? _Ico;
    public Text? _Lifes;
    public CanvasBazar? _CanvasBazar;
    public string _Desc = "";
    public int _idWarehouse;
    public string _objectNameWarehouse = "";
    public int _CountInt;
    public int _PriceInt;

    public void _Click()
    {
        if (_CanvasBazar) _CanvasBazar!.Select(this);
    }
}
