/*
 * Checks how two label components copy a translation into the TextMesh3D beside them, TranslateUI
 * from the framework's list and TranslateUI2 from the game's. The tests build the lists with
 * BuildFor, create the labels, then step the host, because the text is written when a component
 * starts. Clearing or rebuilding the lists between those steps shows which moment counts.
 */
using Engine;

namespace Game.Tests.Localisation;

public class TranslateUITests : LocalisationTest
{
    /// <summary>
    /// The id is set after AddComponent but before the host steps, so the component has it when it
    /// starts. A type other than the two in the switch would keep its default id.
    /// </summary>
    private static TextMesh3D Labelled<T>(int id, string templateText = "template") where T : Component, new()
    {
        var go = new GameObject("label");
        var mesh = go.AddComponent<TextMesh3D>();
        mesh.Text = templateText;
        var c = go.AddComponent<T>();
        switch (c)
        {
            case TranslateUI ui: ui._IDTranslate = id; break;
            case TranslateUI2 ui2: ui2._IDTranslate = id; break;
        }
        return mesh;
    }

    [Fact]
    public void Each_component_puts_its_own_list_text_in_at_start_and_only_then()
    {
        BuildFor("German");
        var fw = Labelled<TranslateUI>(14);
        var game = Labelled<TranslateUI2>(11);
        Host.Step();
        Assert.Equal("Sprache", fw.Text);
        Assert.Equal("Tresorcode", game.Text);

        // a rebuild later does not reach texts already put in
        BuildFor("German", "French");
        Host.Step();
        Assert.Equal("Sprache", fw.Text);
    }

    [Fact]
    public void Unbuilt_lists_leave_the_template_text()
    {
        BuildFor("German");
        ClearLists(); // a language button was pressed; the next scene has not started yet
        var fw = Labelled<TranslateUI>(14);
        var game = Labelled<TranslateUI2>(11);
        Host.Step();
        Assert.Equal("template", fw.Text);
        Assert.Equal("template", game.Text);
    }

    /// <summary>
    /// 114 is the gap in FrameworkIds and lies beyond the game's ids 0 to 16; -5 and 1000 fall
    /// outside both ranges.
    /// </summary>
    [Theory]
    [InlineData(114)]
    [InlineData(-5)]
    [InlineData(1000)]
    public void A_bad_id_in_the_data_shows_empty(int id)
    {
        BuildFor("English");
        var fw = Labelled<TranslateUI>(id);
        var game = Labelled<TranslateUI2>(id);
        Host.Step();
        Assert.Equal("empty", fw.Text);
        Assert.Equal("empty", game.Text);
    }

    [Fact]
    public void An_object_without_texts_is_left_alone()
    {
        BuildFor("English");
        var go = new GameObject("bare");
        // Both ids are valid and the lists are built, so the missing text mesh is the one thing
        // under test.
        go.AddComponent<TranslateUI>()._IDTranslate = 14;
        go.AddComponent<TranslateUI2>()._IDTranslate = 0;
        Host.Step();
        Assert.DoesNotContain(Debug.Recent, l => l.Level == LogLevel.Error);
        Assert.True(go.GetComponent<TranslateUI>()!._TextMesh == null);
    }
}
