/*
 * Gives engine tests a base class that clears static engine state, builds a headless host over a
 * temporary folder named by a fresh GUID, and removes both on disposal. Parallel runs are off,
 * since that state and the probe's journal are shared by tests in the process.
 */
using Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Engine.Tests;

/// <summary>A fresh headless host per test, with its own data folder.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly string DataDir;

    protected EngineTest()
    {
        Debug.EchoToStderr = false;
        Debug.ClearRecent();
        Resources.ResetMissLog();
        Application.ResetForTests();
        DataDir = Path.Combine(Path.GetTempPath(), "he-engine-tests", Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new HostOptions { DataFolder = DataDir, LogToFile = false });
    }

    public virtual void Dispose()
    {
        // The host is disposed before its folder is deleted. A folder that is locked or already
        // gone does not fail the test.
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Records lifecycle calls into a shared journal.</summary>
public class Probe : Component
{
    public static readonly List<string> Journal = new();
    public static string NextLabel = "";
    /// <summary>
    /// Read when the component is constructed, so NextLabel must be set before that.
    /// </summary>
    public string Label = NextLabel;
    public int Updates;

    protected internal override void Awake() => Journal.Add($"{Label}:awake");
    protected internal override void OnEnable() => Journal.Add($"{Label}:enable");
    protected internal override void Start() => Journal.Add($"{Label}:start");
    protected internal override void Update() { Updates++; Journal.Add($"{Label}:update"); }
    protected internal override void OnDisable() => Journal.Add($"{Label}:disable");
    protected internal override void OnDestroy() => Journal.Add($"{Label}:destroy");
}
