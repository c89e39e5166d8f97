/*
 * Checks the trigger zone that opens the mirror window when the player walks in. MirrorRoom builds
 * the zone ahead of the spawn, and each test walks into it by holding W. Entering shows the mirror
 * camera and model, moves the player to the spot, hides the control canvas and puts away a tool in
 * hand; closing the window undoes the display changes and the pause.
 */
using Engine;
using Game;

namespace Game.Tests.Characters;

public class MirrorTests : PlayerTest
{
    /// <summary>
    /// Filled by the furnishing callback while Room loads the scene, so they are usable only after
    /// MirrorRoom has run.
    /// </summary>
    private GameObject _cam = null!, _model = null!;

    /// <summary>A room with a mirror zone three units ahead of the spawn; its spot lies three units to the left.</summary>
    private void MirrorRoom() => Room(() =>
    {
        _cam = new GameObject("MirrorCamera");
        _model = new GameObject("MirrorModel");
        var spot = new GameObject("Spot");
        spot.Transform.Position = new Vector3(-3, 0, 0);
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(0, 1, 3);
        var box = zone.AddComponent<BoxCollider>();
        // A trigger lets the player walk in instead of being stopped at its face. With depth 1
        // around z = 3 it begins at z = 2.5.
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 1);
        var m = zone.AddComponent<TriggerMirror>();
        m._Camera = _cam;
        m._SkinMirror = _model;
        m._SpawnMovePlayer = spot;
    });

    [Fact]
    public void Stepping_into_the_mirror_zone_opens_one_window_moves_the_player_and_closing_restores_the_hud()
    {
        MirrorRoom();
        Assert.False(_cam.ActiveSelf || _model.ActiveSelf);
        // One second of walking from the origin has to carry the player past z = 2.5.
        Hold(KeyCode.W, 1f);
        var window = CanvasMirror.instance!;
        Assert.True(_cam.ActiveSelf && _model.ActiveSelf);
        // Walking straight ahead leaves X at 0, so -3 shows that the player was moved to the spot.
        Assert.Equal(-3f, Player.Transform.Position.X, 2);
        Assert.Contains(window.GameObject, Kivamet._openedWindows);
        Assert.False(CanvasControll.instance!.GameObject.ActiveSelf);
        Assert.True(Kivamet._GamePause);

        Tap(KeyCode.Escape);
        // One more frame, so that the closed window is really destroyed before it is tested.
        Host.Step();
        Assert.False(window);
        Assert.True(CanvasControll.instance!.GameObject.ActiveSelf);
        Assert.False(_cam.ActiveSelf || _model.ActiveSelf);
        Assert.False(Kivamet._GamePause);
        Assert.Empty(Kivamet._openedWindows);
    }

    [Fact]
    public void The_axe_taken_in_hand_from_the_backpack_is_put_away_in_the_mirror_zone()
    {
        MirrorRoom();
        BackPackService._AddItem("axe", 1, false, 10000);
        var ui = new UITestDriver(Host);
        Tap(KeyCode.Q);
        Host.Step();
        ui.Click("ItemBackPack");
        ui.Click("ButtonSelect");
        Host.RunFor(0.5f);
        Assert.Equal("axe", Player._valueTool!._name);
        // Templates are objects of the same type that are not in play, so they are left out of the
        // count.
        Assert.NotEmpty(EngineObject.FindObjectsOfType<toolCanvas>().Where(t => !t.GameObject.IsTemplate));

        Hold(KeyCode.W, 1f);
        Assert.True(CanvasMirror.instance);
        Assert.Equal("", Player._valueTool!._name);
        Assert.Empty(EngineObject.FindObjectsOfType<toolCanvas>().Where(t => !t.GameObject.IsTemplate && !t.GameObject.IsDestroyed));
    }
}
