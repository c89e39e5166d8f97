namespace Game;

/// <summary>The metal detector: in hand with its searching HUD.</summary>
public class DetectorItem : TableItem
{
    public const string PathHud = "Engine/UI/CanvasMetalDetector";

    public override int _ActionInBackpack(int _IdObjectT)
    {
        _SetTool(0, _IdObjectT);
        OpenToolHud<toolCanvas>(PathHud);
        return BackPackService._GetItemCountById(_IdObjectT);
    }
}

