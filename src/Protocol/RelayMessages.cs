using System.Numerics;
using System.Text.Json;

namespace Protocol;

/// <summary>
/// The relay family, kinds 105 to 111: chat, room actions, object sync, looks, revive, nickname and
/// hit. Clients and the server's relays write them through these builders only, so a relayed
/// message has the same bytes as the one a client writes.
/// </summary>
public static class RoomActionMessages
{
    /// <summary>Kind 106: {"a":action,"d":details}, the details being JSON text.</summary>
    public static byte[] Action(string action, string details) =>
        WireJson.Message(MessageTypeByte.RoomAction, null, w =>
        {
            w.WriteStartObject();
            w.WriteString("a", action);
            w.WriteString("d", details);
            w.WriteEndObject();
        });

    public static byte[] Action(string action, Action<Utf8JsonWriter> details) => Action(action, WireJson.ToText(details));

    public static byte[] Lifes(string action, int id, int lifes) =>
        Action(action, i =>
        {
            i.WriteStartObject();
            i.WriteNumber("i", id);
            i.WriteNumber("l", lifes);
            i.WriteEndObject();
        });

    public static byte[] GetBot(int bot) =>
        Action("getBot", i =>
        {
            i.WriteStartObject();
            i.WriteNumber("i", bot);
            i.WriteEndObject();
        });

    /// <summary>"sound" or "fx": {"i","p":resource path,"v":packed position}.</summary>
    public static byte[] Positioned(string action, int self, string path, Vector3 position) =>
        Action(action, i =>
        {
            i.WriteStartObject();
            i.WriteNumber("i", self);
            i.WriteString("p", path);
            i.WriteString("v", PackedVectorText.Encode(position));
            i.WriteEndObject();
        });

    /// <summary>"fxs", a shot's trail: {"i","v":start,"t":end}.</summary>
    public static byte[] Trail(int self, Vector3 start, Vector3 end) =>
        Action("fxs", i =>
        {
            i.WriteStartObject();
            i.WriteNumber("i", self);
            i.WriteString("v", PackedVectorText.Encode(start));
            i.WriteString("t", PackedVectorText.Encode(end));
            i.WriteEndObject();
        });

    /// <summary>"transport" asking who drives: {"a":"g","i":player}.</summary>
    public static byte[] TransportQuestion(int player) =>
        Action("transport", i =>
        {
            i.WriteStartObject();
            i.WriteString("a", "g");
            i.WriteNumber("i", player);
            i.WriteEndObject();
        });

    /// <summary>"transport" answering with this player's car look: {"a":"s","i":player,"s":look}.</summary>
    public static byte[] TransportAnswer(int player, string look) =>
        Action("transport", i =>
        {
            i.WriteStartObject();
            i.WriteString("a", "s");
            i.WriteNumber("i", player);
            i.WriteString("s", look);
            i.WriteEndObject();
        });

    /// <summary>Kind 105 {"i","n","m","t","e"}, and "c" only when it is given and not white.</summary>
    public static byte[] Chat(int self, string nickname, string text, string kind, string emoji, string colour) =>
        WireJson.Message(MessageTypeByte.Chat, null, w =>
        {
            w.WriteStartObject();
            w.WriteNumber("i", self);
            w.WriteString("n", nickname);
            w.WriteString("m", text);
            w.WriteString("t", kind);
            w.WriteString("e", emoji);
            if (colour.Length > 0 && colour != "#FFFFFF") w.WriteString("c", colour);
            w.WriteEndObject();
        });

    /// <summary>Kind 111 {"i":player hit,"u":damage}.</summary>
    public static byte[] Hit(long target, double damage) =>
        WireJson.Message(MessageTypeByte.Hit, null, w =>
        {
            w.WriteStartObject();
            w.WriteNumber("i", target);
            w.WriteNumber("u", damage);
            w.WriteEndObject();
        });

    /// <summary>Kind 109 {"i":player revived}.</summary>
    public static byte[] Revive(long target) =>
        WireJson.Message(MessageTypeByte.Revive, null, w =>
        {
            w.WriteStartObject();
            w.WriteNumber("i", target);
            w.WriteEndObject();
        });

    /// <summary>Kind 107 {"i":object id,"d":details}, the details being JSON text.</summary>
    public static byte[] ObjectSync(long objectId, string details) =>
        WireJson.Message(MessageTypeByte.ObjectSync, null, w =>
        {
            w.WriteStartObject();
            w.WriteNumber("i", objectId);
            w.WriteString("d", details);
            w.WriteEndObject();
        });

    public static byte[] ObjectSync(long objectId, Action<Utf8JsonWriter> details) => ObjectSync(objectId, WireJson.ToText(details));

    /// <summary>Kind 107 details of a door or a lock: {"s":state} and, for a door, {"p":player}.</summary>
    public static byte[] ObjectState(long objectId, int? state, int? player) =>
        ObjectSync(objectId, d =>
        {
            d.WriteStartObject();
            if (state is { } s) d.WriteNumber("s", s);
            if (player is { } p) d.WriteNumber("p", p);
            d.WriteEndObject();
        });

    /// <summary>Kind 108 ask {"a":"g","i":target}.</summary>
    public static byte[] LookAsk(long target) =>
        WireJson.Message(MessageTypeByte.Look, null, w =>
        {
            w.WriteStartObject();
            w.WriteString("a", "g");
            w.WriteNumber("i", target);
            w.WriteEndObject();
        });

    /// <summary>Kind 108 answer {"a":"s","i","s":skin,"b":body,"m":mask,"d":hair,"n":nickname}.</summary>
    public static byte[] LookAnswer(long self, string skin, string body, string mask, string hair, string nickname) =>
        WireJson.Message(MessageTypeByte.Look, null, w =>
        {
            w.WriteStartObject();
            w.WriteString("a", "s");
            w.WriteNumber("i", self);
            w.WriteString("s", skin);
            w.WriteString("b", body);
            w.WriteString("m", mask);
            w.WriteString("d", hair);
            w.WriteString("n", nickname);
            w.WriteEndObject();
        });

    /// <summary>Kind 110 {"a":"g" ask or "s" set,"i":player,"n":nickname}.</summary>
    public static byte[] Nickname(string a, long id, string nickname) =>
        WireJson.Message(MessageTypeByte.Nickname, null, w =>
        {
            w.WriteStartObject();
            w.WriteString("a", a);
            w.WriteNumber("i", id);
            w.WriteString("n", nickname);
            w.WriteEndObject();
        });
}
