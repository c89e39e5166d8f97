/*
 * Lets the player pick one of fifteen languages. A button handler passes its fixed name to Choose,
 * which stores it, clears two initialization flags and goes on to _Close, where the "Main" scene
 * is loaded again. _Back leaves by the other way: it removes the window and keeps language and
 * scene as they are.
 */
using Engine;

namespace Game;

/// <summary>The languages window: a choice reloads the texts and the menu; the choice is not saved.</summary>
public class CanvasLanguages : Component
{
    public GameObject? button_Russian, button_English, button_Turkish, button_Spanish, button_Portuguese,
        button_Arabic, button_German, button_Japanese, button_Korean, button_French, button_Chinese,
        button_Italian, button_Indonesian, button_Polish, button_Hindi;

    /// <summary>The languages in the order of the window's buttons.</summary>
    public static readonly string[] Languages =
    {
        "Russian", "English", "Turkish", "Spanish", "Portuguese", "Arabic", "German", "Japanese",
        "Korean", "French", "Chinese", "Italian", "Indonesian", "Polish", "Hindi",
    };

    protected override void Start() => RoadServices.DestroyBanner();

    public void _Russian() => Choose("Russian");
    public void _English() => Choose("English");
    public void _Turkish() => Choose("Turkish");
    public void _Spanish() => Choose("Spanish");
    public void _Portuguese() => Choose("Portuguese");
    public void _Arabic() => Choose("Arabic");
    public void _German() => Choose("German");
    public void _Japanese() => Choose("Japanese");
    public void _Korean() => Choose("Korean");
    public void _French() => Choose("French");
    public void _Chinese() => Choose("Chinese");
    public void _Italian() => Choose("Italian");
    public void _Indonesian() => Choose("Indonesian");
    public void _Polish() => Choose("Polish");
    public void _Hindi() => Choose("Hindi");

    private void Choose(string language)
    {
        // Stored as passed, without a look-up in Languages, so the spelling in the handler is what
        // readers of _Language get.
        Kivamet._Language = language;
        // Both flags are cleared before the scene change is requested, so code that tests them
        // during the reload finds them false.
        KivametTranslateConts.initialization = false;
        Translate.initialization = false;
        _Close();
    }

    /// <summary>
    /// Called directly, this reloads the menu with the language unchanged.
    /// </summary>
    public void _Close()
    {
        SceneRoad.ChangeScene("Main", SceneRoad.LanguageReload);
        RoadServices.Click(Transform.Position);
    }

    public void _Back()
    {
        GameObject.SetActive(false);
        Destroy(GameObject);
        RoadServices.Click(Transform.Position);
    }
}
