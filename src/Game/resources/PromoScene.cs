using Engine;

namespace Game;

/// <summary>
/// The intro scene "Promo", built from boxes: a house at night seen from the road (shot 1), the walk
/// in through the door (shot 2), the old man in the hall (shot 3), the bedroom where the old woman
/// comes in and strikes (shot 4), and darkness (shot 5). The skip window sits over it.
/// </summary>
public static class PromoScene
{
    public const string Name = "Promo";

    /// <summary>
    /// The shots are resources/scenes/Promo.json; code adds the lit window's glowing material and the
    /// skip window (a window builder).
    /// </summary>
    public static void Register() => SceneFiles.Register(Name, then: o =>
    {
        o["Window"].GetComponent<MeshRenderer>()!.Material = new Material("WindowLight") { Color = new Color(0.95f, 0.8f, 0.4f), Emission = new Color(0.8f, 0.6f, 0.2f) };
        BuildSkipWindow();
    });

    private static void BuildSkipWindow()
    {
        var root = UiKit.Canvas("CanvasSkipPromo", 20);
        var skip = root.AddComponent<CanvasSkipPromo>();
        var button = UiKit.Pin(UiKit.Translated(UiKit.Button(root.Transform, "ButtonSkip", "", 520, -300, 200, 60, skip._Skip), 117), 1, 0);
        // hidden from the first frame: the window shows it after its wait
        button.SetActive(false);
        skip._ButtonSkip = button;
    }
}
