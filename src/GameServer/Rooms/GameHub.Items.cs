using System.Globalization;
using System.Text.Json;
using Protocol;

namespace GameServer.Rooms;

/// <summary>
/// Dropped bags and bots. A bag belongs to its room and goes to the first taker only; a bot has one
/// driver, the only member whose frames move it.
/// </summary>
public sealed partial class GameHub
{
    private int _dropSerial;

    private void OnItemDrop(Session s, JsonElement body)
    {
        if (s.Room is not { } room) return;
        var m = ItemDropMessage.Read(body);
        switch (m.Step)
        {
            case "drop":
                OnDrop(s, room, m);
                break;
            case "take":
                if (room.Drops.Remove(m.DropId, out var drop)) ToRoom(s, ItemDropMessages.Reply("take", s.Id, drop));
                else s.Send(ItemDropMessages.Fail(CutText(m.DropId, 64)));
                break;
        }
    }

    private void OnDrop(Session s, Room room, in ItemDropMessage m)
    {
        if (m.Count is < 1 or > int.MaxValue) return;
        if (m.Wear is < 0 or > ItemDropMessages.MaxWear) return;
        if (!ItemDropMessages.IsItemId(m.Item) || !PackedVectorText.TryDecode(m.Position, out _)) return;
        if (room.Drops.Count >= Room.MaxDrops) return;
        // the drop id is the server's: the dropper's own id prefix, unique in the room
        string prefix = s.Id.ToString(CultureInfo.InvariantCulture) + "_";
        string id = m.DropId;
        if (!id.StartsWith(prefix, StringComparison.Ordinal) || id.Length > 64 || room.Drops.ContainsKey(id))
            id = prefix + "s" + (++_dropSerial).ToString(CultureInfo.InvariantCulture);
        var entry = new DropEntry(id, s.Id, m.Item, (int)m.Count, (int)m.Wear, m.Position);
        room.Drops[id] = entry;
        ToRoom(s, ItemDropMessages.Reply("drop", s.Id, entry));
    }

    /// <summary>
    /// A frame from a bot's driver moves it. The first frame of a bot the room does not know registers
    /// it; its sender drives it unless the room has a leader that plays.
    /// </summary>
    private void OnBotFrame(Session s, BotFrame frame)
    {
        if (s.Room is not { } room || frame.BotType == BotMessages.NoType) return;
        if (!room.Bots.TryGetValue(frame.BotId, out var bot))
        {
            if (room.Bots.Count >= Room.MaxBots) return;
            bot = new RoomBot(frame.BotId, frame.BotType) { Frame = frame, Driver = room.Leader ?? s };
            room.Bots[bot.Id] = bot;
            ToRoom(s, BotMessages.Controller(bot.Id, bot.Driver.Id));
            return;
        }
        if (bot.Driver != s) return;
        bot.Frame = frame;
    }

    /// <summary>Hands the bots of a member who left to the room's leader, or to the first member left.</summary>
    private static void ReassignBots(Room room, Session gone)
    {
        Session? heir = room.Leader ?? room.Members.FirstOrDefault();
        foreach (var bot in room.Bots.Values)
        {
            if (bot.Driver != gone) continue;
            bot.Driver = heir;
            if (heir == null) continue;
            var named = BotMessages.Controller(bot.Id, heir.Id);
            foreach (var m in room.Members) m.Send(named);
        }
    }

    /// <summary>A member who joins learns who drives each bot and which bags lie about.</summary>
    private static void Welcome(Session s, Room room)
    {
        foreach (var bot in room.Bots.Values)
        {
            bot.Driver ??= s;
            s.Send(BotMessages.Controller(bot.Id, bot.Driver.Id));
        }
        foreach (var d in room.Drops.Values) s.Send(ItemDropMessages.Reply("drop", d.Dropper, d));
    }
}
