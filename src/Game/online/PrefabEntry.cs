using Engine;

namespace Game;

/// <summary>An object that can stand in a base slot: its item name as the server reports it, and the template placed for it.</summary>
public sealed record PrefabEntry(string Name, string Prefab);
