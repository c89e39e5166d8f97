namespace Game;

public sealed class SetupTraderConfig
{
    public int Level;
    public List<string> Items = new();
    public List<string> RandomItems = new();
}


/// <summary>The trader's stock table; nothing fills or reads it in play.</summary>
public static class SetupTrader
{
    public static List<SetupTraderConfig> _Config = new();

    public static void _Initialization()
    {
        _Config = new List<SetupTraderConfig> { new() { Level = 0, Items = new List<string> { "apple" } } };
    }

    internal static void _ResetStatics() => _Config = new List<SetupTraderConfig>();
}

