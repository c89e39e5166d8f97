/*
 * Static lookup from an item family's name to the component type that carries its behaviour.
 */
using System.Text.Json;
using Engine;

namespace Game;

/// <summary>The component class of each family of the item table.</summary>
public static class ItemFamilies
{
    /// <summary>
    /// Keys match by exact case, and indexing with an unlisted family throws. Food, drink and
    /// medicine can share one class because ConsumableItem chooses its effect by Row.level, not by
    /// family.
    /// </summary>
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

