/*
 * Pairs a prefab path with an unlock flag, empty and locked by default.
 */
namespace Game;

public sealed class HairClasses
{
    public string _PrefabPath = "";
    public bool stateUnlock;

    public HairClasses() { }
    public HairClasses(string path, bool unlocked) { _PrefabPath = path; stateUnlock = unlocked; }
}

