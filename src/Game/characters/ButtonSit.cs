using Engine;

namespace Game;

/// <summary>The sit button; C presses it on every device.</summary>
public class ButtonSit : TapButton
{
    public static ButtonSit? instance;

    public bool _clickSit { get => Pressed; set => Pressed = value; }

    protected override bool KeyPressed() => Input.GetKeyDown(KeyCode.C);

    protected override void SetInstance() => instance = this;

    protected override void ClearInstance() { if (instance == this) instance = null; }
}
