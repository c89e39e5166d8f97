/*
 * Loads small levels holding the LoadGameMatrel0 script and checks what it places, where and when:
 * hunters by game mode, four items in containers chosen by id, five items on markers. Level builds
 * the full scene and seeds Rand, so a test picks a draw by its seed and then runs the host past
 * 3.1 s, when the last item has been placed. Holder and Hunters read the outcome from the live
 * objects. LevelScriptTests uses TestContainer for the containers, while LevelScriptContainerTests
 * repeats the placing with UniversalOpenObject and adds the hint.
 */
using Engine;

namespace Game.Tests.Escape;

public class LevelScriptTests : WorldTest
{
    /// <summary>
    /// Pairs each container item with the ids of the containers it may be drawn into. Level builds
    /// one container per id, and the seed test compares the containers seen with these sets.
    /// </summary>
    private static readonly (string Id, int[] Ids)[] ContainerItems =
    {
        ("dmAccumulatorBreak", LoadGameMatrel0.BrokenBatteryIds),
        ("key_blue", LoadGameMatrel0.KeyBlueIds),
        ("grPaperCode", LoadGameMatrel0.PaperCodeIds),
        ("key_car0", LoadGameMatrel0.KeyCarIds),
    };

    public LevelScriptTests()
    {
        // Gives a hunter path with no template an empty object named after its last segment.
        // Hunters are counted by TemplatePath, so an empty object is enough.
        foreach (var path in new[] { LoadGameMatrel0.PathMatrel, LoadGameMatrel0.PathGrandPa })
            if (!Resources.Exists(path)) Resources.Register(path, () => new GameObject(path.Substring(path.LastIndexOf('/') + 1)));
    }

    /// <summary>
    /// Skips the templates themselves and anything with a parent, so a hunter made of many
    /// transforms counts once.
    /// </summary>
    private static int Hunters(string path) =>
        EngineObject.FindObjectsOfType<Transform>().Count(t => t.GameObject.TemplatePath == path && !t.GameObject.IsTemplate && t.Parent == null);

    /// <summary>A level with every container id, two markers of each kind and the spawn points.</summary>
    private LoadGameMatrel0 Level(string mode, int seed)
    {
        Kivamet._GameMode = mode;
        LoadGameMatrel0? script = null;
        LoadScene("ScriptLevel", _ =>
        {
            new GameObject("Bootstrap", typeof(LoadPromo));
            foreach (var (_, ids) in ContainerItems)
                foreach (int id in ids)
                {
                    var c = new GameObject("Container" + id);
                    c.AddComponent<TestContainer>();
                    WithId(c, id);
                }
            // Shared by all the Markers calls, so no two markers have the same place or turn. The
            // first stands at x = 0 turned 30 degrees (n is already raised when the rotation is
            // set), the tenth at x = 9 turned 300. Finding a marker by exact position depends on
            // this.
            int n = 0;
            void Markers<T>() where T : Component, new()
            {
                for (int i = 0; i < 2; i++)
                {
                    var m = Make<T>(typeof(T).Name + i, new Vector3(n++, 0.5f, 3f));
                    m.Transform.Rotation = Mathx.Euler(0f, 30f * n, 0f);
                }
            }
            Markers<SpawnHammer0>();
            Markers<spawnConductiveWireMatrel>();
            Markers<SpawnElectricalTapeMatrel>();
            Markers<SpawnAxeMatrel>();
            Markers<SpawnCrowbarMatrel>();
            var go = new GameObject("LoadGameMatrel0");
            script = go.AddComponent<LoadGameMatrel0>();
            script._SpawnMatrel = Make<Transform>("SpawnMatrel", new Vector3(10, 0, 10)).GameObject;
            script._SpawnGrandpa = Make<Transform>("SpawnGrandpa", new Vector3(-10, 0, 10)).GameObject;
            // Seeded after everything is built, so nothing drawn while building the scene can
            // shift the script's own draws.
            Rand.Seed(seed);
        });
        return script!;
    }

    /// <summary>
    /// Gives null when no container has the item. SingleOrDefault throws when two do, so each call
    /// also checks that the item was not put in twice.
    /// </summary>
    private static string? Holder(string item) =>
        EngineObject.FindObjectsOfType<TestContainer>().SingleOrDefault(c => c.Entries.Any(e => e.Name == item))?.GameObject.Name;

    /// <summary>
    /// The last value is the second at which the first hunter comes; 0 means that none does.
    /// </summary>
    [Theory]
    [InlineData("ghost", 0, 0, 0f)]
    [InlineData("easy", 1, 0, 1f)]
    [InlineData("norm", 1, 1, 2f)]
    [InlineData("hard", 1, 1, 2f)]
    [InlineData("other", 0, 0, 0f)]
    public void The_mode_decides_which_hunters_come_and_when(string mode, int women, int men, float first)
    {
        Level(mode, 1);
        // Traced for "norm": nobody at 1.95 s, the man alone at 2.05 s, both at 6.05 s. For "easy"
        // there is nobody at 0.95 s and the woman is there by 5.05 s.
        if (first > 0f)
        {
            Host.RunFor(first - 0.05f);
            Assert.Equal(0, Hunters(LoadGameMatrel0.PathMatrel) + Hunters(LoadGameMatrel0.PathGrandPa));
        }
        Host.RunFor(0.1f);
        if (men > 0)
        {
            Assert.Equal(1, Hunters(LoadGameMatrel0.PathGrandPa));
            Assert.Equal(0, Hunters(LoadGameMatrel0.PathMatrel));
        }
        Host.RunFor(4f);
        Assert.Equal(women, Hunters(LoadGameMatrel0.PathMatrel));
        Assert.Equal(men, Hunters(LoadGameMatrel0.PathGrandPa));
        if (women > 0)
        {
            var woman = EngineObject.FindObjectsOfType<Transform>().First(t => t.GameObject.TemplatePath == LoadGameMatrel0.PathMatrel && !t.GameObject.IsTemplate);
            Assert.Equal(Quaternion.Identity, woman.Rotation);
        }
    }

    [Fact]
    public void The_level_starts_with_an_empty_backpack_in_this_games_skin_and_hides_the_items_at_3_and_3_1_s()
    {
        // A skin other than the level's own, so the later check proves that the level has replaced
        // it.
        MySkin._PrefabPlayer = "Skins/Players/7";
        var old = new BackPacks("ak47", 1, 99, 10000);
        Level("ghost", 3);
        Host.Step();
        Kivamet._BackPack!.Add(old);
        Assert.Equal(LoadGameMatrel0.PathSkin, MySkin._PrefabPlayer);

        // a level started over a saved backpack
        Level("ghost", 3);
        // Added after the load but before the first step: it is this step that has to empty the
        // backpack.
        Kivamet._BackPack!.Add(old);
        Host.Step();
        Assert.Empty(Kivamet._BackPack);
        // Just short of 3 s nothing is placed. 0.15 s later the hammer and three container items
        // are there but not the car key, which follows in the next 0.1 s.
        Host.RunFor(2.9f);
        Assert.Null(Holder("key_blue"));
        Assert.Null(EngineObject.FindObjectsOfType<Objects>().FirstOrDefault(o => o._Name == "hammer0" && !o.GameObject.IsTemplate));
        Host.RunFor(0.15f);
        Assert.NotNull(Holder("key_blue"));
        Assert.NotNull(Holder("grPaperCode"));
        Assert.NotNull(Holder("dmAccumulatorBreak"));
        Assert.NotNull(EngineObject.FindObjectsOfType<Objects>().FirstOrDefault(o => o._Name == "hammer0" && !o.GameObject.IsTemplate));
        Assert.Null(Holder("key_car0"));
        Host.RunFor(0.1f);
        Assert.NotNull(Holder("key_car0"));
        // the temporary copies are gone: the container items exist only as content
        Host.Step();
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Objects>(), o => !o.GameObject.IsTemplate && (o._Name == "key_blue" || o._Name == "key_car0"));
    }

    [Fact]
    public void Over_many_seeds_each_container_item_turns_up_in_every_container_of_its_set_and_in_no_other()
    {
        // Collects, for each item, the container ids it was found in over 120 seeds. The final set
        // comparison fails both for a container that is never drawn and for one outside the item's
        // set.
        var seen = ContainerItems.ToDictionary(c => c.Id, _ => new HashSet<int>());
        for (int seed = 0; seed < 120; seed++)
        {
            Level("ghost", seed);
            Host.RunFor(3.2f);
            foreach (var (id, _) in ContainerItems)
            {
                string holder = Holder(id)!;
                // The id is read back from the name Level gave the container: "Container12" yields
                // 12.
                seen[id].Add(int.Parse(holder.Substring("Container".Length)));
            }
        }
        foreach (var (id, ids) in ContainerItems) Assert.Equal(ids.ToHashSet(), seen[id]);
    }

    [Fact]
    public void Each_marker_item_lies_exactly_on_one_marker_of_its_kind_turned_like_it_and_both_markers_get_used()
    {
        (string Item, Type Marker)[] kinds =
        {
            ("hammer0", typeof(SpawnHammer0)), ("conductive_wire", typeof(spawnConductiveWireMatrel)),
            ("electrical_tape", typeof(SpawnElectricalTapeMatrel)), ("axe", typeof(SpawnAxeMatrel)), ("crowbar", typeof(SpawnCrowbarMatrel)),
        };
        var used = kinds.ToDictionary(k => k.Item, _ => new HashSet<string>());
        for (int seed = 0; seed < 30; seed++)
        {
            Level("ghost", seed);
            Host.RunFor(3.2f);
            foreach (var (item, marker) in kinds)
            {
                var placed = Assert.Single(EngineObject.FindObjectsOfType<Objects>(), o => o._Name == item && !o.GameObject.IsTemplate);
                // Positions are compared without tolerance, so the item has to take over the
                // marker's position unchanged. Single also fails if the item lies at a marker of
                // another kind.
                var on = EngineObject.FindObjectsOfType<Transform>()
                    .Single(t => t.GameObject.GetComponent(marker) != null && t.Position == placed.Transform.Position);
                Assert.Equal(on.Rotation, placed.Transform.Rotation);
                used[item].Add(on.Name);
            }
        }
        // Two names per item means that the draw reached both markers, not the same one for every
        // seed.
        Assert.All(used.Values, u => Assert.Equal(2, u.Count));
    }

    [Fact]
    public void A_missing_marker_kind_or_container_leaves_that_item_out_and_the_others_placed()
    {
        Kivamet._GameMode = "ghost";
        LoadScene("SparseLevel", _ =>
        {
            new GameObject("Bootstrap", typeof(LoadPromo));
            // The car key's containers and one axe marker are all this level offers, so the script
            // meets three items without a container and four without a marker. The spawn points
            // stay unset too, which works in "ghost" because no hunter comes.
            foreach (int id in LoadGameMatrel0.KeyCarIds) WithId(new GameObject("Container" + id).AddComponent<TestContainer>().GameObject, id);
            Make<SpawnAxeMatrel>("AxeMark", new Vector3(1, 0, 1));
            new GameObject("Script").AddComponent<LoadGameMatrel0>();
        });
        Host.RunFor(3.3f);
        Assert.NotNull(Holder("key_car0"));
        Assert.Null(Holder("key_blue"));
        Assert.Single(EngineObject.FindObjectsOfType<Objects>(), o => o._Name == "axe" && !o.GameObject.IsTemplate);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Objects>(), o => !o.GameObject.IsTemplate && o._Name != "axe");
    }
}

/// <summary>
/// Runs the script against UniversalOpenObject, whose contents are a list of entries with a name
/// and a count, and then lets PodskazkaAction mark the container that holds something.
/// </summary>
public class LevelScriptContainerTests : WorldTest
{
    [Fact]
    public void The_script_puts_the_item_into_the_drawn_container_as_one_entry_and_the_hint_marks_it_until_it_is_taken()
    {
        LevelHooks._ResetStatics();
        Kivamet._GameMode = "ghost";
        LoadScene("RealContainers", _ =>
        {
            new GameObject("Bootstrap", typeof(LoadPromo));
            foreach (int id in LoadGameMatrel0.KeyBlueIds)
            {
                // The id serves as the x position, so every drawer stands in its own place.
                var c = ModelBuilder.Primitive(PrimitiveKind.Box, "Drawer" + id, null, new Vector3(id, 0.5f, 2f), Vector3.One, Color.White);
                c.AddComponent<BoxCollider>();
                c.AddComponent<UniversalOpenObject>();
                WithId(c, id);
            }
            new GameObject("Script").AddComponent<LoadGameMatrel0>();
        });
        Host.RunFor(3.2f);
        // Any drawer with contents counts, so the two Single checks together prove one drawer
        // filled and one entry in it.
        var holders = EngineObject.FindObjectsOfType<UniversalOpenObject>().Where(c => c._ObjectsInObjectToOpen.Count > 0).ToList();
        var holder = Assert.Single(holders);
        var entry = Assert.Single(holder._ObjectsInObjectToOpen);
        Assert.Equal(("key_blue", 1), (entry._Name, entry._Cols));

        new GameObject("Hint").AddComponent<PodskazkaAction>();
        Host.Step();
        Assert.Single(holder.Transform.Children, c => c.Name.StartsWith("Inform", StringComparison.Ordinal));

        // A count of 0 stands for a taken item. The entry stays in the list, so the second hint
        // has to look at the count: there must still be one mark, not two.
        entry._Cols = 0;
        new GameObject("Hint").AddComponent<PodskazkaAction>();
        Host.Step();
        Assert.Single(holder.Transform.Children, c => c.Name.StartsWith("Inform", StringComparison.Ordinal));
    }
}
