/*
 * Checks scene data from two sides: the scene files themselves are parsed and built, and small
 * JSON texts written in the tests pin down single rules of the format. Parse turns the text into a
 * description and throws InvalidDataException on a fault. Build then runs inside the LoadScene
 * callback and returns the created objects in a dictionary keyed by name. The callback has run by
 * the time LoadScene returns, so the tests read that dictionary straight afterwards.
 */
using System.Text;
using Engine;
using Game;

namespace Game.Tests.Core;

/// <summary>The scenes written as data: every file reads strictly and builds, and a fault names its file and line.</summary>
public class SceneFileTests : GameTest
{
    /// <summary>
    /// One row per file name makes each scene its own test case, so a broken file does not hide the
    /// result of the others. MemberData needs this member to be static.
    /// </summary>
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in SceneFiles.All()) data.Add(f);
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_scene_file_names_only_classes_templates_and_objects_that_exist_and_builds_them(string file)
    {
        // strict: an unknown component class, member, template or "@Name" throws with its file and line
        var parsed = SceneFiles.Parse(file);
        // The name held in the description must equal the file name, because the same string also
        // has to be a registered scene.
        Assert.Equal(file, parsed.Name);
        Assert.True(SceneManager.Exists(file), $"{SceneFiles.PathOf(file)} is registered as no scene");
        Dictionary<string, GameObject>? built = null;
        // Loaded under a prefixed name with Build as its content, so the objects under test come
        // straight from the file's description.
        LoadScene("Probe" + file, _ => built = SceneFiles.Build(file));
        Host.Step();
        Assert.NotNull(built);
        // The object is tested through its conversion to bool, and only after one step, so it must
        // still count as existing once a frame has run.
        foreach (var (name, go) in built!)
            Assert.True(go, $"{file}: '{name}' was not built");
    }

    private const string Probe = "{\n\"scene\": \"Probe\",\n\"objects\": [\n{\"name\": \"Lamp\", \"components\": [{\"type\": \"Light\"}]},\n{\"name\": \"Floor\", \"box\": [1, 1, 1]},\n";

    [Theory]
    [InlineData("{\"name\": \"X\", \"components\": [{\"type\": \"NoSuchThing\"}]}", "'NoSuchThing' is not a component type")]
    [InlineData("{\"name\": \"X\", \"template\": \"Objects/no-such-template\"}", "no template 'Objects/no-such-template'")]
    [InlineData("{\"name\": \"X\", \"components\": [{\"type\": \"Light\", \"Brightness\": 2}]}", "no data member 'Brightness'")]
    [InlineData("{\"name\": \"X\", \"components\": [{\"type\": \"WalkAroundCrate\", \"_MeshRenderer\": \"@Nobody\"}]}", "no object 'Nobody'")]
    [InlineData("{\"name\": \"X\", \"components\": [{\"type\": \"WalkAroundCrate\", \"_MeshRenderer\": \"@Lamp\"}]}", "'Lamp' has no Renderer")]
    [InlineData("{\"name\": \"X\", \"components\": [{\"type\": \"SolderBot\", \"_Waypoints\": [\"@Lamp\", \"@Nobody\"]}]}", "no object 'Nobody'")]
    [InlineData("{\"name\": \"X\", \"components\": [{\"type\": \"SolderBot\", \"_Waypoints\": \"@Lamp\"}]}", "a list of \"@Name\" is expected")]
    [InlineData("{\"name\": \"X\", \"box\": [1, 1, 1], \"shape\": \"cone\"}", "a shape is")]
    [InlineData("{\"name\": \"X\", \"repeat\": {\"count\": 0, \"step\": [0, 0, 1]}}", "\"repeat\" is {\"count\"")]
    [InlineData("{\"name\": \"X\", \"repeat\": {\"count\": 3}}", "\"repeat\" is {\"count\"")]
    [InlineData("{\"name\": \"X\", \"repeat\": {\"count\": 2.5, \"step\": [0, 0, 1]}}", "\"repeat\" is {\"count\"")]
    [InlineData("{\"name\": \"X\", \"repeat\": {\"count\": 2, \"step\": [0, 1]}}", "X repeat step: three numbers")]
    [InlineData("{\"name\": \"X\", \"repeat\": {\"count\": 2, \"step\": [0, 0, 1], \"gap\": 1}}", "\"repeat\" is {\"count\"")]
    [InlineData("{\"name\": \"Lamp\", \"repeat\": {\"count\": 1, \"step\": [0, 0, 1]}}, {\"name\": \"Lamp0\"}", "two objects are named 'Lamp0'")]
    [InlineData("{\"name\": \"X\", \"components\": [{\"type\": \"AnyDialog\", \"translateDialogs\": [8, \"five\"]}]}", "translateDialogs[1]: a whole number is expected")]
    [InlineData("{\"name\": \"X\", \"components\": [{\"type\": \"AnyDialog\", \"translateDialogs\": 8}]}", "translateDialogs: a list is expected")]
    public void An_unknown_name_is_refused_with_its_file_and_line(string wrong, string reason)
    {
        // the faulty object on line 6, after two good ones; a good one after it
        string json = Probe + wrong + ",\n{\"name\": \"After\"}\n]\n}\n";
        // The path is passed in only to be quoted in the message; the bytes come from the string,
        // so no such file has to exist.
        var e = Assert.Throws<InvalidDataException>(() => SceneDescription.Parse(Encoding.UTF8.GetBytes(json), null, "resources/scenes/Probe.json"));
        Assert.StartsWith("resources/scenes/Probe.json, line 6: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_reference_to_an_object_s_transform_needs_no_component_of_its_own()
    {
        var parsed = SceneDescription.Parse("{\"scene\": \"T\", \"objects\": [{\"name\": \"Eye\"}, {\"name\": \"Walker\", \"components\": [{\"type\": \"PromoMoveCameraUpDown\", \"childTransform\": \"@Eye\"}]}]}"u8);
        Dictionary<string, GameObject>? built = null;
        LoadScene("T", _ => built = SceneDescription.Build(parsed));
        Assert.Same(built!["Eye"].Transform, built["Walker"].GetComponent<PromoMoveCameraUpDown>()!.childTransform);
    }

    [Fact]
    public void A_repeated_object_is_a_row_of_named_copies_a_step_apart_and_a_list_of_values_fills_a_list()
    {
        // Three copies with a step of 5 along z stand at z = 2, 7 and 12 and are called Post0,
        // Post1 and Post2. Cap and Talk refer to copies by these generated names, so the names
        // must be known when references are resolved.
        var parsed = SceneDescription.Parse("""
            {"scene": "Row", "objects": [
            {"name": "Post", "pos": [1, 0, 2], "rot": [0, 90, 0], "repeat": {"count": 3, "step": [0, 0, 5]}, "box": [1, 1, 1], "components": [{"type": "RotateObject", "rotateY": true}]},
            {"name": "Cap", "parent": "Post2", "pos": [0, 1, 0]},
            {"name": "Talk", "components": [{"type": "AnyDialog", "_Fx": "@Post1", "translateDialogs": [8, 5, 6]}]}
            ]}
            """u8);
        Dictionary<string, GameObject>? built = null;
        LoadScene("Row", _ => built = SceneDescription.Build(parsed));
        // With "repeat" given, the name as written is no key of its own; even the first copy
        // carries an index.
        Assert.False(built!.ContainsKey("Post"));
        for (int i = 0; i < 3; i++)
        {
            var post = built["Post" + i];
            // The step is not turned by the object's own rotation: despite the 90 degrees about y
            // the copies still line up along z.
            Assert.Equal(new Vector3(1, 0, 2 + 5 * i), post.Transform.Position);
            // A dot product of 1 means the same rotation with the same sign, here to four
            // decimals.
            Assert.Equal(1f, Quaternion.Dot(Mathx.Euler(0, 90, 0), post.Transform.Rotation), 4);
            Assert.True(post.GetComponent<RotateObject>()!.rotateY);
            Assert.True(post.GetComponent<BoxCollider>());
        }
        // Post2 stands at (1, 0, 12), and turning about y leaves Cap's offset (0, 1, 0) as it is,
        // so Cap ends at (1, 1, 12). The tolerance absorbs rounding from the parent's rotation.
        Assert.True(Vector3.Distance(new Vector3(1, 1, 12), built["Cap"].Transform.Position) < 1e-4f, "a copy is a parent like any object");
        var talk = built["Talk"].GetComponent<AnyDialog>()!;
        Assert.Same(built["Post1"], talk._Fx);
        Assert.Equal(new List<int> { 8, 5, 6 }, talk.translateDialogs);
    }

    [Fact]
    public void Fog_false_turns_off_the_fog_of_the_scene_before()
    {
        // Fog is a global render setting, so the foggy scene has to come first: without it the
        // later check for no fog would prove nothing.
        LoadScene("Foggy", _ => SceneDescription.Build(SceneDescription.Parse("{\"scene\": \"Foggy\", \"fog\": {\"end\": 20}, \"objects\": []}"u8)));
        Assert.True(RenderSettings.Fog);
        LoadScene("Clear", _ => SceneDescription.Build(SceneDescription.Parse("{\"scene\": \"Clear\", \"fog\": false, \"objects\": []}"u8)));
        Assert.False(RenderSettings.Fog);
        // "fog" takes an object of values or false; a bare true is refused while parsing.
        Assert.Throws<InvalidDataException>(() => SceneDescription.Parse("{\"scene\": \"Bad\", \"fog\": true, \"objects\": []}"u8));
    }
}
