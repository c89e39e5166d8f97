using Engine;

namespace Game;

/// <summary>
/// The economy's places, box-built, for any scene: the bank and warehouse counters, the trader's
/// counter, the oven and the car stands. Each faces the direction it is turned to (yaw 0 faces -z),
/// with its zone or tap in front of it.
/// </summary>
public static class EconomyPlaces
{
    public static readonly string[] TraderSells = { "apple", "burger01", "med_bint_0", "knife0", "axe" };
    public static readonly string[] TraderBuys = { "apple", "burger01", "med_bint_0", "ammo_pistols", "knife0", "axe", "radio", "toaster" };

    private static GameObject Box(string name, Transform? parent, Vector3 pos, Vector3 size, Color colour) =>
        ModelBuilder.Primitive(PrimitiveKind.Box, name, parent, pos, size, colour);

    private static GameObject Place(string name, Vector3 at, float yaw)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
        return go;
    }

    private static void Solid(GameObject go, Vector3 centre, Vector3 size)
    {
        var solid = go.AddComponent<BoxCollider>();
        solid.Center = centre;
        solid.Size = size;
    }

    /// <summary>A zone in front of a place that opens a window on walking in.</summary>
    private static WindowZone Zone(GameObject place, string name, Vector3 local, Vector3 size, string path) =>
        WindowZone.Add(place.Transform, name, local, size, path);

    /// <summary>A counter with a glass screen and a sign; walking up to it opens the window.</summary>
    private static GameObject Counter(string name, Vector3 at, float yaw, Color body, Color sign, string window)
    {
        var go = Place(name, at, yaw);
        Box("Counter", go.Transform, new Vector3(0, 0.55f, 0), new Vector3(2.2f, 1.1f, 0.6f), body);
        Box("Glass", go.Transform, new Vector3(0, 1.5f, 0), new Vector3(2.2f, 0.8f, 0.04f), new Color(0.6f, 0.78f, 0.88f));
        Box("Sign", go.Transform, new Vector3(0, 2.3f, 0.2f), new Vector3(1.4f, 0.36f, 0.05f), sign);
        Solid(go, new Vector3(0, 0.9f, 0), new Vector3(2.2f, 1.8f, 0.6f));
        Zone(go, name.Replace("Counter", "Zone"), new Vector3(0, 1f, -1f), new Vector3(2.2f, 2f, 0.8f), window);
        return go;
    }

    public static GameObject Bank(Vector3 at, float yaw = 0f) =>
        Counter("BankCounter", at, yaw, new Color(0.3f, 0.34f, 0.42f), new Color(0.3f, 0.65f, 0.4f), CanvasKeshBank.PathWindow);

    public static GameObject Warehouse(Vector3 at, float yaw = 0f)
    {
        var go = Counter("WarehouseCounter", at, yaw, new Color(0.42f, 0.34f, 0.26f), new Color(0.85f, 0.55f, 0.2f), CanvasKeshWarehouse.PathWindow);
        // crates stacked behind the counter
        Box("Crate0", go.Transform, new Vector3(-0.6f, 0.35f, 1.1f), new Vector3(0.7f, 0.7f, 0.7f), new Color(0.6f, 0.45f, 0.25f));
        Box("Crate1", go.Transform, new Vector3(0.3f, 0.35f, 1.2f), new Vector3(0.7f, 0.7f, 0.7f), new Color(0.55f, 0.4f, 0.22f));
        Box("Crate2", go.Transform, new Vector3(-0.2f, 1.05f, 1.15f), new Vector3(0.7f, 0.7f, 0.7f), new Color(0.65f, 0.5f, 0.3f));
        return go;
    }

    public static GameObject Trader(Vector3 at, float yaw = 0f)
    {
        var go = Place("TraderCounter", at, yaw);
        Box("Counter", go.Transform, new Vector3(0, 0.5f, 0), new Vector3(2.4f, 1f, 0.7f), new Color(0.45f, 0.3f, 0.18f));
        Box("Sign", go.Transform, new Vector3(0, 2.2f, 0.9f), new Vector3(1.6f, 0.4f, 0.05f), new Color(0.85f, 0.7f, 0.25f));
        var keeper = ModelBuilder.BoxCharacter("Trader", new Color(0.25f, 0.45f, 0.3f), new Color(0.93f, 0.76f, 0.62f), new Color(0.2f, 0.2f, 0.25f));
        keeper.Transform.SetParent(go.Transform, false);
        keeper.Transform.LocalPosition = new Vector3(0, 0, 0.8f);
        keeper.Transform.LocalRotation = Mathx.Euler(0, 180f, 0);
        Solid(go, new Vector3(0, 0.5f, 0), new Vector3(2.4f, 1f, 0.7f));

        var zoneGo = new GameObject("EnterTrader");
        zoneGo.Transform.SetParent(go.Transform, false);
        zoneGo.Transform.LocalPosition = new Vector3(0, 1f, -1.1f);
        var zone = zoneGo.AddComponent<BoxCollider>();
        zone.Size = new Vector3(2.4f, 2f, 0.8f);
        zone.IsTrigger = true;
        var enter = zoneGo.AddComponent<EnterTrader>();
        enter.itemsTrade = new List<string>(TraderSells);
        enter.itemsBuy = new List<string>(TraderBuys);
        return go;
    }

    /// <summary>A brick oven with a glowing mouth; walking up to it opens the crafting window with every recipe.</summary>
    public static GameObject Oven(Vector3 at, float yaw = 0f)
    {
        var go = Place("Oven", at, yaw);
        Box("Body", go.Transform, new Vector3(0, 0.8f, 0), new Vector3(1.6f, 1.6f, 1.2f), new Color(0.55f, 0.28f, 0.2f));
        Box("Mouth", go.Transform, new Vector3(0, 0.7f, -0.61f), new Vector3(0.8f, 0.5f, 0.02f), new Color(1f, 0.55f, 0.15f));
        Box("Chimney", go.Transform, new Vector3(0.4f, 2.1f, 0.2f), new Vector3(0.4f, 1f, 0.4f), new Color(0.4f, 0.2f, 0.15f));
        Solid(go, new Vector3(0, 0.8f, 0), new Vector3(1.6f, 1.6f, 1.2f));
        var zone = Zone(go, "OvenZone", new Vector3(0, 1f, -1.1f), new Vector3(1.8f, 2f, 0.8f), OvenOreo.PathTemplate);
        zone.Prepare = window =>
        {
            var oven = window.GetComponent<OvenOreo>();
            SetupRecipes.Initializate();
            if (oven && SetupRecipes.Recipes != null) oven!.itemsBuild = SetupRecipes.Recipes.Select(r => r.outputItem).Distinct().ToList();
        };
        return go;
    }

    /// <summary>A low platform with a car of that name on it; a tap on it opens the car purchase window.</summary>
    public static CarBuyInteractable CarStand(string car, int price, Vector3 at, float yaw = 0f)
    {
        var go = Place("CarStand_" + car, at, yaw);
        Box("Platform", go.Transform, new Vector3(0, 0.1f, 0), new Vector3(3f, 0.2f, 5f), new Color(0.7f, 0.7f, 0.72f));
        var template = Resources.Load(SetupTransport.GetPath(car));
        GameObject? model = null;
        if (template)
        {
            // the car for show: shapes only, so it can be neither entered nor driven
            model = PreviewModel.Copy(template!);
            model.Name = car;
            model.Transform.SetParent(go.Transform, false);
            model.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
            model.Transform.LocalRotation = Quaternion.Identity;
        }
        Solid(go, new Vector3(0, 0.9f, 0), new Vector3(3f, 1.8f, 5f));
        var stand = go.AddComponent<CarBuyInteractable>();
        stand._Car = model;
        stand._NameCar = car;
        stand._Price = price;
        var body = model ? model!.Transform.Find("Body") : null;
        if (body) stand._MeshRenderer = body!.GameObject.GetComponent<MeshRenderer>();
        return stand;
    }
}
