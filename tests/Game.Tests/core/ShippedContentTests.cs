/*
 * Checks shipped content by running it through the game's own code. The scene test packs
 * Pavilion.json into the test's data directory, then reads each bundle back with the loader's
 * digest parser and the archive reader. The icon test goes from the item table's rows to the files
 * on disk. Both find the sources through Shipped, which relies on Repo to locate the repository
 * root.
 */
using System.Security.Cryptography;
using Engine;

namespace Game.Tests.Core;

/// <summary>
/// The content the repository ships for the game server's content folder (assets/content): the
/// bundled scene packs and reads back as a download would, and every remote icon the item table
/// names is there.
/// </summary>
public class ShippedContentTests : GameTest
{
    private static string Repo()
    {
        // Climbs from the test binaries until the solution file is found. At the drive root
        // GetDirectoryName returns null, so the search ends in an exception and not an endless
        // loop.
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "HouseEscape.slnx"))) dir = Path.GetDirectoryName(dir) ?? throw new DirectoryNotFoundException("no repository above the tests");
        return dir;
    }

    private static string Shipped => Path.Combine(Repo(), "assets", "content");

    [Fact]
    public void The_bundled_scene_packs_for_every_desktop_platform_with_its_digest_and_reads_back_as_a_download_would()
    {
        string content = Path.Combine(DataDir, "content");
        var written = SceneBundleContent.Write(Path.Combine(Shipped, "scenes", "Pavilion.json"), content);
        // The platform is the name of each file's parent folder; sorting keeps the order of
        // writing out of the comparison.
        Assert.Equal(new[] { "Linux", "OSX", "Windows" }, written.Select(f => Path.GetFileName(Path.GetDirectoryName(f)!)).Order(StringComparer.Ordinal));
        foreach (var file in written)
        {
            // where the game of this version on that platform asks for it
            string platform = Path.GetFileName(Path.GetDirectoryName(file)!);
            Assert.Equal("__AssetBundles_1_0_0/" + platform + "/pavilion", Path.GetRelativePath(content, file).Replace('\\', '/'));
            var bytes = File.ReadAllBytes(file);
            // The digest file holds the SHA-256 of the whole bundle file and lies beside it under
            // the same name plus the suffix.
            Assert.Equal(SHA256.HashData(bytes), SceneBundleLoader.ParseDigest(File.ReadAllBytes(file + SceneBundleLoader.DigestSuffix)));
            var bundle = SceneBundleArchive.Read(new MemoryStream(bytes));
            Assert.Equal(new[] { "Scenes/Pavilion.json" }, bundle.ScenePaths);
        }
    }

    [Fact]
    public void A_scene_file_with_an_unknown_name_is_not_packed_and_says_where()
    {
        string bad = Path.Combine(DataDir, "Bad.json");
        File.WriteAllText(bad, "{\"scene\": \"Bad\", \"objects\": [\n{\"name\": \"A\"},\n{\"name\": \"B\", \"components\": [{\"type\": \"Process\"}]}\n]}");
        var e = Assert.Throws<InvalidDataException>(() => SceneBundleContent.Write(bad, Path.Combine(DataDir, "content")));
        Assert.Contains("Bad.json, line 3", e.Message);
        Assert.False(Directory.Exists(Path.Combine(DataDir, "content")));
    }

    [Fact]
    public void Every_remote_icon_of_the_item_table_is_a_picture_the_content_folder_ships()
    {
        var remote = ItemTable.Rows.Where(r => r._IcoRemote.Length > 0).ToList();
        // Without this check an empty selection would let the loop below pass without testing
        // anything.
        Assert.NotEmpty(remote);
        foreach (var row in remote)
        {
            Assert.False(HttpFetch.IsWebAddress(row._IcoRemote), $"{row.id}: an icon of the game's own data comes from its server's content folder");
            string file = Path.Combine(Shipped, row._IcoRemote);
            Assert.True(File.Exists(file), $"{row.id}: no {row._IcoRemote} in assets/content");
            Assert.NotNull(PngImage.Decode(File.ReadAllBytes(file), AssetCacheManager.MaxSide, AssetCacheManager.MaxSide, out _));
        }
    }
}
