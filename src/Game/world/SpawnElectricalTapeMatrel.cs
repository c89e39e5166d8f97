/*
 * An empty component that serves only as a type to find.
 */
using Engine;

namespace Game;

public class SpawnElectricalTapeMatrel : Component { }

