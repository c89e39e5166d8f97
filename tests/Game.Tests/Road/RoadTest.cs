using Engine;

namespace Game.Tests.Road;

/// <summary>Small helpers of the road's tests.</summary>
internal static class RoadTest
{
    /// <summary>Live copies of a sound template (one-shot sounds are spawned objects).</summary>
    public static int LiveSounds(string path)
    {
        var proto = Resources.Load(path);
        if (!proto) return 0;
        string name = proto!.Name;
        return EngineObject.FindObjectsOfType<Transform>(true).Count(t => t.GameObject.Name == name);
    }
}
