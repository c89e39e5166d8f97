/*
 * Holds a mask's name, price, unlock state and hideHead flag.
 */
using Engine;

namespace Game;

public class MaskData : Component
{
    public string nameSkin = "";
    public string description = "";
    public int moneyToUnlock;
    public bool stateUnlock;
    public bool hideHead;
}

