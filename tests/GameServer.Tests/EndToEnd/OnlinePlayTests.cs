/*
 * Runs two or three game clients against a fresh LiveServer in each test and checks that what one
 * player does shows up in the others' answers. A client is driven by text commands through Do and
 * advanced by Step. Each test passes Until a condition and a step function covering the clients
 * still in play, so all of them advance in turn on the test's own thread. Conditions are polled
 * because news from another player arrives some steps later.
 */
using System.Globalization;

namespace GameServer.Tests.EndToEnd;

/// <summary>Real game clients in a room of online play, over real TLS on loopback with the real server.</summary>
public class OnlinePlayTests
{
    /// <summary>
    /// Steps first and checks second, so the condition sees the state after at least one step. It
    /// may run many times: a condition that sends a command repeats it on each pass until the
    /// answer fits. On timeout the result is false and the caller's assertion reports it.
    /// </summary>
    internal static bool Until(Func<bool> done, Action step, int millis = 15000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(millis);
        while (DateTime.UtcNow < until)
        {
            step();
            if (done()) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    /// <summary>
    /// Rows are separated by ';' and fields by spaces: id, x, z, nickname, then any extras. A row
    /// "7 4 2 Anna" gives "4" at index 1. A nickname containing a space would shift the later
    /// fields. An unlisted id gives an empty array, which fails the list patterns below instead of
    /// throwing.
    /// </summary>
    private static string[] Avatar(OnlinePlayClient c, int id) =>
        c.Do("avatars").Split(';', StringSplitOptions.RemoveEmptyEntries).Select(a => a.Split(' ')).FirstOrDefault(a => a[0] == id.ToString(CultureInfo.InvariantCulture)) ?? [];

    private static float At(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    [Fact]
    public async Task Players_see_each_other_move_chat_both_ways_hit_revive_and_leave()
    {
        await using var server = await new LiveServer().StartAsync();
        using var a = new OnlinePlayClient(server, "and_anna", "Anna");
        using var b = new OnlinePlayClient(server, "and_boris", "Boris");
        void Both() { a.Step(); b.Step(); }

        Assert.True(Until(() => a.Id != -1 && b.Id != -1, Both), "no ids");
        int ia = a.Id, ib = b.Id;
        Assert.True(Until(() => Avatar(a, ib).Length > 0 && Avatar(b, ia).Length > 0, Both), "the players do not see each other");
        Assert.True(Until(() => Avatar(b, ia) is [_, _, _, "Anna", ..] && Avatar(a, ib) is [_, _, _, "Boris", ..], Both), "no nicknames over the avatars: " + a.Do("avatars") + " / " + b.Do("avatars"));

        // Anna walks away: Boris sees her avatar glide there, not jump
        a.Do("pos 4 0 2");
        // Filled by the condition below, one sample per pass, so it holds the path Boris saw and
        // not just its end.
        var seen = new List<(float X, float Z)>();
        Assert.True(Until(() =>
        {
            var av = Avatar(b, ia);
            if (av.Length == 0) return false;
            seen.Add((At(av[1]), At(av[2])));
            return MathF.Abs(seen[^1].X - 4f) < 0.05f && MathF.Abs(seen[^1].Z - 2f) < 0.05f;
        }, Both), "the avatar did not follow");
        Assert.Contains(seen, p => p.X > 0.3f && p.X < 3.7f); // in between: smoothed

        // chat both ways; each line reaches the sender through the server's echo
        a.Do("chat hello there");
        Assert.True(Until(() => a.Do("history").Contains("Anna: hello there") && b.Do("history").Contains("Anna: hello there"), Both), "no chat line");
        b.Do("chat hi Anna");
        Assert.True(Until(() => a.Do("history").EndsWith("Boris: hi Anna", StringComparison.Ordinal) && b.Do("history").EndsWith("Boris: hi Anna", StringComparison.Ordinal), Both));

        // Anna hits Boris: his health drops by the hit
        Assert.True(Until(() => a.Do("hit " + ib + " 25") == "", Both), "the avatar got no hit zone");
        // Until stops at the first "" answer, so one successful hit is sent: 100 - 25 = 75.
        Assert.True(Until(() => b.Do("lifes") == "75", Both), "the hit did not arrive");

        // Boris goes down; Anna sees him dead with the revive box and lifts him
        b.Do("setlifes 0");
        Assert.True(Until(() => Avatar(a, ib) is [.., "dead"], Both), "no revive box over the dead player");
        Assert.True(Until(() => a.Do("revive " + ib) == "", Both), "no revive box to hold");
        Assert.True(Until(() => b.Do("lifes") == "10", Both), "the revive did not arrive");

        // Boris leaves: his avatar goes
        b.Dispose();
        // Only Anna is stepped, since Boris's client is already disposed. The using declaration
        // disposes it again at the end of the test, so Dispose must tolerate a second call.
        Assert.True(Until(() => a.Do("avatars") == "", a.Step), "the avatar of the player who left stayed");
    }

    [Fact]
    public async Task A_bot_is_driven_by_one_client_followed_by_another_and_handed_over_when_its_driver_leaves()
    {
        await using var server = await new LiveServer().StartAsync();
        using var a = new OnlinePlayClient(server, "and_driver", "Driver");
        // The second client is created only after this holds, which settles who leads before
        // anyone else can join.
        Assert.True(Until(() => a.Id != -1 && a.Do("leader") == "1", a.Step), "the first player did not lead");
        using var b = new OnlinePlayClient(server, "and_follower", "Follower");
        void Both() { a.Step(); b.Step(); }
        Assert.True(Until(() => b.Id != -1, Both));
        int ia = a.Id, ib = b.Id;

        a.Do("bot 40 2 2");
        // The answer starts with the position and ends with the driver's id. The leading space
        // keeps id 1 from matching a driver 11.
        Assert.True(Until(() => a.Do("botat 40").EndsWith(" " + ia, StringComparison.Ordinal), Both), "the leader was not named driver");
        Assert.True(Until(() => b.Do("botat 40").StartsWith("2.00 2.00", StringComparison.Ordinal), Both), "the follower did not get the bot");

        a.Do("movebot 40 6 3");
        Assert.True(Until(() => b.Do("botat 40").StartsWith("6.00 3.00", StringComparison.Ordinal), Both), "the follower did not follow");

        a.Dispose();
        Assert.True(Until(() => b.Do("botat 40").EndsWith(" " + ib, StringComparison.Ordinal), b.Step), "the bot was not handed over");
    }

    [Fact]
    public async Task A_door_opened_by_one_opens_for_the_others_and_a_bag_goes_to_exactly_one_taker()
    {
        await using var server = await new LiveServer().StartAsync();
        using var a = new OnlinePlayClient(server, "and_one", "One");
        using var b = new OnlinePlayClient(server, "and_two", "Two");
        using var c = new OnlinePlayClient(server, "and_three", "Three");
        void All() { a.Step(); b.Step(); c.Step(); }
        // Splitting an empty answer still yields one entry, so the count reaches 2 only once a
        // separator is there: two other players, joined by ';'.
        Assert.True(Until(() => a.Id != -1 && b.Id != -1 && c.Id != -1 && a.Do("avatars").Split(';').Length == 2, All), "no room of three");

        a.Do("opendoor");
        Assert.True(Until(() => b.Do("door") == "open" && c.Do("door") == "open", All), "the door did not open for the others");
        Assert.Equal("open", a.Do("door"));

        a.Do("drop 1 axe");
        // A bag is named by its dropper's id and a number: player 3's first bag is "3_1".
        string bag = a.Id + "_1";
        Assert.True(Until(() => b.Do("bags") == bag && c.Do("bags") == bag, All), "the bag did not appear");
        b.Do("take " + bag);
        // Sent before any client is stepped again, so both requests compete for the same bag.
        c.Do("take " + bag);
        Assert.True(Until(() => b.Do("bags") == "" && c.Do("bags") == "" && a.Do("bags") == "", All), "the bag stayed");
        // Extra rounds give a late second grant time to arrive before the axes are counted.
        for (int i = 0; i < 30; i++) All();
        // Either taker may win. A sum of 2 would mean a duplicated axe, 0 a lost one.
        Assert.Equal(1, int.Parse(b.Do("count axe"), CultureInfo.InvariantCulture) + int.Parse(c.Do("count axe"), CultureInfo.InvariantCulture));
    }

    [Fact]
    public async Task With_drops_turned_on_a_bag_dropped_from_the_backpack_is_taken_by_another_player_with_E()
    {
        // dropping needs an account older than two days: the store knows this one from three days ago
        string dataDir = Path.Combine(Path.GetTempPath(), "he-server-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        // The using block closes the store before the server opens the same folder.
        using (var store = new global::GameServer.Storage.SqliteStorage(dataDir))
            store.Login(global::GameServer.Services.AccountService.Key("and_dropper"), DateTime.UtcNow.AddDays(-3));
        await using var server = await new LiveServer(dataDir).StartAsync();
        using var a = new OnlinePlayClient(server, "and_dropper", "Dropper", settings: "\"dropObject\":\"true\"");
        using var b = new OnlinePlayClient(server, "and_taker", "Taker");
        void Both() { a.Step(); b.Step(); }
        Assert.True(Until(() => a.Id != -1 && b.Id != -1 && a.Do("avatars") != "" && b.Do("avatars") != "", Both), "no room of two");
        int ia = a.Id;
        // The age is compared in hours: three days give 72, above the limit of 48.
        Assert.True(Until(() => int.Parse(a.Do("age"), CultureInfo.InvariantCulture) > 48, Both), "the account's age did not arrive");

        a.Do("pos 4 0 2");
        for (int i = 0; i < 20; i++) Both();
        a.Do("give axe 1");
        a.Do("key Q");
        a.Step();
        Assert.Equal("", a.Do("click ItemBackPack"));
        Assert.Equal("", a.Do("click ButtonDrop"));
        a.Step();
        // Read now, because the notices may have changed by the time a failure is reported.
        string afterDrop = a.Do("notices");
        string bag = ia + "_1";
        Assert.True(Until(() => b.Do("bags") == bag && a.Do("bags") == bag, Both), "the bag did not come back from the server; notices: " + afterDrop);
        Assert.Equal("0", a.Do("count axe"));

        // the dropper walks off; the other player steps up, looks at the bag and presses E
        a.Do("pos -4 0 -2");
        // The drop was made at x = 4, so a negative x shows that the taker's client has seen the
        // dropper move away.
        Assert.True(Until(() => Avatar(b, ia) is [_, var x, ..] && At(x) < 0f, Both), "the dropper did not walk off");
        var at = b.Do("bagat " + bag).Split(' ').Select(At).ToArray();
        // Stands 1.3 short of the bag along x and aims 0.15 above it. For a bag at 4.00 0.10 2.00
        // that is "pos 2.70 0 2.00" and "lookat 4.00 0.25 2.00".
        b.Do($"pos {S(at[0] - 1.3f)} 0 {S(at[2])}");
        b.Do($"lookat {S(at[0])} {S(at[1] + 0.15f)} {S(at[2])}");
        b.Do("key E");
        b.Step();
        Assert.True(Until(() => b.Do("count axe") == "1", Both), "the bag was not given to the taker");
        Assert.True(Until(() => a.Do("bags") == "" && b.Do("bags") == "", Both), "the bag stayed");
        Assert.Equal("0", a.Do("count axe"));
    }

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the machine's locale, matching what
    /// At parses.
    /// </summary>
    private static string S(float f) => f.ToString("0.00", CultureInfo.InvariantCulture);
}
