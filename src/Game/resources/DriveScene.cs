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

    internal static GameObject LiftWindow()
    {
        var go = UiKit.Canvas("CanvasLiftMain", 40);
        go.SetActive(false);
        var lift = go.AddComponent<CanvasLiftMain>();
        UiKit.Stretch(go.Transform, "Shade", new Color(0, 0, 0, 0.55f));
        var frame = UiKit.Panel(go.Transform, "Panel", new Color(0.12f, 0.13f, 0.16f, 1f), 0, 0, 460, 460);
        var content = UiKit.Panel(frame.Transform, "Content", new Color(0, 0, 0, 0), 0, 10, 420, 360);
        lift._Content = content.Transform;
        var row = UiKit.Panel(content.Transform, "Floor", new Color(0.22f, 0.25f, 0.31f, 1f), 0, 140, 400, 64);
        var item = row.AddComponent<CanvasLiftMainItem>();
        var button = row.AddComponent<Button>();
        button.OnClick.AddListener(() => item._Click(row));
        item._TextNumberFloor = UiKit.Label(row.Transform, "Number", "", 30, -150, 0, 70, 60);
        item._TextNameFloor = UiKit.Label(row.Transform, "Name", "", 24, 40, 0, 280, 60);
        var placer = row.AddComponent<RowPlacer>();
        (placer.First, placer.Step) = (new Vector2(0, 140), new Vector2(0, -76));
        lift._DefaultItem = row;
        UiKit.Button(frame.Transform, "Close", "X", 195, 195, 50, 50, lift._Close);
        return go;
    }
}
