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
        if (!ClanAnswer.TryRead(Data, out var reply))
        {
            Debug.LogWarning(BadReplyWarning);
            return;
        }
        var window = CanvasCreateClan.instance;
        bool open = window && !window!.IsClosed;
        switch (reply.Action)
        {
            case "check":
                SetStatics(reply);
                if (open) window!.ShowClan();
                break;
            case "create":
                Pay(CreateCost);
                SetStatics(reply);
                if (open) window!.ShowCreated();
                break;
            case "create_fail":
                if (open) window!._Close();
                Kivamet._Message(reply.Reason, 3f, "");
                break;
            case "rename":
                Pay(RenameCost);
                _GetInfo();
                break;
            case "rename_fail":
                // the server's reason (name taken, too few coins): otherwise the press seems to do nothing
                if (reply.Reason is { Length: > 0 } why) Kivamet._Message(why, 3f, "");
                _GetInfo();
                break;
            case "invite":
                if (Kivamet._ClanIdPlayer == -1)
                {
                    if (CanvasInviteClan.instance) break;
                    var go = Resources.Spawn(CanvasInviteClan.PathTemplate);
                    var invite = go ? go!.GetComponent<CanvasInviteClan>() : null;
                    if (invite == null) break;
                    if (invite._TextClan) invite._TextClan!.Value = reply.Clan;
                    invite._ClanId = reply.ClanId;
                }
                else _SendChat(AlreadyInClanChat);
                break;
            case "already_in_clan":
                Kivamet._Message(PlayerInClanText, 3f, "");
                if (open) window!._Close();
                break;
            case "members":
                if (open && reply.Members != null) window!.ShowMembers(reply.Members);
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

    private static void SetStatics(ClanAnswer reply)
    {
        Kivamet._ClanNamePlayer = reply.Clan;
        Kivamet._ClanRolePlayer = reply.Role;
        Kivamet._ClanIdPlayer = reply.ClanId;
    }
}
