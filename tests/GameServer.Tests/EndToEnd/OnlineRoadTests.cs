using Engine;

namespace GameServer.Tests.EndToEnd;

/// <summary>
/// Two players over the real server, played only through what they see and press: the main menu's
/// Online button, the server browser, "Lobby", a chat line each way, the walk onto the City pad, and
/// a deposit at City's bank counter (walking up to it opens its window).
/// </summary>
public class OnlineRoadTests
{
    private const int Wait = 20000;

    private static float Distance((float X, float Z) a, (float X, float Z) b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    /// <summary>Walks along the points, one after the other, while the other client keeps running.</summary>
    private static void Walk(PlayerClient who, PlayerClient other, params (float X, float Z)[] points)
    {
        foreach (var (x, z) in points)
        {
            string scene = who.Scene;
            who.WalkTo(x, z);
            Assert.True(PlayerClient.Until(() => !who.Walking, Wait, who, other), $"the walk to {x} {z} did not end: {who.Do("state")}");
            // a walk onto a pad ends in the next scene, one up to a counter in its window
            Assert.True(Distance(who.Position, (x, z)) < 0.5f || who.Scene != scene || who.WindowOpen, $"stuck at {who.Position} on the way to {x} {z}");
        }
    }

    /// <summary>A moment, as a player takes to read what came up.</summary>
    private static void Pause(params PlayerClient[] clients) => PlayerClient.Until(() => false, 300, clients);

    private static void Chat(PlayerClient from, PlayerClient to, string line)
    {
        from.Tap(KeyCode.T);
        Assert.True(PlayerClient.Until(() => from.IsShown("InputField"), Wait, from, to), "the chat window did not open");
        Pause(from, to);
        from.Type(line);
        from.Tap(KeyCode.Return);
        Assert.True(PlayerClient.Until(() => to.ChatHistory.Contains(line, StringComparison.Ordinal), Wait, from, to),
            $"'{line}' did not reach the other player: '{to.ChatHistory}'; the sender's: '{from.ChatHistory}', field '{from.TextOf("InputField")}', {from.Do("state")}");
        from.Tap(KeyCode.Escape);
    }

    [Fact]
    public async Task Two_players_meet_in_the_lobby_chat_both_ways_walk_into_City_and_one_deposits_at_the_bank()
    {
        await using var server = await new LiveServer().StartAsync();
        using var ann = new PlayerClient(server, "and_ann_road", "Ann", money: 500);
        using var bob = new PlayerClient(server, "and_bob_road", "Bob");
        var both = new[] { ann, bob };

        // the main menu, its Online button, the browser's row for the server, its Play
        foreach (var p in both)
        {
            Assert.True(PlayerClient.Until(() => p.IsShown("ButtonPlayOnline"), Wait, both), "no main menu");
            p.Click("ButtonPlayOnline");
        }
        foreach (var p in both)
        {
            Assert.True(PlayerClient.Until(() => p.IsShown("ButtonServerPlay"), Wait, both), "the browser listed no server to play on");
            Assert.StartsWith("1 : Players", p.TextOf("TextDesc"));
            p.Click("ButtonServerPlay");
        }
        Assert.True(PlayerClient.Until(() => ann.Scene == "Lobby" && bob.Scene == "Lobby" && ann.Id > 0 && bob.Id > 0, Wait, both), "not both in the lobby");
        Assert.True(PlayerClient.Until(() => ann.AvatarOf(bob.Id) != null && bob.AvatarOf(ann.Id) != null, Wait, both), "they do not see each other");

        // each sees the other walk
        foreach (var (walker, watcher, to) in new[] { (ann, bob, (-8f, -1f)), (bob, ann, (-6f, -1f)) })
        {
            var seenBefore = watcher.AvatarOf(walker.Id)!.Value;
            Walk(walker, watcher, to);
            Assert.True(PlayerClient.Until(() => Distance(watcher.AvatarOf(walker.Id)!.Value, walker.Position) < 0.5f, Wait, both),
                $"the other still shows the walker at {watcher.AvatarOf(walker.Id)}, not at {walker.Position}");
            Assert.True(Distance(seenBefore, walker.Position) > 2f, "the walk was too short to tell");
        }

        Chat(ann, bob, "hello from Ann");
        Chat(bob, ann, "hi Ann, Bob here");

        // onto the City pad, one after the other
        foreach (var p in both)
        {
            Walk(p, p == ann ? bob : ann, (-8f, 4f), (-8f, 9f));
            Assert.True(PlayerClient.Until(() => p.Scene == "City" && p.Id > 0, Wait, both), "not in City");
        }
        Assert.True(PlayerClient.Until(() => ann.AvatarOf(bob.Id) != null && bob.AvatarOf(ann.Id) != null, Wait, both), "they do not meet in City");

        // up to the bank counter, which opens its window; the amount typed into the deposit field, Deposit
        Walk(ann, bob, (-6f, 8f), (-14.5f, 12.2f));
        Assert.True(PlayerClient.Until(() => ann.IsShown("InputFieldSend"), Wait, both), "the bank window did not come up ready");
        Pause(ann, bob);
        ann.Click("InputFieldSend");
        ann.Type("120");
        ann.Tap(KeyCode.Return);
        ann.Click("ButtonSend");
        Assert.True(PlayerClient.Until(() => ann.TextOf("MoneyBank") == "120" && ann.IsShown("InputFieldSend"), Wait, both),
            $"the bank shows {ann.TextOf("MoneyBank")}");
        Assert.Equal(380, ann.Money);
        Assert.Equal("380", ann.TextOf("MoneyPlayer"));
    }
}
