using Engine;

namespace Game.Tests.World;

/// <summary>
/// The win play-through of the escape level in "ghost": every quest item found where the level
/// hid it, every obstacle passed with its own tool, the battery crafted and fitted, the car driven
/// out, the win screen and back to the menu. Some seeds walk between the rooms, opening doors on
/// the way, the rest are put next to what they use; tools come from the backpack and swing with the
/// left button; triggers fire by contact; windows are clicked by name.
/// </summary>
public class WinPlayThroughTests : HouseTest
{
    // other tests put plain templates under the quest items' paths; the registry is process-wide
    public WinPlayThroughTests() => WorldBoot.Register();

    /// <summary>Seeds that walk between the rooms; the rest are put next to each object.</summary>
    private bool _walk;
    private readonly List<string> Walked = new();

    private void StandAt(Component target, float back = 1.2f)
    {
        var at = target.Transform.Position;
        var spot = new Vector3(at.X, Player.Transform.Position.Y, at.Z);
        // the floor under the object, a little back towards the room's middle
        var hit = NavMesh.SamplePosition(at + new Vector3(0, 0, -back), out var nav, 3f) ? nav.Position : spot;
        if (_walk && Walk(at))
        {
            Walked.Add(target.GameObject.Name);
            Face(YawTo(Player.Transform.Position, at));
            Host.Step();
        }
        else
        {
            // behind a gate this route has not opened yet
            PlacePlayer(hit, YawTo(hit, at));
        }
        Host.RunFor(0.3f);
    }

    /// <summary>
    /// Walks to within reach of a point: to the nearest floor spot around it that a path reaches,
    /// opening a closed door that stands in the way as a player would.
    /// </summary>
    private bool Walk(Vector3 at)
    {
        for (int attempt = 0; attempt < 5; attempt++)
        {
            var goal = ReachableSpot(at);
            if (goal == null) return false;
            if (WalkTo(goal.Value, 6f, 0.5f) && Vector3.Distance(Player._cameraR!.Position, at) < interactableObject.TapMaxDistance) return true;
            var door = EngineObject.FindObjectsOfType<Door>()
                .Where(d => !d.Open && !d.GameObject.IsTemplate && Vector3.Distance(d.Transform.Position, Player._cameraR!.Position) < interactableObject.TapMaxDistance)
                .OrderBy(d => Flat(d.Transform.Position, Player.Transform.Position)).FirstOrDefault();
            if (door) { Tap(door!); Host.RunFor(0.3f); }
        }
        return false;
    }

    private Vector3? ReachableSpot(Vector3 at)
    {
        var path = new NavMeshPath();
        Vector3? best = null, shut = null;
        float bestLength = float.MaxValue;
        for (int i = 0; i < 16; i++)
        {
            float r = i < 8 ? 1.0f : 1.6f, a = i * MathF.PI / 4f;
            var probe = at + new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
            if (!NavMesh.SamplePosition(probe, out var nav, 1.5f) || Vector3.Distance(nav.Position, at) > 2.2f) continue;
            if (!NavMesh.CalculatePath(Player.Transform.Position, nav.Position, path)) continue;
            // behind a shut door: walk up to it and open it
            if (path.Status != NavMeshPathStatus.PathComplete) { shut ??= nav.Position; continue; }
            float length = 0f;
            for (int c = 1; c < path.CornerCount; c++) length += Vector3.Distance(path.GetCorner(c - 1), path.GetCorner(c));
            if (length < bestLength) { bestLength = length; best = nav.Position; }
        }
        return best ?? shut;
    }

    private void Use(Component target) => Tap(target.GetComponent<interactableObject>()!);

    private void Hold(Component target, float seconds)
    {
        Use(target);
        Host.RunFor(seconds + 0.1f);
    }

    private ObjectToOpen ContainerOf(string item) =>
        EngineObject.FindObjectsOfType<ObjectToOpen>().Single(c => c._ObjectsInObjectToOpen.Any(e => e._Name == item && e._Cols > 0));

    private void TakeFrom(ObjectToOpen container)
    {
        StandAt(container);
        Hold(container, ObjectToOpen.HoldSeconds);
        Host.RunFor(0.2f);
        Assert.True(CanvasObjectToOpen.instance, "the container's window did not open");
        foreach (var row in EngineObject.FindObjectsOfType<CanvasObjectToOpenItem>().Where(r => !r.GameObject.IsTemplate).ToList())
        {
            row._Click();
            Click("ButtonGive");
        }
        Click("ButtonClose");
        Host.RunFor(0.5f);
    }

    private void PickUp(string item)
    {
        var lying = EngineObject.FindObjectsOfType<Objects>().First(o => o._Name == item && !o.GameObject.IsTemplate && o.GameObject.ActiveInHierarchy);
        StandAt(lying);
        Use(lying);
        Host.RunFor(0.5f);
        Assert.True(BackPackService._GetItemCount(item) > 0, "not picked up: " + item);
    }

    private void Equip(string item)
    {
        var entry = BackPackService._GetItem(item)!;
        var template = Resources.Load(Objects._GetPathObject(item))!.GetComponent<Objects>()!;
        template._ActionInBackpack(entry._IdObjects);
        Host.Step();
    }

    /// <summary>Turns body and eyes onto a point, as the mouse would.</summary>
    private void Aim(Vector3 at)
    {
        Face(YawTo(Player.Transform.Position, at));
        Host.Step();
        var eye = Player._cameraR!.Position;
        var to = at - eye;
        Player.camRotationY = -MathF.Atan2(-to.Y, Flat(eye, at)) * Mathx.Rad2Deg;
        Host.Step();
    }

    /// <summary>The weapon in hand from the backpack, then left-button swings, one per lockout, until the obstacle breaks.</summary>
    private void BreakWith(string weapon, Component obstacle, int blows)
    {
        Equip(weapon);
        Assert.True(toolWeaponCanvas.instance, "no melee HUD for " + weapon);
        var zone = obstacle.GetComponentInChildren<Damage>() ?? obstacle.GetComponent<Damage>();
        var at = zone ? zone!.Transform.Position : obstacle.Transform.Position;
        StandAt(obstacle);
        // a blow reaches a metre ahead of the eyes: step up to it
        InputFeed.KeyDown(KeyCode.W);
        for (int f = 0; f < 120 && Flat(Player._cameraR!.Position, at) > 1.1f; f++)
        {
            Face(YawTo(Player.Transform.Position, at));
            Host.Step();
        }
        InputFeed.KeyUp(KeyCode.W);
        Host.Step();
        Aim(at);
        int swings = 0;
        while (obstacle && swings < blows + 2)
        {
            InputFeed.MouseButtonDown(0);
            Host.Step();
            InputFeed.MouseButtonUp(0);
            // the swing lands at 0.3 s; the next one waits out the 1.1 s lockout
            Host.RunFor(1.15f);
            swings++;
        }
        Host.Step();
        Assert.False(obstacle, weapon + " did not break " + obstacle.GameObject.Name + " in " + swings + " swings");
        Assert.Equal(blows, swings);
    }

    public static IEnumerable<object[]> Seeds => Enumerable.Range(1, 20).Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(Seeds))]
    public void In_ghost_mode_every_seed_is_won(int seed)
    {
        // walking costs a few seconds a seed: a handful walk, the rest are put in place
        _walk = seed % 5 == 1;
        Load("ghost", seed);
        Advance(3.3f);
        Assert.Equal(LoadGameMatrel0.PathSkin, MySkin._PrefabPlayer);
        Assert.Null(Find<SnManiac0>());
        Assert.Null(Find<Grandpa>());
        PlayToWin();
        LeaveTheWinScene();
        if (_walk) Assert.Contains("LockBlue", Walked);
    }

    /// <summary>From the level's first seconds to the car leaving: the player's part of the escape.</summary>
    private void PlayToWin()
    {
        Assert.Empty(Kivamet._BackPack!);
        Listen("CallEnemy");

        TakeFrom(ContainerOf("key_blue"));

        // the blue lock opens with its key in the hand
        var blue = EngineObject.FindObjectsOfType<LockByKey>().Single(l => l._name == "key_blue");
        Equip("key_blue");
        StandAt(blue);
        Hold(blue, LockByKey.HoldSeconds);
        Host.Step();
        Assert.False(blue);

        foreach (var item in new[] { "grPaperCode", "key_car0" }) TakeFrom(ContainerOf(item));
        foreach (var item in new[] { "axe", "hammer0", "crowbar", "electrical_tape", "conductive_wire" }) PickUp(item);
        while (EngineObject.FindObjectsOfType<dmAcid>().Any(a => !a.GameObject.IsTemplate)) PickUp("dmAcid");
        Assert.Equal(3, BackPackService._GetItemCount("dmAcid"));

        // the safe: the note's code
        var note = BackPackService._GetItem("grPaperCode")!;
        Resources.Load(Objects._GetPathObject("grPaperCode"))!.GetComponent<Objects>()!._ActionInBackpack(note._IdObjects);
        var safe = Find<CodeButtons>()!;
        StandAt(safe);
        Use(safe);
        foreach (char c in safe._CODE) Click("Button" + c);
        Click("ButtonOk");
        Assert.Null(GameObject.Find("SafeBlockBox"));
        Host.RunFor(0.5f);
        var battery = EngineObject.FindObjectsOfType<ObjectToOpen>().FirstOrDefault(c => c._ObjectsInObjectToOpen.Any(e => e._Name == "dmAccumulatorBreak" && e._Cols > 0));
        TakeFrom(battery!);

        // planks with the axe, the wall with the hammer, the vents with the crowbar
        var planks = Find<WoodsBlockMatrel>()!;
        BreakWith("axe", planks, 3);
        Assert.False(planks);
        var wall = Find<WallBreakMatrel>()!;
        BreakWith("hammer0", wall, 3);
        Assert.False(wall);
        Equip("crowbar");
        foreach (var vent in EngineObject.FindObjectsOfType<VentilationObject>().ToList()) { StandAt(vent); Use(vent); }
        Host.RunFor(2f);

        // the triggers on the way: each calls once
        foreach (var trigger in EngineObject.FindObjectsOfType<DoorTriggerMatrel0>().ToList())
        {
            PlacePlayer(trigger.Transform.Position + new Vector3(0, -0.9f, 0), 0f);
            Host.RunFor(1.2f);
        }
        Assert.Equal(4, HeardCount("CallEnemy"));
        var green = EngineObject.FindObjectsOfType<Objects>().First(o => o._Name == "key_green" && !o.GameObject.IsTemplate);
        Assert.True(green.GameObject.ActiveInHierarchy);
        PickUp("key_green");
        var greenLock = EngineObject.FindObjectsOfType<LockByKey>().Single(l => l._name == "key_green");
        Equip("key_green");
        StandAt(greenLock);
        Hold(greenLock, LockByKey.HoldSeconds);

        // the workbench
        var bench = Find<OpenCraftMatrel0>()!;
        StandAt(bench);
        Hold(bench, OpenCraftMatrel0.HoldSeconds);
        Click("ButtonCraft");
        Host.RunFor(5.3f);
        Assert.Equal(1, BackPackService._GetItemCount("dmAccumulator"));

        // the car
        var slot = Find<BatteryMatrel0>()!;
        StandAt(slot);
        Hold(slot, BatteryMatrel0.HoldSeconds);
        Assert.Equal(1, slot._State);
        // the driver's place with the use key, aimed at it
        var seat = Find<CarEscapeMatrel0>()!;
        StandAt(seat, 0.9f);
        Aim(seat.Transform.Position);
        Host.RunFor(0.5f);
        Key(KeyCode.E);
        Host.RunFor(CarEscapeMatrel0.HoldSeconds + 0.1f);
        Assert.Equal("win", Kivamet._StatePlayer);
        Assert.True(Kivamet._Achivments!.First(a => a._IDtask == 0)._Completed);
        Assert.True(Host.RunUntil(() => Find<GateDestroyActivate>()!._State == 1, 8f), "the car never reached the gate");
    }

    /// <summary>The win scene's window after its interstitial and rating question, and its OK back to the menu.</summary>
    private void LeaveTheWinScene()
    {
        Reach("Win", 9f);
        Shown("ButtonOk", 8f);
        // what the win scene may put over its window first: the interstitial card, the rating question
        Host.RunFor(6f);
        foreach (var over in new[] { "ButtonAdClose", "ButtonLater" })
            if (UI.Find<RectTransform>(over) != null) Click(over);
        Click("ButtonOk");
        Reach("Main", 3f);
    }

    [Fact]
    public void The_whole_road_from_the_consent_screen_through_a_won_level_back_to_the_menu()
    {
        Rand.Seed(11);
        Host.LoadScene(GameBoot.FirstScene);
        Click("ButtonYes");
        Reach("Main");
        Click("ButtonPlay");
        Reach("GameMode");
        Click("ButtonGhost");
        Click("ButtonPlay");
        Reach("Promo");
        Click("ButtonSkip");
        Reach("Game");
        Assert.Equal("ghost", Kivamet._GameMode);
        Advance(3.5f);
        PlayToWin();
        LeaveTheWinScene();
        Shown("ButtonPlay", 2f);
    }

    [Fact]
    public void In_hard_mode_the_car_ending_with_a_hunter_on_the_players_heels_still_wins_and_nobody_is_caught()
    {
        Load("hard", 5);
        Advance(3.5f);
        BackPackService._AddItem("key_car0", 1, true, 10000);
        var slot = Find<BatteryMatrel0>()!;
        slot._State = 1;
        var seat = Find<CarEscapeMatrel0>()!;
        var woman = Find<SnManiac0>()!;
        int lives = Kivamet._Lifes;
        // the old woman 10 m behind the driver's place, facing it, awake
        StandAt(seat, 0.5f);
        var behind = Player.Transform.Position - Player.Transform.Forward * 10f;
        woman.GetComponent<NavMeshAgent>()!.Warp(NavMesh.SamplePosition(behind, out var hit, 4f) ? hit.Position : behind);
        Advance(3f);
        Hold(seat, CarEscapeMatrel0.HoldSeconds);
        Assert.Equal("win", Kivamet._StatePlayer);
        Advance(5f);
        Assert.Equal("win", Kivamet._StatePlayer);
        Assert.Equal(lives, Kivamet._Lifes);
        Assert.Null(Find<CanvasLifeMinus>());
        Reach("Win", 6f);
    }
}
