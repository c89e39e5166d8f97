using System.Text.Json;
using GameServer.Services;
using Protocol;

namespace GameServer.Rooms;

public sealed partial class GameHub
{
    /// <summary>The clans; their requests are dropped while none is set.</summary>
    public ClanService? Clans { get; set; }

    /// <summary>
    /// Kind 9 clan requests. The account is the connection's own (a "p" naming another is dropped), the clan
    /// always the server's record of that account; every reply goes to the clan object the request named.
    /// </summary>
    private void OnClan(Session s, byte sub, JsonElement body)
    {
        if (Clans is not { } clans) return;
        if (!WireJson.TryStrictInt(body, "i", out long oid) || oid is < int.MinValue or > int.MaxValue) return;
        int objectId = (int)oid;
        // invite and member list carry no account: they need one bound already
        bool named = sub is not (ClanSub.Invite or ClanSub.Members);
        if (named ? !Bind(s, WireJson.Text(body, "p")) : s.Account == null) return;
        string account = s.Account!;
        switch (sub)
        {
            case ClanSub.Check:
                s.Send(StateReply(objectId, "check", clans.SeatOf(account)));
                break;
            case ClanSub.Create:
                var created = clans.Create(account, NameOf(body));
                s.Send(created.Ok
                    ? ClanMessages.State(objectId, "create", created.ClanId, created.Name, ClanRoles.Owner)
                    : ClanMessages.Fail(objectId, "create_fail", created.Reason));
                break;
            case ClanSub.Rename:
                var renamed = clans.Rename(account, NameOf(body));
                if (!renamed.Ok)
                {
                    s.Send(ClanMessages.Fail(objectId, "rename_fail", renamed.Reason));
                    break;
                }
                s.Send(ClanMessages.State(objectId, "rename", renamed.ClanId, renamed.Name, ClanRoles.Owner));
                foreach (string key in clans.MemberKeys(renamed.ClanId)) PushClan(key);
                ClanNotice(s, renamed.ClanId, "The clan is now called " + renamed.Name);
                break;
            case ClanSub.Invite:
                OnInvite(s, clans, objectId, body);
                break;
            case ClanSub.Accept:
                if (!WireJson.TryStrictInt(body, "c", out long clanId) || clans.Accept(account, clanId) is not { } joined)
                {
                    // the game takes the clan as joined on pressing accept; a lapsed or unknown invitation puts it right
                    s.Send(StateReply(objectId, "check", clans.SeatOf(account)));
                    break;
                }
                s.Send(StateReply(objectId, "join", joined));
                PushClan(AccountService.Key(account));
                ClanNotice(s, joined.ClanId, s.Nickname + " joined the clan");
                break;
            case ClanSub.Members:
                // "p" names a clan, but only the requester's own is ever listed
                var seat = clans.SeatOf(account);
                s.Send(ClanMessages.MemberList(objectId, seat?.ClanId, seat == null ? [] : clans.Members(seat.ClanId)));
                break;
            case ClanSub.Quit:
                if (clans.SeatOf(account) is not { } leaving) break;
                if (!clans.Quit(account))
                {
                    // the owner cannot leave: the window is shown the owner's buttons again
                    s.Send(StateReply(objectId, "check", leaving));
                    break;
                }
                s.Send(ClanMessages.Reply(objectId, "quit"));
                PushClan(AccountService.Key(account));
                ClanNotice(s, leaving.ClanId, s.Nickname + " left the clan");
                break;
            case ClanSub.Delete:
                if (clans.Delete(account) is not { } deleted) break;
                s.Send(ClanMessages.Reply(objectId, "quit"));
                var told = new HashSet<string>(deleted.Members, StringComparer.Ordinal);
                NoticeTo(s, told, "The clan was deleted");
                foreach (string key in deleted.Members) PushClan(key);
                break;
            case ClanSub.Remove:
                string member = WireJson.Text(body, "s");
                var clan = clans.SeatOf(account);
                // the removed member still hears of it when in the room
                var hearers = clan == null ? null : new HashSet<string>(clans.MemberKeys(clan.ClanId), StringComparer.Ordinal);
                if (clans.Remove(account, member) is not { } removed)
                {
                    s.Send(ClanMessages.Reply(objectId, "user_remove_fail"));
                    break;
                }
                s.Send(ClanMessages.Reply(objectId, "user_remove"));
                PushClan(removed.MemberKey);
                NoticeTo(s, hearers!, removed.Nickname + " was removed from the clan");
                break;
            case ClanSub.Promote:
            case ClanSub.Demote:
                string target = WireJson.Text(body, "s");
                var changed = sub == ClanSub.Promote ? clans.Promote(account, target) : clans.Demote(account, target);
                if (changed == null) break;
                PushClan(changed.MemberKey);
                ClanNotice(s, changed.ClanId, changed.Nickname + " is now " + changed.NewRole);
                break;
        }
    }

    // a name is text: anything else is refused as a bad name, not read as its digits
    private static string NameOf(JsonElement body) =>
        body.TryGetProperty("n", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";

    private static byte[] StateReply(int objectId, string action, Storage.ClanSeat? seat) =>
        seat == null
            ? ClanMessages.State(objectId, action, null, null, null)
            : ClanMessages.State(objectId, action, seat.ClanId, seat.ClanName, seat.Role);

    /// <summary>
    /// An invitation goes to the invited connection, in the inviter's room, addressed to the same clan object;
    /// a player in a clan already is refused to the inviter.
    /// </summary>
    private void OnInvite(Session s, ClanService clans, int objectId, JsonElement body)
    {
        if (clans.SeatOf(s.Account!) is not { } seat || !ClanRoles.MayInvite(seat.Role)) return;
        if (!WireJson.TryStrictInt(body, "p", out long target) || !InSameRoom(s, target, out var invited) || invited == s) return;
        if (invited.Account is not { } invitedAccount) return;
        if (clans.SeatOf(invitedAccount) != null)
        {
            s.Send(ClanMessages.Reply(objectId, "already_in_clan"));
            return;
        }
        clans.Invited(invitedAccount, seat.ClanId);
        invited.Send(ClanMessages.Reply(objectId, "invite", w =>
        {
            w.WriteString("clan", seat.ClanName);
            w.WriteNumber("clan_id", seat.ClanId);
        }));
    }

    /// <summary>Tells every connection of the account (a store key) its clan as it is now, through 'j' "setclan".</summary>
    private void PushClan(string accountKey)
    {
        var seat = Clans!.SeatOfKey(accountKey);
        var message = seat == null ? ClanMessages.SetClan(null, null, null) : ClanMessages.SetClan(seat.ClanId, seat.ClanName, seat.Role);
        foreach (var x in _sessions.Values)
            if (x.Account != null && AccountService.Key(x.Account) == accountKey) x.Send(message);
    }

    /// <summary>A clan notice: a system chat line to the clan's members in the requester's room, and to nobody else.</summary>
    private void ClanNotice(Session s, int clanId, string text) =>
        NoticeTo(s, new HashSet<string>(Clans!.MemberKeys(clanId), StringComparer.Ordinal), text);

    private static void NoticeTo(Session s, IReadOnlySet<string> memberKeys, string text)
    {
        if (s.Room is not { } room) return;
        var line = ClanMessages.Notice(CutText(text, MaxChatText));
        foreach (var m in room.Members)
            if (m.Account != null && memberKeys.Contains(AccountService.Key(m.Account))) m.Send(line);
    }
}
