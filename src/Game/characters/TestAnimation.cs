/*
 * Applies the chosen animation flags once, at Start, through AnimatorFlags.Only.
 */
using Engine;

namespace Game;

/// <summary>Sets a base animation flag and an optional upper-body one.</summary>
public class TestAnimation : Component
{
    public string _oldAnimation = "";
    public Animator? _Animator;
    public string animBase = "idle";
    public string animTop = "";

    protected override void Start()
    {
        _Animator ??= GameObject.GetComponentInChildren<Animator>();
        // The defaults give "idle|"; an equal _oldAnimation skips the call and leaves the Animator
        // alone.
        string pair = animBase + "|" + animTop;
        if (pair == _oldAnimation) return;
        _oldAnimation = pair;
        AnimatorFlags.Only(_Animator, animBase, animTop);
    }
}

