using GameServer.Services;
using Protocol;

namespace GameServer.Rooms;

public sealed partial class GameHub
{
    /// <summary>The clans; their requests are dropped while none is set.</summary>
    public ClanService? Clans { get; set; }

    /// <summary>
    /// What a clan request came to, worked out with the store off the hub thread and delivered on it: replies
    /// to the requester, the clan as it is now to every connection of an account, notices to the clan's
    /// members in the requester's room, an invitation to the invited connection.
    /// </summary>
    private sealed class ClanOutcome
    {
        public readonly List<byte[]> ToSender = new();
        public readonly List<(string Key, byte[] Message)> ToAccounts = new();
        public readonly List<(IReadOnlySet<string> Keys, byte[] Message)> ToMembersHere = new();
        public (Session To, byte[] Message)? ToInvited;
    }

    /// <summary>
    /// Kind 9 clan requests. The account is the connection's own (a "p" naming another is dropped), the clan
    /// always the server's record of that account; every reply goes to the clan object the request named.
    /// </summary>
    private void OnClan(Session s, byte sub, ClanRequest request)
    {
        if (Clans is not { } clans) return;
        if (request.ObjectId is not { } oid || oid is < int.MinValue or > int.MaxValue) return;
        int objectId = (int)oid;
        // invite and member list carry no account: they need one bound already
        bool named = sub is not (ClanSub.Invite or ClanSub.Members);
        if (named ? !Bind(s, request.Account) : s.Account == null) return;
        string account = s.Account!;
        string nickname = s.Nickname;
        if (sub == ClanSub.Invite)
        {
            // the invited connection is looked up here, in the room as it is now
            if (request.Player is not { } target || !InSameRoom(s, target, out var invited) || invited == s) return;
            if (invited.Account is not { } invitedAccount) return;
            Stored(s, () => Invite(clans, account, objectId, invited, invitedAccount), outcome => Deliver(s, outcome));
            return;
        }
        // founding and renaming pay from the synced wallet: a later save must not overtake them
        Stored(s, () => Decide(clans, sub, account, nickname, objectId, request), outcome => Deliver(s, outcome), barrier: true);
    }

    // runs with the store, off the hub thread: it reads no hub state
    private static ClanOutcome Decide(ClanService clans, byte sub, string account, string nickname, int objectId, ClanRequest request)
    {
        var o = new ClanOutcome();
        switch (sub)
        {
            case ClanSub.Check:
                o.ToSender.Add(StateReply(objectId, "check", clans.SeatOf(account)));
                break;
            case ClanSub.Create:
                var created = clans.Create(account, request.Name);
                o.ToSender.Add(created.Ok
                    ? ClanMessages.State(objectId, "create", created.ClanId, created.Name, ClanRoles.Owner)
                    : ClanMessages.Fail(objectId, "create_fail", created.Reason));
                break;
            case ClanSub.Rename:
                var renamed = clans.Rename(account, request.Name);
                if (!renamed.Ok)
                {
                    o.ToSender.Add(ClanMessages.Fail(objectId, "rename_fail", renamed.Reason));
                    break;
                }
                o.ToSender.Add(ClanMessages.State(objectId, "rename", renamed.ClanId, renamed.Name, ClanRoles.Owner));
                foreach (string key in clans.MemberKeys(renamed.ClanId)) PushClan(clans, o, key);
                ClanNotice(clans, o, renamed.ClanId, "The clan is now called " + renamed.Name);
                break;
            case ClanSub.Accept:
                if (request.ClanId is not { } clanId || clans.Accept(account, clanId) is not { } joined)
                {
                    // the game takes the clan as joined on pressing accept; a lapsed or unknown invitation puts it right
                    o.ToSender.Add(StateReply(objectId, "check", clans.SeatOf(account)));
                    break;
                }
                o.ToSender.Add(StateReply(objectId, "join", joined));
                PushClan(clans, o, AccountService.Key(account));
                ClanNotice(clans, o, joined.ClanId, nickname + " joined the clan");
                break;
            case ClanSub.Members:
                // "p" names a clan, but only the requester's own is ever listed
                var seat = clans.SeatOf(account);
                o.ToSender.Add(ClanMessages.MemberList(objectId, seat?.ClanId, seat == null ? [] : clans.Members(seat.ClanId)));
                break;
            case ClanSub.Quit:
                if (clans.SeatOf(account) is not { } leaving) break;
                if (!clans.Quit(account))
                {
                    // the owner cannot leave: the window is shown the owner's buttons again
                    o.ToSender.Add(StateReply(objectId, "check", leaving));
                    break;
                }
                o.ToSender.Add(ClanMessages.Reply(objectId, "quit"));
                PushClan(clans, o, AccountService.Key(account));
                ClanNotice(clans, o, leaving.ClanId, nickname + " left the clan");
                break;
            case ClanSub.Delete:
                if (clans.Delete(account) is not { } deleted) break;
                o.ToSender.Add(ClanMessages.Reply(objectId, "quit"));
                NoticeTo(o, new HashSet<string>(deleted.Members, StringComparer.Ordinal), "The clan was deleted");
                foreach (string key in deleted.Members) PushClan(clans, o, key);
                break;
            case ClanSub.Remove:
                string member = request.Member;
                var clan = clans.SeatOf(account);
                // the removed member still hears of it when in the room
                var hearers = clan == null ? null : new HashSet<string>(clans.MemberKeys(clan.ClanId), StringComparer.Ordinal);
                if (clans.Remove(account, member) is not { } removed)
                {
                    o.ToSender.Add(ClanMessages.Reply(objectId, "user_remove_fail"));
                    break;
                }
                o.ToSender.Add(ClanMessages.Reply(objectId, "user_remove"));
                PushClan(clans, o, removed.MemberKey);
                NoticeTo(o, hearers!, removed.Nickname + " was removed from the clan");
                break;
            case ClanSub.Promote:
            case ClanSub.Demote:
                string target = request.Member;
                var changed = sub == ClanSub.Promote ? clans.Promote(account, target) : clans.Demote(account, target);
                if (changed == null) break;
                PushClan(clans, o, changed.MemberKey);
                ClanNotice(clans, o, changed.ClanId, changed.Nickname + " is now " + changed.NewRole);
                break;
        }
        return o;
    }

    private void Deliver(Session s, ClanOutcome o)
    {
        foreach (var m in o.ToSender) s.Send(m);
        foreach (var (key, message) in o.ToAccounts)
            foreach (var x in _sessions.Values)
                if (x.Account != null && AccountService.Key(x.Account) == key) x.Send(message);
        if (s.Room is { } room)
            foreach (var (keys, line) in o.ToMembersHere)
                foreach (var m in room.Members)
                    if (m.Account != null && keys.Contains(AccountService.Key(m.Account))) m.Send(line);
        if (o.ToInvited is var (to, invitation)) to.Send(invitation);
    }

    private static byte[] StateReply(int objectId, string action, Storage.ClanSeat? seat) =>
        seat == null
            ? ClanMessages.State(objectId, action, null, null, null)
            : ClanMessages.State(objectId, action, seat.ClanId, seat.ClanName, seat.Role);

    /// <summary>
    /// An invitation goes to the invited connection, in the inviter's room, addressed to the same clan object;
    /// a player in a clan already is refused to the inviter.
    /// </summary>
    private static ClanOutcome Invite(ClanService clans, string account, int objectId, Session invited, string invitedAccount)
    {
        var o = new ClanOutcome();
        if (clans.SeatOf(account) is not { } seat || !ClanRoles.MayInvite(seat.Role)) return o;
        if (clans.SeatOf(invitedAccount) != null)
        {
            o.ToSender.Add(ClanMessages.Reply(objectId, "already_in_clan"));
            return o;
        }
        clans.Invited(invitedAccount, seat.ClanId);
        o.ToInvited = (invited, ClanMessages.Reply(objectId, "invite", w =>
        {
            w.WriteString("clan", seat.ClanName);
            w.WriteNumber("clan_id", seat.ClanId);
        }));
        return o;
    }

    /// <summary>Tells every connection of the account (a store key) its clan as it is now, through 'j' "setclan".</summary>
    private static void PushClan(ClanService clans, ClanOutcome o, string accountKey)
    {
        var seat = clans.SeatOfKey(accountKey);
        o.ToAccounts.Add((accountKey, seat == null ? ClanMessages.SetClan(null, null, null) : ClanMessages.SetClan(seat.ClanId, seat.ClanName, seat.Role)));
    }

    /// <summary>A clan notice: a system chat line to the clan's members in the requester's room, and to nobody else.</summary>
    private static void ClanNotice(ClanService clans, ClanOutcome o, int clanId, string text) =>
        NoticeTo(o, new HashSet<string>(clans.MemberKeys(clanId), StringComparer.Ordinal), text);

    private static void NoticeTo(ClanOutcome o, IReadOnlySet<string> memberKeys, string text) =>
        o.ToMembersHere.Add((memberKeys, ClanMessages.Notice(CutText(text, MaxChatText))));
}
