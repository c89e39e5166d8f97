/*
 * Pairs a mask's path with its unlock flag, which LoadSaveClass writes as "path:True;".
 */
namespace Game;

public sealed class MaskClasses
{
    public string _PrefabPath = "";
    public bool stateUnlock;

    public MaskClasses() { }
    public MaskClasses(string path, bool unlocked) { _PrefabPath = path; stateUnlock = unlocked; }
}

