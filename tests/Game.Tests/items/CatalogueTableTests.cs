/*
 * Pins the item catalogue to expected figures written out by hand. Named lists the ids by family;
 * it feeds the per-id theory through AllIds and is compared with ItemTable.Rows, so a change to
 * the table needs the same change here. Further tests check templates, models, figures, info
 * texts, the save format and the set of ids the protocol knows. A second class covers the
 * rendering of icons and the item names in each language. The fixture registers the real templates
 * and sets the language to English before a test runs.
 */
using Engine;

namespace Game.Tests.Items;

/// <summary>
/// Most checks read ItemTable directly; those on spawned copies and info texts go through the
/// template found by Objects._GetPathObject.
/// </summary>
public class CatalogueTableTests : CatalogueTest
{
    // every id the two catalogue chapters name, by family
    public static readonly Dictionary<string, string[]> Named = new()
    {
        ["firearm"] = ["ak47", "ak47_1", "ak74", "ak74_1", "ak_vip", "ak_vip_1", "ak_vip_2", "deagle", "deagle_vip", "famas", "glock_17",
            "glock_17_1", "mp5", "mp_7", "mp_7_1", "pistolg17", "pistolg17_1", "sawed_gun", "sniper0", "tmpsmg", "tmpsmgmod", "wepsmg",
            "ak74_2", "pistolg17_2", "sniper0_1", "sniper0_2",
            // the skinned firearms, which have no class of their own
            "pistolg17a", "pistolg17b", "pistolg17c", "ak_vipa", "ak_vipb", "ak_vipc", "ak74_a1", "ak74_a1_1", "ak74_a1_2"],
        ["ammo"] = ["ammo_assaults", "ammo_pistols", "ammo_shotguns", "ammo_smgs", "ammo_snipers"],
        ["melee"] = ["axe", "axeSmall", "baseball0", "baseball1", "baseball2", "crowbar", "hammer0", "katana", "knife0", "machete", "pickaxe", "pickaxemod", "shovel"],
        ["tool"] = ["card_brown", "card_green", "card_pink", "card_red", "card_yellow", "key_black", "key_blue", "key_car0", "key_green",
            "key_orange", "key_yellow", "fuelCanister", "fuelCanisterEmpty", "hammer", "wheel", "wood"],
        ["grenade"] = ["grenade0"],
        ["detector"] = ["metalDetector"],
        ["binoculars"] = ["binokol"],
        ["blueprint"] = ["b_ak47_1", "b_glock_17_1", "b_mp_7_1", "b_sniper0_1", "b_sniper0_2"],
        ["pistolSkin"] = ["pistolg17a_sk", "pistolg17b_sk", "pistolg17c_sk"],
        ["food"] = ["apple", "applecore", "banana", "burger01", "chocolateBar01", "food_cookie0", "food_cookie1", "hotdog01", "raspberries01", "sandwich01"],
        ["drink"] = ["cupCola01", "drinkSmall", "energy_drink0", "energy_drink0plus", "energy_drink1", "energy_drink1plus", "energy_drink2", "energy_drink2plus", "energy_drink3"],
        ["medicine"] = ["first_aid_box", "med_big", "med_bint_0", "med_bint_1", "med_small", "med_tab"],
        ["plain"] = ["bookred", "bread", "briefcase", "conductive_wire", "electrical_tape", "football", "lampRoundTable", "money", "oldphone",
            "pan", "radio", "toaster", "tv", "Money"],
        ["coin"] = ["coin"],
        ["mushroom"] = ["mushroom"],
        ["bag"] = ["BagWithItem"],
    };

    /// <summary>
    /// Flattens the families into one theory case per id, so a broken template is reported by its
    /// own id.
    /// </summary>
    public static TheoryData<string> AllIds => new(Named.Values.SelectMany(v => v));

    [Fact]
    public void TheTableHoldsExactlyTheNamedIdsInTheirFamilies()
    {
        // The sum is 122, the number of ids in Named. The loop below walks only the families of
        // Named, so this count is what catches a row whose family is not listed there.
        Assert.Equal(71 + 40 + 9 + 2, ItemTable.Rows.Count);
        // Both sides are sorted and keep duplicates, so table order is free but a repeated id
        // fails.
        foreach (var (family, ids) in Named)
            Assert.Equal(ids.Order(), ItemTable.Rows.Where(r => r.family == family).Select(r => r.id).Order());
    }

    [Theory]
    [MemberData(nameof(AllIds))]
    public void EveryIdSpawnsFromItsPathWithAModelAColliderAndAnIcon(string id)
    {
        var row = ItemTable.Get(id)!;
        var copy = Resources.Spawn(Objects._GetPathObject(id), new Vector3(2, 0, 2), Quaternion.Identity);
        Assert.True(copy, $"no template for {id}");
        var item = copy!.GetComponent<Objects>()!;
        // IsType wants the exact class, so an item built as a subclass of its family's component
        // fails.
        Assert.IsType(ItemFamilies.ByName[row.family], item);
        Assert.Equal(id, item._Name);
        // Compares the component with its table row field by field, which shows that building the
        // template dropped or swapped none of these eight values.
        Assert.Equal((row._Count, row._Lifes, row._Stack, row._Drop, row.backPackUse, row.triggerOn, row.price, row._Mass),
            (item._Count, item._Lifes, item._Stack, item._Drop, item.backPackUse, item.triggerOn, item.price, item._Mass));
        Assert.True(copy.GetComponentsInChildren<MeshRenderer>().Count >= 2, $"{id}: a model of one shape");
        Assert.True(copy.GetComponent<BoxCollider>());
        Assert.True(item._MeshRenderer);
        var icon = Assert.IsType<RenderTexture>(item._Ico);
        // The template must hold the very texture ItemIcons hands out, since the icon is drawn
        // into that instance; an equal copy would not receive the picture.
        Assert.Same(icon, ItemIcons.Get(id));
        // Holds in both directions: a firearm has the Weapons component, and an item of another
        // family must not have it.
        Assert.Equal(Weapons(id), copy.GetComponent<Weapons>() != null);
    }

    /// <summary>
    /// Shares its name with the component type. A call such as Weapons(id) binds to this method,
    /// while GetComponent&lt;Weapons&gt; still means the type.
    /// </summary>
    private static bool Weapons(string id) => Named["firearm"].Contains(id);

    [Fact]
    public void NoTwoItemsShareAModel()
    {
        // shapes, placements and colours of every part: two items that looked alike would read the same
        string Signature(ItemRow r)
        {
            // Builds a fresh model from the row instead of loading the registered template, so the
            // signature depends on the row alone.
            var go = ItemCatalogueTemplates.BuildItem(r);
            var parts = go.GetComponentsInChildren<MeshRenderer>().Select(m =>
                $"{m.Mesh}{m.Transform.LocalPosition}{m.Transform.LocalScale}{m.Transform.LocalRotation}{m.Color}");
            var s = string.Join(";", parts);
            // Removes the model at once; otherwise one built model per row would pile up in the
            // scene during the grouping.
            EngineObject.DestroyImmediate(go);
            return s;
        }
        // Fixes one spelling for colours, a hash and six lowercase hex digits, so neither "#FFF"
        // nor "#FFAA00" passes.
        Assert.All(ItemTable.Rows.SelectMany(r => r.model.colors), c => Assert.Matches("^#[0-9a-f]{6}$", c));
        // Rows with equal signatures fall into one group. The ids of such a group are joined, so a
        // failure names the items that look alike.
        var byModel = ItemTable.Rows.GroupBy(Signature).Where(g => g.Count() > 1).Select(g => string.Join(",", g.Select(r => r.id)));
        Assert.Empty(byModel);
    }

    [Fact]
    public void EveryFirearmHasFiguresOfAKnownAmmunitionAndAMuzzle()
    {
        foreach (var id in Named["firearm"])
        {
            // Reads the figures from the loaded template; no copy is spawned into the scene.
            var w = Resources.Load(Objects._GetPathObject(id))!.GetComponent<Weapons>()!;
            Assert.Contains(w._typeAmmo, new[] { "pistols", "assaults", "shotguns", "smgs", "snipers" });
            Assert.True(w._magazinCount > 0 && w._Damage > 0 && w._speedShoot > 0 && w._timeReload > 0, id);
            Assert.True(w._PointFire, id);
            // The ammunition type is only the tail of an item id: "pistols" has to lead to the
            // known item "ammo_pistols", or the weapon would use rounds that are not in the
            // catalogue.
            Assert.True(BackPackService._GetItem("x") == null && ItemCatalogue.IsKnownItem("ammo_" + w._typeAmmo), id);
        }
    }

    /// <summary>
    /// The comparison has no tolerance, so the table must hold exactly these values.
    /// </summary>
    [Theory]
    [InlineData("sniper0", 0f)]
    [InlineData("sniper0_1", 3f)]
    [InlineData("sniper0_2", 3f)]
    [InlineData("ak74_2", 1.5f)]
    [InlineData("pistolg17_2", 1.5f)]
    [InlineData("ak47", 0f)]
    public void ScopesZoomAsTheCatalogueSays(string id, float zoom) => Assert.Equal(zoom, ItemTable.Get(id)!.zoom);

    /// <summary>
    /// These thirteen rows cover the whole melee family of Named. Nothing links the two lists, so a
    /// new melee id needs a row here as well.
    /// </summary>
    [Theory]
    [InlineData("axe", 40)]
    [InlineData("axeSmall", 10)]
    [InlineData("baseball0", 40)]
    [InlineData("baseball1", 30)]
    [InlineData("baseball2", 50)]
    [InlineData("crowbar", 20)]
    [InlineData("hammer0", 30)]
    [InlineData("katana", 70)]
    [InlineData("knife0", 30)]
    [InlineData("machete", 50)]
    [InlineData("pickaxe", 10)]
    [InlineData("pickaxemod", 40)]
    [InlineData("shovel", 10)]
    public void MeleeDamageIsTheCataloguesFigure(string id, int damage) => Assert.Equal(damage, ItemTable.Get(id)!.damage);

    /// <summary>
    /// Covers all ids of the food, drink and medicine families, 25 in total. As with melee, a new
    /// consumable has to be added by hand.
    /// </summary>
    [Theory]
    // id, level, amount, bonus speed, bonus time, sound, relayed
    [InlineData("apple", "food", 2, 0f, 0f, "Eating", false)]
    [InlineData("applecore", "food", 1, 0f, 0f, "Eating", false)]
    [InlineData("banana", "food", 4, 0f, 0f, "Eating", true)]
    [InlineData("burger01", "food", 12, 0f, 0f, "Eating", true)]
    [InlineData("chocolateBar01", "food", 8, 2f, 14f, "Eating", true)]
    [InlineData("food_cookie0", "food", 8, 0f, 0f, "Eating", true)]
    [InlineData("food_cookie1", "food", 10, 0f, 0f, "Eating", true)]
    [InlineData("hotdog01", "food", 8, 0f, 0f, "Eating", true)]
    [InlineData("raspberries01", "food", 2, 0f, 0f, "Eating", true)]
    [InlineData("sandwich01", "food", 10, 0f, 0f, "Eating", true)]
    [InlineData("cupCola01", "water", 13, 2f, 14f, "Driking", false)]
    [InlineData("drinkSmall", "water", 10, 1f, 20f, "Driking", true)]
    [InlineData("energy_drink0", "water", 40, 1f, 20f, "Driking", true)]
    [InlineData("energy_drink0plus", "water", 14, 1.3f, 25f, "Driking", true)]
    [InlineData("energy_drink1", "water", 10, 1f, 20f, "Driking", true)]
    [InlineData("energy_drink1plus", "water", 14, 1.3f, 25f, "Driking", true)]
    [InlineData("energy_drink2", "water", 10, 1f, 20f, "Driking", true)]
    [InlineData("energy_drink2plus", "water", 14, 1.3f, 25f, "Driking", true)]
    [InlineData("energy_drink3", "water", 10, 1f, 20f, "Driking", true)]
    [InlineData("first_aid_box", "health", 40, 0f, 0f, "click", false)]
    [InlineData("med_big", "health", 100, 0f, 0f, "item", false)]
    [InlineData("med_bint_0", "health", 15, 0f, 0f, "item", false)]
    [InlineData("med_bint_1", "health", 20, 0f, 0f, "item", false)]
    [InlineData("med_small", "health", 40, 0f, 0f, "item", false)]
    [InlineData("med_tab", "health", 10, 1f, 20f, "item", false)]
    public void ConsumablesCarryTheCataloguesFigures(string id, string level, int amount, float speed, float time, string sound, bool relayed)
    {
        var r = ItemTable.Get(id)!;
        // The sound is compared as a full path, letter by letter, so "Driking" has to be spelled
        // as the table spells it.
        Assert.Equal((level, amount, "Sounds/Standart/" + sound, relayed), (r.level, r.amount, r.sound, r.relay));
        // No boost is stored as null, not as a pair of zeros. Otherwise the array is speed, then
        // time: chocolateBar01 gives { 2, 14 }.
        Assert.Equal(speed == 0f ? null : new[] { speed, time }, r.boost);
        Assert.True(r.backPackUse);
    }

    [Fact]
    public void TheGrenadeExplodesWithRadiusFiveAndDamageFiveHundred()
    {
        var r = ItemTable.Get("grenade0")!;
        Assert.Equal((5f, 500), (r.radius, r.damage));
    }

    /// <summary>
    /// Texts are compared to the character: energy_drink0 has a space between its two parts and
    /// drinkSmall has none. A medicine may show its amount, as med_tab does with 10, or a plain
    /// label, as first_aid_box does although it restores 40. Items with nothing to say return an
    /// empty string, not null.
    /// </summary>
    [Theory]
    [InlineData("energy_drink0", "+Speed +Water")]
    [InlineData("drinkSmall", "+Speed+Water")]
    [InlineData("chocolateBar01", "+SpeedQuenches Hunger")]
    [InlineData("apple", "Quenches Hunger")]
    [InlineData("med_tab", "+10% //+Speed")]
    [InlineData("med_big", "+100%")]
    [InlineData("first_aid_box", "Medkit")]
    [InlineData("ammo_snipers", "Snipers")]
    [InlineData("ammo_assaults", "Assault")]
    [InlineData("crowbar", "Crowbar")]
    [InlineData("card_pink", "Access Card. Pink.")]
    [InlineData("fuelCanisterEmpty", "Empty canister")]
    [InlineData("binokol", "Binoculars")]
    [InlineData("b_mp_7_1", "Blueprint")]
    [InlineData("pistolg17b_sk", "Weapon skin")]
    [InlineData("money", "Money")]
    [InlineData("axe", "")]
    [InlineData("key_blue", "")]
    [InlineData("bread", "")]
    [InlineData("mushroom", "")]
    public void InfoTextsReadAsTheCatalogueSays(string id, string text) => Assert.Equal(text, Item(id)._GetInfoAboutItem());

    [Fact]
    public void AFirearmDescribesItsFigures()
    {
        // The figures are separated by line feeds with none at the end, and the speed is written
        // with a point as its decimal mark.
        Assert.Equal("Type: Shotguns\nDamage: 90\nShop: 2\nSpeed: 0.4\nCritical Damage: 5", Item("sawed_gun")._GetInfoAboutItem());
    }

    [Fact]
    public void SavedEntriesOfEveryIdLoadBack()
    {
        var ids = ItemTable.Rows.Select(r => r.id).ToList();
        // Each entry reads id:count:wear:entry id and ends in a semicolon. The third row becomes
        // "id:3:10000:3;", so counts and entry ids differ from row to row and a mix-up between
        // entries would show in the rebuilt text.
        string text = string.Concat(ids.Select((id, i) => $"{id}:{i + 1}:10000:{i + 1};"));
        LoadSaveClass._LoadData_BackPack(text);
        Assert.Equal(ids, Kivamet._BackPack!.Select(e => e._NameItem));
        // Writing the loaded backpack out again must give the same text, which proves that count,
        // wear and entry id survived as well as the order.
        Assert.Equal(text, LoadSaveClass.BuildBackPackText(BackPackService._GetAllItems()));
    }

    [Fact]
    public void The_server_knows_the_items_of_both_item_tables_and_every_one_of_them_is_a_catalogue_key()
    {
        var tables = ItemTable.Rows.Select(r => r.id).Concat(QuestItemTable.Rows.Select(r => r.id));
        // Ordinal sorting gives both sides one fixed order whatever the culture, which matters for
        // ids that differ only in case, such as "money" and "Money". Concat keeps duplicates, so
        // an id present in both tables would have to appear twice in Ids too.
        Assert.Equal(tables.Order(StringComparer.Ordinal), Protocol.KnownItems.Ids.Order(StringComparer.Ordinal));
        Assert.All(Protocol.KnownItems.Ids, id => Assert.True(ItemCatalogue.IsKnownItem(id), id));
    }

    /// <summary>
    /// Keys match whole and untrimmed: a path around a real id, a trailing space and an empty
    /// string are all refused.
    /// </summary>
    [Theory]
    [InlineData("../apple")]
    [InlineData("Objects/apple")]
    [InlineData("apple/..")]
    [InlineData("")]
    [InlineData("nosuchitem")]
    [InlineData("apple ")]
    [InlineData("a\\b")]
    public void OnlyCatalogueKeysAreKnownItems(string id)
    {
        Assert.False(ItemCatalogue.IsKnownItem(id));
        // The counter-check: a lookup that refused everything would pass the line above but fails
        // here.
        Assert.True(ItemCatalogue.IsKnownItem("apple"));
    }
}

/// <summary>
/// An icon is a render texture that is filled on demand. Showing it places the model in front of a
/// temporary camera that draws into the texture, and the camera goes away after a few frames.
/// </summary>
public class ItemIconTests : CatalogueTest
{
    [Theory]
    [InlineData("sniper0_2")]
    [InlineData("card_red")]
    [InlineData("tv")]
    [InlineData("b_ak47_1")]
    public void ShowingAnIconStagesItsModelBeforeItsOwnCameraForTwoFrames(string id)
    {
        var image = new GameObject("img").AddComponent<RawImage>();
        ItemIcons.Show(image, Item(id)._Ico);
        Assert.Same(ItemIcons.Get(id), image.Texture);
        Host.Step();
        // The camera is recognised by the texture it draws into, so other cameras in the scene do
        // not disturb the check, and a second one for the same icon fails it.
        var cam = Assert.Single(EngineObject.FindObjectsOfType<Camera>(), c => c.TargetTexture == ItemIcons.Get(id));
        // The camera's parent is the root of the staged set, so the model's parts are found
        // beneath it.
        var parts = cam.Transform.Parent!.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(parts);
        // every part lies in the camera's view, between its clip planes
        foreach (var p in parts)
            Assert.True(cam.IsInView(p.WorldBounds.Center), $"{id}: {p.Name} out of view");
        // no scene camera reaches that far below the world
        Assert.True(cam.Transform.Position.Y < -10000f);
        // Together with the step above this makes four frames, enough for the two-frame staging to
        // be over.
        Host.RunFrames(3);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Camera>(), c => c.TargetTexture == ItemIcons.Get(id));
        // drawn once: showing it again stages nothing
        ItemIcons.Show(image, Item(id)._Ico);
        Host.Step();
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Camera>(), c => c.TargetTexture == ItemIcons.Get(id));
    }

    [Fact]
    public void EveryItemHasANameInEveryLanguage()
    {
        // The four added ids have names but are not rows of ItemTable. Without them the reverse
        // check at the end of the loop would report their names as surplus.
        var ids = ItemTable.Rows.Select(r => r.id).Concat(["dmAcid", "dmAccumulator", "dmAccumulatorBreak", "grPaperCode"]).ToList();
        foreach (var language in TextTables.AllLanguages)
        {
            // ToDictionary throws on a repeated key, so an item named twice in one language fails
            // here.
            var names = TextTables.Table(TextTables.ItemNames, language).ToDictionary(r => r.Key, r => r.Value);
            var missing = ids.Where(id => !names.TryGetValue(id, out var n) || string.IsNullOrWhiteSpace(n)).ToList();
            Assert.True(missing.Count == 0, $"{language}: no name for {string.Join(", ", missing)}");
            // The reverse direction: a name whose id is not in the list, for example after an item
            // was removed or renamed, also fails.
            Assert.Empty(names.Keys.Except(ids));
        }
    }
}
