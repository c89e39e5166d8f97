using Engine;

namespace Game;

// Places where the level script may lay an item; every object carrying one is a candidate.
public class SpawnHammer0 : Component { }

