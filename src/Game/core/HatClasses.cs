/*
 * Pairs a prefab path with an unlock flag, empty and locked by default.
 */
namespace Game;

public sealed class HatClasses
{
    public string _PrefabPath = "";
    public bool stateUnlock;

    public HatClasses() { }
    public HatClasses(string path, bool unlocked) { _PrefabPath = path; stateUnlock = unlocked; }
}

