namespace Protocol;

/// <summary>
/// The cars on sale and their prices, in one table for both sides: the server charges these (never the
/// price a client sends), and the client's car stands show them.
/// </summary>
public static class CarPrices
{
    public static readonly IReadOnlyDictionary<string, long> Table = new Dictionary<string, long>(StringComparer.Ordinal)
    {
        ["car0"] = 15000,
        ["car1"] = 40000,
        ["car2"] = 90000,
    };
}
