using Engine;

namespace Game.Tests.World;

/// <summary>
/// The win play-through of the escape level in "ghost": every quest item found where the level
/// hid it, every obstacle passed with its own tool, the battery crafted and fitted, the car driven
/// out, the win screen and back to the menu. The player is put next to what it uses; triggers fire
/// by contact; windows are clicked by name.
/// </summary>
public class WinPlayThroughTests : HouseTest
{
    // other tests put plain templates under the quest items' paths; the registry is process-wide
    public WinPlayThroughTests() => WorldBoot.Register();

    private void StandAt(Component target, float back = 1.2f)
    {
        var at = target.Transform.Position;
        var spot = new Vector3(at.X, Player.Transform.Position.Y, at.Z);
        // the floor under the object, a little back towards the room's middle
        var hit = NavMesh.SamplePosition(at + new Vector3(0, 0, -back), out var nav, 3f) ? nav.Position : spot;
        PlacePlayer(hit, YawTo(hit, at));
        Host.RunFor(0.3f);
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

    private void Swing(Component obstacle, float damage, string weapon)
    {
        obstacle.GetComponent<Damage>()!._SetDamage(damage, obstacle.Transform.Position, weapon);
        Host.Step();
    }

    public static IEnumerable<object[]> Seeds => Enumerable.Range(1, 20).Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(Seeds))]
    public void In_ghost_mode_every_seed_is_won(int seed)
    {
        Load("ghost", seed);
        Advance(3.3f);
        Assert.Equal(LoadGameMatrel0.PathSkin, MySkin._PrefabPlayer);
        Assert.Null(Find<SnManiac0>());
        Assert.Null(Find<Grandpa>());
        PlayToWin();
        LeaveTheWinScene();
    }

    /// <summary>From the level's first seconds to the car leaving: the player's part of the escape.</summary>
    private void PlayToWin()
    {
        Assert.Empty(Kivamet._BackPack!);
        Listen("CallEnemy");

        foreach (var item in new[] { "key_blue", "grPaperCode", "key_car0" }) TakeFrom(ContainerOf(item));
        foreach (var item in new[] { "axe", "hammer0", "crowbar", "electrical_tape", "conductive_wire" }) PickUp(item);
        while (EngineObject.FindObjectsOfType<dmAcid>().Any(a => !a.GameObject.IsTemplate)) PickUp("dmAcid");
        Assert.Equal(3, BackPackService._GetItemCount("dmAcid"));

        // the blue lock opens with its key in the hand
        var blue = EngineObject.FindObjectsOfType<LockByKey>().Single(l => l._name == "key_blue");
        Equip("key_blue");
        StandAt(blue);
        Hold(blue, LockByKey.HoldSeconds);
        Host.Step();
        Assert.False(blue);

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
        for (int i = 0; i < 3; i++) Swing(planks, 40f, "axe");
        Host.Step();
        Assert.False(planks);
        var wall = Find<WallBreakMatrel>()!;
        for (int i = 0; i < 3; i++) Swing(wall, 30f, "hammer0");
        Host.Step();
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
        Face(YawTo(Player.Transform.Position, seat.Transform.Position));
        var eye = Player._cameraR!.Position;
        var to = seat.Transform.Position - eye;
        Player.camRotationY = -MathF.Atan2(-to.Y, Flat(eye, seat.Transform.Position)) * Mathx.Rad2Deg;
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
