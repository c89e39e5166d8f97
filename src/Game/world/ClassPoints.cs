using Engine;

namespace Game;

/// <summary>A patrol point of the first kind (hunters and civilian bots walk to it).</summary>
public class ClassPoints0 : Component { }

/// <summary>A patrol point of the second kind; appended after the first kind at each refill.</summary>
public class ClassPoints1 : Component { }
