using System.Globalization;
using Engine;
using Protocol;

namespace Game;

/// <summary>
/// The pending-transaction records of the bank and the warehouse: one text per kind in the save store,
/// fields joined and ended by "#", the first the server the transaction was made on. Also the set of
/// payouts already applied, so a payout that comes twice is credited once.
/// </summary>
public static class PendingTransaction
{
    public const string MoneyKey = "_MoneyTransactions";
    public const string ObjectKey = "_ObjectTransactions";
    /// <summary>
    /// Payouts already credited, each "server|kind|uid" (kind <see cref="KindMoney"/> or <see cref="KindItems"/>).
    /// An entry stays while its server could send that payout again, i.e. until that server reports it
    /// holds no payout of that kind (<see cref="ForgetAcknowledged"/>).
    /// </summary>
    public const string AppliedKey = "_AppliedDeliveries";
    public const string KindMoney = "m";
    public const string KindItems = "o";

    public static string Encode(params string[] fields) => string.Concat(fields.Select(f => f + "#"));

    /// <summary>The record's parts, or none when there is no record or it has fewer than 4 parts.</summary>
    public static string[]? Read(string key)
    {
        if (!SPlayerPrefs.HasKey(key)) return null;
        var parts = SPlayerPrefs.GetString(key, "").Split('#');
        return parts.Length < 4 ? null : parts;
    }

    public static void Write(string key, string record) => SPlayerPrefs.SetString(key, record);

    public static void Clear(string key) => SPlayerPrefs.SetString(key, "");

    /// <summary>True when the record holds a transaction of that uid made on the server chosen now.</summary>
    public static bool IsCurrent(string key, string uid)
    {
        var parts = Read(key);
        return parts != null && parts[0] == SetupWeb._ServerSelect && parts[1] == uid && uid != "";
    }

    /// <summary>The account id, the local time to the millisecond and five random letters or digits.</summary>
    public static string NewUid() =>
        WebManager.playerIdGlobal + "_" + Time.LocalNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture) + "_"
        + FFunc.GenerateRandomString(5);

    public static int ParseInt(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : 0;

    private static List<string> AppliedEntries() =>
        SPlayerPrefs.GetString(AppliedKey, "").Split('#', StringSplitOptions.RemoveEmptyEntries).ToList();

    // an entry written by an earlier build is the bare uid
    private static string UidOf(string entry) => entry.Split('|', 3) is { Length: 3 } parts ? parts[2] : entry;

    private static string KindOf(string key) => key == MoneyKey ? KindMoney : KindItems;

    private static string AppliedPrefix(string kind) => SetupWeb._ServerSelect + "|" + kind + "|";

    public static bool IsApplied(string uid) => AppliedEntries().Any(e => UidOf(e) == uid);

    /// <summary>Adds a uid to the applied set under the server chosen now; meant for the same batch of changes as the credit.</summary>
    public static void MarkApplied(string kind, string uid)
    {
        var list = AppliedEntries();
        list.Add(AppliedPrefix(kind) + uid);
        SPlayerPrefs.SetString(AppliedKey, string.Join("#", list));
    }

    /// <summary>
    /// The server chosen now reports that it holds no payout of that kind: it resends an unacknowledged
    /// payout on every sync instead of reporting, and never makes one again under an old uid, so none it
    /// sent before can come again and their uids go. Another server's stay.
    /// </summary>
    public static void ForgetAcknowledged(string kind)
    {
        var list = AppliedEntries();
        string prefix = AppliedPrefix(kind);
        if (list.RemoveAll(e => e.StartsWith(prefix, StringComparison.Ordinal)) == 0) return;
        using (SPlayerPrefs.BeginChanges()) SPlayerPrefs.SetString(AppliedKey, string.Join("#", list));
    }

    // the steps the bank and the warehouse windows share; the window states: 3 a finish of the pending
    // record, 4 a finish the server still holds, 5 a delivery

    public static void Send(byte[] message)
    {
        if (WebManager.instance) WebManager.instance!._SendData(message);
    }

    /// <summary>
    /// A new operation waits until the pending one (the parts given) is finished or deleted: one record
    /// slot must never be overwritten while it holds money or items.
    /// </summary>
    public static bool RefusedWhilePending(string[]? parts)
    {
        if (parts == null) return false;
        Kivamet._Message(RoadServices.FrameworkText(186) + " " + parts[0], 3f, "");
        return true;
    }

    /// <summary>Writes the record and saves; what goes with it (the payment) is in the same write, so a crash leaves both or neither.</summary>
    public static void WriteAndSave(string key, string record, Action? alongside = null)
    {
        using (SPlayerPrefs.BeginChanges())
        {
            alongside?.Invoke();
            Write(key, record);
            RoadServices.Save();
        }
    }

    public static void ClearAndSave(string key)
    {
        using (SPlayerPrefs.BeginChanges())
        {
            Clear(key);
            RoadServices.Save();
        }
    }

    // only the record of that transaction goes: a later one (or another server's) stays
    public static void ClearRecordOf(string key, string id)
    {
        if (IsCurrent(key, id)) ClearAndSave(key);
    }

    /// <summary>A finishing reply counts only for the pending record's own uid.</summary>
    public static void Finished(string key, string done, ref int state, ref string uid)
    {
        if (!IsCurrent(key, done)) return;
        uid = done;
        state = 3;
    }

    /// <summary>
    /// Acts on a finish (3, 4) or a delivery (5): the record of that uid cleared where it is still held,
    /// the server acknowledged, the state back to -1. False for any other state.
    /// </summary>
    public static bool FinishStep(string key, string uid, byte ackFinished, byte ackDelivery, ref int state)
    {
        if (state is not (3 or 4 or 5)) return false;
        int step = state;
        if (step != 4) ClearRecordOf(key, uid);
        state = -1;
        Send(BankMessages.Ack(step == 5 ? ackDelivery : ackFinished, uid));
        return true;
    }

    /// <summary>
    /// A delivery is credited once per uid, saved with its applied mark before it is acknowledged; every
    /// copy is acknowledged, a repeat or a malformed one too, so the server stops sending it. While the
    /// store cannot be written nothing is acknowledged: the server keeps the payout and sends it again.
    /// </summary>
    public static void Deliver(string key, string id, bool wellFormed, Action credit, Action? credited, byte ackDelivery,
        ref int state, ref string uid)
    {
        if (id == "") return;
        bool unsaved = !SPlayerPrefs.LastWriteSucceeded;
        if (wellFormed && !IsApplied(id))
        {
            using (SPlayerPrefs.BeginChanges())
            {
                credit();
                MarkApplied(KindOf(key), id);
                if (IsCurrent(key, id)) Clear(key);
                RoadServices.Save();
            }
            credited?.Invoke();
        }
        // a repeat while earlier changes are unsaved: they may hold its credit
        else if (unsaved) RoadServices.Save();
        else
        {
            Send(BankMessages.Ack(ackDelivery, id));
            return;
        }
        if (!SPlayerPrefs.LastWriteSucceeded)
        {
            Debug.LogWarning($"payout {id}: the save holding it was not written, so it is not acknowledged; the server sends it again");
            return;
        }
        // a finish not yet handled (a refusal whose refund came with it) keeps its uid, so its record is cleared
        if (wellFormed && state != 3)
        {
            uid = id;
            state = 5;
        }
        Send(BankMessages.Ack(ackDelivery, id));
    }
}
