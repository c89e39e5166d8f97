using Engine;
using Game;

namespace Game.Tests.Online;

public class ServerBrowserTests : OnlineTest
{
    [Fact]
    public void The_browser_opened_over_a_live_session_probes_through_a_connection_of_its_own()
    {
        var old = StartSession();
        var browser = OnlineTemplates.BuildServerBrowser(() => { });
        Assert.True(RealTime.PumpUntil(Host, () => Server.Sockets.Count == 2 && WebSocketClient.IsConnected), "the probe did not connect");
        // the first server's own probe, not the next server's after the first timed out unprobed
        Assert.Equal(0, browser.currentServerIndex);
        Assert.True(WebManager.instance && WebManager.instance != old);
    }
}
