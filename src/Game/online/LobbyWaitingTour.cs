using Engine;

namespace Game;

/// <summary>Plays the lobby by itself for a picture: once the player has arrived, it turns the way its marker faces and walks a few steps.</summary>
public class LobbyWaitingTour : Component
{
    public float Steps = 0.3f;
    /// <summary>How far the view looks up, at the seconds over the area.</summary>
    public float LookUp = 7f;

    protected override void Start() => StartRoutine(Run());

    private System.Collections.IEnumerator Run()
    {
        yield return new WaitForSeconds(1.2f);
        var player = Kivamet._FPSController;
        if (!player) yield break;
        float yaw = Transform.EulerAngles.Y;
        player!.bodyRotationX = yaw;
        player.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
        player.camRotationY = LookUp;
        InputFeed.KeyDown(KeyCode.W);
        yield return new WaitForSeconds(Steps);
        InputFeed.KeyUp(KeyCode.W);
    }
}
