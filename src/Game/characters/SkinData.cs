using Engine;

namespace Game;

/// <summary>A skin's record: the player's stats come from it.</summary>
public class SkinData : Component
{
    public string nameSkin = "";
    public string description = "";
    public int lifes;
    public float speed;
    public float power;
    public float coolDown;
    public float jumpHeight;
    public int moneyToUnlock;
    public bool stateUnlock;
    public int minLevel;
    public bool hair;
    public bool isMan = true;
}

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
