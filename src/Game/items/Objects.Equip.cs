/*
 * Puts an item into the player's hands as copies of its template and keeps what is held in the
 * records that HeldRecords gives for that player. Each equip method first runs the three removal
 * methods, then loads the template, attaches the copies to hand points and fills the record. The
 * firearm HUD is a separate, later step: _createShootCanvas shows the icon that _SetWeapon stored,
 * and the scope needs that HUD to be open already. The equip and HUD methods do nothing while
 * Kivamet._FPSController is unset.
 */
using Engine;

namespace Game;

// Taking items in hand: every equip first removes whatever is held.
public partial class Objects
{
    public const string PathPanelShoot = "UI/PanelShoot";
    public const string PathZoomWeapon = "UI/ZoomWeapon";

    private static GameObject? LoadTemplate(string path) =>
        PrefabS.instance ? PrefabS.instance!._Load(path) : Resources.Load(path);

    private static int LayerOf(string name) => Layers.NameToLayer(name);

    /// <summary>Makes the object a child of the point, its rotation and scale becoming local values, at the point's origin.</summary>
    private static void Attach(GameObject obj, GameObject? point)
    {
        // Without a point the copy stays as it was instantiated, and the caller carries on with
        // it.
        if (!point) return;
        obj.Transform.SetParent(point!.Transform, false);
        obj.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>A held copy is neither an item nor tappable: its item component and box collider go.</summary>
    private static void Strip(GameObject copy)
    {
        var item = copy.GetComponent<Objects>();
        // Removal is immediate because _SetToolViewFirst clones the copy right after stripping it;
        // a component waiting for the end of the frame could still be cloned.
        if (item) DestroyImmediate(item);
        var box = copy.GetComponent<BoxCollider>();
        if (box) DestroyImmediate(box);
    }

    /// <summary>Hundredths, halves to the even neighbour.</summary>
    public static float RoundHundredths(float v) => MathF.Round(v * 100f, MidpointRounding.ToEven) * 0.01f;

    /// <summary>
    /// Equips a firearm as two copies: one at the body's point on layer Player, one at a head point
    /// on layer FX. A camera that leaves out layer Player then shows just the head copy.
    /// </summary>
    public virtual void _SetWeapon(int _IdObjectT)
    {
        var player = Kivamet._FPSController;
        if (!player) return;
        // This call empties all four hand points, firearm models included, while the next two
        // close the HUDs. It has to come before the new copies are attached, or they would be
        // removed as well.
        _destroyToolObject();
        _destroyShootObject();
        _destroyToolFirst();

        string path = "Objects/" + _Name;
        // The first skin entry with this name wins and swaps the folder; the file name stays the
        // item id.
        foreach (var r in ObjectsSkins._ObjectsReplace)
            if (r._Name == _Name) { path = r._Path + _Name; break; }
        var template = LoadTemplate(path);
        // The hands are already empty here, so a missing template leaves the player holding
        // nothing.
        if (!template) return;

        var held = HeldRecords.Weapon(player)!;
        var first = Instantiate(template!);
        held._name = _Name;
        held._weapon = first;
        // The icon must be read before Strip, which removes the Objects component it comes from.
        var firstItem = first.GetComponent<Objects>();
        held._IcoWeapon = firstItem ? firstItem!._Ico : null;
        held._IdObject = _IdObjectT;
        Attach(first, player!._pointWeapon);
        var firstFigures = first.GetComponent<Weapons>();
        if (firstFigures) held._Critical = firstFigures!._Critical;
        int playerLayer = LayerOf("Player");
        if (playerLayer >= 0) SetLayerRecursively(first, playerLayer);

        var second = Instantiate(first);
        var figures = second.GetComponent<Weapons>();
        if (figures)
        {
            held._magazinCount = figures!._magazinCount;
            held._Damage = figures._Damage;
            held._typeAmmo = figures._typeAmmo;
            // For example, 0.125 becomes 12.5, rounds to the even 12 and is stored as 0.12, while
            // 0.375 becomes 37.5 and is stored as 0.38.
            held._timeReload = RoundHundredths(figures._timeReload);
            held._speedShoot = RoundHundredths(figures._speedShoot);
            held._PointFire = figures._PointFire;
            held.SoundSilenced = figures.SoundSilenced;
        }
        Strip(second);
        Strip(first);
        // Just "smgs" and "pistols" use the pistol point; any other ammo type goes to the rifle
        // point.
        var head = held._typeAmmo is "smgs" or "pistols" ? player._pointWeaponPistolHead : player._pointWeaponRifleHead;
        Attach(second, head);
        int fx = LayerOf("FX");
        // The second copy was cloned after the first got layer Player, so its whole tree is moved
        // to FX here.
        if (fx >= 0) SetLayerRecursively(second, fx);
    }

    public virtual void _createShootCanvas()
    {
        var player = Kivamet._FPSController;
        if (!player) return;
        _destroyShootObject();
        var template = LoadTemplate(PathPanelShoot);
        if (!template) return;
        var hud = Instantiate(template!).GetComponent<CanvasShoot>();
        var held = HeldRecords.Weapon(player)!;
        held._weaponCanvas = hud;
        if (!hud) return;
        if (hud!.reloadImage) ItemIcons.Show(hud.reloadImage!, held._IcoWeapon);
        hud._SetAmmoItem();
    }

    public virtual void _createGrenadeCanvas() => _createShootCanvas();

    /// <summary>
    /// Call after _createShootCanvas: with no firearm HUD open, no scope is made.
    /// </summary>
    public virtual void _createShootCanvasSnipers(float _ZoomValue)
    {
        var player = Kivamet._FPSController;
        if (!player) return;
        var hud = HeldRecords.ShootHud(player);
        var template = LoadTemplate(PathZoomWeapon);
        if (!template || !hud) return;
        var zoom = Instantiate(template!).GetComponent<ZoomWeapon>();
        if (!zoom) return;
        // _destroyShootObject finds the scope through this field and closes it along with the HUD.
        hud!._ZoomWeapon = zoom;
        zoom!._ZoomValue = _ZoomValue;
        zoom.Transform.SetParent(hud.Transform, false);
    }

    public virtual void _SetTool(int _Damage, int _IdObjectT)
    {
        var player = Kivamet._FPSController;
        if (!player) return;
        _destroyToolObject();
        _destroyShootObject();
        _destroyToolFirst();
        var template = LoadTemplate(_GetPathObject(_Name));
        if (!template) return;
        var copy = Instantiate(template!);
        // Non-zero damage means a melee weapon, shown at the melee head point on FX. Zero, which
        // MeleeItem also passes when its row is missing, puts the copy at the body's point on its
        // template's layers.
        if (_Damage != 0)
        {
            Attach(copy, player!._pointWeaponMeleeHead);
            int fx = LayerOf("FX");
            if (fx >= 0) SetLayerRecursively(copy, fx);
        }
        else
        {
            Attach(copy, player!._pointWeapon);
        }
        // Replaces the template's own scale; unless a class overrides the method, that is one on
        // each axis.
        copy.Transform.LocalScale = _GetScaleFixInHand();
        var tool = HeldRecords.Tool(player)!;
        tool._name = _Name;
        tool._Damage = _Damage;
        tool._IdObject = _IdObjectT;
        Strip(copy);
    }

    /// <summary>
    /// Shows the item as two copies at the same point, one on layer Skins and one on FX, and
    /// records just its name.
    /// </summary>
    public virtual void _SetToolViewFirst()
    {
        var player = Kivamet._FPSController;
        if (!player) return;
        _destroyToolObject();
        _destroyShootObject();
        _destroyToolFirst();
        var template = LoadTemplate("Objects/" + _Name);
        if (!template) return;
        var first = Instantiate(template!);
        Attach(first, player!._pointWeapon);
        HeldRecords.Tool(player)!._name = _Name;
        Strip(first);
        int skins = LayerOf("Skins");
        if (skins >= 0) SetLayerRecursively(first, skins);
        var second = Instantiate(first);
        Attach(second, player._pointWeapon);
        Strip(second);
        int fx = LayerOf("FX");
        if (fx >= 0) SetLayerRecursively(second, fx);
    }

    /// <summary>Puts away whatever the player holds: the firearm, the tool and the first-person tool.</summary>
    public static void _PutAwayHeld()
    {
        _destroyShootObject();
        _destroyToolObject();
        _destroyToolFirst();
    }

    /// <summary>Clears the held tool's name and damage and removes every held model.</summary>
    public static void _destroyToolObject()
    {
        var player = Kivamet._FPSController;
        if (!player) return;
        var tool = HeldRecords.Tool(player)!;
        if (tool._name != "")
        {
            tool._name = "";
            tool._Damage = 0;
        }
        // Runs even when no tool is named, since a firearm's models hang on these points too.
        foreach (var point in HandPoints(player!)) DestroyChildrenOf(point);
    }

    /// <summary>Closes the firearm HUD and its scope and clears the held firearm's name.</summary>
    public static void _destroyShootObject()
    {
        var player = Kivamet._FPSController;
        if (!player) return;
        var held = HeldRecords.Weapon(player)!;
        var hud = HeldRecords.ShootHud(player);
        // With no HUD open the method ends here and the record keeps its name.
        if (!hud) return;
        if (hud!._ZoomWeapon) hud._ZoomWeapon!._Destroy();
        held._name = "";
        hud._Destroy();
    }

    /// <summary>Closes the tool HUD.</summary>
    public static void _destroyToolFirst()
    {
        var player = Kivamet._FPSController;
        if (!player) return;
        var hud = HeldRecords.Tool(player)!._toolCanvas;
        if (hud) hud!._Destroy();
    }

    public static void SetLayerRecursively(GameObject obj, int newLayer)
    {
        if (!obj) return;
        obj.Layer = newLayer;
        foreach (var child in obj.Transform.Children) SetLayerRecursively(child.GameObject, newLayer);
    }

    /// <summary>The four attach points in removal order.</summary>
    internal static IEnumerable<GameObject?> HandPoints(FPSController player)
    {
        yield return player._pointWeapon;
        yield return player._pointWeaponRifleHead;
        yield return player._pointWeaponPistolHead;
        yield return player._pointWeaponMeleeHead;
    }

    internal static void DestroyChildrenOf(GameObject? point)
    {
        if (!point) return;
        // Loops over a snapshot, so changes to the child list cannot disturb it.
        foreach (var child in point!.Transform.Children.ToArray()) Destroy(child.GameObject);
    }
}
