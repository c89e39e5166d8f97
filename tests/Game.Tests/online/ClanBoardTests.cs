/*
 * Checks two ways to the clan window: tapping a board placed in the world, and loading the clan
 * room scene with no server behind it, where a canned clan fills the window. Both end in the
 * single CanvasCreateClan.instance.
 */
using Engine;
using Game.Tests.Items;

namespace Game.Tests.Online;

public class ClanBoardTests : WorldObjectsTest
{
    [Fact]
    public void The_board_opens_the_clan_window_once_and_carries_the_clan_object()
    {
        var board = ClanBoard.Place(new Vector3(0f, 0f, 2f));
        Host.Step();
        Assert.True(ClansObject.instance);
        Assert.Equal(ClanBoard.ClansObjectId, ClansObject.instance!.GetComponent<ObjectId>()!._id);
        var tap = board.GetComponentInChildren<ClanBoard>()!;
        // Both taps fall within one frame, before the first window has been stepped, which is when
        // a second could slip in.
        tap._Action();
        tap._Action();
        Host.Step();
        Assert.Single(EngineObject.FindObjectsOfType<CanvasCreateClan>(), w => !w.GameObject.IsTemplate);
        Assert.Contains(CanvasCreateClan.instance!.GameObject, Kivamet._openedWindows);
    }

    [Fact]
    public void Without_a_server_the_clan_room_fills_its_window_with_the_canned_clan()
    {
        Host.LoadScene(ClanBoard.RoomScene);
        Host.RunFor(2.5f);
        var w = CanvasCreateClan.instance!;
        Assert.True(w._TabMembers!.ActiveSelf);
        // Inactive children are not member rows, so they are left out.
        Assert.Equal(5, w._MembersContent!.Children.Count(c => c.GameObject.ActiveSelf));
        Assert.Equal(("Night Owls", "owner"), (Kivamet._ClanNamePlayer, Kivamet._ClanRolePlayer));
    }
}
