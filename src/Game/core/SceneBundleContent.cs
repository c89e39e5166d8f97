using System.Security.Cryptography;
using Engine;

namespace Game;

/// <summary>
/// Makes the bundle of a scene file for the game server's content folder: checked as strictly as a
/// downloaded one is, packed, and written where this version of the game asks for it, with its
/// SHA-256 beside it, for each desktop platform.
/// </summary>
public static class SceneBundleContent
{
    public static readonly string[] Platforms = ["Linux", "Windows", "OSX"];

    /// <summary>Writes the bundle and its digest; gives the bundle files written. A scene file at fault throws with its line.</summary>
    public static List<string> Write(string sceneFile, string contentFolder)
    {
        byte[] json = File.ReadAllBytes(sceneFile);
        var scene = SceneDescription.Parse(json, null, sceneFile);
        byte[] bundle = SceneBundleArchive.Pack([("Scenes/" + scene.Name + ".json", json)]);
        string name = SceneBundleLoader.BundleName(scene.Name);
        string digest = Convert.ToHexString(SHA256.HashData(bundle)).ToLowerInvariant() + "  " + name + "\n";
        var written = new List<string>();
        foreach (var platform in Platforms.Append(FFunc.GetPlatformName()).Distinct(StringComparer.Ordinal))
        {
            string folder = Path.Combine(contentFolder, "__AssetBundles_" + SceneBundleLoader.SafeVersion(Application.Version), platform);
            Directory.CreateDirectory(folder);
            string file = Path.Combine(folder, name);
            // the digest goes last: a client never finds a digest whose bundle is still being written
            File.WriteAllBytes(file, bundle);
            File.WriteAllText(file + SceneBundleLoader.DigestSuffix, digest);
            written.Add(file);
        }
        return written;
    }
}
