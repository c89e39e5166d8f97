/*
 * Parses the command line, settles the data folder, registers the game and then takes one of three
 * paths: packing a scene bundle, stepping a scene without a window, or running it in one. Main
 * returns the exit code: 2 for bad options, an unusable data folder or an unknown scene, 1 for a
 * failed pack, window start or timed screenshot, otherwise 0 or the window host's own code.
 * SIGTERM raises the same quit request that the headless loop polls.
 */
using Engine;
using Engine.Raylib;
using Engine.Raylib.Text;

namespace Game.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupMarks.Mark("runtime");
        var o = LaunchOptions.Parse(args);
        if (o.Help)
        {
            Console.WriteLine(LaunchOptions.HelpText);
            return 0;
        }
        if (o.Errors.Count > 0)
        {
            foreach (var e in o.Errors) Console.Error.WriteLine(e);
            return 2;
        }
        // a data folder that is a file (or lies under one) would fail deep inside the first save
        string? dataProblem;
        try
        {
            // The resolved path is written back so that both hosts and the save code get the same
            // folder. If Resolve throws, o.DataFolder keeps the text as given, and the message
            // below prints that.
            o.DataFolder = DataFolder.Resolve(o.DataFolder);
            dataProblem = DataFolder.Problem(o.DataFolder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            dataProblem = e.Message;
        }
        if (dataProblem is not null)
        {
            Console.Error.WriteLine($"cannot use the data folder {o.DataFolder}: {dataProblem}");
            return 2;
        }
        // the save's key is slow to derive by design: on a worker while the game registers and the window
        // opens, in the data folder the host will use
        Application.PersistentDataPath = o.DataFolder!;
        // The task is not awaited, so Main goes on to the registration meanwhile. Both calls must
        // stay below the PersistentDataPath assignment.
        if (!o.Headless && o.PackBundle is null)
        {
            Task.Run(SPlayerPrefs.Prepare);
            QuestItemTable.ReadAhead();
        }
        LaunchFlags.LanguageFlag = o.Language;
        LaunchFlags.DeviceKind = o.Mobile ? "mobile" : "desktop";

        // a service manager's stop (SIGTERM) ends the game like closing the window: the quit notice saves
        using var onTerm = OnSigterm();

        GameBoot.Register();
        StartupMarks.Mark("registration");
        // Packing needs the registration but no start scene, so it branches off before the scene
        // name is checked.
        if (o.PackBundle is { } pack) return PackBundle(pack.SceneFile, pack.ContentFolder);
        var scene = o.Scene ?? GameBoot.FirstScene;
        if (!SceneManager.Exists(scene))
        {
            Console.Error.WriteLine($"unknown scene '{scene}' (known: {string.Join(", ", SceneManager.RegisteredNames)})");
            return 2;
        }
        return o.Headless ? RunHeadless(o, scene) : RunWindow(o, scene);
    }

    private static int PackBundle(string sceneFile, string contentFolder)
    {
        try
        {
            foreach (var file in SceneBundleContent.Write(sceneFile, contentFolder)) Console.WriteLine($"wrote {file} and its {SceneBundleLoader.DigestSuffix}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // Only file, access and data errors become exit code 1; any other exception leaves
            // Main.
            Console.Error.WriteLine($"cannot pack {sceneFile}: {e.Message}");
            return 1;
        }
    }

    private static int RunHeadless(LaunchOptions o, string scene)
    {
        using var host = new HeadlessHost(new HostOptions { DataFolder = o.DataFolder, Seed = Environment.TickCount });
        LaunchFlags.ApplyToGame();
        host.LoadScene(scene);
        // A given time overrides the frame count. A quit request ends either loop early, and the
        // exit code is still 0.
        if (o.At is double at)
            while (host.World.TimeNow < at && !Application.QuitRequested) host.Step();
        else
            for (int i = 0; i < o.FramesOrDefault && !Application.QuitRequested; i++) host.Step();
        Console.WriteLine($"reached scene: {SceneManager.ActiveScene.Name}");
        return 0;
    }

    /// <summary>
    /// Returns null where the platform has no such signal; the using declaration in Main accepts
    /// null, so the game runs on without the handler.
    /// </summary>
    private static IDisposable? OnSigterm()
    {
        try
        {
            return System.Runtime.InteropServices.PosixSignalRegistration.Create(
                System.Runtime.InteropServices.PosixSignal.SIGTERM, StopOnSignal);
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    /// <summary>
    /// Counted with Interlocked because the signal handler does not run on the main thread.
    /// </summary>
    private static int _terms;

    // The first asks the frame loop to stop and save; a second one ends the process at once, so a
    // run stuck before or outside the loop still stops.
    private static void StopOnSignal(System.Runtime.InteropServices.PosixSignalContext context)
    {
        // Cancel set to true holds back the default termination. The first signal counts to 1 and
        // is held back; the second counts to 2, so the process ends.
        context.Cancel = Interlocked.Increment(ref _terms) == 1;
        Application.Quit();
    }

    private static int RunWindow(LaunchOptions o, string scene)
    {
        // Declared outside the try so that only errors from opening the window are caught here,
        // not those from loading or running the scene.
        WindowHost host;
        try
        {
            host = new WindowHost(new WindowOptions
            {
                Width = o.Width,
                Height = o.Height,
                Fullscreen = o.Fullscreen,
                DataFolder = o.DataFolder,
                Mobile = o.Mobile,
                // with --at the timed stop takes the screenshot
                ScreenshotPath = o.At is null ? o.Screenshot : null,
                Frames = o.FramesOrDefault,
                Stats = o.Stats,
                Uncapped = o.Uncapped,
            });
        }
        catch (Exception e) when (e is InvalidOperationException or DirectoryNotFoundException or FileNotFoundException)
        {
            Console.Error.WriteLine($"cannot start the window: {e.Message}");
            return 1;
        }
        StartupMarks.Mark("fonts and window");
        using (host)
        {
            host.AddStandardParts();
            var stop = o.At is double at ? host.Add(new TimedStop(at, o.Screenshot)) : null;
            host.Shaper.DefaultCjk = o.Language switch
            {
                "Japanese" => FontFace.CjkJapanese,
                "Korean" => FontFace.CjkKorean,
                _ => FontFace.CjkSimplified,
            };
            LaunchFlags.ApplyToGame();
            host.LoadScene(scene);
            StartupMarks.Mark("scene");
            int code = host.Run();
            // A failed timed screenshot overrides the host's code with 1; without a timed stop the
            // pattern does not match null and the host's code stands.
            return stop is { ScreenshotFailed: true } ? 1 : code;
        }
    }
}
