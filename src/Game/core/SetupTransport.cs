/*
 * Maps the exact, case-sensitive names car0 to car6 to template paths; any other name, null
 * included, gives an empty string instead of an exception.
 */
namespace Game;

/// <summary>Car name to car template.</summary>
public static class SetupTransport
{
    public static string GetPath(string nameTransport) => nameTransport switch
    {
        "car0" => "__Pashtel/Transport/car0",
        "car1" => "__Pashtel/Transport/car1",
        "car2" => "__Pashtel/Transport/car2",
        "car3" => "__Pashtel/Transport/car3",
        "car4" => "__Pashtel/Transport/car4",
        "car5" => "__Pashtel/Transport/car5",
        "car6" => "__Pashtel/Transport/car6",
        _ => "",
    };
}

