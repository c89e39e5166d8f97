/*
 * Gives TapButton the jump key test and a static instance to reach the button by; ClearInstance
 * checks identity so that an old button cannot wipe a newer one's entry.
 */
using Engine;

namespace Game;

/// <summary>The jump button; Space presses it off phones.</summary>
public class ButtobJump : TapButton
{
    public static ButtobJump? instance;

    public bool _clickJump { get => Pressed; set => Pressed = value; }

    protected override bool KeyPressed() => Kivamet._Device != "mobile" && Input.GetKeyDown(KeyCode.Space);

    protected override void SetInstance() => instance = this;

    protected override void ClearInstance() { if (instance == this) instance = null; }
}
