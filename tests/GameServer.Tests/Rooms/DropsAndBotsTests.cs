/*
 * Drives a room hub through fake players and checks the JSON they receive for two room-owned
 * things: bags dropped on the ground and bots steered by one member. Players join through the
 * shared fixture, frames go in with Send, and replies are read back by their kind number: 8 for
 * bags, 5 for naming a bot's driver, 3 for positions. Bag and driver replies are there as soon as
 * Send returns, while bot positions are read only after a Tick. The order in which players join
 * matters, since the first one leads the room.
 */
using System.Text.Json;
using Protocol;

namespace GameServer.Tests.Rooms;

public class DropsAndBotsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with its
    /// own hub and no bags, bots or players carry over.
    /// </summary>
    private readonly HubFixture _f = new();
    public void Dispose() => _f.Dispose();

    private static JsonElement Json(string text) => JsonDocument.Parse(text).RootElement;

    [Fact]
    public void A_bag_goes_to_the_room_and_only_the_first_take_wins()
    {
        var a = _f.Player("and_a");
        var b = _f.Player("and_b");
        var c = _f.Player("and_c");
        _f.Send(a, ItemDropMessages.Drop(a.Id, a.Id + "_1", "axe", 1, 9000, "100|0|-50"));
        var announced = Json(Assert.Single(c.JsonOfKind(8)));
        Assert.Equal("drop", announced.GetProperty("s").GetString());
        Assert.Equal(a.Id + "_1", announced.GetProperty("e").GetString());
        Assert.Single(a.JsonOfKind(8)); // the dropper too: it places no bag of its own

        // c asks first and wins. b then holds three messages in order: the drop, the take naming
        // c, and its own fail. c ends with two, because the fail goes only to the loser.
        _f.Send(c, ItemDropMessages.Take(c.Id, a.Id + "_1"));
        _f.Send(b, ItemDropMessages.Take(b.Id, a.Id + "_1"));
        var won = Json(b.JsonOfKind(8).ElementAt(1));
        Assert.Equal("take", won.GetProperty("s").GetString());
        Assert.Equal(c.Id, won.GetProperty("i").GetInt32());
        Assert.Equal("fail", Json(b.JsonOfKind(8).ElementAt(2)).GetProperty("s").GetString());
        Assert.Equal(2, c.JsonOfKind(8).Count());
    }

    /// <summary>
    /// Each row spoils one value of a drop: a count of 0, an l of 10001 (9000 passes above), a path
    /// in the name, a position of two parts, a fractional count.
    /// </summary>
    [Theory]
    [InlineData("{\"i\":1,\"e\":\"1_1\",\"p\":\"axe\",\"c\":0,\"l\":100,\"v\":\"0|0|0\",\"s\":\"drop\"}")]
    [InlineData("{\"i\":1,\"e\":\"1_1\",\"p\":\"axe\",\"c\":1,\"l\":10001,\"v\":\"0|0|0\",\"s\":\"drop\"}")]
    [InlineData("{\"i\":1,\"e\":\"1_1\",\"p\":\"../x\",\"c\":1,\"l\":100,\"v\":\"0|0|0\",\"s\":\"drop\"}")]
    [InlineData("{\"i\":1,\"e\":\"1_1\",\"p\":\"axe\",\"c\":1,\"l\":100,\"v\":\"0|0\",\"s\":\"drop\"}")]
    [InlineData("{\"i\":1,\"e\":\"1_1\",\"p\":\"axe\",\"c\":1.5,\"l\":100,\"v\":\"0|0|0\",\"s\":\"drop\"}")]
    public void Malformed_drops_are_dropped(string json)
    {
        var a = _f.Player("and_a");
        var b = _f.Player("and_b");
        // The leading byte 8 is the message kind, and the JSON text follows it directly.
        _f.Send(a, [8, .. System.Text.Encoding.UTF8.GetBytes(json)]);
        Assert.Empty(b.OfKind(8));
    }

    [Fact]
    public void A_drop_id_that_is_not_the_senders_is_replaced_by_one_of_the_server()
    {
        var a = _f.Player("and_a");
        var b = _f.Player("and_b");
        // Three drops: one under b's id, one valid, one repeating the valid id. All must be
        // announced as a's, under three distinct ids, so a repeat can't hide an earlier bag.
        _f.Send(a, ItemDropMessages.Drop(b.Id, b.Id + "_7", "axe", 1, 100, "0|0|0"));
        _f.Send(a, ItemDropMessages.Drop(a.Id, a.Id + "_7", "axe", 1, 100, "0|0|0"));
        _f.Send(a, ItemDropMessages.Drop(a.Id, a.Id + "_7", "axe", 1, 100, "0|0|0"));
        var ids = b.JsonOfKind(8).Select(j => Json(j)).ToList();
        Assert.All(ids, d => Assert.StartsWith(a.Id + "_", d.GetProperty("e").GetString()));
        Assert.All(ids, d => Assert.Equal(a.Id, d.GetProperty("i").GetInt32()));
        Assert.Equal(3, ids.Select(d => d.GetProperty("e").GetString()).Distinct().Count());
    }

    [Fact]
    public void A_bag_lying_about_is_shown_to_a_member_who_joins_later()
    {
        var a = _f.Player("and_a");
        _f.Send(a, ItemDropMessages.Drop(a.Id, a.Id + "_1", "axe", 2, 100, "0|0|0"));
        var late = _f.Player("and_late");
        Assert.Equal("drop", Json(Assert.Single(late.JsonOfKind(8))).GetProperty("s").GetString());
    }

    [Fact]
    public void The_first_frame_of_a_bot_names_the_leader_its_driver_and_only_the_driver_moves_it()
    {
        var leader = _f.Player("and_a");
        var other = _f.Player("and_b");
        // The frame comes from the second player, yet the driver named is the first: sending a
        // bot's first frame doesn't win the bot.
        _f.Send(other, new BotFrame(40, 100, 0, 0, 0, 3).Encode());
        var named = Json(Assert.Single(other.JsonOfKind(5)));
        Assert.Equal(40, named.GetProperty("b").GetInt32());
        Assert.Equal(leader.Id, named.GetProperty("p").GetInt32());

        _f.Send(other, new BotFrame(40, 900, 0, 0, 0, 3).Encode()); // not the driver: ignored
        _f.Send(leader, new BotFrame(40, 250, 10, -20, 64, 3).Encode());
        _f.Hub.Tick();
        var bot = Json(other.JsonOfKind(3).Last()).GetProperty("bots")[0];
        Assert.Equal(250, bot.GetProperty("x").GetInt32());
        Assert.Equal(64, bot.GetProperty("r").GetInt32());
        Assert.Equal(3, bot.GetProperty("t").GetInt32());
    }

    [Fact]
    public void When_a_driver_leaves_its_bots_go_to_the_next_leader_and_a_joiner_learns_the_drivers()
    {
        var a = _f.Player("and_a");
        var b = _f.Player("and_b");
        _f.Send(a, new BotFrame(7, 0, 0, 0, 0, 4).Encode());
        // Forgets the naming sent for the bot's first frame, so the single one found below comes
        // from the handover.
        b.Clear();
        _f.Hub.Disconnected(a.Id);
        var named = Json(Assert.Single(b.JsonOfKind(5)));
        Assert.Equal(b.Id, named.GetProperty("p").GetInt32());

        var c = _f.Player("and_c");
        Assert.Equal(b.Id, Json(Assert.Single(c.JsonOfKind(5))).GetProperty("p").GetInt32());
        _f.Send(b, new BotFrame(7, 300, 0, 0, 0, 4).Encode());
        _f.Hub.Tick();
        Assert.Equal(300, Json(c.JsonOfKind(3).Last()).GetProperty("bots")[0].GetProperty("x").GetInt32());
    }

    [Fact]
    public void Bots_and_bags_belong_to_their_room()
    {
        var a = _f.Player("and_a");
        var b = _f.Player("and_b");
        // Both players start in the same room; b has to leave before the bot and the bag appear.
        _f.Send(b, RoomRequestFrame.Encode("City"));
        _f.Send(a, new BotFrame(7, 0, 0, 0, 0, 4).Encode());
        _f.Send(a, ItemDropMessages.Drop(a.Id, a.Id + "_1", "axe", 1, 100, "0|0|0"));
        _f.Send(b, ItemDropMessages.Take(b.Id, a.Id + "_1"));
        _f.Hub.Tick();
        Assert.Empty(b.OfKind(3));
        Assert.Empty(b.OfKind(5));
        Assert.Equal("fail", Json(Assert.Single(b.JsonOfKind(8))).GetProperty("s").GetString());
    }
}
