using GameServer.Tests.EndToEnd;

namespace GameServer.Tests.Content;

/// <summary>
/// A content folder that is the data folder, or holds it, would serve the server's key and database:
/// the server refuses to start with one, however it is reached.
/// </summary>
public class ContentFolderPlaceTests
{
    [Theory]
    [InlineData("the data folder itself")]
    [InlineData("the folder above it")]
    [InlineData("a link to the data folder")]
    public async Task A_content_folder_that_holds_the_data_folder_stops_the_start(string place)
    {
        string link = Path.Combine(Path.GetTempPath(), "he-content-link-" + Guid.NewGuid().ToString("N"));
        await using var server = new LiveServer
        {
            Configure = o => o.ContentFolder = place switch
            {
                "the data folder itself" => o.DataFolder,
                "the folder above it" => Path.Combine(o.DataFolder, ".."),
                _ => link,
            },
        };
        if (place.StartsWith("a link", StringComparison.Ordinal))
        {
            if (OperatingSystem.IsWindows()) return;
            Directory.CreateDirectory(server.DataDir);
            Directory.CreateSymbolicLink(link, server.DataDir);
        }
        try
        {
            var e = await Assert.ThrowsAsync<ArgumentException>(() => server.StartAsync());
            Assert.Contains("holds the data folder", e.Message);
        }
        finally
        {
            if (Directory.Exists(link)) Directory.Delete(link);
        }
    }
}
