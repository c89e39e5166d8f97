/*
 * Holds one backpack cell's widgets and item figures, and passes a click on to its BackPack.
 */
using System.Globalization;
using Engine;

namespace Game;

/// <summary>One cell of the backpack grid.</summary>
public class ItemBackPack : Component
{
    public Text? _Count;
    public RawImage? _Ico;
    public Objects? _Object;
    public BackPack? _BackPack;
    public string _Desc = "";
    public string? _TypeObject;
    public int _CountInt;
    public int _IdObject;
    public int _ObjectLife;
    public int _ObjectMass;

    /// <summary>
    /// Changes only the shown text; _CountInt keeps its value, so a caller must set that
    /// separately.
    /// </summary>
    public void SetCount(int count)
    {
        if (_Count) _Count!.Value = count.ToString(CultureInfo.InvariantCulture);
    }

    public void _Click(object? _)
    {
        if (_BackPack) _BackPack!.Select(this);
    }
}
