/*
 * Checks the level's JSON for what it must hold, then for whether the house can be played through
 * with it. Data flattens the JSON into Placed records; the draw test maps their positions to
 * regions with RegionOf and lets Closure work out which regions and items can be had. The last
 * test works on the loaded level instead: it clears the gates, opens the doors, floods the floor
 * with PlayerSpots and casts rays from those spots at the items and containers. The region borders
 * and gate rules are written out here by hand, so a change to the house's layout has to be carried
 * over to them.
 */
using System.Text.Json;
using Engine;
using Game;

namespace Game.Tests.World;

/// <summary>The house's data file: the ids, markers and triggers it must hold, its navigation grid, and that every draw can be won.</summary>
public class HouseDataTests : HouseTest
{
    /// <summary>
    /// Types mixes component types with the "template:" and "trigger" entries that Data adds. Id is
    /// null when no component carries an _id.
    /// </summary>
    private sealed record Placed(string Name, Vector3 Pos, string[] Types, int? Id, string Layer, bool Obstacle = false);

    private static List<Placed> Data()
    {
        // The document is disposed on return, so only strings, numbers and flags taken out of it
        // go into the records, never a JsonElement.
        using var doc = JsonDocument.Parse(HunterTemplates.ReadLevel());
        var list = new List<Placed>();
        foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
        {
            // An object without a pos is placed at the origin. One that has a pos must give three
            // numbers, or the indexing below throws.
            var p = o.TryGetProperty("pos", out var pe) ? pe.EnumerateArray().Select(e => e.GetSingle()).ToArray() : new float[3];
            var types = new List<string>();
            int? id = null;
            if (o.TryGetProperty("components", out var cs))
                foreach (var c in cs.EnumerateArray())
                {
                    types.Add(c.GetProperty("type").GetString()!);
                    // If several components of one object carry an _id, the last one wins.
                    if (c.TryGetProperty("_id", out var ide)) id = ide.GetInt32();
                }
            if (o.TryGetProperty("template", out var t)) types.Add("template:" + t.GetString());
            if (o.TryGetProperty("trigger", out _)) types.Add("trigger");
            list.Add(new Placed(o.GetProperty("name").GetString()!, new Vector3(p[0], p[1], p[2]), types.ToArray(), id,
                o.TryGetProperty("layer", out var l) ? l.GetString()! : "",
                o.TryGetProperty("obstacle", out var ob) && ob.GetBoolean()));
        }
        return list;
    }

    /// <summary>
    /// Range takes a start and a count, so this is 2 to 4, 10 to 24 and 26 to 32: 25 ids in
    /// ascending order, which is why the test sorts what it finds before comparing.
    /// </summary>
    private static readonly int[] ContainerIds = [2, 3, 4, .. Enumerable.Range(10, 15), .. Enumerable.Range(26, 7)];

    [Fact]
    public void Every_container_id_marker_kind_and_level_object_is_placed_once()
    {
        var data = Data();
        var containers = data.Where(d => d.Types.Contains("UniversalOpenObject")).Select(d => d.Id!.Value).OrderBy(i => i).ToArray();
        Assert.Equal(ContainerIds, containers);
        // These ids fall outside the container list but are each needed once; 1 is the safe that
        // the draw test looks up.
        foreach (int id in new[] { 1, 25, 33, 34 }) Assert.Single(data, d => d.Id == id);
        // Equal counts before and after Distinct mean that no two objects share an id.
        Assert.Equal(data.Count(d => d.Id != null), data.Where(d => d.Id != null).Select(d => d.Id).Distinct().Count());
        foreach (var kind in new[] { "SpawnHammer0", "spawnConductiveWireMatrel", "SpawnElectricalTapeMatrel", "SpawnAxeMatrel", "SpawnCrowbarMatrel", "ClassPoints0", "ClassPoints1" })
            Assert.Contains(data, d => d.Types.Contains(kind));
        // The draw test asks for dmAcid0, dmAcid1 and dmAcid2, so fewer than three could never
        // pass there.
        Assert.True(data.Count(d => d.Types.Contains("template:__Matrel/Objects/dmAcid")) >= 3);
        foreach (int t in new[] { 1, 2, 3, 4 }) Assert.Single(data, d => d.Types.Contains($"Trigger{t}ActivateMatrel0"));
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
        // Without a list to collect them, unknown classes and templates make Parse throw. With the
        // list it notes their names in file order and goes on, and Build still places the objects.
        Assert.Throws<InvalidDataException>(() => SceneDescription.Parse(json));
        var missing = new List<string>();
        var parsed = SceneDescription.Parse(json, missing);
        Assert.Equal(new[] { "ChestNotYetBuilt", "Objects/none_yet" }, missing);
        LoadScene("Probe", _ => SceneDescription.Build(parsed));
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
        // Asks for a complete path as well as a true result, so a path that ends short of a
        // blocker does not count as reaching the place.
        bool Reach(Vector3 to) => NavMesh.CalculatePath(spawn, to, path) && path.Status == NavMeshPathStatus.PathComplete;

        Assert.True(Reach(Obj("PointHall_2").Transform.Position));
        var kitchen = Obj("PointKitchen").Transform.Position;
        Assert.False(Reach(kitchen));
        // The step after Destroy lets the removal take effect before the grid is asked again.
        EngineObject.Destroy(Obj("DoorLock_Kitchen"));
        Host.Step();
        Assert.True(Reach(kitchen));

        var basement = Obj("PointBasement").Transform.Position;
        Assert.False(Reach(basement));
        // All three stand between the spawn and the basement. The garage must stay out of reach
        // afterwards, since the gates beyond the basement are still in place.
        foreach (var blocker in new[] { "LockBlue", "DoorLock_Stairs", "Planks" }) EngineObject.Destroy(Obj(blocker));
        Host.Step();
        Assert.True(Reach(basement));
        Assert.False(Reach(Obj("PointGarage").Transform.Position));

        // the duct is too low for a standing agent, so it is not on the grid at all
        Assert.False(NavMesh.SamplePosition(new Vector3(6f, -3f, 18.7f), out _, 0.3f));
        // Taking the vent away must not change the answer: the duct stays closed to agents even
        // when its entrance is open.
        EngineObject.Destroy(Obj("Vent_W"));
        Host.Step();
        Assert.False(Reach(new Vector3(6f, -3f, 18.7f)));
    }

    // ---------- every draw can be won ----------

    private enum R { Bedroom, Hall, Kitchen, Living, Alcove, Basement, Duct, CorridorA, CorridorB, Garage }

    /// <summary>
    /// Borders are tested in order and the first match wins. Below -1.5 the duct's Z test comes
    /// before the X tests, so (6, -3, 18.7) is Duct and not Basement. Upstairs (4, 0, 8) fails Z
    /// &lt; 6, passes Z &lt; 10 and is Hall.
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
        // Repeats until a whole pass adds neither an item nor a region. Both sets only grow and
        // are finite, so the loop ends, and the order of the gates changes the number of passes
        // but not the result. With key_blue in the kitchen, the first pass opens the hall and
        // kitchen, and the second picks the key up and opens the living room.
        var reached = new HashSet<R> { R.Bedroom };
        items = new HashSet<string>();
        bool grew = true;
        while (grew)
        {
            grew = false;
            foreach (var (item, r) in itemAt)
                if (reached.Contains(r) && items.Add(item)) grew = true;
            // the green key is shown by the trigger at the stair foot
            if (reached.Contains(R.Basement) && items.Add("key_green")) grew = true;
            void Open(R from, R to, bool when)
            {
                // Add stands last, so a region is entered only when the gate is open and its near
                // side is reached, and grew is set only for a region that is new.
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
        // Single throws when an id is absent or doubled, so a faulty level stops the test here
        // instead of giving a wrong region.
        R Container(int id) => RegionOf(data.Single(d => d.Id == id).Pos);
        R[] Markers(string kind) => data.Where(d => d.Types.Contains(kind)).Select(d => RegionOf(d.Pos)).ToArray();
        var acids = data.Where(d => d.Types.Contains("template:__Matrel/Objects/dmAcid")).Select(d => RegionOf(d.Pos)).ToArray();
        var safe = RegionOf(data.Single(d => d.Id == 1).Pos);
        var bench = RegionOf(data.Single(d => d.Types.Contains("OpenCraftMatrel0")).Pos);
        int cases = 0;
        // The pools are 2 to 4 for the battery, 10 to 18 for the blue key, 26 to 32 for the note
        // and 19 to 24 for the car key. They do not overlap and together make up ContainerIds.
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
            // Acids are not drawn: all of them are there in every case, numbered so that each has
            // its own key.
            for (int i = 0; i < acids.Length; i++) at["dmAcid" + i] = acids[i];
            // container 2 sits behind the safe's block box: it counts only once the code is known
            var withBattery = new Dictionary<string, R>(at);
            var reached = Closure(at, out var items);
            // The first closure runs without the battery to learn whether the note and the safe
            // can be had. If they cannot, a battery in container 2 is left out and the item check
            // below fails.
            if (battery != 2 || (items.Contains("grPaperCode") && reached.Contains(safe))) withBattery["dmAccumulatorBreak"] = Container(battery);
            reached = Closure(withBattery, out items);
            Assert.True(reached.Contains(R.Garage), $"garage out of reach: battery {battery}, blue {blue}, note {note}, car {car}");
            Assert.True(reached.Contains(bench));
            // xUnit takes the expected superset first, so this demands that every listed thing is
            // among the items picked up.
            Assert.Subset(items, new HashSet<string> { "dmAccumulatorBreak", "electrical_tape", "conductive_wire", "key_car0", "dmAcid0", "dmAcid1", "dmAcid2" });
        }
        // 1134 container draws times 8 marker draws make 9072. The count also catches a marker
        // kind with no places, whose empty loop would otherwise let the test pass without checking
        // anything.
        Assert.Equal(3 * 9 * 7 * 6 * 2 * 1 * 1 * 2 * 2, cases);
    }

    // ---------- every place a draw can use is one a player reaches, fits and sees ----------

    private static readonly (string Marker, string Item)[] MarkerKinds =
    {
        ("SpawnAxeMatrel", "axe"), ("SpawnHammer0", "hammer0"), ("SpawnCrowbarMatrel", "crowbar"),
        ("SpawnElectricalTapeMatrel", "electrical_tape"), ("spawnConductiveWireMatrel", "conductive_wire"),
    };

    /// <summary>
    /// The floor spots the player's capsule reaches from the spawn, standing or crouched (C, for the
    /// duct), on a 0.25 m grid: a step is taken where the floor rises at most the controller's step
    /// offset and the capsule there touches no solid collider. Each spot gives the eye height there.
    /// </summary>
    private static List<(Vector3 Eye, bool Crouched)> PlayerSpots(Vector3 spawn, int mask)
    {
        // The radius is 2 cm under 0.3, so a capsule that just brushes a wall still fits.
        const float cell = 0.25f, radius = 0.3f - 0.02f;
        // Casts down from the given height above the point to 0.6 below it and returns the first
        // solid surface; false means there is no floor within that span.
        bool Floor(Vector3 above, float from, out float y)
        {
            y = 0f;
            if (!Physics.Raycast(above + new Vector3(0, from, 0), -Vector3.UnitY, out var hit, from + 0.6f, mask, QueryTriggerInteraction.Ignore)) return false;
            y = hit.Point.Y;
            return true;
        }
        // Bottom and top are heights above the feet, and the two sphere centres lie one radius
        // inside them. Standing gives centres at 0.38 and 1.42, crouching 0.31 and 0.35. Max keeps
        // the upper centre from sinking below the lower one in a very low capsule.
        bool Fits(Vector3 feet, float bottom, float top) =>
            Physics.OverlapCapsule(feet + new Vector3(0, bottom + radius, 0), feet + new Vector3(0, MathF.Max(bottom + radius, top - radius), 0), radius, mask, QueryTriggerInteraction.Ignore).Length == 0;
        // Both postures start a little above the floor, so the floor itself is not counted as an
        // obstacle.
        bool Stands(Vector3 feet) => Fits(feet, 0.1f, 1.7f);
        bool Crouches(Vector3 feet) => Fits(feet, 0.03f, 0.63f);

        var spots = new List<(Vector3, bool)>();
        // The third number is the height in half metres, so places above one another stay apart:
        // floors at 0 and -3 give 0 and -6 for the same X and Z.
        var seen = new HashSet<(int, int, int)>();
        var open = new Queue<Vector3>();
        Assert.True(Floor(spawn, 1f, out var y0), "no floor under the spawn");
        open.Enqueue(new Vector3(spawn.X, y0, spawn.Z));
        seen.Add(((int)MathF.Round(spawn.X / cell), (int)MathF.Round(spawn.Z / cell), (int)MathF.Round(y0 / 0.5f)));
        while (open.Count > 0)
        {
            var at = open.Dequeue();
            // A spot other than the start was queued only because one posture fits, so one where
            // standing fails is a crouched spot and gets the lower eye.
            bool stands = Stands(at);
            spots.Add((at + new Vector3(0, stands ? SetupPlayerView._CameraPosition.Y : SetupPlayerView._CameraPositionSit.Y, 0), !stands));
            foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                // The probe starts just above the step height, so a floor one step up is still
                // hit. Going down stops at 0.5, which lies within the 0.6 the ray reaches.
                var next = new Vector3(at.X + dx * cell, at.Y, at.Z + dz * cell);
                // up a step at most, or down what a step or a stair leaves
                if (!Floor(next, SetupPlayerView.stepOffset + 0.05f, out var y) || y - at.Y > SetupPlayerView.stepOffset || at.Y - y > 0.5f) continue;
                next.Y = y;
                var key = ((int)MathF.Round(next.X / cell), (int)MathF.Round(next.Z / cell), (int)MathF.Round(y / 0.5f));
                // A cell that fails is not marked as seen, so it can be tried again from another
                // neighbour that comes to it at another height.
                if (seen.Contains(key) || !(Stands(next) || Crouches(next))) continue;
                seen.Add(key);
                open.Enqueue(next);
            }
        }
        return spots;
    }

    /// <summary>The world box of a door's solid leaf as it stands now.</summary>
    private static (Vector3 Min, Vector3 Max) Leaf(Door door)
    {
        // Starts as an inside-out box, so the first collider sets both corners. A door without a
        // solid collider keeps that box, which overlaps nothing.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in door.GetComponentsInChildren<Collider>().Where(c => !c.IsTrigger))
        {
            c.GetWorldBounds(out var a, out var b);
            min = Vector3.Min(min, a);
            max = Vector3.Max(max, b);
        }
        return (min, max);
    }

    /// <summary>
    /// Climbs from the collider through its parents, so a hit on any child of the object counts as
    /// a hit on the object.
    /// </summary>
    private static bool Part(Collider hit, GameObject of)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
            if (t.GameObject == of) return true;
        return false;
    }

    [Fact]
    public void Every_marker_and_container_is_reached_by_the_players_capsule_lies_clear_of_the_furniture_and_is_seen_from_where_the_player_stands()
    {
        var data = Data();
        Load("ghost");
        Advance(0.5f);
        // every gate passed and every door left open, as the player leaves them
        foreach (var blocker in data.Where(d => d.Obstacle)) EngineObject.Destroy(Obj(blocker.Name));
        // ToList fixes the set of shut doors now; run later, the query would leave out the very
        // doors opened below.
        var doors = EngineObject.FindObjectsOfType<Door>().Where(d => !d.GameObject.IsTemplate && !d.Open).ToList();
        // The shut leaves have to be measured before _Action moves them, and ToList makes that
        // happen here and not on first use.
        var closedLeaves = doors.Select(d => Leaf(d)).ToList();
        foreach (var door in doors) door._Action();
        // the level's own draw taken away: every marker gets its item below
        foreach (var o in EngineObject.FindObjectsOfType<Objects>().Where(o => !o.GameObject.IsTemplate && MarkerKinds.Any(k => k.Item == o._Name)).ToList())
            EngineObject.Destroy(o.GameObject);
        // Gives the leaves time to swing and the destroyed objects time to go before anything is
        // spawned or measured.
        Advance(1f);

        var targets = new List<(string Name, GameObject Go, bool Item)>();
        foreach (var (marker, item) in MarkerKinds)
            foreach (var m in data.Where(d => d.Types.Contains(marker)))
            {
                var at = Obj(m.Name).Transform;
                // Every marker gets its own copy at once, so all places of a kind are checked and
                // not only the one a draw would pick.
                var copy = Resources.Spawn(Objects._GetPathObject(item), at.Position, at.Rotation)!;
                targets.Add(($"{item} on {m.Name}", copy, true));
            }
        foreach (var acid in EngineObject.FindObjectsOfType<dmAcid>().Where(a => !a.GameObject.IsTemplate))
            targets.Add(("dmAcid at " + acid.Transform.Position, acid.GameObject, true));
        // Containers carry false for Item: they only have to be seen within reach, and the overlap
        // and door checks pass them by.
        foreach (var box in EngineObject.FindObjectsOfType<ObjectToOpen>().Where(c => !c.GameObject.IsTemplate))
            targets.Add(($"container {box.GetComponent<ObjectId>()?._id} ({box.GameObject.Name})", box.GameObject, false));
        Host.Step();
        // Brings the physics up to date with the spawned copies and opened leaves before the
        // queries below.
        Physics.SyncTransforms();
        // the floor a leaf sweeps from shut to open: what lies there ends up behind the open leaf
        var swept = doors.Select((d, i) => { var open = Leaf(d); return (d.GameObject.Name, Min: Vector3.Min(closedLeaves[i].Min, open.Min), Max: Vector3.Max(closedLeaves[i].Max, open.Max)); }).ToList();

        // The walk, the overlap tests and the rays all use the player's own mask, so they agree on
        // what is solid.
        int mask = Player.layerMask;
        var spots = PlayerSpots(Obj("SpawnPlayer").Transform.Position, mask);
        // Guards the flood itself: if it were stuck near the spawn, the reports below would blame
        // the items and not the walk.
        Assert.True(spots.Count > 500, "the walk covers " + spots.Count + " spots");
        // Faults are gathered and reported together, so one run names every bad place.
        var faults = new List<string>();
        foreach (var (name, go, item) in targets)
        {
            var colliders = go.GetComponentsInChildren<Collider>().Where(c => !c.IsTrigger).ToList();
            if (item)
            {
                // the item's box, a centimetre in, inside nothing solid but itself
                foreach (var c in colliders.OfType<BoxCollider>())
                {
                    var t = c.Transform;
                    // Half the scaled size less 1 cm, so an item resting on a shelf is not taken
                    // as inside it: 0.2 wide gives 0.09. For an item 0.01 thick this would be
                    // negative, so 0.001 is the least.
                    var half = Vector3.Max(c.Size * t.LossyScale * 0.5f - new Vector3(0.01f), new Vector3(0.001f));
                    var inside = Physics.OverlapBox(t.TransformPoint(c.Center), half, t.Rotation, mask, QueryTriggerInteraction.Ignore)
                        .Where(o => !Part(o, go)).Select(o => o.GameObject.Name).Distinct().ToList();
                    if (inside.Count > 0) faults.Add($"{name} lies inside {string.Join(", ", inside)}");
                    // The boxes must overlap on all three axes, and the strict comparisons let
                    // touching faces pass. The swept box spans the shut and the open leaf, so it
                    // also covers the corner between them.
                    c.GetWorldBounds(out var min, out var max);
                    foreach (var (door, sMin, sMax) in swept)
                        if (min.X < sMax.X && max.X > sMin.X && min.Z < sMax.Z && max.Z > sMin.Z && min.Y < sMax.Y && max.Y > sMin.Y)
                            faults.Add($"{name} lies where {door}'s leaf swings, behind it once it is open");
                }
            }
            // seen and used: the use ray from an eye the player can bring within reach lands on it first
            var aims = colliders.Select(c => { c.GetWorldBounds(out var a, out var b); return (a + b) * 0.5f; }).ToList();
            // One spot with a clear line to the centre of one collider is enough. The first solid
            // thing on the ray must belong to the target, so an item hidden behind a board fails
            // even when it is near.
            bool seen = spots.Any(s => aims.Any(aim =>
            {
                var to = aim - s.Eye;
                float d = to.Length();
                // The lower bound keeps the division by d away from zero when the eye is almost at
                // the aim.
                return d < interactableObject.TapMaxDistance && d > 0.05f
                    && Physics.Raycast(s.Eye, to / d, out var hit, interactableObject.TapMaxDistance, mask, QueryTriggerInteraction.Ignore)
                    && Part(hit.Collider, go);
            }));
            if (!seen) faults.Add($"{name} is seen from no spot within reach");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
