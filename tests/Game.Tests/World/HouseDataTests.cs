/*
 * Checks that the house level is complete and that its hiding places cannot make it unwinnable.
 * Data flattens the level's JSON into Placed records, which the id checks and the draw test query.
 * The draw test turns positions into regions with RegionOf and lets Closure work out what can be
 * reached and picked up. The grid test works on the loaded level instead, and the parsing test on
 * a small scene of its own. Region borders and gates are written out by hand here, so a change of
 * layout must be repeated in RegionOf and Closure.
 */
using System.Text.Json;
using Engine;
using Game;

namespace Game.Tests.World;

/// <summary>The house's data file: the ids, markers and triggers it must hold, its navigation grid, and that every draw can be won.</summary>
public class HouseDataTests : HouseTest
{
    /// <summary>
    /// Types mixes component type names with two made-up kinds of entry, "template:" plus a path
    /// and plain "trigger", so one Contains call can query any of them. Id is null when no
    /// component carries an _id.
    /// </summary>
    private sealed record Placed(string Name, Vector3 Pos, string[] Types, int? Id, string Layer);

    private static List<Placed> Data()
    {
        using var doc = JsonDocument.Parse(HunterTemplates.ReadLevel());
        var list = new List<Placed>();
        foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
        {
            // An object without a position counts as placed at the origin.
            var p = o.TryGetProperty("pos", out var pe) ? pe.EnumerateArray().Select(e => e.GetSingle()).ToArray() : new float[3];
            var types = new List<string>();
            int? id = null;
            if (o.TryGetProperty("components", out var cs))
                foreach (var c in cs.EnumerateArray())
                {
                    types.Add(c.GetProperty("type").GetString()!);
                    // Any component may carry the _id; if several do, the last one wins.
                    if (c.TryGetProperty("_id", out var ide)) id = ide.GetInt32();
                }
            if (o.TryGetProperty("template", out var t)) types.Add("template:" + t.GetString());
            if (o.TryGetProperty("trigger", out _)) types.Add("trigger");
            list.Add(new Placed(o.GetProperty("name").GetString()!, new Vector3(p[0], p[1], p[2]), types.ToArray(), id,
                o.TryGetProperty("layer", out var l) ? l.GetString()! : ""));
        }
        return list;
    }

    /// <summary>
    /// Ascending, to match the sorted ids it is compared with: 2 to 4, 10 to 24 and 26 to 32, 25 in
    /// all. The draw test splits 10 to 24 into 10 to 18 for the blue key and 19 to 24 for the car
    /// key.
    /// </summary>
    private static readonly int[] ContainerIds = [2, 3, 4, .. Enumerable.Range(10, 15), .. Enumerable.Range(26, 7)];

    [Fact]
    public void Every_container_id_marker_kind_and_level_object_is_placed_once()
    {
        var data = Data();
        var containers = data.Where(d => d.Types.Contains("UniversalOpenObject")).Select(d => d.Id!.Value).OrderBy(i => i).ToArray();
        Assert.Equal(ContainerIds, containers);
        foreach (int id in new[] { 1, 25, 33, 34 }) Assert.Single(data, d => d.Id == id);
        // Equal counts mean that no two objects share an id, including ids not listed above.
        Assert.Equal(data.Count(d => d.Id != null), data.Where(d => d.Id != null).Select(d => d.Id).Distinct().Count());
        foreach (var kind in new[] { "SpawnHammer0", "spawnConductiveWireMatrel", "SpawnElectricalTapeMatrel", "SpawnAxeMatrel", "SpawnCrowbarMatrel", "ClassPoints0", "ClassPoints1" })
            Assert.Contains(data, d => d.Types.Contains(kind));
        // The draw test requires dmAcid0 to dmAcid2, so fewer than three would leave it unable to
        // pass.
        Assert.True(data.Count(d => d.Types.Contains("template:__Matrel/Objects/dmAcid")) >= 3);
        foreach (int t in new[] { 1, 2, 3, 4 }) Assert.Single(data, d => d.Types.Contains($"Trigger{t}ActivateMatrel0"));
        // A trigger with no layer in the file has an empty Layer and fails here too.
        Assert.All(data.Where(d => d.Types.Contains("trigger")), d => Assert.Equal("Ignore Raycast", d.Layer));
        Assert.Single(data, d => d.Types.Contains("LoadGameMatrel0"));
        Assert.Single(data, d => d.Types.Contains("SpawnPlayer"));
    }

    [Fact]
    public void A_class_or_template_still_missing_keeps_its_place_in_the_level_but_a_bundle_is_refused()
    {
        var json = System.Text.Encoding.UTF8.GetBytes("""
            {"scene": "Probe", "objects": [
              {"name": "Chest", "box": [1, 1, 1], "components": [{"type": "ObjectId", "_id": 7}, {"type": "ChestNotYetBuilt", "_lid": "@Lid"}]},
              {"name": "Lid", "template": "Objects/none_yet"},
              {"name": "Lamp", "components": [{"type": "Light", "Range": 4}]},
              {"name": "Crate", "box": [1, 1, 1], "components": [{"type": "WalkAroundCrate", "_MeshRenderer": "@Chest"}]}
            ]}
            """);
        // Without a list to collect into, an unknown class or template is an error; with one,
        // parsing goes on and the names are gathered in file order.
        Assert.Throws<InvalidDataException>(() => SceneDescription.Parse(json));
        var missing = new List<string>();
        var parsed = SceneDescription.Parse(json, missing);
        Assert.Equal(new[] { "ChestNotYetBuilt", "Objects/none_yet" }, missing);
        LoadScene("Probe", _ => SceneDescription.Build(parsed));
        // The chest keeps its known ObjectId component although its other component could not be
        // resolved.
        Assert.Equal(7, Obj("Chest").GetComponent<ObjectId>()!._id);
        Assert.NotNull(GameObject.Find("Lid"));
        Assert.Equal(4f, Obj("Lamp").GetComponent<Light>()!.Range);
        // a box's own renderer can be named by another object's component
        Assert.Same(Obj("Chest").GetComponent<MeshRenderer>(), Obj("Crate").GetComponent<WalkAroundCrate>()!._MeshRenderer);
    }

    [Fact]
    public void The_grid_keeps_blockers_out_until_they_go_and_leaves_the_vent_duct_to_the_player()
    {
        Load("ghost");
        Host.RunFor(0.5f);
        var path = new NavMeshPath();
        var spawn = Obj("SpawnPlayer").Transform.Position;
        // Both conditions are needed: a path that stops short of the target does not count as
        // reaching it.
        bool Reach(Vector3 to) => NavMesh.CalculatePath(spawn, to, path) && path.Status == NavMeshPathStatus.PathComplete;

        Assert.True(Reach(Obj("PointHall_2").Transform.Position));
        var kitchen = Obj("PointKitchen").Transform.Position;
        Assert.False(Reach(kitchen));
        EngineObject.Destroy(Obj("DoorLock_Kitchen"));
        // The step lets the destruction take effect before the path is asked for again.
        Host.Step();
        Assert.True(Reach(kitchen));

        var basement = Obj("PointBasement").Transform.Position;
        Assert.False(Reach(basement));
        foreach (var blocker in new[] { "LockBlue", "DoorLock_Stairs", "Planks" }) EngineObject.Destroy(Obj(blocker));
        Host.Step();
        Assert.True(Reach(basement));
        Assert.False(Reach(Obj("PointGarage").Transform.Position));

        // the duct is too low for a standing agent, so it is not on the grid at all
        Assert.False(NavMesh.SamplePosition(new Vector3(6f, -3f, 18.7f), out _, 0.3f));
        // Removing the vent must change nothing, which shows that the vent is not what keeps
        // agents out.
        EngineObject.Destroy(Obj("Vent_W"));
        Host.Step();
        Assert.False(Reach(new Vector3(6f, -3f, 18.7f)));
    }

    // ---------- every draw can be won ----------

    private enum R { Bedroom, Hall, Kitchen, Living, Alcove, Basement, Duct, CorridorA, CorridorB, Garage }

    /// <summary>
    /// The order of the checks matters. Below y = -1.5 the duct is tested first, so (15, -3, 19) is
    /// Duct, though its x alone would give CorridorA. The x limits then run from high to low and
    /// are strict, so x = 16 is still CorridorA.
    /// </summary>
    private static R RegionOf(Vector3 p)
    {
        if (p.Y < -1.5f)
        {
            if (p.Z > 18f) return R.Duct;
            if (p.X > 18f) return R.Garage;
            if (p.X > 16f) return R.CorridorB;
            if (p.X > 14f) return R.CorridorA;
            return R.Basement;
        }
        if (p.Z < 6f) return p.X < 6f ? R.Bedroom : R.Kitchen;
        if (p.Z < 10f) return R.Hall;
        return p.X < 2f && p.Z > 16f ? R.Alcove : R.Living;
    }

    /// <summary>The regions reached from the bedroom with what lies in them picked up, gate by gate.</summary>
    private static HashSet<R> Closure(Dictionary<string, R> itemAt, out HashSet<string> items)
    {
        var reached = new HashSet<R> { R.Bedroom };
        items = new HashSet<string>();
        bool grew = true;
        // Repeats until a pass adds neither a region nor an item; both sets only grow, so it ends.
        // With the blue key in the hall and the axe in the living room, pass 1 opens the hall and
        // kitchen, pass 2 takes the key and opens the living room and alcove, and pass 3 takes the
        // axe and opens the basement.
        while (grew)
        {
            grew = false;
            foreach (var (item, r) in itemAt)
                if (reached.Contains(r) && items.Add(item)) grew = true;
            // the green key is shown by the trigger at the stair foot
            if (reached.Contains(R.Basement) && items.Add("key_green")) grew = true;
            // Add returns false for a region already reached, so an open gate does not keep the
            // loop running.
            void Open(R from, R to, bool when)
            {
                if (when && reached.Contains(from) && reached.Add(to)) grew = true;
            }
            var h = items;
            Open(R.Bedroom, R.Hall, true);
            Open(R.Hall, R.Kitchen, true); // its trigger lies in the hall before the door
            Open(R.Hall, R.Living, h.Contains("key_blue"));
            Open(R.Living, R.Alcove, true); // the trigger at the living room door opens the alcove
            Open(R.Living, R.Basement, h.Contains("axe"));
            Open(R.Basement, R.Duct, h.Contains("crowbar"));
            Open(R.Basement, R.CorridorA, true); // the trigger at the stair foot opens it
            Open(R.CorridorA, R.CorridorB, h.Contains("hammer0"));
            Open(R.CorridorB, R.Garage, h.Contains("key_green"));
        }
        return reached;
    }

    [Fact]
    public void Every_draw_of_hiding_places_leaves_the_car_reachable_with_all_it_needs()
    {
        var data = Data();
        // Single throws when an id is missing or used twice, so a broken level fails here rather
        // than giving a wrong region.
        R Container(int id) => RegionOf(data.Single(d => d.Id == id).Pos);
        R[] Markers(string kind) => data.Where(d => d.Types.Contains(kind)).Select(d => RegionOf(d.Pos)).ToArray();
        var acids = data.Where(d => d.Types.Contains("template:__Matrel/Objects/dmAcid")).Select(d => RegionOf(d.Pos)).ToArray();
        var safe = RegionOf(data.Single(d => d.Id == 1).Pos);
        var bench = RegionOf(data.Single(d => d.Types.Contains("OpenCraftMatrel0")).Pos);
        int cases = 0;
        // The four container ranges do not overlap, so no container holds two drawn items in one
        // case.
        foreach (int battery in new[] { 2, 3, 4 })
        foreach (int blue in Enumerable.Range(10, 9))
        foreach (int note in Enumerable.Range(26, 7))
        foreach (int car in Enumerable.Range(19, 6))
        foreach (var axe in Markers("SpawnAxeMatrel"))
        foreach (var hammer in Markers("SpawnHammer0"))
        foreach (var crowbar in Markers("SpawnCrowbarMatrel"))
        foreach (var tape in Markers("SpawnElectricalTapeMatrel"))
        foreach (var wire in Markers("spawnConductiveWireMatrel"))
        {
            cases++;
            var at = new Dictionary<string, R>
            {
                ["key_blue"] = Container(blue), ["grPaperCode"] = Container(note), ["key_car0"] = Container(car),
                ["axe"] = axe, ["hammer0"] = hammer, ["crowbar"] = crowbar, ["electrical_tape"] = tape, ["conductive_wire"] = wire,
            };
            // The acids are not drawn: all of them lie at fixed places in every case.
            for (int i = 0; i < acids.Length; i++) at["dmAcid" + i] = acids[i];
            // container 2 sits behind the safe's block box: it counts only once the code is known
            var withBattery = new Dictionary<string, R>(at);
            var reached = Closure(at, out var items);
            // The first closure runs without the battery to learn whether the code and the safe
            // can be reached. If they cannot, battery 2 is left out and the Subset check below
            // fails.
            if (battery != 2 || (items.Contains("grPaperCode") && reached.Contains(safe))) withBattery["dmAccumulatorBreak"] = Container(battery);
            reached = Closure(withBattery, out items);
            Assert.True(reached.Contains(R.Garage), $"garage out of reach: battery {battery}, blue {blue}, note {note}, car {car}");
            Assert.True(reached.Contains(bench));
            // The first argument is the superset: items may hold more, but must include everything
            // listed.
            Assert.Subset(items, new HashSet<string> { "dmAccumulatorBreak", "electrical_tape", "conductive_wire", "key_car0", "dmAcid0", "dmAcid1", "dmAcid2" });
        }
        // The factors are the choices per loop, 9072 cases in all. A marker kind with no objects
        // would make the loops run zero times and pass unnoticed, and this count catches that.
        Assert.Equal(3 * 9 * 7 * 6 * 2 * 1 * 1 * 2 * 2, cases);
    }
}
