/*
 * Looks up the Animator on its own object once at start, plays the named state and then sets the
 * speed. Without an Animator it logs an error and does nothing more.
 */
using Engine;

namespace Game;

/// <summary>Plays one animation state at a set speed.</summary>
public class SetAnimationProperties : Component
{
    public string animationName = "";
    public float animationSpeed = 1f;
    private Animator? _animator;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        if (!_animator)
        {
            Debug.LogError("SetAnimationProperties: no animation controller on " + GameObject.Name);
            return;
        }
        _animator!.Play(animationName);
        _animator.Speed = animationSpeed;
    }
}

