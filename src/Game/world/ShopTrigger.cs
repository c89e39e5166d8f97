using Engine;

namespace Game;

/// <summary>Marks a shop's trigger; no behaviour.</summary>
public class ShopTrigger : Component
{
}

