namespace Game;

/// <summary>Ammunition: the base use; named by its type.</summary>
public class AmmoItem : TableItem
{
    public override string _GetInfoAboutItem() => TranslateGameItems._TranslateWeaponType(Row?.ammoType ?? "");
}

