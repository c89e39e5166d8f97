using Engine;

namespace Game;

/// <summary>One content entry of a container; the container and its open window share the record.</summary>
public sealed class ObjectsInObjectToOpen
{
    /// <summary>The item id.</summary>
    public string _Name = "";
    public object? _Ico;
    public string _IcoRemote = "";
    /// <summary>Price per unit; 0 or less is free.</summary>
    public int _Price;
    /// <summary>Units left; an entry at 0 or less gets no row.</summary>
    public int _Cols;
}

/// <summary>A compact entry, made into a full entry (with the item's icon and price) at each opening.</summary>
public sealed class ObjectsInObjectToOpenOptm
{
    public string _Name = "";
    /// <summary>Only priced entries become rows.</summary>
    public bool _Price;
    public int _Cols;
}
