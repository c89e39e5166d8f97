using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Protocol;
using System.Diagnostics.CodeAnalysis;

namespace Game;

/// <summary>
/// The bank window: the wallet and the bank balance, a deposit (the wallet pays at once) and a withdrawal
/// (the money comes when the server pays it out). Every operation is a pending record in the save store
/// until a reply of the server finishes it; a record of another server is offered for deletion.
/// The server's replies only set the statics below; the open window acts on them every frame.
/// </summary>
public class CanvasKeshBank : PendingTransactionWindow
{
    // the statics' defaults are written once, in the reset below
    static CanvasKeshBank() => _ResetStatics();

    public const string PathWindow = "Engine/UI/CanvasKeshBank";

    public static CanvasKeshBank? instance;
    public static int KeshBankState;
    public static string uid;
    public static int money;
    public static string type;
    public static int moneyInBank;
    /// <summary>Balance replies taken so far, so a window can tell a reply that came after its request.</summary>
    public static int moneyReplies;

    public Text? _MoneyPlayer;
    public Text? _MoneyBank;
    public Text? _PanelDeleteText;

    protected override void SetInstance() => instance = this;
    protected override void ClearInstance() { if (instance == this) instance = null; }

    [MemberNotNull(nameof(uid), nameof(type))]
    internal static void _ResetStatics()
    {
        instance = null;
        KeshBankState = -1;
        uid = "";
        money = 0;
        type = "";
        moneyInBank = 0;
        moneyReplies = 0;
    }

    protected override void OnOpened()
    {
        WriteMoney();
        OpenWaiting();
        KeshBankState = -1;
        uid = "";
        money = 0;
        type = "";
        moneyInBank = 0;
        ListenToAmounts(HandleInputSend, HandleInputGet);
        _checkSaveOperation();
        if (KeshBankState == -1) StartRoutine(_SynxrBank());
    }

    /// <summary>Sends a saved transaction of this server again; a record of another server brings up the delete panel.</summary>
    public void _checkSaveOperation()
    {
        var parts = PendingTransaction.Read(PendingTransaction.MoneyKey);
        if (parts == null) return;
        if (parts[0] != SetupWeb._ServerSelect)
        {
            if (_PanelDeleteText) _PanelDeleteText!.Value = RoadServices.FrameworkText(186) + " " + parts[0];
            Show(_PanelDelete, true);
            return;
        }
        uid = parts[1];
        money = PendingTransaction.ParseInt(parts[2]);
        type = parts[3];
        KeshBankState = 2;
        // the values go out as they are now: a reply before the send must not change what is sent
        if (type == "deposit") StartRoutine(_SendOperation(uid, money));
        else if (type == "withdraw") StartRoutine(_GetOperation(uid, money));
    }

    public IEnumerator _SynxrBank()
    {
        yield return new WaitForSeconds(SendDelay);
        Send(BankMessages.SyncRequest(WebManager.playerIdGlobal));
    }

    public IEnumerator _SendOperation() => _SendOperation(uid, money);

    public IEnumerator _GetOperation() => _GetOperation(uid, money);

    private static IEnumerator _SendOperation(string id, int amount)
    {
        yield return new WaitForSeconds(SendDelay);
        Send(BankMessages.DepositRequest(WebManager.playerIdGlobal, id, amount));
    }

    private static IEnumerator _GetOperation(string id, int amount)
    {
        yield return new WaitForSeconds(SendDelay);
        Send(BankMessages.WithdrawRequest(WebManager.playerIdGlobal, id, amount));
    }

    private static void Send(byte[] message) => PendingTransaction.Send(message);

    private static bool RefusedWhilePending() =>
        PendingTransaction.RefusedWhilePending(PendingTransaction.Read(PendingTransaction.MoneyKey));

    /// <summary>The deposit button.</summary>
    public void _SendMoney()
    {
        if (!WebManager.checkPing(1, true) || RefusedWhilePending()) return;
        string id = PendingTransaction.NewUid();
        int amount = PendingTransaction.ParseInt(InputFieldSend ? InputFieldSend!.Text : "");
        if (Refused(amount, MoneyManager._GetMoney(), NoCoinsText)) return;
        uid = id;
        type = "deposit";
        money = amount;
        if (InputFieldSend) InputFieldSend!.Text = "";
        PendingTransaction.WriteAndSave(PendingTransaction.MoneyKey, Record(), () => MoneyManager._AddMoney(-money));
        // the HUD's counter listens for this; without it the wallet on screen stays at its old value
        EventManager.TriggerEvent("changeMoney", null);
        Wait();
        _checkSaveOperation();
    }

    /// <summary>The withdraw button.</summary>
    public void _GetMoney()
    {
        if (!WebManager.checkPing(1, true) || RefusedWhilePending()) return;
        string id = PendingTransaction.NewUid();
        int amount = PendingTransaction.ParseInt(InputFieldGet ? InputFieldGet!.Text : "");
        if (Refused(amount, moneyInBank, NoBankMoneyText)) return;
        uid = id;
        type = "withdraw";
        money = amount;
        if (InputFieldGet) InputFieldGet!.Text = "";
        PendingTransaction.WriteAndSave(PendingTransaction.MoneyKey, Record());
        Wait();
        StartRoutine(_GetOperation(uid, money));
    }

    private static string Record() =>
        PendingTransaction.Encode(SetupWeb._ServerSelect, uid, money.ToString(CultureInfo.InvariantCulture), type);

    public const int NoCoinsText = 16, NoBankMoneyText = 198;

    public void HandleInputSend(string input) => Limit(InputFieldSend, input, MoneyManager._GetMoney(), NoCoinsText);

    public void HandleInputGet(string input) => Limit(InputFieldGet, input, moneyInBank, NoBankMoneyText);

    /// <summary>An amount over what there is comes down to it, and the player is told why the field changed.</summary>
    private static void Limit(InputField? field, string input, int max, int whyText)
    {
        if (!field) return;
        if (!int.TryParse(input, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) field!.Text = "0";
        else if (v > max)
        {
            field!.Text = max.ToString(CultureInfo.InvariantCulture);
            Kivamet._Message(GameServices.FrameworkText(whyText), 3f, "");
        }
    }

    /// <summary>An amount the button cannot move: below 1, or more than there is; the notice says which.</summary>
    private static bool Refused(int amount, int available, int whyText)
    {
        if (amount >= 1 && amount <= available) return false;
        Kivamet._Message(amount < 1 && available > 0 ? OwnTexts.Get("BankAmount") : GameServices.FrameworkText(whyText), 3f, "");
        return true;
    }

    protected override void OnOpenFrame()
    {
        if (PendingTransaction.FinishStep(PendingTransaction.MoneyKey, uid, BankSub.AckFinished, BankSub.AckDelivery, ref KeshBankState))
        {
            Wait();
            StartRoutine(_SynxrBank());
        }
        else if (KeshBankState == 1)
        {
            KeshBankState = -1;
            ShowForm();
        }
        WriteMoney();
        TurnWaitImage();
    }

    private void WriteMoney()
    {
        if (_MoneyPlayer) _MoneyPlayer!.Value = MoneyManager._GetMoney().ToString(CultureInfo.InvariantCulture);
        if (_MoneyBank) _MoneyBank!.Value = moneyInBank.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The delete button of the delete panel: the other server's record goes, with its money.</summary>
    public void _DeleteAndClose()
    {
        PendingTransaction.ClearAndSave(PendingTransaction.MoneyKey);
        _Close();
    }

    protected override void OnWindowDestroyed() => KeshBankState = -1;

    /// <summary>
    /// The bank half of the kind-15 replies. A finishing reply counts only for the pending record's own
    /// uid; a payout is credited once per uid and saved before it is acknowledged.
    /// </summary>
    public static void Receive(byte[] data)
    {
        if (!BankReply.TryDecode(data, out var r)) return;
        switch (r.Action)
        {
            case BankMessages.Check:
                moneyInBank = (int)Math.Clamp(r.Balance, 0, int.MaxValue);
                moneyReplies++;
                if (!r.Pending)
                {
                    PendingTransaction.ForgetAcknowledged(PendingTransaction.KindMoney);
                    KeshBankState = 1;
                    break;
                }
                if (r.Type == "deposit") { uid = r.Uid; KeshBankState = 4; }
                else if (r.Type == "withdraw") { uid = r.Uid; KeshBankState = 5; }
                break;
            case BankMessages.Success:
            case BankMessages.Error:
                PendingTransaction.Finished(PendingTransaction.MoneyKey, r.Uid, ref KeshBankState, ref uid);
                break;
            case BankMessages.AddMoney:
                AddMoney(r.Uid, r.Money);
                break;
            case BankMessages.MoneyCheck:
                moneyInBank = (int)Math.Clamp(r.Balance, 0, int.MaxValue);
                moneyReplies++;
                Debug.Log("money_check" + moneyInBank.ToString(CultureInfo.InvariantCulture));
                break;
        }
    }

    private static void AddMoney(string id, long m) =>
        PendingTransaction.Deliver(PendingTransaction.MoneyKey, id, m is >= 1 and <= int.MaxValue, () => MoneyManager._AddMoney((int)m),
            // the HUD's counter listens for this
            () => EventManager.TriggerEvent("changeMoney", null), BankSub.AckDelivery, ref KeshBankState, ref uid);
}
