using Engine;

namespace Game.Tests.Road;

/// <summary>A fresh process per test, on the desktop, with a quick store key derivation.</summary>
public abstract class RoadGameTest : GameTest
{
    protected readonly UITestDriver Ui;

    protected RoadGameTest()
    {
        FreshProcess();
        // other tests replace some seams and put stand-ins under some of these paths; both are process-wide
        LocalisationBoot.Register();
        ItemsBoot.Register();
        RoadBoot.Register();
        Ui = new UITestDriver(Host);
    }

    /// <summary>Every static back to its start value, as a new run of the game on the same data folder.</summary>
    protected static void FreshProcess()
    {
        GameTestState.ResetAll();
        SPlayerPrefs.StoreOptions = new SecureStoreOptions { Iterations = 1000 };
        Kivamet._Device = "desktop";
        Application.SystemLanguageOverride = "English";
    }

    protected static string Active => SceneManager.ActiveScene.Name;

    /// <summary>Runs until the scene is active and gives the seconds it took.</summary>
    protected float Reach(string scene, float max = 20f)
    {
        float start = Time.Now;
        Assert.True(Host.RunUntil(() => Active == scene, max), $"'{scene}' not reached; still in '{Active}'");
        return Time.Now - start;
    }

    /// <summary>Runs until the element is shown, then one frame more (its texts are put in place when it starts).</summary>
    /// <summary>Escape in the level frees the locked cursor, so its buttons can be clicked.</summary>
    protected void FreeLevelCursor()
    {
        InputFeed.KeyDown(KeyCode.Escape);
        Host.Step();
        InputFeed.KeyUp(KeyCode.Escape);
        Host.Step();
    }

    protected void Shown(string element, float max = 10f)
    {
        Assert.True(Host.RunUntil(() => UI.Find<RectTransform>(element) != null, max), $"'{element}' not shown in '{Active}'");
        Host.Step();
    }

    protected string Label(string button) => Ui.Element(button).GetComponentInChildren<Text>()!.Value;

    public override void Dispose()
    {
        base.Dispose();
        SPlayerPrefs.StoreOptions = null;
    }
}

/// <summary>Small helpers of the road's tests.</summary>
internal static class RoadTest
{
    /// <summary>Button clicks heard so far in this world.</summary>
    public static int Clicks() => AudioLog.Of("click").Count();
}
