/*
 * Turns the player controller's climbing flag on at trigger entry and off at exit, through one
 * shared method that ignores colliders not tagged Player.
 */
using Engine;

namespace Game;

/// <summary>The player climbs while inside its trigger.</summary>
public class LadderController : Component
{
    protected override void OnTriggerEnter(Collider other) => Set(other, true);
    protected override void OnTriggerExit(Collider other) => Set(other, false);

    private static void Set(Collider other, bool on)
    {
        if (!other.CompareTag("Player")) return;
        var p = Kivamet._FPSController;
        if (p) p!.isClimbing = on;
    }
}

