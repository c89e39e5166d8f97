namespace Game;

public sealed class SkinClasses
{
    public string _PrefabMaterialPath = "";
    public bool stateUnlock;

    public SkinClasses() { }
    public SkinClasses(string path, bool unlocked) { _PrefabMaterialPath = path; stateUnlock = unlocked; }
}

