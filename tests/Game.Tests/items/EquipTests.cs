/*
 * Equips items from the backpack and checks the models on the player's mount points, the HUD that
 * opens and the held weapon and tool records. Put adds an entry, Item loads the item, and
 * _ActionInBackpack takes the entry id, equips the item and returns the count that remains.
 * Equipping something new first removes what was held, so tests that swap items step the host
 * before they look for leftovers.
 */
using Engine;

namespace Game.Tests.Items;

public class EquipTests : CatalogueTest
{
    private readonly FPSController _player;

    /// <summary>
    /// The player has to exist before anything is equipped, because the mount points and held
    /// records are read from it.
    /// </summary>
    public EquipTests() => _player = Player();

    private static int Layer(string name) => Layers.NameToLayer(name);

    /// <summary>
    /// Walks the whole hierarchy, so one child left on another layer fails the test.
    /// </summary>
    private static void AllOnLayer(GameObject go, int layer)
    {
        Assert.Equal(layer, go.Layer);
        foreach (var c in go.Transform.Children) AllOnLayer(c.GameObject, layer);
    }

    /// <summary>
    /// Held copies are made from item templates and must lose both components, or they could be
    /// tapped like an item lying in the world.
    /// </summary>
    private static void NeitherItemNorTappable(GameObject go)
    {
        Assert.Null(go.GetComponent<Objects>());
        Assert.Null(go.GetComponent<BoxCollider>());
    }

    /// <summary>
    /// The type decides the head point, and not always as the name suggests: mp5 hangs on the
    /// pistol point.
    /// </summary>
    [Theory]
    [InlineData("ak47", "rifle")]
    [InlineData("sawed_gun", "rifle")]
    [InlineData("sniper0", "rifle")]
    [InlineData("glock_17", "pistol")]
    [InlineData("mp5", "pistol")]
    public void AFirearmHangsOneCopyInHandAndOneOnTheHeadPointOfItsType(string id, string head)
    {
        var entry = Put(id, 1, 5);
        int left = Item(id)._ActionInBackpack(5);
        Host.Step();
        // A return of 1 and the same entry object show that equipping uses nothing up.
        Assert.Equal(1, left);
        Assert.Same(entry, BackPackService._GetItemById(5));

        // The two copies sit on different layers, the one in hand on Player and the one at the
        // head on FX.
        var inHand = Assert.Single(Held(_player._pointWeapon));
        AllOnLayer(inHand, Layer("Player"));
        var onHead = Assert.Single(Held(head == "rifle" ? _player._pointWeaponRifleHead : _player._pointWeaponPistolHead));
        Assert.Empty(Held(head == "rifle" ? _player._pointWeaponPistolHead : _player._pointWeaponRifleHead));
        AllOnLayer(onHead, Layer("FX"));
        NeitherItemNorTappable(inHand);
        NeitherItemNorTappable(onHead);
        Assert.Equal(Vector3.Zero, onHead.Transform.LocalPosition);

        var held = HeldRecords.Weapon(_player)!;
        var figures = ItemTable.Get(id)!.Weapons!;
        Assert.Equal((id, 5, figures._magazinCount, figures._Damage, figures._typeAmmo, figures._Critical),
            (held._name, held._IdObject, held._magazinCount, held._Damage, held._typeAmmo, held._Critical));
        Assert.Same(inHand, held._weapon);
        Assert.Same(ItemIcons.Get(id), held._IcoWeapon);
        // The fire point must belong to the head copy, not to the one in hand.
        Assert.True(held._PointFire && held._PointFire!.Transform.IsChildOf(onHead.Transform));
        Assert.True(held._weaponCanvas);
        Assert.Same(ItemIcons.Get(id), HeldRecords.ShootHud(_player)!.reloadImage!.Texture);
    }

    /// <summary>
    /// 0.125 is 12.5 hundredths and goes to the even 12, while 0.375 is 37.5 and goes to the even
    /// 38. Rounding halves up would give 0.13 for the first.
    /// </summary>
    [Fact]
    public void ReloadAndShotTimesAreRoundedToHundredthsHalvesToEven()
    {
        var row = ItemTable.Get("ak47")!;
        var odd = new ItemRow { id = "oddgun", family = "firearm", model = row.model, backPackUse = true, _Stack = false,
            Weapons = new WeaponFigures { _typeAmmo = "assaults", _magazinCount = 30, _timeReload = 0.125f, _speedShoot = 0.375f, _Damage = 5 } };
        // Registered under the items folder so that Resources.Load finds it like any catalogue
        // item; the model is borrowed from ak47.
        Resources.Register("Objects/oddgun", () => ItemCatalogueTemplates.BuildItem(odd));
        Put("oddgun", 1, 3);
        Resources.Load("Objects/oddgun")!.GetComponent<Objects>()!._ActionInBackpack(3);
        Assert.Equal(0.12f, HeldRecords.Weapon(_player)!._timeReload);
        Assert.Equal(0.38f, HeldRecords.Weapon(_player)!._speedShoot);
        Assert.Equal(0.12f, Objects.RoundHundredths(0.125f));
        Assert.Equal(0.14f, Objects.RoundHundredths(0.135f), 5);
    }

    [Fact]
    public void TheAmmunitionEntryOfTheTypeFillsTheMagazine()
    {
        Put("ammo_assaults", 12, 2);
        Put("ak47", 1, 3);
        Item("ak47")._ActionInBackpack(3);
        Assert.Equal(12, HeldRecords.Weapon(_player)!._magazinCountCurrent);
        // The HUD holds the backpack entry itself and not a copy of it.
        Assert.Same(BackPackService._GetItemById(2), HeldRecords.ShootHud(_player)!._AmmoItem);
    }

    [Theory]
    [InlineData("sniper0", 0f)]
    [InlineData("sniper0_1", 3f)]
    [InlineData("ak74_2", 1.5f)]
    public void AScopedFirearmAddsItsScopeToTheHud(string id, float zoom)
    {
        Put(id, 1, 4);
        Item(id)._ActionInBackpack(4);
        var scope = HeldRecords.ShootHud(_player)!._ZoomWeapon;
        // A zoom of 0 in the rows means that no scope is expected.
        if (zoom == 0f) Assert.False(scope);
        else
        {
            Assert.Equal(zoom, scope!._ZoomValue);
            Assert.True(scope.Transform.IsChildOf(HeldRecords.ShootHud(_player)!.Transform));
        }
    }

    [Fact]
    public void AMeleeWeaponAfterAFirearmClosesItsHudAndLeavesOneModelUnderTheMeleePoint()
    {
        // This firearm has a scope, so the swap has to clear that as well as the HUD and both
        // models.
        Put("ak74_2", 1, 1);
        Put("katana", 1, 2);
        Item("ak74_2")._ActionInBackpack(1);
        Host.Step();
        // The references are taken before the swap; once their objects are destroyed they test as
        // false below.
        var gunHud = HeldRecords.ShootHud(_player)!;
        var scope = gunHud._ZoomWeapon!;

        Assert.Equal(1, Item("katana")._ActionInBackpack(2));
        Host.Step();
        Assert.False(gunHud);
        Assert.False(scope);
        Assert.Equal("", HeldRecords.Weapon(_player)!._name);
        Assert.Empty(Held(_player._pointWeapon));
        Assert.Empty(Held(_player._pointWeaponRifleHead));
        Assert.Empty(Held(_player._pointWeaponPistolHead));
        var blade = Assert.Single(Held(_player._pointWeaponMeleeHead));
        AllOnLayer(blade, Layer("FX"));
        NeitherItemNorTappable(blade);
        var tool = HeldRecords.Tool(_player)!;
        // The tool record takes over the blade's name, damage and entry id, while the weapon
        // record's name has been emptied.
        Assert.Equal(("katana", 70, 2), (tool._name, tool._Damage, tool._IdObject));
        Assert.IsType<toolWeaponCanvas>(tool._toolCanvas);
    }

    /// <summary>
    /// A key gets no HUD and no damage, and its model keeps its own layer and scale, yet the entry
    /// id is still recorded.
    /// </summary>
    [Fact]
    public void AKeyIsHeldInHandWithoutDamageOnItsTemplatesLayers()
    {
        Put("key_blue", 1, 9);
        Assert.Equal(1, Item("key_blue")._ActionInBackpack(9));
        Host.Step();
        var key = Assert.Single(Held(_player._pointWeapon));
        AllOnLayer(key, Layers.Default);
        Assert.Equal(("key_blue", 0, 9), (HeldRecords.Tool(_player)!._name, HeldRecords.Tool(_player)!._Damage, HeldRecords.Tool(_player)!._IdObject));
        Assert.False(HeldRecords.Tool(_player)!._toolCanvas);
        Assert.Equal(Vector3.One, key.Transform.LocalScale);
    }

    [Fact]
    public void WoodIsHeldAtOneAndAHalfTimesItsSize()
    {
        Put("wood", 1, 9);
        Item("wood")._ActionInBackpack(9);
        Host.Step();
        // Wood is enlarged in the hand, unlike the key, which stays at scale one.
        Assert.Equal(new Vector3(1.5f), Assert.Single(Held(_player._pointWeapon)).Transform.LocalScale);
    }

    [Fact]
    public void BinocularsRightAfterAMeleeWeaponPutTwoViewCopiesInHandAndOpenTheirHud()
    {
        // The axe goes first so that the test can see which parts of its tool record the view tool
        // leaves behind.
        Put("axe", 1, 3);
        Put("binokol", 1, 4);
        Item("axe")._ActionInBackpack(3);
        Host.Step();
        Item("binokol")._ActionInBackpack(4);
        Host.Step();
        var copies = Held(_player._pointWeapon);
        Assert.Equal(2, copies.Count);
        // Order matters here: the first copy is on Skins and the second on FX.
        AllOnLayer(copies[0], Layer("Skins"));
        AllOnLayer(copies[1], Layer("FX"));
        foreach (var c in copies) NeitherItemNorTappable(c);
        Assert.Empty(Held(_player._pointWeaponMeleeHead));
        // the view tool takes only the name: the damage is cleared by the removal, the entry id stays
        Assert.Equal(("binokol", 0, 3), (HeldRecords.Tool(_player)!._name, HeldRecords.Tool(_player)!._Damage, HeldRecords.Tool(_player)!._IdObject));
        Assert.IsType<BinokolCanvas>(HeldRecords.Tool(_player)!._toolCanvas);
        // Only the binoculars' HUD may remain, so the axe's must have been closed.
        Assert.Single(EngineObject.FindObjectsOfType<toolCanvas>(), h => !h.GameObject.IsTemplate);
    }

    [Fact]
    public void TheGrenadeOpensItsHudWithItsOwnRadiusDamageAndIcon()
    {
        Put("grenade0", 3, 6);
        // Equipping returns the full 3; taking a grenade in hand does not spend one.
        Assert.Equal(3, Item("grenade0")._ActionInBackpack(6));
        var hud = Assert.IsType<CanvasShootGrenade>(HeldRecords.Tool(_player)!._toolCanvas);
        Assert.Equal(("grenade0", 5f, 500), (hud.nameObject, hud._Radius, hud._Damage));
        Assert.Same(ItemIcons.Get("grenade0"), hud._Ico!.Texture);
        Assert.Single(Held(_player._pointWeapon));
    }

    [Fact]
    public void TheMetalDetectorOpensItsHud()
    {
        Put("metalDetector", 1, 6);
        Item("metalDetector")._ActionInBackpack(6);
        Assert.IsType<CanvasMetalDetector>(HeldRecords.Tool(_player)!._toolCanvas);
    }

    [Fact]
    public void ASkinnedFirearmComesFromTheSkinsFolderButTheViewToolFromTheItemsFolder()
    {
        // Puts a second object with the same id into the items folder, one without any mesh. The
        // number of renderers then tells which folder a held copy came from.
        Resources.Register("Objects/pistolg17a", () => new GameObject("plain copy", typeof(Objects)));
        var skin = Item("pistolg17a");
        Put("pistolg17a", 1, 2);
        skin._SetWeapon(2);
        Host.Step();
        Assert.Contains(Held(_player._pointWeapon), g => g.GetComponentsInChildren<MeshRenderer>().Count > 2);
        // The view tool looks in the items folder, so the copies now in hand have no renderer at
        // all.
        skin._SetToolViewFirst();
        Host.Step();
        Assert.All(Held(_player._pointWeapon), g => Assert.Empty(g.GetComponentsInChildren<MeshRenderer>()));
    }

    /// <summary>
    /// The three removals must run without error on empty hands.
    /// </summary>
    [Fact]
    public void RemovalsDoNothingForWhatIsNotHeld()
    {
        Objects._destroyShootObject();
        Objects._destroyToolObject();
        Objects._destroyToolFirst();
        Assert.Equal("", HeldRecords.Weapon(_player)!._name);
        // Only the name is set and no HUD is opened, which shows that the removal depends on the
        // HUD and not on the name.
        HeldRecords.Weapon(_player)!._name = "ak47";
        Objects._destroyShootObject();
        Assert.Equal("ak47", HeldRecords.Weapon(_player)!._name); // no HUD, the name stays
    }

    [Fact]
    public void HeldFirearmsToolsAndKeysAreNotConsumedEvenAtCountOne()
    {
        // One item from each of several kinds, all at count 1, where using up a single unit would
        // delete the entry. Each new item replaces the last in hand, but all five entries remain.
        foreach (var (id, n) in new[] { ("deagle", 1), ("hammer0", 2), ("card_red", 3), ("key_car0", 4), ("metalDetector", 5) })
        {
            Put(id, 1, n);
            Assert.Equal(1, Item(id)._ActionInBackpack(n));
            Host.Step();
        }
        Assert.Equal(5, Kivamet._BackPack!.Count);
        Assert.Equal(0, Item("shovel")._ActionInBackpack(99)); // a gone entry: equipped all the same, 0 returned
        Assert.Equal("shovel", HeldRecords.Tool(_player)!._name);
    }

    /// <summary>
    /// The chain is three levels deep, so setting only the direct children would leave c on its old
    /// layer.
    /// </summary>
    [Fact]
    public void SetLayerRecursivelyReachesEveryDescendant()
    {
        var root = new GameObject("a");
        var b = new GameObject("b");
        b.Transform.SetParent(root.Transform);
        var c = new GameObject("c");
        c.Transform.SetParent(b.Transform);
        Objects.SetLayerRecursively(root, 9);
        Assert.Equal(new[] { 9, 9, 9 }, new[] { root.Layer, b.Layer, c.Layer });
    }
}
