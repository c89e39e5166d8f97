/*
 * Holds a hat's name, description, price and unlock state.
 */
using Engine;

namespace Game;

public class HatData : Component
{
    public string nameSkin = "";
    public string description = "";
    public int moneyToUnlock;
    public bool stateUnlock;
}

