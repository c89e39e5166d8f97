using Engine;
using System.Diagnostics.CodeAnalysis;

namespace Game;

/// <summary>An item whose template lies in another folder than "Objects/".</summary>
public sealed class ObjectsReplace
{
    public string _Name = "";
    public string _Path = "";
    public bool _AlwaysTake;

    public ObjectsReplace() { }
    public ObjectsReplace(string name, string path) { _Name = name; _Path = path; }
}


/// <summary>The item lists that differ from the usual item layout.</summary>
public static class SetupObjects
{
    public static List<ObjectsReplace> _ObjectsReplace;
    public static List<string> _ObjectsHelp;

    // the statics' defaults are written once, in the reset below
    static SetupObjects() => _ResetDefaults();

    [MemberNotNull(nameof(_ObjectsReplace), nameof(_ObjectsHelp))]
    internal static void _ResetDefaults()
    {
        _ObjectsReplace = new List<ObjectsReplace>
        {
            new("dmAcid", "__Matrel/Objects/"),
            new("dmAccumulator", "__Matrel/Objects/"),
            new("dmAccumulatorBreak", "__Matrel/Objects/"),
            new("grPaperCode", "__Matrel/Objects/"),
        };
        _ObjectsHelp = new List<string>
        {
            "dmAcid", "dmAccumulator", "dmAccumulatorBreak", "key_car0", "key_blue", "key_green",
            "crowbar", "axe", "electrical_tape", "conductive_wire", "hammer0", "grPaperCode",
        };
    }
}

