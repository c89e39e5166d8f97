using System.Text.Json;
using Engine;

namespace Game;

/// <summary>A firearm's figures as the item table gives them.</summary>
public sealed class WeaponFigures
{
    public string _typeAmmo = "";
    public int _magazinCount;
    public float _speedShoot;
    public float _timeReload;
    public int _Damage = 1;
    public int _Critical;
    public bool SoundSilenced;
}

/// <summary>How an item's model is built: a shape kind, its colours and its proportions.</summary>
public sealed class ItemModelShape
{
    public string kind = "";
    public string[] colors = [];
    public Dictionary<string, JsonElement>? p;

    public float Num(string key, float fallback = 0f) =>
        p != null && p.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    public string Str(string key) =>
        p != null && p.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    /// <summary>The colour at an index (the last one again past the end).</summary>
    public Color Colour(int index)
    {
        if (colors.Length == 0) return Color.White;
        return ItemTable.ParseColour(colors[Math.Min(index, colors.Length - 1)]);
    }
}

/// <summary>One row of the item table: the template fields of an item and its family's figures.</summary>
public sealed class ItemRow
{
    public string id = "";
    public string family = "";
    public int _Count = 1;
    public int _Lifes = 10000;
    public bool _Stack = true;
    public bool _Drop = true;
    public bool backPackUse;
    public bool triggerOn;
    public int price;
    public int _Mass;
    public string _IcoRemote = "";
    public WeaponFigures? Weapons;
    /// <summary>Scope zoom of a firearm; 0 for none.</summary>
    public float zoom;
    public string ammoType = "";
    /// <summary>Melee damage, or the thrown item's damage.</summary>
    public int damage;
    public float radius;
    /// <summary>Info text: framework text ids and literal pieces, joined as they stand.</summary>
    public JsonElement[]? info;
    /// <summary>Info text from the game's text list (-1: none).</summary>
    public int infoGame = -1;
    public float[]? webPos;
    public float[]? webRot;
    public float[]? scaleInHand;
    /// <summary>The skinned firearm a skin item makes.</summary>
    public string makes = "";
    /// <summary>Level a consumable raises: "food", "water" or "health".</summary>
    public string level = "";
    public int amount;
    public string sound = "";
    public bool relay;
    /// <summary>Speed bonus and its seconds.</summary>
    public float[]? boost;
    public ItemModelShape model = new();
}
