using System.Collections;
using System.Globalization;
using Engine;
using Protocol;
using System.Diagnostics.CodeAnalysis;

namespace Game;

/// <summary>
/// The warehouse window: the backpack and the server-kept warehouse side by side. A store takes the
/// items out of the backpack at once; a withdrawal brings them only when the server hands them out.
/// Each operation is a pending record ("_ObjectTransactions") until a reply of the server finishes it,
/// as in the bank. The server's replies only set the statics; the open window acts on them every frame.
/// </summary>
public class CanvasKeshWarehouse : PendingTransactionWindow
{
    // the statics' defaults are written once, in the reset below
    static CanvasKeshWarehouse() => _ResetStatics();

    public const string PathWindow = "Engine/UI/CanvasKeshWarehouse";
    /// <summary>A store is refused while the warehouse holds more entries than this.</summary>
    public const int MaxEntriesBeforeStore = 20;
    /// <summary>"There is no free space in the warehouse".</summary>
    public const int TextFull = 189;
    public const float OtherServerNoticeSeconds = 7f;

    public static CanvasKeshWarehouse? instance;
    public static List<BackPacks>? WarehouseItems;
    public static int KeshWarehouseState;
    public static string uid;
    public static string nameObject;
    public static int lifesObject;
    public static int countObject;
    public static string type;
    public static int idObjectWareHouse;

    public Transform? contentBackPack;
    public Transform? contentWarehouse;
    public GameObject? ElementBackPack;
    public GameObject? ElementWareHouse;
    public RawImage? _IcoBackPack;
    public RawImage? _IcoWarehouse;
    public CanvasKeshWarehouseBackPackItem? _CanvasKeshWarehouseBackPackItemSelect;
    public CanvasKeshWarehouseWarehouse? _CanvasKeshWarehouseWarehouseSelect;

    protected override void SetInstance() => instance = this;
    protected override void ClearInstance() { if (instance == this) instance = null; }

    [MemberNotNull(nameof(uid), nameof(nameObject), nameof(type))]
    internal static void _ResetStatics()
    {
        instance = null;
        WarehouseItems = null;
        KeshWarehouseState = -1;
        uid = "";
        nameObject = "";
        lifesObject = 0;
        countObject = 0;
        type = "";
        idObjectWareHouse = -1;
    }

    protected override void OnOpened()
    {
        OpenWaiting();
        Show(_IcoBackPack, false);
        Show(_IcoWarehouse, false);
        Show(ElementBackPack, false);
        Show(ElementWareHouse, false);
        KeshWarehouseState = -1;
        uid = "";
        nameObject = "";
        lifesObject = 0;
        type = "";
        ListenToAmounts(HandleInputSend, HandleInputGet);
        _checkSaveOperation();
        if (KeshWarehouseState == -1) StartRoutine(_SynxrWarehouse());
    }

    /// <summary>The record's parts when it is one this window can act on or must keep; none otherwise.</summary>
    private static string[]? Record()
    {
        var parts = PendingTransaction.Read(PendingTransaction.ObjectKey);
        if (parts == null) return null;
        return parts[0] == SetupWeb._ServerSelect && parts.Length < 7 ? null : parts;
    }

    /// <summary>Sends a saved transaction of this server again; a record of another server brings up the delete panel.</summary>
    public void _checkSaveOperation()
    {
        var parts = Record();
        if (parts == null) return;
        if (parts[0] != SetupWeb._ServerSelect)
        {
            Kivamet._Message(RoadServices.FrameworkText(186) + parts[0], OtherServerNoticeSeconds, "");
            Show(_PanelDelete, true);
            return;
        }
        uid = parts[1];
        idObjectWareHouse = PendingTransaction.ParseInt(parts[2]);
        nameObject = parts[3];
        countObject = PendingTransaction.ParseInt(parts[4]);
        lifesObject = PendingTransaction.ParseInt(parts[5]);
        type = parts[6];
        KeshWarehouseState = 2;
        // the values go out as they are now: a reply before the send must not change what is sent
        var op = new Operation(uid, idObjectWareHouse, nameObject, countObject, lifesObject);
        if (type == "store") StartRoutine(_SendOperation(op));
        else if (type == "withdraw") StartRoutine(_GetOperation(op));
    }

    private readonly record struct Operation(string Uid, int Id, string Name, int Count, int Lifes);

    public IEnumerator _SynxrWarehouse()
    {
        yield return new WaitForSeconds(SendDelay);
        Send(WarehouseMessages.SyncRequest(WebManager.playerIdGlobal));
    }

    public IEnumerator _SendOperation() => _SendOperation(Current());

    public IEnumerator _GetOperation() => _GetOperation(Current());

    private static Operation Current() => new(uid, idObjectWareHouse, nameObject, countObject, lifesObject);

    private static IEnumerator _SendOperation(Operation op)
    {
        yield return new WaitForSeconds(SendDelay);
        Send(WarehouseMessages.StoreRequest(WebManager.playerIdGlobal, op.Uid, op.Name, op.Count, op.Lifes));
    }

    private static IEnumerator _GetOperation(Operation op)
    {
        yield return new WaitForSeconds(SendDelay);
        Send(WarehouseMessages.WithdrawRequest(WebManager.playerIdGlobal, op.Uid, op.Id, op.Name, op.Count, op.Lifes));
    }

    private static void Send(byte[] message) => PendingTransaction.Send(message);

    private static bool RefusedWhilePending() => PendingTransaction.RefusedWhilePending(Record());

    /// <summary>The store button.</summary>
    public void _SendObject()
    {
        var row = _CanvasKeshWarehouseBackPackItemSelect;
        if (!WebManager.checkPing(1, true) || !row || RefusedWhilePending()) return;
        if (WarehouseItems != null && WarehouseItems.Count > MaxEntriesBeforeStore)
        {
            Kivamet._Message(RoadServices.FrameworkText(TextFull), 4f, "");
            return;
        }
        int count = PendingTransaction.ParseInt(InputFieldSend ? InputFieldSend!.Text : "");
        if (count < 1) return;
        count = Math.Min(count, row!._objectCountAll);
        // the backpack may have changed under the open window: only what the entry still holds goes
        count = Math.Min(count, BackPackService._GetItemCountById(row._objectID));
        if (count < 1)
        {
            _ShowBackPack();
            return;
        }
        uid = PendingTransaction.NewUid();
        type = "store";
        nameObject = row._objectName;
        idObjectWareHouse = 0;
        lifesObject = row._objectLifes;
        countObject = count;
        PendingTransaction.WriteAndSave(PendingTransaction.ObjectKey, RecordText(),
            () => BackPackService._DeleteItemById(row._objectID, countObject, false));
        Wait();
        _checkSaveOperation();
        _ShowBackPack();
    }

    /// <summary>The withdraw button.</summary>
    public void _GetObject()
    {
        var row = _CanvasKeshWarehouseWarehouseSelect;
        if (!WebManager.checkPing(1, true) || !row || RefusedWhilePending()) return;
        if (row!._objectID <= 0)
        {
            Debug.LogError("CanvasKeshWarehouse: the server listed an entry without an id: " + row._objectName);
            return;
        }
        int count = PendingTransaction.ParseInt(InputFieldGet ? InputFieldGet!.Text : "");
        if (count < 1) return;
        uid = PendingTransaction.NewUid();
        type = "withdraw";
        nameObject = row._objectName;
        idObjectWareHouse = row._objectID;
        lifesObject = row._objectLifes;
        countObject = Math.Min(count, row._objectCountAll);
        PendingTransaction.WriteAndSave(PendingTransaction.ObjectKey, RecordText());
        Wait();
        StartRoutine(_GetOperation(Current()));
    }

    private static string RecordText() => PendingTransaction.Encode(SetupWeb._ServerSelect, uid,
        idObjectWareHouse.ToString(CultureInfo.InvariantCulture), nameObject, countObject.ToString(CultureInfo.InvariantCulture),
        lifesObject.ToString(CultureInfo.InvariantCulture), type);

    public void HandleInputSend(string input)
    {
        if (_CanvasKeshWarehouseBackPackItemSelect) Limit(InputFieldSend, input, _CanvasKeshWarehouseBackPackItemSelect!._objectCountAll);
    }

    public void HandleInputGet(string input)
    {
        if (_CanvasKeshWarehouseWarehouseSelect) Limit(InputFieldGet, input, _CanvasKeshWarehouseWarehouseSelect!._objectCountAll);
    }

    private static void Limit(InputField? field, string input, int max)
    {
        if (!field) return;
        if (!int.TryParse(input, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) field!.Text = "0";
        else if (v >= max) field!.Text = max.ToString(CultureInfo.InvariantCulture);
    }

    internal void Select(CanvasKeshWarehouseRow row)
    {
        bool backpack = row is CanvasKeshWarehouseBackPackItem;
        if (backpack) _CanvasKeshWarehouseBackPackItemSelect = (CanvasKeshWarehouseBackPackItem)row;
        else _CanvasKeshWarehouseWarehouseSelect = (CanvasKeshWarehouseWarehouse)row;
        var ico = backpack ? _IcoBackPack : _IcoWarehouse;
        if (ico)
        {
            ico!.Texture = row._Ico ? row._Ico!.Texture : null;
            ico.GameObject.SetActive(true);
        }
        var field = backpack ? InputFieldSend : InputFieldGet;
        if (field) field!.Text = "1";
    }

    public void _ShowBackPack()
    {
        _CanvasKeshWarehouseBackPackItemSelect = null;
        Show(_IcoBackPack, false);
        Fill(contentBackPack, ElementBackPack, BackPackService._GetAllItems(), true);
    }

    public void _ShowWareHouse()
    {
        _CanvasKeshWarehouseWarehouseSelect = null;
        Show(_IcoWarehouse, false);
        Fill(contentWarehouse, ElementWareHouse, WarehouseItems ?? new List<BackPacks>(), false);
    }

    private void Fill(Transform? content, GameObject? template, List<BackPacks> entries, bool backpack)
    {
        if (!content || !template) return;
        foreach (var child in content!.Children.ToArray())
            if (child.GameObject != template)
            {
                // gone from the layout now, not at the end of the frame
                child.GameObject.SetActive(false);
                Destroy(child.GameObject);
            }
        foreach (var e in entries)
        {
            if (e._Count <= 0) continue;
            if (e._IdObjects <= 0)
            {
                Debug.LogError($"CanvasKeshWarehouse: {e._NameItem} has no entry id");
                // a backpack entry gets its own next id; an id of the server's is never made up here
                if (backpack)
                {
                    LoadSaveClass._IdObjects++;
                    e._IdObjects = LoadSaveClass._IdObjects;
                }
            }
            var itemTemplate = Resources.Load(Objects._GetPathObject(e._NameItem));
            var item = itemTemplate ? itemTemplate!.GetComponent<Objects>() : null;
            if (!item) continue;
            var go = Instantiate(template!);
            var row = go.GetComponent<CanvasKeshWarehouseRow>();
            if (!row) continue;
            // the copy's button speaks for the copy, not for the template it came from
            var button = go.GetComponent<Button>();
            if (button)
            {
                button!.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(() => row!._Click(go));
            }
            if (row!._Ico)
            {
                ItemIcons.Show(row._Ico!, item!._Ico);
                AssetCacheManager.ShowRemoteIcon(row, item._IcoRemote, e._NameItem, row._Ico, null);
            }
            row._objectID = e._IdObjects;
            row._objectName = e._NameItem;
            row._objectLifes = e._Lifes;
            row._objectCountAll = e._Count;
            row._CanvasKeshWarehouse = this;
            if (row._CountAllText) row._CountAllText!.Value = e._Count.ToString(CultureInfo.InvariantCulture);
            if (row._LifesText) row._LifesText!.Value = WearText(e._Lifes);
            go.Transform.SetParent(content, false);
            go.SetActive(true);
        }
    }

    /// <summary>The wear as a whole percentage, truncated: 9999 reads "99%".</summary>
    public static string WearText(int lifes) => ((int)((float)lifes / 10000f * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    protected override void OnOpenFrame()
    {
        if (PendingTransaction.FinishStep(PendingTransaction.ObjectKey, uid, BankSub.WarehouseAckFinished, BankSub.WarehouseAckDelivery,
                ref KeshWarehouseState))
        {
            Wait();
            StartRoutine(_SynxrWarehouse());
        }
        else if (KeshWarehouseState == 1)
        {
            KeshWarehouseState = -1;
            _ShowBackPack();
            _ShowWareHouse();
            ShowForm();
        }
        TurnWaitImage();
    }

    /// <summary>The delete button of the delete panel: the other server's record goes, with its items.</summary>
    public void _DeleteAndClose()
    {
        PendingTransaction.ClearAndSave(PendingTransaction.ObjectKey);
        _Close();
    }

    protected override void OnWindowDestroyed() => KeshWarehouseState = -1;

    private static void Show(Component? c, bool shown)
    {
        if (c) c!.GameObject.SetActive(shown);
    }


    /// <summary>
    /// The warehouse half of the kind-15 replies. A finishing reply counts only for the pending record's
    /// own uid; handed-out items are added once per uid and saved before they are acknowledged.
    /// </summary>
    public static void Receive(byte[] data)
    {
        if (!WarehouseReply.TryDecode(data, out var r)) return;
        switch (r.Action)
        {
            case WarehouseMessages.Check:
                if (r.Pending)
                {
                    if (r.Type == "store") { uid = r.Uid; KeshWarehouseState = 4; }
                    else if (r.Type == "withdraw") { uid = r.Uid; KeshWarehouseState = 5; }
                    break;
                }
                PendingTransaction.ForgetAcknowledged(PendingTransaction.KindItems);
                WarehouseItems ??= new List<BackPacks>();
                WarehouseItems.Clear();
                foreach (var e in r.Items)
                    WarehouseItems.Add(new BackPacks(e.Item, WireJson.ToInt32(e.Count), WireJson.ToInt32(e.Id), WireJson.ToInt32(e.Lifes)));
                KeshWarehouseState = 1;
                break;
            case WarehouseMessages.Success:
                PendingTransaction.Finished(PendingTransaction.ObjectKey, r.Uid, ref KeshWarehouseState, ref uid);
                break;
            case WarehouseMessages.AddObject:
                AddObject(r.Uid, r.Item, r.Count, r.Lifes);
                break;
        }
    }

    private static void AddObject(string id, string item, long count, long lifes)
    {
        // only catalogue keys enter the backpack: anything else would be a row the save text cannot hold
        bool known = ItemCatalogue.IsKnownItem(item);
        if (!known && ItemCatalogue.IsItemIdForm(item)) Debug.LogWarning($"warehouse: delivered item '{item}' is unknown to this build; acknowledged, not added");
        bool wellFormed = count is >= 1 and <= int.MaxValue && lifes is >= 0 and <= 10000 && known;
        PendingTransaction.Deliver(PendingTransaction.ObjectKey, id, wellFormed, () => BackPackService._AddItem(item, (int)count, false, (int)lifes),
            null, BankSub.WarehouseAckDelivery, ref KeshWarehouseState, ref uid);
    }
}

/// <summary>A row of one of the warehouse window's lists: an entry's icon, count and wear.</summary>
public abstract class CanvasKeshWarehouseRow : Component
{
    public RawImage? _Ico;
    public Text? _CountAllText;
    public Text? _LifesText;
    public CanvasKeshWarehouse? _CanvasKeshWarehouse;
    public int _objectID;
    public string _objectName = "";
    public int _objectLifes;
    public int _objectCountAll;

    /// <summary>The row's button; the template binds it with the row's own object.</summary>
    public void _Click(GameObject row)
    {
        var own = row ? row.GetComponent<CanvasKeshWarehouseRow>() : null;
        if (own && _CanvasKeshWarehouse) _CanvasKeshWarehouse!.Select(own!);
    }
}

/// <summary>A backpack row of the warehouse window.</summary>
public class CanvasKeshWarehouseBackPackItem : CanvasKeshWarehouseRow { }

/// <summary>A warehouse row of the warehouse window.</summary>
public class CanvasKeshWarehouseWarehouse : CanvasKeshWarehouseRow { }
