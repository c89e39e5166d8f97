namespace Game;

/// <summary>Melee weapons: held under the melee point with their damage, with the melee HUD.</summary>
public class MeleeItem : TableItem
{
    public const string PathHud = "UI/toolWeaponCanvas";

    public override int _ActionInBackpack(int _IdObjectT)
    {
        _SetTool(Row?.damage ?? 0, _IdObjectT);
        OpenToolHud<toolCanvas>(PathHud);
        return BackPackService._GetItemCountById(_IdObjectT);
    }
}

