using Engine;

namespace Game;

/// <summary>The price over a shop stand item.</summary>
public class text3Dprice : Component
{
    public TextMesh3D? _TMP_Text;
}

