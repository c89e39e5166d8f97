using System.Text.Json;
using Protocol;

namespace GameServer.Rooms;

/// <summary>
/// The room relays. Every relayed message is rebuilt from the parsed fields, so a duplicate key or a
/// forged identity field never reaches another client: the sender's id is written by the server.
/// All but the nickname run on the sender's connection thread as well as on the hub's, so they read
/// only the sessions, their rooms and the rooms' member snapshots.
/// </summary>
public sealed partial class GameHub
{
    public const int MaxChatName = 48;
    public const int MaxChatText = 64;
    public const int MaxPathText = 128;
    public const double MaxHit = 200;

    /// <summary>Room actions a client may send; "drop" and "setclan" are the server's own.</summary>
    public static readonly IReadOnlySet<string> ClientActions =
        new HashSet<string>(StringComparer.Ordinal) { "sound", "fx", "fxs", "lifes", "lifesb", "transport", "getBot" };

    /// <summary>
    /// Kinds whose relay needs nothing but the sender, its room and the room's members, so it runs on
    /// the sender's connection thread and a busy hub never delays the fan-out.
    /// </summary>
    public static bool RelaysDirectly(byte kind) => (MessageTypeByte)kind is MessageTypeByte.PlayerAnim or MessageTypeByte.Chat
        or MessageTypeByte.RoomAction or MessageTypeByte.ObjectSync or MessageTypeByte.Look or MessageTypeByte.Revive or MessageTypeByte.Hit;

    /// <summary>
    /// On the connection's thread: relays the message at once, unless it is no relay, its sender is
    /// not known yet or something of the sender that it must not overtake waits in the hub's queue.
    /// </summary>
    public bool TryRelayNow(int id, byte[] data)
    {
        if (data.Length == 0 || !RelaysDirectly(data[0])) return false;
        if (!_relaySessions.TryGetValue(id, out var s) || Volatile.Read(ref s.HubBarrier) > 0) return false;
        Handle(s, data);
        return true;
    }

    /// <summary>
    /// On the connection's thread, as a message goes into the hub's queue: a room change, and any relay
    /// queued behind one, hold the sender's later relays back until the hub has applied them. Returns
    /// the session to hand to <see cref="ReleaseRelays"/> once applied, or null when nothing was held.
    /// </summary>
    public Session? HoldRelays(int id, byte[] data)
    {
        if (data.Length == 0 || (data[0] != (byte)MessageTypeByte.Room && !RelaysDirectly(data[0]))) return null;
        if (!_relaySessions.TryGetValue(id, out var s)) return null;
        Interlocked.Increment(ref s.HubBarrier);
        return s;
    }

    public static void ReleaseRelays(Session s) => Interlocked.Decrement(ref s.HubBarrier);

    private void Relay(Session s, byte kind, JsonElement body)
    {
        switch ((MessageTypeByte)kind)
        {
            case MessageTypeByte.Chat: RelayChat(s, body); break;
            case MessageTypeByte.RoomAction: RelayRoomAction(s, body); break;
            case MessageTypeByte.ObjectSync: RelayObjectSync(s, body); break;
            case MessageTypeByte.Look: RelayLook(s, body); break;
            case MessageTypeByte.Revive: RelayRevive(s, body); break;
            case MessageTypeByte.Nickname: RelayNickname(s, body); break;
            case MessageTypeByte.Hit: RelayHit(s, body); break;
        }
    }

    /// <summary>Chat goes to the whole room, the sender included: it sees its own line only from the echo.</summary>
    private void RelayChat(Session s, JsonElement body)
    {
        if (s.BannedUntilUtc is { } until && until > time.GetUtcNow().UtcDateTime) return;
        var line = ChatLine.Read(body);
        string t = line.Kind is "n" or "a" ? line.Kind : "n";
        bool hasColour = IsColour(line.Colour) && line.Colour != ChatLine.White;
        var message = RoomActionMessages.Chat(s.Id, CutText(line.Nickname, MaxChatName),
            CutText(line.Text, MaxChatText), t, CutText(line.Emoji, MaxPathText), hasColour ? line.Colour : "");
        ToRoom(s, message);
    }

    private static bool IsColour(string c) =>
        c.Length == 7 && c[0] == '#' && c.AsSpan(1).ContainsAnyExcept("0123456789abcdefABCDEF") == false;

    /// <summary>Only the clients' own actions, to the others; the sender's id is written into the inner payload.</summary>
    private void RelayRoomAction(Session s, JsonElement body)
    {
        if (!RoomAction.TryRead(body, out var action) || !ClientActions.Contains(action.Action)) return;
        ToOthers(s, action.Relayed(s.Id, MaxPathText));
    }

    /// <summary>Only door and lock payloads: integer "s" and "p", the sender as "p".</summary>
    private void RelayObjectSync(Session s, JsonElement body)
    {
        var sync = ObjectSyncMessage.Read(body);
        if (!sync.ObjectIdIsWhole || sync.ObjectId is < int.MinValue or > int.MaxValue) return;
        if (!ObjectStateDetails.TryRead(sync.Details, out var state) || !state.Plain) return;
        ToOthers(s, state.Relayed(sync.ObjectId, s.Id));
    }

    /// <summary>An ask goes to its target; an answer, about the sender only, to the others.</summary>
    private void RelayLook(Session s, JsonElement body)
    {
        var look = LookMessage.Read(body);
        if (look.Step == "g")
        {
            if (!look.IdIsWhole || !InSameRoom(s, look.Id, out var t) || t == s) return;
            t.Send(RoomActionMessages.LookAsk(look.Id));
            return;
        }
        if (look.Step != "s" || !look.IdIsWhole || look.Id != s.Id) return;
        ToOthers(s, RoomActionMessages.LookAnswer(s.Id, CutText(look.Skin, MaxPathText), CutText(look.Body, MaxPathText),
            CutText(look.Mask, MaxPathText), CutText(look.Hair, MaxPathText), CutText(look.Nickname, MaxChatName)));
    }

    /// <summary>A revive reaches its target only.</summary>
    private void RelayRevive(Session s, JsonElement body)
    {
        var revive = ReviveMessage.Read(body);
        if (!revive.TargetIsWhole || !InSameRoom(s, revive.Target, out var t) || t == s) return;
        t.Send(RoomActionMessages.Revive(revive.Target));
    }

    /// <summary>"s" renames the sender only and goes to the others; "g" asks its target.</summary>
    private void RelayNickname(Session s, JsonElement body)
    {
        var asked = NicknameMessage.Read(body);
        if (!asked.IdIsWhole) return;
        if (asked.Step == "g")
        {
            if (!InSameRoom(s, asked.Id, out var t) || t == s) return;
            t.Send(RoomActionMessages.Nickname("g", asked.Id, ""));
            return;
        }
        if (asked.Step != "s" || asked.Id != s.Id) return;
        s.Nickname = CutText(asked.Nickname, MaxChatName);
        if (s.Account is { } account)
        {
            string nickname = s.Nickname;
            Stored(s, () => accounts.SetNickname(account, nickname));
        }
        ToOthers(s, RoomActionMessages.Nickname("s", s.Id, s.Nickname));
    }

    /// <summary>A hit reaches its target only, with a positive finite damage under the cap.</summary>
    private void RelayHit(Session s, JsonElement body)
    {
        var hit = HitMessage.Read(body);
        if (!(hit.Damage > 0 && hit.Damage <= MaxHit)) return;
        if (!hit.TargetIsWhole || !InSameRoom(s, hit.Target, out var t) || t == s) return;
        t.Send(RoomActionMessages.Hit(hit.Target, hit.Damage));
    }
}
