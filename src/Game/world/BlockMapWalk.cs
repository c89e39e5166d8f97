using Engine;

namespace Game;

/// <summary>Shows its renderer while the player stands in its trigger.</summary>
public class BlockMapWalk : Component
{
    public Renderer? _Renderer;

    protected override void Start() => Show(false);

    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag("Player")) Show(true);
    }

    protected override void OnTriggerExit(Collider other) => Show(false);

    private void Show(bool on)
    {
        if (_Renderer) _Renderer!.Enabled = on;
    }
}

