using Engine;

namespace Game;

// Small components that give a scene object one simple rule each.

/// <summary>The object stays but is not drawn.</summary>
public class NoRender : Component
{
    protected override void Start()
    {
        var r = GetComponent<Renderer>();
        if (r) r!.Enabled = false;
    }
}

