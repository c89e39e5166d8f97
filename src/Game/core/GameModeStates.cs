namespace Game;

/// <summary>The four game modes, the values of <see cref="Kivamet._GameMode"/>.</summary>
public static class GameModeStates
{
    public const string _Ghost = "ghost";
    public const string _Easy = "easy";
    public const string _Norm = "norm";
    public const string _Hard = "hard";
}

