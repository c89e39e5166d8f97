using Engine;

namespace Game;

/// <summary>Marks the objects of a clan base.</summary>
public class ClanBaseObjectInterfe : Component { }
