using Engine;

namespace Game;

/// <summary>
/// Seams through which the subsystems that are not part of the core plug into its start-up and
/// level start. Each is set once by its subsystem's registration (from <see cref="GameBoot.Register"/>)
/// and is no game state: the test reset leaves it alone.
/// </summary>
public static class GameServices
{
    /// <summary>
    /// Adds the two text lists to the bootstrap's object and initialises them: the game's list
    /// first, then the framework's list.
    /// </summary>
    public static Action<GameObject>? AttachTextLists;

    /// <summary>Loads the saved game once per process, after the global lists and the achievement table exist.</summary>
    public static Action? LoadSavedGame;

    /// <summary>Saves the game state (window close, quit).</summary>
    public static Action? SaveGame;

    /// <summary>Replaces the object-id registry with a new empty one at each level start.</summary>
    public static Action? ResetObjectRegistry;

    /// <summary>The hint reward: marks the helpful items and the containers that hold them (the level plugs it in).</summary>
    public static Action? MarkHelpfulItems;

    /// <summary>Reads a framework text by id for the current language.</summary>
    public static Func<int, string>? FrameworkTextLookup;

    /// <summary>The framework text by id, or "empty" while no text list is plugged in.</summary>
    public static string FrameworkText(int id) => FrameworkTextLookup?.Invoke(id) ?? "empty";
}
