using Engine;

namespace Game;

/// <summary>The settings icon: opens the settings window once at a time.</summary>
public class SetupIco : Component
{
    public GameObject? _CanvasSetup;

    public void _CLick()
    {
        if (!_CanvasSetup) _CanvasSetup = Resources.Spawn("UI/CanvasSetup", Vector3.Zero, Quaternion.Identity);
        RoadServices.Click(Transform.Position);
    }
}

