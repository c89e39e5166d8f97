using Engine;

namespace Game.Tests.Road;

/// <summary>Small helpers of the road's tests.</summary>
internal static class RoadTest
{
    /// <summary>Button clicks heard so far in this world.</summary>
    public static int Clicks() => AudioLog.Of("click").Count();
}
