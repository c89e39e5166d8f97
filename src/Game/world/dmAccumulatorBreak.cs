namespace Game;

/// <summary>The broken car battery, an ingredient of the working one.</summary>
public class dmAccumulatorBreak : Objects
{
    public override void _Action() => _AddToBackPack();
    public override string _GetInfoAboutItem() => RoadServices.GameText(4);
}

