using Engine;
using Game;

namespace GameServer.Tests.EndToEnd;

/// <summary>The game's server browser probing two real servers in turn.</summary>
[Collection("game client")]
public class ServerListTests
{
    [Fact]
    public async Task The_browser_lists_both_configured_servers_with_their_player_counts_then_offers_a_refresh()
    {
        await using var busy = await new LiveServer().StartAsync();
        // the second server uses the same certificate, so that the one pinned file trusts both
        var quietDir = Path.Combine(Path.GetTempPath(), "he-server-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(quietDir);
        foreach (var f in new[] { "server.pfx", "server.crt" }) File.Copy(Path.Combine(busy.DataDir, f), Path.Combine(quietDir, f));
        await using var quiet = await new LiveServer(quietDir).StartAsync();

        await using var p1 = await ProtocolPeer.ConnectAsync(busy);
        await p1.LoginAsync("and_p1", "SESSIONP1000001");
        await using var p2 = await ProtocolPeer.ConnectAsync(busy);
        await p2.LoginAsync("and_p2", "SESSIONP2000001");

        using var game = new GameClient(busy);
        // the client's own session is not wanted here: the browser makes its probing ones
        if (WebManager.instance) EngineObject.DestroyImmediate(WebManager.instance!.GameObject);
        LocalisationBoot.AttachTextLists(new GameObject("Texts")); // a scene start-up's text lists
        game.Host.Step();
        SetupWeb._Servers.Clear();
        SetupWeb._Servers["1"] = busy.Address;
        SetupWeb._Servers["2"] = quiet.Address;
        var browser = OnlineTemplates.BuildServerBrowser(() => { });

        // the probe's 3 s timeout runs on frame time, so frames must not outpace the servers' real answers
        List<string> Rows() => browser._Content!.Children.Select(c => c.GameObject.GetComponent<CanvasServersItem>()!._Desc!.Value).ToList();
        Assert.True(game.UntilInRealTime(() => browser._Refresh!.ActiveSelf, 15000), "the probe chain did not end");
        Assert.Equal(["1 : Players 2", "2 : Players 0"], Rows());
        Assert.False(WebManager.instance);

        browser._ButtobRefresh();
        Assert.False(browser._Refresh!.ActiveSelf);
        Assert.True(game.UntilInRealTime(() => browser._Refresh!.ActiveSelf, 15000));
        Assert.Equal(["1 : Players 2", "2 : Players 0"], Rows());
    }

    [Fact]
    public async Task A_server_that_cannot_be_reached_is_listed_as_unreachable_with_the_reason_and_no_play()
    {
        // a live server whose certificate the game does not trust, and a port nothing listens on
        await using var untrusted = await new LiveServer().StartAsync();
        var free = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        free.Start();
        int port = ((System.Net.IPEndPoint)free.LocalEndpoint).Port;
        free.Stop();

        using var game = new GameClient(untrusted, pin: false);
        if (WebManager.instance) EngineObject.DestroyImmediate(WebManager.instance!.GameObject);
        LocalisationBoot.AttachTextLists(new GameObject("Texts"));
        game.Host.Step();
        SetupWeb._Servers.Clear();
        SetupWeb._Servers["1"] = $"wss://127.0.0.1:{port}";
        SetupWeb._Servers["2"] = untrusted.Address;
        var browser = OnlineTemplates.BuildServerBrowser(() => { });

        Assert.True(game.UntilInRealTime(() => browser._Refresh!.ActiveSelf, 15000), "the probe chain did not end");
        var rows = browser._Content!.Children.Select(c => c.GameObject.GetComponent<CanvasServersItem>()!).ToList();
        Assert.Equal(
            [$"1 : unreachable ({OwnTexts.Get("ReasonRefused")})", $"2 : unreachable ({OwnTexts.Get("ReasonCertificate")})"],
            rows.Select(r => r._Desc!.Value));
        Assert.All(rows, r => Assert.False(r._Play!.ActiveSelf));
        Assert.True(Engine.Debug.Contains("'1' failed (" + OwnTexts.Get("ReasonRefused"), LogLevel.Warning));
        Assert.True(Engine.Debug.Contains("'2' failed (" + OwnTexts.Get("ReasonCertificate"), LogLevel.Warning));
        // the browser's probes say it in their rows, not in notices
        Assert.Empty(EngineObject.FindObjectsOfType<Message>().Where(m => !m.GameObject.IsTemplate));
    }
}
