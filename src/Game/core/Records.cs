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

public sealed class SkinClasses
{
    public string _PrefabMaterialPath = "";
    public bool stateUnlock;

    public SkinClasses() { }
    public SkinClasses(string path, bool unlocked) { _PrefabMaterialPath = path; stateUnlock = unlocked; }
}

public sealed class HatClasses
{
    public string _PrefabPath = "";
    public bool stateUnlock;

    public HatClasses() { }
    public HatClasses(string path, bool unlocked) { _PrefabPath = path; stateUnlock = unlocked; }
}

public sealed class MaskClasses
{
    public string _PrefabPath = "";
    public bool stateUnlock;

    public MaskClasses() { }
    public MaskClasses(string path, bool unlocked) { _PrefabPath = path; stateUnlock = unlocked; }
}

public sealed class HairClasses
{
    public string _PrefabPath = "";
    public bool stateUnlock;

    public HairClasses() { }
    public HairClasses(string path, bool unlocked) { _PrefabPath = path; stateUnlock = unlocked; }
}

public sealed class PetClass
{
    public string _Class = "";
    public int _Skill;
    public int _Age;
    public int _Wash;
    public int _Eat;
    public int _Happy;
}

/// <summary>One achievement with its progress.</summary>
public sealed class Achivments
{
    public int _IDtask;
    public int _IDtranslate;
    public bool _Completed;
    public int _Stars;
    public int _Count;
    public int _CountMax;
    public bool _Hidden;
}
