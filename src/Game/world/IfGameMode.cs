/*
 * Compares the current mode with the ticked flags once, at start, and deactivates its object on a
 * match.
 */
using Engine;

namespace Game;

/// <summary>Hides its object in the game modes ticked.</summary>
public class IfGameMode : Component
{
    public bool GameModeGhost, GameModeEasy, GameModeNorm, GameModeHard;
    public bool Hide;

    protected override void Start()
    {
        // With Hide unticked the mode flags have no effect.
        if (!Hide) return;
        bool match = Kivamet._GameMode switch
        {
            "ghost" => GameModeGhost,
            "easy" => GameModeEasy,
            "norm" => GameModeNorm,
            "hard" => GameModeHard,
            _ => false,
        };
        if (match) GameObject.SetActive(false);
    }
}

