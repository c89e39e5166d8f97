/*
 * Checks how the content folder's address follows from the WebSocket address, and what content
 * names resolve to while no server is connected.
 */
namespace Game.Tests.Core;

/// <summary>Where the game server's content folder is, and how data's remote addresses resolve against it.</summary>
public class ContentServerTests : GameTest
{
    /// <summary>
    /// The scheme turns from wss to https or from ws to http, host and port stay, and path and
    /// query give way to /content/. Port 443 vanishes because it is the https default. Other
    /// schemes, a missing scheme and empty text give an empty string.
    /// </summary>
    [Theory]
    [InlineData("wss://game.example:8082", "https://game.example:8082/content/")]
    [InlineData("wss://127.0.0.1:40123/", "https://127.0.0.1:40123/content/")]
    [InlineData("wss://game.example/play?room=1", "https://game.example/content/")]
    [InlineData("wss://game.example:443", "https://game.example/content/")]
    [InlineData("ws://localhost:9000", "http://localhost:9000/content/")]
    [InlineData("https://game.example:8082", "")]
    [InlineData("game.example:8082", "")]
    [InlineData("", "")]
    public void The_content_folder_is_beside_the_WebSocket_on_the_same_host_and_port(string webSocket, string content) =>
        Assert.Equal(content, ContentServer.BaseOf(webSocket));

    [Fact]
    public void Offline_a_file_of_the_content_folder_resolves_to_nothing_and_a_web_address_stays_as_it_is()
    {
        Assert.Equal("", ContentServer.Base());
        Assert.Equal("", ContentServer.Resolve("icons/apple.png"));
        Assert.Equal("https://cdn.example/a.png", ContentServer.Resolve("https://cdn.example/a.png"));
    }
}
