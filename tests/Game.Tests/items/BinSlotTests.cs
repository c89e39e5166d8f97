/*
 * Exercises throwing backpack items into a bin through its lid. The constructor spawns a player
 * and a bin, then binds a TrashCan to that bin with a list of accepted ids. The tests open the
 * picker with _Action, or call BackPackObjectSyncDataV directly with an id and a count, and read
 * the result from the backpack service and the bin's own list.
 */
using Engine;

namespace Game.Tests.Items;

/// <summary>The bin's lid: what it offers in the picker, and what a throw does to the backpack and the bin.</summary>
public class BinSlotTests : CatalogueTest
{
    private readonly UniversalOpenObject _bin;
    private readonly TrashCan _lid;

    public BinSlotTests()
    {
        Player();
        var can = Resources.Spawn(WorldObjectTemplates.PathTrashCan, new Vector3(0f, 0f, 2f), Quaternion.Identity)!;
        _bin = can.GetComponent<UniversalOpenObject>()!;
        _lid = new GameObject("Lid").AddComponent<TrashCan>();
        _lid._Bin = _bin;
        // The stray spaces and the empty element must vanish in parsing: Accepted has to come out
        // as the three trimmed ids in this order.
        _lid._Accepts = " apple, drinkSmall ,,bread ";
        Host.Step();
        Host.Step();
    }

    private static (string, int)[] Held(ObjectToOpen bin) => bin._ObjectsInObjectToOpen.Select(e => (e._Name, e._Cols)).ToArray();

    [Fact]
    public void The_lid_opens_the_picker_over_what_the_bin_takes_and_nothing_else()
    {
        Put("apple", 2, 1);
        Put("axe", 1, 2);
        Put("drinkSmall", 1, 3);
        Assert.Equal(new[] { "apple", "drinkSmall", "bread" }, _lid.Accepted);
        _lid._Action();
        Host.Step();
        var picker = CanvasBackPackObjectUse.instance!;
        Assert.Same(_lid, picker._BackPackObjectUseSyncData);
        // Bread is accepted but not held and the axe is held but not accepted, so only the overlap
        // is listed.
        Assert.Equal(new[] { "apple", "drinkSmall" }, picker._Content!.Transform.Children.Select(c => c.GameObject.GetComponent<CanvasBackPackObjectUseItem>()!._nameObject));
        // a second tap while it is open opens no second picker
        _lid._Action();
        Host.Step();
        Assert.Single(EngineObject.FindObjectsOfType<CanvasBackPackObjectUse>());
    }

    [Fact]
    public void A_throw_takes_one_out_of_the_backpack_and_stacks_it_in_the_bin_after_what_it_held()
    {
        Put("apple", 2, 1);
        // the bin starts with its own blue key and shells
        Assert.Equal(new[] { ("key_blue", 1), ("ammo_shotguns", 21) }, Held(_bin));
        _lid.BackPackObjectSyncDataV("apple", 1);
        Assert.Equal(1, BackPackService._GetItemCount("apple"));
        _lid.BackPackObjectSyncDataV("apple", 1);
        Assert.Null(BackPackService._GetItem("apple"));
        // Both throws land in one entry of count 2 behind the bin's own two, not in one entry
        // each.
        Assert.Equal(new[] { ("key_blue", 1), ("ammo_shotguns", 21), ("apple", 2) }, Held(_bin));
        Assert.NotNull(_bin._ObjectsInObjectToOpen[^1]._Ico);
    }

    [Fact]
    public void A_throw_of_what_the_backpack_no_longer_holds_puts_nothing_in_the_bin()
    {
        _lid.BackPackObjectSyncDataV("apple", 1);
        // Two is the bin's starting content, so no third entry was added.
        Assert.Equal(2, _bin._ObjectsInObjectToOpen.Count);
    }
}
