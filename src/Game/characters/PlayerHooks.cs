namespace Game;

/// <summary>
/// Hooks onto the backpack window, which lives in another subsystem; set once
/// at registration by their owners.
/// </summary>
public static class PlayerHooks
{
    /// <summary>The backpack window is open (the look waits).</summary>
    public static Func<bool>? BackPackOpen;
    /// <summary>Grams carried, as the backpack window last counted them.</summary>
    public static Func<int>? BackPackMass;
}

