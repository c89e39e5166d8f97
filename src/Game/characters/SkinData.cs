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
