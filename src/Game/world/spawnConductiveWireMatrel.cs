/*
 * An empty component, found by its type alone.
 */
using Engine;

namespace Game;

public class spawnConductiveWireMatrel : Component { }

