using System.Collections;
using Engine;
using Protocol;

namespace Game;

/// <summary>
/// A small shop room to try the economy in: the trader's counter, the bank and warehouse counters,
/// whose zones open their windows, and a car stand. The variants put the player at one of them.
/// </summary>
public static class EconomyRoom
{
    public const string Name = "EconomyRoom";
    /// <summary>The same room with the player standing at the trader's counter, the bank's or the warehouse's.</summary>
    public const string NameAtTrader = "EconomyRoomTrader";
    public const string NameAtBank = "EconomyRoomBank";
    public const string NameAtWarehouse = "EconomyRoomWarehouse";
    /// <summary>The same room with the car stand's purchase window open.</summary>
    public const string NameAtCar = "EconomyRoomCar";
    public const string CarOnSale = "car1";

    public static readonly string[] TraderSells = EconomyPlaces.TraderSells;
    public static readonly string[] TraderBuys = EconomyPlaces.TraderBuys;

    private static readonly Vector3 TraderAt = new(-3f, 0f, 3.6f);
    private static readonly Vector3 BankAt = new(0.2f, 0f, 3.6f);
    private static readonly Vector3 WarehouseAt = new(3.2f, 0f, 3.6f);
    private static readonly Vector3 CarAt = new(-3.4f, 0f, -1.5f);

    public static void Register()
    {
        SceneManager.Register(Name, _ => Build(new Vector3(0f, 0f, -3.5f), EconomyRoomKeeper.Show.None));
        SceneManager.Register(NameAtTrader, _ => Build(TraderAt + new Vector3(0f, 0f, -1f), EconomyRoomKeeper.Show.None));
        SceneManager.Register(NameAtBank, _ => Build(BankAt + new Vector3(0f, 0f, -1f), EconomyRoomKeeper.Show.None));
        SceneManager.Register(NameAtWarehouse, _ => Build(WarehouseAt + new Vector3(0f, 0f, -1f), EconomyRoomKeeper.Show.Warehouse));
        SceneManager.Register(NameAtCar, _ => Build(CarAt + new Vector3(2.8f, 0f, 0f), EconomyRoomKeeper.Show.Car));
    }

    private static void Solid(string name, Vector3 pos, Vector3 size, Color colour) =>
        ModelBuilder.Primitive(PrimitiveKind.Box, name, null, pos, size, colour).AddComponent<BoxCollider>();

    private static void Build(Vector3 spawnAt, EconomyRoomKeeper.Show show)
    {
        RenderSettings.Fog = false;
        RenderSettings.AmbientLight = new Color(0.38f, 0.38f, 0.42f);
        var boot = new GameObject("EconomyRoomScene");
        boot.AddComponent<LoadGame>();

        var sun = new GameObject("Sun");
        var sunLight = sun.AddComponent<Light>();
        sunLight.Type = LightType.Directional;
        sunLight.Intensity = 0.5f;
        sun.Transform.Rotation = Mathx.Euler(55f, 35f, 0f);
        var lamp = new GameObject("Lamp");
        lamp.Transform.Position = new Vector3(0f, 2.6f, 0f);
        var lampLight = lamp.AddComponent<Light>();
        lampLight.Range = 12f;
        lampLight.Intensity = 1.1f;

        var wall = new Color(0.74f, 0.7f, 0.62f);
        Solid("Floor", new Vector3(0, -0.05f, 0), new Vector3(10, 0.1f, 10), new Color(0.42f, 0.36f, 0.3f));
        ModelBuilder.Primitive(PrimitiveKind.Box, "Ceiling", null, new Vector3(0, 3.05f, 0), new Vector3(10, 0.1f, 10), new Color(0.9f, 0.9f, 0.88f));
        Solid("WallBack", new Vector3(0, 1.5f, 5.05f), new Vector3(10, 3, 0.1f), wall);
        Solid("WallFront", new Vector3(0, 1.5f, -5.05f), new Vector3(10, 3, 0.1f), wall);
        Solid("WallLeft", new Vector3(-5.05f, 1.5f, 0), new Vector3(0.1f, 3, 10), wall);
        Solid("WallRight", new Vector3(5.05f, 1.5f, 0), new Vector3(0.1f, 3, 10), wall);

        var spawn = new GameObject("SpawnPlayer");
        spawn.Transform.Position = spawnAt;
        spawn.AddComponent<SpawnPlayer>();

        EconomyPlaces.Trader(TraderAt);
        EconomyPlaces.Bank(BankAt);
        EconomyPlaces.Warehouse(WarehouseAt);
        var stand = EconomyPlaces.CarStand(CarOnSale, (int)CarPrices.Table[CarOnSale], CarAt);
        if (show != EconomyRoomKeeper.Show.None)
        {
            var keeper = boot.AddComponent<EconomyRoomKeeper>();
            keeper.Open = show;
            keeper.Stand = stand;
        }
    }
}

/// <summary>
/// Sets the room up for a look at one window: the car stand's window opened, or the warehouse with a
/// few things in the backpack and, with no server to ask, a sample listing of the warehouse.
/// </summary>
public sealed class EconomyRoomKeeper : Component
{
    public enum Show { None, Warehouse, Car }

    public Show Open;
    public CarBuyInteractable? Stand;

    public static readonly WarehouseEntry[] SampleListing =
    {
        new(11, "burger01", 4, 10000), new(12, "knife0", 1, 7300), new(13, "med_bint_0", 6, 10000), new(14, "axe", 1, 4200),
    };

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return null;
        if (Open == Show.Car)
        {
            if (Stand) Stand!._Action();
            yield break;
        }
        if (BackPackService._GetAllItems().Count == 0)
        {
            BackPackService._AddItem("apple", 3, false, 10000);
            BackPackService._AddItem("ammo_pistols", 21, false, 10000);
            BackPackService._AddItem("radio", 1, false, 8600);
        }
        yield return new WaitForSeconds(1f);
        if (!WebManager.instance && CanvasKeshWarehouse.instance)
            WebManager._GetData15(WarehouseMessages.CheckReply(SampleListing));
        yield return null;
        yield return null;
        // one row chosen in each list, as a player would
        foreach (var row in FindObjectsOfType<CanvasKeshWarehouseRow>())
            if (!row.GameObject.IsTemplate && row.GameObject.ActiveInHierarchy && row._objectName is "apple" or "knife0") row._Click(row.GameObject);
    }
}
