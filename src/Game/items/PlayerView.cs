using Engine;

namespace Game;

/// <summary>Where the local player and its camera are.</summary>
public static class PlayerView
{
    /// <summary>The local player's view camera; none outside a level, where world taps do nothing.</summary>
    public static bool TryGetCameraPosition(out Vector3 position)
    {
        var player = Kivamet._FPSController;
        if (player)
        {
            var cam = player!._cameraR;
            position = cam ? cam!.Position : player.Transform.Position;
            return true;
        }
        position = default;
        return false;
    }

    public static bool TryGetPlayerPosition(out Vector3 position)
    {
        var player = Kivamet._FPSController;
        if (player)
        {
            position = player!.Transform.Position;
            return true;
        }
        position = default;
        return false;
    }
}
