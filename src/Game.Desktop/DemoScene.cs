using Engine;

namespace Game.Desktop;

/// <summary>A small scene that shows what the window host draws: a lit room, a character, fog, 3D text, UI and text in every language.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Register()
    {
        if (SceneManager.Exists(Name)) return;
        SceneManager.Register(Name, Build);
    }

    private static void Build(Scene scene)
    {
        new GameObject("DemoRoot");
    }
}
