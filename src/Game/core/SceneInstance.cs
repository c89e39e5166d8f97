using Engine;

namespace Game;

/// <summary>
/// The one instance a scene keeps of a component: a second copy removes its own object, and only the
/// instance itself clears the slot when it goes.
/// </summary>
internal static class SceneInstance
{
    /// <summary>True when <paramref name="self"/> became the instance; false when another holds it (this copy is removed).</summary>
    internal static bool Claim<T>(ref T? instance, T self, bool hideCopy = true) where T : Component
    {
        if (instance && instance != self)
        {
            // hidden at once, not at the end of the frame
            if (hideCopy) self.GameObject.SetActive(false);
            EngineObject.Destroy(self.GameObject);
            return false;
        }
        instance = self;
        return true;
    }

    /// <summary>True when <paramref name="self"/> was the instance and the slot is now free.</summary>
    internal static bool Release<T>(ref T? instance, T self) where T : Component
    {
        if (instance != self) return false;
        instance = null;
        return true;
    }
}
