using Engine;

namespace Game;

/// <summary>A character's display name: a game text, else a framework text, else none.</summary>
public class BotsName : Component
{
    public int _Id = -1;
    public int _IdTex = -1;
    public Color _Color = Color.White;

    public string _GetName()
    {
        if (_Id != -1) return Translate.Get(_Id);
        if (_IdTex != -1) return KivametTranslateConts.Get(_IdTex);
        return "";
    }

    public Color _GetColor() => _Color;
}
