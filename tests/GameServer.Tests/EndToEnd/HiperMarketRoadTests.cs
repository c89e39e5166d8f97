using System.Globalization;
using Engine;

namespace GameServer.Tests.EndToEnd;

/// <summary>
/// "HiperMarket" over the real server, reached from the main menu through Online, the server
/// browser and the lobby's pad, and played only with what a player sees and presses: the stands on
/// the shelves and the checkout, the bin that asks for an item through the item-use picker, a crate
/// and a window broken with the axe bought at the checkout, the reward chest, and the walker whose
/// place both players' clocks agree on.
/// </summary>
public class HiperMarketRoadTests
{
    private const int Wait = 20000;

    private static float Flat((float X, float Z) a, (float X, float Z) b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    private static float[] Xyz(string s) => s.Split(' ').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();

    private static void Walk(PlayerClient who, PlayerClient[] all, params (float X, float Z)[] points)
    {
        foreach (var (x, z) in points)
        {
            string scene = who.Scene;
            who.WalkTo(x, z);
            Assert.True(PlayerClient.Until(() => !who.Walking, Wait, all), $"the walk to {x} {z} did not end: {who.Do("state")}");
            Assert.True(Flat(who.Position, (x, z)) < 0.5f || who.Scene != scene || who.WindowOpen, $"stuck at {who.Position} on the way to {x} {z}");
        }
    }

    /// <summary>A moment, as a player takes to read what came up (and past the guard after a click).</summary>
    private static void Pause(PlayerClient[] all, int millis = 600) => PlayerClient.Until(() => false, millis, all);

    private static void Use(PlayerClient who, PlayerClient[] all, string point)
    {
        who.Do("lookat " + point);
        Pause(all);
        who.Tap(KeyCode.E);
    }

    /// <summary>Main menu, Online, the server's Play, then across the lobby onto the HiperMarket pad.</summary>
    private static void IntoHiperMarket(PlayerClient[] all)
    {
        foreach (var p in all)
        {
            Assert.True(PlayerClient.Until(() => p.IsShown("ButtonPlayOnline"), Wait, all), "no main menu");
            p.Click("ButtonPlayOnline");
        }
        foreach (var p in all)
        {
            Assert.True(PlayerClient.Until(() => p.IsShown("ButtonServerPlay"), Wait, all), "the browser listed no server to play on");
            p.Click("ButtonServerPlay");
        }
        Assert.True(PlayerClient.Until(() => all.All(p => p.Scene == "Lobby" && p.Id > 0), Wait, all), "not in the lobby");
        foreach (var p in all)
        {
            // round the waiting area east of the arrivals, which would take a player crossing it at second 55 to City
            Walk(p, all, (1f, 3f), (8f, 3f), (8f, 9f));
            Assert.True(PlayerClient.Until(() => p.Scene == "HiperMarket" && p.Id > 0, Wait, all), "not in HiperMarket");
        }
    }

    [Fact]
    public async Task A_shopper_buys_at_the_shelves_and_the_checkout_bins_an_apple_breaks_a_crate_and_a_window_and_takes_the_chest()
    {
        await using var server = await new LiveServer().StartAsync();
        using var ann = new PlayerClient(server, "and_ann_market", "Ann", money: 500);
        var all = new[] { ann };
        IntoHiperMarket(all);
        // the stands show their goods two seconds after the scene started
        Pause(all, 2500);

        // a shelf's stand: a tap buys at once
        Walk(ann, all, (0f, -1f), (-1.2f, 0f));
        Use(ann, all, "-2.15 1.12 0");
        Assert.True(PlayerClient.Until(() => ann.Do("count apple") == "1", Wait, all), "the apple was not bought: " + ann.Do("state"));
        Assert.Equal(495, ann.Money);
        Walk(ann, all, (1.2f, 0f));
        Use(ann, all, "2.15 1.12 0");
        Assert.True(PlayerClient.Until(() => ann.Do("count drinkSmall") == "1", Wait, all), "the water was not bought");
        Assert.Equal(487, ann.Money);

        // the checkout's axe is one copy: its gift picture comes up, a second tap is refused
        Walk(ann, all, (0f, -8.6f), (-6.8f, -8.3f));
        Use(ann, all, "-6.8 1.17 -7");
        Assert.True(PlayerClient.Until(() => ann.IsShown("ImageGift"), Wait, all), "no gift picture for the axe");
        Assert.Equal("1", ann.Do("count axe"));
        Assert.Equal(187, ann.Money);
        Pause(all);
        ann.Click("ButtonClose");
        Assert.True(PlayerClient.Until(() => !ann.IsShown("ImageGift"), Wait, all), "the gift picture stayed");
        Pause(all);
        Use(ann, all, "-6.8 1.17 -7");
        Assert.True(PlayerClient.Until(() => ann.Notices.Contains("You Already Have This Item", StringComparison.Ordinal), Wait, all), "no refusal for a second axe");
        Assert.Equal(187, ann.Money);

        // the bin's lid asks for one of the things it takes; the apple goes in, the axe is not offered
        Walk(ann, all, (-3.6f, -8.6f));
        Use(ann, all, "-3.6 0.93 -7.4");
        Assert.True(PlayerClient.Until(() => ann.IsShown("CanvasBackPackObjectUse"), Wait, all), "the lid did not open the picker");
        Pause(all);
        Assert.Equal("apple,drinkSmall", ann.Do("cells"));
        Assert.Equal("", ann.Do("cell apple"));
        ann.Click("ButtonUse");
        Assert.True(PlayerClient.Until(() => !ann.IsShown("CanvasBackPackObjectUse"), Wait, all), "the picker stayed open after Use");
        Assert.Equal("0", ann.Do("count apple"));
        Assert.Equal("1", ann.Do("count drinkSmall"));
        // and there it lies, under what the bin held already
        Pause(all);
        Use(ann, all, "-3.6 0.4 -7.4");
        Assert.True(PlayerClient.Until(() => ann.Do("rows").Split('|').Length >= 3, Wait, all), "the bin's window did not show its rows: " + ann.Do("rows"));
        Assert.Equal("key_blue x 1|ammo_shotguns x 21|apple x 1", ann.Do("rows"));
        Pause(all);
        ann.Tap(KeyCode.E);
        Assert.True(PlayerClient.Until(() => !ann.WindowOpen, Wait, all), "the bin's window stayed open");

        // the axe in hand from the backpack
        Pause(all);
        ann.Tap(KeyCode.Q);
        Assert.True(PlayerClient.Until(() => ann.Do("cell axe") == "", Wait, all), "the backpack did not show the axe: " + ann.Do("cell axe"));
        Assert.True(PlayerClient.Until(() => ann.IsShown("ButtonSelect"), Wait, all), "no Use for the axe");
        Pause(all);
        ann.Click("ButtonSelect");
        Assert.True(PlayerClient.Until(() => !ann.WindowOpen, Wait, all), "the backpack stayed open");

        // a blow breaks the street window: the pane goes, the broken frame stands in its place
        Walk(ann, all, (2f, -10.1f));
        Assert.NotEqual("", ann.Do("where StreetWindow0/Glass"));
        ann.Do("lookat 2 1.55 -11.05");
        Pause(all);
        ann.Do("mouse");
        Assert.True(PlayerClient.Until(() => ann.Do("where StreetWindow0/Glass") == "", Wait, all), "the window did not break");
        var broken = Xyz(ann.Do("where WindowsBreak"));
        Assert.True(MathF.Abs(broken[0] - 2f) < 0.01f && MathF.Abs(broken[2] + 11.05f) < 0.01f, "the broken window is not where the pane was");

        // the crate on top of the stack takes three blows; its bar comes up under its name
        // round the pad to City, which is no way to the crates
        Walk(ann, all, (2f, -5.5f), (11.2f, -5.5f), (11.2f, 6f), (12.1f, 6.9f));
        Assert.Equal("HiperMarket", ann.Scene);
        Assert.NotEqual("", ann.Do("where MarketCrate1"));
        ann.Do("lookat 12.1 1.2 8");
        Pause(all);
        for (int blow = 0; blow < 3 && ann.Do("where MarketCrate1") != ""; blow++)
        {
            ann.Do("mouse");
            // the swing lands after 0.3 s and the next waits out the 1.1 s lockout
            Pause(all, 1300);
            if (blow == 0) Assert.True(ann.TextOf("EnemyNameText").Contains("Box", StringComparison.Ordinal),
                $"no bar after the first blow: '{ann.TextOf("EnemyNameText")}', {ann.Do("state")}, eye {ann.Do("eye")}, notices {ann.Do("notices")}, crates {ann.Do("where MarketCrate1")} / {ann.Do("where MarketCrate0")}");
        }
        Assert.True(PlayerClient.Until(() => ann.Do("where MarketCrate1") == "", Wait, all), "the crate stood three blows of the axe");

        // the chest offers money for an ad as the player walks up; watched, it pays 1490
        Walk(ann, all, (11.2f, -2f), (12.4f, -2f));
        Assert.True(PlayerClient.Until(() => ann.IsShown("ButtonWatch"), Wait, all), $"the chest offered nothing: {ann.Do("state")}, chest {ann.Do("where RewardChest")}");
        Pause(all);
        ann.Click("ButtonWatch");
        Assert.True(PlayerClient.Until(() => ann.IsShown("ButtonAdClose") && ann.Money == 187 + 1490, Wait, all), $"the ad did not pay: {ann.Money}");
        ann.Click("ButtonAdClose");
        Assert.True(PlayerClient.Until(() => ann.Do("where RewardChest") == "", Wait, all), "the chest stayed after its ad");
        Assert.Equal("HiperMarket", ann.Scene);
    }

    /// <summary>Its own class, so that it runs beside the shopper's half-minute walk instead of after it.</summary>
    public class Walker
    {
        // the walker's round in the scene file: four corners round the shelves at 1.4 m/s
        private static readonly (float X, float Z)[] Round = { (-6f, -4.5f), (6f, -4.5f), (6f, 8.5f), (-6f, 8.5f) };
        private const float WalkerSpeed = 1.4f;

        /// <summary>Where the round puts the walker at a server time of day, worked out apart from the game.</summary>
        private static (float X, float Z) OnRound(double secondsOfDay)
        {
            var lengths = Round.Select((p, i) => Flat(p, Round[(i + 1) % Round.Length])).ToArray();
            double loop = lengths.Sum() / WalkerSpeed, t = secondsOfDay % loop;
            for (int i = 0; ; i++)
            {
                double seg = lengths[i] / WalkerSpeed;
                if (t < seg || i == Round.Length - 1)
                {
                    float f = (float)Math.Clamp(t / seg, 0, 1);
                    var (a, b) = (Round[i], Round[(i + 1) % Round.Length]);
                    return (a.X + (b.X - a.X) * f, a.Z + (b.Z - a.Z) * f);
                }
                t -= seg;
            }
        }

        [Fact]
        public async Task Two_shoppers_see_the_walker_where_the_servers_clock_puts_it_on_its_round()
        {
            await using var server = await new LiveServer().StartAsync();
            using var ann = new PlayerClient(server, "and_ann_walker", "Ann");
            using var bob = new PlayerClient(server, "and_bob_walker", "Bob");
            var all = new[] { ann, bob };
            IntoHiperMarket(all);
            Assert.True(PlayerClient.Until(() => all.All(p => p.Do("npc Walker") != ""), Wait, all), "the walker never learnt the server's time");

            var first = new List<float[]>();
            for (int i = 0; i < 3; i++)
            {
                ann.Tick();
                bob.Tick();
                var a = Xyz(ann.Do("npc Walker"));
                var b = Xyz(bob.Do("npc Walker"));
                foreach (var (who, v) in new[] { ("Ann", a), ("Bob", b) })
                {
                    var want = OnRound(v[3]);
                    Assert.True(Flat((v[0], v[2]), want) < 0.02f, $"{who} shows the walker at {v[0]} {v[2]}, the clock ({v[3]} s) says {want}");
                }
                // each client knows the server's time to the second the wire gives, so they agree within that
                double apart = Math.Abs(a[3] - b[3]);
                Assert.True(apart < 1.1, $"the two clocks are {apart} s apart");
                Assert.True(Flat((a[0], a[2]), (b[0], b[2])) <= WalkerSpeed * apart + 0.05f, $"Ann sees the walker at {a[0]} {a[2]}, Bob at {b[0]} {b[2]}");
                first.Add(a);
                Pause(all, 1000);
            }
            Assert.True(Flat((first[0][0], first[0][2]), (first[2][0], first[2][2])) > 1.5f, "the walker does not walk");
        }
    }
}
