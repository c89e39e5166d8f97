using Engine;

namespace Game;

/// <summary>Values of <see cref="Bots._StateBot"/>.</summary>
public static class StateBotConst
{
    public const string _Norm = "norm";
    public const string _Death = "death";
}
