using Engine;

namespace Game.Tests.World;

/// <summary>
/// Plays the level with the player's hands only: turns the view with mouse moves, walks with W
/// along the navigation grid, crouches with C, uses with E what the view ray rests on, strikes
/// with the left button, and works windows by clicks on what is shown. It reads the world to
/// plan (where things lie, what the screen says) but calls no game operation and never moves
/// the player by hand.
/// </summary>
public sealed class Autopilot
{
    private readonly HeadlessHost _host;
    private readonly UITestDriver _ui;

    public Autopilot(HeadlessHost host, UITestDriver ui)
    {
        _host = host;
        _ui = ui;
    }

    /// <summary>What the walk did, for a failure's message.</summary>
    public readonly List<string> Log = new();

    public static FPSController Player => Kivamet._FPSController ? Kivamet._FPSController! : throw new InvalidOperationException("no player in the scene");
    private static Transform Eye => Player._cameraR!;

    /// <summary>Where paths start: the body's origin lies a little under the soles, where a lower floor's cell may be as near as the one stood on.</summary>
    private static Vector3 Feet => Player.Transform.Position + new Vector3(0f, 0.3f, 0f);

    // ---------- looking ----------

    private static float DegreesPerPixel => Input.MouseAxisScale * Kivamet._Setup_Sensitivity * 3f;

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;
    }

    public static float YawTo(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * Mathx.Rad2Deg;

    public static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    /// <summary>One frame's mouse move toward a yaw and a pitch (pitch up positive); no step.</summary>
    private static void MouseToward(float yaw, float? pitch)
    {
        float dx = Wrap(yaw - Player.bodyRotationX) / DegreesPerPixel;
        float dy = pitch is null ? 0f : (pitch.Value - Player.camRotationY) / DegreesPerPixel;
        if (MathF.Abs(dx) > 0.01f || MathF.Abs(dy) > 0.01f) InputFeed.MouseDelta(new Vector2(dx, dy));
    }

    /// <summary>Turns the view with the mouse until the eyes rest on the point.</summary>
    public void LookAt(Vector3 at)
    {
        for (int f = 0; f < 40; f++)
        {
            var to = at - Eye.Position;
            float yaw = YawTo(Eye.Position, at), pitch = MathF.Atan2(to.Y, Flat(Eye.Position, at)) * Mathx.Rad2Deg;
            var fwd = Eye.Forward;
            float err = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(fwd)), -1f, 1f)) * Mathx.Rad2Deg;
            if (err < 0.5f && f > 0) return;
            MouseToward(yaw, pitch);
            _host.Step();
        }
    }

    // ---------- walking ----------

    /// <summary>
    /// Walks to a floor point along the navigation grid with W held, turning with the mouse at each
    /// corner; a shut door in the way is opened with E. False when no path comes up or it takes too long.
    /// </summary>
    public bool WalkTo(Vector3 target, float reach = 0.3f, float maxSeconds = 40f) => WalkTo(target, reach, maxSeconds, null);

    /// <summary>The same walk, broken off (false) as soon as <paramref name="stop"/> holds.</summary>
    public bool WalkTo(Vector3 target, float reach, float maxSeconds, Func<bool>? stop)
    {
        var path = new NavMeshPath();
        float end = Time.Now + maxSeconds;
        int doors = 0, unstick = 0;
        InputFeed.KeyDown(KeyCode.W);
        try
        {
            float stuckAt = Time.Now;
            var last = Player.Transform.Position;
            while (Flat(Player.Transform.Position, target) > reach)
            {
                if (Time.Now > end || (stop?.Invoke() ?? false)) return false;
                if (!NavMesh.CalculatePath(Feet, target, path) || path.CornerCount < 2) return false;
                if (path.Status != NavMeshPathStatus.PathComplete && Flat(Player.Transform.Position, path.GetCorner(path.CornerCount - 1)) < 0.5f)
                {
                    // at the end of what is open: a door to open, or no way
                    InputFeed.KeyUp(KeyCode.W);
                    _host.Step();
                    if (!OpenNearestDoor())
                    {
                        // up on a low table the grid does not join to the floor: off it again
                        if (++unstick > 4) return false;
                        Log.Add("step off at " + Player.Transform.Position);
                        Hold(KeyCode.S, 0.5f);
                        Hold(unstick % 2 == 1 ? KeyCode.A : KeyCode.D, 0.5f);
                    }
                    else if (doors++ > 2) return false;
                    InputFeed.KeyDown(KeyCode.W);
                    continue;
                }
                var corner = path.GetCorner(1);
                int f = 0;
                do
                {
                    var aim = Flat(Player.Transform.Position, corner) > 0.05f ? corner : target;
                    MouseToward(YawTo(Player.Transform.Position, aim), 0f);
                    _host.Step();
                }
                while (++f < 30 && Flat(Player.Transform.Position, corner) > 0.25f && Flat(Player.Transform.Position, target) > reach && !(stop?.Invoke() ?? false));
                if (Flat(Player.Transform.Position, last) > 0.2f) { last = Player.Transform.Position; stuckAt = Time.Now; }
                else if (Time.Now - stuckAt > 1f)
                {
                    // against something: a shut door is opened, anything else ends the walk
                    InputFeed.KeyUp(KeyCode.W);
                    _host.Step();
                    if (!OpenNearestDoor())
                    {
                        // caught on a corner: a step back and aside, as a player would
                        if (++unstick > 4) return false;
                        Log.Add("step aside at " + Player.Transform.Position);
                        Hold(KeyCode.S, 0.35f);
                        Hold(unstick % 2 == 1 ? KeyCode.A : KeyCode.D, 0.45f);
                    }
                    else if (doors++ > 2) return false;
                    InputFeed.KeyDown(KeyCode.W);
                    stuckAt = Time.Now;
                }
            }
            return true;
        }
        finally
        {
            InputFeed.KeyUp(KeyCode.W);
            _host.Step();
        }
    }

    /// <summary>Walks straight at a point with W held (where the grid does not go: the low duct).</summary>
    public bool WalkStraight(Vector3 target, float reach = 0.3f, float maxSeconds = 15f)
    {
        float end = Time.Now + maxSeconds;
        InputFeed.KeyDown(KeyCode.W);
        try
        {
            while (Flat(Player.Transform.Position, target) > reach)
            {
                if (Time.Now > end) return false;
                MouseToward(YawTo(Player.Transform.Position, target), 0f);
                _host.Step();
            }
            return true;
        }
        finally
        {
            InputFeed.KeyUp(KeyCode.W);
            _host.Step();
        }
    }

    private bool OpenNearestDoor()
    {
        var door = EngineObject.FindObjectsOfType<Door>()
            .Where(d => !d.Open && !d.GameObject.IsTemplate && Flat(d.Transform.Position, Player.Transform.Position) < 2.5f)
            .OrderBy(d => Flat(d.Transform.Position, Player.Transform.Position)).FirstOrDefault();
        if (!door) return false;
        Log.Add("door " + door!.GameObject.Name);
        Use(door.GameObject, walk: false);
        _host.RunFor(0.6f);
        return door.Open;
    }

    /// <summary>Where the path from here ends, complete or up to a shut door.</summary>
    private static bool Reachable(Vector3 from, Vector3 to, NavMeshPath path, out float length)
    {
        length = 0f;
        if (!NavMesh.CalculatePath(from, to, path) || path.CornerCount < 1) return false;
        for (int c = 1; c < path.CornerCount; c++) length += Vector3.Distance(path.GetCorner(c - 1), path.GetCorner(c));
        if (path.Status == NavMeshPathStatus.PathComplete) return true;
        var stop = path.GetCorner(path.CornerCount - 1);
        return EngineObject.FindObjectsOfType<Door>().Any(d => !d.Open && !d.GameObject.IsTemplate && Flat(d.Transform.Position, stop) < 2f);
    }

    /// <summary>A floor spot near the point from which the eyes see it within reach, nearest by path; none when none is open.</summary>
    public Vector3? SpotFor(GameObject target)
    {
        var at = Centre(target);
        var path = new NavMeshPath();
        Vector3? best = null;
        float bestLength = float.MaxValue;
        for (int i = 0; i < 24; i++)
        {
            float r = i < 8 ? 0.9f : i < 16 ? 1.4f : 2.0f, a = i * MathF.PI / 4f + (i >= 8 && i < 16 ? MathF.PI / 8f : 0f);
            // probed below the item: the floor, not the top of the counter it stands on
            var probe = at + new Vector3(MathF.Sin(a) * r, -0.9f, MathF.Cos(a) * r);
            if (!NavMesh.SamplePosition(probe, out var nav, 1.6f) || Flat(nav.Position, at) > 2.3f) continue;
            var eye = nav.Position + new Vector3(0f, SetupPlayerView._CameraPosition.Y, 0f);
            if (Vector3.Distance(eye, at) > interactableObject.TapMaxDistance - 0.2f || !Sees(eye, target)) continue;
            if (!Reachable(Feet, nav.Position, path, out var length)) continue;
            if (length < bestLength) { bestLength = length; best = nav.Position; }
        }
        return best;
    }

    public bool CanReach(GameObject target) => SpotFor(target) != null;

    /// <summary>The view ray from an eye toward the target's middle lands on it first.</summary>
    private static bool Sees(Vector3 eye, GameObject target)
    {
        var to = Centre(target) - eye;
        return Physics.Raycast(eye, Vector3.Normalize(to), out var hit, to.Length() + 0.5f, Player.layerMask) && Part(hit.Collider, target);
    }

    private static bool Part(Collider hit, GameObject of)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
            if (t.GameObject == of) return true;
        return false;
    }

    public static Vector3 Centre(GameObject target)
    {
        var colliders = target.GetComponentsInChildren<Collider>().Where(c => !c.IsTrigger).ToList();
        if (colliders.Count == 0) return target.Transform.Position;
        colliders[0].GetWorldBounds(out var min, out var max);
        return (min + max) * 0.5f;
    }

    /// <summary>Walks to where the target is seen within reach and looks at it.</summary>
    public void GoTo(GameObject target)
    {
        var spot = SpotFor(target) ?? throw new InvalidOperationException($"no spot reaches {target.Name} from {Player.Transform.Position}");
        Log.Add("walk to " + target.Name);
        if (!WalkTo(spot, 0.35f)) throw new InvalidOperationException($"the walk to {target.Name} at {spot} ended at {Player.Transform.Position}: {string.Join("; ", Log)}");
        LookAt(Centre(target));
    }

    // ---------- hands ----------

    /// <summary>Holds a key down for a while.</summary>
    public void Hold(KeyCode key, float seconds)
    {
        InputFeed.KeyDown(key);
        _host.RunFor(seconds);
        InputFeed.KeyUp(key);
        _host.Step();
    }

    public void Key(KeyCode key)
    {
        InputFeed.KeyDown(key);
        _host.Step();
        InputFeed.KeyUp(key);
        _host.Step();
    }

    /// <summary>Looks at the target (walking there first) and presses E, once the view ray rests on it.</summary>
    public void Use(GameObject target, bool walk = true)
    {
        if (walk) GoTo(target);
        else LookAt(Centre(target));
        // world use waits out the guard after the last UI click (a walk there has mostly waited it out already)
        _host.RunUntil(() => Time.Now - Kivamet._ClickUiTime > interactableObject.UiClickGuard + 0.05f, interactableObject.UiClickGuard + 0.1f);
        LookAt(Centre(target));
        if (!Physics.Raycast(Eye.Position, Eye.Forward, out var hit, interactableObject.TapMaxDistance, Player.layerMask) || !Part(hit.Collider, target))
            throw new InvalidOperationException($"the view does not rest on {target.Name}");
        Key(KeyCode.E);
    }

    /// <summary>Uses the target and stands still while its hold runs, until what it does is done (at most a little past the hold).</summary>
    public void Hold(GameObject target, float seconds, Func<bool> done)
    {
        Use(target);
        _host.RunUntil(done, seconds + 0.2f);
    }

    /// <summary>The left button: a strike with what is in hand.</summary>
    public void Strike()
    {
        InputFeed.MouseButtonDown(MouseButton.Left);
        _host.Step();
        InputFeed.MouseButtonUp(MouseButton.Left);
        _host.Step();
    }

    /// <summary>Runs until the element is clickable, then clicks it.</summary>
    public void Click(string name, float max = 10f)
    {
        if (!_host.RunUntil(() => _ui.CanClick(name), max)) _ui.Click(name); // fails with the reason
        _ui.Click(name);
        _host.Step();
    }

    // ---------- the backpack ----------

    /// <summary>Opens the backpack with Q, chooses the item's cell and presses Use (which closes the window).</summary>
    public void UseFromBackpack(string item)
    {
        // Q opens the backpack only while no window is open
        _host.RunUntil(() => Kivamet._openedWindows.Count == 0, 0.5f);
        Key(KeyCode.Q);
        Assert.True(_host.RunUntil(() => BackPack.instance, 2f), "the backpack did not open");
        ItemBackPack? Cell() => EngineObject.FindObjectsOfType<ItemBackPack>().FirstOrDefault(c => !c.GameObject.IsTemplate && c._Object && c._Object!._Name == item);
        _host.RunUntil(() => Cell() != null, 0.2f);
        var cell = Cell() ?? throw new InvalidOperationException("no cell for " + item + " in the backpack");
        _ui.Click(cell);
        _host.Step();
        Click("ButtonSelect", 2f);
        _host.RunUntil(() => !BackPack.instance, 0.5f);
        Assert.False(BackPack.instance, "the backpack stayed open after Use");
    }

    /// <summary>What the notices on screen say.</summary>
    public static IEnumerable<string> Notices() =>
        EngineObject.FindObjectsOfType<Message>().Where(m => !m.GameObject.IsTemplate && m._textTmp).Select(m => m._textTmp!.Value);

    // ---------- the escape ----------

    private static readonly string[] Needed =
        { "key_blue", "grPaperCode", "key_car0", "dmAccumulatorBreak", "axe", "hammer0", "crowbar", "electrical_tape", "conductive_wire", "dmAcid", "key_green" };

    private static bool Have(string item) => BackPackService._GetItemCount(item) > 0;

    private static bool Live(Component? c) => c && !c!.GameObject.IsTemplate && c.GameObject.ActiveInHierarchy;

    /// <summary>What lies about that the escape needs and is not in the backpack yet.</summary>
    private static IEnumerable<Objects> Lying() =>
        EngineObject.FindObjectsOfType<Objects>().Where(o => Live(o) && Needed.Contains(o._Name) && (o._Name == "dmAcid" || !Have(o._Name)));

    private List<(string Name, Vector3 At)> _vents = new();

    /// <summary>The safe's code as the note's notice shows it, once read.</summary>
    public string? Code;

    /// <summary>
    /// From the first seconds of the level to the car leaving: each round does the first thing that
    /// is open to the player (take what lies in reach, empty a container that holds what is needed,
    /// walk through a door trigger, open a lock, break an obstacle, read the note and open the safe,
    /// craft, fit the battery, drive), until the player wins.
    /// </summary>
    public void Escape(int maxRounds = 90)
    {
        // where the vents' mouths are, for the crawl once the grilles are gone
        _vents = EngineObject.FindObjectsOfType<VentilationObject>().Where(v => Live(v)).Select(v => (v.GameObject.Name, v.Transform.Position)).ToList();
        for (int round = 0; round < maxRounds; round++)
        {
            if (Kivamet._StatePlayer == StatePlayerConst._Win) return;
            if (SceneManager.ActiveScene.Name != "Game") throw new InvalidOperationException("left the level for " + SceneManager.ActiveScene.Name + ": " + string.Join("; ", Log));
            if (Hunted && AfterACatch()) continue;
            bool done;
            try { done = Step(); }
            catch (InvalidOperationException e) when (Hunted && (Kivamet._StatePlayer != StatePlayerConst._Norm || Find<CanvasLifeMinus>()))
            {
                // caught on the way: the attempt goes on from the spawn
                Log.Add("caught: " + e.Message.Split(':')[0]);
                continue;
            }
            if (!done) throw new InvalidOperationException("stuck at " + Player.Transform.Position + " after: " + string.Join("; ", Log.TakeLast(12))
                + "; lying: " + string.Join(", ", Lying().Select(o => o._Name + "@" + o.Transform.Position + (InDuct(o) ? " (duct)" : "") + PathTo(o.Transform.Position)))
                + "; backpack: " + string.Join(", ", Kivamet._BackPack!.Where(e => e._Count > 0).Select(e => e._NameItem + "x" + e._Count)));
        }
        throw new InvalidOperationException("no win in " + maxRounds + " rounds: " + string.Join("; ", Log));
    }

    /// <summary>Hunters are about: a catch breaks off what the player was doing, and the attempt goes on.</summary>
    public bool Hunted;

    /// <summary>Caught, the kill scene plays and then the life-lost window: OK once it shows, and on.</summary>
    private bool AfterACatch()
    {
        if (Kivamet._StatePlayer == StatePlayerConst._Norm && !Find<CanvasLifeMinus>()) return false;
        Log.Add("caught, lives " + Kivamet._Lifes);
        if (!_host.RunUntil(() => Find<CanvasLifeMinus>() || SceneManager.ActiveScene.Name != "Game", 10f)) return true;
        if (SceneManager.ActiveScene.Name != "Game") throw new InvalidOperationException("the game is over: " + string.Join("; ", Log));
        // the level's interstitial comes up over the window before its OK shows: closed as a player does
        _host.RunUntil(() => UI.Find<RectTransform>("AdInterstitial") != null || _ui.CanClick("ButtonOk"), 6f);
        if (UI.Find<RectTransform>("AdInterstitial") != null) Click("ButtonAdClose", AdNetwork.InterstitialSeconds + 2f);
        Click("ButtonOk", 6f);
        _host.RunFor(0.5f);
        return true;
    }

    private static T? Find<T>() where T : Component
    {
        var c = EngineObject.FindObjectOfType<T>();
        return c && !c!.GameObject.IsTemplate ? c : null;
    }

    /// <summary>Only the car's part: fit the battery and drive (a short run whose other steps are staged).</summary>
    public bool CarOnly;

    private bool Step()
    {
        if (CarOnly) return Car();
        foreach (var item in Lying())
            if (CanReach(item.GameObject)) { PickUp(item); return true; }
        foreach (var item in Lying())
            if (InDuct(item) && !EngineObject.FindObjectsOfType<VentilationObject>().Any(v => Live(v) && v.State == 0)) { CrawlFor(item); return true; }
        foreach (var box in EngineObject.FindObjectsOfType<ObjectToOpen>().Where(b => Live(b) && Holds(b)))
            if (CanReach(box.GameObject)) { TakeFrom(box); return true; }
        foreach (var trigger in EngineObject.FindObjectsOfType<DoorTriggerMatrel0>().Where(t => Live(t) && t._State == 0))
            if (WalkInto(trigger)) return true;
        foreach (var l in EngineObject.FindObjectsOfType<LockByKey>().Where(l => Live(l) && Have(l._name)))
            if (CanReach(l.GameObject)) { Unlock(l); return true; }
        var planks = EngineObject.FindObjectOfType<WoodsBlockMatrel>();
        if (Live(planks) && Have("axe") && CanReach(Zone(planks!))) { BreakWith("axe", planks!, 3); return true; }
        var wall = EngineObject.FindObjectOfType<WallBreakMatrel>();
        if (Live(wall) && Have("hammer0") && CanReach(Zone(wall!))) { BreakWith("hammer0", wall!, 3); return true; }
        foreach (var vent in EngineObject.FindObjectsOfType<VentilationObject>().Where(v => Live(v) && v.State == 0 && Have("crowbar")))
            if (CanReach(vent.GameObject)) { Pry(vent); return true; }
        var safe = EngineObject.FindObjectOfType<CodeButtons>();
        if (GameObject.Find("SafeBlockBox") && Have("grPaperCode") && Live(safe) && CanReach(safe!.GameObject)) { OpenSafe(safe!); return true; }
        var bench = EngineObject.FindObjectOfType<OpenCraftMatrel0>();
        if (!Have("dmAccumulator") && BackPackService._GetItemCount("dmAcid") >= 3 && Have("dmAccumulatorBreak") && Have("electrical_tape") && Have("conductive_wire")
            && Live(bench) && CanReach(bench!.GameObject)) { Craft(bench!); return true; }
        return Car();
    }

    private bool Car()
    {
        var slot = EngineObject.FindObjectOfType<BatteryMatrel0>();
        if (Live(slot) && slot!._State == 0 && Have("dmAccumulator") && CanReach(slot.GameObject)) { Log.Add("battery"); Hold(slot.GameObject, BatteryMatrel0.HoldSeconds, () => slot._State != 0); return true; }
        var seat = EngineObject.FindObjectOfType<CarEscapeMatrel0>();
        if (Live(slot) && slot!._State == 1 && Have("key_car0") && Live(seat) && CanReach(seat!.GameObject))
        {
            Log.Add("drive");
            // the whole hold and a little: the win cut-scene takes over in the frames after it
            Hold(seat!.GameObject, CarEscapeMatrel0.HoldSeconds, () => false);
            // a catch during the hold breaks it off: the next round goes again
            return Kivamet._StatePlayer == StatePlayerConst._Win || Hunted;
        }
        return false;
    }

    private static string PathTo(Vector3 at)
    {
        var path = new NavMeshPath();
        bool ok = NavMesh.SamplePosition(at, out var nav, 2f) && NavMesh.CalculatePath(Feet, nav.Position, path);
        return ok ? $" {path.Status} to {path.GetCorner(path.CornerCount - 1)}" : " no path";
    }

    private static bool Holds(ObjectToOpen box) =>
        box._ObjectsInObjectToOpen.Any(e => e._Cols > 0 && Needed.Contains(e._Name) && (e._Name == "dmAcid" || !Have(e._Name)));

    private static GameObject Zone(Component obstacle)
    {
        var zone = obstacle.GetComponentInChildren<Damage>() ?? obstacle.GetComponent<Damage>();
        return zone ? zone!.GameObject : obstacle.GameObject;
    }

    private void PickUp(Objects item)
    {
        Log.Add("pick up " + item._Name);
        string name = item._Name;
        int before = BackPackService._GetItemCount(name);
        Use(item.GameObject);
        _host.RunUntil(() => BackPackService._GetItemCount(name) > before, 0.3f);
        if (BackPackService._GetItemCount(name) <= before) throw new InvalidOperationException("not picked up: " + name);
    }

    /// <summary>Holds E on the container, then takes each row with Give and closes the window.</summary>
    public void TakeFrom(ObjectToOpen box)
    {
        Log.Add("open " + box.GameObject.Name);
        Hold(box.GameObject, ObjectToOpen.HoldSeconds, () => CanvasObjectToOpen.instance);
        Assert.True(_host.RunUntil(() => CanvasObjectToOpen.instance, 1f), "the window of " + box.GameObject.Name + " did not open");
        static CanvasObjectToOpenItem? Row() => EngineObject.FindObjectsOfType<CanvasObjectToOpenItem>().FirstOrDefault(r => Live(r));
        _host.RunUntil(() => Row(), 0.3f);
        for (int i = 0; i < 12; i++)
        {
            var row = Row();
            if (!row) break;
            _ui.Click(row!);
            _host.Step();
            Click("ButtonGive", 2f);
            _host.RunUntil(() => !Live(row), 0.2f);
        }
        Click("ButtonClose", 2f);
        _host.RunUntil(() => !CanvasObjectToOpen.instance, 0.5f);
    }

    private bool WalkInto(DoorTriggerMatrel0 trigger)
    {
        var box = trigger.GetComponent<BoxCollider>();
        var at = box ? box!.Transform.TransformPoint(box.Center) : trigger.Transform.Position;
        if (!NavMesh.SamplePosition(at, out var nav, 2.5f)) return false;
        var path = new NavMeshPath();
        if (!Reachable(Feet, nav.Position, path, out _)) return false;
        Log.Add("through " + trigger.GameObject.Name);
        if (!WalkTo(nav.Position, 0.3f)) return false;
        _host.RunUntil(() => trigger._State != 0, 1.2f);
        return true;
    }

    private void Unlock(LockByKey l)
    {
        Log.Add("unlock " + l._name);
        UseFromBackpack(l._name);
        var go = l.GameObject;
        Hold(go, LockByKey.HoldSeconds, () => !go || !go.ActiveInHierarchy);
        _host.Step();
        if (go && go.ActiveInHierarchy) throw new InvalidOperationException("the lock " + l._name + " did not open");
    }

    /// <summary>The weapon taken in hand from the backpack, walked up to the obstacle, left-button swings until it breaks.</summary>
    private void BreakWith(string weapon, Component obstacle, int blows)
    {
        Log.Add("break " + obstacle.GameObject.Name + " with " + weapon);
        UseFromBackpack(weapon);
        Assert.True(toolWeaponCanvas.instance, "no melee HUD for " + weapon);
        var zone = Zone(obstacle);
        var at = Centre(zone);
        GoTo(zone);
        // a blow reaches a metre ahead of the eyes: step up to it
        InputFeed.KeyDown(KeyCode.W);
        for (int f = 0; f < 120 && Flat(Eye.Position, at) > 1.1f; f++)
        {
            MouseToward(YawTo(Player.Transform.Position, at), 0f);
            _host.Step();
        }
        InputFeed.KeyUp(KeyCode.W);
        _host.Step();
        LookAt(at);
        int swings = 0;
        while (obstacle && swings < blows + 2)
        {
            Strike();
            // the swing lands at 0.3 s; the next one waits out the 1.1 s lockout
            _host.RunUntil(() => !obstacle, 1.15f);
            swings++;
        }
        _host.Step();
        Assert.False(obstacle, weapon + " did not break " + obstacle.GameObject.Name + " in " + swings + " swings");
        Assert.Equal(blows, swings);
    }

    private void Pry(VentilationObject vent)
    {
        Log.Add("pry " + vent.GameObject.Name);
        UseFromBackpack("crowbar");
        Use(vent.GameObject);
        // knocked away, the grille is gone 1.5 s later
        _host.RunUntil(() => !vent, 2f);
    }

    private static bool InDuct(Objects item) => !NavMesh.SamplePosition(item.Transform.Position, out var nav, 1.2f) || Flat(nav.Position, item.Transform.Position) > 1.0f;

    /// <summary>In front of the open vent, crouched with C, along the duct to the item, back out and up again.</summary>
    private void CrawlFor(Objects item)
    {
        Log.Add("crawl for " + item._Name);
        var (ventName, mouth) = _vents.OrderBy(v => Flat(v.At, item.Transform.Position)).First();
        var inside = new Vector3(mouth.X, item.Transform.Position.Y, item.Transform.Position.Z);
        var outside = mouth + Vector3.Normalize(new Vector3(mouth.X - inside.X, 0, mouth.Z - inside.Z)) * 1.0f;
        if (!NavMesh.SamplePosition(outside, out var nav, 1.5f) || !WalkTo(nav.Position, 0.3f)) throw new InvalidOperationException("no way to the vent " + ventName);
        Key(KeyCode.C);
        _host.RunFor(0.3f);
        if (!WalkStraight(inside, 0.25f)) throw new InvalidOperationException("could not crawl into the duct at " + Player.Transform.Position);
        string name = item._Name;
        int before = BackPackService._GetItemCount(name);
        var near = item.Transform.Position + Vector3.Normalize(new Vector3(inside.X - item.Transform.Position.X, 0, inside.Z - item.Transform.Position.Z) + new Vector3(1e-4f, 0, 0)) * 0.8f;
        if (!WalkStraight(near, 0.2f)) throw new InvalidOperationException("could not crawl to " + name + " from " + Player.Transform.Position);
        Use(item.GameObject, walk: false);
        _host.RunFor(0.3f);
        if (BackPackService._GetItemCount(name) <= before) throw new InvalidOperationException("not picked up in the duct: " + name);
        if (!WalkStraight(inside, 0.25f) || !WalkStraight(nav.Position, 0.3f)) throw new InvalidOperationException("could not crawl out at " + Player.Transform.Position);
        Key(KeyCode.C);
        _host.RunFor(0.3f);
    }

    /// <summary>Reads the note from the backpack (the notice shows the code), then types it on the safe's keypad.</summary>
    private void OpenSafe(CodeButtons safe)
    {
        Log.Add("safe");
        UseFromBackpack("grPaperCode");
        string? code = null;
        _host.RunUntil(() => (code = Notices().FirstOrDefault(t => System.Text.RegularExpressions.Regex.IsMatch(t, "^[0-9]{4}$"))) != null, 3f);
        Code = code ?? throw new InvalidOperationException("the note showed no code: " + string.Join(" | ", Notices()));
        Use(safe.GameObject);
        Assert.True(_host.RunUntil(() => MessageCodeButtons.instance, 1f), "the keypad did not open");
        foreach (char c in Code) Click("Button" + c, 2f);
        Click("ButtonOk", 2f);
        _host.RunUntil(() => !GameObject.Find("SafeBlockBox"), 0.5f);
        if (GameObject.Find("SafeBlockBox")) throw new InvalidOperationException("the safe stayed shut with " + Code);
    }

    private void Craft(OpenCraftMatrel0 bench)
    {
        Log.Add("craft");
        Hold(bench.GameObject, OpenCraftMatrel0.HoldSeconds, () => _ui.CanClick("ButtonCraft"));
        Click("ButtonCraft", 2f);
        _host.RunUntil(() => Have("dmAccumulator"), 5.3f);
        if (!Have("dmAccumulator")) throw new InvalidOperationException("no battery from the bench");
    }
}

