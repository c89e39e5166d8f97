/*
 * Turns the command-line arguments into one LaunchOptions object. Parse walks the arguments once;
 * flags that take a value fetch it through the local functions Value and Positive, which move the
 * loop index past it. Bad input does not throw: it adds a line to Errors, leaves the option as it
 * was, and parsing goes on, so one run can report several mistakes. Flags that exclude one another
 * are compared after the loop, which makes their order on the command line irrelevant. The result
 * counts as valid when Errors is empty.
 */
using System.Globalization;

namespace Game.Desktop;

/// <summary>The executable's command line.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; private set; }
    /// <summary>The --data value; start-up replaces it by the resolved folder.</summary>
    public string? DataFolder { get; set; }
    public string? Scene { get; private set; }
    public string? Language { get; private set; }
    public bool Mobile { get; private set; }
    /// <summary>
    /// A missing or bad --width adds an error and leaves this default in place; the same goes for
    /// the height.
    /// </summary>
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Fullscreen { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>Frames to run; none means: headless 120, a screenshot 60, a window until it closes.</summary>
    public int? Frames { get; private set; }
    /// <summary>Seconds of game time to run (a screenshot is taken then), instead of a frame count.</summary>
    public double? At { get; private set; }
    public bool Stats { get; private set; }
    public bool Uncapped { get; private set; }
    public bool Help { get; private set; }
    /// <summary>--pack-bundle FILE DIR: the scene file to pack and the content folder to write it into.</summary>
    public (string SceneFile, string ContentFolder)? PackBundle { get; private set; }
    /// <summary>
    /// Holds the messages in the order they were found. The options keep their values even when a
    /// clash between them is listed here, so look at this list before using them.
    /// </summary>
    public List<string> Errors { get; } = new();

    /// <summary>The fifteen languages the game ships.</summary>
    public static readonly string[] Languages =
    [
        "English", "German", "Russian", "French", "Chinese", "Japanese", "Hindi", "Polish",
        "Korean", "Spanish", "Turkish", "Indonesian", "Arabic", "Portuguese", "Italian",
    ];

    /// <summary>Device-language names for Chinese that the game maps to its Chinese texts.</summary>
    public static readonly string[] ChineseVariants = ["ChineseSimplified", "ChineseTraditional"];

    /// <summary>
    /// The default sizes, frame counts and language names are written out by hand here, so change
    /// them together with the properties, FramesOrDefault and the language lists.
    /// </summary>
    public const string HelpText = """
        usage: house-escape [flags]

          --headless          run with no window (fixed step, as fast as it goes)
          --data DIR          persistent data folder (save store, log)
          --scene NAME        start at that scene instead of the first ("Demo": the window host's demo room,
                              "WalkAround": a room to try the player in, "Drive": a road with a car, a phone box
                              and a man who talks)
          --language NAME     start in that language, as if the system were set to it: English, German, Russian,
                              French, Chinese, Japanese, Hindi, Polish, Korean, Spanish, Turkish, Indonesian,
                              Arabic, Portuguese, Italian (or ChineseSimplified, ChineseTraditional)
          --mobile            phone layout: the device kind stays "mobile" and mouse presses become touches
          --width N           window width in pixels (default 1280)
          --height N          window height in pixels (default 720)
          --fullscreen        start in full screen
          --screenshot FILE   save a PNG of the window after --at seconds or --frames frames (default 60 frames), exit
          --at SECONDS        run that much game time, then exit (with --screenshot: take it then); the screens
                              run on timers, so this shows what a player sees after that time
          --frames N          run N frames, then exit (headless default 120: prints the scene reached)
          --stats             frame-time log on stderr (window only): fps, mean and worst frame time each second,
                              summary at exit
          --uncapped          no frame pacing or vertical sync (measuring runs); otherwise the window runs at the
                              display's refresh rate (60 on a virtual screen)
          --pack-bundle FILE DIR  check the scene file, pack it as its scene's bundle for this version and write it,
                              with its digest, into the game server's content folder DIR; then exit
          --help              list the flags
        """;

    /// <summary>
    /// An explicit count wins. --at comes next and gives 0, meaning no frame limit; it is tested
    /// before Headless, or "--headless --at 300" would be cut to 120 frames. A plain window also
    /// gives 0.
    /// </summary>
    public int FramesOrDefault => Frames ?? (At is not null ? 0 : Headless ? 120 : Screenshot is not null ? 60 : 0);

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument and moves i onto it, so the loop does not read it again as a
            // flag. Text starting with "--" is not taken: "--scene --mobile" reports the missing
            // value and still handles --mobile. A single dash does pass as a value, and so does an
            // empty text.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                o.Errors.Add($"{a} needs a value");
                return null;
            }
            // Null means the error is already recorded, so callers just keep their old value.
            // NumberStyles.None allows digits alone: "-5", "+5", "1,000" and " 5" fail, as does a
            // number too big for an int, and n > 0 turns away "0".
            int? Positive()
            {
                var v = Value();
                if (v is null) return null;
                if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) return n;
                o.Errors.Add($"{a} needs a positive whole number, not '{v}'");
                return null;
            }
            // Flags are matched with exact case. When one is repeated, the last good value stays.
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                // A missing value also ends in the else branch, where the null keeps the earlier
                // folder; Value has already reported it.
                case "--data":
                    var data = Value();
                    // an empty value (an unset variable in a script) must not quietly mean the default folder
                    if (data is not null && string.IsNullOrWhiteSpace(data)) o.Errors.Add("--data needs a folder, not an empty text");
                    else o.DataFolder = data ?? o.DataFolder;
                    break;
                case "--scene": o.Scene = Value() ?? o.Scene; break;
                case "--language":
                    var lang = Value();
                    if (lang is null) break;
                    // Case is ignored, but the listed spelling is what gets stored: "german"
                    // becomes "German". Array.Find gives null when nothing matches, which leads on
                    // to the Chinese names and then to the error.
                    var known = Array.Find(Languages, l => string.Equals(l, lang, StringComparison.OrdinalIgnoreCase))
                        ?? Array.Find(ChineseVariants, l => string.Equals(l, lang, StringComparison.OrdinalIgnoreCase));
                    if (known is null) o.Errors.Add($"unknown language '{lang}' (one of: {string.Join(", ", Languages.Concat(ChineseVariants))})");
                    else o.Language = known;
                    break;
                case "--mobile": o.Mobile = true; break;
                case "--width": o.Width = Positive() ?? o.Width; break;
                case "--height": o.Height = Positive() ?? o.Height; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--screenshot": o.Screenshot = Value() ?? o.Screenshot; break;
                case "--frames": o.Frames = Positive() ?? o.Frames; break;
                case "--at":
                    var at = Value();
                    if (at is null) break;
                    // A plain decimal with a point in any locale: "2.5" passes, while "-1", "1e3"
                    // and "2,5" fail. The limit is exclusive, so 1000000 is refused. NaN fails the
                    // comparisons and infinity is over the limit.
                    if (double.TryParse(at, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds) && seconds > 0 && seconds < 1e6)
                        o.At = seconds;
                    else o.Errors.Add($"--at needs a positive number of seconds, not '{at}'");
                    break;
                case "--stats": o.Stats = true; break;
                case "--uncapped": o.Uncapped = true; break;
                case "--pack-bundle":
                    var sceneFile = Value();
                    // The second value is asked for only when the first was there, so a bare
                    // --pack-bundle reports one error instead of two. PackBundle is set with both
                    // parts or not at all.
                    var contentFolder = sceneFile is null ? null : Value();
                    if (sceneFile is not null && contentFolder is not null) o.PackBundle = (sceneFile, contentFolder);
                    break;
                case "--help" or "-h": o.Help = true; break;
                // Stray words land here too: in "--width 800 600" the 600 is reported as an
                // unknown flag.
                default: o.Errors.Add($"unknown flag '{a}' (try --help)"); break;
            }
        }
        if (o.Headless && o.Screenshot is not null) o.Errors.Add("--screenshot needs the window (leave out --headless)");
        // the headless host keeps no frame times: the flag would print nothing
        if (o.Headless && o.Stats) o.Errors.Add("--stats needs the window (leave out --headless; the frame benchmark times headless frames)");
        // Both are set only by values that parsed, so "--at x --frames 5" reports the bad number
        // and not this clash as well.
        if (o.At is not null && o.Frames is not null) o.Errors.Add("--at and --frames both say when to stop: give one");
        return o;
    }
}
