using Engine;
using Protocol;

namespace Game;

/// <summary>
/// The market stall: the world object every market request names by its object id, and whose object-sync
/// messages carry the server's answers. Lists go to the open window of their kind; the notices show always.
/// </summary>
public class ObjectBazarSellBuy : Component, WebSyncData
{
    public const float NoticeSeconds = 4f;

    public static ObjectBazarSellBuy? instance;

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void _ResetStatics() => instance = null;

    /// <summary>The stall's object id, which every request carries in "i".</summary>
    public int StallId
    {
        get
        {
            var id = GetComponent<ObjectId>();
            return id ? id!._id : 0;
        }
    }

    /// <summary>Sends a request built for the scene's stall; nothing without a stall or a session.</summary>
    public static void Send(Func<int, byte[]> request)
    {
        if (!instance || !WebManager.instance) return;
        WebManager.instance!._SendData(request(instance!.StallId));
    }

    public void SyncData(string Data)
    {
        if (!MarketAnswer.TryRead(Data, out var answer)) return;
        switch (answer.Action)
        {
            case MarketMessages.Products:
                if (CanvasBazarBuy.instance) CanvasBazarBuy.instance!.ShowProducts(answer);
                break;
            case MarketMessages.WarehouseProducts:
                if (CanvasBazar.instance) CanvasBazar.instance!.ShowEntries(answer);
                break;
            case MarketMessages.ProductAdd: Notice(197); break;
            case MarketMessages.ErrorProduct: Notice(166); break;
            case MarketMessages.NoMoneyBank: Notice(198); break;
            case MarketMessages.ProductBuy: Notice(167); break;
            // the warehouse's own words for a warehouse with no room
            case MarketMessages.NoSpaceWarehouse: Notice(CanvasKeshWarehouse.TextFull); break;
        }
    }

    private static void Notice(int text) => Kivamet._Message(RoadServices.FrameworkText(text), NoticeSeconds, "");

    /// <summary>The item data of an item id, or none when it has no template (such an item gets no row).</summary>
    internal static Objects? ItemOf(string id)
    {
        var template = Resources.Load(Objects._GetPathObject(id));
        return template ? template!.GetComponent<Objects>() : null;
    }

    /// <summary>The wear as the rows show it: a whole percentage, cut off.</summary>
    public static string WearText(int wear) => ((int)((float)wear / 10000f * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// A new row: a shown copy of the hidden template under the list. Its button is bound here, to the copy:
    /// a copied button would keep the template's handlers.
    /// </summary>
    internal static T? NewRow<T>(GameObject? template, GameObject? content, Func<T, Action> click) where T : Component
    {
        if (!template || !content) return null;
        var go = Instantiate(template!);
        go.Transform.SetParent(content!.Transform, false);
        go.SetActive(true);
        template!.SetActive(false);
        var row = go.GetComponent<T>();
        if (!row) return null;
        var button = go.GetComponent<Button>();
        if (button) button!.OnClick.AddListener(click(row!));
        return row;
    }

    /// <summary>Every row under the list but the template goes.</summary>
    internal static void ClearRows(GameObject? content, GameObject? template)
    {
        if (!content) return;
        foreach (var child in content!.Transform.Children.ToList())
        {
            if (template && child.GameObject == template) continue;
            child.SetParent(null, false);
            Destroy(child.GameObject);
        }
    }

    /// <summary>The row's icon from the item's template, and the remote icon in its place once it arrives.</summary>
    internal static void ShowIcon(Component row, RawImage? icon, Objects item, string id)
    {
        if (icon) ItemIcons.Show(icon!, item._Ico);
        if (!string.IsNullOrEmpty(item._IcoRemote)) AssetCacheManager.ShowRemoteIcon(row, item._IcoRemote, id, icon, null);
    }
}
