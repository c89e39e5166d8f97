/*
 * An empty component; objects are told apart by its type.
 */
using Engine;

namespace Game;

public class SpawnCrowbarMatrel : Component { }

