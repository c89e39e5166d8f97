using Engine;

namespace Game;

/// <summary>A floor row of the lift window.</summary>
public class CanvasLiftMainItem : Component
{
    public CanvasLiftMain? _CanvasLiftMain;
    public int _Level;
    public Text? _TextNumberFloor;
    public Text? _TextNameFloor;

    public void _Click(GameObject? _)
    {
        if (_CanvasLiftMain) _CanvasLiftMain!._Click(_Level);
    }
}

