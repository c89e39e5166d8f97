namespace Engine;

/// <summary>Named layers: index 0..31 to name and back. The built-ins are always there; the game defines the rest.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    private static readonly string[] Names = new string[32];

    static Layers() => Reset();

    /// <summary>Back to the built-in names only.</summary>
    public static void Reset()
    {
        Array.Fill(Names, "");
        Names[Default] = "Default";
        Names[TransparentFX] = "TransparentFX";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[Water] = "Water";
        Names[UI] = "UI";
    }

    /// <summary>Names a layer. Renaming a built-in one is refused.</summary>
    public static void Define(int index, string name)
    {
        if (index < 0 || index > 31) throw new ArgumentOutOfRangeException(nameof(index));
        if (index is Default or TransparentFX or IgnoreRaycast or Water or UI && Names[index] != name)
            throw new InvalidOperationException($"layer {index} is built in ('{Names[index]}')");
        Names[index] = name ?? "";
    }

    /// <summary>Index of a named layer, -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++) if (Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int index) => index is >= 0 and < 32 ? Names[index] : "";
}

/// <summary>A set of layers as a bit mask; converts to and from int.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public const int Everything = ~0;
    public const int Nothing = 0;
    /// <summary>What queries see when no mask is given: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    public int Value { get; }
    public LayerMask(int value) => Value = value;

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int i = Layers.NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    public static int NameToLayer(string name) => Layers.NameToLayer(name);
    public static string LayerToName(int index) => Layers.LayerToName(index);

    public bool Equals(LayerMask other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
}
