using Engine;

namespace Game;

/// <summary>On each placed object: the slot it stands in.</summary>
public class BuildObjectChildren : Component
{
    public int _id;
}
