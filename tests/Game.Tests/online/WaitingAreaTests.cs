using Engine;
using Game;

namespace Game.Tests.Online;

/// <summary>
/// The waiting area as a player walks into it: its notices on the way in and out, the seconds left of
/// the server minute over it, and the ride to a room of that minute for whoever stands in it at the end.
/// </summary>
public class WaitingAreaTests : Game.Tests.Characters.PlayerTest
{
    // the scene the area leads to; registered once per process, like the game's own
    private const string Target = "WaitingAreaTarget";
    private DateTime _now = new(2026, 12, 28, 9, 0, 0, DateTimeKind.Utc);
    private TextMesh3D _shown = null!;

    public WaitingAreaTests()
    {
        if (!SceneManager.Exists(Target)) SceneManager.Register(Target, _ => new GameObject("Floor"));
        SetupWeb.VersionGame = "1.0.3_";
        Room(() =>
        {
            var go = new GameObject("WebEnterZoneUniq");
            go.Transform.Position = new Vector3(0, 1f, 6f);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(3f, 2f, 6f);
            box.IsTrigger = true;
            var zone = go.AddComponent<WebEnterZoneUniq>();
            zone._SceneName = Target;
            zone._Prefix = "wait";
            _shown = new GameObject("SecondsLeft").AddComponent<TextMesh3D>();
            zone._TextMesh = _shown;
        });
        // the clock stands still unless the test moves it; the level start forgot the server's time
        Time.UtcOverride = () => _now;
    }

    public override void Dispose()
    {
        Time.UtcOverride = null;
        base.Dispose();
    }

    /// <summary>The server's time as the session learnt it just now.</summary>
    private void ServerAt(int day, int hour, int minute, int second)
    {
        WebManager.serverTime = new DateTime(2026, 12, day, hour, minute, second, DateTimeKind.Utc);
        WebManager.clientReceivedTime = _now;
    }

    private static List<string> Notices() =>
        EngineObject.FindObjectsOfType<Message>().Where(m => !m.GameObject.IsTemplate).Select(m => m._fullText).ToList();

    private static bool Overlay() => GameObject.Find("LoadingCanvas") is { } o && o;

    private const string Entered = "You have entered the waiting area";
    private const string Exited = "You have exited the waiting zone";

    /// <summary>Walks forward or back until the notice comes up, then lets go of the key.</summary>
    private void WalkUntil(KeyCode key, string notice)
    {
        InputFeed.KeyDown(key);
        bool seen = Host.RunUntil(() => Notices().Contains(notice), 4f);
        InputFeed.KeyUp(key);
        Host.Step();
        Assert.True(seen, $"no notice '{notice}': {string.Join(" | ", Notices())}");
    }

    [Theory]
    [InlineData(0, "60", false)]
    [InlineData(54, "6", false)]
    [InlineData(55, "5", true)]
    [InlineData(59, "1", true)]
    public void Standing_in_it_shows_the_seconds_left_and_only_the_last_five_take_the_player_to_the_room_of_that_minute(int second, string shown, bool taken)
    {
        ServerAt(28, 9, 7, second);
        Host.Step();
        Assert.Equal(shown, _shown.Text);
        WalkUntil(KeyCode.W, Entered);
        Host.RunFor(1.4f);
        Assert.Equal("Room", SceneManager.ActiveScene.Name);
        if (!taken)
        {
            Assert.False(Overlay());
            Assert.Equal("", WebManager._Room);
            return;
        }
        // 1.5123 s after the step that found the player in it
        Assert.True(Overlay());
        Assert.Equal("1.0.3_" + Target + "_wait_28-9-7", WebManager._Room);
        Host.RunFor(0.3f);
        Assert.Equal(Target, SceneManager.ActiveScene.Name);
        Assert.False(WebManager._isLeader);
    }

    [Fact]
    public void Before_the_session_knows_the_server_s_time_the_area_shows_nothing_and_takes_no_one()
    {
        // by the client's own clock it would be the minute's last second
        _now = new DateTime(2026, 12, 28, 9, 0, 59, DateTimeKind.Utc);
        WalkUntil(KeyCode.W, Entered);
        Host.RunFor(2.5f);
        Assert.Equal("", _shown.Text);
        Assert.False(Overlay());
        // the answer comes: the area counts, and takes the player standing in it at the minute's end
        ServerAt(28, 9, 7, 57);
        Host.RunFor(1.7f);
        Assert.Equal(Target, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Walking_in_and_out_shows_both_notices_and_the_minute_s_end_takes_only_who_stands_in_it_then()
    {
        ServerAt(28, 23, 59, 40);
        WalkUntil(KeyCode.W, Entered);
        Host.RunFor(2.5f);
        WalkUntil(KeyCode.S, Exited);
        // the minute's last seconds pass with the player outside: nothing happens
        _now = _now.AddSeconds(17);
        Host.RunFor(2.5f);
        Assert.Equal("3", _shown.Text);
        Assert.False(Overlay());
        // back in before the minute is out: the room is named by the minute the player was taken in
        Host.RunFor(2.5f);
        WalkUntil(KeyCode.W, Entered);
        Host.Step();
        Assert.Equal("1.0.3_" + Target + "_wait_28-23-59", WebManager._Room);
        _now = _now.AddSeconds(5);
        Host.RunFor(1.6f);
        Assert.Equal(Target, SceneManager.ActiveScene.Name);
    }
}
