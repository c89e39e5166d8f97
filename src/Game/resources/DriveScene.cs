using Engine;

namespace Game;

/// <summary>
/// A road to try the world behaviours in: a car to drive (walk up and press E), a phone box that
/// lists the owned cars, a man who talks when one walks up to him, and a lift panel.
/// </summary>
public static class DriveScene
{
    public const string Name = "Drive";
    public const string PathLiftWindow = "Engine/UI/CanvasLiftMain";

    /// <summary>The same road where the player gets into the car and drives off up the road (for screenshots).</summary>
    public const string TourName = "DriveTour";
    /// <summary>The same road where the player walks up to the man at once (for screenshots).</summary>
    public const string TalkName = "DriveTalk";

    /// <summary>The road is resources/scenes/Drive.json; the two tours are the same road played by itself.</summary>
    public static void Register()
    {
        if (!SceneManager.Exists(Name)) SceneFiles.Register(Name);
        if (!SceneManager.Exists(TourName)) SceneFiles.Register(TourName, Name, _ => new GameObject("Tour").AddComponent<DriveSceneTour>());
        if (!SceneManager.Exists(TalkName)) SceneFiles.Register(TalkName, Name, _ => new GameObject("Tour").AddComponent<DriveSceneTour>().Talk = true);
    }

}
