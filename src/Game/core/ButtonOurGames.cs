/*
 * Hides its object at start; a click does nothing.
 */
using Engine;

namespace Game;

public class ButtonOurGames : Component
{
    protected override void Start() => GameObject.SetActive(false);
    public void _Click() { }
}
