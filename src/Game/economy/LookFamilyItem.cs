/*
 * Rows of the hair, hat and mask grids: the window fills in owner, record, path and lock, and a
 * click hands the row to its Select.
 */
namespace Game;

/// <summary>A row of the hair, hat or mask window.</summary>
public class LookFamilyItem : LookShopItem
{
    public LookFamilyWindow? _Owner;
    public LookRecord _Record;
    public bool _Lock = true;
    public string _PrefabPath = "";

    public void _Click()
    {
        if (_Owner) _Owner!.Select(this);
    }
}


public class CanvasHairsItem : LookFamilyItem
{
    /// <summary>
    /// Null while no owner is set, or when the owner is another family's window.
    /// </summary>
    public CanvasHairs? _CanvasHairs => _Owner as CanvasHairs;
}


public class CanvasHatsItem : LookFamilyItem
{
    public CanvasHats? _CanvasHats => _Owner as CanvasHats;
}


public class CanvasMasksItem : LookFamilyItem
{
    public CanvasMasks? _CanvasMasks => _Owner as CanvasMasks;
}

