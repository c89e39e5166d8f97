using System.Text.Json;
using Engine;

namespace Game;

/// <summary>
/// An item whose figures come from its row of the item table. The families below decide what an
/// item does; the item id stays the template name and the backpack key.
/// </summary>
public class TableItem : Objects
{
    /// <summary>The item's row; set when its template is built.</summary>
    public ItemRow? Row;

    public override string _GetInfoAboutItem() => Row == null ? "" : ItemTable.InfoText(Row);
    public override Vector3 _GetScaleFixInHand() => ItemTable.Vec(Row?.scaleInHand, Vector3.One);
    public override Vector3 _GetPositionFixWeb() => ItemTable.Vec(Row?.webPos, Vector3.Zero);
    public override Vector3 _GetRotationFixWeb() => ItemTable.Vec(Row?.webRot, Vector3.Zero);

    /// <summary>Loads a HUD through the template cache, makes a copy and puts its tool HUD in the player's slot.</summary>
    protected static T? OpenToolHud<T>(string path) where T : toolCanvas
    {
        var player = Kivamet._FPSController;
        if (!player) return null;
        var template = PrefabS.instance ? PrefabS.instance!._Load(path) : Resources.Load(path);
        if (!template) return null;
        var hud = Instantiate(template!).GetComponent<T>();
        HeldRecords.Tool(player)!._toolCanvas = hud;
        return hud;
    }
}

/// <summary>Firearms: equipped with the firearm HUD, a scope where the table gives a zoom; not consumed.</summary>
public class FirearmItem : TableItem
{
    public override string _GetInfoAboutItem() => _GetInfoAboutWeapon();

    public override int _ActionInBackpack(int _IdObjectT)
    {
        _SetWeapon(_IdObjectT);
        _createShootCanvas();
        if (Row != null && Row.zoom > 0f) _createShootCanvasSnipers(Row.zoom);
        return BackPackService._GetItemCountById(_IdObjectT);
    }
}

/// <summary>Ammunition: the base use; named by its type.</summary>
public class AmmoItem : TableItem
{
    public override string _GetInfoAboutItem() => TranslateGameItems._TranslateWeaponType(Row?.ammoType ?? "");
}

/// <summary>Melee weapons: held under the melee point with their damage, with the melee HUD.</summary>
public class MeleeItem : TableItem
{
    public const string PathHud = "UI/toolWeaponCanvas";

    public override int _ActionInBackpack(int _IdObjectT)
    {
        _SetTool(Row?.damage ?? 0, _IdObjectT);
        OpenToolHud<toolCanvas>(PathHud);
        return BackPackService._GetItemCountById(_IdObjectT);
    }
}

/// <summary>Held tools, keys and cards: in hand without damage or HUD.</summary>
public class ToolItem : TableItem
{
    public override int _ActionInBackpack(int _IdObjectT)
    {
        _SetTool(0, _IdObjectT);
        return BackPackService._GetItemCountById(_IdObjectT);
    }
}

/// <summary>The thrown grenade: in hand with the thrown-item HUD; it leaves the backpack when thrown.</summary>
public class GrenadeItem : TableItem
{
    public const string PathHud = "Engine/UI/CanvasShootGrenade";

    public override int _ActionInBackpack(int _IdObjectT)
    {
        _SetTool(0, _IdObjectT);
        var hud = OpenToolHud<CanvasShootGrenade>(PathHud);
        if (hud)
        {
            hud!.nameObject = _Name;
            hud._Radius = Row?.radius ?? 5f;
            hud._Damage = Row?.damage ?? 500;
            // the icon straight from the item's template, not through the cache
            var template = Resources.Load(_GetPathObject(_Name));
            var item = template ? template!.GetComponent<Objects>() : null;
            if (item && hud._Ico) ItemIcons.Show(hud._Ico!, item!._Ico);
        }
        return BackPackService._GetItemCountById(_IdObjectT);
    }
}

/// <summary>The metal detector: in hand with its searching HUD.</summary>
public class DetectorItem : TableItem
{
    public const string PathHud = "Engine/UI/CanvasMetalDetector";

    public override int _ActionInBackpack(int _IdObjectT)
    {
        _SetTool(0, _IdObjectT);
        OpenToolHud<toolCanvas>(PathHud);
        return BackPackService._GetItemCountById(_IdObjectT);
    }
}

/// <summary>The binoculars: two view copies in hand and the zooming HUD when none is open.</summary>
public class BinocularsItem : TableItem
{
    public const string PathHud = "UI/BinokolCanvas";

    public override int _ActionInBackpack(int _IdObjectT)
    {
        _SetToolViewFirst();
        var player = Kivamet._FPSController;
        if (player && !HeldRecords.Tool(player)!._toolCanvas) OpenToolHud<toolCanvas>(PathHud);
        return BackPackService._GetItemCountById(_IdObjectT);
    }
}

/// <summary>Blueprints: the base use.</summary>
public class BlueprintItem : TableItem { }

/// <summary>Pistol skin items: swap one plain pistol for the skinned pistol.</summary>
public class PistolSkinItem : TableItem
{
    public const string PlainPistol = "pistolg17";

    public override int _ActionInBackpack(int _IdObjectT)
    {
        if (BackPackService._GetItem(PlainPistol) != null)
        {
            BackPackService._DeleteItem(PlainPistol, 1, false);
            BackPackService._DeleteItem(_Name, 1, false);
            BackPackService._AddItem(Row?.makes ?? "", 1, false, 10000);
        }
        else
        {
            Kivamet._Message(GameServices.FrameworkText(201), 4f, "");
        }
        GameServices.SaveGame?.Invoke();
        return BackPackService._GetItemCountById(_IdObjectT);
    }
}

/// <summary>Food, drinks and medicine: raise a level (at most 100), announce it, maybe a speed bonus, a sound; consumed.</summary>
public class ConsumableItem : TableItem
{
    public override int _ActionInBackpack(int _IdObjectT)
    {
        // no unit, no effect: a stale selection (after sorting) must not feed the player for nothing
        if (BackPackService._GetItemCountById(_IdObjectT) < 1 || Row == null) return base._ActionInBackpack(_IdObjectT);
        switch (Row.level)
        {
            case "food":
                Kivamet._Food = Raise(Kivamet._Food, Row.amount);
                EventManager.TriggerEvent("changeFood", null);
                break;
            case "water":
                Kivamet._Water = Raise(Kivamet._Water, Row.amount);
                EventManager.TriggerEvent("changeWater", null);
                break;
            case "health":
                Kivamet._LifesFull = Raise(Kivamet._LifesFull, Row.amount);
                EventManager.TriggerEvent("changeLifes", null);
                break;
        }
        var player = Kivamet._FPSController;
        if (Row.boost is { Length: 2 } boost && player && player!._PlayerUpgrades)
            player._PlayerUpgrades!._SetSpeedBoost(boost[0], boost[1]);
        PlayerView.TryGetPlayerPosition(out var at);
        if (PrefabS.instance && Row.sound != "") PrefabS.instance!._LoadAsync(Row.sound, at, Quaternion.Identity);
        if (Row.relay) BackPackService.WebSendSound(Row.sound, at);
        return base._ActionInBackpack(_IdObjectT);
    }

    private static int Raise(int level, int amount) => (int)Math.Min(100L, (long)level + amount);
}

/// <summary>Plain items: no behaviour of their own.</summary>
public class PlainItem : TableItem { }

/// <summary>The coin: pays 50 at once where it lies and never reaches the backpack.</summary>
public class coin : TableItem
{
    public const int Value = 50;
    public const string PathSound = "Sounds/Standart/coin";

    public override void _Action()
    {
        MoneyManager._AddMoney(Value);
        EventManager.TriggerEvent("changeMoney", null);
        if (PrefabS.instance) PrefabS.instance!._LoadAsync(PathSound, Transform.Position, Quaternion.Identity);
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}

/// <summary>The mushroom: picked up as any item, and a herbalism point to the online leaderboard.</summary>
public class mushroom : TableItem
{
    public override void _Action()
    {
        _AddToBackPack();
        _Events_Action();
        _SetLeaderBoard(1);
    }

    public void _SetLeaderBoard(int score)
    {
        if (WebManager.playerId == -1) return;
        var data = WebManager.LeaderboardMessage("herbalism", score);
        if (WebManager.instance) WebManager.instance!._SendData(data);
    }
}

/// <summary>A fruit plant: bare with chance one half, else each fruit kept with chance one half.</summary>
public abstract class FruitPlant : Component
{
    protected abstract List<GameObject>? Fruits { get; }

    protected override void Start()
    {
        var fruits = Fruits;
        if (fruits == null) return;
        bool bare = Rand.RangeInclusive(0, 1) == 1;
        foreach (var f in fruits)
        {
            if (!f) continue;
            if (bare || Rand.RangeInclusive(0, 1) == 1)
            {
                f!.SetActive(false);
                Destroy(f);
            }
            else f!.SetActive(true);
        }
    }
}

public class apple_tree : FruitPlant
{
    public List<GameObject>? _apples;
    protected override List<GameObject>? Fruits => _apples;
}

public class raspberry_bush : FruitPlant
{
    public List<GameObject>? _raspberrys;
    protected override List<GameObject>? Fruits => _raspberrys;
}

/// <summary>The component class of each family of the item table.</summary>
public static class ItemFamilies
{
    public static readonly IReadOnlyDictionary<string, Type> ByName = new Dictionary<string, Type>(StringComparer.Ordinal)
    {
        ["firearm"] = typeof(FirearmItem),
        ["ammo"] = typeof(AmmoItem),
        ["melee"] = typeof(MeleeItem),
        ["tool"] = typeof(ToolItem),
        ["grenade"] = typeof(GrenadeItem),
        ["detector"] = typeof(DetectorItem),
        ["binoculars"] = typeof(BinocularsItem),
        ["blueprint"] = typeof(BlueprintItem),
        ["pistolSkin"] = typeof(PistolSkinItem),
        ["food"] = typeof(ConsumableItem),
        ["drink"] = typeof(ConsumableItem),
        ["medicine"] = typeof(ConsumableItem),
        ["plain"] = typeof(PlainItem),
        ["coin"] = typeof(coin),
        ["mushroom"] = typeof(mushroom),
        ["bag"] = typeof(BagWithItem),
    };
}
