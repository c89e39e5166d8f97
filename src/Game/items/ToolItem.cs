namespace Game;

/// <summary>Held tools, keys and cards: in hand without damage or HUD.</summary>
public class ToolItem : TableItem
{
    public override int _ActionInBackpack(int _IdObjectT)
    {
        _SetTool(0, _IdObjectT);
        return BackPackService._GetItemCountById(_IdObjectT);
    }
}

