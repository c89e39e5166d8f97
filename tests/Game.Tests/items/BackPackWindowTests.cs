/*
 * Checks the backpack window from opening to closing: which entries it draws, repairs or removes,
 * its texts for mass and wear, selecting, using and sorting, and its hold on the game's pause. A
 * test usually puts entries into the backpack, spawns the window through Open, acts on it by its
 * methods or by simulated clicks and keys, and compares the cells or the dumped list. Opening can
 * itself change the entries, so settings such as weapon breakage must be made before it. Two
 * further classes check the window inside a loaded level and the hooks through which player code
 * reads its state.
 */
using Engine;

namespace Game.Tests.Items;

public class BackPackWindowTests : CatalogueTest
{
    private readonly UITestDriver _ui;

    public BackPackWindowTests()
    {
        Player();
        _ui = new UITestDriver(Host);
    }

    /// <summary>
    /// Spawns the window and runs one frame before the static instance is read. Entries have to be
    /// in place first if a test expects cells for them or wants them repaired.
    /// </summary>
    private BackPack Open()
    {
        Resources.Spawn(BackPack.PathTemplate);
        Host.Step();
        return BackPack.instance!;
    }

    /// <summary>
    /// Skips destroyed children, so cells replaced by a redraw are not counted. A money cell is in
    /// the list too when one is drawn.
    /// </summary>
    private static List<ItemBackPack> Cells(BackPack w) =>
        w._Content!.Transform.Children.Where(c => !c.GameObject.IsDestroyed).Select(c => c.GameObject.GetComponent<ItemBackPack>()!).ToList();

    private static string Dump() => string.Join(" ", Kivamet._BackPack!.Select(e => $"{e._NameItem}x{e._Count}@{e._Lifes}"));

    [Fact]
    public void OpeningPausesListsTheWindowAndDrawsOneCellPerEntryAndTheMoneyLast()
    {
        MoneyManager._SetMoney(340);
        Put("apple", 3, 1, 7000);
        Put("ak47", 1, 2, 5000);
        Put("bread", 0, 3);
        Put("key_blue", -2, 4);
        var w = Open();
        Assert.True(Kivamet._GamePause);
        Assert.Contains(w.GameObject, Kivamet._openedWindows);
        var cells = Cells(w);
        Assert.Equal(new[] { "apple", "ak47", "Money" }, cells.Select(c => c._Object!._Name));
        // counts of 0 or less are neither drawn nor removed
        Assert.Equal(4, Kivamet._BackPack!.Count);
        Assert.Equal(("3", 3, 1, "Weapons"), (cells[0]._Count!.Value, cells[0]._CountInt, cells[0]._IdObject, cells[1]._TypeObject ?? "Weapons"));
        Assert.Null(cells[0]._TypeObject);
        var money = cells[2];
        // The money cell stands for no entry: only its text carries the amount, while count, entry
        // id and mass are 0.
        Assert.Equal(("340", 0, 0, 0, 10000, "Money"), (money._Count!.Value, money._CountInt, money._IdObject, money._ObjectMass, money._ObjectLife, money._Desc));
        // wear is repaired while weapons do not break
        Assert.All(Kivamet._BackPack.Where(e => e._Count > 0), e => Assert.Equal(10000, e._Lifes));
        Assert.False(w._ButtonSelect!.ActiveSelf);
        Assert.False(w._ButtonDrop!.ActiveSelf);
        Assert.False(w._ButtonSort!.ActiveSelf);
        Assert.False(w._ButtonCharacter!.ActiveSelf);
        Assert.True(w._PanelReward!.ActiveSelf);
    }

    [Fact]
    public void BrokenAndTemplateLessEntriesAreRemovedAndBadIdsRepaired()
    {
        // With breaking on, opening keeps wear as it is and removes worn-out entries: wear 100
        // goes and 101 stays.
        SetupMain._breakWeaponsZeroLifes = true;
        Put("ak47", 1, 1, 100);
        Put("ak74", 1, 2, 101);
        Put("nosuchthing", 4, 3);
        Put("apple", 2, 0);
        // Entry id 0 is not valid; the repair raises this counter from 20 and gives the apples 21.
        LoadSaveClass._IdObjects = 20;
        var w = Open();
        Assert.Equal("ak74x1@101 applex2@10000", Dump());
        Assert.Equal(21, BackPackService._GetItem("apple")!._IdObjects);
        Assert.True(Debug.Contains("ERROR ShowBackPack() item._IdObjects"));
        Assert.True(Debug.Contains("'nosuchthing'", LogLevel.Warning));
        Assert.Equal(2, Cells(w).Count);
    }

    /// <summary>
    /// Below 1000 g the label shows whole grams; from 1000 it divides by 1000 and keeps one
    /// decimal, so 12500 reads 12.5kg.
    /// </summary>
    [Theory]
    [InlineData(0, "0g/100kg")]
    [InlineData(750, "750g/100kg")]
    [InlineData(999, "999g/100kg")]
    [InlineData(1000, "1.0kg/100kg")]
    [InlineData(12500, "12.5kg/100kg")]
    public void TheMassLabelReadsGramsThenKilograms(int grams, string label) => Assert.Equal(label, BackPack.MassLabel(grams));

    /// <summary>
    /// Full wear is 10000, so the percent is wear / 100 without rounding: 9999 gives 99 and 99
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(10000, "100%")]
    [InlineData(9999, "99%")]
    [InlineData(100, "1%")]
    [InlineData(99, "0%")]
    public void WearShowsAsAWholePercentCutTowardZero(int wear, string text) => Assert.Equal(text, BackPack.WearText(wear));

    [Theory]
    [InlineData(100000, false)]
    [InlineData(100001, true)]
    public void TheOverloadNoticeComesAboveOneHundredKilograms(int grams, bool notice)
    {
        SetupMain._considerMassBackPack = true;
        // An item of 1 g makes the count equal to the mass in grams, so both sides of the limit
        // can be hit exactly.
        Resources.Register("Objects/gram", () => ItemCatalogueTemplates.BuildItem(new ItemRow { id = "gram", family = "plain", _Mass = 1, model = ItemTable.Get("coin")!.model }));
        Put("gram", grams, 1);
        var w = Open();
        Assert.Equal(grams, BackPack.MassBackPack);
        Assert.Equal(notice ? 1 : 0, Notices("Backpack overloaded — speed reduced."));
        Assert.Equal(BackPack.MassLabel(grams), w._TextAllMassValue!.Value);
    }

    [Fact]
    public void AHugeMassDoesNotOverflow()
    {
        // At 8 kg each the true total is far beyond 32 bits, so the sum has to stop at
        // int.MaxValue.
        Put("tv", int.MaxValue, 1);
        Open();
        Assert.Equal(int.MaxValue, BackPack.MassBackPack);
    }

    [Fact]
    public void SelectingACellShowsItsPictureTextsAndTheUseButtonWhereAllowed()
    {
        Put("apple", 3, 5, 9999); // 150 g each
        Put("bread", 4, 6);
        Put("football", 4, 7);
        var w = Open();
        var cells = Cells(w);
        cells[0]._Click(null);
        // The wear of 9999 reads 100% because opening repairs it to 10000 while breaking is off;
        // three units of 150 g make 450g.
        Assert.Equal(("5", "100%", "450g", "Quenches Hunger"), (w._IdObject!.Value, w._ObjectLife!.Value, w._ObjectMass!.Value, w._InfoItem!.Value));
        Assert.True(w._ButtonSelect!.ActiveSelf);
        Assert.True(w._ImageSelect!.GameObject.ActiveSelf);
        Assert.Same(ItemIcons.Get("apple"), w._ImageSelect.Texture);
        cells[1]._Click(null);
        Assert.Equal("2.0kg", w._ObjectMass.Value);
        Assert.False(w._ButtonSelect.ActiveSelf); // bread has no use
        cells[2]._Click(null);
        Assert.Equal("1.7kg", w._ObjectMass.Value);
    }

    private void ClickCell(ItemBackPack cell)
    {
        // Corners 0 and 2 lie diagonally opposite, so their average is the middle of the cell, and
        // the click passes through the UI instead of calling the cell directly.
        var c = RectTransform.Of(cell.GameObject).GetScreenCorners();
        _ui.ClickAt((c[0] + c[2]) * 0.5f);
    }

    [Theory]
    [InlineData("English", "Crowbar", "Apple")]
    [InlineData("German", "Brecheisen", "Apfel")]
    [InlineData("Japanese", "バール", "リンゴ")]
    public void TheDetailPanelNamesTheClickedItemInTheLanguage(string language, string crowbar, string apple)
    {
        KivametTranslateConts._Language = language;
        Put("crowbar", 1, 1);
        Put("apple", 2, 2);
        var w = Open();
        Assert.Equal("", w._TextNameItem!.Value);
        ClickCell(Cells(w)[0]);
        Assert.Equal(crowbar, w._TextNameItem.Value);
        ClickCell(Cells(w)[1]);
        Assert.Equal(apple, w._TextNameItem.Value);
    }

    [Fact]
    public void UsingWritesTheCountLeftAndClosesSavingAndAnnouncing()
    {
        Put("apple", 1, 5);
        var w = Open();
        Cells(w)[0]._Click(null);
        // Held before the click, because the window closes afterwards and the cell could no longer
        // be looked up through it.
        var cell = Cells(w)[0];
        _ui.Click("ButtonSelect");
        Assert.Equal("0", cell._Count!.Value);
        Host.Step();
        Assert.False(BackPack.instance);
        Assert.False(Kivamet._GamePause);
        Assert.Empty(Kivamet._openedWindows);
        // The fallback "x" would come back if nothing had been saved.
        Assert.Equal("", SPlayerPrefs.GetString("_BackPack", "x"));
        Assert.Contains(Heard, h => h.Name == "updateBackPack" && h.Arg == null);
    }

    [Fact]
    public void SortingMergesStackablesAfterSingleUnitsAndClearsTheSelection()
    {
        SetupMain._breakWeaponsZeroLifes = true;
        SetupMain._BackPackButtonSortShow = true;
        Put("apple", 2, 1, 10000);
        Put("ak47", 2, 2, 8000);
        Put("apple", 1, 3, 9000);
        // Sorting numbers its entries anew from this counter, so the three results get 4, 5 and 6.
        LoadSaveClass._IdObjects = 3;
        var w = Open();
        Cells(w)[0]._Click(null);
        _ui.Click("ButtonSort");
        // The two guns split into single units that keep wear 8000; the apples merge with wear (2
        // × 10000 + 1 × 9000) / 3 = 9666, cut to a whole number.
        Assert.Equal("ak47x1@8000 ak47x1@8000 applex3@9666", Dump());
        Assert.Equal(new[] { 4, 5, 6 }, Kivamet._BackPack!.Select(e => e._IdObjects));
        Assert.False(w._SelectObject);
        Assert.False(w._ButtonSelect!.ActiveSelf);
        Host.Step();
        Assert.Equal(3, Cells(w).Count);
    }

    [Fact]
    public void SortingWeighsWearInSixtyFourBits()
    {
        SetupMain._breakWeaponsZeroLifes = true;
        Put("apple", 300000, 1, 10000);
        Put("apple", 100000, 2, 6000);
        var w = Open();
        w._GroupItems();
        // (300000 × 10000 + 100000 × 6000) / 400000 = 9000; the first product alone, 3e9, exceeds
        // 32 bits.
        Assert.Equal("applex400000@9000", Dump());
    }

    [Fact]
    public void SortingSplitsAtMostAThousandUnitsOfOneEntry()
    {
        Put("ak47", 2000000000, 1);
        var w = Open();
        w._GroupItems();
        // A thousand units become entries of their own and the rest, 1999999000, stays in one last
        // entry, so a huge count cannot flood the list.
        Assert.Equal(1001, Kivamet._BackPack!.Count);
        Assert.Equal(2000000000 - 1000, Kivamet._BackPack[^1]._Count);
    }

    [Fact]
    public void SortingKeepsAnEmptyStackableEntryInItsGroupAndDropsOtherEmptyOnes()
    {
        Put("apple", 2, 1);
        Put("ak47", 1, 2);
        var w = Open();
        // Added after opening, straight to the list. The empty apple entry joins its group as 2 +
        // 0 = 2, while the empty gun yields no unit and vanishes.
        BackPackService._AddExactItem("apple", 0, 3, 10000);
        BackPackService._AddExactItem("ak74", 0, 4, 10000);
        w._GroupItems();
        Assert.Equal("ak47x1@10000 applex2@10000", Dump());
    }

    [Fact]
    public void QClosesTheWindowAFifthOfASecondLaterAndEscapeDoesNot()
    {
        Open();
        _ui.PressKey(KeyCode.Escape);
        Assert.True(BackPack.instance);
        InputFeed.KeyDown(KeyCode.Q);
        Host.Step();
        InputFeed.KeyUp(KeyCode.Q);
        // After about 0.15 s the window is still there; 0.1 s later the delay of 0.2 s has passed.
        Host.RunFor(0.15f);
        Assert.True(BackPack.instance);
        Host.RunFor(0.1f);
        Assert.False(BackPack.instance);
    }

    [Fact]
    public void ThePauseHoldsEveryFrameWhileTheWindowIsOpen()
    {
        Open();
        // a window opened from the backpack that unpauses on closing leaves the backpack open
        Kivamet._GamePause = false;
        Host.Step();
        Assert.True(Kivamet._GamePause);
        float t = LoadGame._TimeGame;
        Assert.Equal(Time.Now, Kivamet._ClickUiTime);
        Assert.Equal(t, LoadGame._TimeGame);
    }

    [Fact]
    public void ThePlayerInformationTabListsTheClanAndTheSkills()
    {
        // Turned on before opening, as the character button is clicked below and stays hidden in
        // the plain opening test.
        SetupWeb.isMultiPlayerGame = true;
        Kivamet._ClanNamePlayer = "Owls";
        var w = Open();
        _ui.Click("ButtonCharacter");
        Assert.Equal("Clan: Owls\n" + new string('-', 30) + "\n", w._TextPlayerInfo!.Value);
        Assert.True(w._PanelPlayerInfo!.ActiveSelf);
        Assert.False(w._PanelBackPack!.ActiveSelf);
    }

    [Fact]
    public void TheRewardOfferAsksForRewardTwoInOneWindow()
    {
        Open();
        _ui.Click("ButtonADS");
        _ui.Click("ButtonReward");
        Host.Step();
        Assert.Equal((2, " The location of all items is highlighted for 30 seconds!"), (ADSKivamet.RewardNumber, ADSKivamet.RewardDesc));
        Assert.True(CanvasReward.instance);
        var offer = CanvasReward.instance;
        BackPack.instance!._ADSShowAllItems();
        Host.Step();
        Assert.Same(offer, CanvasReward.instance);
        Assert.Single(EngineObject.FindObjectsOfType<CanvasReward>(), r => !r.GameObject.IsTemplate);
        // the offer unpausing as it closes leaves the backpack paused
        Kivamet._GamePause = false;
        Host.Step();
        Assert.True(Kivamet._GamePause);
    }

    [Fact]
    public void TheHudButtonOpensOneWindowAndPulsesOnChangesOnlyWhenIdle()
    {
        var button = new GameObject("ButtonBackPack").AddComponent<BackPackOnce>();
        button._image = RectTransform.Of(new GameObject("img"));
        Host.Step();
        button._ShowBackPack();
        var first = button._BackPack;
        button._ShowBackPack();
        Assert.Same(first, button._BackPack);

        BackPackService._AddItem("apple", 1, true, 10000);
        Host.Step();
        Assert.True(button.isAnimating);
        Host.RunFor(0.45f);
        // The pulse shrinks from 1.2 at 0.3 s to 1.0 at 0.6 s, so at 0.45 s the scale is 1.1,
        // compared to one decimal.
        Assert.Equal(1.2f - (0.45f - 0.3f) / 0.3f * 0.2f, button._image.Transform.LocalScale.X, 1);
        BackPackService._AddItem("apple", 1, true, 10000); // during a pulse: no second one
        Host.RunFor(1.0f);
        Assert.False(button.isAnimating);
        Assert.Equal(Vector3.One, button._image.Transform.LocalScale);
        button.GameObject.SetActive(false);
        // Called directly on an inactive button, the handler must not start a pulse.
        button._UpdatePoyas(null);
        Assert.False(button.isAnimating);
    }

    [Fact]
    public void FiveHundredEntriesScrollInTheGrid()
    {
        // The item ids repeat after 100 entries, yet each entry has its own entry id and gets its
        // own cell. The table must hold at least 100 rows.
        for (int i = 0; i < 500; i++) Put(ItemTable.Rows[i % 100].id, 1 + i, i + 1);
        var w = Open();
        Host.Step();
        Assert.Equal(500, Cells(w).Count);
        var scroll = w.GameObject.GetComponentInChildren<ScrollRect>()!;
        _ui.ScrollAt(_ui.CentreOf("ScrollView"), -40);
        Assert.True(scroll.VerticalNormalizedPosition < 1f);
    }
}

public class BackPackInLevelTests : ItemsTest
{
    [Fact]
    public void QInALevelOpensTheWindowOnTheMainCanvasAndQClosesItAgain()
    {
        ItemCatalogueTemplates.Register();
        LoadScene("ItemsLevel", _ => new GameObject("Bootstrap", typeof(LoadGame)));
        Host.RunFrames(2);
        Kivamet._Device = "desktop";
        Assert.True(Kivamet._Canvas);
        var ui = new UITestDriver(Host);
        ui.PressKey(KeyCode.Q);
        Host.Step();
        var w = BackPack.instance;
        Assert.True(w);
        Assert.True(w!.Transform.IsChildOf(Kivamet._Canvas!.Transform));
        // Placed on the main canvas, the window carries no canvas of its own.
        Assert.Null(w.GameObject.GetComponent<Canvas>());
        ui.PressKey(KeyCode.Q);
        Host.RunFor(0.3f);
        Assert.False(BackPack.instance);
        Assert.False(Kivamet._GamePause);
    }
}

public class BackPackPlayerHookTests : CatalogueTest
{
    [Fact]
    public void ThePlayerSeesTheOpenWindowAndTheMassItLastCounted()
    {
        Put("tv", 13, 1); // 8 kg each
        Assert.False(PlayerHooks.BackPackOpen!());
        Resources.Spawn(BackPack.PathTemplate);
        Host.Step();
        Assert.True(PlayerHooks.BackPackOpen());
        Assert.Equal(104000, PlayerHooks.BackPackMass!());
        BackPack.instance!._Close();
        Host.Step();
        Assert.False(PlayerHooks.BackPackOpen());
        // 13 × 8000 = 104000 g still reads the same with the window gone, so player code can ask
        // for the mass without an open window.
        Assert.Equal(104000, PlayerHooks.BackPackMass());
    }
}
