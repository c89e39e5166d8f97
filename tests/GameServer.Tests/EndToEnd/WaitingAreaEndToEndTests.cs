using System.Globalization;

namespace GameServer.Tests.EndToEnd;

/// <summary>
/// The lobby's waiting area over the real server, played through what the player sees and presses: the
/// main menu's Online button, the browser's Play, a walk onto the area and off it (its two notices), and
/// back on to wait for the end of the server's minute, which takes the player into a City room of that
/// minute's own. The server's clock is set to a known second as the player goes online, so the wait is short.
/// </summary>
public class WaitingAreaEndToEndTests
{
    private const int Wait = 20000;
    private const string Entered = "You have entered the waiting area";
    private const string Exited = "You have exited the waiting zone";

    private static void Walk(PlayerClient who, float x, float z)
    {
        string scene = who.Scene;
        who.WalkTo(x, z);
        Assert.True(PlayerClient.Until(() => !who.Walking, Wait, who), $"the walk to {x} {z} did not end: {who.Do("state")}");
        Assert.True(who.Scene == scene, $"the walk to {x} {z} ended in {who.Scene}");
    }

    [Fact]
    public async Task A_player_walks_onto_the_waiting_area_and_off_sees_both_notices_and_standing_on_it_at_the_minute_s_end_goes_to_a_city_room_of_that_minute()
    {
        var clock = new ShiftedClock();
        await using var server = await new LiveServer { Time = clock }.StartAsync();
        using var walt = new PlayerClient(server, "and_walt_wait", "Walt");

        Assert.True(PlayerClient.Until(() => walt.IsShown("ButtonPlayOnline"), Wait, walt), "no main menu");
        walt.Click("ButtonPlayOnline");
        Assert.True(PlayerClient.Until(() => walt.IsShown("ButtonServerPlay"), Wait, walt), "the browser listed no server to play on");
        // the lobby learns the server's time as it starts: half a minute is left of it
        clock.SetSecond(25);
        walt.Click("ButtonServerPlay");
        Assert.True(PlayerClient.Until(() => walt.Scene == "Lobby" && walt.Id > 0 && walt.ServerTime.Length > 0, Wait, walt), $"not in the lobby, or it learnt no server time: {walt.Scene} '{walt.ServerTime}'");

        // on and off the green pad east of the arrivals
        Walk(walt, 3.5f, -1f);
        Walk(walt, 6f, -1f);
        Assert.True(PlayerClient.Until(() => walt.Notices.Contains(Entered), Wait, walt), $"no notice on the way in: '{walt.Notices}'");
        Walk(walt, 3f, -1f);
        Assert.True(PlayerClient.Until(() => walt.Notices.Contains(Exited), Wait, walt), $"no notice on the way out: '{walt.Notices}'");
        Assert.True(clock.GetUtcNow().Second < 55, "the walk took so long that the minute's end came first");
        Assert.Equal("Lobby", walt.Scene);

        // back on, and waiting: in the last five seconds of the minute the area asks for a room of its own
        Walk(walt, 6f, -1f);
        // the game asks during a tick: between the clock read before that tick and the one after it, however
        // long a loaded machine makes a tick
        DateTime before = clock.GetUtcNow().UtcDateTime, after = before;
        Assert.True(PlayerClient.Until(() =>
        {
            (before, after) = (after, clock.GetUtcNow().UtcDateTime);
            return walt.Room.Asked.Contains("City_wait_", StringComparison.Ordinal);
        }, 40000, walt), $"the area took no one: room '{walt.Room.Asked}'");
        // in the last five seconds of a minute, for a room named after that minute
        var minutes = new[] { before, after }.Select(t => t.AddTicks(-(t.Ticks % TimeSpan.TicksPerMinute))).Distinct();
        Assert.True(minutes.Any(m => m.AddSeconds(55) <= after && before < m.AddMinutes(1)
                && walt.Room.Asked.EndsWith(string.Join("-", new[] { m.Day, m.Hour, m.Minute }.Select(n => n.ToString(CultureInfo.InvariantCulture))), StringComparison.Ordinal)),
            $"asked for '{walt.Room.Asked}' between {before:HH:mm:ss.fff} and {after:HH:mm:ss.fff}");
        Assert.True(PlayerClient.Until(() => walt.Scene == "City" && walt.Id > 0 && walt.Room.Joined == walt.Room.Asked, Wait, walt),
            $"not in that room of City: scene {walt.Scene}, asked '{walt.Room.Asked}', joined '{walt.Room.Joined}'");
    }
}
