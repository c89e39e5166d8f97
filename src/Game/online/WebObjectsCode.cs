/*
 * Translates between the names of held objects and the byte sent for them, using the position in
 * one table as the code.
 */
using Engine;
using Protocol;

namespace Game;

/// <summary>The one-byte codes of the objects a player can hold.</summary>
public static class WebObjectsCode
{
    /// <summary>
    /// The position is the code, so inserting or reordering names changes what other clients see.
    /// Index 0 is the empty hand.
    /// </summary>
    public static readonly string[] Names =
    [
        "", "axe", "axeSmall", "machete", "sawed_gun", "glock_17", "wheel", "crowbar", "key_blue", "fuelCanister",
        "fuelCanisterEmpty", "mp_7", "knife0", "katana", "baseball0", "baseball1", "baseball2", "hammer0", "shovel",
        "pickaxe", "ak47", "pickaxemod", "card_yellow", "card_red", "card_green", "card_brown", "deagle_vip", "ak_vip",
        "metalDetector", "sniper0", "sniper0_1", "sniper0_2", "glock_17_1", "ak47_1", "mp_7_1", "grenade0", "pistolg17",
        "pistolg17a", "pistolg17b", "pistolg17c", "pistolg17_1", "pistolg17_2", "ak_vip_1", "ak_vip_2", "ak_vipa",
        "ak_vipb", "ak_vipc", "ak74", "ak74_1", "ak74_2", "ak74_a1", "ak74_a1_1", "ak74_a1_2",
    ];

    public static byte CodeOf(string name)
    {
        if (name.Length == 0) return 0;
        int i = Array.IndexOf(Names, name);
        // Unknown names (-1) and index 0 both give 0; "axe" gives 1.
        return i > 0 ? (byte)i : (byte)0;
    }

    public static byte GetCodeObjectFromHand()
    {
        var fps = Kivamet._FPSController;
        if (!fps) return 0;
        string weapon = fps!._valueWeapon ? fps._valueWeapon!._name : "";
        // A weapon takes precedence; the tool counts only when no weapon name is set.
        string name = weapon.Length > 0 ? weapon : (fps._valueTool ? fps._valueTool!._name : "");
        return CodeOf(name);
    }

    /// <summary>
    /// 52 is the table's last index, so a longer table needs this limit raised.
    /// </summary>
    public static string GetHandObjectFromCode(int code) => code is >= 1 and <= 52 ? Names[code] : "";
}
