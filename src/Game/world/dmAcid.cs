namespace Game;

/// <summary>Acid: one of the three the battery recipe needs.</summary>
public class dmAcid : Objects
{
    public override void _Action() => _AddToBackPack();
    public override string _GetInfoAboutItem() => RoadServices.GameText(2);
}

