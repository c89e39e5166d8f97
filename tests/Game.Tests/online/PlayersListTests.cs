/*
 * Drives the room's players list through a connected session and checks what one click on a ban
 * button sends. The session is started, given id 2 and sent a list of players 2, 9 and 11, and
 * only then is the list window spawned, so its rows come from data that arrived over the socket.
 * The click goes through screen coordinates, and the vote is read back on the server side.
 */
using Engine;
using Game;
using Protocol;

namespace Game.Tests.Online;

/// <summary>The players list of the room and its ban vote, over the session's real send path.</summary>
public class PlayersListTests : OnlineTest
{
    private CanvasPlayersListItem[] OpenList()
    {
        var list = Resources.Spawn(CanvasControll.PathPlayersList)!.GetComponent<CanvasPlayersList>()!;
        Host.Step();
        return list._Content!.Children.Select(c => c.GameObject.GetComponent<CanvasPlayersListItem>()!)
            .Where(r => r.GameObject.ActiveSelf).ToArray();
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_vote_goes_out_only_with_enough_achievements_and_the_button_goes_either_way(int completed, bool sent)
    {
        OnlineBoot.Register();
        StartSession(withRegistry: true);
        GiveId(2);
        Deliver(PlayerList.Encode([new PlayerListEntry(2, 0, 0, 0, 0, 0, 0, true), new PlayerListEntry(9, 0, 0, 0, 0, 0, 0, false), new PlayerListEntry(11, 0, 0, 0, 0, 0, 0, false)]));
        Host.Step();
        WebManager.playerIdGlobal = "and_voter";
        Kivamet._Achivments = Enumerable.Range(0, 3).Select(i => new Achivments { _Completed = i < completed }).ToList();

        var rows = OpenList();
        Assert.Equal(["1", "2"], rows.Select(r => r._TextNumber!.Value));
        // Player 2 is this client, so it gets no row and the numbering starts at the first other
        // player.
        Assert.Equal([9, 11], rows.Select(r => r._idConnection));

        var corners = RectTransform.Of(rows[1]._Button!).GetScreenCorners();
        Ui.ClickAt((corners[0] + corners[2]) * 0.5f);
        Assert.False(rows[1]._Button!.ActiveSelf);
        Assert.True(rows[0]._Button!.ActiveSelf);
        // Silence can only be shown by waiting, so the refused case waits a short 300 ms.
        var vote = Server.Next(m => m.Length > 1 && m[0] == 14 && m[1] == 4, sent ? 3000 : 300);
        if (sent) Assert.Equal("{\"i\":11,\"p\":\"and_voter\"}", System.Text.Encoding.UTF8.GetString(vote!, 2, vote!.Length - 2));
        else Assert.Null(vote);
    }
}
