/*
 * Shows the driven car's speed and lets the player leave with Escape or E. CarController spawns
 * it, sets _CarController and writes _TextSpeed; _Close hands control back through DeActivateCar.
 */
using Protocol;
using Engine;

namespace Game;

/// <summary>The in-car display: the speed figure and the way out.</summary>
public class CanvasCarDisplay : Component
{
    public static CanvasCarDisplay? instance;
    public CarController? _CarController;
    public Text? _TextSpeed;

    protected override void Start() => instance = this;

    protected override void Update()
    {
        if (Input.GetKeyUp(KeyCode.Escape) || Input.GetKeyUp(KeyCode.E)) _Close();
    }

    public void _Close()
    {
        if (!_CarController) return;
        // Above 5 mph the key press is ignored; at exactly 5 the player gets out.
        if (_CarController!.CurrentSpeed > CarController.ExitSpeed) return;
        _CarController.DeActivateCar();
        if (this)
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
