using Game.Tests.Items;

namespace Game.Tests.Online;

/// <summary>A world whose online frames are captured, for the windows that speak to the server, signed in as the given account.</summary>
public abstract class OnlineWindowTest : WorldObjectsTest
{
    protected readonly OnlineCapture Online;

    protected OnlineWindowTest(string? account)
    {
        Online = OnlineCapture.Start(Host, 7);
        if (account != null) WebManager.playerIdGlobal = account;
    }

    public override void Dispose()
    {
        Online.Dispose();
        base.Dispose();
    }
}
