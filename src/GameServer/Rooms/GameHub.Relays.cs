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
        string t = WireJson.Text(body, "t");
        if (t is not ("n" or "a")) t = "n";
        string colour = WireJson.Text(body, "c");
        bool hasColour = IsColour(colour) && colour != "#FFFFFF";
        var message = RoomActionMessages.Chat(s.Id, CutText(WireJson.Text(body, "n"), MaxChatName),
            CutText(WireJson.Text(body, "m"), MaxChatText), t, CutText(WireJson.Text(body, "e"), MaxPathText), hasColour ? colour : "");
        ToRoom(s, message);
    }

    private static bool IsColour(string c) =>
        c.Length == 7 && c[0] == '#' && c.AsSpan(1).ContainsAnyExcept("0123456789abcdefABCDEF") == false;

    /// <summary>Only the clients' own actions, to the others; the sender's id is written into the inner payload.</summary>
    private void RelayRoomAction(Session s, JsonElement body)
    {
        string action = WireJson.Text(body, "a");
        if (!ClientActions.Contains(action)) return;
        if (!WireJson.TryParseObject(WireJson.Text(body, "d"), out var inner)) return;
        bool ownId = action is "sound" or "fx" or "fxs" or "lifes"
            || (action == "transport" && WireJson.Text(inner, "a") == "s");
        string innerText = WireJson.ToText(w => CopyFlat(w, inner, ownId ? "i" : null, s.Id));
        ToOthers(s, RoomActionMessages.Action(action, innerText));
    }

    /// <summary>Only door and lock payloads: integer "s" and "p", the sender as "p".</summary>
    private void RelayObjectSync(Session s, JsonElement body)
    {
        if (!WireJson.TryStrictInt(body, "i", out long objectId) || objectId is < int.MinValue or > int.MaxValue) return;
        if (!WireJson.TryParseObject(WireJson.Text(body, "d"), out var inner)) return;
        bool hasP = false;
        foreach (var p in inner.EnumerateObject())
        {
            if (p.Name is not ("s" or "p") || p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out _)) return;
            hasP |= p.Name == "p";
        }
        string innerText = WireJson.ToText(w =>
        {
            w.WriteStartObject();
            if (inner.TryGetProperty("s", out var st)) w.WriteNumber("s", st.GetInt32());
            if (hasP) w.WriteNumber("p", s.Id);
            w.WriteEndObject();
        });
        ToOthers(s, RoomActionMessages.ObjectSync(objectId, innerText));
    }

    /// <summary>An ask goes to its target; an answer, about the sender only, to the others.</summary>
    private void RelayLook(Session s, JsonElement body)
    {
        string a = WireJson.Text(body, "a");
        if (a == "g")
        {
            if (!WireJson.TryStrictInt(body, "i", out long target) || !InSameRoom(s, target, out var t) || t == s) return;
            t.Send(RoomActionMessages.LookAsk(target));
            return;
        }
        if (a != "s" || !WireJson.TryStrictInt(body, "i", out long id) || id != s.Id) return;
        ToOthers(s, RoomActionMessages.LookAnswer(s.Id, CutText(WireJson.Text(body, "s"), MaxPathText), CutText(WireJson.Text(body, "b"), MaxPathText),
            CutText(WireJson.Text(body, "m"), MaxPathText), CutText(WireJson.Text(body, "d"), MaxPathText), CutText(WireJson.Text(body, "n"), MaxChatName)));
    }

    /// <summary>A revive reaches its target only.</summary>
    private void RelayRevive(Session s, JsonElement body)
    {
        if (!WireJson.TryStrictInt(body, "i", out long target) || !InSameRoom(s, target, out var t) || t == s) return;
        t.Send(RoomActionMessages.Revive(target));
    }

    /// <summary>"s" renames the sender only and goes to the others; "g" asks its target.</summary>
    private void RelayNickname(Session s, JsonElement body)
    {
        string a = WireJson.Text(body, "a");
        if (!WireJson.TryStrictInt(body, "i", out long id)) return;
        if (a == "g")
        {
            if (!InSameRoom(s, id, out var t) || t == s) return;
            t.Send(RoomActionMessages.Nickname("g", id, ""));
            return;
        }
        if (a != "s" || id != s.Id) return;
        s.Nickname = CutText(WireJson.Text(body, "n"), MaxChatName);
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
        double damage = WireJson.Number(body, "u");
        if (!(damage > 0 && damage <= MaxHit)) return;
        if (!WireJson.TryStrictInt(body, "i", out long target) || !InSameRoom(s, target, out var t) || t == s) return;
        t.Send(RoomActionMessages.Hit(target, damage));
    }

    /// <summary>
    /// Copies an object's plain values (texts cut to length, numbers, booleans), each key once with
    /// the value the server read, optionally with one key set to the sender's id.
    /// </summary>
    private static void CopyFlat(Utf8JsonWriter w, JsonElement obj, string? idKey, int id)
    {
        w.WriteStartObject();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        if (idKey != null && !obj.TryGetProperty(idKey, out _))
        {
            w.WriteNumber(idKey, id);
            seen.Add(idKey);
        }
        foreach (var p in obj.EnumerateObject())
        {
            if (!seen.Add(p.Name) || p.Name.Length > 32) continue;
            if (p.Name == idKey)
            {
                w.WriteNumber(idKey, id);
                continue;
            }
            var v = obj.GetProperty(p.Name); // the value the reader sees when a key repeats
            switch (v.ValueKind)
            {
                case JsonValueKind.String: w.WriteString(p.Name, CutText(v.GetString() ?? "", MaxPathText)); break;
                case JsonValueKind.Number: w.WritePropertyName(p.Name); v.WriteTo(w); break;
                case JsonValueKind.True or JsonValueKind.False: w.WriteBoolean(p.Name, v.GetBoolean()); break;
            }
        }
        w.WriteEndObject();
    }
}
