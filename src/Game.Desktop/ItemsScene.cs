/*
 * Registers two scenes that share one builder and differ in a single flag, whether the backpack
 * window opens. Build makes the lights and the room at once and leaves the rest to
 * ItemsSceneSetup, whose second Update fills the backpack, lays items on the table and makes the
 * player with its camera. That Update then starts the Equip routine, which waits a frame before it
 * puts the rifle in hand and, if asked, opens the window. The backpack has to be filled before
 * Equip runs, because Equip picks the rifle by the number it was added with.
 */
using Engine;

namespace Game.Desktop;

/// <summary>
/// A room to look over the items before the level exists: items lying on a table, a player who
/// holds a rifle taken from the backpack, and a backpack of forty different items. "ItemsBackpack"
/// opens the backpack window as it starts.
/// </summary>
public static class ItemsScene
{
    public const string Name = "Items";
    public const string NameBackpack = "ItemsBackpack";

    /// <summary>
    /// The order matters: an item's index sets its amount and its numbers in the backpack, and
    /// "ak47" has to stay at index 0 because Equip asks for number 1000.
    /// </summary>
    private static readonly string[] Carried =
    [
        "ak47", "sniper0_1", "deagle", "mp5", "sawed_gun", "famas", "ammo_assaults", "ammo_pistols", "axe", "katana", "knife0",
        "baseball0", "crowbar", "hammer0", "pickaxe", "shovel", "card_red", "card_green", "key_blue", "key_car0", "fuelCanister",
        "wheel", "wood", "grenade0", "metalDetector", "binokol", "b_ak47_1", "pistolg17a_sk", "apple", "banana", "burger01",
        "chocolateBar01", "hotdog01", "cupCola01", "energy_drink1plus", "first_aid_box", "med_tab", "radio", "tv", "mushroom",
    ];

    public static void Register()
    {
        // Each name is checked by itself, so a repeated call adds nothing and a name already
        // registered does not stop the other.
        if (!SceneManager.Exists(Name)) SceneManager.Register(Name, s => Build(s, openBackpack: false));
        if (!SceneManager.Exists(NameBackpack)) SceneManager.Register(NameBackpack, s => Build(s, openBackpack: true));
    }

    /// <summary>
    /// The position is the centre of the box: the floor at y -0.05 and 0.1 thick has its top at 0,
    /// where the table legs start.
    /// </summary>
    private static void Box(string name, Vector3 pos, Vector3 size, Color color) =>
        ModelBuilder.Primitive(PrimitiveKind.Box, name, null, pos, size, color).AddComponent<BoxCollider>();

    private static void Build(Scene scene, bool openBackpack)
    {
        RenderSettings.AmbientLight = new Color(0.36f, 0.36f, 0.4f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 0.6f;
        sun.Transform.Rotation = Mathx.Euler(50f, 30f, 0f);
        var lamp = new GameObject("Lamp").AddComponent<Light>();
        lamp.Transform.Position = new Vector3(0, 2.6f, 0.5f);
        lamp.Range = 8f;

        var wall = new Color(0.78f, 0.72f, 0.62f);
        Box("Floor", new Vector3(0, -0.05f, 0), new Vector3(8, 0.1f, 8), new Color(0.45f, 0.32f, 0.22f));
        Box("Ceiling", new Vector3(0, 3.05f, 0), new Vector3(8, 0.1f, 8), new Color(0.9f, 0.9f, 0.88f));
        Box("WallFar", new Vector3(0, 1.5f, 4.05f), new Vector3(8, 3, 0.1f), wall);
        Box("WallLeft", new Vector3(-4.05f, 1.5f, 0), new Vector3(0.1f, 3, 8), new Color(0.62f, 0.7f, 0.62f));
        Box("WallRight", new Vector3(4.05f, 1.5f, 0), new Vector3(0.1f, 3, 8), wall);
        Box("Table", new Vector3(0, 0.75f, 1.2f), new Vector3(2.4f, 0.08f, 1.0f), new Color(0.55f, 0.36f, 0.2f));
        foreach (var (x, z) in new[] { (-1.1f, 0.8f), (1.1f, 0.8f), (-1.1f, 1.6f), (1.1f, 1.6f) })
            Box("TableLeg", new Vector3(x, 0.36f, z), new Vector3(0.08f, 0.72f, 0.08f), new Color(0.4f, 0.26f, 0.15f));

        var boot = new GameObject("Bootstrap");
        boot.AddComponent<LoadPromo>();
        boot.AddComponent<ItemsSceneSetup>().OpenBackpack = openBackpack;
    }

    /// <summary>Runs after the game state started: fills the backpack, lays items out, makes the player and equips.</summary>
    private sealed class ItemsSceneSetup : Component
    {
        /// <summary>
        /// Set after AddComponent returns, which is early enough, as it is first read in Equip,
        /// after the second Update.
        /// </summary>
        public bool OpenBackpack;
        private int _frame;

        protected override void Update()
        {
            // The counter goes up before the test, so the first Update sees 1 and leaves, the
            // second does the work and later ones leave again.
            if (++_frame != 2) return;
            BackPackService._DeleteAllItems();
            // % and * bind equally and run left to right, so the amount is 1 + (i % 7) times 10 or
            // 1: index 3 gets 31, index 4 gets 5, index 7 gets 1. The next number is 1000 + i, and
            // the last falls by 37 an item, from 10000 to 8557 at index 39.
            for (int i = 0; i < Carried.Length; i++)
                BackPackService._AddExactItem(Carried[i], 1 + i % 7 * (i % 3 == 0 ? 10 : 1), 1000 + i, 10000 - i * 37);
            MoneyManager._SetMoney(1250);
            Kivamet._LifesFull = 100;

            string[] onTable = ["katana", "hammer0", "axe", "apple", "energy_drink0", "key_yellow", "burger01", "grenade0", "med_small", "oldphone"];
            for (int i = 0; i < onTable.Length; i++)
            {
                // Two rows of five: i / 5 is whole-number division, so index 7 lies at x 0, z 1.4.
                // The table top is at 0.79, and items are put at 0.8, just above it.
                float x = -1.0f + (i % 5) * 0.5f, z = 1.0f + (i / 5) * 0.4f;
                Resources.Spawn(Objects._GetPathObject(onTable[i]), new Vector3(x, 0.8f, z), Mathx.Euler(0, 20 + i * 31, 0));
            }

            var player = new GameObject("Player", typeof(FPSController));
            player.Transform.Position = new Vector3(0.1f, 0f, -0.9f);
            var fps = player.GetComponent<FPSController>()!;
            // Read right after the player is made, so FPSController must have set its camera and
            // weapon points by the time the GameObject constructor returns; a null here throws.
            var eye = fps._cameraR!;
            eye.LocalPosition = new Vector3(0f, 1.55f, 0f);
            eye.LocalRotation = Mathx.Euler(14f, 0f, 0f);
            var cam = eye.GameObject.AddComponent<Camera>();
            cam.FieldOfView = 62f;
            cam.FarClipPlane = 60f;
            cam.NearClipPlane = 0.05f;
            // the first-person view shows the copy on the head point (layer FX), not the body's copy
            int hidden = Layers.NameToLayer("Player");
            // Clears that one layer's bit and keeps the others. An unknown layer gives a negative
            // number, and shifting by -1 would clear bit 31 instead, hence the test.
            if (hidden >= 0) cam.CullingMask = ~(1 << hidden);
            eye.GameObject.Tag = "MainCamera";
            eye.GameObject.AddComponent<AudioListener>();
            foreach (var point in new[] { fps._pointWeaponRifleHead, fps._pointWeaponPistolHead, fps._pointWeaponMeleeHead, fps._pointWeapon })
            {
                point!.Transform.LocalPosition = new Vector3(0.22f, -0.3f, 0.8f);
                point.Transform.LocalRotation = Mathx.Euler(3f, -4f, 0f);
            }
            Resources.Spawn(LoadGame.PathCanvasControll); // Q opens the backpack
            RoadServices.FreeCursor();
            StartRoutine(Equip(fps));
        }

        private System.Collections.IEnumerator Equip(FPSController fps)
        {
            yield return null; // the player starts and becomes the local controller
            // 1000 is the number "ak47" was added with, 1000 + index 0; change both together.
            BackPack.ItemData("ak47")!._ActionInBackpack(1000);
            if (!OpenBackpack) yield break;
            Resources.Spawn(BackPack.PathTemplate);
            yield return null;
            yield return null;
            // the scoped rifle chosen, so the picture, its figures and the use button show
            var w = BackPack.instance;
            // Child 1 is the second entry, so the list needs at least two; with no window, no
            // content or a shorter list nothing is chosen and the scene still runs.
            if (w && w!._Content && w._Content!.Transform.ChildCount > 1)
                w._Content.Transform.GetChild(1).GameObject.GetComponent<ItemBackPack>()!._Click(null);
        }
    }
}
