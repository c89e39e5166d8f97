namespace Game;

/// <summary>The binoculars: two view copies in hand and the zooming HUD when none is open.</summary>
public class BinocularsItem : TableItem
{
    public const string PathHud = "UI/BinokolCanvas";

    public override int _ActionInBackpack(int _IdObjectT)
    {
        _SetToolViewFirst();
        var player = Kivamet._FPSController;
        if (player && !HeldRecords.Tool(player)!._toolCanvas) OpenToolHud<toolCanvas>(PathHud);
        return BackPackService._GetItemCountById(_IdObjectT);
    }
}

