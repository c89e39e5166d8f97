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

    /// <summary>The room is resources/scenes/EconomyRoom.json; a variant moves the player and opens its window.</summary>
    public static void Register()
    {
        SceneFiles.Register(Name);
        SceneFiles.Register(NameAtTrader, Name, o => At(o, "TraderCounter", new Vector3(0f, 0f, -1f), EconomyRoomKeeper.Show.None));
        SceneFiles.Register(NameAtBank, Name, o => At(o, "BankCounter", new Vector3(0f, 0f, -1f), EconomyRoomKeeper.Show.None));
        SceneFiles.Register(NameAtWarehouse, Name, o => At(o, "WarehouseCounter", new Vector3(0f, 0f, -1f), EconomyRoomKeeper.Show.Warehouse));
        SceneFiles.Register(NameAtCar, Name, o => At(o, "CarStand_" + CarOnSale, new Vector3(2.8f, 0f, 0f), EconomyRoomKeeper.Show.Car));
    }

    // the player stands by that place of the room (in front of a counter, beside the car stand)
    private static void At(Dictionary<string, GameObject> objects, string place, Vector3 offset, EconomyRoomKeeper.Show show)
    {
        objects["SpawnPlayer"].Transform.Position = objects[place].Transform.Position + offset;
        if (show == EconomyRoomKeeper.Show.None) return;
        var keeper = objects["EconomyRoomScene"].AddComponent<EconomyRoomKeeper>();
        keeper.Open = show;
        keeper.Stand = objects["CarStand_" + CarOnSale].GetComponent<CarBuyInteractable>();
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
