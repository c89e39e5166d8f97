using Engine;

namespace Game.Tests.Localisation;

/// <summary>A fresh headless host and unbuilt text lists per test.</summary>
public abstract class LocalisationTest : IDisposable
{
    protected readonly HeadlessHost Host;
    private readonly string _dataDir;

    protected LocalisationTest()
    {
        Debug.EchoToStderr = false;
        Debug.ClearRecent();
        Application.ResetForTests();
        ClearLists();
        Kivamet._Language = "";
        PlayerSkills.skills = null;
        PlayerSkills.isGet = false;
        PlayerSkills.timerIntervalGet = 0;
        PlayerSkills._SkillTranslate.Clear();
        KivametTranslateConts.Reads.ForgetLogged();
        Translate.Reads.ForgetLogged();
        _dataDir = Path.Combine(Path.GetTempPath(), "he-game-tests", Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new HostOptions { DataFolder = _dataDir, LogToFile = false });
    }

    /// <summary>What the languages window does to the lists.</summary>
    protected static void ClearLists()
    {
        KivametTranslateConts.initialization = false;
        Translate.initialization = false;
    }

    /// <summary>What a scene's start-up does: fresh components, the game's list first, then the framework's.</summary>
    protected static void StartUp()
    {
        var go = new GameObject("bootstrap");
        go.AddComponent<Translate>()._Initialization();
        go.AddComponent<KivametTranslateConts>()._Initialization();
    }

    /// <summary>Builds both lists for a device language and an optional explicit choice.</summary>
    protected static void BuildFor(string systemLanguage, string chosen = "")
    {
        Application.SystemLanguageOverride = systemLanguage;
        Kivamet._Language = chosen;
        ClearLists();
        StartUp();
    }

    /// <summary>Framework ids that every language defines.</summary>
    protected static IEnumerable<int> FrameworkIds => Enumerable.Range(0, 205).Where(i => i != 114);

    /// <summary>Game ids that every language defines.</summary>
    protected static IEnumerable<int> GameIds => Enumerable.Range(0, 17);

    public virtual void Dispose()
    {
        Kivamet._Language = "";
        Application.SystemLanguageOverride = null;
        Host.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
