/*
 * Checks that a failed connection reaches the player and the log with a specific reason. Each case
 * pairs a failure kind with a text key: Failure builds the exception, and the test installs a
 * socket factory whose task is already faulted with it, so no network is touched. Loading the
 * lobby scene then starts the connection attempt, and the test looks for the reason in the notice,
 * the status line and a warning.
 */
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Authentication;
using Engine;
using Game;

namespace Game.Tests.Online;

/// <summary>A connection that fails tells the player why: a notice and the HUD's status line, the error in the log.</summary>
public class ConnectFailureTests : Game.Tests.Road.RoadGameTest
{
    public static TheoryData<string, string> Failures => new()
    {
        // the forms the socket layer wraps them in
        { "refused", "ReasonRefused" },
        { "certificate", "ReasonCertificate" },
        { "no host", "ReasonNoHost" },
        { "timeout", "ReasonTimeout" },
    };

    /// <summary>
    /// The outer message is the same for the three wrapped kinds, so only the inner exceptions tell
    /// them apart. "timeout" has no arm of its own and takes the default, a bare cancellation.
    /// </summary>
    private static Exception Failure(string kind) => kind switch
    {
        "refused" => new WebSocketException("Unable to connect to the remote server", new HttpRequestException("Connection refused", new SocketException((int)SocketError.ConnectionRefused))),
        "certificate" => new WebSocketException("Unable to connect to the remote server", new HttpRequestException("The SSL connection could not be established", new AuthenticationException("The remote certificate is invalid"))),
        "no host" => new WebSocketException("Unable to connect to the remote server", new HttpRequestException("Name or service not known", new SocketException((int)SocketError.HostNotFound))),
        _ => new TaskCanceledException("The operation was canceled."),
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_connect_in_the_room_scene_says_why_on_screen_and_in_the_log(string kind, string reasonKey)
    {
        SetupWeb._Servers["1"] = "wss://127.0.0.1:1";
        SetupWeb._ServerSelect = "1";
        // Must be set before the scene loads, or the first attempt would use another factory.
        WebSocketClient.SocketFactory = (_, _) => Task.FromException<WebSocket>(Failure(kind));
        Host.LoadScene("Lobby");
        string reason = OwnTexts.Get(reasonKey);
        string Notice() => KivametTranslateConts.Get(181) + " (" + reason + ")";
        Assert.True(Host.RunUntil(() => EngineObject.FindObjectsOfType<Message>().Any(m => m._fullText == Notice() && !m.GameObject.IsTemplate), 5f),
            "no notice of the failed connection: " + string.Join(" | ", Engine.Debug.Recent.Select(l => l.Text)));
        Assert.True(Host.RunUntil(() => UI.Find<Text>("TextConnection")?.Value.Contains(reason, StringComparison.Ordinal) == true, 2f));
        Assert.True(Engine.Debug.Contains("failed (" + reason + ")", LogLevel.Warning));

        // the retries every 3 s bring no notice each: the status line keeps saying it
        Host.RunFor(7f);
        // Seven seconds span two retries at 3 s and 6 s. The first notice must also have gone by
        // now, since its text would match too.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Message>(), m => m._fullText == Notice() && !m.GameObject.IsTemplate);
        Assert.Contains(reason, UI.Find<Text>("TextConnection")!.Value, StringComparison.Ordinal);
    }
}
