using System.Text;
using Engine;
using Game;

namespace Game.Tests.Core;

/// <summary>The scenes written as data: every file reads strictly and builds, and a fault names its file and line.</summary>
public class SceneFileTests : GameTest
{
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
        Assert.Equal(file, parsed.Name);
        Assert.True(SceneManager.Exists(file), $"{SceneFiles.PathOf(file)} is registered as no scene");
        Dictionary<string, GameObject>? built = null;
        LoadScene("Probe" + file, _ => built = SceneFiles.Build(file));
        Host.Step();
        Assert.NotNull(built);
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
    public void An_unknown_name_is_refused_with_its_file_and_line(string wrong, string reason)
    {
        // the faulty object on line 6, after two good ones; a good one after it
        string json = Probe + wrong + ",\n{\"name\": \"After\"}\n]\n}\n";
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
    public void Fog_false_turns_off_the_fog_of_the_scene_before()
    {
        LoadScene("Foggy", _ => SceneDescription.Build(SceneDescription.Parse("{\"scene\": \"Foggy\", \"fog\": {\"end\": 20}, \"objects\": []}"u8)));
        Assert.True(RenderSettings.Fog);
        LoadScene("Clear", _ => SceneDescription.Build(SceneDescription.Parse("{\"scene\": \"Clear\", \"fog\": false, \"objects\": []}"u8)));
        Assert.False(RenderSettings.Fog);
        Assert.Throws<InvalidDataException>(() => SceneDescription.Parse("{\"scene\": \"Bad\", \"fog\": true, \"objects\": []}"u8));
    }
}
