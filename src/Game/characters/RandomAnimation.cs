using Engine;

namespace Game;

/// <summary>Plays one animation from a random point, so that a crowd does not move in step.</summary>
public class RandomAnimation : Component
{
    public string _nameAnimation = "idle";
    public Animator? _Animator;

    protected override void Start()
    {
        _Animator ??= GameObject.GetComponentInChildren<Animator>();
        AnimatorFlags.PlayRandom(_Animator, _nameAnimation);
    }
}

