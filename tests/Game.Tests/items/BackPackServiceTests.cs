/*
 * Checks the backpack service and the item component that feeds it, working straight on the static
 * backpack list without opening a window. Put fills the list with exact entries, a test then calls
 * the service or an item, and Dump turns the list into a short text to compare. The constructor
 * starts the game and then listens for the update event, so _heard holds the argument of each
 * announcement. Later tests cover template paths, weapon texts and the arithmetic of wear and
 * counts.
 */
using Engine;

namespace Game.Tests.Items;

public class BackPackServiceTests : ItemsTest
{
    private readonly List<object?> _heard = new();

    public BackPackServiceTests()
    {
        StartGame();
        EventManager.StartListening("updateBackPack", _heard.Add);
    }

    /// <summary>
    /// Writes each entry as name, x count, # entry id and @ wear, in list order, so
    /// "applex5#7@8000" is five apples in entry 7 with wear 8000.
    /// </summary>
    private static string Dump() =>
        string.Join(" ", Kivamet._BackPack!.Select(e => $"{e._NameItem}x{e._Count}#{e._IdObjects}@{e._Lifes}"));

    /// <summary>
    /// Goes through _AddExactItem, which keeps the given id and wear and is not announced, so
    /// _heard stays empty until the call under test.
    /// </summary>
    private static void Put(params (string id, int count, int entry, int wear)[] entries)
    {
        foreach (var e in entries) BackPackService._AddExactItem(e.id, e.count, e.entry, e.wear);
    }

    /// <summary>
    /// The before text is split into item id, count, entry id and wear. A new entry gets id 2 even
    /// next to entry 7, since a counter supplies the id and exact entries do not move it.
    /// </summary>
    [Theory]
    // stacking onto the same item id keeps the entry's id and wear
    [InlineData("apple:3:7:8000", "apple", 2, true, 10000, "applex5#7@8000")]
    // a negative stacked count stops at 0 and the entry stays
    [InlineData("apple:3:7:8000", "apple", -5, true, 10000, "applex0#7@8000")]
    // nothing to stack onto and nothing to add
    [InlineData("", "apple", 0, true, 10000, "")]
    // a new stackable item gets the next entry id
    [InlineData("apple:3:7:8000", "key_blue", 1, true, 9000, "applex3#7@8000 key_bluex1#2@9000")]
    // without stacking every add is a new entry, whatever the count
    [InlineData("ak47:1:7:9000", "ak47", 1, false, 9000, "ak47x1#7@9000 ak47x1#2@9000")]
    [InlineData("", "ak47", 0, false, 9000, "ak47x0#2@9000")]
    public void AddingStacksOrMakesANewEntry(string before, string id, int count, bool stack, int wear, string after)
    {
        if (before != "")
        {
            var f = before.Split(':');
            Put((f[0], int.Parse(f[1]), int.Parse(f[2]), int.Parse(f[3])));
        }
        BackPackService._AddItem(id, count, stack, wear);
        Assert.Equal(after, Dump());
        // every add is announced and heard, whether or not it changed anything
        Assert.Equal(new object?[] { id }, _heard);
        Host.RunFrames(2);
        Assert.Equal(1, SoundsPlayed(Objects.PathItemSound));
    }

    [Fact]
    public void UnstackedAddsTakeSuccessiveIdsAboveTheLoadedOnes()
    {
        LoadSaveClass._LoadData_BackPack("apple:1:10000:1;apple:1:10000:2;apple:1:10000:3;apple:1:10000:4;apple:1:10000:5;");
        // The loaded text orders the fields as item id, count, wear and entry id. Loading ids 1 to
        // 5 leaves the counter at 6, and each add raises it before use, giving 7 and then 8.
        Assert.Equal(6, LoadSaveClass._IdObjects);
        BackPackService._AddItem("ak47", 1, false, 9000);
        BackPackService._AddItem("ak47", 1, false, 9000);
        var guns = Kivamet._BackPack!.Where(e => e._NameItem == "ak47").Select(e => e._IdObjects).ToArray();
        Assert.Equal(new[] { 7, 8 }, guns);
    }

    /// <summary>
    /// Removing all ignores the amount, and a negative amount adds units: 5 - (-2) = 7. An entry
    /// that reaches 0 is removed.
    /// </summary>
    [Theory]
    [InlineData(3, 3, false, "")]
    [InlineData(5, 3, false, "applex2#4@10000")]
    [InlineData(5, 1, true, "")]
    [InlineData(5, -2, false, "applex7#4@10000")]
    public void DeletingByItemIdAndByEntryIdAgree(int have, int take, bool all, string after)
    {
        Put(("apple", have, 4, 10000));
        BackPackService._DeleteItem("apple", take, all);
        Assert.Equal(after, Dump());

        BackPackService._DeleteAllItems();
        Put(("apple", have, 4, 10000));
        BackPackService._DeleteItemById(4, take, all);
        Assert.Equal(after, Dump());
    }

    [Fact]
    public void LookupsAndDeletesActOnTheFirstEntryOnly()
    {
        Put(("ak47", 1, 3, 9000), ("ak47", 1, 9, 5000), ("apple", 4, 5, 10000));
        Assert.Equal(3, BackPackService._GetItem("ak47")!._IdObjects);
        Assert.Equal(9, BackPackService._GetItemById(9)!._IdObjects);
        Assert.Equal(4, BackPackService._GetItemCountById(5));
        // Takes entry 3, the first of the two guns, and leaves entry 9 with its own wear.
        BackPackService._DeleteItem("ak47", 1, false);
        Assert.Equal("ak47x1#9@5000 applex4#5@10000", Dump());

        // unknown ids change nothing and read as none
        BackPackService._DeleteItem("nothing", 1, true);
        BackPackService._DeleteItemById(77, 1, true);
        Assert.Null(BackPackService._GetItem("nothing"));
        Assert.Null(BackPackService._GetItemById(77));
        Assert.Equal(0, BackPackService._GetItemCount("nothing"));
        Assert.Equal(0, BackPackService._GetItemCountById(77));
        Assert.Equal("ak47x1#9@5000 applex4#5@10000", Dump());
    }

    [Fact]
    public void GetAllIsASeparateListOfTheLiveEntries()
    {
        Put(("apple", 3, 1, 10000), ("key_blue", 1, 2, 10000));
        var all = BackPackService._GetAllItems();
        all.RemoveAt(0);
        Assert.Equal(2, Kivamet._BackPack!.Count);
        // After the removal index 0 is key_blue; the list is a copy but its entries are shared, so
        // the new count shows up in the service.
        all[0]._Count = 9;
        Assert.Equal(9, BackPackService._GetItemCount("key_blue"));

        // walking the copy while deleting through the service is allowed
        foreach (var e in BackPackService._GetAllItems()) BackPackService._DeleteItemById(e._IdObjects, 1, true);
        Assert.Empty(Kivamet._BackPack);
    }

    [Fact]
    public void SetAllCopiesTheEntriesEvenWhenGivenTheBackpackItself()
    {
        Put(("apple", 3, 1, 8000), ("key_blue", 1, 2, 10000));
        var given = BackPackService._GetAllItems();
        BackPackService._SetAllItems(given);
        Assert.Equal("applex3#1@8000 key_bluex1#2@10000", Dump());
        Assert.DoesNotContain(given[0], Kivamet._BackPack!);

        // Here source and target are the same list, so clearing it before copying would lose the
        // entries.
        BackPackService._SetAllItems(Kivamet._BackPack!);
        Assert.Equal("applex3#1@8000 key_bluex1#2@10000", Dump());
        Assert.Empty(_heard);
    }

    [Fact]
    public void UsingTheLastUnitRemovesTheEntry()
    {
        Put(("apple", 1, 4, 10000), ("key_blue", 2, 5, 10000));
        var item = new GameObject("apple", typeof(Objects)).GetComponent<Objects>()!;
        // The call returns the units left: the only apple gives 0 and its entry goes, while two
        // keys leave 1.
        Assert.Equal(0, item._ActionInBackpack(4));
        Assert.Null(BackPackService._GetItemById(4));
        Assert.Equal(1, item._ActionInBackpack(5));
    }

    [Fact]
    public void UsingAnEmptyEntryShowsOneOutOfStockNoticeAtATime()
    {
        var item = new GameObject("apple", typeof(Objects)).GetComponent<Objects>()!;
        // No entry has id 42, so there is nothing to use; the second call finds the first notice
        // still alive and makes no other.
        Assert.Equal(0, item._ActionInBackpack(42));
        var first = item.MessageItemOut;
        Assert.True(first);
        Assert.Equal(0, item._ActionInBackpack(42));
        Assert.True(first == item.MessageItemOut);
        Assert.Single(EngineObject.FindObjectsOfType<Message>());
        Assert.Equal(2f, first!.GetComponent<Message>()!._TimeLeft, 3);
    }

    [Fact]
    public void ATappedItemPicksItselfUpAndLeavesTheWorld()
    {
        var go = new GameObject("apple");
        var item = go.AddComponent<Objects>();
        item._Name = "apple";
        item._Count = 2;
        item._Lifes = 7000;
        item._Action();
        // The item is switched off at once but destroyed only at the end of the frame, so the
        // reference turns false after the step.
        Assert.False(go.ActiveSelf);
        Assert.Equal("applex2#2@7000", Dump());
        Host.Step();
        Assert.False(go);
    }

    [Fact]
    public void AnItemActedOnTwiceInOneFrameIsPickedUpOnce()
    {
        // a tap and the E key (or the trigger) in the same frame, before the item's end-of-frame destroy
        var go = new GameObject("ak47");
        var item = go.AddComponent<Objects>();
        item._Name = "ak47";
        // Without stacking, a second pick-up would show as a separate entry instead of a larger
        // count.
        item._Stack = false;
        item._Action();
        item._Action();
        Host.Step();
        Assert.Equal("ak47x1#2@10000", Dump());
        Assert.Equal(new object?[] { "ak47" }, _heard);
    }

    [Theory]
    [InlineData(true, "Player", 1)]
    [InlineData(false, "Player", 0)]
    [InlineData(true, "Bot", 0)]
    public void WalkingIntoATriggerItemPicksItUpWhenItAsks(bool triggerOn, string tag, int picked)
    {
        var go = new GameObject("apple", typeof(SphereCollider));
        go.GetComponent<SphereCollider>()!.IsTrigger = true;
        var item = go.AddComponent<Objects>();
        item._Name = "apple";
        item.triggerOn = triggerOn;
        var walker = new GameObject("walker", typeof(SphereCollider));
        walker.Tag = tag;
        // The walker starts 5 units away and runs two frames there, so the later move to the
        // origin counts as entering the trigger.
        walker.Transform.Position = new Vector3(5, 0, 0);
        Host.RunFrames(2);
        walker.Transform.Position = Vector3.Zero;
        Host.RunFrames(3);
        Assert.Equal(picked, BackPackService._GetItemCount("apple"));
    }

    [Theory]
    [InlineData("apple", "Objects/apple")]
    [InlineData("dmAcid", "__Matrel/Objects/dmAcid")]
    [InlineData("ak_vipa", "Objects/Skins/ak_vipa")]
    public void TemplatePaths(string id, string path) => Assert.Equal(path, Objects._GetPathObject(id));

    [Fact]
    public void AWeaponSkinFolderWinsOverTheItemReplacementList()
    {
        // This entry would send the same id to another folder, yet the skin path must still come
        // back.
        SetupObjects._ObjectsReplace.Add(new ObjectsReplace("ak_vipa", "Elsewhere/"));
        Assert.Equal("Objects/Skins/ak_vipa", Objects._GetPathObject("ak_vipa"));
    }

    /// <summary>
    /// -1 marks a type that expects no looked-up text; the other numbers come back with a t in
    /// front, which shows the id that was asked for.
    /// </summary>
    [Theory]
    [InlineData("pistols", 51)]
    [InlineData("assaults", 52)]
    [InlineData("shotguns", 53)]
    [InlineData("smgs", 54)]
    [InlineData("snipers", 105)]
    [InlineData("lasers", -1)]
    [InlineData("", -1)]
    public void WeaponTypeTexts(string type, int textId)
    {
        // the lookup is plugged in once per process: put the real one back for the tests after this one
        var real = GameServices.FrameworkTextLookup;
        GameServices.FrameworkTextLookup = id => "t" + id;
        try
        {
            Assert.Equal(textId < 0 ? "" : "t" + textId, TranslateGameItems._TranslateWeaponType(type));
        }
        finally { GameServices.FrameworkTextLookup = real; }
    }

    [Fact]
    public void WeaponInfoListsTheFiguresInInvariantForm()
    {
        var prev = System.Globalization.CultureInfo.CurrentCulture;
        // German formatting would write 0.1 as 0,1, so the expected text fails if the current
        // culture is used.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        var real = GameServices.FrameworkTextLookup;
        GameServices.FrameworkTextLookup = id => "t" + id;
        try
        {
            var go = new GameObject("ak47");
            var w = go.AddComponent<Weapons>();
            w._typeAmmo = "assaults";
            w._Damage = 17;
            w._magazinCount = 30;
            w._speedShoot = 0.1f;
            w._Critical = 5;
            var item = go.AddComponent<Objects>();
            Assert.Equal("t48: t52\nt45: 17\nt46: 30\nt47: 0.1\nt89: 5", item._GetInfoAboutWeapon());
        }
        finally
        {
            GameServices.FrameworkTextLookup = real;
            System.Globalization.CultureInfo.CurrentCulture = prev;
        }
    }

    [Fact]
    public void GroupWearIsSummedIn64Bits()
    {
        // 300,000 units at full wear: count times wear is 3e9, beyond 32 bits
        var group = new[] { new BackPacks("ammo", 150_000, 1, 10000), new BackPacks("ammo", 150_000, 2, 10000) };
        // Wear is averaged by count: (150,000 × 10000 × 2) / 300,000 = 10000, while one unit each
        // at 10000 and 5000 gives 7500. A total count of 0 gives full wear, 10000, instead of a
        // division by zero.
        Assert.Equal(10000, BackPackService._GroupWear(group));
        Assert.Equal(7500, BackPackService._GroupWear(new[] { new BackPacks("a", 1, 1, 10000), new BackPacks("a", 1, 2, 5000) }));
        Assert.Equal(10000, BackPackService._GroupWear(new[] { new BackPacks("a", 0, 1, 3000) }));
    }

    [Fact]
    public void StackingNeverWrapsPastTheLargestCount()
    {
        Put(("apple", int.MaxValue - 1, 1, 10000));
        // int.MaxValue - 1 + 5 does not fit in 32 bits, so the count stops at int.MaxValue instead
        // of turning negative.
        BackPackService._AddItem("apple", 5, true, 10000);
        Assert.Equal(int.MaxValue, BackPackService._GetItemCount("apple"));
    }
}
