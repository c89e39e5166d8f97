namespace Game;

/// <summary>The working battery, crafted at the workbench and fitted into the car.</summary>
public class dmAccumulator : Objects
{
    public override void _Action() => _AddToBackPack();
    public override string _GetInfoAboutItem() => RoadServices.GameText(3);
}

