using Engine;
using Game;

namespace Game.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        string? data = null, scene = null;
        int frames = 120;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--data" when i + 1 < args.Length: data = args[++i]; break;
                case "--scene" when i + 1 < args.Length: scene = args[++i]; break;
                // stands in for the device language, e.g. to look over a screen in Japanese
                case "--language" when i + 1 < args.Length: Application.SystemLanguageOverride = args[++i]; break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var f): frames = f; i++; break;
                case "--headless": break;
                case "--help" or "-h":
                    Console.WriteLine("usage: house-escape [--headless] [--data DIR] [--scene NAME] [--language NAME] [--frames N]");
                    return 0;
                default:
                    Console.Error.WriteLine($"unknown flag '{args[i]}' (try --help)");
                    return 2;
            }
        }
        GameBoot.Register();
        using var host = new HeadlessHost(new HostOptions { DataFolder = data, Seed = Environment.TickCount });
        host.LoadScene(scene ?? GameBoot.FirstScene);
        host.RunFrames(frames);
        Console.WriteLine($"reached scene: {SceneManager.ActiveScene.Name}");
        return 0;
    }
}
