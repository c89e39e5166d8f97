using Engine;
using Protocol;

namespace Game;

/// <summary>
/// The economy's places in the "City": each block gets its building and, on the side facing the
/// street, its counter, oven or car stands. The blocks north of the east-west road face south, those
/// south of it face north.
/// </summary>
public static class CityEconomy
{
    /// <summary>The block's building: name, ground point, size, colour (the scene's own builder).</summary>
    public delegate void BuildingBuilder(string name, Vector3 at, Vector3 size, Color colour);

    private const float FacingSouth = 0f;
    private const float FacingNorth = 180f;

    /// <summary>The cars the bank's seller offers, in stand order.</summary>
    public static readonly string[] CarsOnSale = { "car0", "car1", "car2" };

    // the point just off the face of a block toward the road
    private static Vector3 Front(Vector3 at, Vector3 size, float offset, bool north) =>
        at + new Vector3(0f, 0f, north ? -(size.Z / 2f + offset) : size.Z / 2f + offset);

    /// <summary>The bank with its counter at the door and the car seller's stands along its front.</summary>
    public static void Bank(Vector3 at, Vector3 size, Color colour, BuildingBuilder building)
    {
        building("Bank", at, size, colour);
        var front = Front(at, size, 0.8f, true);
        EconomyPlaces.Bank(front + new Vector3(size.X / 2f - 1.5f, 0f, 0f), FacingSouth);
        for (int i = 0; i < CarsOnSale.Length; i++)
        {
            string car = CarsOnSale[i];
            EconomyPlaces.CarStand(car, (int)CarPrices.Table[car], Front(at, size, 3.5f, true) + new Vector3(-size.X / 2f - 2f + i * 5f, 0f, 0f), 90f);
        }
    }

    public static void Warehouse(Vector3 at, Vector3 size, Color colour, BuildingBuilder building)
    {
        building("Warehouse", at, size, colour);
        EconomyPlaces.Warehouse(Front(at, size, 0.8f, true), FacingSouth);
    }

    public static void Trader(Vector3 at, Vector3 size, Color colour, BuildingBuilder building)
    {
        building("Trader", at, size, colour);
        EconomyPlaces.Trader(Front(at, size, 0.8f, false), FacingNorth);
    }

    public static void Oven(Vector3 at, Vector3 size, Color colour, BuildingBuilder building)
    {
        building("Oven", at, size, colour);
        EconomyPlaces.Oven(Front(at, size, 0.9f, false), FacingNorth);
    }
}
