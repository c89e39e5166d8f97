using System.Globalization;
using Engine;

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
}
