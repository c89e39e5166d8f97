/*
 * Plays the "ghost" level to check that locks vanish when the player reaches a trigger, and that
 * the bedroom door gives way to the E key. Each test loads the level, lets half a second pass,
 * puts the player at a known spot, then walks, runs time or presses a key before it reads the
 * scene. Loading has to come first, because the object lookups search the loaded scene.
 */
using Engine;
using Game;

namespace Game.Tests.World;

/// <summary>The bedroom door and the door triggers of the house, walked through with the keys of the input model.</summary>
public class DoorTriggerTests : HouseTest
{
    [Fact]
    public void The_first_walk_through_opens_the_lock_and_calls_the_hunters_a_second_later_to_where_the_player_is_then()
    {
        Load("ghost");
        Advance(0.5f);
        var calledAt = new List<(Vector3 arg, Vector3 player)>();
        // The player's position is read inside the listener, so both halves of the pair belong to
        // the moment of the call.
        EventManager.StartListening("CallEnemy", a => calledAt.Add(((Vector3)a!, Player.Transform.Position)));
        PlacePlayer(new Vector3(4f, 0f, 8f), 90f);
        var kitchen = Obj("PointKitchen").Transform.Position;
        Assert.NotNull(GameObject.Find("DoorLock_Kitchen"));

        Assert.True(WalkTo(kitchen), "the kitchen stayed shut");
        Assert.Null(GameObject.Find("DoorLock_Kitchen"));
        Host.RunFor(1.2f);
        var call = Assert.Single(calledAt);
        Assert.Equal(call.player, call.arg);
        // the call carries where the player was 1 s after the entry, not the trigger's place
        Assert.True(Flat(call.arg, Obj("Trigger2").Transform.Position) > 1f);

        // Goes out and in again, then waits 1.5 s, longer than the 1.2 s that brought the first
        // call, so a repeated call would show as a second entry.
        Assert.True(WalkTo(new Vector3(4f, 0f, 8f)));
        Assert.True(WalkTo(kitchen));
        Host.RunFor(1.5f);
        Assert.Single(calledAt);
    }

    [Fact]
    public void The_trigger_at_the_stair_foot_shows_the_green_key_and_opens_the_corridor()
    {
        Load("ghost");
        Advance(0.5f);
        var key = Find<Trigger1ActivateMatrel0>()!._KeyGreen!;
        Assert.False(key.ActiveSelf);
        PlacePlayer(Obj("Trigger1").Transform.Position + new Vector3(0f, -0.9f, 0f), 90f);
        Host.RunFrames(3);
        Assert.True(key.ActiveSelf);
        Assert.Null(GameObject.Find("DoorLock_Corridor"));
        Assert.Equal(1, Find<Trigger1ActivateMatrel0>()!._State);
    }

    [Fact]
    public void From_the_bedroom_the_door_opens_with_E_and_the_hall_is_walked_to()
    {
        Load("ghost");
        Advance(0.5f);
        var hall = Obj("PointHall_0").Transform.Position;
        PlacePlayer(new Vector3(3f, 0f, 4.8f), 0f);
        // The failed walk proves the shut door blocks the way. It may have moved the player, so he
        // is put back before he looks at the door and presses E.
        Assert.False(WalkTo(hall, 3f));
        PlacePlayer(new Vector3(3f, 0f, 4.8f), 0f);
        Player.camRotationY = -10f;
        Host.RunFor(0.2f);
        Key(KeyCode.E);
        Host.RunFor(0.6f);
        Assert.True(Find<Door>()!.Open);
        Assert.True(WalkTo(hall), "the hall was not reached");
    }
}
