using Engine;

namespace Game;

/// <summary>Removes its object once its time has run out; the time stands still while the game is paused.</summary>
public class DestroyObject : Component
{
    public float _TimeLeft = 5f;

    protected override void Update()
    {
        if (Kivamet._GamePause) return;
        _TimeLeft -= Time.DeltaTime;
        if (_TimeLeft > 0f) return;
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}

/// <summary>Removes its object once the player is farther away than <see cref="_Distance"/>.</summary>
public class DestroyObjectDistance : Component
{
    public float _Distance = 20f;

    protected override void Update()
    {
        if (!PlayerView.TryGetPlayerPosition(out var player)) return;
        if (Vector3.Distance(player, Transform.Position) <= _Distance) return;
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}
