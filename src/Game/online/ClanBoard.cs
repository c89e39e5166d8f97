using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The clan board of a scene: a notice board the player taps to open the clan window, and beside it the
/// scene's clan object, whose object id the clan requests and the server's replies carry.
/// </summary>
public class ClanBoard : interactableObject
{
    public const string PathBoard = "Engine/Online/ClanBoard";
    public const int ClansObjectId = 9100;
    public const string RoomScene = "ClanRoom";

    /// <summary>The window this board opened; it reads as none once closed.</summary>
    public GameObject? _Window;

    public override void _Action()
    {
        // the window registers itself only when it starts: a second tap in the same frame must not open another
        if (_Window || Kivamet._openedWindows.Count > 0 || CanvasCreateClan.instance) return;
        _Window = Resources.Spawn(CanvasCreateClan.PathTemplate);
    }

    internal static void Register()
    {
        // the room is resources/scenes/ClanRoom.json; the online singletons are code
        SceneFiles.Register(RoomScene, then: _ => OnlineBoot.OnlineSingletons());
    }

    /// <summary>Puts the board, facing the way the player comes from (-z), and the clan object into the scene.</summary>
    public static GameObject Place(Vector3 at) => Resources.Spawn(PathBoard, at, Quaternion.Identity)!;

}

/// <summary>
/// Opens the clan window in the clan room; when no server has answered after a moment (no connection
/// id), fills it with a canned owner's clan and its members tab, for a look at the window.
/// </summary>
public class ClanRoomDemo : Component
{
    public const float OpenAfter = 0.3f;
    public const float CannedAfter = 1.5f;

    public const string CannedCheck = "{\"action\":\"check\",\"clan\":\"Night Owls\",\"role\":\"owner\",\"clan_id\":1}";
    public const string CannedMembers = "{\"action\":\"members\",\"clan_id\":1,\"members\":[" +
        "{\"nickname\":\"Gamer\",\"role\":\"owner\",\"last_login\":\"2026-12-27 21:40\",\"user_id\":\"a1f0c3d9e2b74c55\"}," +
        "{\"nickname\":\"Lena\",\"role\":\"admin\",\"last_login\":\"2026-12-27 20:12\",\"user_id\":\"5c0e9b1d7a2f4e88\"}," +
        "{\"nickname\":\"Ravi\",\"role\":\"moderator\",\"last_login\":\"2026-12-26 18:03\",\"user_id\":\"93ad2e7c40b1f6a2\"}," +
        "{\"nickname\":\"Yuki\",\"role\":\"member\",\"last_login\":\"2026-12-25 09:47\",\"user_id\":\"0e6f5a2b9c8d7e14\"}," +
        "{\"nickname\":\"Omar\",\"role\":\"member\",\"last_login\":\"2026-12-21 22:30\",\"user_id\":\"7b3c1d0e5f9a2b66\"}]}";

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return new WaitForSeconds(OpenAfter);
        if (!CanvasCreateClan.instance) Resources.Spawn(CanvasCreateClan.PathTemplate);
        yield return new WaitForSeconds(CannedAfter);
        if (WebManager.playerId != -1 || !ClansObject.instance || !CanvasCreateClan.instance) yield break;
        ClansObject.instance!.SyncData(CannedCheck);
        CanvasCreateClan.instance!._TabClickMembers();
        ClansObject.instance.SyncData(CannedMembers);
    }
}
