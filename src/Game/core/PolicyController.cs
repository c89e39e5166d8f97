using Engine;

namespace Game;

/// <summary>The consent scene's controller: the fade-in and the consent canvas.</summary>
public class PolicyController : Component
{
    protected override void Start()
    {
        Resources.Spawn("UI/CanvasFxBlackWhite");
        Resources.Spawn("Engine/Scenes/Policy/CanvasPolicy");
    }
}
