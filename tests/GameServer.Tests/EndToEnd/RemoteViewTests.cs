using System.Globalization;

namespace GameServer.Tests.EndToEnd;

/// <summary>What one player sees of another, over the real server with two whole game clients.</summary>
public class RemoteViewTests
{
    private static bool Until(Func<bool> done, Action step) => OnlinePlayTests.Until(done, step);

    private static async Task<(LiveServer, OnlinePlayClient, OnlinePlayClient, Action)> Room(Action<ServerOptions>? configure = null)
    {
        var server = await new LiveServer { Configure = configure }.StartAsync();
        var a = new OnlinePlayClient(server, "and_anna", "Anna");
        var b = new OnlinePlayClient(server, "and_boris", "Boris");
        // in real time: a client that runs ahead of the server's clock takes the server's list ticks for late
        // and drops the other player's avatar as gone
        void Both() { a.Tick(); b.Tick(); }
        Assert.True(Until(() => a.Id != -1 && b.Id != -1, Both), "no ids");
        Assert.True(Until(() => a.Do("avatars").Contains("Boris", StringComparison.Ordinal) && b.Do("avatars").Contains("Anna", StringComparison.Ordinal), Both),
            "the players do not see each other");
        return (server, a, b, Both);
    }

    [Fact]
    public async Task A_vote_clicked_on_a_players_row_bans_that_player_who_reads_the_minutes_in_the_chat()
    {
        var (server, a, b, both) = await Room(o => o.BanVotesNeeded = 1);
        await using var _ = server;
        using (a)
        using (b)
        {
            int ib = b.Id;
            // the game has one achievement: the vote gate at one lets a player who completed it vote
            a.Do("votegate 1");
            a.Do("achievements 1");
            a.Do("key Escape"); // frees the pointer for the HUD's buttons
            Assert.Equal("", a.Do("click IcoScrollViewPeoples"));
            Assert.Equal(ib + " Boris vote", a.Do("rows"));

            Assert.Equal("", a.Do("clickvote " + ib));
            Assert.Equal(ib + " Boris voted", a.Do("rows")); // this row's button went, the vote is cast once

            Assert.True(Until(() => b.Do("banned") == "1", both), "the vote did not ban the player it was clicked for");
            Assert.True(Until(() => b.Do("history").Contains("You are banned for another (minutes): " + 24 * 60, StringComparison.Ordinal), both),
                "no ban notice in the chat: " + b.Do("history"));
            Assert.Equal("0", a.Do("banned"));
        }
    }

    [Fact]
    public async Task A_player_who_drives_shows_the_default_car_that_asks_and_then_the_car_driven()
    {
        var (server, a, b, both) = await Room();
        await using var _ = server;
        using (a)
        using (b)
        {
            int ia = a.Id, ib = b.Id;
            // what Boris saw before Anna got in is the first of what he sees: on a loaded machine the first
            // tick after the drive may already bring the car
            var seen = new List<string> { b.Do("carof " + ia) };
            Assert.Equal("none", seen[0]);
            a.Do("drive car3");
            Assert.True(Until(() =>
            {
                string car = b.Do("carof " + ia);
                if (seen[^1] != car) seen.Add(car);
                return car.StartsWith("car3", StringComparison.Ordinal);
            }, both), "the other player never saw the car driven: " + string.Join(" > ", seen));
            Assert.True(seen.SequenceEqual(["none", "CarDefault asking", "car3"]),
                $"seen {string.Join(" > ", seen)}; ids {ia} {ib}, now {a.Id} {b.Id}; Boris's log: {b.Do("log")}");
        }
    }

    [Fact]
    public async Task Another_players_skin_shows_its_own_body_and_hair_and_a_mask_that_hides_the_head_hides_it()
    {
        var (server, a, b, both) = await Room();
        await using var _ = server;
        using (a)
        using (b)
        {
            int ia = a.Id;
            a.Do("look " + OnlinePlayClient.Driver.WomanSkin + " -");
            Assert.True(Until(() => b.Do("lookof " + ia) == "hidden/hidden shown/shown TestWoman_Hair none", both),
                "the skin's record was not followed: " + b.Do("lookof " + ia));

            a.Do("look " + OnlinePlayClient.Driver.WomanSkin + " Skins/Masks/Robot");
            Assert.True(Until(() => b.Do("lookof " + ia) == "hidden/hidden hidden/shown hidden Robot", both),
                "the head or the hair shows under the mask: " + b.Do("lookof " + ia));

            a.Do("look " + OnlinePlayClient.Driver.WomanSkin + " -");
            Assert.True(Until(() => b.Do("lookof " + ia) == "hidden/hidden shown/shown TestWoman_Hair none", both),
                "the head did not come back with the mask off: " + b.Do("lookof " + ia));
        }
    }
}
