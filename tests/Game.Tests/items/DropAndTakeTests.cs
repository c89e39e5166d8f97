/*
 * Follows items from the backpack into a dropped bag and back again. Offline, a drop places a
 * local bag at the player; online, it only sends a kind 8 message, and the bag appears when
 * ItemDropQueue handles the server's answer. Taking starts with _Action, which opens a timed hold,
 * and _ActionIE pays out once _myTake is set. The constructor sets the static switches so that a
 * drop is allowed, and single tests then break one condition at a time.
 */
using Engine;

namespace Game.Tests.Items;

public class DropAndTakeTests : CatalogueTest
{
    private readonly FPSController _player;

    /// <summary>
    /// Sets what a drop needs: the feature switched on, an account older than 48 hours and a server
    /// message less than two seconds old.
    /// </summary>
    public DropAndTakeTests()
    {
        _player = Player();
        _player.Transform.Position = new Vector3(3, 0, 4);
        SetupWeb.DropObject = true;
        WebManager.playerAgeHours = 100;
        WebManager.Ping = Time.UtcNow; // a server message just arrived
    }

    /// <summary>
    /// The step after spawning lets the window build its cells. The cell is found by entry id, so
    /// the entry must be in the backpack before this is called, or First throws.
    /// </summary>
    private BackPack OpenAndSelect(int entryId)
    {
        Resources.Spawn(BackPack.PathTemplate);
        Host.Step();
        var w = BackPack.instance!;
        var cell = w._Content!.Transform.Children.Select(c => c.GameObject.GetComponent<ItemBackPack>()!).First(c => c._IdObject == entryId);
        cell._Click(null);
        return w;
    }

    /// <summary>
    /// Skips the template and destroyed objects, so the count covers only bags that really lie in
    /// the scene.
    /// </summary>
    private static List<BagWithItem> Bags() => EngineObject.FindObjectsOfType<BagWithItem>().Where(b => !b.GameObject.IsTemplate && !b.GameObject.IsDestroyed).ToList();

    /// <summary>
    /// 10000 - 500 = 9500, and 601 still loses 500 to give 101, while 600 and 150 both give the
    /// flat 200.
    /// </summary>
    [Theory]
    [InlineData(10000, 9500)]
    [InlineData(601, 101)]
    [InlineData(600, 200)]
    [InlineData(150, 200)]
    public void ABagsWearIsFiveHundredLessAndNeverBelowTwoHundredNearTheEnd(int wear, int bag) => Assert.Equal(bag, BackPack.BagWear(wear));

    [Fact]
    public void DroppingWithoutAServerConnectionPlacesALocalBagAtThePlayer()
    {
        SetupMain._breakWeaponsZeroLifes = true;
        Put("apple", 5, 2, 8000);
        var w = OpenAndSelect(2);
        Assert.True(w._ButtonDrop!.ActiveSelf);
        // The drop count starts at 1, so two presses make it 3 and leave 5 - 3 = 2 apples in the
        // backpack.
        w._DropObjectPlus();
        w._DropObjectPlus();
        Assert.Equal("3", w._DropCount!.Value);
        w._DropObject();
        Host.Step();
        Assert.Equal(2, BackPackService._GetItemCountById(2));
        var bag = Assert.Single(Bags());
        // Wear is 8000 - 500 = 7500. The empty web id is what a local bag carries.
        Assert.Equal(("apple", 3, 7500, ""), (bag._Name, bag._Count, bag._Lifes, bag._WebId));
        Assert.Equal(Time.Now + 5f, bag._TimerLeft, 1);
        Assert.Equal(new Vector3(3, 0, 4), bag.Transform.Position);
        Assert.False(BackPack.instance);
    }

    [Fact]
    public void PlusStopsAtTheCountMinusAtOneAndTheMoneyCellHasNoDropButton()
    {
        MoneyManager._SetMoney(10);
        Put("apple", 2, 2);
        var w = OpenAndSelect(2);
        // Four presses against a count of 2 run past the limit, as do the four presses down to 1
        // below.
        for (int i = 0; i < 4; i++) w._DropObjectPlus();
        Assert.Equal(2, w._CountDrop);
        for (int i = 0; i < 4; i++) w._DropObjectMinus();
        Assert.Equal(1, w._CountDrop);
        // The money cell is the last one in the list.
        w._Content!.Transform.Children.Last().GameObject.GetComponent<ItemBackPack>()!._Click(null);
        Assert.False(w._ButtonDrop!.ActiveSelf);
        // With the feature switched off, even an ordinary item shows no drop button.
        SetupWeb.DropObject = false;
        w._Content.Transform.Children.First().GameObject.GetComponent<ItemBackPack>()!._Click(null);
        Assert.False(w._ButtonDrop.ActiveSelf);
    }

    [Fact]
    public void DroppingTheWholeCountRemovesTheEntryAndMoreThanItDoesNothing()
    {
        Put("ak47", 1, 3);
        var w = OpenAndSelect(3);
        // Written directly because the plus button would stop at 1. The drop itself has to refuse
        // the excess, leaving the entry and the window as they were.
        w._CountDrop = 2;
        w._DropObject();
        Assert.Equal(1, BackPackService._GetItemCountById(3));
        Assert.True(BackPack.instance);
        w._CountDrop = 1;
        w._DropObject();
        Assert.Null(BackPackService._GetItemById(3));
    }

    /// <summary>
    /// The notice shows 48 minus the age, so 10 gives 38. At exactly 48 the drop is still refused,
    /// with 0 hours left.
    /// </summary>
    [Theory]
    [InlineData(48, "0")]
    [InlineData(0, "48")]
    [InlineData(10, "38")]
    public void YoungAccountsMayNotDrop(int age, string hours)
    {
        WebManager.playerAgeHours = age;
        Put("apple", 1, 2);
        OpenAndSelect(2)._DropObject();
        Assert.Equal(1, BackPackService._GetItemCountById(2));
        Assert.Equal(1, Notices($"This feature is unavailable to new players. It will become available in {hours} hours."));
    }

    [Fact]
    public void NoRecentServerMessageRefusesTheDrop()
    {
        // Two seconds of silence from the server is already too long for a drop.
        WebManager.Ping = Time.UtcNow.AddSeconds(-2);
        Put("apple", 1, 2);
        OpenAndSelect(2)._DropObject();
        Assert.Equal(1, BackPackService._GetItemCountById(2));
        Assert.Equal(1, Notices("Internet issues, please try again"));
    }

    [Fact]
    public void AnOnlineDropIsAnnouncedAndTheBagComesBackFromTheServer()
    {
        Online(57);
        Put("apple", 4, 2, 10000);
        var w = OpenAndSelect(2);
        w._DropObjectPlus();
        w._DropObject();
        Assert.Equal(2, BackPackService._GetItemCountById(2));
        var msg = Assert.Single(SentOfKind(8));
        // Positions travel in hundredths, so (3, 0, 4) becomes 300|0|400. The wear is already
        // reduced for the bag, and the id in "e" starts with the sender's connection.
        Assert.Equal("{\"i\":57,\"e\":\"57_1\",\"p\":\"apple\",\"c\":2,\"l\":9500,\"v\":\"300|0|400\",\"s\":\"drop\"}", Json(msg, 1));
        // The units are gone from the backpack, yet no bag may appear locally, or there would be
        // two once the server answers.
        Host.Step();
        Assert.Empty(Bags());
    }

    /// <summary>
    /// Units are removed only when the message could be sent; otherwise the player would lose them
    /// with no bag to show for it.
    /// </summary>
    [Fact]
    public void AnOnlineDropThatCannotBeSentKeepsTheUnits()
    {
        OnlineButClosed(57);
        Put("apple", 4, 2);
        var w = OpenAndSelect(2);
        w._DropObject();
        Assert.Equal(4, BackPackService._GetItemCountById(2));
        Assert.Equal(1, Notices("Internet issues, please try again"));
        Assert.True(BackPack.instance);
    }

    /// <summary>
    /// The dropped apple is not the held katana, so dropping any item empties the hands.
    /// </summary>
    [Fact]
    public void DroppingPutsAwayWhatIsHeld()
    {
        Put("katana", 1, 1);
        Put("apple", 1, 2);
        Item("katana")._ActionInBackpack(1);
        OpenAndSelect(2)._DropObject();
        Host.Step();
        Assert.Empty(Held(_player._pointWeaponMeleeHead));
        Assert.Equal("", HeldRecords.Tool(_player)!._name);
        Assert.False(HeldRecords.Tool(_player)!._toolCanvas);
    }

    /// <summary>
    /// Builds a bag as if it had been dropped the given number of seconds ago: its timer ends 5 s
    /// after that moment, so with 10 it ran out 5 s in the past.
    /// </summary>
    private BagWithItem LocalBag(string name, int count, int wear, float droppedAgo)
    {
        var bag = BagWithItem.Make("", name, count, wear, new Vector3(3, 0, 4))!;
        bag._TimerLeft = Time.Now - droppedAgo + 5f;
        Host.Step();
        return bag;
    }

    /// <summary>
    /// The hold is what remains of the 5 s but at least 1: dropped 1 s ago leaves 4, dropped 10 s
    /// ago would leave -5 and becomes 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 4f)]
    [InlineData(10f, 1f)]
    public void ALocalBagNeedsAHoldOfTheTimeLeftAndAtLeastOneSecond(float ago, float hold)
    {
        var bag = LocalBag("apple", 2, 9000, ago);
        bag._Action();
        Assert.Equal(hold, bag._CanvasActionWithTimer!._Timer, 1);
        // Stops 0.1 s short of the hold, then runs 0.1 s past it, to pin the moment of the payout.
        Host.RunFor(hold - 0.1f);
        Assert.Equal(0, BackPackService._GetItemCount("apple"));
        Host.RunFor(0.2f);
        Assert.Equal(2, BackPackService._GetItemCount("apple"));
        Assert.False(bag);
        var toast = Assert.Single(EngineObject.FindObjectsOfType<ItemFromBag>(), t => !t.GameObject.IsTemplate);
        Assert.Equal("+2", toast._Text!.Value);
        Assert.Contains(Heard, h => h.Name == "updateBackPack" && h.Arg as string == "apple");
        // The take is also saved at once, as name, count and wear joined by colons.
        Assert.StartsWith("apple:2:9000:", SPlayerPrefs.GetString("_BackPack", ""));
    }

    [Fact]
    public void AStackableTakeJoinsTheEntryAndKeepsItsWear()
    {
        SetupMain._breakWeaponsZeroLifes = true;
        Put("apple", 3, 7, 4000);
        var bag = LocalBag("apple", 2, 9000, 10);
        // Stands in for a finished take, so _ActionIE pays out without a hold.
        bag._myTake = true;
        bag._ActionIE();
        // Counts add up, 3 + 2 = 5, but the entry keeps its own 4000 and the bag's 9000 is
        // dropped.
        Assert.Equal("apple 5 4000", string.Join(" ", Kivamet._BackPack!.Select(e => $"{e._NameItem} {e._Count} {e._Lifes}")));
    }

    [Fact]
    public void ABagGivesItsContentOnceEvenWhenGrantedTwiceInAFrame()
    {
        var bag = LocalBag("Money", 30, 10000, 10);
        bag._myTake = true;
        bag._ActionIE();
        // Repeated before any frame has run; a second payout would show as 60. Money goes to
        // MoneyManager and makes no backpack entry.
        bag._ActionIE();
        Host.Step();
        Assert.Equal(30, MoneyManager._GetMoney());
        Assert.Empty(Kivamet._BackPack!);
    }

    [Fact]
    public void AGrantWhileAWindowIsOpenGivesNothingUntilAHoldAfterIt()
    {
        var bag = LocalBag("apple", 1, 10000, 10);
        bag._myTake = true;
        var window = new GameObject("window");
        Kivamet._openedWindows.Add(window);
        // Refused because of the open window, but the bag and its content survive, so a fresh hold
        // of 1 s succeeds later.
        bag._ActionIE();
        Assert.Equal(0, BackPackService._GetItemCount("apple"));
        Kivamet._openedWindows.Remove(window);
        bag._Action();
        Host.RunFor(1.1f);
        Assert.Equal(1, BackPackService._GetItemCount("apple"));
    }

    [Fact]
    public void TappingAServerBagSendsTakeAndGivesOnlyWhenTheServerGrantsIt()
    {
        Online(57);
        var manager = new GameObject("Players").AddComponent<ItemDropQueue>();
        Host.Step();
        // The position is turned back from hundredths: 300|0|400 puts the bag at (3, 0, 4).
        manager._GetData8("{\"e\":\"61_2\",\"s\":\"drop\",\"p\":\"apple\",\"c\":2,\"l\":9500,\"v\":\"300|0|400\"}");
        Host.Step();
        var bag = Assert.Single(Bags());
        Assert.Equal(("61_2", "apple", 2, 9500, false), (bag._WebId, bag._Name, bag._Count, bag._Lifes, bag._myTake));
        Assert.Equal(new Vector3(3, 0, 4), bag.Transform.Position);

        bag._Action();
        Assert.Equal("{\"i\":57,\"e\":\"61_2\",\"s\":\"take\"}", Json(Assert.Single(SentOfKind(8)), 1));
        Host.RunFor(1.2f); // the hold ends before the grant: nothing
        Assert.Equal(0, BackPackService._GetItemCount("apple"));
        // The "i" matches this client's connection, so the grant is its own. The hold is already
        // over, so the apples arrive within this call, before another frame.
        manager._GetData8("{\"e\":\"61_2\",\"s\":\"take\",\"i\":57}");
        Assert.Equal(2, BackPackService._GetItemCount("apple"));
        Host.Step();
        Assert.Empty(Bags());
    }

    [Fact]
    public void TheServersDropAnswerReachesTheSceneQueueOverTheConnection()
    {
        new GameObject("WebPlayersManager").AddComponent<WebPlayersManager>();
        Online(57);
        var json = System.Text.Encoding.UTF8.GetBytes("{\"e\":\"61_3\",\"s\":\"drop\",\"p\":\"katana\",\"c\":1,\"l\":8000,\"v\":\"100|0|0\"}");
        // The leading 8 is the message kind, followed by the JSON as UTF-8.
        Server!.Send([8, .. json]);
        // The answer crosses a real connection, so its arrival is not tied to a frame number and
        // the host is pumped until the bag shows up.
        Assert.True(Game.Tests.Online.RealTime.PumpUntil(Host, () => Bags().Count == 1), "no bag came");
        var bag = Bags()[0];
        Assert.Equal(("61_3", "katana", 8000), (bag._WebId, bag._Name, bag._Lifes));
        Assert.Same(bag, ItemDropQueue.instance!.itemsDictionary["61_3"]);
    }

    /// <summary>
    /// With no queue in the scene, Receive must neither throw, place a bag nor create a queue of
    /// its own.
    /// </summary>
    [Fact]
    public void WithoutRemotePlayersInTheSceneTheServersBagAnswersAreLeftAlone()
    {
        ItemDropQueue.Receive([8, .. System.Text.Encoding.UTF8.GetBytes("{\"e\":\"1\",\"s\":\"drop\",\"p\":\"apple\",\"c\":1,\"l\":1,\"v\":\"0|0|0\"}")]);
        Host.RunFrames(2);
        Assert.Empty(Bags());
        Assert.False(ItemDropQueue.instance);
    }

    /// <summary>
    /// In the first row the taker is 12 and not this client's 57; the second has no taker at all.
    /// The bag goes in both cases and nothing is paid out.
    /// </summary>
    [Theory]
    [InlineData("{\"e\":\"1_1\",\"s\":\"take\",\"i\":12}")]
    [InlineData("{\"e\":\"1_1\",\"s\":\"fail\"}")]
    public void AnotherPlayersTakeOrAFailRemovesTheBag(string answer)
    {
        Online(57);
        var manager = new GameObject("Players").AddComponent<ItemDropQueue>();
        Host.Step();
        manager._GetData8("{\"e\":\"1_1\",\"s\":\"drop\",\"p\":\"bread\",\"c\":1,\"l\":100,\"v\":\"0|0|0\"}");
        Host.Step();
        Assert.Single(Bags());
        manager._GetData8(answer);
        Host.RunFrames(2);
        Assert.Empty(Bags());
        Assert.Equal(0, BackPackService._GetItemCount("bread"));
    }

    /// <summary>
    /// Covers names that are paths, contain separators or are no item, counts below 1 or too high,
    /// and wear outside 0 to 10000. The parameters are long so that 3000000000, beyond the int
    /// range, can be written.
    /// </summary>
    [Theory]
    [InlineData("../apple", 1, 100)]
    [InlineData("a:b", 1, 100)]
    [InlineData("x;y", 1, 100)]
    [InlineData("Objects/apple", 1, 100)]
    [InlineData("nosuchitem", 1, 100)]
    [InlineData("BagWithItem", 1, 100)]
    [InlineData("apple", 0, 100)]
    [InlineData("apple", -5, 100)]
    [InlineData("Money", -500, 100)]
    [InlineData("apple", 3000000000, 100)]
    [InlineData("Money", 1000001, 100)]
    [InlineData("apple", 1, -1)]
    [InlineData("apple", 1, 10001)]
    public void BadBagRecordsAreRefusedWithOneLineAndChangeNothing(string name, long count, long wear)
    {
        Online(57);
        // A starting balance makes a record of -500 Money visible if it were ever applied.
        MoneyManager._SetMoney(1000);
        var manager = new GameObject("Players").AddComponent<ItemDropQueue>();
        Host.Step();
        // Earlier warnings may already be in the log, so only the increase is compared.
        int warnings = Debug.Recent.Count(l => l.Level == LogLevel.Warning);
        string escaped = System.Text.Json.JsonSerializer.Serialize(name);
        manager._GetData8($"{{\"e\":\"9_9\",\"s\":\"drop\",\"p\":{escaped},\"c\":{count},\"l\":{wear},\"v\":\"0|0|0\"}}");
        Host.RunFrames(2);
        Assert.Empty(Bags());
        Assert.Equal(1, Debug.Recent.Count(l => l.Level == LogLevel.Warning) - warnings);
        Assert.Equal(1000, MoneyManager._GetMoney());
        Assert.Empty(Kivamet._BackPack!);
    }

    /// <summary>
    /// 1e30 is a valid JSON number but fits no integer, so parsing the text is not enough to accept
    /// it.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"s\":\"drop\",\"p\":\"apple\",\"c\":\"many\",\"l\":1}")]
    [InlineData("{\"s\":\"drop\",\"p\":\"apple\",\"c\":1e30,\"l\":1}")]
    public void MalformedBagMessagesAreIgnored(string json)
    {
        var manager = new GameObject("Players").AddComponent<ItemDropQueue>();
        Host.Step();
        manager._GetData8(json);
        Host.RunFrames(2);
        Assert.Empty(Bags());
    }

    [Fact]
    public void ABagWhoseContentHasNoTemplateGivesNothingAndStays()
    {
        var bag = LocalBag("apple", 1, 100, 10);
        // Renamed after creation, so the lookup fails only at the payout. The bag must stay, or
        // its content would be lost.
        bag._Name = "gone";
        bag._myTake = true;
        bag._ActionIE();
        Host.Step();
        Assert.True(bag);
        Assert.Empty(Kivamet._BackPack!);
    }
}
