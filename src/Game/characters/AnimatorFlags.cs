using Engine;

namespace Game;

/// <summary>Animator helpers of the civilian components: one flag alone, a state played from a random point.</summary>
public static class AnimatorFlags
{
    /// <summary>Every bool parameter cleared, then the named ones set.</summary>
    public static void Only(Animator? animator, string first, string second = "")
    {
        if (!animator) return;
        foreach (var p in animator!.Parameters) animator.SetBool(p, false);
        animator.SetBool(first, true);
        if (second != "") animator.SetBool(second, true);
    }

    /// <summary>Plays the state on the first layer that has it, from a random normalised time.</summary>
    public static void PlayRandom(Animator? animator, string state, bool baseLayerOnly = false)
    {
        if (!animator) return;
        int layers = baseLayerOnly ? Math.Min(1, animator!.LayerCount) : animator!.LayerCount;
        for (int i = 0; i < layers; i++)
            if (animator.HasState(i, state))
            {
                animator.Play(state, i, Rand.Value);
                return;
            }
    }

    /// <summary>The positions of every scene object that carries the marker.</summary>
    public static List<Vector3> Markers<T>() where T : Component =>
        EngineObject.FindObjectsOfType<T>().Select(m => m.Transform.Position).ToList();
}

