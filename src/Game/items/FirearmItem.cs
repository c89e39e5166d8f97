namespace Game;

/// <summary>Firearms: equipped with the firearm HUD, a scope where the table gives a zoom; not consumed.</summary>
public class FirearmItem : TableItem
{
    public override string _GetInfoAboutItem() => _GetInfoAboutWeapon();

    public override int _ActionInBackpack(int _IdObjectT)
    {
        _SetWeapon(_IdObjectT);
        _createShootCanvas();
        if (Row != null && Row.zoom > 0f) _createShootCanvasSnipers(Row.zoom);
        return BackPackService._GetItemCountById(_IdObjectT);
    }
}

