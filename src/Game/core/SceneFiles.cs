using Engine;

namespace Game;

/// <summary>
/// The scenes written as data: each file of resources/scenes (embedded in the game) is a scene
/// description, read strictly by <see cref="SceneDescription"/>. A scene is registered from its file,
/// then the code part a file cannot say runs on the objects it built: a variant's start action (put
/// the player elsewhere, open a window) or a procedural part (the online singletons).
/// </summary>
public static class SceneFiles
{
    public const string Folder = "resources/scenes";
    private const string Prefix = "Game.resources.scenes.";

    /// <summary>The files' names (without ".json"), in order.</summary>
    public static IReadOnlyList<string> All() =>
        typeof(SceneFiles).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(Prefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
            .Select(n => n[Prefix.Length..^".json".Length])
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>The path a message names a file by.</summary>
    public static string PathOf(string file) => $"{Folder}/{file}.json";

    public static byte[] Read(string file)
    {
        using var s = typeof(SceneFiles).Assembly.GetManifestResourceStream(Prefix + file + ".json")
            ?? throw new InvalidOperationException("no scene file " + PathOf(file));
        using var copy = new MemoryStream();
        s.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>Reads and checks a file; a fault is reported with the file and the line.</summary>
    public static SceneDescription.Parsed Parse(string file) => SceneDescription.Parse(Read(file), null, PathOf(file));

    /// <summary>Builds a file into the scene being built; gives its objects by name.</summary>
    public static Dictionary<string, GameObject> Build(string file) => SceneDescription.Build(Parse(file));

    /// <summary>
    /// Registers <paramref name="scene"/> as the file of that name (or <paramref name="file"/>, for a
    /// variant), followed by <paramref name="then"/>. Templates are looked up when the scene loads.
    /// </summary>
    public static void Register(string scene, string? file = null, Action<Dictionary<string, GameObject>>? then = null)
    {
        file ??= scene;
        Register(scene, () => Build(file), then);
    }

    /// <summary>
    /// Registers a scene whose file is read by a rule of its own (the level, read with its list of
    /// what the game lacks yet, and its code part), followed by <paramref name="then"/> for a variant.
    /// </summary>
    public static void Register(string scene, Func<Dictionary<string, GameObject>> build, Action<Dictionary<string, GameObject>>? then = null)
    {
        SceneManager.Register(scene, _ =>
        {
            var objects = build();
            then?.Invoke(objects);
        });
    }
}
