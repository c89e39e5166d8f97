using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// Remote pictures (item icons) downloaded once, kept as files under the data folder and decoded
/// for everyone who asked. One download per address at a time; it runs on the manager, so a
/// window that closes while it runs leaves nothing waiting.
/// </summary>
public class AssetCacheManager : Component
{
    /// <summary>Largest picture downloaded.</summary>
    public const long MaxBytes = 2 * 1024 * 1024;
    /// <summary>Largest picture decoded.</summary>
    public const int MaxSide = 2048;

    private static AssetCacheManager? _instance;

    public readonly Dictionary<string, List<Action<Sprite>?>> pendingLoads = new(StringComparer.Ordinal);
    public readonly List<PixelTexture> loadedTextures = new();
    public readonly List<Material> createdMaterials = new();

    public static AssetCacheManager Instance
    {
        get
        {
            if (_instance) return _instance!;
            _instance = FindObjectOfType<AssetCacheManager>();
            if (_instance) return _instance!;
            var go = new GameObject("AssetCacheManager (auto)");
            _instance = go.AddComponent<AssetCacheManager>();
            DontDestroyOnLoad(go);
            return _instance;
        }
    }

    protected override void Awake()
    {
        if (_instance && _instance != this)
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (_instance != this) return;
        Debug.Log("Cleaning up cached textures, materials, and audio clips.");
        loadedTextures.Clear();
        createdMaterials.Clear();
        pendingLoads.Clear();
    }

    public void RegisterTexture(PixelTexture? texture)
    {
        if (texture != null && !loadedTextures.Contains(texture)) loadedTextures.Add(texture);
    }

    public void RegisterMaterial(Material? material)
    {
        if (material != null && !createdMaterials.Contains(material)) createdMaterials.Add(material);
    }

    /// <summary>
    /// Loads a remote picture through its cache file. The routine may run on the caller's component;
    /// it ends when the picture is handed out or has failed. No callback on failure.
    /// </summary>
    public IEnumerator LoadSpriteWithCache(string url, string relativePath, Action<Sprite>? onLoaded)
    {
        if (string.IsNullOrEmpty(url) || string.IsNullOrEmpty(relativePath))
        {
            Debug.LogError("URL and relativePath must not be null or empty.");
            yield break;
        }
        if (pendingLoads.TryGetValue(url, out var waiting))
        {
            waiting.Add(onLoaded);
            yield break;
        }
        string? fullPath = CachePath(relativePath);
        if (fullPath == null) yield break;
        pendingLoads[url] = new List<Action<Sprite>?> { onLoaded };
        var load = StartRoutine(Fetch(url, fullPath));
        yield return load;
    }

    /// <summary>
    /// The cache file under the data folder; none (logged) for a path that leaves it or that would
    /// land beside the game's own files (the store, the settings, the log, the bundles).
    /// </summary>
    private static string? CachePath(string relativePath)
    {
        string root = Path.GetFullPath(Application.PersistentDataPath);
        string full = Path.GetFullPath(Path.Combine(root, relativePath));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Debug.LogError("cache path leaves the data folder: " + relativePath);
            return null;
        }
        string inside = full[(root.Length + 1)..];
        int cut = inside.IndexOf(Path.DirectorySeparatorChar);
        if (cut <= 0 || inside[..cut] == SceneBundleLoader.Folder)
        {
            Debug.LogError("cache files go in a folder of their own: " + relativePath);
            return null;
        }
        return full;
    }

    private IEnumerator Fetch(string url, string fullPath)
    {
        try
        {
            byte[]? bytes = ReadCached(fullPath);
            bool downloaded = false;
            if (bytes == null)
            {
                // an address of the data may name a file of the game server's content folder
                var fetch = HttpFetch.Start(ContentServer.Resolve(url), MaxBytes);
                while (!fetch.IsDone) yield return null;
                if (fetch.Bytes == null)
                {
                    Debug.LogError("Download failed: " + fetch.Error + " ___ " + url);
                    yield break;
                }
                bytes = fetch.Bytes;
                downloaded = true;
            }
            var texture = PngImage.Decode(bytes, MaxSide, MaxSide, out string? problem);
            if (texture == null)
            {
                Debug.LogError("Failed to load texture from data.");
                if (problem != null) Debug.LogWarning("picture from " + url + ": " + problem);
                yield break;
            }
            // only a picture that decodes is kept, so a bad answer is asked for again next time
            if (downloaded) WriteCached(fullPath, bytes);
            texture.Name = url;
            RegisterTexture(texture);
            var sprite = new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
            if (pendingLoads.TryGetValue(url, out var callbacks))
            {
                pendingLoads.Remove(url);
                foreach (var cb in callbacks)
                {
                    if (cb == null || cb.Target is EngineObject gone && !EngineObject.IsAlive(gone)) continue;
                    cb(sprite);
                }
            }
        }
        finally
        {
            pendingLoads.Remove(url);
        }
    }

    private static byte[]? ReadCached(string fullPath)
    {
        try
        {
            return File.Exists(fullPath) ? File.ReadAllBytes(fullPath) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("cache file not readable, downloading again: " + fullPath + ": " + e.Message);
            return null;
        }
    }

    private static void WriteCached(string fullPath, byte[] bytes)
    {
        string temp = fullPath + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, fullPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("cache file not written: " + fullPath + ": " + e.Message);
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// A list row's remote icon: the template icon stays until the picture arrives; then the row's
    /// picture shows it and the template icon hides.
    /// </summary>
    public static void ShowRemoteIcon(Component row, string icoRemote, string itemId, RawImage? picture, Image? templateIcon)
    {
        if (string.IsNullOrEmpty(icoRemote) || !row) return;
        row.StartRoutine(Instance.LoadSpriteWithCache(icoRemote, "BackPack/Ico/" + itemId + ".png", sprite =>
        {
            if (!picture) return;
            picture!.Texture = sprite.Texture;
            picture.GameObject.SetActive(true);
            if (templateIcon) templateIcon!.Enabled = false;
        }));
    }

    internal static void _ResetStatics() => _instance = null;
}
