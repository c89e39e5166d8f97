using System.Globalization;
using System.Reflection;
using Engine;
using Game;

namespace GameServer.Tests.EndToEnd;

/// <summary>
/// A whole game client started at the main menu and played only as a player plays: clicks on what is
/// shown, keys, typed text and mouse moves, stepped in real time so that the server's answers race
/// the game's timers as in the window. In its own load context, so several run side by side. It reads
/// what the player would see (the scene, the avatars, texts on screen) and, to steer a walk, where
/// its own player stands.
/// </summary>
public sealed class PlayerClient : IDisposable
{
    private readonly ClientContext _client;
    private readonly Func<string, string> _command;

    /// <param name="money">The wallet the player's save starts with (the fixture, before the game starts).</param>
    public PlayerClient(LiveServer server, string account, string nickname, int money = 0)
        : this(server.Address, server.CertificateFile, account, nickname, money)
    {
    }

    /// <summary>A player of a server process, trusting that server's own certificate.</summary>
    public PlayerClient(ServerProcess server, string account, string nickname, int money = 0)
        : this(server.Address, Path.Combine(server.DataDir, global::GameServer.Transport.CertificateStore.PublicFile), account, nickname, money)
    {
    }

    /// <summary>A client of the server at that WebSocket address, trusting its certificate file only.</summary>
    public PlayerClient(string address, string certificateFile, string account, string nickname, int money = 0)
    {
        _client = new ClientContext("player client", typeof(Driver), address, certificateFile, account, nickname, money);
        _command = _client.Command;
    }

    public string Do(string command) => _command(command);

    /// <summary>Steps the frames real time has made due since the last tick.</summary>
    public void Tick() => _command("tick");

    public string Scene => _command("scene");
    public bool IsShown(string element) => _command("shown " + element) == "1";
    /// <summary>The element is shown, active and uncovered: a click would reach it.</summary>
    public bool CanClick(string element) => _command("canclick " + element) == "1";
    public void Click(string element) => Check(_command("click " + element));
    public void Tap(KeyCode key) => _command("tap " + key);
    public void Type(string text) => _command("type " + text);
    /// <summary>Starts walking to a point: the mouse turns the player toward it and W is held until it is there.</summary>
    public void WalkTo(float x, float z) => _command(FormattableString.Invariant($"walkto {x} {z}"));
    public bool Walking => _command("walking") == "1";
    /// <summary>A game window is open (it takes the keys and the pointer).</summary>
    public bool WindowOpen => _command("windows") != "0";
    /// <summary>Turns the view with the mouse: to a compass yaw, and the given degrees up (negative: down).</summary>
    public void Look(float yaw, float pitch) => _command(FormattableString.Invariant($"look {yaw} {pitch}"));
    public int Id => int.Parse(_command("id"), CultureInfo.InvariantCulture);
    public (float X, float Z) Position => XZ(_command("pos"));
    /// <summary>Where this client shows another player's avatar, or none.</summary>
    public (float X, float Z)? AvatarOf(int id)
    {
        var row = _command("avatar " + id);
        return row.Length == 0 ? null : XZ(row);
    }
    public string ChatHistory => _command("history");
    /// <summary>The notices on screen, joined by "|".</summary>
    public string Notices => _command("notices");
    /// <summary>The room the session asked for, and the one the server put the player in.</summary>
    public (string Asked, string Joined) Room => (_command("room"), _command("joined"));
    /// <summary>The server's time as this client reckons it, or "" while it has not learnt it.</summary>
    public string ServerTime => _command("servertime");
    public string TextOf(string element) => _command("text " + element);
    /// <summary>Clicks the button whose label reads so, as a player clicks what he reads.</summary>
    public void ClickText(string label) => Check(_command("clicktext " + label));
    /// <summary>Every text drawn on screen now.</summary>
    public string[] Texts => _command("texts").Split('|');
    public int Lifes => int.Parse(_command("lifes"), CultureInfo.InvariantCulture);
    public float Height => float.Parse(_command("pos3").Split(' ')[1], CultureInfo.InvariantCulture);
    /// <summary>A scene object as the player sees it: where it stands, which way it faces, whether it is drawn, its size; none when absent.</summary>
    public (float X, float Y, float Z, float FX, float FZ, bool Seen, float Scale)? Where(string name)
    {
        var row = _command("seen " + name);
        if (row.Length == 0) return null;
        var p = row.Split(' ');
        float F(int i) => float.Parse(p[i], CultureInfo.InvariantCulture);
        return (F(0), F(1), F(2), F(3), F(4), p[5] == "1", F(6));
    }
    public int Money => int.Parse(_command("money"), CultureInfo.InvariantCulture);
    /// <summary>The open container window's rows: item id "=" the picture its icon shows, joined by ";".</summary>
    public string ContainerRows => _command("containerrows");

    private static (float, float) XZ(string s)
    {
        var p = s.Split(' ');
        return (float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture));
    }

    private static void Check(string answer)
    {
        if (answer.Length > 0) throw new InvalidOperationException(answer);
    }

    public void Dispose() => _client.Dispose();

    /// <summary>Ticks all the clients with short real pauses until the condition holds.</summary>
    public static bool Until(Func<bool> done, int millis, params PlayerClient[] clients)
    {
        var until = DateTime.UtcNow.AddMilliseconds(millis);
        while (DateTime.UtcNow < until)
        {
            foreach (var c in clients) c.Tick();
            if (done()) return true;
            Thread.Sleep(2);
        }
        return done();
    }

    /// <summary>Runs inside the load context.</summary>
    public static class Driver
    {
        // the view turns 0.3 degrees per pixel of mouse movement at the default sensitivity
        private const float DegreesPerPixel = Input.MouseAxisScale * 3f;

        public static Func<string, string> Start(string address, string certificateFile, string account, string nickname, int money)
        {
            string dataDir = Path.Combine(Path.GetTempPath(), "he-player-e2e", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(Path.Combine(dataDir, GameSettings.FileName),
                "{\"serverCertificate\":" + System.Text.Json.JsonSerializer.Serialize(certificateFile) + "}");
            Engine.Debug.EchoToStderr = false;
            var host = new HeadlessHost(new HostOptions { DataFolder = dataDir, LogToFile = false });
            GameTestState.ResetAll();
            SPlayerPrefs.StoreOptions = new SecureStoreOptions { Iterations = 1000 };
            GameBoot.Register();
            Application.SystemLanguageOverride = "English";
            Kivamet._Device = "desktop";
            SetupWeb._Servers.Clear();
            SetupWeb._Servers["1"] = address;
            WebManager.playerIdGlobal = account;
            // the save a returning player brings: consent given, a nickname, a wallet
            Policy._Policy = 0;
            SPlayerPrefs.SetInt("_Policy", 0);
            SPlayerPrefs.SetString("_NickNamePlayer", nickname);
            SPlayerPrefs.SetInt("_Money", money);
            var ui = new UITestDriver(host);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            double startTime = host.World.TimeNow;
            host.LoadScene("Main");
            host.Step();
            Vector3? walkTo = null;
            float walkSince = 0f;
            string walkScene = "";

            void Frame()
            {
                if (walkTo is { } goal && Kivamet._FPSController is { } fps && fps)
                {
                    var at = fps.Transform.Position;
                    float dx = goal.X - at.X, dz = goal.Z - at.Z;
                    // a walk ends there, after 30 s, or where it took the player into another scene or a window
                    if (MathF.Sqrt(dx * dx + dz * dz) < 0.35f || Time.Now - walkSince > 30f || SceneManager.ActiveScene.Name != walkScene
                        || Kivamet._openedWindows.Count > 0)
                    {
                        walkTo = null;
                        InputFeed.KeyUp(KeyCode.W);
                    }
                    else TurnBy(fps, MathF.Atan2(dx, dz) * Mathx.Rad2Deg - fps.bodyRotationX, 0f);
                }
                host.Step();
            }

            return command =>
            {
                var parts = command.Split(' ');
                string rest = command.Length > parts[0].Length ? command[(parts[0].Length + 1)..] : "";
                switch (parts[0])
                {
                    case "stop":
                        if (WebManager.instance) EngineObject.DestroyImmediate(WebManager.instance!.GameObject);
                        host.Dispose();
                        GameTestState.ResetAll();
                        try { Directory.Delete(dataDir, true); } catch (IOException) { }
                        return "";
                    case "tick":
                        // at most a few frames a tick, so a slow machine does not run the game in bursts
                        for (int i = 0; i < 4 && host.World.TimeNow - startTime + host.FrameTime <= clock.Elapsed.TotalSeconds; i++) Frame();
                        return "";
                    case "scene":
                        return SceneManager.ActiveScene.Name;
                    case "shown":
                        return UI.Find<RectTransform>(rest) != null ? "1" : "0";
                    case "canclick":
                        return ui.CanClick(rest) ? "1" : "0";
                    case "click":
                        try { ui.Click(rest); }
                        catch (InvalidOperationException e) { return e.Message; }
                        return "";
                    case "tap":
                    {
                        var key = Enum.Parse<KeyCode>(rest);
                        InputFeed.KeyDown(key);
                        Frame();
                        InputFeed.KeyUp(key);
                        Frame();
                        return "";
                    }
                    case "type":
                        InputFeed.Type(rest);
                        Frame();
                        return "";
                    case "walkto":
                        walkTo = new Vector3(F(parts[1]), 0f, F(parts[2]));
                        walkSince = Time.Now;
                        walkScene = SceneManager.ActiveScene.Name;
                        InputFeed.KeyDown(KeyCode.W);
                        return "";
                    case "walking":
                        return walkTo != null ? "1" : "0";
                    case "windows":
                        return Kivamet._openedWindows.Count.ToString(CultureInfo.InvariantCulture);
                    case "look":
                    {
                        var fps = Kivamet._FPSController!;
                        TurnBy(fps, F(parts[1]) - fps.bodyRotationX, F(parts[2]) - fps.camRotationY);
                        Frame();
                        Frame();
                        return "";
                    }
                    case "id":
                        return WebManager.playerId.ToString(CultureInfo.InvariantCulture);
                    case "pos":
                    {
                        var p = Kivamet._FPSController!.Transform.Position;
                        return S(p.X) + " " + S(p.Z);
                    }
                    case "avatar":
                    {
                        int id = int.Parse(parts[1], CultureInfo.InvariantCulture);
                        if (!WebPlayersManager.instance || !WebPlayersManager.instance!.players.TryGetValue(id, out var d) || !d.playerOnline) return "";
                        var p = d.playerOnline!.Transform.Position;
                        return S(p.X) + " " + S(p.Z);
                    }
                    case "notices":
                        return string.Join("|", EngineObject.FindObjectsOfType<Message>().Where(m => !m.GameObject.IsTemplate).Select(m => m._fullText));
                    case "room":
                        return WebManager._Room;
                    case "servertime":
                        return WebManager.serverTime == DateTime.MinValue ? "" : WebManager.CurrentServerTime().ToString("O", CultureInfo.InvariantCulture);
                    case "joined":
                        return WebManager._RoomReceived;
                    case "history":
                        return string.Join("|", CanvasDialogsHistory._History ?? new List<string>());
                    case "text":
                    {
                        var t = UI.Find<Text>(rest);
                        return t != null ? t.Value : "";
                    }
                    case "state":
                    {
                        var f = Kivamet._FPSController;
                        if (!f) return "no player";
                        var p = f!.Transform.Position;
                        return $"at {S(p.X)} {S(p.Y)} {S(p.Z)} yaw {S(f.bodyRotationX)} windows {Kivamet._openedWindows.Count} paused {Kivamet._GamePause} W {Input.GetKey(KeyCode.W)} state {Kivamet._StatePlayer} enabled {f.Enabled} scene {SceneManager.ActiveScene.Name} players {EngineObject.FindObjectsOfType<FPSController>().Count}";
                    }
                    case "money":
                        return MoneyManager._GetMoney().ToString(CultureInfo.InvariantCulture);
                    case "containerrows":
                    {
                        var w = CanvasObjectToOpen.instance;
                        if (!w || !w!._Content) return "closed";
                        // what each row's icon shows: a picture from the server is named by its address, a built-in icon is the item's own
                        return string.Join(";", w._Content!.Children.Select(c => c.GameObject.GetComponent<CanvasObjectToOpenItem>())
                            .Where(r => r && r!.GameObject.ActiveInHierarchy && r._Image)
                            .Select(r => r!._Name + "=" + (r._Image!.Texture is PixelTexture t ? "served " + t.Name : r._Image.Texture is RenderTexture b ? "built-in " + b.Name : "none")));
                    }
                    case "clicktext":
                    {
                        var label = EngineObject.FindObjectsOfType<Text>().FirstOrDefault(t => t.Value == rest && t.GameObject.ActiveInHierarchy);
                        var button = label != null ? label.GetComponentInParent<Button>() : null;
                        if (button == null) return "no button reads '" + rest + "'";
                        try { ui.Click(button); }
                        catch (InvalidOperationException e) { return e.Message; }
                        return "";
                    }
                    case "texts":
                        return string.Join("|", EngineObject.FindObjectsOfType<Text>().Where(t => t.GameObject.ActiveInHierarchy).Select(t => t.Value));
                    case "lifes":
                        return Kivamet._Lifes.ToString(CultureInfo.InvariantCulture);
                    case "pos3":
                    {
                        var p = Kivamet._FPSController!.Transform.Position;
                        return S(p.X) + " " + S(p.Y) + " " + S(p.Z);
                    }
                    case "seen":
                    {
                        var go = EngineObject.FindObjectsOfType<Transform>(true).Select(t => t.GameObject).FirstOrDefault(g => g.Name == rest && !g.IsTemplate);
                        if (go == null) return "";
                        var p = go.Transform.Position;
                        var f = go.Transform.Forward;
                        var r = go.GetComponent<Renderer>();
                        bool seen = go.ActiveInHierarchy && (r == null || r.Enabled);
                        return S(p.X) + " " + S(p.Y) + " " + S(p.Z) + " " + S(f.X) + " " + S(f.Z) + " " + (seen ? "1" : "0") + " " + S(go.Transform.LocalScale.X);
                    }
                    default:
                        return PlayerHands.Run(parts, rest, ui, Frame) ?? "unknown " + parts[0];
                }
            };
        }

        /// <summary>A mouse movement that turns the view by the given degrees (the shorter way round).</summary>
        private static void TurnBy(FPSController fps, float yaw, float pitch)
        {
            yaw = ((yaw % 360f) + 540f) % 360f - 180f;
            float sens = Kivamet._Setup_Sensitivity > 0f ? Kivamet._Setup_Sensitivity : 1f;
            var pixels = new Vector2(yaw / (DegreesPerPixel * sens), pitch / (DegreesPerPixel * sens));
            if (pixels != Vector2.Zero) InputFeed.MouseDelta(pixels);
        }

        private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
        private static string S(float f) => f.ToString("0.00", CultureInfo.InvariantCulture);
    }
}
