using Engine;
using Game;

namespace GameServer.Tests.EndToEnd;

/// <summary>The game's server browser probing two real servers in turn.</summary>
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
}
