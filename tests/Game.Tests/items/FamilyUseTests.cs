/*
 * Exercises using items from the backpack and picking them up in the scene. A backpack test puts
 * entries in with Put, calls _ActionInBackpack with the entry id and then reads shared statics
 * such as Kivamet, the events in Heard, the spawned sounds and the sent messages. The pickup tests
 * spawn a template, step the host once and call _Action instead. The value _ActionInBackpack
 * returns is the count left, so 2 units used once give 1.
 */
using Engine;

namespace Game.Tests.Items;

public class FamilyUseTests : CatalogueTest
{
    private readonly FPSController _player;

    public FamilyUseTests()
    {
        _player = Player();
    }

    /// <summary>Copies of a sound template spawned into the scene.</summary>
    private static int Played(string path) =>
        EngineObject.FindObjectsOfType<AudioSource>().Count(a => !a.GameObject.IsTemplate && a.GameObject.TemplatePath == path)
        + SoundsPlayed(path);

    /// <summary>
    /// Kind 106 messages carry their JSON from index 1; joining them lets a test look for a sound
    /// path with Contains.
    /// </summary>
    private string RelayedSounds() => string.Join(",", SentOfKind(106, expected: 0).Select(m => Json(m, 1)));

    /// <summary>
    /// The values include the cap at 100: burger01 adds 12, as 10 to 22 shows further down, yet 95
    /// ends at 100. Two units go in under entry id 8, so a use must report 1 left.
    /// </summary>
    [Theory]
    // id, level, before, after, event, sound, relayed
    [InlineData("burger01", "food", 95, 100, "changeFood", "Eating", true)]
    [InlineData("apple", "food", 50, 52, "changeFood", "Eating", false)]
    [InlineData("banana", "food", 50, 54, "changeFood", "Eating", true)]
    [InlineData("cupCola01", "water", 10, 23, "changeWater", "Driking", false)]
    [InlineData("energy_drink0", "water", 70, 100, "changeWater", "Driking", true)]
    [InlineData("med_big", "health", 3, 100, "changeLifes", "item", false)]
    [InlineData("first_aid_box", "health", 30, 70, "changeLifes", "click", false)]
    public void UsingAConsumableRaisesItsLevelAnnouncesItPlaysItsSoundAndTakesOne(string id, string level, int before, int after, string evt, string sound, bool relayed)
    {
        Online();
        SetLevel(level, before);
        Put(id, 2, 8);
        Assert.Equal(1, Item(id)._ActionInBackpack(8));
        Host.RunFrames(2);
        Assert.Equal(after, GetLevel(level));
        Assert.Equal(evt, Assert.Single(Heard).Name);
        Assert.Equal(1, Played("Sounds/Standart/" + sound));
        Assert.Equal(relayed, RelayedSounds().Contains("Sounds/Standart/" + sound));
    }

    private static void SetLevel(string level, int v)
    {
        if (level == "food") Kivamet._Food = v; else if (level == "water") Kivamet._Water = v; else Kivamet._LifesFull = v;
    }

    private static int GetLevel(string level) => level == "food" ? Kivamet._Food : level == "water" ? Kivamet._Water : Kivamet._LifesFull;

    /// <summary>
    /// The second drink is the weaker one, 1 for 20 against 1.3 for 25, so the result shows that
    /// neither the larger value nor the sum is kept.
    /// </summary>
    [Fact]
    public void ALaterSpeedBonusReplacesTheRunningOne()
    {
        Put("energy_drink0plus", 1, 1);
        Put("drinkSmall", 1, 2);
        Item("energy_drink0plus")._ActionInBackpack(1);
        Assert.Equal((1.3f, 25f), (_player._PlayerUpgrades!._SpeedBoost, _player._PlayerUpgrades._SpeedBoostTime));
        Item("drinkSmall")._ActionInBackpack(2);
        Assert.Equal((1f, 20f), (_player._PlayerUpgrades._SpeedBoost, _player._PlayerUpgrades._SpeedBoostTime));
    }

    [Fact]
    public void AConsumableWithNoUnitLeftFeedsNobody()
    {
        // the entry id of a selection made before sorting names no entry any more
        Kivamet._Food = 10;
        Put("burger01", 1, 3);
        Assert.Equal(0, Item("burger01")._ActionInBackpack(3));
        // 10 plus 12 makes 22; the two further calls find no entry 3, return 0 and must leave the
        // level, the event list and the sound count as they are.
        Assert.Equal(22, Kivamet._Food);
        Assert.Equal(0, Item("burger01")._ActionInBackpack(3));
        Assert.Equal(0, Item("burger01")._ActionInBackpack(3));
        Host.RunFrames(2);
        Assert.Equal(22, Kivamet._Food);
        Assert.Single(Heard);
        Assert.Equal(1, Played("Sounds/Standart/Eating"));
        Assert.Equal(1, Notices("Item is Out of Stock"));
    }

    [Theory]
    [InlineData("ammo_pistols", 30, 29)]
    [InlineData("b_ak47_1", 2, 1)]
    [InlineData("bread", 1, 0)]
    [InlineData("mushroom", 3, 2)]
    public void AmmunitionBlueprintsAndPlainItemsUseTheBaseUse(string id, int count, int left)
    {
        Put(id, count, 4);
        Assert.Equal(left, Item(id)._ActionInBackpack(4));
        Assert.Equal(left, BackPackService._GetItemCountById(4));
        Assert.Empty(Heard);
    }

    [Fact]
    public void ASkinItemSwapsTheFirstPlainPistolForANewSkinnedOne()
    {
        Put("pistolg17", 1, 1, wear: 4000);
        Put("pistolg17", 1, 2, wear: 8000);
        Put("pistolg17b_sk", 1, 3);
        Put("pistolg17b_sk", 1, 4);
        // The new pistol takes the next id after this counter, 11, so it can be told from entries
        // 1 to 4.
        LoadSaveClass._IdObjects = 10;
        // used from the second skin entry: the first loses its unit
        Assert.Equal(1, Item("pistolg17b_sk")._ActionInBackpack(4));
        // Read as name, count, id, wear. Pistol 1 and skin entry 3 are gone although entry 4 was
        // used, and the skinned pistol starts at 10000 instead of inheriting 4000.
        Assert.Equal("pistolg17:1:2:8000 pistolg17b_sk:1:4:10000 pistolg17b:1:11:10000",
            string.Join(" ", Kivamet._BackPack!.Select(e => $"{e._NameItem}:{e._Count}:{e._IdObjects}:{e._Lifes}")));
        Assert.Contains(Heard, h => h.Name == "updateBackPack" && h.Arg as string == "pistolg17b");
        // The stored text has wear before id, the reverse of the string above.
        Assert.Contains("pistolg17b:1:10000:11", SPlayerPrefs.GetString("_BackPack", ""));
    }

    [Fact]
    public void ASkinItemWithoutAPlainPistolSaysSoChangesNothingAndStillSaves()
    {
        Put("pistolg17a_sk", 1, 3);
        // With no pistol to swap the unit is not spent, so the count left stays 1.
        Assert.Equal(1, Item("pistolg17a_sk")._ActionInBackpack(3));
        Assert.Single(Kivamet._BackPack!);
        Assert.Equal(1, Notices("No suitable weapon for this skin"));
        Assert.Equal("pistolg17a_sk:1:10000:3;", SPlayerPrefs.GetString("_BackPack", ""));
    }

    [Fact]
    public void ACoinPaysFiftyWhereItLiesAndNeverReachesTheBackpack()
    {
        MoneyManager._SetMoney(7);
        var coinGo = Resources.Spawn("Objects/coin", new Vector3(1, 0, 2), Quaternion.Identity)!;
        Host.Step();
        coinGo.GetComponent<Objects>()!._Action();
        Host.RunFrames(2);
        Assert.Equal(57, MoneyManager._GetMoney());
        Assert.Empty(Kivamet._BackPack!);
        Assert.False(coinGo);
        Assert.Equal(("changeMoney", (object?)null), Assert.Single(Heard));
        // The sound is a separate object at the coin's place, so it is still there after the coin
        // has been destroyed.
        var sound = Assert.Single(EngineObject.FindObjectsOfType<AudioSource>(), s => s.GameObject.TemplatePath == "Sounds/Standart/coin" && !s.GameObject.IsTemplate);
        Assert.Equal(new Vector3(1, 0, 2), sound.Transform.Position);
    }

    [Fact]
    public void ACoinIsTakenByWalkingIntoIt()
    {
        Assert.True(Item("coin").triggerOn);
        Assert.True(Resources.Load("Objects/coin")!.GetComponent<BoxCollider>()!.IsTrigger);
    }

    [Fact]
    public void AMushroomGoesIntoTheBackpackAndReportsAHerbalismPointWhenOnline()
    {
        var offline = Resources.Spawn("Objects/mushroom", Vector3.Zero, Quaternion.Identity)!;
        Host.Step();
        offline.GetComponent<Objects>()!._Action();
        Assert.Equal(1, BackPackService._GetItemCount("mushroom"));

        Online();
        // The quote and the accented letter test the JSON text: the quote must come out escaped,
        // the letter unchanged.
        WebManager.playerIdGlobal = "acc\"1";
        Kivamet._NickNamePlayer = "Zoë";
        var online = Resources.Spawn("Objects/mushroom", Vector3.Zero, Quaternion.Identity)!;
        Host.Step();
        online.GetComponent<Objects>()!._Action();
        Assert.Equal(2, BackPackService._GetItemCount("mushroom"));
        // Second byte 13 picks the score message out of kind 9; its JSON starts behind these two
        // bytes, at index 2.
        var msg = Assert.Single(SentOfKind(9), m => m[1] == 13);
        Assert.Equal(13, msg[1]);
        Assert.Equal("{\"user_id\":\"acc\\\"1\",\"nickname\":\"Zoë\",\"skill\":\"herbalism\",\"score\":1}", Json(msg, 2));
    }

    [Fact]
    public void FruitPlantsAreBareHalfTheTimeAndOtherwiseKeepEachFruitHalfTheTime()
    {
        int bare = 0, kept = 0, fruits = 0;
        var plants = new List<apple_tree>();
        for (int i = 0; i < 400; i++)
        {
            var go = new GameObject("tree");
            // The plant stays inactive until its three fruits are in the list, so its start-up
            // code sees the full list.
            go.SetActive(false);
            var tree = go.AddComponent<apple_tree>();
            tree._apples = new List<GameObject>();
            for (int k = 0; k < 3; k++)
            {
                var f = new GameObject("apple");
                f.SetActive(k != 0); // an inactive fruit may grow, an active one may go
                tree._apples.Add(f);
            }
            plants.Add(tree);
            go.SetActive(true);
        }
        new GameObject("empty").AddComponent<raspberry_bush>();
        Host.Step();
        foreach (var t in plants)
        {
            int alive = t._apples!.Count(f => f && f.ActiveSelf);
            // A fruit is either destroyed, which makes it test as false, or active; the first one
            // of each plant began inactive, so a kept one must have been switched on.
            Assert.True(t._apples!.All(f => !f || f.ActiveSelf));
            if (alive == 0) bare++;
            kept += alive;
            fruits += 3;
        }
        // bare with chance 1/2 + 1/16, each fruit kept with chance 1/4 overall
        Assert.InRange(bare, 190, 260);
        // For 400 plants the expected bare count is 225 (400 times 9/16) and the expected share of
        // kept fruits 0.25, or 300 of 1200; both ranges leave room for chance on either side.
        Assert.InRange(kept / (double)fruits, 0.19, 0.31);
    }
}
