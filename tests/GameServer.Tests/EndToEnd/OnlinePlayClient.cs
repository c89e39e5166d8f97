/*
 * Runs a headless copy of the game against a LiveServer and lets a test steer and question it
 * through short text commands. The outer class creates a ClientContext around Driver and forwards
 * commands; Driver.Start sets up settings, scene and account, then returns the function that
 * carries them out. That function keeps the host, the UI driver and the clock for as long as the
 * client lives. Game time moves only when a command steps the host, so after an action a test has
 * to send "step" or "tick" before its effects can spread.
 */
using System.Globalization;
using System.Reflection;
using Engine;
using Game;

namespace GameServer.Tests.EndToEnd;

/// <summary>
/// A whole game client in a scene of online play (the player, the HUD and the online singletons),
/// in its own load context so that several run side by side; driven by plain text commands.
/// </summary>
public sealed class OnlinePlayClient : IDisposable
{
    /// <summary>
    /// Driver's types are loaded separately for each client, so its objects could not be cast to
    /// the test's own types. Strings and Func come from the core library, which all load contexts
    /// share, and can cross.
    /// </summary>
    private readonly ClientContext _client;
    private readonly Func<string, string> _command;

    /// <param name="settings">More keys of the game's settings file, written as JSON members ("\"key\":\"value\"").</param>
    public OnlinePlayClient(LiveServer server, string account, string nickname, string scene = Driver.Yard, string settings = "")
    {
        _client = new ClientContext("online play client", typeof(Driver), server.Address, server.CertificateFile, account, nickname, scene, settings);
        _command = _client.Command;
    }

    /// <summary>
    /// Failures such as "no button" or "none" come back as text, so a test should check the result
    /// of commands that can answer this way.
    /// </summary>
    public string Do(string command) => _command(command);
    public void Step() => _command("step");
    /// <summary>Steps the frames real time has made due since the last tick, so the game's clock keeps the server's pace.</summary>
    public void Tick() => _command("tick");
    /// <summary>
    /// Asked anew on each read, so it follows whatever id the game holds at that moment.
    /// </summary>
    public int Id => int.Parse(_command("id"), CultureInfo.InvariantCulture);

    public void Dispose() => _client.Dispose();

    /// <summary>Runs inside the load context.</summary>
    public static class Driver
    {
        public const string Yard = "OnlineYard";
        public const int BotType = 3;
        /// <summary>
        /// The yard gives its door this id in each client, which is how "opendoor" in one and
        /// "door" in another mean the same door.
        /// </summary>
        public const int DoorId = 501;
        public const string WomanSkin = "Skins/Players/TestWoman";

        /// <summary>
        /// The order matters: the settings file is written before the host is made on its folder,
        /// scenes and resources are registered before the scene is loaded, and server and account
        /// are set before it too.
        /// </summary>
        public static Func<string, string> Start(string address, string certificateFile, string account, string nickname, string scene, string settings)
        {
            // A new folder for each client keeps the settings and saves of clients running side by
            // side apart.
            string dataDir = Path.Combine(Path.GetTempPath(), "he-online-e2e", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dataDir);
            // The certificate path goes through the serializer so that backslashes are escaped;
            // the extra settings are pasted in as they are. A setting of "a":1 gives
            // {"serverCertificate":"...","a":1}, so the caller must pass valid members without a
            // leading comma.
            File.WriteAllText(Path.Combine(dataDir, GameSettings.FileName),
                "{\"serverCertificate\":" + System.Text.Json.JsonSerializer.Serialize(certificateFile) + (settings == "" ? "" : "," + settings) + "}");
            Engine.Debug.EchoToStderr = false;
            var host = new HeadlessHost(new HostOptions { DataFolder = dataDir, LogToFile = false });
            // The game keeps much of its state in static members, so these are reset before
            // anything is set up and again on "stop".
            GameTestState.ResetAll();
            Kivamet._Device = "desktop"; // as the desktop build: keyboard and mouse
            GameBoot.Register();
            // a room with bots that live (the game's own online scenes show theirs dead)
            SceneManager.Register(Yard, s =>
            {
                // Starts from the walk-around scene and adds the online singletons and the door,
                // as the commands need a player, a connection and a shared object.
                SceneFiles.Build(WalkAroundScene.Name);
                OnlineBoot.OnlineSingletons();
                var door = ModelBuilder.Primitive(PrimitiveKind.Box, "Door", null, new Vector3(2f, 1f, 6f), new Vector3(1f, 2f, 0.1f), Color.Gray);
                door.AddComponent<BoxCollider>();
                door.AddComponent<ObjectId>()._id = DoorId;
                door.AddComponent<Door>();
            });
            // Registered under the path that belongs to BotType, and the sender carries the same
            // number. The two must agree, or the type a bot announces would lead to another
            // template.
            Resources.Register(WebBotsManager.TemplateOf(BotType), () =>
            {
                var go = ModelBuilder.Primitive(PrimitiveKind.Box, "Bot", null, Vector3.Zero, new Vector3(0.6f, 1.8f, 0.6f), Color.Red);
                var bot = go.AddComponent<Bots>();
                bot._valueLifes = 100;
                var sender = go.AddComponent<BotSendData>();
                sender._Bot = bot;
                sender._TypeBot = BotType;
                return go;
            });
            // a skin with its own body and hair, as the look shop's records describe them
            Resources.Register(WomanSkin, () =>
            {
                var go = new GameObject("TestWoman");
                var d = go.AddComponent<SkinData>();
                d.isMan = false;
                d.hair = true;
                return go;
            });
            // The hair is a resource of its own, under the skin's path with "_Hair" added, to go
            // with the hair flag set on the skin above.
            Resources.Register(WomanSkin + "_Hair", () => ModelBuilder.Primitive(PrimitiveKind.Box, "TestWomanHair", null, Vector3.Zero, new Vector3(0.3f, 0.4f, 0.1f), Color.Yellow));
            SetupWeb._Servers["1"] = address;
            SetupWeb._ServerSelect = "1";
            WebManager.playerIdGlobal = account;
            host.LoadScene(scene);
            host.Step();
            Kivamet._NickNamePlayer = nickname; // after the level start, which loads the saved one
            var ui = new UITestDriver(host);
            // Both origins are taken after the scene has loaded, so "tick" does not try to catch
            // up on the time that loading took.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            double startTime = host.World.TimeNow;

            // Arguments are split at single spaces and so cannot contain any; "chat" gets round
            // this by reading the raw command. An empty answer means done or nothing to report.
            return command =>
            {
                var parts = command.Split(' ');
                switch (parts[0])
                {
                    case "stop":
                        // The connection's owner is destroyed while the host still exists; the
                        // host, the statics and the folder follow in that order.
                        if (WebManager.instance) EngineObject.DestroyImmediate(WebManager.instance!.GameObject);
                        host.Dispose();
                        GameTestState.ResetAll();
                        try { Directory.Delete(dataDir, true); } catch (IOException) { }
                        return "";
                    case "step":
                        host.Step();
                        return "";
                    case "log":
                        // what the game logged lately, for a failure's message
                        return string.Join(" | ", Engine.Debug.Recent.TakeLast(12).Select(l => l.Text));
                    // Steps while one more frame still fits into the real time passed. With frames
                    // of 0.02 s, game time 0 and 0.05 s elapsed, two frames run and a third would
                    // overshoot. Beyond four the debt stays for the next tick. Frames run by
                    // "step" count as well, so ticks after many steps do nothing until real time
                    // has caught up.
                    case "tick":
                        // at most a few frames a tick, so a slow machine does not run the game in bursts
                        for (int i = 0; i < 4 && host.World.TimeNow - startTime + host.FrameTime <= clock.Elapsed.TotalSeconds; i++) host.Step();
                        return "";
                    case "id":
                        return WebManager.playerId.ToString(CultureInfo.InvariantCulture);
                    case "leader":
                        return WebManager._isLeader ? "1" : "0";
                    case "pos":
                        Kivamet._FPSController!._SetPosition(new Vector3(F(parts[1]), F(parts[2]), F(parts[3])));
                        return "";
                    case "avatars":
                        return Avatars();
                    case "key":
                        ui.PressKey(Enum.Parse<KeyCode>(parts[1]));
                        return "";
                    case "click":
                        // Checked first so that a missing element gives the test a readable
                        // answer.
                        if (UI.Find<RectTransform>(parts[1]) == null) return "no " + parts[1];
                        ui.Click(parts[1]);
                        return "";
                    case "clickvote":
                    {
                        // the vote button of the players list's row for that connection id, where the player sees it
                        int id = int.Parse(parts[1], CultureInfo.InvariantCulture);
                        // Only active rows count, and a closed list gives null, which the next
                        // check reports in the same way as a hidden button.
                        var row = CanvasPlayersList.instance ? CanvasPlayersList.instance!._Content!.Children
                            .Select(c => c.GameObject.GetComponent<CanvasPlayersListItem>())
                            .FirstOrDefault(r => r && r!.GameObject.ActiveInHierarchy && r._idConnection == id) : null;
                        if (!row || !row!._Button || !row._Button!.ActiveInHierarchy) return "no button";
                        // The middle between two corners is where the player would click.
                        var c = RectTransform.Of(row._Button!).GetScreenCorners();
                        var at = (c[0] + c[2]) * 0.5f;
                        var hit = UI.Raycast(at);
                        bool onIt = false;
                        // The ray may hit a label or an image inside the button, so the search
                        // goes up through the parents; reaching the button counts as a hit.
                        // Otherwise the name of what lies on top is returned and no click is made.
                        for (var t = hit?.Transform; t is not null && !onIt; t = t.Parent) onIt = t.GameObject == row._Button;
                        if (!onIt) return "covered by " + (hit?.GameObject.Name ?? "nothing");
                        ui.ClickAt(at);
                        return "";
                    }
                    case "rows":
                        // One entry per visible row, such as "5 peer vote;7 peer voted"; the last
                        // word tells whether the vote button is showing, not what the server has
                        // counted. "closed" means there is no list, while an empty answer means a
                        // list without rows.
                        return CanvasPlayersList.instance ? string.Join(";", CanvasPlayersList.instance!._Content!.Children
                            .Select(c => c.GameObject.GetComponent<CanvasPlayersListItem>())
                            .Where(r => r && r!.GameObject.ActiveInHierarchy)
                            .Select(r => r!._idConnection + " " + r._TextNickName!.Value + " " + (r._Button!.ActiveInHierarchy ? "vote" : "voted"))) : "closed";
                    case "achievements":
                        // Sets every entry, not just the first ones: "achievements 3" completes
                        // entries 0 to 2 and clears the others, so a lower number takes some away
                        // again.
                        for (int i = 0; i < Kivamet._Achivments!.Count; i++) Kivamet._Achivments[i]._Completed = i < int.Parse(parts[1], CultureInfo.InvariantCulture);
                        return "";
                    case "votegate":
                        SetupWeb.countAchivmentsToSendBan = int.Parse(parts[1], CultureInfo.InvariantCulture);
                        return "";
                    case "banned":
                        return WebManager._IsBanned ? "1" : "0";
                    case "look":
                        MySkin._PrefabPlayer = parts[1];
                        // A lone "-" stands for no mask, so the command always has its third part.
                        MySkin._PrefabPlayerMask = parts[2] == "-" ? "" : parts[2];
                        WebManager._GetData108(null, true);
                        return "";
                    case "lookof":
                        return LookOf(int.Parse(parts[1], CultureInfo.InvariantCulture));
                    case "drive":
                    {
                        // The car is placed 4 units from the player along Z, and one frame runs
                        // before the action so that the new object has been through an update when
                        // it is used.
                        var car = Resources.Spawn(SetupTransport.GetPath(parts[1]), Kivamet._FPSController!.Transform.Position + new Vector3(0f, 0f, 4f), Quaternion.Identity)!;
                        host.Step();
                        car.GetComponent<CarController>()!._Action();
                        return "";
                    }
                    case "carof":
                    {
                        var avatar = WebPlayersManager.instance!.GetPlayerObject(int.Parse(parts[1], CultureInfo.InvariantCulture));
                        var p = avatar ? avatar!.GetComponent<PlayerOnline>() : null;
                        // "none" covers a missing avatar, one without PlayerOnline and a player on
                        // foot. Otherwise the name is followed by the components found, for
                        // example "Car asking" or "Car drivable".
                        if (!p || !p!._Transport) return "none";
                        var t = p._Transport!;
                        return t.Name + (t.GetComponent<CarWebDefault>() ? " asking" : "") + (t.GetComponent<CarController>() ? " drivable" : "");
                    }
                    case "chat":
                    {
                        var w = Resources.Spawn(CanvasDialogsHistory.PathTemplate)!.GetComponent<CanvasDialogsHistory>()!;
                        host.Step();
                        // Skips the five characters of "chat " and keeps the rest, so "chat hello
                        // all" sends "hello all" with its space.
                        w._Message = command[5..];
                        w._SendMessage();
                        host.Step();
                        return "";
                    }
                    case "history":
                        return string.Join("|", CanvasDialogsHistory._History ?? new List<string>());
                    case "hit":
                    {
                        // The damage goes to this client's copy of the other player's avatar;
                        // whether the owner loses lifes has to be read with "lifes" on the owner's
                        // client.
                        var avatar = WebPlayersManager.instance!.GetPlayerObject(int.Parse(parts[1], CultureInfo.InvariantCulture));
                        var zone = avatar ? avatar!.GetComponent<Damage>() : null;
                        if (!zone) return "no zone";
                        zone!._SetDamage(F(parts[2]), avatar!.Transform.Position, "");
                        return "";
                    }
                    case "opendoor":
                    {
                        // Opening the door here and telling the others are separate calls, and
                        // both are needed for the clients to agree.
                        var door = ObjectId._ObjectIdDict[DoorId].GetComponent<Door>()!;
                        door.StartRoutine(door.OpenClose());
                        door.WebSendData();
                        return "";
                    }
                    case "door":
                        return ObjectId._ObjectIdDict[DoorId].GetComponent<Door>()!.Open ? "open" : "closed";
                    case "drop":
                        // The bag's id is the player's id, an underscore and the given part:
                        // client 3 with "drop 1 apple" makes "3_1". "take" and "bagat" expect that
                        // whole id. The message is sent directly, so the item need not be in the
                        // backpack.
                        WebManager.instance!._SendData(global::Protocol.ItemDropMessages.Drop(WebManager.playerId, WebManager.playerId + "_" + parts[1], parts[2], 1, 9000, "0|0|0"));
                        return "";
                    case "bags":
                        return ItemDropQueue.instance ? string.Join(",", ItemDropQueue.instance!.itemsDictionary.Keys) : "";
                    case "take":
                        WebManager.instance!._SendData(global::Protocol.ItemDropMessages.Take(WebManager.playerId, parts[1]));
                        return "";
                    case "give":
                        BackPackService._AddItem(parts[1], int.Parse(parts[2], CultureInfo.InvariantCulture), false, 10000);
                        return "";
                    case "notices":
                        // Templates are filtered out because they are objects of the same type
                        // that no player sees.
                        return string.Join("|", EngineObject.FindObjectsOfType<Message>().Where(m => !m.GameObject.IsTemplate).Select(m => m._fullText));
                    case "age":
                        return WebManager.playerAgeHours.ToString(CultureInfo.InvariantCulture);
                    case "bagat":
                    {
                        // Answers "none" without a queue, for an unknown id and for a bag whose
                        // object is gone, so a test can poll until the bag appears.
                        if (!ItemDropQueue.instance || !ItemDropQueue.instance!.itemsDictionary.TryGetValue(parts[1], out var bag) || !bag) return "none";
                        var p = bag!.Transform.Position;
                        return string.Join(" ", S(p.X), S(p.Y), S(p.Z));
                    }
                    case "lookat":
                    {
                        // turns the view onto the point as the mouse would, in whole steps of raw mouse movement
                        var player = Kivamet._FPSController!;
                        var eye = player._cameraR!.Position;
                        var d = new Vector3(F(parts[1]), F(parts[2]), F(parts[3])) - eye;
                        // Picks the shorter way round. From 350 to 10 degrees the difference is
                        // -340; adding 540 gives 200, the remainder stays 200, and less 180 it is
                        // a turn of +20, so yaw becomes 370. Adding 540 keeps the value positive,
                        // since % in C# keeps the sign of its left side.
                        float yaw = player.bodyRotationX + ((MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg - player.bodyRotationX) % 360f + 540f) % 360f - 180f;
                        // Height over the horizontal distance: an offset of (3, 5, 4) is 5 up and
                        // 5 away, which makes 45 degrees.
                        float pitch = MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Mathx.Rad2Deg;
                        float perUnit = Kivamet._Setup_Sensitivity * 3f;
                        // Turns the wanted angles back into mouse movement by undoing the
                        // sensitivity scale. With a sensitivity of 2, perUnit is 6 and a turn of
                        // 30 degrees needs a movement of 50. This has to mirror the way the
                        // controller scales the mouse, or the view misses the point.
                        InputFeed.MouseDelta(new Vector2((yaw - player.bodyRotationX) / perUnit * 10f, (pitch - player.camRotationY) / perUnit * 10f));
                        // The movement is only fed in above; it takes frames to turn the view, so
                        // they run before the command answers.
                        for (int i = 0; i < 30; i++) host.Step();
                        return "";
                    }
                    case "count":
                        return BackPackService._GetItemCount(parts[1]).ToString(CultureInfo.InvariantCulture);
                    case "lifes":
                        return Kivamet._LifesFull.ToString(CultureInfo.InvariantCulture);
                    case "setlifes":
                        Kivamet._LifesFull = int.Parse(parts[1], CultureInfo.InvariantCulture);
                        return "";
                    case "revive":
                    {
                        // The box is looked for among the avatar's children as this client sees
                        // them, so "no box" also comes back when the avatar itself is missing.
                        var avatar = WebPlayersManager.instance!.GetPlayerObject(int.Parse(parts[1], CultureInfo.InvariantCulture));
                        var box = avatar ? avatar!.GetComponentInChildren<WebBoxToUpPlayer>() : null;
                        if (!box) return "no box";
                        box!._ActionWithTimer();
                        return "";
                    }
                    case "bot":
                    {
                        // "bot 4 1 2" makes bot 4 at x 1, z 2 on the ground. No frame runs here,
                        // so the id and the flag are in place before the next step, when the bot
                        // can first make itself known.
                        var go = Resources.Spawn(WebBotsManager.TemplateOf(BotType))!;
                        go.Transform.Position = new Vector3(F(parts[2]), 0f, F(parts[3]));
                        var sender = go.GetComponent<BotSendData>()!;
                        sender._IdBot = int.Parse(parts[1], CultureInfo.InvariantCulture);
                        sender.isLeaderControll = true; // a scene bot makes itself known with one frame
                        return "";
                    }
                    case "movebot":
                    {
                        // Expects a bot this client already knows, unlike "botat", which answers
                        // "none"; poll with that one first.
                        var b = WebBotsManager.instance!.bots[int.Parse(parts[1], CultureInfo.InvariantCulture)];
                        b.botObject!.Transform.Position = new Vector3(F(parts[2]), 0f, F(parts[3]));
                        return "";
                    }
                    case "botat":
                    {
                        if (!WebBotsManager.instance!.bots.TryGetValue(int.Parse(parts[1], CultureInfo.InvariantCulture), out var b) || !b.botObject) return "none";
                        var p = b.botObject!.Transform.Position;
                        // Gives x, z and the player id the bot's sender holds; the height is left
                        // out.
                        return string.Join(" ", S(p.X), S(p.Z), b.botSendData!._IdPlayerOnline.ToString(CultureInfo.InvariantCulture));
                    }
                    default:
                        return "unknown " + parts[0];
                }
            };
        }

        /// <summary>
        /// Numbers are read and written in the invariant culture, so a machine with a decimal comma
        /// gives the same text. S rounds to two decimals, which is the precision a test can compare
        /// to.
        /// </summary>
        private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
        private static string S(float f) => f.ToString("0.00", CultureInfo.InvariantCulture);

        /// <summary>What shows of an avatar's look: "man woman hair mask", each part "shown", "hidden" or "none".</summary>
        private static string LookOf(int id)
        {
            // For hair and mask an active object gives its own name and not "shown", so a test can
            // tell which one is worn. Bodies give head and body as a pair, so a full answer may
            // read "hidden/hidden shown/shown TestWomanHair none".
            var avatar = WebPlayersManager.instance!.GetPlayerObject(id);
            var p = avatar ? avatar!.GetComponent<PlayerOnline>() : null;
            if (!p) return "no avatar";
            static string Shown(Renderer? r) => !r ? "none" : r!.GameObject.ActiveInHierarchy ? "shown" : "hidden";
            static string Part(GameObject? g) => !g ? "none" : g!.ActiveInHierarchy ? g.Name : "hidden";
            return string.Join(" ", Shown(p!._SkinnedMeshHeadMan) + "/" + Shown(p._SkinnedMeshBody), Shown(p._SkinnedMeshHeadWoo) + "/" + Shown(p._SkinnedMeshBodyWoo),
                Part(p._Hair), Part(p._Mask));
        }

        /// <summary>"id x z nickname lifes dead" per avatar, joined by ";".</summary>
        private static string Avatars()
        {
            var list = new List<string>();
            foreach (var (id, d) in WebPlayersManager.instance!.players)
            {
                // A player may be known by id before there is an avatar, or after it has gone;
                // such entries are left out.
                if (!d.playerOnline) continue;
                var p = d.playerOnline!;
                var at = p.Transform.Position;
                // "dead" follows from the object for helping the player up, not from the number of
                // lifes. The nickname is written unchanged, so one with a space would shift the
                // fields after it.
                list.Add(string.Join(" ", id.ToString(CultureInfo.InvariantCulture), S(at.X), S(at.Z), p._NickName,
                    p._Lifes.ToString(CultureInfo.InvariantCulture), p._ObjectToUpPlayer ? "dead" : "alive"));
            }
            return string.Join(";", list);
        }
    }
}
