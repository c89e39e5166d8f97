/*
 * Holds a hair cut's name, price, unlock state and isMan flag.
 */
using Engine;

namespace Game;

public class HairData : Component
{
    public string nameSkin = "";
    public string description = "";
    public int moneyToUnlock;
    public bool stateUnlock;
    public bool isMan = true;
}

