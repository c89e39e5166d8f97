using Engine;

namespace Game;

/// <summary>A marker the scenes carry; no behaviour.</summary>
public class fenceSteelR : Component
{
}
