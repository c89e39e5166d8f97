using Engine;

namespace Game;

/// <summary>Moves straight to a target at a fixed speed, stopping exactly on it.</summary>
public class MoveToTarget : Component
{
    public GameObject? target;
    public float speed = 5f;

    protected override void Update()
    {
        if (target) Transform.Position = Mathx.MoveTowards(Transform.Position, target!.Transform.Position, speed * Time.DeltaTime);
    }
}

