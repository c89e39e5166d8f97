/*
 * Pages through the market's offers and asks the server to buy the selected one. Opening the
 * window or turning a page starts _GetPage, which empties the list, blocks the screen and, after a
 * delay, sends the request. The answer comes back through ShowProducts, which corrects the page
 * numbers, builds the rows and lifts the block. A click on a row goes through its _Click to
 * Select, which stores the row that _Buy later reads.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Protocol;

namespace Game;

/// <summary>
/// The market's buy window: the offers page by page, filtered by item ids, and a purchase of the selected
/// one. The server decides whether the bank can pay and whether the offer is still there.
/// </summary>
public class CanvasBazarBuy : MarketWindow
{
    public const string PathWindow = "Engine/UI/CanvasBazarBuy";
    public const float PageDelay = 1f;

    public static CanvasBazarBuy? instance;

    public GameObject? blockScreen;
    public GameObject? _Content;
    public GameObject? _DefaultItem;
    public int _MaxPages = 1;
    public Text? _Pages;
    private int _PageCurrent = 1;
    public GameObject? _Controll;
    public RawImage? _ImageSelect;
    public Text? _InfoItem;
    public Text? _PriceItem;
    public Text? _CountItem;
    public CanvasBazarBuyItem? _CanvasBazarBuyItem;
    public List<string> _FilterProducts = new();
    public List<string> _FilterProductsIgnore = new();

    /// <summary>The page shown (or being asked for).</summary>
    public int PageCurrent => _PageCurrent;

    protected override void SetInstance() => instance = this;
    /// <summary>
    /// Clears the reference only while it still points here, so a window that has since taken its
    /// place stays registered.
    /// </summary>
    protected override void ClearInstance() { if (instance == this) instance = null; }

    protected override void OnOpened()
    {
        Show(blockScreen, false);
        // The purchase controls stay hidden until Select has a row to show in them.
        Show(_Controll, false);
        StartRoutine(_GetPage(_PageCurrent));
    }

    public IEnumerator _GetPage(int _Page)
    {
        ObjectBazarSellBuy.ClearRows(_Content, _DefaultItem);
        Show(blockScreen, true);
        yield return new WaitForSeconds(PageDelay);
        // The filters are copied after the wait, so a change made during the delay still counts in
        // this request.
        var only = _FilterProducts.ToList();
        var ignore = _FilterProductsIgnore.ToList();
        ObjectBazarSellBuy.Send(stall => MarketMessages.PageRequest(stall, _Page, only, ignore));
    }

    /// <summary>The "products" answer: the page's rows (replacing any shown), the page count and the page text.</summary>
    internal void ShowProducts(MarketAnswer answer)
    {
        // At least 1 even for an empty market, so the text reads "1/1" and _PageNext cannot go
        // down to page 0.
        _MaxPages = Math.Max(1, WireJson.ToInt32(answer.TotalPages));
        // the server answers a page beyond the last with the last one
        _PageCurrent = Math.Min(_PageCurrent, _MaxPages);
        _UpdatePages();
        // _GetPage cleared the list before asking, but an answer that finds rows already shown
        // would otherwise add its own below them.
        ObjectBazarSellBuy.ClearRows(_Content, _DefaultItem);
        foreach (var o in answer.Offers)
            _AddElement(WireJson.ToInt32(o.Id), o.Item, WireJson.ToInt32(o.Count), WireJson.ToInt32(o.Price), WireJson.ToInt32(o.Life));
        Show(blockScreen, false);
    }

    public void _AddElement(int IdTrade, string nameProduct, int countProduct, int priceProduct, int lifeProduct)
    {
        var item = ObjectBazarSellBuy.ItemOf(nameProduct);
        // An offer whose item cannot be resolved gets no row, so a page may show fewer rows than
        // the answer has offers.
        if (item == null) return;
        var row = ObjectBazarSellBuy.NewRow<CanvasBazarBuyItem>(_DefaultItem, _Content, r => r._Click);
        if (!row) return;
        if (row!._Count) row._Count!.Value = countProduct.ToString(CultureInfo.InvariantCulture);
        if (row._Price) row._Price!.Value = priceProduct.ToString(CultureInfo.InvariantCulture);
        if (row._Lifes) row._Lifes!.Value = ObjectBazarSellBuy.WearText(lifeProduct);
        ObjectBazarSellBuy.ShowIcon(row, row._Ico, item, nameProduct);
        row._Desc = item._GetInfoAboutItem();
        row._CanvasBazarBuy = this;
        row._IdTrade = IdTrade;
    }

    internal void Select(CanvasBazarBuyItem row)
    {
        _CanvasBazarBuyItem = row;
        Show(_Controll, true);
        ShowSelection(_ImageSelect, row._Ico, _InfoItem, row._Desc);
        // Price and count are taken from the row's own labels, so they match the list; a missing
        // label gives an empty text.
        if (_PriceItem) _PriceItem!.Value = row._Price ? row._Price!.Value : "";
        if (_CountItem) _CountItem!.Value = row._Count ? row._Count!.Value : "";
        RoadServices.Click(row.Transform.Position);
    }

    public void _PageNext()
    {
        // On the last page the number stays put, for example min(3 + 1, 3) = 3, and the same page
        // is requested again, which refreshes it.
        _PageCurrent = Math.Min(_PageCurrent + 1, _MaxPages);
        StartRoutine(_GetPage(_PageCurrent));
    }

    public void _PagePrev()
    {
        _PageCurrent = Math.Max(_PageCurrent - 1, 1);
        StartRoutine(_GetPage(_PageCurrent));
    }

    public void _UpdatePages()
    {
        if (_Pages) _Pages!.Value = _PageCurrent.ToString(CultureInfo.InvariantCulture) + "/" + _MaxPages.ToString(CultureInfo.InvariantCulture);
    }

    public void _Buy()
    {
        var row = _CanvasBazarBuyItem;
        if (!row) return;
        if (!WebManager.checkPing(1, true)) return;
        // Only the offer's id goes out with the player's id, not the price or count shown.
        int offer = row!._IdTrade;
        ObjectBazarSellBuy.Send(stall => MarketMessages.BuyRequest(stall, WebManager.playerIdGlobal, offer));
        // Closes without waiting for the outcome, so this window does not report whether the
        // purchase succeeded.
        _Close();
    }

    protected override void OnOpenFrame() => CloseOnKeyRelease();
}

/// <summary>An offer row: its count, price and wear, and the offer's id on the server.</summary>
public class CanvasBazarBuyItem : Component
{
    public Text? _Count;
    public Text? _Price;
    public Text? _Lifes;
    public RawImage? _Ico;
    public CanvasBazarBuy? _CanvasBazarBuy;
    public string _Desc = "";
    public int _IdTrade;

    public void _Click()
    {
        // _AddElement sets the window when it builds the row; without one a click does nothing.
        if (_CanvasBazarBuy) _CanvasBazarBuy!.Select(this);
    }
}
