using System.Text.Json;
using Engine;
using Protocol;

namespace Game;

/// <summary>
/// The scene's clan object: its object id goes into every clan request, and the server's replies come
/// back to it through the object sync, where <see cref="SyncData"/> acts on their "action".
/// </summary>
public class ClansObject : Component, WebSyncData
{
    public const int CreateCost = 100000;
    public const int RenameCost = 10000;
    public const string AlreadyInClanChat = "Уже состоит в клане";
    public const string PlayerInClanText = "Игрок состоит в клане!";
    public const string BadReplyWarning = "Некорректный JSON или отсутствует поле 'action'";

    public static ClansObject? instance;

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void _ResetStatics() => instance = null;

    /// <summary>Sends a clan request built for the clan object's id; nothing without a session or a clan object.</summary>
    public static void Send(Func<int, byte[]> request)
    {
        if (!instance || !WebManager.instance) return;
        var id = instance!.GetComponent<ObjectId>();
        if (!id) return;
        WebManager.instance!._SendData(request(id!._id));
    }

    /// <summary>Asks for this player's clan data.</summary>
    public void _GetInfo() => Send(i => ClanMessages.Check(i, WebManager.playerIdGlobal));

    /// <summary>A system line in the room's chat.</summary>
    public void _SendChat(string textT)
    {
        if (WebManager.instance) WebManager.instance!._SendData(RoomActionMessages.Chat(WebManager.playerId, "#", textT, "a", "", ""));
    }

    public void SyncData(string Data)
    {
        if (!WireJson.TryParseObject(Data, out var d) || !WireJson.Has(d, "action"))
        {
            Debug.LogWarning(BadReplyWarning);
            return;
        }
        var window = CanvasCreateClan.instance;
        bool open = window && !window!.IsClosed;
        switch (WireJson.Text(d, "action"))
        {
            case "check":
                SetStatics(d);
                if (open) window!.ShowClan();
                break;
            case "create":
                Pay(CreateCost);
                SetStatics(d);
                if (open) window!.ShowCreated();
                break;
            case "create_fail":
                if (open) window!._Close();
                Kivamet._Message(Text(d, "reason"), 3f, "");
                break;
            case "rename":
                Pay(RenameCost);
                _GetInfo();
                break;
            case "rename_fail":
                // the server's reason (name taken, too few coins): otherwise the press seems to do nothing
                if (Text(d, "reason") is { Length: > 0 } why) Kivamet._Message(why, 3f, "");
                _GetInfo();
                break;
            case "invite":
                if (Kivamet._ClanIdPlayer == -1)
                {
                    if (CanvasInviteClan.instance) break;
                    var go = Resources.Spawn(CanvasInviteClan.PathTemplate);
                    var invite = go ? go!.GetComponent<CanvasInviteClan>() : null;
                    if (invite == null) break;
                    if (invite._TextClan) invite._TextClan!.Value = Text(d, "clan");
                    invite._ClanId = ClanId(d);
                }
                else _SendChat(AlreadyInClanChat);
                break;
            case "already_in_clan":
                Kivamet._Message(PlayerInClanText, 3f, "");
                if (open) window!._Close();
                break;
            case "members":
                if (open && d.TryGetProperty("members", out var members) && members.ValueKind == JsonValueKind.Array) window!.ShowMembers(members);
                break;
            case "quit":
                if (!open) break;
                Kivamet._ClanNamePlayer = "";
                Kivamet._ClanRolePlayer = "";
                Kivamet._ClanIdPlayer = -1;
                window!._Close();
                break;
        }
    }

    // the price is taken only now, when the server confirms; never below zero
    private static void Pay(int cost)
    {
        MoneyManager._AddMoney(-cost);
        LoadSaveClass._SaveData();
        EventManager.TriggerEvent("changeMoney", null);
    }

    private static void SetStatics(JsonElement d)
    {
        Kivamet._ClanNamePlayer = Text(d, "clan");
        Kivamet._ClanRolePlayer = Text(d, "role");
        Kivamet._ClanIdPlayer = ClanId(d);
    }

    /// <summary>A text of a reply; a JSON null or the text "null" reads as empty.</summary>
    public static string Text(JsonElement d, string key)
    {
        string v = WireJson.Text(d, key);
        return v == "null" ? "" : v;
    }

    /// <summary>"clan_id" as a number; missing, empty, null or "null" read as -1.</summary>
    public static int ClanId(JsonElement d)
    {
        string v = WireJson.Text(d, "clan_id");
        if (v is "" or "null") return -1;
        return (int)Math.Clamp(WireJson.Int(d, "clan_id"), int.MinValue, int.MaxValue);
    }
}
