using Engine;

namespace Game;

/// <summary>A 3D text showing a game text.</summary>
public class SetText3D : Component
{
    public int IdTranslate = -1;

    protected override void Start()
    {
        if (IdTranslate == -1) return;
        var mesh = GameObject.GetComponent<TextMesh3D>();
        if (mesh) mesh!.Text = Translate.Get(IdTranslate);
    }
}

