using Engine;

namespace Game;

/// <summary>
/// A room to look over the items before the level exists: items lying on a table, a player who
/// holds a rifle taken from the backpack, and a backpack of forty different items. "ItemsBackpack"
/// opens the backpack window as it starts.
/// </summary>
public static class ItemsScene
{
    public const string Name = "Items";
    public const string NameBackpack = "ItemsBackpack";

    private static readonly string[] Carried =
    [
        "ak47", "sniper0_1", "deagle", "mp5", "sawed_gun", "famas", "ammo_assaults", "ammo_pistols", "axe", "katana", "knife0",
        "baseball0", "crowbar", "hammer0", "pickaxe", "shovel", "card_red", "card_green", "key_blue", "key_car0", "fuelCanister",
        "wheel", "wood", "grenade0", "metalDetector", "binokol", "b_ak47_1", "pistolg17a_sk", "apple", "banana", "burger01",
        "chocolateBar01", "hotdog01", "cupCola01", "energy_drink1plus", "first_aid_box", "med_tab", "radio", "tv", "mushroom",
    ];

    /// <summary>The room is resources/scenes/Items.json; what it lays out once the game state started is code.</summary>
    public static void Register()
    {
        if (!SceneManager.Exists(Name)) SceneFiles.Register(Name, then: o => o["Bootstrap"].AddComponent<ItemsSceneSetup>().OpenBackpack = false);
        if (!SceneManager.Exists(NameBackpack)) SceneFiles.Register(NameBackpack, Name, o => o["Bootstrap"].AddComponent<ItemsSceneSetup>().OpenBackpack = true);
    }

    /// <summary>Runs after the game state started: fills the backpack, lays items out, makes the player and equips.</summary>
    private sealed class ItemsSceneSetup : Component
    {
        public bool OpenBackpack;
        private int _frame;

        protected override void Update()
        {
            if (++_frame != 2) return;
            BackPackService._DeleteAllItems();
            for (int i = 0; i < Carried.Length; i++)
                BackPackService._AddExactItem(Carried[i], 1 + i % 7 * (i % 3 == 0 ? 10 : 1), 1000 + i, 10000 - i * 37);
            MoneyManager._SetMoney(1250);
            Kivamet._LifesFull = 100;

            string[] onTable = ["katana", "hammer0", "axe", "apple", "energy_drink0", "key_yellow", "burger01", "grenade0", "med_small", "oldphone"];
            for (int i = 0; i < onTable.Length; i++)
            {
                float x = -1.0f + (i % 5) * 0.5f, z = 1.0f + (i / 5) * 0.4f;
                Resources.Spawn(Objects._GetPathObject(onTable[i]), new Vector3(x, 0.8f, z), Mathx.Euler(0, 20 + i * 31, 0));
            }

            var player = new GameObject("Player", typeof(FPSController));
            player.Transform.Position = new Vector3(0.1f, 0f, -0.9f);
            var fps = player.GetComponent<FPSController>()!;
            var eye = fps._cameraR!;
            eye.LocalPosition = new Vector3(0f, 1.55f, 0f);
            eye.LocalRotation = Mathx.Euler(14f, 0f, 0f);
            var cam = eye.GameObject.AddComponent<Camera>();
            cam.FieldOfView = 62f;
            cam.FarClipPlane = 60f;
            cam.NearClipPlane = 0.05f;
            // the first-person view shows the copy on the head point (layer FX), not the body's copy
            int hidden = Layers.NameToLayer("Player");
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
            BackPack.ItemData("ak47")!._ActionInBackpack(1000);
            if (!OpenBackpack) yield break;
            Resources.Spawn(BackPack.PathTemplate);
            yield return null;
            yield return null;
            // the scoped rifle chosen, so the picture, its figures and the use button show
            var w = BackPack.instance;
            if (w && w!._Content && w._Content!.Transform.ChildCount > 1)
                w._Content.Transform.GetChild(1).GameObject.GetComponent<ItemBackPack>()!._Click(null);
        }
    }
}
