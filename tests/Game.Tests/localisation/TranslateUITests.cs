/*
 * Checks how the two translating components, TranslateUI and TranslateUI2, replace the template
 * text of a label. A test builds the lists for a language with BuildFor, makes an object whose id
 * picks an entry, steps the host so that the component starts, and reads the texts back. The lists
 * have to be ready before that step, because the texts are put in once, at the start. The last two
 * tests follow the new text on to the Message3dCorrect fitter, which has to fit it again.
 */
using Engine;

namespace Game.Tests.Localisation;

public class TranslateUITests : LocalisationTest
{
    /// <summary>
    /// Both text kinds get the same template, so a test can tell a replaced text from one left
    /// alone. The id is set before the first Host.Step, so it is in place when the component
    /// starts.
    /// </summary>
    private static GameObject Labelled<T>(int id, string templateText = "template") where T : Component, new()
    {
        var go = new GameObject("label");
        go.AddComponent<Text>().Value = templateText;
        go.AddComponent<TextMesh3D>().Text = templateText;
        SetId(go.AddComponent<T>(), id);
        return go;
    }

    /// <summary>
    /// T gives no access to _IDTranslate, so the concrete type is matched here; a component of
    /// another type would silently keep its default id.
    /// </summary>
    private static void SetId(Component c, int id)
    {
        switch (c)
        {
            case TranslateUI ui: ui._IDTranslate = id; break;
            case TranslateUI2 ui2: ui2._IDTranslate = id; break;
        }
    }

    private static (string ui, string mesh) Texts(GameObject go) => (go.GetComponent<Text>()!.Value, go.GetComponent<TextMesh3D>()!.Text);

    [Fact]
    public void Each_component_puts_its_own_list_text_into_every_text_kind_at_start_and_only_then()
    {
        BuildFor("German");
        var fw = Labelled<TranslateUI>(14);
        var game = Labelled<TranslateUI2>(11);
        Host.Step();
        Assert.Equal(("Sprache", "Sprache"), Texts(fw));
        Assert.Equal(("Tresorcode", "Tresorcode"), Texts(game));

        // a rebuild later does not reach texts already put in
        BuildFor("German", "French");
        Host.Step();
        Assert.Equal(("Sprache", "Sprache"), Texts(fw));
    }

    [Fact]
    public void Unbuilt_lists_leave_the_template_text()
    {
        BuildFor("German");
        ClearLists(); // a language button was pressed; the next scene has not started yet
        var fw = Labelled<TranslateUI>(14);
        var game = Labelled<TranslateUI2>(11);
        Host.Step();
        // Missing lists are treated differently from a bad id: the label keeps what it held
        // instead of showing "empty".
        Assert.Equal(("template", "template"), Texts(fw));
        Assert.Equal(("template", "template"), Texts(game));
    }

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
        Assert.Equal(("empty", "empty"), Texts(fw));
        Assert.Equal(("empty", "empty"), Texts(game));
    }

    [Fact]
    public void Only_the_texts_the_object_has_are_set()
    {
        BuildFor("Spanish");
        var go = new GameObject("ui only");
        go.AddComponent<Text>().Value = "template";
        go.AddComponent<TranslateUI>()._IDTranslate = 14;
        Host.Step();
        Assert.Equal("Idioma", go.GetComponent<Text>()!.Value);
        // The object has no 3D text, so the field stays null, and the log check below proves that
        // the gap was passed over without an error.
        Assert.True(go.GetComponent<TranslateUI>()!._TextMesh == null);
        Assert.DoesNotContain(Debug.Recent, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fitter_is_asked_to_refit_even_on_an_object_without_texts(bool game)
    {
        BuildFor("English");
        var go = new GameObject("fitted");
        var fitter = go.AddComponent<Message3dCorrect>();
        // The fitter also fits once by itself after it is added. That run must end first, or the
        // check after the translation would pass without any refit.
        Host.RunFor(0.5f);
        Assert.False(fitter.IsFitting);

        if (game) go.AddComponent<TranslateUI2>()._IDTranslate = 13;
        else go.AddComponent<TranslateUI>()._IDTranslate = 65;
        Host.Step();
        Assert.True(fitter.IsFitting);
        Host.RunFor(0.5f);
        Assert.False(fitter.IsFitting);
        Assert.DoesNotContain(Debug.Recent, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_fitted_3d_label_is_refitted_to_the_listed_text()
    {
        BuildFor("English");
        var go = new GameObject("sign");
        var mesh = go.AddComponent<TextMesh3D>();
        mesh.Text = "Box";
        var fitter = go.AddComponent<Message3dCorrect>();
        fitter._TextMesh = mesh;
        fitter._MaxWidth = 0.5f;
        fitter._X = true;
        Host.RunFor(0.5f);

        go.AddComponent<TranslateUI2>()._IDTranslate = 13; // a long sentence
        Host.Step();
        Assert.Equal("The elders have gone somewhere. You're home alone, escape will be easy.", mesh.Text);
        Host.RunFor(0.5f);
        Assert.Contains('\n', mesh.Text);
        // The fitter wraps the sentence to stay within the width of 0.5, so the breaks are turned
        // back into spaces before the comparison with the list.
        Assert.Equal(Translate.Get(13), mesh.Text.Replace('\n', ' ').TrimEnd());
    }
}
