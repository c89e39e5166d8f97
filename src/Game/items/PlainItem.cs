namespace Game;

/// <summary>Plain items: no behaviour of their own.</summary>
public class PlainItem : TableItem { }

