using Engine;

namespace Game;

/// <summary>
/// A room to try the escape level's pieces in one place: the code safe with its note, the
/// workbench with the battery's ingredients lying about, the car with its battery slot and
/// driver's place, the gate, a blue lock with its key, a vent and the crowbar, a wardrobe to hide
/// in and the hint button. "Workshop.Keypad", "Workshop.Oven" and "Workshop.Car" open the same
/// room with that piece already in use, "Workshop.Note" with the backpack open and the safe's note
/// chosen in it, for pictures of it; "GameEnding" starts the car ending in the level.
/// </summary>
public static class WorkshopScene
{
    public const string Name = "Workshop";

    /// <summary>The room is resources/scenes/Workshop.json; a variant tells its start which piece to put in use.</summary>
    public static void Register()
    {
        SceneFiles.Register(Name);
        foreach (var show in new[] { "Keypad", "Oven", "Car", "Note" })
            SceneFiles.Register(Name + "." + show, Name, o => o["HintButtonSpawner"].GetComponent<WorkshopStart>()!._Show = show);
        // the car ending in the level itself, for a picture of it
        SceneFiles.Register("GameEnding", HunterTemplates.BuildLevel, _ =>
        {
            Kivamet._GameMode = GameModeStates._Ghost;
            new GameObject("Ending").AddComponent<WorkshopStart>()._Show = "Car";
        });
    }
}
