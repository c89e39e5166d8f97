/*
 * Pairs a resource path with an unlock flag in four separate types, one for each kind of cosmetic.
 * They share no base type, so a change to one must be repeated in the others.
 */
namespace Game;

public sealed class SkinClasses
{
    public string _PrefabMaterialPath = "";
    public bool stateUnlock;

    /// <summary>
    /// Leaves the path empty rather than null, and the entry locked.
    /// </summary>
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
