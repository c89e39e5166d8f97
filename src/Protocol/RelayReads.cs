using System.Globalization;
using System.Text.Json;

namespace Protocol;

// The relay family, kinds 105 to 111, as the game and the server read it. Every reader is lenient
// the way the wire is (a missing or mistyped field reads as its default) and says beside each
// player id whether it was a JSON integer, which the server insists on and the game does not.

/// <summary>Kind 105 as read: "t" missing is "n", "c" missing is white, "i" missing is -1.</summary>
public readonly record struct ChatLine(int Id, string Nickname, string Text, string Kind, string Emoji, string Colour)
{
    public const string White = "#FFFFFF";

    public static ChatLine Read(JsonElement body) => new(
        WireJson.Has(body, "i") ? WireJson.Int32(body, "i") : -1,
        WireJson.Text(body, "n"),
        WireJson.Text(body, "m"),
        WireJson.Has(body, "t") ? WireJson.Text(body, "t") : "n",
        WireJson.Text(body, "e"),
        WireJson.Has(body, "c") ? WireJson.Text(body, "c") : White);

    public static bool TryDecode(ReadOnlySpan<byte> message, out ChatLine line) => WireJson.TryRead(message, Read, out line);
}

/// <summary>
/// Kind 106 as read: the action and its details, which must be a JSON object. The details' fields
/// are named here by what the actions use them for.
/// </summary>
public readonly record struct RoomAction(string Action, JsonElement Details)
{
    /// <summary>False unless the message is an object whose "d" is the text of an object.</summary>
    public static bool TryRead(JsonElement body, out RoomAction action)
    {
        action = default;
        if (!WireJson.TryParseObject(WireJson.Text(body, "d"), out var details)) return false;
        action = new RoomAction(WireJson.Text(body, "a"), details);
        return true;
    }

    public static bool TryDecode(ReadOnlySpan<byte> message, out RoomAction action)
    {
        action = default;
        return WireJson.TryBody(message, out var body) && TryRead(body, out action);
    }

    /// <summary>The message's JSON as text, the form the transport queue keeps it in.</summary>
    public static bool TryDecode(string body, out RoomAction action)
    {
        action = default;
        return WireJson.TryParseObject(body, out var root) && TryRead(root, out action);
    }

    /// <summary>"i": the player (or bot) the action is about.</summary>
    public long Id => WireJson.Int(Details, "i");

    /// <summary>"p": a sound's or an effect's resource path, a dropped item.</summary>
    public string Path => WireJson.Text(Details, "p");

    /// <summary>"v": a packed position (a trail's start).</summary>
    public string At => WireJson.Text(Details, "v");

    /// <summary>"t": a trail's end.</summary>
    public string To => WireJson.Text(Details, "t");

    /// <summary>"l": lifes, or a dropped item's wear.</summary>
    public int Lifes => WireJson.Int32(Details, "l");

    /// <summary>"c": a dropped item's count.</summary>
    public int Count => WireJson.Int32(Details, "c");

    /// <summary>Inner "a": "g" asks, "s" sets (transport).</summary>
    public string Step => WireJson.Text(Details, "a");

    /// <summary>Inner "s": the transport look, or "dropAll".</summary>
    public string State => WireJson.Text(Details, "s");

    /// <summary>Whether the relayed details carry the sender's id in "i" rather than a target's.</summary>
    public bool SaysSender => Action is "sound" or "fx" or "fxs" or "lifes" || (Action == "transport" && Step == "s");

    /// <summary>"setclan": the clan as it now is and what joining it granted.</summary>
    public ClanGrant Clan()
    {
        var objects = new List<(string Name, int Count)>();
        if (Details.TryGetProperty("objects", out var list) && list.ValueKind == JsonValueKind.Array)
            foreach (var o in list.EnumerateArray())
            {
                string name = WireJson.Text(o, "object_name");
                if (name is not ("" or "null")) objects.Add((name, WireJson.Int32(o, "object_count")));
            }
        return new ClanGrant(ClanAnswer.TextOrNone(Details, "clan"), ClanAnswer.TextOrNone(Details, "role"), ClanAnswer.ClanIdOf(Details), objects);
    }

    /// <summary>
    /// The message the server relays for this action: the details' plain values only (texts cut to
    /// <paramref name="maxText"/>, numbers, booleans), each key once with the value read, and "i" set
    /// to the sender where the action speaks of the sender.
    /// </summary>
    public byte[] Relayed(int sender, int maxText)
    {
        var details = Details;
        string idKey = SaysSender ? "i" : "";
        return RoomActionMessages.Action(Action, WireJson.ToText(w =>
        {
            w.WriteStartObject();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            if (idKey.Length > 0 && !details.TryGetProperty(idKey, out _))
            {
                w.WriteNumber(idKey, sender);
                seen.Add(idKey);
            }
            foreach (var p in details.EnumerateObject())
            {
                if (!seen.Add(p.Name) || p.Name.Length > 32) continue;
                if (p.Name == idKey)
                {
                    w.WriteNumber(idKey, sender);
                    continue;
                }
                var v = details.GetProperty(p.Name); // the value the reader sees when a key repeats
                switch (v.ValueKind)
                {
                    case JsonValueKind.String: w.WriteString(p.Name, WireJson.Cut(v.GetString() ?? "", maxText)); break;
                    case JsonValueKind.Number: w.WritePropertyName(p.Name); v.WriteTo(w); break;
                    case JsonValueKind.True or JsonValueKind.False: w.WriteBoolean(p.Name, v.GetBoolean()); break;
                }
            }
            w.WriteEndObject();
        }));
    }
}

/// <summary>The "setclan" details: "null" texts read as none, a missing clan id as -1; unnamed objects are left out.</summary>
public sealed record ClanGrant(string Clan, string Role, int ClanId, IReadOnlyList<(string Name, int Count)> Objects);

/// <summary>Kind 107 as read: the object it is for and its details as text.</summary>
public readonly record struct ObjectSyncMessage(long ObjectId, bool ObjectIdIsWhole, string Details)
{
    public static ObjectSyncMessage Read(JsonElement body) =>
        new(WireJson.Int(body, "i"), WireJson.TryStrictInt(body, "i", out _), WireJson.Text(body, "d"));

    public static bool TryDecode(ReadOnlySpan<byte> message, out ObjectSyncMessage sync) => WireJson.TryRead(message, Read, out sync);

    public static bool TryDecode(string body, out ObjectSyncMessage sync)
    {
        sync = default;
        if (!WireJson.TryParseObject(body, out var root)) return false;
        sync = Read(root);
        return true;
    }
}

/// <summary>How a whole-number field of an object's state reads.</summary>
public enum WholeField { Missing, Number, Text, Other }

/// <summary>
/// Kind 107 details of a door or a lock: "s" the state and "p" the player, each missing, a whole
/// number, a text of one, or anything else. Plain holds when those two are all there is and both are numbers.
/// </summary>
public readonly record struct ObjectStateDetails(WholeField StateIs, int State, WholeField PlayerIs, int Player, bool Plain)
{
    public static bool TryRead(string? details, out ObjectStateDetails state)
    {
        state = default;
        if (string.IsNullOrEmpty(details) || !WireJson.TryParseObject(details, out var d)) return false;
        bool plain = true;
        foreach (var p in d.EnumerateObject())
            plain &= p.Name is "s" or "p" && p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out _);
        var (stateIs, s) = Whole(d, "s");
        var (playerIs, player) = Whole(d, "p");
        state = new ObjectStateDetails(stateIs, s, playerIs, player, plain);
        return true;
    }

    private static (WholeField, int) Whole(JsonElement d, string key)
    {
        if (!d.TryGetProperty(key, out var v)) return (WholeField.Missing, 0);
        if (v.ValueKind == JsonValueKind.Number) return v.TryGetInt32(out int n) ? (WholeField.Number, n) : (WholeField.Other, 0);
        if (v.ValueKind == JsonValueKind.String
            && int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int t)) return (WholeField.Text, t);
        return (WholeField.Other, 0);
    }

    /// <summary>The state as the server relays it: the state when there is one, and the sender as the player when one was named.</summary>
    public byte[] Relayed(long objectId, int sender) =>
        RoomActionMessages.ObjectState(objectId, StateIs == WholeField.Missing ? null : State, PlayerIs == WholeField.Missing ? null : sender);
}

/// <summary>Kind 107 details {"a":"shoot","i":target,"u":damage}; the damage is NaN unless a finite number.</summary>
public readonly record struct ObjectShot(string Action, long Target, double Damage)
{
    public static bool TryRead(string details, out ObjectShot shot)
    {
        shot = default;
        if (!WireJson.TryParseObject(details, out var d)) return false;
        shot = new ObjectShot(WireJson.Text(d, "a"), WireJson.Int(d, "i"), WireJson.Number(d, "u"));
        return true;
    }
}

/// <summary>Kind 108 as read: "g" asks the player "i" for its look, "s" gives player "i"'s look.</summary>
public readonly record struct LookMessage(string Step, long Id, bool IdIsWhole, string Skin, string Body, string Mask, string Hair, string Nickname)
{
    public static LookMessage Read(JsonElement body) => new(
        WireJson.Text(body, "a"), WireJson.Int(body, "i"), WireJson.TryStrictInt(body, "i", out _),
        WireJson.Text(body, "s"), WireJson.Text(body, "b"), WireJson.Text(body, "m"), WireJson.Text(body, "d"), WireJson.Text(body, "n"));

    public static bool TryDecode(ReadOnlySpan<byte> message, out LookMessage look) => WireJson.TryRead(message, Read, out look);
}

/// <summary>Kind 109 as read: the player revived.</summary>
public readonly record struct ReviveMessage(long Target, bool TargetIsWhole)
{
    public static ReviveMessage Read(JsonElement body) => new(WireJson.Int(body, "i"), WireJson.TryStrictInt(body, "i", out _));

    public static bool TryDecode(ReadOnlySpan<byte> message, out ReviveMessage revive) => WireJson.TryRead(message, Read, out revive);
}

/// <summary>Kind 110 as read: "g" asks player "i" for its nickname, "s" gives it.</summary>
public readonly record struct NicknameMessage(string Step, long Id, bool IdIsWhole, string Nickname)
{
    public static NicknameMessage Read(JsonElement body) =>
        new(WireJson.Text(body, "a"), WireJson.Int(body, "i"), WireJson.TryStrictInt(body, "i", out _), WireJson.Text(body, "n"));

    public static bool TryDecode(ReadOnlySpan<byte> message, out NicknameMessage nickname) => WireJson.TryRead(message, Read, out nickname);
}

/// <summary>Kind 111 as read: the player hit and the damage, NaN unless a finite number.</summary>
public readonly record struct HitMessage(long Target, bool TargetIsWhole, double Damage)
{
    public static HitMessage Read(JsonElement body) =>
        new(WireJson.Int(body, "i"), WireJson.TryStrictInt(body, "i", out _), WireJson.Number(body, "u"));

    public static bool TryDecode(ReadOnlySpan<byte> message, out HitMessage hit) => WireJson.TryRead(message, Read, out hit);
}
