using Engine;

namespace Game;

/// <summary>The record of a hat, a mask or a hair cut: its name, its price and whether it comes unlocked.</summary>
public abstract class LookData : Component
{
    public string nameSkin = "";
    public string description = "";
    public int moneyToUnlock;
    public bool stateUnlock;
}

public class HatData : LookData { }

public class MaskData : LookData
{
    public bool hideHead;
}

public class HairData : LookData
{
    public bool isMan = true;
}
