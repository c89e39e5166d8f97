using Engine;
using Game;

namespace GameServer.Tests.EndToEnd;

/// <summary>Where a game client connects and which certificate file it pins.</summary>
public sealed record LiveServerInfo(string Address, string CertificateFile);

/// <summary>
/// The real game client, headless: its own data folder whose settings pin the server's certificate
/// file, a room scene with a player registry and a local player's sender, the session of the game.
/// </summary>
public sealed class GameClient : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "he-server-e2e-game", Guid.NewGuid().ToString("N"));

    public GameClient(LiveServer server, bool pin = true, string account = "and_game")
        : this(new LiveServerInfo(server.Address, server.CertificateFile), pin, account) { }

    public GameClient(LiveServerInfo server, bool pin = true, string account = "and_game")
    {
        Directory.CreateDirectory(DataDir);
        if (pin) File.WriteAllText(Path.Combine(DataDir, GameSettings.FileName),
            "{\"serverCertificate\":" + System.Text.Json.JsonSerializer.Serialize(server.CertificateFile) + "}");
        Engine.Debug.EchoToStderr = false;
        Host = new HeadlessHost(new HostOptions { DataFolder = DataDir, LogToFile = false });
        GameTestState.ResetAll();
        GameBoot.Register();
        SetupWeb._Servers["1"] = server.Address;
        WebManager.playerIdGlobal = account;
        Kivamet._NickNamePlayer = "Gamer";
        new GameObject("WebPlayersManager").AddComponent<WebPlayersManager>();
        new GameObject("LocalPlayer").AddComponent<PlayerSendData>();
        new GameObject("WebManager").AddComponent<WebManager>();
    }

    /// <summary>Steps frames with short real pauses until the condition holds.</summary>
    public bool Until(Func<bool> done, int millis = 5000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(millis);
        while (DateTime.UtcNow < until)
        {
            Host.Step();
            if (done()) return true;
            Thread.Sleep(2);
        }
        return done();
    }

    /// <summary>
    /// Like <see cref="Until"/>, but engine time never runs ahead of real time, as in the window host:
    /// for waits that a game timer races against a real server's answer.
    /// </summary>
    public bool UntilInRealTime(Func<bool> done, int millis = 5000)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double start = Host.World.TimeNow;
        while (clock.ElapsedMilliseconds < millis)
        {
            if (Host.World.TimeNow - start + Host.FrameTime <= clock.Elapsed.TotalSeconds)
            {
                Host.Step();
                if (done()) return true;
            }
            Thread.Sleep(2);
        }
        return done();
    }

    public void Dispose()
    {
        if (WebManager.instance) EngineObject.DestroyImmediate(WebManager.instance!.GameObject);
        Host.Dispose();
        GameTestState.ResetAll();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
