/*
 * Counts _TimeLeft down by the frame time and, once it reaches zero, hides and destroys its
 * object.
 */
using Engine;

namespace Game;

/// <summary>The not-ready overlay's timer: 3 s.</summary>
public class DestroyADsimple : Component
{
    public float _TimeLeft = 3f;

    protected override void Update()
    {
        _TimeLeft -= Time.DeltaTime;
        if (_TimeLeft > 0f) return;
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}
