using System.Text.Json;

namespace Protocol;

/// <summary>Sub-commands of kind 15: the bank (1-7) and the warehouse (101-105).</summary>
public static class BankSub
{
    public const byte Sync = 1;
    public const byte Deposit = 2;
    public const byte AckFinished = 3;
    public const byte Withdraw = 4;
    public const byte AckDelivery = 5;
    public const byte Balance = 6;
    public const byte BuyCar = 7;
    public const byte WarehouseSync = 101;
    public const byte Store = 102;
    public const byte WarehouseAckFinished = 103;
    public const byte WarehouseWithdraw = 104;
    public const byte WarehouseAckDelivery = 105;
}

/// <summary>
/// The bank's kind-15 messages: the client's requests (byte 1 a sub-command) and the server's replies
/// (JSON from byte 1, named by "a"). The success reply's name is spelt as the clients expect it.
/// </summary>
public static class BankMessages
{
    public const string Check = "transaction_check";
    public const string Success = "transaction_succes";
    public const string Error = "transaction_error";
    public const string AddMoney = "add_money";
    public const string MoneyCheck = "money_check";

    private const MessageTypeByte Kind = MessageTypeByte.BankWarehouse;

    // requests

    public static byte[] SyncRequest(string account) => AccountOnly(BankSub.Sync, account);
    public static byte[] BalanceRequest(string account) => AccountOnly(BankSub.Balance, account);

    public static byte[] DepositRequest(string account, string uid, long money) => Operation(BankSub.Deposit, account, uid, money, "deposit");
    public static byte[] WithdrawRequest(string account, string uid, long money) => Operation(BankSub.Withdraw, account, uid, money, "withdraw");

    public static byte[] Ack(byte sub, string uid) =>
        WireJson.Message(Kind, sub, w => { w.WriteStartObject(); w.WriteString("uid", uid); w.WriteEndObject(); });

    public static byte[] BuyCarRequest(string account, string car, long price) =>
        WireJson.Message(Kind, BankSub.BuyCar, w =>
        {
            w.WriteStartObject();
            w.WriteString("user_id", account);
            w.WriteString("car", car);
            w.WriteNumber("car_price", price);
            w.WriteEndObject();
        });

    private static byte[] AccountOnly(byte sub, string account) =>
        WireJson.Message(Kind, sub, w => { w.WriteStartObject(); w.WriteString("user_id", account); w.WriteEndObject(); });

    private static byte[] Operation(byte sub, string account, string uid, long money, string type) =>
        WireJson.Message(Kind, sub, w =>
        {
            w.WriteStartObject();
            w.WriteString("user_id", account);
            w.WriteString("uid", uid);
            w.WriteNumber("money", money);
            w.WriteString("type", type);
            w.WriteEndObject();
        });

    // replies

    public static byte[] CheckReply(long balance, bool pending = false, string uid = "", string type = "") =>
        WireJson.Message(Kind, null, w =>
        {
            w.WriteStartObject();
            w.WriteString("a", Check);
            w.WriteBoolean("f", pending);
            w.WriteNumber("v", balance);
            w.WriteString("u", uid);
            w.WriteString("t", type);
            w.WriteEndObject();
        });

    public static byte[] SuccessReply(string uid) => UidReply(Success, uid);
    public static byte[] ErrorReply(string uid) => UidReply(Error, uid);

    public static byte[] AddMoneyReply(string uid, long money) =>
        WireJson.Message(Kind, null, w =>
        {
            w.WriteStartObject();
            w.WriteString("a", AddMoney);
            w.WriteString("uid", uid);
            w.WriteNumber("m", money);
            w.WriteEndObject();
        });

    public static byte[] MoneyCheckReply(long balance) =>
        WireJson.Message(Kind, null, w =>
        {
            w.WriteStartObject();
            w.WriteString("a", MoneyCheck);
            w.WriteNumber("v", balance);
            w.WriteEndObject();
        });

    private static byte[] UidReply(string a, string uid) =>
        WireJson.Message(Kind, null, w =>
        {
            w.WriteStartObject();
            w.WriteString("a", a);
            w.WriteString("uid", uid);
            w.WriteEndObject();
        });

    /// <summary>A server reply's JSON, or false for anything that is not a kind-15 object.</summary>
    public static bool TryReadReply(ReadOnlySpan<byte> message, out JsonElement reply)
    {
        reply = default;
        return message.Length > 1 && message[0] == (byte)Kind && WireJson.TryParseObject(WireJson.Body(message, false), out reply);
    }
}

/// <summary>
/// A bank request of kind 15 (sub-commands 1 to 7) as the server reads it: the amount "money" is null unless
/// a JSON integer. The client's "car_price" is never read: the server has its own prices.
/// </summary>
public readonly record struct BankRequest(string Account, string Uid, string Type, long? Money, string Car)
{
    public static BankRequest Read(JsonElement body) => new(
        WireJson.Text(body, "user_id"), WireJson.Text(body, "uid"), WireJson.Text(body, "type"), WireJson.Whole(body, "money"), WireJson.Text(body, "car"));

    public static bool TryDecode(ReadOnlySpan<byte> message, out BankRequest request) => WireJson.TryRead(message, true, Read, out request);
}

/// <summary>
/// A bank reply (kind 15) as the game reads it, named by "a": the balance "v"; in a check whether an
/// operation is pending ("f") with its uid "u" and type "t"; the "uid" of a success, an error or a payout
/// of "m".
/// </summary>
public readonly record struct BankReply(string Action, long Balance, bool Pending, string Uid, string Type, long Money)
{
    public static BankReply Read(JsonElement r)
    {
        string action = WireJson.Text(r, "a");
        return new(action, WireJson.Int(r, "v"), WireJson.Bool(r, "f"), WireJson.Text(r, action == BankMessages.Check ? "u" : "uid"),
            WireJson.Text(r, "t"), WireJson.Int(r, "m"));
    }

    /// <summary>False for anything that is not a kind-15 object.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> message, out BankReply reply)
    {
        reply = default;
        if (!BankMessages.TryReadReply(message, out var r)) return false;
        reply = Read(r);
        return true;
    }
}
