using System.Text.RegularExpressions;
using Engine;

namespace Game;

/// <summary>
/// The only way the backpack (<see cref="Kivamet._BackPack"/>) changes. Lookups return the live
/// entries. Nothing here saves; callers save when the change should last.
/// </summary>
public static class BackPackService
{
    public const string EventUpdateBackPack = "updateBackPack";

    private static List<BackPacks> Pack => Kivamet._BackPack ??= new List<BackPacks>();

    /// <summary>Adds units: onto the first entry of the id when stacking, else as a new entry with the next entry id.</summary>
    public static void _AddItem(string _Name, int _Count, bool _StackT, int _LifesT)
    {
        var entry = _GetItem(_Name);
        if (_StackT && entry != null)
        {
            // the added units' wear is dropped; an entry brought to 0 stays
            entry._Count = ClampCount((long)entry._Count + _Count);
        }
        else if (_StackT && _Count <= 0)
        {
            // nothing to stack onto and nothing to add
        }
        else
        {
            LoadSaveClass._IdObjects++;
            Pack.Add(new BackPacks(_Name, _Count, LoadSaveClass._IdObjects, _LifesT));
        }

        EventManager.TriggerEvent(EventUpdateBackPack, _Name);
        PlayerView.TryGetPlayerPosition(out var at);
        if (PrefabS.instance) PrefabS.instance!._LoadAsync(Objects.PathItemSound, at, Quaternion.Identity);
        WebSendSound(Objects.PathItemSound, at);
    }

    /// <summary>Appends an entry with exactly these values; no event, no sound, the id counter untouched.</summary>
    public static void _AddExactItem(string name, int count, int idObject, int lifes) =>
        Pack.Add(new BackPacks(name, count, idObject, lifes));

    public static void _DeleteItem(string _Name, int _Count, bool _deleteAll) => Take(_GetItem(_Name), _Count, _deleteAll);

    public static void _DeleteItemById(int _IdObjects, int _Count, bool _deleteAll) => Take(_GetItemById(_IdObjects), _Count, _deleteAll);

    private static void Take(BackPacks? entry, int count, bool deleteAll)
    {
        if (entry == null) return;
        entry._Count = ClampCount((long)entry._Count - count, allowNegative: true);
        if (deleteAll)
        {
            entry._Count = 0;
            Pack.Remove(entry);
        }
        else if (entry._Count <= 0)
        {
            Pack.Remove(entry);
        }
    }

    public static void _DeleteAllItems() => Pack.Clear();

    public static int _GetItemCount(string _Name) => _GetItem(_Name)?._Count ?? 0;

    public static int _GetItemCountById(int _IdObject) => _GetItemById(_IdObject)?._Count ?? 0;

    public static BackPacks? _GetItem(string _Name)
    {
        foreach (var e in Pack)
            if (e._NameItem == _Name) return e;
        return null;
    }

    public static BackPacks? _GetItemById(int _Id)
    {
        foreach (var e in Pack)
            if (e._IdObjects == _Id) return e;
        return null;
    }

    /// <summary>A new list of the same entry objects, in backpack order.</summary>
    public static List<BackPacks> _GetAllItems() => new(Pack);

    /// <summary>Replaces the backpack by copies of the given entries, keeping their ids and wear.</summary>
    public static void _SetAllItems(List<BackPacks> newItems)
    {
        // read the argument before emptying: it may be the backpack list itself
        var given = newItems.ToArray();
        _DeleteAllItems();
        foreach (var e in given) _AddExactItem(e._NameItem, e._Count, e._IdObjects, e._Lifes);
    }

    public static void WebSendSound(string Path, Vector3 Pos)
    {
        if (WebManager.instance) WebManager.WebSendSound(Path, Pos);
    }

    /// <summary>
    /// Wear of the entries merged into one: the count-weighted mean cut toward zero, 10000 for no units.
    /// Summed in 64 bits: count times wear overflows 32 bits above about 214,000 units.
    /// </summary>
    public static int _GroupWear(IEnumerable<BackPacks> group)
    {
        long count = 0, weighted = 0;
        foreach (var e in group)
        {
            count += e._Count;
            weighted += (long)e._Count * e._Lifes;
        }
        if (count <= 0) return 10000;
        return (int)Math.Clamp(weighted / count, int.MinValue, int.MaxValue);
    }

    private static int ClampCount(long value, bool allowNegative = false) =>
        (int)Math.Clamp(value, allowNegative ? int.MinValue : 0, int.MaxValue);
}
