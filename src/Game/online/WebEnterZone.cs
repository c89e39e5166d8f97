using System.Collections;
using System.Globalization;
using Engine;

namespace Game;

/// <summary>A zone that takes the player into the room of another scene.</summary>
public class WebEnterZone : Component
{
    public string _SceneName = "";
    private int _State;

    public static bool SceneExistsInBuild(string sceneName) => SceneManager.Exists(sceneName);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != CharacterTags.Player || _State != 0) return;
        _State = 1;
        if (Kivamet._FPSController) Kivamet._FPSController!._ResetControllMove();
        StartRoutine(_LoadScene(_SceneName));
    }

    /// <summary>How long the reason for a failed download stays on screen after the overlay goes.</summary>
    public const float FailureMessageSeconds = 4f;

    public IEnumerator _LoadScene(string name)
    {
        var overlay = Kivamet._CreateLoading();
        string roomBefore = WebManager._Room;
        WebManager._Room = SetupWeb.VersionGame + _SceneName;
        WebManager._RoomReceived = "";
        WebManager._isLeader = false;
        yield return new WaitForSeconds(1.2123f);
        if (SceneExistsInBuild(name))
        {
            SceneManager.LoadScene(name);
            yield break;
        }
        string? failure = null;
        yield return SceneBundleLoader.LoadAndRunScene(name, why => failure = why);
        if (failure == null) yield break;
        // the player stays in this scene, so in this scene's room, and sees why
        if (overlay) Destroy(overlay);
        WebManager._Room = roomBefore;
        WebManager._RoomReceived = "";
        Kivamet._Message(failure, FailureMessageSeconds, "");
    }
}

/// <summary>
/// A waiting area: whoever stands in it during the last five seconds of a server minute goes into a
/// room of its own for that minute.
/// </summary>
public class WebEnterZoneUniq : Component
{
    public string _SceneName = "";
    public string _Prefix = "";
    public TextMesh3D? _TextMesh;
    private int _State;

    public static int SecondsLeft() => 60 - WebManager.GetServerTimeInSeconds();

    /// <summary>
    /// Until the session has learnt the server's time (it asks as each scene starts) the area shows
    /// nothing and takes no one: by its own clock a client would pick another moment and another room.
    /// </summary>
    public static bool ServerClockKnown => WebManager.serverTime != DateTime.MinValue;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == CharacterTags.Player) Kivamet._Message(GameServices.FrameworkText(95), 2f, "");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag == CharacterTags.Player) Kivamet._Message(GameServices.FrameworkText(137), 2f, "");
    }

    protected override void Update()
    {
        if (_TextMesh) _TextMesh!.Text = ServerClockKnown ? SecondsLeft().ToString(CultureInfo.InvariantCulture) : "";
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.GameObject.Tag != CharacterTags.Player || _State != 0 || !ServerClockKnown || SecondsLeft() > 5) return;
        _State = 1;
        StartRoutine(_LoadScene(_SceneName));
    }

    public IEnumerator _LoadScene(string name)
    {
        Kivamet._CreateLoading();
        WebManager._Room = SetupWeb.VersionGame + _SceneName + "_" + _Prefix + "_" + WebManager.GetServerTimeDayHourMinute();
        WebManager._RoomReceived = "";
        yield return new WaitForSeconds(1.5123f);
        WebManager._isLeader = false;
        SceneManager.LoadScene(name);
    }
}
