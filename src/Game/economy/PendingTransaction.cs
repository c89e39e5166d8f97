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
    /// <summary>Uids of payouts already credited, newest last.</summary>
    public const string AppliedKey = "_AppliedDeliveries";
    public const int AppliedKept = 200;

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

    public static bool IsApplied(string uid) => SPlayerPrefs.GetString(AppliedKey, "").Split('#').Contains(uid);

    /// <summary>Adds a uid to the applied set; meant for the same batch of changes as the credit.</summary>
    public static void MarkApplied(string uid)
    {
        var list = SPlayerPrefs.GetString(AppliedKey, "").Split('#', StringSplitOptions.RemoveEmptyEntries).ToList();
        list.Add(uid);
        if (list.Count > AppliedKept) list.RemoveRange(0, list.Count - AppliedKept);
        SPlayerPrefs.SetString(AppliedKey, string.Join("#", list));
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
    /// copy is acknowledged, a repeat or a malformed one too, so the server stops sending it.
    /// </summary>
    public static void Deliver(string key, string id, bool wellFormed, Action credit, Action? credited, byte ackDelivery,
        ref int state, ref string uid)
    {
        if (id == "") return;
        if (wellFormed && !IsApplied(id))
        {
            using (SPlayerPrefs.BeginChanges())
            {
                credit();
                MarkApplied(id);
                if (IsCurrent(key, id)) Clear(key);
                RoadServices.Save();
            }
            credited?.Invoke();
            // a finish not yet handled (a refusal whose refund came with it) keeps its uid, so its record is cleared
            if (state != 3)
            {
                uid = id;
                state = 5;
            }
        }
        Send(BankMessages.Ack(ackDelivery, id));
    }
}
