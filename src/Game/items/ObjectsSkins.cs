/*
 * Keeps a shared, replaceable list of weapon looks, pairing each template name with the folder it
 * lies in; the built-in names all use one folder.
 */
using Engine;

namespace Game;

/// <summary>A weapon look whose template lies in its own folder.</summary>
public sealed class ObjectsSkinsClass
{
    public string _Name = "";
    public string _Path = "";

    public ObjectsSkinsClass() { }
    public ObjectsSkinsClass(string name, string path) { _Name = name; _Path = path; }
}

public static class ObjectsSkins
{
    public static List<ObjectsSkinsClass> _ObjectsReplace = Defaults();

    private static List<ObjectsSkinsClass> Defaults() =>
        new[]
        {
            "pistolg17a", "pistolg17a_sk", "pistolg17b", "pistolg17b_sk", "pistolg17c", "pistolg17c_sk",
            "ak_vipa", "ak_vipb", "ak_vipc", "ak74_a1", "ak74_a1_1", "ak74_a1_2",
        }.Select(n => new ObjectsSkinsClass(n, "Objects/Skins/")).ToList();

    /// <summary>
    /// Builds a new list with new entries, so a reference taken earlier still points at the old
    /// list.
    /// </summary>
    internal static void _ResetDefaults() => _ObjectsReplace = Defaults();
}
