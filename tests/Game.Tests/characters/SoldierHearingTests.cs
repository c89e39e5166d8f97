using Engine;
using Game;

namespace Game.Tests.Characters;

/// <summary>
/// A shot reaches the soldiers the hearing grid finds round it; those must be exactly the ones
/// strictly within their own hearing range, across cell borders, with mixed ranges, and after a jump.
/// </summary>
public class SoldierHearingTests : WeaponTest
{
    private SolderBot Soldier(string tag, Vector3 at, float hear = 5f)
    {
        var bot = BotBuilder.Soldier(tag, at);
        bot._HearShoot = hear;
        bot._StayTimePointT = 1000f;
        Host.Step();
        return bot;
    }

    private static void Shot(SolderBot shooter, Vector3 aim) =>
        EventManager.TriggerEvent(SolderBot.EventBotEnemyNearShoot, new FriendBotShoot { _Me = shooter, _TargetPos = aim });

    public static TheoryData<Vector3, bool> Places => new()
    {
        // the shooter stands at (4.9, 0, 4.9), in the corner of its 5 m cell
        { new Vector3(8.5f, 0f, 7.5f), true },     // 4.4 m, the cell diagonally across
        { new Vector3(-0.05f, 0f, 4.9f), true },   // 4.95 m, the cell to the west
        { new Vector3(4.9f, 0f, 9.89f), true },    // 4.99 m, the cell to the north
        { new Vector3(4.9f, 0f, 9.95f), false },   // 5.05 m, just out of range
        { new Vector3(9.0f, 0f, 8.0f), false },    // 5.14 m, the diagonal cell but out of range
        { new Vector3(-6f, 0f, -6f), false },      // two cells away
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_shot_is_heard_exactly_within_range_whichever_cell_the_hearer_is_in(Vector3 at, bool hears)
    {
        Room();
        var shooter = Soldier("BotEnemy", new Vector3(4.9f, 0f, 4.9f));
        var hearer = Soldier("BotEnemy", at);
        var aim = new Vector3(1f, 1f, 1f);
        Shot(shooter, aim);
        Assert.Equal(hears ? (1, aim) : (0, hearer._GoTo), (hearer._State, hearer._GoTo));
        Assert.Equal(0, shooter._State);
    }

    [Fact]
    public void Each_soldier_hears_by_its_own_range_and_the_other_side_not_at_all()
    {
        Room();
        var shooter = Soldier("BotEnemy", new Vector3(-15f, 0f, 0f));
        var longEared = Soldier("BotEnemy", new Vector3(3f, 0f, 0f), hear: 25f);   // 18 m off
        var shortEared = Soldier("BotEnemy", new Vector3(-9f, 0f, 0f), hear: 5f);  // 6 m off
        var near = Soldier("BotEnemy", new Vector3(-12f, 0f, 0f), hear: 5f);       // 3 m off
        var other = Soldier("Bot", new Vector3(-14f, 0f, 0f), hear: 25f);
        var aim = new Vector3(0f, 1f, 5f);
        Shot(shooter, aim);
        Assert.Equal(new[] { 1, 0, 1, 0 }, new[] { longEared, shortEared, near, other }.Select(s => s._State));
    }

    [Fact]
    public void A_soldier_put_beside_the_shooter_hears_the_next_shot_of_the_same_frame()
    {
        Room();
        var shooter = Soldier("BotEnemy", new Vector3(-15f, 0f, -15f));
        var moved = Soldier("BotEnemy", new Vector3(15f, 0f, 15f));
        var first = new Vector3(1f, 1f, 1f);
        Shot(shooter, first); // builds the grid for this frame
        Assert.Equal(0, moved._State);
        moved._TeleporteT(new Vector3(-13f, 0f, -15f));
        var second = new Vector3(2f, 1f, 2f);
        Shot(shooter, second);
        Assert.Equal((1, second), (moved._State, moved._GoTo));
    }

    [Fact]
    public void The_players_shot_is_heard_by_enemies_within_range_on_a_new_scene_too()
    {
        for (int round = 0; round < 2; round++)
        {
            Room(); // a new scene: a new bus, and the soldiers of the old one are gone
            var hearer = Soldier("BotEnemy", Player.Transform.Position + new Vector3(4f, 0f, 0f));
            var deaf = Soldier("BotEnemy", Player.Transform.Position + new Vector3(6f, 0f, 0f));
            var friend = Soldier("Bot", Player.Transform.Position + new Vector3(0f, 0f, 3f));
            EventManager.TriggerEvent(SolderBot.EventPlayerShoot, null);
            Assert.Equal(new[] { 1, 0, 0 }, new[] { hearer, deaf, friend }.Select(s => s._State));
        }
    }
}
