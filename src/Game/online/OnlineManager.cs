using Engine;

namespace Game;

/// <summary>
/// The main menu's online entry: the server browser first; once a server is chosen, the play session
/// (a kept "WebManager" object, which connects to the selected server) and the room scene.
/// </summary>
public class OnlineManager : Component
{
    public const string PathTemplate = "Engine/Online/OnlineManager";
    public const string RoomScene = "Lobby";

    public CanvasServers? _CanvasServers;

    protected override void Start()
    {
        _CanvasServers = OnlineTemplates.BuildServerBrowser(_Back);
        _CanvasServers._OnChosen = Play;
    }

    private void Play()
    {
        // the last probe may still be closing: the play session starts once it is gone
        StartRoutine(PlayWhenProbeGone());
    }

    private System.Collections.IEnumerator PlayWhenProbeGone()
    {
        if (WebManager.instance) WebManager.instance!.Shutdown();
        while (WebManager.instance) yield return null;
        EnsureSession();
        SceneRoad.ChangeScene(RoomScene, 0f);
    }

    public void _Back()
    {
        if (WebManager.instance) WebManager.instance!.Shutdown();
        SceneRoad.ChangeScene("Main", SceneRoad.MenuChange);
    }

    protected override void OnDestroy()
    {
        if (_CanvasServers) Destroy(_CanvasServers!.GameObject);
    }

    /// <summary>The session of online play; an online scene opened directly starts its own.</summary>
    public static void EnsureSession()
    {
        if (WebManager.instance) return;
        if (EngineObject.FindObjectOfType<WebManager>() != null) return; // made this frame, not started yet
        var session = new GameObject("WebManager");
        EngineObject.DontDestroyOnLoad(session);
        session.AddComponent<WebManager>();
    }
}
