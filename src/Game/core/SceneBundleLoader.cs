using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;

namespace Game;

/// <summary>
/// Scenes that the build lacks, fetched as bundles for the app's version and platform from the
/// configured server (by default the game server's content folder), checked against the digest the
/// server gives beside it before anything in it is read, kept under the data folder's "bundles"
/// subfolder, and loaded.
/// </summary>
public static class SceneBundleLoader
{
    public const string Folder = "bundles";
    /// <summary>Largest bundle downloaded.</summary>
    public const long MaxBytes = 64 * 1024 * 1024;
    /// <summary>Downloads tried before giving up on network and server errors.</summary>
    public const int MaxAttempts = 5;
    public const float RetrySeconds = 2f;
    /// <summary>How long a refusal stays readable in the progress window.</summary>
    public const float MessageSeconds = 2f;
    /// <summary>The file beside a bundle that holds its SHA-256, as hex (the first word of the file).</summary>
    public const string DigestSuffix = ".sha256";
    public const string Damaged = "The downloaded scene is damaged.";
    public const string NotOnServer = "This scene is not on the server for this version.";
    public const string DigestMismatch = "The downloaded scene is damaged: it does not match its digest.";

    public static readonly Dictionary<string, SceneBundleArchive> _cache = new(StringComparer.Ordinal);
    /// <summary>Scenes registered from bundles (a bundle never replaces a scene of the build).</summary>
    private static readonly HashSet<string> BundleScenes = new(StringComparer.Ordinal);

    private static readonly Regex SafeName = new("^[A-Za-z0-9_-]+$", RegexOptions.CultureInvariant);

    public static bool IsSafeName(string? name) => name != null && name.Length <= 64 && SafeName.IsMatch(name);

    /// <summary>The version with every character but an ASCII digit turned into "_".</summary>
    public static string SafeVersion(string version)
    {
        var sb = new StringBuilder(version.Length);
        foreach (char c in version) sb.Append(c is >= '0' and <= '9' ? c : '_');
        return sb.ToString();
    }

    public static string BundleName(string sceneName) => sceneName.ToLowerInvariant();

    /// <summary>The bundle server: the setting when given, else the content folder of the game server played on.</summary>
    public static string ServerBase() => SetupMain.pathServerBundle.Length > 0 ? SetupMain.pathServerBundle : ContentServer.Base();

    public static string BundleAddress(string sceneName) =>
        ServerBase() + "__AssetBundles_" + SafeVersion(Application.Version) + "/" + FFunc.GetPlatformName() + "/" + BundleName(sceneName);

    public static string BundlesFolder => Path.Combine(Application.PersistentDataPath, Folder);

    public static string LocalFile(string sceneName) =>
        Path.Combine(BundlesFolder, BundleName(sceneName) + "_" + SafeVersion(Application.Version));

    /// <summary>Why an address may not be fetched from, or null when it may: https, or http to this machine.</summary>
    public static string? AddressProblem(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
            return "the bundle server is not set (pathServerBundle is not an http or https address)";
        if (u.Scheme == Uri.UriSchemeHttp && !u.IsLoopback) return "the bundle server must be https (plain http only on this machine)";
        return null;
    }

    /// <summary>
    /// Fetches the scene's bundle (or takes it from this process's cache) and switches to its scene.
    /// When that cannot be done the routine ends with the player where they were and gives the
    /// reason, as a player may read it, to <paramref name="onFailed"/>.
    /// </summary>
    public static IEnumerator LoadAndRunScene(string sceneName, Action<string>? onFailed = null)
    {
        if (!IsSafeName(sceneName))
        {
            Debug.LogWarning($"[SceneBundleLoader] scene name '{sceneName}' refused: only letters, digits, '_' and '-'");
            onFailed?.Invoke("The scene cannot be downloaded: its name is not allowed.");
            yield break;
        }
        string bundleName = BundleName(sceneName);
        string key = bundleName + "_" + SafeVersion(Application.Version);
        string address = BundleAddress(sceneName);
        string localPath = LocalFile(sceneName);
        CleanOldBundles(bundleName, Application.Version);

        GameObject? window = null;
        Text? percent = null;
        if (Resources.Exists(CanvasSceneBundleLoader.PathTemplate))
        {
            window = Resources.Spawn(CanvasSceneBundleLoader.PathTemplate);
            yield return new WaitForSeconds(0.3f);
            var c = window ? window!.GetComponent<CanvasSceneBundleLoader>() : null;
            if (c) percent = c!._TextProcent;
        }
        void Show(float fraction)
        {
            if (percent) percent!.Value = ProgressText(fraction);
        }

        try
        {
            if (!_cache.TryGetValue(key, out var bundle))
            {
                string? failure = null;
                string download = localPath + ".part";
                yield return DownloadUntilSuccess(address, download, Show, m => failure = m);
                if (failure == null)
                {
                    // the download is read and checked off the main thread before it takes its name
                    var load = Task.Run(() => SceneBundleArchive.Read(download));
                    while (!load.IsCompleted)
                    {
                        Show(0.5f);
                        yield return null;
                    }
                    failure = load.Exception == null ? Keep(download, localPath) : Refuse(download, load.Exception.InnerException ?? load.Exception);
                    bundle = failure == null ? load.Result : null;
                }
                if (failure != null || bundle == null)
                {
                    if (percent) percent!.Value = failure ?? "";
                    yield return new WaitForSeconds(MessageSeconds);
                    onFailed?.Invoke(failure ?? Damaged);
                    yield break;
                }
                _cache[key] = bundle;
                Show(1f);
                yield return null;
            }
            else
            {
                Show(1f);
                yield return new WaitForSeconds(0.3f);
            }

            if (bundle.ScenePaths.Count == 0)
            {
                onFailed?.Invoke(Damaged);
                yield break;
            }
            string scene = Path.GetFileNameWithoutExtension(bundle.ScenePaths[0]);
            var parsed = bundle.Scene(bundle.ScenePaths[0]);
            if (SceneManager.Exists(scene) && !BundleScenes.Contains(scene))
            {
                Debug.LogWarning($"[SceneBundleLoader] the bundle's scene '{scene}' would replace a scene of the build; refused");
                onFailed?.Invoke("The downloaded scene would replace a scene of the game and was refused.");
                yield break;
            }
            SceneManager.Register(scene, _ => SceneDescription.Build(parsed));
            BundleScenes.Add(scene);
            if (window) EngineObject.Destroy(window);
            window = null;
            var op = SceneManager.LoadSceneAsync(scene, LoadSceneMode.Single);
            yield return op;
        }
        finally
        {
            if (window) EngineObject.Destroy(window);
        }
    }

    /// <summary>The progress text: the fraction in whole percent, halves to even.</summary>
    public static string ProgressText(float fraction) =>
        Math.Round(fraction * 100.0, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Downloads the bundle to the given file (replacing it), first its digest from beside it: bytes that
    /// do not match the digest are refused before they are written or read. Network and server errors
    /// are retried every 2 s up to <see cref="MaxAttempts"/>; an unusable address, a 4xx answer, a
    /// missing or unreadable digest, a mismatch or a failed write ends at once with the message given
    /// to <paramref name="onFailed"/>.
    /// </summary>
    internal static IEnumerator DownloadUntilSuccess(string url, string localPath, Action<float> onProgress, Action<string> onFailed)
    {
        string? problem = AddressProblem(url);
        if (problem != null)
        {
            Debug.LogWarning("[SceneBundleLoader] " + problem + ": '" + url + "'");
            onFailed("The scene cannot be downloaded: " + problem + ".");
            yield break;
        }
        byte[]? digestFile = null;
        string? failure = null;
        // a bundle without its digest is not taken: to the player, the scene is not there
        yield return Fetch(url + DigestSuffix, 1024, _ => { }, b => digestFile = b, (why, status) =>
            failure = status == 404 ? NotOnServer : "The scene cannot be downloaded: " + why + ".");
        if (failure != null)
        {
            onFailed(failure);
            yield break;
        }
        byte[]? expected = ParseDigest(digestFile!);
        if (expected == null)
        {
            Debug.LogWarning("[SceneBundleLoader] the digest beside " + url + " is not a SHA-256 in hex");
            onFailed("The scene cannot be downloaded: the server's digest for it is unreadable.");
            yield break;
        }
        byte[]? bytes = null;
        yield return Fetch(url, MaxBytes, onProgress, b => bytes = b, (why, status) =>
            failure = status == 404 ? NotOnServer : "The scene cannot be downloaded: " + why + ".");
        if (failure != null)
        {
            onFailed(failure);
            yield break;
        }
        if (!CryptographicOperations.FixedTimeEquals(SHA256.HashData(bytes!), expected))
        {
            Debug.LogWarning("[SceneBundleLoader] bundle refused: its SHA-256 is not the one beside it ___ " + url);
            onFailed(DigestMismatch);
            yield break;
        }
        string? problemWriting = Write(localPath, bytes!);
        if (problemWriting == null) onProgress(1f);
        else onFailed(problemWriting);
    }

    /// <summary>One GET, asked again every 2 s on network and server errors; a final refusal gives its error and status.</summary>
    private static IEnumerator Fetch(string url, long maxBytes, Action<float> onProgress, Action<byte[]> onBytes, Action<string, int> onFailed)
    {
        for (int attempt = 1; ; attempt++)
        {
            var fetch = HttpFetch.Start(url, maxBytes);
            while (!fetch.IsDone)
            {
                onProgress(fetch.Progress);
                yield return null;
            }
            if (fetch.Bytes != null)
            {
                onBytes(fetch.Bytes);
                yield break;
            }
            if (fetch.Final || attempt >= MaxAttempts)
            {
                Debug.LogWarning("[SceneBundleLoader] download failed: " + fetch.Error + " ___ " + url);
                onFailed(fetch.Error ?? "", fetch.StatusCode);
                yield break;
            }
            Debug.LogWarning("[SceneBundleLoader] Ошибка загрузки, повтор через 2 секунды...");
            yield return new WaitForSeconds(RetrySeconds);
        }
    }

    /// <summary>The SHA-256 a digest file gives: its first word, 64 hex digits (the form sha256sum writes); none otherwise.</summary>
    public static byte[]? ParseDigest(byte[] file)
    {
        string text = Encoding.ASCII.GetString(file).Trim();
        int end = text.IndexOfAny([' ', '\t', '\r', '\n']);
        string word = end < 0 ? text : text[..end];
        if (word.Length != 64 || !word.All(Uri.IsHexDigit)) return null;
        return Convert.FromHexString(word);
    }

    private static string? Write(string path, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[SceneBundleLoader] bundle not written: " + path + ": " + e.Message);
            Delete(path);
            return "The scene cannot be stored: " + e.Message;
        }
    }

    /// <summary>The checked download takes the bundle's file name; the error text, or null.</summary>
    private static string? Keep(string download, string localPath)
    {
        try
        {
            File.Move(download, localPath, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[SceneBundleLoader] bundle not stored: " + localPath + ": " + e.Message);
            Delete(download);
            return "The scene cannot be stored: " + e.Message;
        }
    }

    private static string Refuse(string download, Exception why)
    {
        Debug.LogWarning("[SceneBundleLoader] bundle refused: " + why.Message);
        Delete(download);
        return why is InvalidDataException or JsonException ? Damaged : "The scene cannot be read: " + why.Message;
    }

    private static void Delete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning("[SceneBundleLoader] Ошибка удаления файла " + path + ": " + e.Message); }
    }

    /// <summary>Deletes this bundle's files of other app versions; only in the bundles folder, only names of its own form.</summary>
    public static void CleanOldBundles(string bundleName, string currentVersion)
    {
        string folder = BundlesFolder;
        if (!Directory.Exists(folder)) return;
        string name = bundleName.ToLowerInvariant();
        if (!IsSafeName(name)) return;
        var own = new Regex("^" + Regex.Escape(name) + "_[0-9_]+$", RegexOptions.CultureInvariant);
        string current = name + "_" + SafeVersion(currentVersion);
        string[] files;
        try { files = Directory.GetFiles(folder, name + "_*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var path in files)
        {
            string file = Path.GetFileName(path);
            if (file == current || !own.IsMatch(file)) continue;
            try
            {
                File.Delete(path);
                Debug.Log("[SceneBundleLoader] removed old bundle " + path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("[SceneBundleLoader] Ошибка удаления файла " + path + ": " + e.Message);
            }
        }
    }

    internal static void _ResetStatics()
    {
        _cache.Clear();
        BundleScenes.Clear();
    }
}

/// <summary>The bundle progress window: its text shows the percentage.</summary>
public class CanvasSceneBundleLoader : Component
{
    public const string PathTemplate = "Engine/UI/CanvasSceneBundleLoader";

    public Text? _TextProcent;
}
