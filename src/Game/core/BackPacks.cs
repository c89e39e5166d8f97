namespace Game;

// Plain records of the global lists. They are classes with reference identity on purpose:
// holders keep the live entry, and removing one entry must never remove an equal-looking other.

/// <summary>One backpack entry.</summary>
public sealed class BackPacks
{
    /// <summary>The item id.</summary>
    public string _NameItem = "";
    /// <summary>Units in the entry.</summary>
    public int _Count;
    /// <summary>The entry id, unique within the backpack.</summary>
    public int _IdObjects;
    /// <summary>Wear value; 10000 is as new.</summary>
    public int _Lifes;

    public BackPacks() { }

    public BackPacks(string nameItem, int count, int idObjects, int lifes)
    {
        _NameItem = nameItem;
        _Count = count;
        _IdObjects = idObjects;
        _Lifes = lifes;
    }
}

