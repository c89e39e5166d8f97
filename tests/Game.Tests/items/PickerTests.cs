/*
 * Checks the picker window, which shows a cell for backpack entries whose ids were allowed
 * beforehand and reports the chosen one to a handler. Open spawns the window from its template,
 * makes the test class the handler, adds the ids and steps a frame so that the grid exists. Cells
 * then reads that grid, and the button clicks go through the UI driver. What the window reports is
 * collected in _chosen.
 */
using Engine;

namespace Game.Tests.Items;

public class PickerTests : CatalogueTest, BackPackObjectUseSyncData
{
    private readonly List<(string, int)> _chosen = new();
    private readonly UITestDriver _ui;

    public PickerTests()
    {
        Player();
        _ui = new UITestDriver(Host);
    }

    void BackPackObjectUseSyncData.BackPackObjectSyncDataV(string _nameObject, int _countObject) => _chosen.Add((_nameObject, _countObject));

    /// <summary>
    /// The ids go in before the frame step because the grid shows the ids known when it is drawn;
    /// one added later needs another _ShowBackPack call.
    /// </summary>
    private CanvasBackPackObjectUse Open(params string[] allowed)
    {
        var picker = Resources.Spawn(CanvasBackPackObjectUse.PathTemplate)!.GetComponent<CanvasBackPackObjectUse>()!;
        picker._SetSyncHandler(this);
        foreach (var id in allowed) picker._AddUseItems(id);
        Host.Step();
        return picker;
    }

    private static List<CanvasBackPackObjectUseItem> Cells(CanvasBackPackObjectUse p) =>
        p._Content!.Transform.Children.Where(c => !c.GameObject.IsDestroyed).Select(c => c.GameObject.GetComponent<CanvasBackPackObjectUseItem>()!).ToList();

    [Fact]
    public void OnlyAllowedEntriesWithUnitsGetACellEachEntryItsOwn()
    {
        Put("key_blue", 1, 1);
        Put("apple", 3, 2);
        Put("key_blue", 2, 3);
        Put("key_red_missing", 1, 4);
        Put("card_red", 0, 5);
        var p = Open("key_blue", "card_red", "key_red_missing");
        Assert.True(Kivamet._GamePause);
        Assert.Contains(p.GameObject, Kivamet._openedWindows);
        // The two key_blue entries stay apart with counts 1 and 2 instead of merging into 3. The
        // apple is not allowed, card_red has count 0, and key_red_missing gets no cell although it
        // is allowed and has one unit.
        Assert.Equal(new[] { ("key_blue", "1"), ("key_blue", "2") }, Cells(p).Select(c => (c._nameObject, c._Count!.Value)));
        Assert.False(p.icoSelectObject!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnEmptyAllowedSetGivesAnEmptyGridAndUseDoesNothing()
    {
        Put("apple", 3, 2);
        var p = Open();
        Assert.Empty(Cells(p));
        _ui.Click("ButtonUse");
        Assert.True(CanvasBackPackObjectUse.instance);
        Assert.Empty(_chosen);
    }

    [Fact]
    public void UsingTheChosenCellHandsItsIdAndOneToTheHandlerThenSavesAndAnnounces()
    {
        Put("card_red", 2, 1);
        var p = Open("card_red");
        Cells(p)[0]._Click(null);
        Assert.True(p.icoSelectObject!.GameObject.ActiveSelf);
        Assert.Same(ItemIcons.Get("card_red"), p.icoSelectObject.Texture);
        _ui.Click("ButtonUse");
        Host.Step();
        Assert.Equal(new[] { ("card_red", 1) }, _chosen);
        Assert.False(CanvasBackPackObjectUse.instance);
        Assert.False(Kivamet._GamePause);
        // Both units remain, because the picker only reports the choice; removing a unit is left
        // to the handler, and this one just records.
        Assert.Equal(2, BackPackService._GetItemCount("card_red"));
        Assert.Equal("card_red:2:10000:1;", SPlayerPrefs.GetString("_BackPack", ""));
        Assert.Contains(Heard, h => h.Name == "updateBackPack" && h.Arg == null);
    }

    [Theory]
    [InlineData(KeyCode.Q)]
    [InlineData(KeyCode.Escape)]
    public void QAndEscapeCloseThePickerAFifthOfASecondLater(KeyCode key)
    {
        Open("apple");
        InputFeed.KeyDown(key);
        Host.Step();
        InputFeed.KeyUp(key);
        // The two waits bracket the 0.2 s delay: the window still stands after 0.15 s plus the
        // press frame, and is gone 0.1 s later.
        Host.RunFor(0.15f);
        Assert.True(CanvasBackPackObjectUse.instance);
        Host.RunFor(0.1f);
        Assert.False(CanvasBackPackObjectUse.instance);
    }

    [Fact]
    public void IdsAddedLaterShowAfterAnotherDrawing()
    {
        Put("apple", 3, 2);
        var p = Open();
        p._AddUseItems("apple");
        Assert.Empty(Cells(p));
        p._ShowBackPack();
        Host.Step();
        Assert.Single(Cells(p));
    }
}
