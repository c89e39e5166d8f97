namespace Game;

/// <summary>The mushroom: picked up as any item, and a herbalism point to the online leaderboard.</summary>
public class mushroom : TableItem
{
    public override void _Action()
    {
        _AddToBackPack();
        _Events_Action();
        _SetLeaderBoard(1);
    }

    public void _SetLeaderBoard(int score)
    {
        if (WebManager.playerId == -1) return;
        var data = WebManager.LeaderboardMessage("herbalism", score);
        if (WebManager.instance) WebManager.instance!._SendData(data);
    }
}

