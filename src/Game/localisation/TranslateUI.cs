using Engine;

namespace Game;

/// <summary>Puts framework text <see cref="_IDTranslate"/> into its object's texts once, when it starts.</summary>
public class TranslateUI : Component
{
    /// <summary>The framework text id, set in the scene or template data.</summary>
    public int _IDTranslate;

    /// <summary>The object's own texts and fitter, looked up at start.</summary>
    public Text? _Text;
    public TextMesh3D? _TextMesh;
    public Message3dCorrect? _Message3dCorrect;

    protected override void Start()
    {
        // before the first start-up the template's own text stays
        if (!KivametTranslateConts.initialization) return;
        _Text = GetComponent<Text>();
        _TextMesh = GetComponent<TextMesh3D>();
        _Message3dCorrect = GetComponent<Message3dCorrect>();
        ListedText.Put(_Text, _TextMesh, _Message3dCorrect, KivametTranslateConts.Get(_IDTranslate));
    }
}

/// <summary>Puts game text <see cref="_IDTranslate"/> into its object's texts once, when it starts.</summary>
public class TranslateUI2 : Component
{
    /// <summary>The game text id, set in the scene or template data.</summary>
    public int _IDTranslate;

    /// <summary>The object's own texts and fitter, looked up at start.</summary>
    public Text? _Text;
    public TextMesh3D? _TextMesh;
    public Message3dCorrect? _Message3dCorrect;

    protected override void Start()
    {
        if (!Translate.initialization) return;
        _Text = GetComponent<Text>();
        _TextMesh = GetComponent<TextMesh3D>();
        _Message3dCorrect = GetComponent<Message3dCorrect>();
        ListedText.Put(_Text, _TextMesh, _Message3dCorrect, Translate.Get(_IDTranslate));
    }
}

/// <summary>The shared part of the two text components.</summary>
internal static class ListedText
{
    internal static void Put(Text? text, TextMesh3D? mesh, Message3dCorrect? fitter, string value)
    {
        if (text) text!.Value = value;
        if (mesh) mesh!.Text = value;
        // the fitter re-breaks and shrinks the new text to its width
        if (fitter) fitter!._ChangeRender();
    }
}
