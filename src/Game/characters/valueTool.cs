using Engine;

namespace Game;

/// <summary>The held tool or melee weapon of the player.</summary>
public class valueTool : Component
{
    public string _name = "";
    public toolCanvas? _toolCanvas;
    public int _Damage;
    public int _IdObject;
}

