using Engine;

namespace Game;

/// <summary>Puts framework text <see cref="_IDTranslate"/> into its object's texts once, when it starts.</summary>
public class TranslateUI : Component
{
    /// <summary>The framework text id, set in the scene or template data.</summary>
    public int _IDTranslate;

    /// <summary>The object's 3D text, looked up at start.</summary>
    public TextMesh3D? _TextMesh;

    protected override void Start()
    {
        // before the first start-up the template's own text stays
        if (!KivametTranslateConts.initialization) return;
        _TextMesh = GetComponent<TextMesh3D>();
        ListedText.Put(GameObject, _TextMesh, KivametTranslateConts.Get(_IDTranslate));
    }
}

/// <summary>Puts game text <see cref="_IDTranslate"/> into its object's texts once, when it starts.</summary>
public class TranslateUI2 : Component
{
    /// <summary>The game text id, set in the scene or template data.</summary>
    public int _IDTranslate;

    /// <summary>The object's 3D text, looked up at start.</summary>
    public TextMesh3D? _TextMesh;

    protected override void Start()
    {
        if (!Translate.initialization) return;
        _TextMesh = GetComponent<TextMesh3D>();
        ListedText.Put(GameObject, _TextMesh, Translate.Get(_IDTranslate));
    }
}

/// <summary>The shared part of the two text components.</summary>
internal static class ListedText
{
    internal static void Put(GameObject go, TextMesh3D? mesh, string text)
    {
        if (mesh != null) mesh.Text = text;
    }
}
