/*
 * Builds a small room with a mirror zone, walks the player into it and checks the round trip: the
 * objects shown, the player moved and the game paused, then all of it undone on Escape.
 * HeldItems.PutAway is static, so the test swaps in a counter and restores the old delegate in a
 * finally block, even when an assertion throws.
 */
using Engine;
using Game;

namespace Game.Tests.Characters;

public class MirrorTests : PlayerTest
{
    [Fact]
    public void Stepping_into_the_mirror_zone_opens_one_window_moves_the_player_and_closing_restores_the_hud()
    {
        int putAway = 0;
        var previous = HeldItems.PutAway;
        HeldItems.PutAway = () => putAway++;
        try
        {
            GameObject cam = null!, model = null!, spot = null!;
            Room(() =>
            {
                cam = new GameObject("MirrorCamera");
                model = new GameObject("MirrorModel");
                spot = new GameObject("Spot");
                spot.Transform.Position = new Vector3(-3, 0, 0);
                var zone = new GameObject("Zone");
                zone.Transform.Position = new Vector3(0, 1, 3);
                var box = zone.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(2, 2, 1);
                var m = zone.AddComponent<TriggerMirror>();
                m._Camera = cam;
                m._SkinMirror = model;
                m._SpawnMovePlayer = spot;
            });
            // The room builder leaves both objects as created, so finding them off means the
            // mirror component hid them.
            Assert.False(cam.ActiveSelf || model.ActiveSelf);
            Hold(KeyCode.W, 1f);
            var window = CanvasMirror.instance!;
            Assert.True(cam.ActiveSelf && model.ActiveSelf);
            // The zone spans x from -1 to 1, so an x of -3 comes from the move to the spot, not
            // from walking.
            Assert.Equal(-3f, Player.Transform.Position.X, 2);
            Assert.Equal(1, putAway);
            Assert.Contains(window.GameObject, Kivamet._openedWindows);
            Assert.False(CanvasControll.instance!.GameObject.ActiveSelf);
            Assert.True(Kivamet._GamePause);

            Tap(KeyCode.Escape);
            Host.Step();
            Assert.False(window);
            Assert.True(CanvasControll.instance!.GameObject.ActiveSelf);
            Assert.False(cam.ActiveSelf || model.ActiveSelf);
            Assert.False(Kivamet._GamePause);
            Assert.Empty(Kivamet._openedWindows);
        }
        finally { HeldItems.PutAway = previous; }
    }
}
