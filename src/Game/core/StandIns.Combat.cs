using Engine;

namespace Game;

// Stand-in of the escape-game subsystem that the binoculars' marks use; it goes when its real class lands.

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
