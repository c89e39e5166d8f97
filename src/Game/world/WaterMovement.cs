/*
 * Sets the texture offset from the clock itself, not by adding steps, so a slow frame does not
 * slow the scroll.
 */
using Engine;

namespace Game;

/// <summary>Scrolls its texture sideways, ten steps a second.</summary>
public class WaterMovement : Component
{
    private float scrollSpeed = 0.5f;
    /// <summary>
    /// Time of the last shift; negative infinity lets the first update through.
    /// </summary>
    private float _TimeDelta = float.NegativeInfinity;
    private Renderer? rend;

    protected override void Start() => rend = GetComponent<Renderer>();

    protected override void Update()
    {
        if (!rend || rend!.Material == null) return;
        float now = Time.Now;
        if (now - _TimeDelta < 0.1f) return;
        rend.Material.TextureOffset = new Vector2(now * scrollSpeed, 0f);
        _TimeDelta = now;
    }
}

