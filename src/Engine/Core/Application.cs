using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Engine;

/// <summary>Application and device information, links and quitting.</summary>
public static class Application
{
    static Application() => ResetForTests();

    private static string? _dataPath;

    /// <summary>The persistent data folder (created on first use).</summary>
    public static string PersistentDataPath
    {
        get
        {
            var p = _dataPath ??= DataFolder.Resolve(null);
            Directory.CreateDirectory(p);
            return p;
        }
        set => _dataPath = Path.GetFullPath(value);
    }

    public static string Version { get; set; }
    public static string ProductName { get; set; }

    /// <summary>The operating system's platform name as the game reports it.</summary>
    public static string Platform { get; set; }

    /// <summary>False when the host knows there is no network; the desktop assumes it is reachable.</summary>
    public static bool InternetReachable { get; set; }

    /// <summary>The system language as an engine language name ("German", "ChineseSimplified", "Unknown"...); tests may pin it.</summary>
    public static string SystemLanguage
    {
        get => SystemLanguageOverride ?? LanguageName(CultureInfo.CurrentUICulture);
    }

    public static string? SystemLanguageOverride { get; set; }

    private static readonly Dictionary<string, string> LanguageNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian", ["bg"] = "Bulgarian",
        ["ca"] = "Catalan", ["cs"] = "Czech", ["da"] = "Danish", ["nl"] = "Dutch", ["en"] = "English",
        ["et"] = "Estonian", ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French", ["de"] = "German",
        ["el"] = "Greek", ["he"] = "Hebrew", ["hi"] = "Hindi", ["hu"] = "Hungarian", ["is"] = "Icelandic",
        ["id"] = "Indonesian", ["it"] = "Italian", ["ja"] = "Japanese", ["ko"] = "Korean", ["lv"] = "Latvian",
        ["lt"] = "Lithuanian", ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["no"] = "Norwegian", ["pl"] = "Polish",
        ["pt"] = "Portuguese", ["ro"] = "Romanian", ["ru"] = "Russian", ["sr"] = "SerboCroatian", ["hr"] = "SerboCroatian",
        ["sk"] = "Slovak", ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish", ["th"] = "Thai",
        ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese",
    };

    /// <summary>Maps a culture to the engine's language names; Chinese splits into simplified and traditional.</summary>
    public static string LanguageName(CultureInfo culture)
    {
        if (culture == CultureInfo.InvariantCulture || string.IsNullOrEmpty(culture.Name)) return "English";
        var two = culture.TwoLetterISOLanguageName;
        if (two == "zh")
        {
            var n = culture.Name;
            return n.Contains("Hant", StringComparison.OrdinalIgnoreCase) || n.EndsWith("TW", StringComparison.OrdinalIgnoreCase)
                || n.EndsWith("HK", StringComparison.OrdinalIgnoreCase) || n.EndsWith("MO", StringComparison.OrdinalIgnoreCase)
                ? "ChineseTraditional" : "ChineseSimplified";
        }
        return LanguageNames.TryGetValue(two, out var name) ? name : "Unknown";
    }

    /// <summary>Links opened so far (tests read it); only absolute http and https links are opened.</summary>
    public static List<string> OpenedUrls { get; } = new();

    /// <summary>When false (headless and tests) links are recorded but no browser starts.</summary>
    public static bool LaunchBrowser { get; set; }

    /// <summary>True for the links <see cref="OpenURL"/> opens: absolute http and https ones.</summary>
    public static bool IsOpenableUrl(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public static bool OpenURL(string? url)
    {
        if (!IsOpenableUrl(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            Debug.LogWarning($"link refused (only http and https are opened): '{url}'");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        if (!LaunchBrowser) return true;
        try
        {
            var psi = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, ArgumentList = { uri.AbsoluteUri } };
            Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"cannot open link: {e.Message}");
            return false;
        }
    }

    /// <summary>Raised once when the application is about to quit (window closed or Quit called), before the host stops.</summary>
    public static event Action? Quitting;

    // set from a signal handler's thread, read by the frame loop
    private static volatile bool _quitRequested;

    public static bool QuitRequested => _quitRequested;

    /// <summary>Asks the host to stop after the current frame; safe from any thread.</summary>
    public static void Quit() => _quitRequested = true;

    /// <summary>Called by the host as it shuts down.</summary>
    public static void RaiseQuitting()
    {
        try { Quitting?.Invoke(); }
        catch (Exception e) { Debug.LogError($"quit handler failed: {e}"); }
    }

    /// <summary>Every per-run value at its start (the defaults are written here only); tests call it between runs.</summary>
    [MemberNotNull(nameof(Version), nameof(ProductName), nameof(Platform))]
    public static void ResetForTests()
    {
        Version = "1.0.0";
        ProductName = "House Escape";
        Platform = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";
        InternetReachable = true;
        LaunchBrowser = false;
        _quitRequested = false;
        Quitting = null;
        OpenedUrls.Clear();
        SystemLanguageOverride = null;
    }
}

/// <summary>Where the persistent data folder is: --data DIR, then HOUSE_ESCAPE_DATA, then $XDG_DATA_HOME/house-escape, then ~/.local/share/house-escape.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "HOUSE_ESCAPE_DATA";

    public static string Resolve(string? flagValue)
    {
        if (!string.IsNullOrWhiteSpace(flagValue)) return Path.GetFullPath(flagValue);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "house-escape");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "house-escape");
    }

    /// <summary>Makes the folder when it is missing; the reason it cannot serve as the data folder, or none.</summary>
    public static string? Problem(string folder)
    {
        try
        {
            // a dangling link counts as a file, which would name the wrong trouble
            if (!Directory.Exists(folder) && new FileInfo(folder) is { LinkTarget: string target } link
                && link.ResolveLinkTarget(returnFinalTarget: true) is not { Exists: true })
                return $"it is a link to {target}, which does not exist";
            if (File.Exists(folder)) return "it is a file, not a folder";
            for (var up = Path.GetDirectoryName(folder); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
                if (File.Exists(up)) return $"{up} is a file, not a folder";
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
