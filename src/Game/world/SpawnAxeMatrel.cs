/*
 * An empty component whose type alone marks the objects carrying it.
 */
using Engine;

namespace Game;

public class SpawnAxeMatrel : Component { }

